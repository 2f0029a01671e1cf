namespace Freewheel.Engine;

/// <summary>
/// Loudness over a note: rise over <see cref="Attack"/> seconds, fall to <see cref="Sustain"/> (0 … 1) over
/// <see cref="Decay"/>, hold, and fade to silence over the last <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Short fade in and out only, so the note starts and ends without a click.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.01f);
    /// <summary>Struck and fading away (bells, plucks).</summary>
    public static Envelope Percussive => new(0.002f, 0.25f, 0.0f, 0.05f);

    public float At(float t, float duration)
    {
        if (t < 0 || t > duration) return 0f;
        float g;
        if (Attack > 0 && t < Attack) g = t / Attack;
        else if (Decay > 0 && t < Attack + Decay) g = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else g = Decay > 0 || Attack > 0 ? Sustain : 1f;
        float untilEnd = duration - t;
        if (Release > 0 && untilEnd < Release) g *= untilEnd / Release;
        return g;
    }
}
