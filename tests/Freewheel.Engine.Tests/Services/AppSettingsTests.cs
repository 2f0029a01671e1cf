/*
 * Checks that the keep-awake event fires only when the value changes, and that the ads key stays
 * readable through its property but is left out of the text form.
 */
using Freewheel.Engine.Services;

namespace Freewheel.Engine.Tests.Services;

public sealed class AppSettingsTests
{
    [Fact]
    public void Keep_awake_notifies_only_on_a_change()
    {
        var s = new AppSettings();
        var seen = new List<bool>();
        s.KeepScreenAwakeChanged += seen.Add;
        s.KeepScreenAwake = true;
        s.KeepScreenAwake = true;
        s.KeepScreenAwake = false;
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void The_ads_key_is_kept_but_never_shown()
    {
        const string key = "0123456789abcdef0123456789abcdef0123456789abcdef";
        var s = new AppSettings { AdsAppKey = key };
        Assert.Equal(key, s.AdsAppKey);
        Assert.DoesNotContain(key, s.ToString());
        Assert.Contains("ads key set", s.ToString());
        // Null is turned into an empty string, so readers of the key need no null check.
        s.AdsAppKey = null!;
        Assert.Equal("", s.AdsAppKey);
    }
}
