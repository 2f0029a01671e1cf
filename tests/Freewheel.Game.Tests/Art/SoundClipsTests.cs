using Freewheel.Engine;
using Freewheel.Game.Art;

namespace Freewheel.Game.Tests.Art;

public class SoundClipsTests
{
    public static TheoryData<string> Presets => new() { "coin", "bell", "clock", "crash", "jump", "checkpoint", "click", "explosion", "wind" };

    static AudioClip Preset(string name) => name switch
    {
        "coin" => SoundClips.Coin(),
        "bell" => SoundClips.Bell(),
        "clock" => SoundClips.Clock(),
        "crash" => SoundClips.Crash(),
        "jump" => SoundClips.Jump(),
        "checkpoint" => SoundClips.Checkpoint(),
        "click" => SoundClips.Click(),
        "explosion" => SoundClips.Explosion(),
        "wind" => SoundClips.Wind(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Stock_sounds_are_named_audible_bounded_and_the_same_every_time(string name)
    {
        var a = Preset(name);
        var b = Preset(name);
        Assert.Equal(name, a.Name);
        Assert.Equal(a.Samples, b.Samples);
        Assert.InRange(a.Length, 0.01f, 3f);
        float peak = a.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 1f);
        Assert.All(a.Samples, s => Assert.False(float.IsNaN(s)));
    }
}
