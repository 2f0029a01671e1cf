using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Art;

namespace Freewheel.Game.Animation;

/// <summary>The rolling sound of the bicycle: a wind loop whose volume and pitch rise with the speed figure.</summary>
public class BicycleSound : Behaviour
{
    public bicycle_code? bike;
    public AudioSource? source;
    public float maxVolume = 0.6f;
    /// <summary>Speed figure (km/h ÷ 10) at which the sound is at full volume.</summary>
    public float fullSpeed = 5f;
    /// <summary>The speed figure as the bicycle's own step measured it (read before the pedals overwrite it).</summary>
    public float measuredSpeed;

    protected override void OnStart()
    {
        bike ??= GetComponent<bicycle_code>();
        if (source == null)
        {
            source = GameObject.AddComponent<AudioSource>();
            source.Clip = SoundClips.Wind();
            source.Loop = true;
            source.Volume = 0f;
            source.Play();
        }
    }

    // Added after the bicycle on the same object, so its step runs after the bicycle's and sees the fresh figure.
    protected override void OnPhysicsStep()
    {
        if (EngineObject.Alive(bike)) measuredSpeed = bike!.bikeSpeed;
    }

    protected override void OnUpdate()
    {
        if (!EngineObject.Alive(source)) return;
        float k = Maths.Clamp01(measuredSpeed / fullSpeed);
        bool down = EngineObject.Alive(bike) && bike!.crashed;
        source!.Volume = down ? 0f : maxVolume * k;
        source.Pitch = 0.8f + 0.4f * k;
    }
}
