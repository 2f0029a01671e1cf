/*
 * Runs the level countdown on scenes started by LevelRig and reads the timer's value x, its text,
 * the failed panel and the time scale. RunUntil goes to a point of time and RunFor for a length of
 * time; most stops lie a few hundredths past a whole second, so that second's tick is already in.
 * A test that needs a budget of its own puts one level into a course from TestCourse.With.
 */
using Freewheel.Engine;
using Freewheel.Game.Content;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.Level;

public class TimerTests
{
    static readonly LevelData ThreeSecondsForLevel4 = TestCourse.With(TestCourse.Level(4, time: 3));

    [Fact]
    public void Countdown_shows_each_second_and_fails_the_level_at_zero()
    {
        var rig = LevelRig.Start("Levels", 4, course: ThreeSecondsForLevel4);
        Assert.True(rig.TimerBtn.ActiveSelf);
        Assert.Equal("", rig.TimerText.Value); // first written at the first tick
        var seen = new List<string>();
        // Three ticks take the budget of 3 to 2, 1 and 0; the 0.02 s lets each tick happen before
        // its text is read.
        for (int s = 1; s <= 3; s++) { rig.RunUntil(s + 0.02); seen.Add(rig.TimerText.Value); }
        Assert.Equal(new[] { ":2", ":1", ":0" }, seen);
        Assert.True(rig.Panels[GameManager.PanelFailed].ActiveSelf);
        Assert.Equal(GameManager.ReasonTimeUp, rig.Find<Text>("Canvas/FailedPanel/Reason").Value);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains(Log.Recent(), l => l.Text == "<b><color=green> TimeUp </color></b>");

        // Resumed, the countdown goes on below zero and never fails again.
        rig.Gm.Buttons("Resume");
        // Failing stopped game time, so ticks come again only after Resume: two fit into 2.05 s, 0
        // to -1 to -2.
        rig.RunFor(2.05);
        Assert.Equal(-2, rig.Timer.x);
        Assert.Equal(":-2", rig.TimerText.Value);
        Assert.False(rig.Panels[GameManager.PanelFailed].ActiveSelf);
    }

    [Fact]
    public void A_clock_at_one_second_left_gives_ten_more()
    {
        var rig = LevelRig.Start("Levels", 4, course: ThreeSecondsForLevel4);
        rig.RunUntil(2.02);
        Assert.Equal(1, rig.Timer.x);
        // Added between the second and third tick: 1 + 10 is 11, the next tick leaves 10, and the
        // count misses the zero that would fail the level.
        rig.Timer.x += 10;
        rig.RunUntil(3.02);
        Assert.Equal(":10", rig.TimerText.Value);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("Levels", 1)]
    [InlineData("Levels", 0)]
    [InlineData("Endless OneWay", 1)]
    public void No_timer_below_level_two(string mode, int level)
    {
        var rig = LevelRig.Start(mode, level);
        rig.RunUntil(3);
        Assert.False(rig.TimerBtn.ActiveSelf);
        Assert.Equal(0, rig.Timer.x);
        Assert.Equal("", rig.TimerText.Value);
    }

    [Fact]
    public void Endless_mode_counts_up_and_fails_nothing()
    {
        var rig = LevelRig.Start("Endless Bomb", 7);
        rig.RunUntil(5.02);
        Assert.Equal(5, rig.Timer.x);
        Assert.Equal(":5", rig.TimerText.Value);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_budget_of_zero_or_less_never_fails(int budget)
    {
        var rig = LevelRig.Start("Levels", 2, course: TestCourse.With(TestCourse.Level(2, time: budget)));
        rig.RunUntil(3.02);
        // Three ticks take 0 to -3 and -4 to -7: the value keeps falling, and the panel stays
        // shut.
        Assert.Equal(budget - 3, rig.Timer.x);
        Assert.False(rig.Panels[GameManager.PanelFailed].ActiveSelf);
    }

    [Fact]
    public void A_level_without_a_budget_starts_no_countdown()
    {
        // The builder gives a budget to every level up to the last; a stored level past it (a skip from the last
        // level stores 21) has none.
        var rig = LevelRig.Start("Levels", GameManager.LastLevel + 1);
        rig.RunUntil(2.5);
        Assert.True(rig.TimerBtn.ActiveSelf);
        Assert.Equal("", rig.TimerText.Value);
        Assert.Empty(rig.Rt.Exceptions);
    }

    [Fact]
    public void Ticks_wait_while_time_is_stopped_and_stop_keeps_the_value()
    {
        // The remove-ads offer holds the game at the start of level 3.
        var rig = LevelRig.Start("Levels", 3, course: TestCourse.With(TestCourse.Level(3, time: 50)));
        rig.RunUntil(4);
        Assert.Equal(50, rig.Timer.x);
        rig.Gm.closeRemoveads();
        // Two ticks after the offer is closed: 50 to 48. The four seconds before it took nothing.
        rig.RunFor(2.02);
        Assert.Equal(48, rig.Timer.x);
        rig.Timer.Stop();
        rig.RunFor(3);
        Assert.Equal(48, rig.Timer.x);
    }
}
