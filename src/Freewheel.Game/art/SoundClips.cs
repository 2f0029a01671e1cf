using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>
/// The game's sounds, synthesised in code: the same samples in every run. Each clip is named, so a test can tell which
/// one a source played. Every effect is band-limited, starts and ends on a short fade, and is levelled to
/// <see cref="EffectLoudnessDb"/> (the explosion to <see cref="BlastLoudnessDb"/>, a blast being meant to be louder)
/// with its peak under <see cref="PeakCeilingDb"/>.
/// </summary>
public static class SoundClips
{
    /// <summary>Loudness of every effect (the loudest tenth of a second, dB of full scale).</summary>
    public const double EffectLoudnessDb = -16;
    public const double BlastLoudnessDb = -11;
    public const double PeakCeilingDb = -1.5;

    static AudioClip Level(AudioClip clip, double db = EffectLoudnessDb) => ClipSynth.Levelled(clip, db, PeakCeilingDb);

    /// <summary>A bright two-note chime: a struck tone with its octave, the second note ringing on.</summary>
    public static AudioClip Coin() => Level(ClipSynth.Sequence("coin", 0f,
        Chime("coin-a", 988f, 0.075f, new Envelope(0.003f, 0.06f, 0.6f, 0.012f)),
        Chime("coin-b", 1319f, 0.3f, new Envelope(0.003f, 0.26f, 0f, 0.03f))));

    static AudioClip Chime(string name, float hz, float seconds, Envelope env) => ClipSynth.Mix(name,
        ClipSynth.Tone(name + "-1", Waveform.Triangle, hz, seconds, 0.5f, env),
        ClipSynth.Tone(name + "-2", Waveform.Sine, hz * 2, seconds, 0.15f, env));

    public static AudioClip Bell() => Level(ClipSynth.Mix("bell",
        ClipSynth.Tone("bell-1", Waveform.Sine, 1200f, 0.9f, 0.45f, new Envelope(0.003f, 0.85f, 0f, 0.05f)),
        ClipSynth.Tone("bell-2", Waveform.Sine, 2760f, 0.5f, 0.2f, new Envelope(0.003f, 0.45f, 0f, 0.05f)),
        ClipSynth.Tone("bell-3", Waveform.Sine, 4390f, 0.25f, 0.1f, new Envelope(0.003f, 0.2f, 0f, 0.05f))));

    /// <summary>Tick, tock, tick, tock: short wooden knocks, a high one and a low one.</summary>
    public static AudioClip Clock() => Level(ClipSynth.Sequence("clock", 0.1f,
        Knock("tick", 2000f), Knock("tock", 1450f), Knock("tick", 2000f), Knock("tock", 1450f)));

    static AudioClip Knock(string name, float hz) => ClipSynth.Mix(name,
        ClipSynth.Tone(name + "-body", Waveform.Sine, hz, 0.05f, 0.5f, new Envelope(0.001f, 0.045f, 0f, 0.004f)),
        ClipSynth.FilteredNoise(name + "-edge", 0.05f, 0.5f, 0.25f, new Envelope(0.001f, 0.012f, 0f, 0.02f), seed: 9));

    public static AudioClip Crash() => Level(ClipSynth.Mix("crash",
        ClipSynth.FilteredNoise("crash-noise", 0.6f, 0.4f, 0.7f, new Envelope(0.003f, 0.55f, 0f, 0.05f), seed: 7),
        ClipSynth.Sweep("crash-thud", Waveform.Sine, 140f, 45f, 0.35f, 0.8f, new Envelope(0.003f, 0.3f, 0f, 0.05f))));

    /// <summary>A rising whoop: a soft triangle gliding up an octave and a half.</summary>
    public static AudioClip Jump() => Level(ClipSynth.Sweep("jump", Waveform.Triangle, 300f, 900f, 0.25f, 0.5f, new Envelope(0.008f, 0.17f, 0.35f, 0.06f)));

    public static AudioClip Checkpoint() => Level(ClipSynth.Sequence("checkpoint", 0.02f,
        ClipSynth.Tone("cp-1", Waveform.Triangle, 784f, 0.1f, 0.4f, new Envelope(0.004f, 0.05f, 0.7f, 0.02f)),
        ClipSynth.Tone("cp-2", Waveform.Triangle, 988f, 0.1f, 0.4f, new Envelope(0.004f, 0.05f, 0.7f, 0.02f)),
        ClipSynth.Tone("cp-3", Waveform.Triangle, 1175f, 0.3f, 0.4f, new Envelope(0.004f, 0.2f, 0.2f, 0.08f))));

    /// <summary>A soft, short pop for buttons.</summary>
    public static AudioClip Click() => Level(ClipSynth.Mix("click",
        ClipSynth.Sweep("click-body", Waveform.Sine, 1500f, 900f, 0.04f, 0.5f, new Envelope(0.001f, 0.035f, 0f, 0.004f)),
        ClipSynth.FilteredNoise("click-edge", 0.02f, 0.6f, 0.15f, new Envelope(0.001f, 0.008f, 0f, 0.01f), seed: 13)));

    public static AudioClip Explosion() => Level(ClipSynth.Mix("explosion",
        ClipSynth.FilteredNoise("boom-noise", 1.2f, 0.12f, 1f, new Envelope(0.004f, 1.1f, 0f, 0.1f), seed: 11),
        ClipSynth.Sweep("boom-low", Waveform.Sine, 90f, 32f, 0.8f, 0.8f, new Envelope(0.004f, 0.7f, 0f, 0.1f))), BlastLoudnessDb);

    /// <summary>A seamless loop of airy noise; the game raises its volume and pitch with speed.</summary>
    public static AudioClip Wind() => Level(ClipSynth.Looped("wind",
        ClipSynth.FilteredNoise("wind-noise", 2.5f, 0.05f, 0.6f, Envelope.Flat, seed: 3), 0.5f), EffectLoudnessDb - 3);
}

/// <summary>Every effect the game plays, by name, for the bench that writes them out and the test that measures them.</summary>
public static class SoundCatalogue
{
    public static IReadOnlyList<(string Name, Func<AudioClip> Make)> Effects() => new (string, Func<AudioClip>)[]
    {
        ("coin", SoundClips.Coin), ("bell", SoundClips.Bell), ("clock", SoundClips.Clock), ("crash", SoundClips.Crash),
        ("jump", SoundClips.Jump), ("checkpoint", SoundClips.Checkpoint), ("click", SoundClips.Click),
        ("explosion", SoundClips.Explosion), ("wind", SoundClips.Wind), ("near-miss", EndlessSoundClips.NearMiss),
        ("combo", EndlessSoundClips.Combo), ("beep", EndlessSoundClips.Beep),
    };
}
