namespace Freewheel.Game.Controls;

/// <summary>
/// Binds the device's roll (or, on the desktop, the pointer offset and the left stick) to the steering axis.
/// The control-mode selection switches it with <see cref="enabled"/>.
/// </summary>
public sealed class TiltRollBinding
{
    /// <summary>Tilt mode on: the roll drives "Horizontal" and the keys stop doing so.</summary>
    public bool enabled;
    /// <summary>Readings this close to level count as level, so a hand's tremor does not steer.</summary>
    public float deadZone = 0.05f;
    /// <summary>Reading that counts as full steering; a phone held at about 30° of roll reads 0.5.</summary>
    public float fullTilt = 0.5f;

    public float Map(float reading)
    {
        float a = MathF.Abs(reading);
        if (a <= deadZone) return 0f;
        float v = (a - deadZone) / MathF.Max(fullTilt - deadZone, 1e-4f);
        return MathF.CopySign(MathF.Min(v, 1f), reading);
    }
}
