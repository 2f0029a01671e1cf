/*
 * Checks the preference names under which each endless variant stores its last run and its best,
 * and the rule by which RecordEndlessRun replaces a best. The second test writes an earlier best,
 * records one run and reads the result back.
 */
using Freewheel.Engine;
using Freewheel.Game.Endless;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.Endless;

/// <summary>The true best per variant, kept beside the key that holds the last run.</summary>
public class EndlessBestTests
{
    /// <summary>The names are what players' stored progress is kept under: they must never drift.</summary>
    [Theory]
    [InlineData(GamePlayHandler.Mode.OneWay, "bestScoreOneWay", "EndlessBestOneWay")]
    [InlineData(GamePlayHandler.Mode.TwoWay, "bestScoreTwoWay", "EndlessBestTwoWay")]
    [InlineData(GamePlayHandler.Mode.TimeAttack, "bestScoreTimeAttack", "EndlessBestTimeAttack")]
    [InlineData(GamePlayHandler.Mode.Bomb, "bestScoreBomb", "EndlessBestBomb")]
    public void Each_variant_keeps_its_last_run_and_its_best_under_its_own_names(GamePlayHandler.Mode mode, string last, string best)
    {
        Assert.Equal(last, GamePlayHandler.KeyFor(mode));
        Assert.Equal(best, GameKeys.EndlessBestKey(mode.ToString()));
    }

    /// <summary>
    /// The score is cut to a whole number before it is compared: 500.9 becomes 500 and does not
    /// beat 500, while 734.9 is stored as 734. With nothing stored, a score of 0 is no new best,
    /// yet the key is still written.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, false, 0)]
    [InlineData(null, 150.7f, true, 150)]
    [InlineData(500, 300f, false, 500)]
    [InlineData(500, 500.9f, false, 500)]
    [InlineData(500, 734.9f, true, 734)]
    public void A_run_replaces_the_best_only_when_it_beats_it(int? before, float score, bool newBest, int after)
    {
        // The rig gives Prefs a fresh data folder, so no best exists beforehand; a null mode
        // leaves out the run controller.
        var rig = EndlessRig.Start(_ => { }, mode: null);
        if (before != null) Prefs.SetInt(GameKeys.EndlessBestKey("OneWay"), before.Value);
        Assert.Equal(newBest, GameKeys.RecordEndlessRun("OneWay", score));
        Assert.Equal(after, Prefs.GetInt(GameKeys.EndlessBestKey("OneWay")));
        Assert.True(Prefs.HasKey(GameKeys.EndlessBestKey("OneWay")));
        Assert.False(Prefs.HasKey(GameKeys.EndlessBestKey("TwoWay")));
        rig.Frames(1);
    }
}
