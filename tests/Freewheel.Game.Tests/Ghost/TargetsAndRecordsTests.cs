/*
 * Checks the time targets of the levels and the best-result tables kept in preferences. The target
 * tests call LevelTargets directly: For gives gold, silver and bronze in centiseconds, and Beaten
 * and Verdict judge a ride against them. The table tests call Fresh first, so that RecordTop and
 * ReadTop work on the preferences of a new Runtime.
 */
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Menu;

namespace Freewheel.Game.Tests.Ghost;

public class TargetsAndRecordsTests
{
    static Runtime Fresh() => RunBuilder.Empty().Create();

    /// <summary>
    /// The place in the array is the level number less one: i = 1 gives level 2 a budget of 106.
    /// Inserting an entry moves the later budgets to other levels.
    /// </summary>
    public static TheoryData<int, int> EveryLevel()
    {
        var d = new TheoryData<int, int>();
        int[] budgets = { 0, 106, 87, 87, 111, 97, 99, 103, 107, 99, 98, 110, 109, 103, 105, 107, 90, 83, 79, 64 };
        for (int i = 0; i < budgets.Length; i++) d.Add(i + 1, budgets[i]);
        return d;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Gold_is_the_autopilot_ride_and_each_target_is_slower_than_the_one_above(int level, int budget)
    {
        var t = LevelTargets.For(level, budget);
        Assert.Equal(3, t.Length);
        // Targets are in centiseconds and the ride is in seconds, hence the factor 100; gold may
        // be up to 0.10 s slower than the ride, not faster.
        Assert.InRange(t[0] - LevelTargets.AutopilotRide[level - 1] * 100f, 0f, 10f);
        Assert.True(t[0] < t[1] && t[1] < t[2], $"level {level}: {string.Join(", ", t)}");
        // Bronze stays within what the budget lets a rider finish in (the clock starts with the opening).
        if (budget > 0 && budget - GameManager.OpeningSeconds - GameManager.FadeSeconds > LevelTargets.AutopilotRide[level - 1] * 1.25f)
            Assert.True(t[2] <= (budget - GameManager.OpeningSeconds - GameManager.FadeSeconds) * 100f);
    }

    [Theory]
    [InlineData(4000, 3, "GOLD TARGET BEATEN!")]
    [InlineData(4140, 3, "GOLD TARGET BEATEN!")]   // met is beaten
    [InlineData(4200, 2, "SILVER TARGET BEATEN.  0.60 S TO GOLD")]
    [InlineData(4500, 1, "BRONZE TARGET BEATEN.  0.40 S TO SILVER")]
    [InlineData(5000, 0, "2.30 S TO BRONZE")]
    public void The_verdict_names_the_target_that_fell_and_the_gap_to_the_next(int centiseconds, int beaten, string verdict)
    {
        var t = LevelTargets.For(1, 0); // 41.40 / 44.60 / 47.70
        Assert.Equal(new[] { 4140, 4460, 4770 }, t);
        Assert.Equal(beaten, LevelTargets.Beaten(t, centiseconds));
        Assert.Equal(verdict, LevelTargets.Verdict(t, centiseconds));
    }

    [Fact]
    public void A_record_table_keeps_the_five_best_in_order_with_their_time()
    {
        Fresh();
        var day = new DateTime(2027, 1, 2, 21, 30, 0);
        int[] rides = { 5000, 4300, 4800, 4300, 6000, 4100, 7000 };
        // The place is counted at the moment of entry: 4800 comes second behind 4300, the later
        // 4300 goes in below its equal, 6000 takes fifth until 4100 pushes it out, and 7000 misses
        // the full table, which gives 0.
        var places = rides.Select((r, i) => GameKeys.RecordTop(GameKeys.LevelTopKey(3), r, day.AddMinutes(i), lowerIsBetter: true)).ToArray();
        Assert.Equal(new[] { 1, 1, 2, 2, 5, 1, 0 }, places);
        var top = GameKeys.ReadTop(GameKeys.LevelTopKey(3));
        Assert.Equal(new[] { 4100, 4300, 4300, 4800, 5000 }, top.Select(r => r.Value));
        Assert.Equal(day.AddMinutes(5), top[0].When);
        // The older of two equal rides keeps the higher place.
        Assert.Equal(day.AddMinutes(1), top[1].When);

        GameKeys.RecordTop(GameKeys.EndlessTopKey("Bomb"), 900, day, lowerIsBetter: false);
        GameKeys.RecordTop(GameKeys.EndlessTopKey("Bomb"), 1500, day, lowerIsBetter: false);
        Assert.Equal(new[] { 1500, 900 }, GameKeys.ReadTop(GameKeys.EndlessTopKey("Bomb")).Select(r => r.Value));
    }

    [Fact]
    public void Table_entries_that_cannot_be_read_are_left_out()
    {
        Fresh();
        // Only the first and last entries have both a number and a readable date around the @, and
        // one bad entry does not stop the reading of those after it.
        Prefs.SetString(GameKeys.LevelTopKey(2), "4100@20270102T2130,junk,@,x@20270102T2130,4200@notadate,4300@20270101T0800");
        Assert.Equal(new[] { 4100, 4300 }, GameKeys.ReadTop(GameKeys.LevelTopKey(2)).Select(r => r.Value));
    }
}
