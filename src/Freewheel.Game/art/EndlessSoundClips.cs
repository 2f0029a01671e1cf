using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>
/// The endless run's own sounds: the rush of a near miss, the combo's rising chime, warning beeps. Levelled as the
/// other effects are (<see cref="SoundClips"/>).
/// </summary>
public static class EndlessSoundClips
{
    static AudioClip Level(AudioClip clip) => ClipSynth.Levelled(clip, SoundClips.EffectLoudnessDb, SoundClips.PeakCeilingDb);

    /// <summary>Air torn past a car's flank: bright noise over a falling tone.</summary>
    public static AudioClip NearMiss() => Level(ClipSynth.Mix("near-miss",
        ClipSynth.FilteredNoise("near-miss-air", 0.35f, 0.6f, 0.45f, new Envelope(0.02f, 0.3f, 0f, 0.03f), seed: 5),
        ClipSynth.Sweep("near-miss-tone", Waveform.Triangle, 900f, 420f, 0.3f, 0.3f, new Envelope(0.01f, 0.25f, 0f, 0.04f))));

    /// <summary>Two quick rising notes, played when a near miss raises the combo.</summary>
    public static AudioClip Combo() => Level(ClipSynth.Sequence("combo", 0.01f,
        ClipSynth.Tone("combo-1", Waveform.Triangle, 1047f, 0.07f, 0.4f, new Envelope(0.003f, 0.04f, 0.6f, 0.015f)),
        ClipSynth.Tone("combo-2", Waveform.Triangle, 1568f, 0.16f, 0.4f, new Envelope(0.003f, 0.13f, 0f, 0.03f))));

    /// <summary>A short urgent beep: the bomb's countdown and the last seconds on the clock.</summary>
    public static AudioClip Beep() => Level(ClipSynth.Tone("beep", Waveform.Square, 1760f, 0.09f, 0.3f, new Envelope(0.003f, 0.06f, 0.5f, 0.02f)));
}
