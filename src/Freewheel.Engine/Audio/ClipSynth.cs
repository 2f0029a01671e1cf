namespace Freewheel.Engine;

/// <summary>
/// Makes clips in code: tones, sweeps, noise, mixes and sequences, and levels them. Everything is
/// deterministic (noise comes from a fixed-seed generator), so a clip is the same sample for sample in every run.
/// Square, triangle and saw waves are summed from their harmonics below the Nyquist limit, so they do not alias.
/// </summary>
public static class ClipSynth
{
    public const int DefaultRate = 44100;
    /// <summary>Harmonics stop here (a share of the sample rate), fading out over the octave's last part below it.</summary>
    const double TopHarmonic = 0.42, FadeHarmonic = 0.30;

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
            data[i] = Oscillator(wave, phase, f / rate, rng) * volume * env.At(t, seconds);
            phase += f / rate;
            phase -= Math.Floor(phase);
        }
        return AudioClip.Create(name, data, rate);
    }

    /// <summary>
    /// White noise through a one-pole low-pass filter (0 = very dull … 1 = unfiltered); the brightness names the same
    /// cut-off at any rate (it is the filter's step at 22,050 Hz).
    /// </summary>
    public static AudioClip FilteredNoise(string name, float seconds, float brightness, float volume = 0.5f,
        Envelope? envelope = null, int rate = DefaultRate, int seed = 1)
    {
        var env = envelope ?? Envelope.Flat;
        int n = (int)MathF.Round(seconds * rate);
        var data = new float[n];
        var rng = new Noise(seed);
        float a = (float)(1 - Math.Pow(1 - Math.Clamp(brightness, 0.001, 0.999999), 22050.0 / rate)), y = 0;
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

    // One sample of a wave at a phase (0 … 1) and a frequency given as a share of the rate. Sine and noise are what
    // they are; the others are sums of their harmonics, the ones near the limit faded so a sweep adds them smoothly.
    static float Oscillator(Waveform wave, double phase, double cycles, Noise rng)
    {
        switch (wave)
        {
            case Waveform.Sine: return (float)Math.Sin(phase * 2 * Math.PI);
            case Waveform.Noise: return rng.Next();
        }
        double theta = phase * 2 * Math.PI;
        double s1 = Math.Sin(theta), c1 = Math.Cos(theta);
        double sk = s1, ck = c1, sum = 0;
        for (int k = 1; k * cycles < TopHarmonic; k++)
        {
            double at = k * cycles, w = at <= FadeHarmonic ? 1 : (TopHarmonic - at) / (TopHarmonic - FadeHarmonic);
            switch (wave)
            {
                case Waveform.Square: if ((k & 1) == 1) sum += w * sk / k; break;
                case Waveform.Triangle: if ((k & 1) == 1) sum += w * (((k >> 1) & 1) == 0 ? sk : -sk) / (k * (double)k); break;
                case Waveform.Saw: sum += w * ((k & 1) == 1 ? sk : -sk) / k; break;
            }
            // sin and cos of (k + 1) theta from those of k theta.
            double next = sk * c1 + ck * s1;
            ck = ck * c1 - sk * s1;
            sk = next;
        }
        // Scaled to a peak of about 1 (a summed square overshoots its edges by about a sixth).
        return wave switch
        {
            Waveform.Square => (float)(sum * 4 / Math.PI * 0.84),
            Waveform.Triangle => (float)(sum * 8 / (Math.PI * Math.PI)),
            _ => (float)(sum * 2 / Math.PI * 0.9),
        };
    }

    /// <summary>
    /// A loop of <paramref name="clip"/> less its last <paramref name="overlapSeconds"/>, which are faded into its
    /// start (equal power), so the loop has no seam to hear.
    /// </summary>
    public static AudioClip Looped(string name, AudioClip clip, float overlapSeconds)
    {
        RequireMono(clip, clip.Frequency);
        int overlap = Math.Clamp((int)MathF.Round(overlapSeconds * clip.Frequency), 0, clip.FrameCount / 2);
        int n = clip.FrameCount - overlap;
        var data = new float[n];
        Array.Copy(clip.Samples, data, n);
        for (int i = 0; i < overlap; i++)
        {
            double x = (i + 0.5) / overlap;
            data[i] = (float)(data[i] * Math.Sin(x * Math.PI / 2) + clip.Samples[n + i] * Math.Cos(x * Math.PI / 2));
        }
        return AudioClip.Create(name, data, clip.Frequency);
    }

    /// <summary>
    /// Loudness in dB of full scale: the RMS of the loudest tenth of a second (the whole clip when shorter), in steps
    /// of 10 ms. Short sounds and long ones compare as a listener hears them, not by their silences.
    /// </summary>
    public static double LoudnessDb(AudioClip clip)
    {
        var s = clip.Samples;
        if (s.Length == 0) return double.NegativeInfinity;
        int window = Math.Min(s.Length, clip.Frequency * clip.Channels / 10);
        int hop = Math.Max(1, clip.Frequency * clip.Channels / 100);
        double best = 0;
        for (int start = 0; start + window <= s.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += s[i] * (double)s[i];
            best = Math.Max(best, sum / window);
        }
        return best > 0 ? 10 * Math.Log10(best) : double.NegativeInfinity;
    }

    /// <summary>The highest sample, in dB of full scale.</summary>
    public static double PeakDb(AudioClip clip)
    {
        float peak = 0;
        foreach (var v in clip.Samples) peak = Math.Max(peak, Math.Abs(v));
        return peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
    }

    /// <summary>
    /// The clip scaled to <paramref name="loudnessDb"/> (see <see cref="LoudnessDb"/>); where that would take a
    /// peak above <paramref name="ceilingDb"/>, the few samples above three quarters of the ceiling are bent softly
    /// under it, so nothing clips.
    /// </summary>
    public static AudioClip Levelled(AudioClip clip, double loudnessDb, double ceilingDb = -1.5)
    {
        double now = LoudnessDb(clip);
        if (double.IsNegativeInfinity(now)) return clip;
        float gain = (float)Math.Pow(10, (loudnessDb - now) / 20);
        float ceiling = (float)Math.Pow(10, ceilingDb / 20), knee = ceiling * 0.75f;
        var data = new float[clip.Samples.Length];
        for (int i = 0; i < data.Length; i++)
        {
            float v = clip.Samples[i] * gain, a = Math.Abs(v);
            if (a > knee) a = knee + (ceiling - knee) * MathF.Tanh((a - knee) / (ceiling - knee));
            data[i] = MathF.CopySign(a, v);
        }
        return AudioClip.Create(clip.Name, data, clip.Frequency, clip.Channels);
    }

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
