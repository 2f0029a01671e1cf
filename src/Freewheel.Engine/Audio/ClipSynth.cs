namespace Freewheel.Engine;

/// <summary>
/// Makes clips in code: tones, sweeps, noise, mixes and sequences. Everything is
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
}
