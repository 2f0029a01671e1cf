using Freewheel.Engine;
using Freewheel.Game.Art;

namespace Freewheel.Game.Tests.Art;

public class SoundClipsTests
{
    public static TheoryData<string> Effects => new(SoundCatalogue.Effects().Select(e => e.Name));
    public static TheoryData<string> Tracks => new(MusicTracks.All);

    static AudioClip Effect(string name) => SoundCatalogue.Effects().Single(e => e.Name == name).Make();

    // The ceiling a listener's device must never be driven past, and the band the effects' loudness must sit in.
    const double PeakLimitDb = -1.0, LoudnessSpreadDb = 8.0;

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_named_the_same_every_time_at_44_1_kHz_under_the_peak_limit_and_start_and_end_silent(string name)
    {
        var a = Effect(name);
        var b = Effect(name);
        Assert.Equal(name, a.Name);
        Assert.Equal(a.Samples, b.Samples);
        Assert.Equal(44100, a.Frequency);
        Assert.InRange(a.Length, 0.01f, 3f);
        Assert.All(a.Samples, s => Assert.False(float.IsNaN(s)));
        Assert.True(ClipSynth.PeakDb(a) <= PeakLimitDb, $"{name} peaks at {ClipSynth.PeakDb(a):0.0} dBFS");
        // A sound that starts or stops on a large sample clicks; the wind is a loop, so its two ends must meet.
        if (name == "wind") Assert.InRange(MathF.Abs(a.Samples[0] - a.Samples[^1]), 0f, 0.05f);
        else
        {
            Assert.InRange(MathF.Abs(a.Samples[0]), 0f, 0.01f);
            Assert.InRange(MathF.Abs(a.Samples[^1]), 0f, 0.01f);
        }
    }

    [Fact]
    public void Effects_sit_within_eight_dB_of_one_another_and_only_the_blast_is_louder()
    {
        var loud = SoundCatalogue.Effects().ToDictionary(e => e.Name, e => ClipSynth.LoudnessDb(e.Make()));
        var levelled = loud.Where(kv => kv.Key != "explosion").Select(kv => kv.Value).ToList();
        string table = string.Join(", ", loud.Select(kv => $"{kv.Key} {kv.Value:0.0}"));
        Assert.True(levelled.Max() - levelled.Min() <= LoudnessSpreadDb, $"loudness dB: {table}");
        Assert.True(loud["explosion"] > levelled.Max(), $"the blast is not the loudest: {table}");
        Assert.True(levelled.Min() > -30, $"an effect is too quiet to hear: {table}");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Music_tracks_loop_at_44_1_kHz_under_the_peak_limit_quieter_than_the_effects(string track)
    {
        var clip = MusicTracks.Render(track);
        Assert.Equal(track, clip.Name);
        Assert.Equal(44100, clip.Frequency);
        Assert.InRange(clip.Length, 8f, 40f);
        Assert.True(ClipSynth.PeakDb(clip) <= PeakLimitDb, $"{track} peaks at {ClipSynth.PeakDb(clip):0.0} dBFS");
        Assert.InRange(ClipSynth.LoudnessDb(clip), -30, SoundClips.EffectLoudnessDb);
        // Seamless: the step from the last sample to the first is no larger than the steps inside the loop.
        float largestStep = 0;
        for (int i = 1; i < clip.Samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
        Assert.True(MathF.Abs(clip.Samples[0] - clip.Samples[^1]) <= largestStep, "the loop's seam jumps");
        Assert.Equal(clip.Samples, MusicTracks.Render(track).Samples);
    }
}
