using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// Counts sign changes between neighbours, with zero taken as positive, so a wave of f Hz gives
    /// about 2f crossings per second.
    /// </summary>
    static int Crossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 300f)]
    [InlineData(Waveform.Triangle, 1000f)]
    public void A_tone_has_its_frequency_and_duration(Waveform wave, float hz)
    {
        // One second makes the sample count equal the rate, and full sustain with no attack, decay
        // or release lets the peak reach the 0.5 volume.
        var c = ClipSynth.Tone("t", wave, hz, 1f, 0.5f, new Envelope(0, 0, 1, 0));
        Assert.Equal(ClipSynth.DefaultRate, c.Samples.Length);
        Assert.InRange(Crossings(c.Samples), 2 * hz - 3, 2 * hz + 3);
        Assert.InRange(c.Samples.Max(MathF.Abs), 0.45f, 0.5f);
    }

    // Goertzel: the amplitude of one frequency in the samples.
    static double Amplitude(float[] s, double hz, int rate)
    {
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var v in s) { double s0 = v + c * s1 - s2; s2 = s1; s1 = s0; }
        return Math.Sqrt(s1 * s1 + s2 * s2 - c * s1 * s2) * 2 / s.Length;
    }

    [Theory]
    [InlineData(Waveform.Square, 5000f, 9100f)]   // the 7th harmonic, 35 kHz, would fold back to 9.1 kHz
    [InlineData(Waveform.Saw, 6000f, 14100f)]     // the 5th, 30 kHz, to 14.1 kHz
    [InlineData(Waveform.Triangle, 7000f, 9100f)] // the 5th, 35 kHz, to 9.1 kHz
    public void Waves_rich_in_harmonics_have_none_folded_back_below_the_limit(Waveform wave, float hz, float alias)
    {
        var c = ClipSynth.Tone("t", wave, hz, 0.5f, 0.5f, new Envelope(0, 0, 1, 0));
        double fundamental = Amplitude(c.Samples, hz, c.Frequency), folded = Amplitude(c.Samples, alias, c.Frequency);
        Assert.True(folded < fundamental * 1e-3, $"{wave} {hz} Hz: {folded:0.00000} at {alias} Hz against {fundamental:0.000}");
    }

    [Fact]
    public void Levelling_meets_the_loudness_and_keeps_peaks_under_the_ceiling()
    {
        var quiet = ClipSynth.Tone("q", Waveform.Sine, 440f, 0.5f, 0.01f);
        var levelled = ClipSynth.Levelled(quiet, -12, -1.5);
        Assert.Equal(-12, ClipSynth.LoudnessDb(levelled), 1);
        // Asked for more than the peak allows: bent under the ceiling, not clipped.
        var hot = ClipSynth.Levelled(ClipSynth.FilteredNoise("n", 0.5f, 1f, 0.5f), 0, -1.5);
        Assert.True(ClipSynth.PeakDb(hot) <= -1.5, $"peak {ClipSynth.PeakDb(hot):0.00} dBFS");
    }

    [Fact]
    public void A_looped_clip_joins_its_end_to_its_start()
    {
        var noise = ClipSynth.FilteredNoise("n", 1f, 0.3f, 0.5f, seed: 4);
        var loop = ClipSynth.Looped("loop", noise, 0.1f);
        Assert.Equal(noise.FrameCount - 4410, loop.FrameCount);
        // The sample after the last is the first: it continues the end as the original continued it.
        Assert.InRange(MathF.Abs(loop.Samples[0] - noise.Samples[loop.FrameCount]), 0f, 0.02f);
    }

    [Fact]
    public void A_rising_sweep_crosses_zero_faster_at_its_end()
    {
        var c = ClipSynth.Sweep("s", Waveform.Sine, 200f, 800f, 1f);
        int half = c.Samples.Length / 2;
        // Compares the first and last eighth of the clip, as a count over the whole would hide the
        // change in pitch.
        int early = Crossings(c.Samples[..(half / 4)]), late = Crossings(c.Samples[^(half / 4)..]);
        Assert.True(late > 3 * early, $"early {early}, late {late}");
    }

    [Fact]
    public void Mix_adds_and_clips_and_sequence_concatenates_with_gaps()
    {
        var a = AudioClip.Create("a", new[] { 0.5f, 0.8f, -0.9f }, 1000);
        var b = AudioClip.Create("b", new[] { 0.25f, 0.8f }, 1000);
        // The second pair sums to 1.6 and is clipped to 1; the third sample has no partner in b
        // and passes through unchanged.
        Assert.Equal(new[] { 0.75f, 1f, -0.9f }, ClipSynth.Mix("m", a, b).Samples);
        // A gap of 0.002 s at 1000 samples per second is two zeros, placed between the clips but
        // not after the last.
        Assert.Equal(new[] { 0.5f, 0.8f, -0.9f, 0f, 0f, 0.25f, 0.8f }, ClipSynth.Sequence("q", 0.002f, a, b).Samples);
        var other = AudioClip.Create("c", new float[2], 2000);
        Assert.Throws<ArgumentException>(() => ClipSynth.Mix("bad", a, other));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]  // the sustain level after attack and decay
    [InlineData(0.05f, 0.5f)] // half-way up the attack
    [InlineData(0.15f, 0.75f)] // half-way down the decay to 0.5
    [InlineData(0.95f, 0.25f)] // half-way through the release (of the sustain level 0.5)
    [InlineData(1.5f, 0f)]    // after the note
    public void Envelope_shapes_the_note(float t, float expected)
    {
        // The release lies inside the 1 s note: from 0.9 to 1.0 s the level falls from 0.5 to 0,
        // which gives 0.25 at 0.95.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.1f);
        Assert.Equal(expected, env.At(t, 1f), 3);
    }
}
