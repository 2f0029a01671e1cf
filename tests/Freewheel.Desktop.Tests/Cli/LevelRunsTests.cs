namespace Freewheel.Desktop.Tests.Cli;

/// <summary>The twenty courses as the autopilot and as an idle player ride them, headless and strict.</summary>
public class LevelRunsTests : IClassFixture<LevelRuns>
{
    readonly LevelRuns _runs;

    public LevelRunsTests(LevelRuns runs) => _runs = runs;

    public static TheoryData<int> Levels(int from)
    {
        var t = new TheoryData<int>();
        for (int n = from; n <= LevelRuns.LastLevel; n++) t.Add(n);
        return t;
    }

    public static TheoryData<int> AllLevels() => Levels(1);
    public static TheoryData<int> TimedLevels() => Levels(2);

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_autopilot_finishes_inside_the_budget_and_nothing_throws(int level)
    {
        var run = _runs.Autopilot[level];
        Assert.True(run.ExitCode == 0 && run.Is("CompletePanel"), $"level {level}: {run.Describe()}");
        Assert.Empty(run.Report!["exceptions"]!.AsArray());
        Assert.False(run.Is("RevivePanel"));
        if (level >= 2) Assert.True(run.SecondsLeft > 0, $"level {level}: {run.Describe()}");
        // The next level opens and the ride's record is kept.
        Assert.True((int?)run.Prefs["Unlocklevels"] >= 1);
        Assert.InRange((int?)run.Prefs["LevelStars" + level] ?? 0, 1, 3);
        Assert.True((int?)run.Prefs["LevelBestTime" + level] > 0);
    }

    [Theory]
    [MemberData(nameof(TimedLevels))]
    public void Riding_without_input_fails(int level)
    {
        var run = _runs.NoInput[level];
        Assert.True(run.ExitCode == 0, $"level {level}: {run.Describe()}");
        Assert.False(run.Is("CompletePanel"), $"level {level} finished with no input: {run.Describe()}");
        // A fall, a car too many or the clock: the failed panel; a second bomb: the revive offer.
        Assert.True(run.Is("FailedPanel") || run.Is("RevivePanel"), $"level {level}: {run.Describe()}");
        Assert.False(run.Prefs.ContainsKey("LevelBestTime" + level));
    }

    [Fact]
    public void The_time_left_at_the_finish_shrinks_from_the_first_levels_to_the_last()
    {
        // Seconds left, not a share of the budget: the late budgets are small because their clocks pay out on the way.
        double early = new[] { 2, 3, 4 }.Average(n => _runs.Autopilot[n].SecondsLeft);
        double late = new[] { 18, 19, 20 }.Average(n => _runs.Autopilot[n].SecondsLeft);
        Assert.True(late < early / 2, $"seconds left: early {early:0.#}, late {late:0.#}");
        // And from scene to scene.
        Assert.True(_runs.Autopilot[20].SecondsLeft < _runs.Autopilot[10].SecondsLeft);
        Assert.True(_runs.Autopilot[10].SecondsLeft < _runs.Autopilot[2].SecondsLeft);
    }
}
