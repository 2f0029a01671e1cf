using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>While <see cref="Effect"/> is on, jitters the object's x and y around zero (absolute, not offsets).</summary>
public class CameraShake : Behaviour
{
    public bool Effect;

    const float Amplitude = 0.05f;

    protected override void OnUpdate()
    {
        if (!Effect) return;
        var p = Transform.Position;
        float a = GameRandom.Shared.Range(-1f, 1f), b = GameRandom.Shared.Range(-1f, 1f);
        Transform.Position = new System.Numerics.Vector3(a * Amplitude, b * Amplitude, p.Z);
    }
}
