using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.Endless;

/// <summary>The true best per variant, kept beside the key that holds the last run.</summary>
public class EndlessBestTests
{
    [Theory]
    [InlineData(null, 0f, false, 0)]
    [InlineData(null, 150.7f, true, 150)]
    [InlineData(500, 300f, false, 500)]
    [InlineData(500, 500.9f, false, 500)]
    [InlineData(500, 734.9f, true, 734)]
    public void A_run_replaces_the_best_only_when_it_beats_it(int? before, float score, bool newBest, int after)
    {
        var rig = EndlessRig.Start(_ => { }, mode: null);
        if (before != null) Prefs.SetInt("EndlessBestOneWay", before.Value);
        Assert.Equal(newBest, GameKeys.RecordEndlessRun("OneWay", score));
        Assert.Equal(after, Prefs.GetInt("EndlessBestOneWay"));
        Assert.True(Prefs.HasKey("EndlessBestOneWay"));
        Assert.False(Prefs.HasKey("EndlessBestTwoWay"));
        rig.Frames(1);
    }
}
