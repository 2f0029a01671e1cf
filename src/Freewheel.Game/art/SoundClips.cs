/*
 * Builds each sound effect as a short recipe over ClipSynth: Sequence plays its parts one after
 * another, Mix sounds them together, and the simplest effects are a single tone, sweep or noise
 * burst. Nothing is kept here, so each call synthesises its clip afresh and a caller that plays a
 * sound often does better to hold on to the result.
 */
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>
/// The game's sounds, synthesised in code: the same samples in every run. Each clip is named, so a test can tell which
/// one a source played.
/// </summary>
public static class SoundClips
{
    /// <summary>
    /// The second note is about a fourth higher (1319 / 988 ≈ 1.335) and three times as long, so
    /// the sound ends on a ring.
    /// </summary>
    public static AudioClip Coin() => ClipSynth.Sequence("coin", 0f,
        ClipSynth.Tone("coin-a", Waveform.Square, 988f, 0.07f, 0.25f),
        ClipSynth.Tone("coin-b", Waveform.Square, 1319f, 0.22f, 0.25f, new Envelope(0.002f, 0.2f, 0f, 0.02f)));

    /// <summary>
    /// The upper partials are 2.3 and about 3.66 times the lowest, not whole multiples, which gives
    /// a metallic ring. Each higher one is quieter and shorter, so the tone mellows as it dies
    /// away.
    /// </summary>
    public static AudioClip Bell() => ClipSynth.Mix("bell",
        ClipSynth.Tone("bell-1", Waveform.Sine, 1200f, 0.9f, 0.45f, new Envelope(0.002f, 0.85f, 0f, 0.05f)),
        ClipSynth.Tone("bell-2", Waveform.Sine, 2760f, 0.5f, 0.2f, new Envelope(0.002f, 0.45f, 0f, 0.05f)),
        ClipSynth.Tone("bell-3", Waveform.Sine, 4390f, 0.25f, 0.1f, new Envelope(0.002f, 0.2f, 0f, 0.05f)));

    public static AudioClip Clock() => ClipSynth.Sequence("clock", 0.12f,
        ClipSynth.Tone("tick", Waveform.Square, 2200f, 0.03f, 0.3f, Envelope.Percussive),
        ClipSynth.Tone("tock", Waveform.Square, 1600f, 0.03f, 0.3f, Envelope.Percussive),
        ClipSynth.Tone("tick", Waveform.Square, 2200f, 0.03f, 0.3f, Envelope.Percussive),
        ClipSynth.Tone("tock", Waveform.Square, 1600f, 0.03f, 0.3f, Envelope.Percussive));

    public static AudioClip Crash() => ClipSynth.Mix("crash",
        ClipSynth.FilteredNoise("crash-noise", 0.6f, 0.5f, 0.8f, new Envelope(0.002f, 0.55f, 0f, 0.05f), seed: 7),
        ClipSynth.Sweep("crash-thud", Waveform.Sine, 140f, 40f, 0.35f, 0.7f, new Envelope(0.002f, 0.3f, 0f, 0.05f)));

    public static AudioClip Jump() => ClipSynth.Sweep("jump", Waveform.Square, 300f, 900f, 0.25f, 0.25f, new Envelope(0.005f, 0.2f, 0.3f, 0.05f));

    /// <summary>
    /// The notes stand close to 4:5:6, a rising major chord, and the last is held longest.
    /// </summary>
    public static AudioClip Checkpoint() => ClipSynth.Sequence("checkpoint", 0.02f,
        ClipSynth.Tone("cp-1", Waveform.Triangle, 784f, 0.1f, 0.4f),
        ClipSynth.Tone("cp-2", Waveform.Triangle, 988f, 0.1f, 0.4f),
        ClipSynth.Tone("cp-3", Waveform.Triangle, 1175f, 0.25f, 0.4f, new Envelope(0.005f, 0.2f, 0.2f, 0.05f)));

    public static AudioClip Click() => ClipSynth.Tone("click", Waveform.Square, 1800f, 0.02f, 0.3f, Envelope.Percussive);

    /// <summary>
    /// Built like the crash, but longer and with a deeper sweep.
    /// </summary>
    public static AudioClip Explosion() => ClipSynth.Mix("explosion",
        ClipSynth.FilteredNoise("boom-noise", 1.2f, 0.15f, 1f, new Envelope(0.005f, 1.1f, 0f, 0.1f), seed: 11),
        ClipSynth.Sweep("boom-low", Waveform.Sine, 90f, 30f, 0.8f, 0.8f, new Envelope(0.005f, 0.7f, 0f, 0.1f)));

    /// <summary>A seamless-enough loop of airy noise; the game raises its volume and pitch with speed.</summary>
    public static AudioClip Wind() => ClipSynth.FilteredNoise("wind", 2f, 0.05f, 0.6f, new Envelope(0.3f, 0f, 1f, 0.3f), seed: 3);
}
