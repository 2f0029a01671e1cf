namespace Freewheel.Engine;

/// <summary>
/// Makes clips in code: tones, sweeps, noise, mixes and sequences, and the game's stock sounds. Everything is
/// deterministic (noise comes from a fixed-seed generator), so a clip is the same sample for sample in every run.
/// </summary>
public static class ClipSynth
{
    public const int DefaultRate = 22050;

    /// <summary>A note of one frequency.</summary>
    public static AudioClip Tone(string name, Waveform wave, float frequency, float seconds, float volume = 0.5f,
        Envelope? envelope = null, int rate = DefaultRate, int seed = 1) =>
        Sweep(name, wave, frequency, frequency, seconds, volume, envelope, rate, seed);

    /// <summary>A note whose frequency glides from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially).</summary>
    public static AudioClip Sweep(string name, Waveform wave, float fromHz, float toHz, float seconds, float volume = 0.5f,
        Envelope? envelope = null, int rate = DefaultRate, int seed = 1)
    {
        if (seconds < 0 || float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "duration must be ≥ 0");
        if (fromHz <= 0 || toHz <= 0) throw new ArgumentOutOfRangeException(nameof(fromHz), "frequencies must be positive");
        var env = envelope ?? Envelope.Flat;
        int n = (int)MathF.Round(seconds * rate);
        var data = new float[n];
        var rng = new Noise(seed);
        double phase = 0;
        double ratio = toHz / (double)fromHz;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            double f = fromHz * Math.Pow(ratio, n > 1 ? (double)i / (n - 1) : 0);
            phase += f / rate;
            phase -= Math.Floor(phase);
            data[i] = Oscillator(wave, phase, rng) * volume * env.At(t, seconds);
        }
        return AudioClip.Create(name, data, rate);
    }

    /// <summary>White noise through a one-pole low-pass filter (0 = very dull … 1 = unfiltered).</summary>
    public static AudioClip FilteredNoise(string name, float seconds, float brightness, float volume = 0.5f,
        Envelope? envelope = null, int rate = DefaultRate, int seed = 1)
    {
        var env = envelope ?? Envelope.Flat;
        int n = (int)MathF.Round(seconds * rate);
        var data = new float[n];
        var rng = new Noise(seed);
        float a = Math.Clamp(brightness, 0.001f, 1f), y = 0;
        for (int i = 0; i < n; i++)
        {
            y += a * (rng.Next() - y);
            data[i] = y * volume * env.At((float)i / rate, seconds);
        }
        return AudioClip.Create(name, data, rate);
    }

    /// <summary>Adds clips sample by sample (all at the rate of the first), clipped to −1 … 1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        if (clips.Length == 0) return AudioClip.Create(name, Array.Empty<float>(), DefaultRate);
        int rate = clips[0].Frequency;
        int n = 0;
        foreach (var c in clips) n = Math.Max(n, c.FrameCount);
        var data = new float[n];
        foreach (var c in clips)
        {
            RequireMono(c, rate);
            for (int i = 0; i < c.FrameCount; i++) data[i] += c.Samples[i];
        }
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return AudioClip.Create(name, data, rate);
    }

    /// <summary>Clips one after the other, with an optional gap of silence between them.</summary>
    public static AudioClip Sequence(string name, float gapSeconds, params AudioClip[] clips)
    {
        int rate = clips.Length > 0 ? clips[0].Frequency : DefaultRate;
        int gap = (int)MathF.Round(Math.Max(0, gapSeconds) * rate);
        var data = new List<float>();
        for (int k = 0; k < clips.Length; k++)
        {
            RequireMono(clips[k], rate);
            if (k > 0) data.AddRange(new float[gap]);
            data.AddRange(clips[k].Samples);
        }
        return AudioClip.Create(name, data.ToArray(), rate);
    }

    static void RequireMono(AudioClip c, int rate)
    {
        if (c.Channels != 1 || c.Frequency != rate)
            throw new ArgumentException($"clip {c.Name}: mixing needs mono clips at {rate} Hz (got {c.Channels} ch at {c.Frequency} Hz)");
    }

    static float Oscillator(Waveform wave, double phase, Noise rng) => wave switch
    {
        Waveform.Sine => (float)Math.Sin(phase * 2 * Math.PI),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        _ => rng.Next(),
    };

    /// <summary>Small deterministic noise source (xorshift), −1 … 1.</summary>
    sealed class Noise(int seed)
    {
        uint _s = (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) / 8388608f - 1f;
        }
    }

    // ---- the game's sounds --------------------------------------------------------------------------------------

    public static AudioClip Coin() => Sequence("coin", 0f,
        Tone("coin-a", Waveform.Square, 988f, 0.07f, 0.25f),
        Tone("coin-b", Waveform.Square, 1319f, 0.22f, 0.25f, new Envelope(0.002f, 0.2f, 0f, 0.02f)));

    public static AudioClip Bell() => Mix("bell",
        Tone("bell-1", Waveform.Sine, 1200f, 0.9f, 0.45f, new Envelope(0.002f, 0.85f, 0f, 0.05f)),
        Tone("bell-2", Waveform.Sine, 2760f, 0.5f, 0.2f, new Envelope(0.002f, 0.45f, 0f, 0.05f)),
        Tone("bell-3", Waveform.Sine, 4390f, 0.25f, 0.1f, new Envelope(0.002f, 0.2f, 0f, 0.05f)));

    public static AudioClip Clock() => Sequence("clock", 0.12f,
        Tone("tick", Waveform.Square, 2200f, 0.03f, 0.3f, Envelope.Percussive),
        Tone("tock", Waveform.Square, 1600f, 0.03f, 0.3f, Envelope.Percussive),
        Tone("tick", Waveform.Square, 2200f, 0.03f, 0.3f, Envelope.Percussive),
        Tone("tock", Waveform.Square, 1600f, 0.03f, 0.3f, Envelope.Percussive));

    public static AudioClip Crash() => Mix("crash",
        FilteredNoise("crash-noise", 0.6f, 0.5f, 0.8f, new Envelope(0.002f, 0.55f, 0f, 0.05f), seed: 7),
        Sweep("crash-thud", Waveform.Sine, 140f, 40f, 0.35f, 0.7f, new Envelope(0.002f, 0.3f, 0f, 0.05f)));

    public static AudioClip Jump() => Sweep("jump", Waveform.Square, 300f, 900f, 0.25f, 0.25f, new Envelope(0.005f, 0.2f, 0.3f, 0.05f));

    public static AudioClip Checkpoint() => Sequence("checkpoint", 0.02f,
        Tone("cp-1", Waveform.Triangle, 784f, 0.1f, 0.4f),
        Tone("cp-2", Waveform.Triangle, 988f, 0.1f, 0.4f),
        Tone("cp-3", Waveform.Triangle, 1175f, 0.25f, 0.4f, new Envelope(0.005f, 0.2f, 0.2f, 0.05f)));

    public static AudioClip Click() => Tone("click", Waveform.Square, 1800f, 0.02f, 0.3f, Envelope.Percussive);

    public static AudioClip Explosion() => Mix("explosion",
        FilteredNoise("boom-noise", 1.2f, 0.15f, 1f, new Envelope(0.005f, 1.1f, 0f, 0.1f), seed: 11),
        Sweep("boom-low", Waveform.Sine, 90f, 30f, 0.8f, 0.8f, new Envelope(0.005f, 0.7f, 0f, 0.1f)));

    /// <summary>A seamless-enough loop of airy noise; the game raises its volume and pitch with speed.</summary>
    public static AudioClip Wind() => FilteredNoise("wind", 2f, 0.05f, 0.6f, new Envelope(0.3f, 0f, 1f, 0.3f), seed: 3);
}
