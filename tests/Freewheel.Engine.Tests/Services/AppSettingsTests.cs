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
}
