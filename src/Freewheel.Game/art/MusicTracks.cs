using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>
/// The game's music, composed in code: per track a key, a tempo, a four-chord progression, a bass line, drums and a
/// seeded melody over the chords, rendered once into a clip that loops without a seam (the tails of the last notes
/// wrap round into its start). Instruments read band-limited single-cycle tables, so nothing aliases.
/// </summary>
public static class MusicTracks
{
    public const string Menu = "menu", Countryside = "countryside", Town = "town", Canyon = "canyon", Night = "night", Endless = "endless";

    /// <summary>Every track, in the order the bench writes them.</summary>
    public static readonly string[] All = { Menu, Countryside, Town, Canyon, Night, Endless };

    /// <summary>Loudness of the music (quieter than the effects, so they read over it).</summary>
    public const double LoudnessDb = -19;

    const int Rate = ClipSynth.DefaultRate;

    sealed record Style(int Root, bool Minor, float Bpm, int[] Chords, bool Sevenths, int Seed, float Swing,
        int Drums, float MelodyDensity, int PadWave, int LeadWave);

    // Drums: 0 soft (kick and a light hat), 1 steady (kick, snare, hats), 2 driving (four on the floor, open hats).
    static Style StyleOf(string track) => track switch
    {
        Menu => new(60, false, 96, new[] { 0, 5, 3, 4 }, true, 3, 0.1f, 0, 0.55f, 0, 0),
        Countryside => new(55, false, 108, new[] { 0, 4, 5, 3 }, false, 11, 0.15f, 1, 0.7f, 0, 1),
        Town => new(53, false, 112, new[] { 1, 4, 0, 5 }, true, 23, 0.2f, 1, 0.6f, 1, 0),
        Canyon => new(57, true, 100, new[] { 0, 6, 5, 6 }, false, 37, 0.05f, 1, 0.6f, 1, 1),
        Night => new(52, true, 84, new[] { 0, 5, 2, 6 }, true, 41, 0.1f, 0, 0.45f, 0, 0),
        Endless => new(50, false, 124, new[] { 5, 3, 0, 4 }, false, 53, 0f, 2, 0.75f, 1, 1),
        _ => throw new ArgumentException($"no music track \"{track}\"", nameof(track)),
    };

    static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 }, MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    /// <summary>The track rendered: mono, 44.1 kHz, eight bars long, named after the track.</summary>
    public static AudioClip Render(string track)
    {
        var style = StyleOf(track);
        var scale = style.Minor ? MinorScale : MajorScale;
        double beat = 60.0 / style.Bpm;
        const int bars = 8;
        int n = (int)Math.Round(bars * 4 * beat * Rate);
        var mix = new float[n];
        var rng = new Rng(style.Seed);
        var pad = Table(style.PadWave == 0 ? new[] { 1.0, 0.0, 0.12, 0.0, 0.04 } : new[] { 1.0, 0.35, 0.18, 0.08, 0.04, 0.02 });
        var lead = Table(style.LeadWave == 0 ? new[] { 1.0, 0.0, 0.2, 0.0, 0.08, 0.0, 0.03 } : new[] { 1.0, 0.5, 0.25, 0.12, 0.06, 0.03 });
        var bass = Table(new[] { 1.0, 0.45, 0.12, 0.05 });

        for (int bar = 0; bar < bars; bar++)
        {
            int degree = style.Chords[bar / 2 % style.Chords.Length];
            var chord = ChordNotes(style, scale, degree);
            double barStart = bar * 4 * beat;
            // Pad: the chord held over its two bars, voiced around middle C.
            if (bar % 2 == 0)
                foreach (var note in chord)
                    Note(mix, pad, Hz(note), barStart, 8 * beat, 0.07f, attack: 0.35, release: 0.6);
            // Bass: the root on the beat, the fifth before the bar's end.
            int root = style.Root - 12 + scale[degree % 7];
            for (int b = 0; b < 4; b++)
            {
                int note = b == 3 && bar % 2 == 1 ? root + 7 : root;
                Note(mix, bass, Hz(note), barStart + b * beat, beat * 0.85, 0.22f, attack: 0.006, release: 0.08, decay: 1.2);
            }
            Drums(mix, style, barStart, beat, bar);
        }
        Melody(mix, style, scale, lead, beat, bars, rng);

        var clip = AudioClip.Create(track, mix, Rate);
        return ClipSynth.Levelled(clip, LoudnessDb, SoundClips.PeakCeilingDb);
    }

    static int[] ChordNotes(Style s, int[] scale, int degree)
    {
        var notes = new List<int>();
        for (int k = 0; k < (s.Sevenths ? 4 : 3); k++)
        {
            int d = degree + 2 * k;
            notes.Add(s.Root + scale[d % 7] + 12 * (d / 7));
        }
        return notes.ToArray();
    }

    // A phrase of two bars, played four times: as written, varied, as written, and with a cadence to the root.
    static void Melody(float[] mix, Style s, int[] scale, float[] table, double beat, int bars, Rng rng)
    {
        var phrase = new List<(double at, double length, int step)>();
        double eighth = beat / 2;
        int step = 7 + rng.Next(3);
        for (int slot = 0; slot < 16; slot++)
        {
            bool strong = slot % 4 == 0;
            if (!strong && rng.Unit() > s.MelodyDensity) continue;
            step = Math.Clamp(step + rng.Next(5) - 2, 4, 13);
            int length = 1;
            while (slot + length < 16 && length < 4 && rng.Unit() < 0.35) length++;
            phrase.Add((slot * eighth, length * eighth, step));
            slot += length - 1;
        }
        for (int rep = 0; rep < bars / 2; rep++)
        {
            double start = rep * 8 * beat;
            int bar0 = rep * 2;
            for (int i = 0; i < phrase.Count; i++)
            {
                var (at, length, st) = phrase[i];
                if (rep == 1 && i % 3 == 2) st += rng.Next(2) == 0 ? 1 : -1;
                if (rep == bars / 2 - 1 && i == phrase.Count - 1) st = 7;
                // Strong beats land on a chord tone: the step moved to the nearest one.
                int degree = s.Chords[(bar0 + (int)(at / (4 * beat))) / 2 % s.Chords.Length];
                if (Math.Abs(at % beat) < 1e-6) st = NearestChordStep(st, degree);
                double swing = (Math.Round(at / eighth) % 2 == 1) ? s.Swing * eighth : 0;
                int note = s.Root + 12 * (st / 7) + scale[st % 7];
                Note(mix, table, Hz(note), start + at + swing, length * 0.9, 0.11f, attack: 0.012, release: 0.12, decay: 2.5);
            }
        }
    }

    static int NearestChordStep(int step, int degree)
    {
        for (int d = 0; d < 4; d++)
        {
            foreach (var cand in new[] { step - d, step + d })
                if (cand >= 0 && ((cand - degree) % 7 + 7) % 7 is 0 or 2 or 4) return cand;
        }
        return step;
    }

    static void Drums(float[] mix, Style s, double barStart, double beat, int bar)
    {
        for (int b = 0; b < 4; b++)
        {
            double t = barStart + b * beat;
            bool kick = s.Drums == 2 || b == 0 || b == 2 || (s.Drums == 1 && b == 3 && bar % 2 == 1);
            if (kick) Kick(mix, t, s.Drums == 0 ? 0.45f : 0.6f);
            if (s.Drums >= 1 && (b == 1 || b == 3)) Snare(mix, t, 0.22f, bar * 4 + b);
            if (s.Drums == 0 && b == 3) Snare(mix, t, 0.08f, bar * 4 + b);
            for (int h = 0; h < 2; h++)
            {
                double at = t + h * beat / 2 + (h == 1 ? s.Swing * beat / 2 : 0);
                float v = s.Drums == 0 ? 0.035f : h == 0 ? 0.06f : 0.045f;
                bool open = s.Drums == 2 && h == 1;
                Hat(mix, at, v, open ? 0.16 : 0.05, bar * 8 + b * 2 + h);
            }
        }
    }

    // A sine dropping from 110 Hz to 45 Hz over a fast decay: a soft, round kick.
    static void Kick(float[] mix, double at, float volume)
    {
        int start = (int)(at * Rate), len = (int)(0.32 * Rate);
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            double t = (double)i / Rate;
            double f = 45 + 65 * Math.Exp(-t * 28);
            phase += f / Rate;
            double env = Math.Min(1, t / 0.002) * Math.Exp(-t * 11);
            Add(mix, start + i, (float)(Math.Sin(phase * 2 * Math.PI) * env * volume));
        }
    }

    // Noise through a band around 2 kHz with a short tone under it.
    static void Snare(float[] mix, double at, float volume, int seed)
    {
        int start = (int)(at * Rate), len = (int)(0.2 * Rate);
        var noise = new Rng(seed * 7919 + 17);
        double lp = 0, lp2 = 0;
        for (int i = 0; i < len; i++)
        {
            double t = (double)i / Rate;
            double w = noise.Unit() * 2 - 1;
            lp += 0.35 * (w - lp);
            lp2 += 0.08 * (lp - lp2);
            double band = lp - lp2;
            double env = Math.Min(1, t / 0.001) * Math.Exp(-t * 22);
            double body = Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t * 40) * 0.5;
            Add(mix, start + i, (float)((band * 1.6 + body) * env * volume));
        }
    }

    // High-passed noise, short (closed) or longer (open).
    static void Hat(float[] mix, double at, float volume, double seconds, int seed)
    {
        int start = (int)(at * Rate), len = (int)(seconds * Rate);
        var noise = new Rng(seed * 104729 + 5);
        double lp = 0;
        for (int i = 0; i < len; i++)
        {
            double t = (double)i / Rate;
            double w = noise.Unit() * 2 - 1;
            lp += 0.5 * (w - lp);
            double env = Math.Min(1, t / 0.001) * Math.Exp(-t * 3.2 / seconds) * (1 - t / seconds);
            Add(mix, start + i, (float)((w - lp) * env * volume));
        }
    }

    /// <summary>
    /// A note from a table: a fade in over <paramref name="attack"/>, a fall of <paramref name="decay"/> per second
    /// while held, and a fade out over <paramref name="release"/> after <paramref name="seconds"/>.
    /// </summary>
    static void Note(float[] mix, float[] table, double hz, double at, double seconds, float volume, double attack, double release, double decay = 0)
    {
        int start = (int)Math.Round(at * Rate);
        int len = (int)((seconds + release) * Rate);
        double step = hz * table.Length / Rate, pos = 0;
        for (int i = 0; i < len; i++)
        {
            double t = (double)i / Rate;
            double env = Math.Min(1, t / attack) * Math.Exp(-decay * t);
            if (t > seconds) env *= Math.Max(0, 1 - (t - seconds) / release);
            int k = (int)pos;
            double frac = pos - k;
            double v = table[k] + (table[(k + 1) % table.Length] - table[k]) * frac;
            Add(mix, start + i, (float)(v * env * volume));
            pos += step;
            if (pos >= table.Length) pos -= table.Length;
        }
    }

    // Past the end wraps round into the start: the loop's seam is the music's own.
    static void Add(float[] mix, int i, float v) => mix[i % mix.Length] += v;

    // One cycle from harmonic amplitudes (1st, 2nd, ...): the highest note asked of a table keeps them far below the
    // Nyquist limit.
    static float[] Table(double[] harmonics)
    {
        const int size = 2048;
        var t = new float[size];
        for (int i = 0; i < size; i++)
        {
            double x = 2 * Math.PI * i / size, v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * Math.Sin((h + 1) * x);
            t[i] = (float)v;
        }
        float peak = t.Max(MathF.Abs);
        for (int i = 0; i < size; i++) t[i] /= peak;
        return t;
    }

    static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    sealed class Rng(int seed)
    {
        uint _s = (uint)seed * 2654435761u | 1u;
        public uint NextRaw() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return _s; }
        public int Next(int n) => (int)(NextRaw() % (uint)n);
        public double Unit() => (NextRaw() >> 8) / 16777216.0;
    }
}
