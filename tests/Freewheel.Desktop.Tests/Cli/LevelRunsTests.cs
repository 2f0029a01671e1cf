using System.Globalization;
using System.Text;
using Freewheel.Game.Content;
using Freewheel.Game.Scenes.Level;
using Xunit.Abstractions;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Desktop.Tests.Cli;

/// <summary>The twenty courses as the autopilot and as an idle player ride them, headless and strict.</summary>
public class LevelRunsTests : IClassFixture<LevelRuns>
{
    readonly LevelRuns _runs;
    readonly ITestOutputHelper _out;

    public LevelRunsTests(LevelRuns runs, ITestOutputHelper output)
    {
        _runs = runs;
        _out = output;
    }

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

    /// <summary>The README's level table sits between these two lines.</summary>
    public const string TableStart = "<!-- level table: written by LevelRunsTests from its own rides -->";
    public const string TableEnd = "<!-- end of level table -->";
    /// <summary>Set to 1 to write the table these runs measured into README.md instead of comparing.</summary>
    public const string WriteVariable = "FREEWHEEL_WRITE_README";

    [Fact]
    public void The_README_level_table_is_the_one_these_rides_measure()
    {
        string table = CurveTable();
        string? readme = FindReadme();
        if (readme == null)
        {
            _out.WriteLine("README.md not found above " + AppContext.BaseDirectory + "; table:\n" + table);
            return;
        }
        string text = File.ReadAllText(readme);
        int start = text.IndexOf(TableStart, StringComparison.Ordinal), end = text.IndexOf(TableEnd, StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, $"README.md has no level table between \"{TableStart}\" and \"{TableEnd}\"");
        int from = start + TableStart.Length + 1;
        string shown = text[from..end];
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
        {
            if (shown != table) File.WriteAllText(readme, text[..from] + table + text[end..]);
            return;
        }
        Assert.True(shown == table,
            "README.md's level table is not what the autopilot rides now; rewrite it with\n  " + WriteVariable +
            "=1 dotnet test tests/Freewheel.Desktop.Tests -c Release --filter \"FullyQualifiedName~LevelRunsTests\"\nmeasured:\n" + table);
    }

    /// <summary>The repository's README.md, found from the test's folder upward (next to the solution file).</summary>
    static string? FindReadme()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Freewheel.slnx")) && File.Exists(Path.Combine(d.FullName, "README.md")))
                return Path.Combine(d.FullName, "README.md");
        return null;
    }

    static readonly Dictionary<string, string> Lessons = new()
    {
        ["coins"] = "coins: steering", ["car"] = "parked cars, the timer, car lives", ["clock"] = "clocks (+10 s)",
        ["bomb"] = "bombs", ["failZone"] = "fail zones: barriers, water, gaps", ["ramp"] = "ramps",
        ["opponent"] = "the opponent rider", ["scrollingRoad"] = "the scrolling road", ["magnet"] = "coin magnets",
        ["switchOff"] = "switch pads that clear bomb walls", ["hurdle"] = "hurdles that move",
        ["oncoming"] = "cars that come the other way",
    };

    /// <summary>The README's difficulty table, from the shipped file and these runs.</summary>
    string CurveTable()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | scene | length | budget | clocks | introduces | autopilot ride | left at the finish |");
        sb.AppendLine("|---:|---|---:|---:|---:|---|---:|---:|");
        var seen = new HashSet<string> { "coin", "scenery" };
        foreach (var l in LevelData.Default.Levels)
        {
            var run = _runs.Autopilot[l.Level];
            int centis = (int?)run.Prefs["LevelBestTime" + l.Level] ?? 0;
            var kinds = l.Objects.Select(o => o.Kind == "car" && o.String("type", "parked") == "moving" ? "oncoming" : o.Kind);
            var fresh = kinds.Distinct().Where(seen.Add).Select(k => Lessons.GetValueOrDefault(k, k)).ToList();
            // The level clock runs from the scene's start: the opening and the first ride's tutorial come first.
            bool needsClocks = l.Time > 0 && l.Time < centis / 100 + 8;
            string lesson = fresh.Count > 0 ? string.Join(", ", fresh)
                : l.Level is 5 or 13 ? "bonus run"
                : needsClocks ? "a budget shorter than the ride: take the clocks" : "everything so far, denser";
            string ride = Freewheel.Game.Menu.LevelRecord.FormatTime(centis);
            string left = l.Time == 0 ? "no timer" : string.Create(CultureInfo.InvariantCulture, $"{run.SecondsLeft} s ({100 * run.SecondsLeft / Math.Max(1, l.Time)} %)");
            int clocks = l.Objects.Count(o => o.Kind == "clock");
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {l.Level} | {LevelTheme.ForScene((l.Level - 1) / 5 + 1).Name} | {l.Length:0} m | {(l.Time == 0 ? "none" : l.Time + " s")} | {clocks} | {lesson} | {ride} | {left} |"));
        }
        return sb.ToString();
    }

    // The gold target is the autopilot's ride: a change to the courses or the autopilot that moves it must move the
    // table in LevelTargets.AutopilotRide with it (this prints the figures to put there).
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_gold_target_is_the_autopilot_ride(int level)
    {
        var run = _runs.Autopilot[level];
        float ride = ((int?)run.Prefs["LevelBestTime" + level] ?? 0) / 100f;
        float gold = Freewheel.Game.Menu.LevelTargets.AutopilotRide[level - 1];
        Assert.True(MathF.Abs(ride - gold) <= 1.5f,
            $"level {level}: the autopilot rode {ride.ToString("0.00", CultureInfo.InvariantCulture)} s, the gold target says {gold.ToString("0.00", CultureInfo.InvariantCulture)} s");
    }
}
