using Freewheel.Engine;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>Plays its clip once each time its object is shown (an explosion, a pick-up flash).</summary>
public class SoundOnShow : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;

    protected override void OnEnable()
    {
        var source = GetComponent<AudioSource>();
        if (source != null && source.IsActiveAndEnabled && clip != null) source.PlayOneShot(clip, volume);
    }
}
