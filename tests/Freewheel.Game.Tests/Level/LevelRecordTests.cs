using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Menu;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Level;

/// <summary>The ride's time and stars: rated, kept when better, and shown on the complete panel.</summary>
public class LevelRecordTests
{
    const float Dt = 1f / 60f;

    [Theory]
    [InlineData(30, 100, 40, 50, 3)]   // time in hand and most of the coins
    [InlineData(20, 100, 13, 20, 3)]   // exactly on both lines
    [InlineData(19, 100, 30, 40, 2)]   // the clock nearly ran out
    [InlineData(40, 100, 32, 50, 2)]   // too few coins
    [InlineData(1, 100, 0, 50, 1)]     // finished, nothing more
    [InlineData(0, 0, 40, 50, 3)]      // level 1 has no timer: time is never short
    [InlineData(20, 100, 0, 0, 3)]     // a course without coins cannot miss them
    public void Stars_come_from_time_left_and_coins_taken(int left, int budget, int taken, int onCourse, int stars) =>
        Assert.Equal(stars, LevelRecord.Stars(left, budget, taken, onCourse));

    [Theory]
    [InlineData(4307, "0:43.07")]
    [InlineData(6000, "1:00.00")]
    [InlineData(12345, "2:03.45")]
    public void Times_read_as_minutes_seconds_and_hundredths(int centiseconds, string text) =>
        Assert.Equal(text, LevelRecord.FormatTime(centiseconds));

    /// <summary>Level 1 ridden by the autopilot to the complete panel, with a record stored beforehand (or none).</summary>
    static (Runtime Rt, LevelRecord Record) Ride(int? bestBefore, int? starsBefore)
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-level-e2e", Guid.NewGuid().ToString("N"));
        var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
        GameLayers.Declare();
        rt.Prefs.SetString("Mode", "Levels");
        rt.Prefs.SetInt("Levels", 1);
        // A player who has seen the tutorial: play starts at once.
        rt.Prefs.SetInt("check", 1);
        rt.Prefs.SetInt("handle", 1);
        rt.Prefs.SetInt("initial1", 1);
        if (bestBefore is { } b) rt.Prefs.SetInt(GameKeys.LevelBestTimeKey(1), b);
        if (starsBefore is { } s) rt.Prefs.SetInt(GameKeys.LevelStarsKey(1), s);
        rt.InputBackend = GameSetup.CreateAutopilot();
        rt.LoadSceneNow(rt.IndexOfScene("LevelScene 1", true));
        var complete = GameManager.Instance!.Refrence[GameManager.PanelComplete]!;
        for (int i = 0; i < 120 * 60 && !complete.ActiveSelf; i++) rt.Frame(Dt);
        Assert.True(complete.ActiveSelf);
        return (rt, GameObject.Find(nameof(LevelRecord))!.GetComponent<LevelRecord>()!);
    }

    [Fact]
    public void A_first_finish_is_kept_as_the_best_and_the_stars_fill_in_one_by_one_while_the_game_stands_still()
    {
        var (rt, record) = Ride(null, null);
        Assert.Equal(0f, Time.TimeScale);
        int centis = rt.Prefs.GetInt(GameKeys.LevelBestTimeKey(1));
        // Riding time only: the opening camera move (2.5 s) is not counted, and the course is 450 m at about 11 m/s.
        Assert.InRange(centis, 3500, 4800);
        Assert.Equal(record.stars, rt.Prefs.GetInt(GameKeys.LevelStarsKey(1)));
        Assert.Equal(3, record.stars);
        Assert.True(record.NewBest!.ActiveSelf);
        Assert.Equal("BEST " + LevelRecord.FormatTime(centis), record.BestText!.Value);
        Assert.StartsWith("TIME ", record.TimeText!.Value);

        Assert.All(record.StarFills, f => Assert.False(f!.ActiveSelf));
        var shown = new List<int>();
        for (int i = 0; i < 90; i++)
        {
            rt.Frame(Dt);
            shown.Add(record.StarFills.Count(f => f!.ActiveSelf));
        }
        // One more star every StarStep of real time, though the time scale is 0.
        Assert.Equal(new[] { 0, 1, 2, 3 }, shown.Distinct());
        Assert.InRange(shown.IndexOf(1), (int)(LevelRecord.StarStep / Dt) - 2, (int)(LevelRecord.StarStep / Dt) + 2);
        Assert.Empty(rt.Exceptions);
    }

    [Theory]
    [InlineData(1500, 3, false)]    // a better time and more stars stay as they were
    [InlineData(999999, 1, true)]   // a slower best is beaten; the stars rise
    public void A_record_is_replaced_only_by_a_better_ride(int bestBefore, int starsBefore, bool beaten)
    {
        var (rt, record) = Ride(bestBefore, starsBefore);
        int best = rt.Prefs.GetInt(GameKeys.LevelBestTimeKey(1));
        if (beaten) Assert.True(best < bestBefore);
        else Assert.Equal(bestBefore, best);
        Assert.Equal(beaten, record.NewBest!.ActiveSelf);
        Assert.Equal(Math.Max(starsBefore, record.stars), rt.Prefs.GetInt(GameKeys.LevelStarsKey(1)));
        Assert.Equal("BEST " + LevelRecord.FormatTime(best), record.BestText!.Value);
    }
}
