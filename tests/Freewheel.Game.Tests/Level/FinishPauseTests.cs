/*
 * Rides a level built by LevelRig and asks for a pause at two awkward moments, just after the
 * finish line and just after a failure. The first test waits for the finish line's log entry,
 * stops the game in one of three ways, then runs on and expects the complete panel, the unlock and
 * a working Next button. The second fails the level directly and expects the failed panel to stay
 * in front.
 */
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.Level;

/// <summary>A pause in the two real seconds between the finish line and the reward panel.</summary>
public class FinishPauseTests
{
    public enum How { PauseButton, PauseMessage, ClockStoppedElsewhere }

    [Theory]
    [InlineData(How.PauseButton)]
    [InlineData(How.PauseMessage)] // the pause key or a host message
    [InlineData(How.ClockStoppedElsewhere)]
    public void Pausing_just_after_the_finish_still_completes_and_unlocks_the_level(How how)
    {
        // Starts with three levels unlocked, so completing level 4 has to raise the stored count
        // to 4.
        var rig = LevelRig.Start("Levels", 4, p => { p.Int("initial1", 1); p.Int("Unlocklevels", 3); },
            course: TestCourse.With(TestCourse.Level(4, length: 60)));
        while (!Log.Recent().Any(l => l.Text == FinishPoint.CompleteLine))
        {
            Assert.True(Time.UnscaledElapsedPrecise < 60, "the rider never reached the finish");
            rig.Frames(1);
        }
        rig.Frames(20);

        switch (how)
        {
            case How.PauseButton:
                Assert.False(EventSystem.Current.ClickPath("Canvas/HUD/Pause"));
                break;
            case How.PauseMessage:
                rig.Gm.Buttons("Pause");
                break;
            case How.ClockStoppedElsewhere:
                rig.Gm.PanelEnable(GameManager.PanelPause);
                Time.TimeScale = 0f;
                break;
        }
        // The third case opens the panel and stops the clock itself, so only the first two can
        // show a refused pause.
        if (how != How.ClockStoppedElsewhere)
        {
            Assert.False(rig.Panels[GameManager.PanelPause].ActiveSelf);
            Assert.Equal(1f, Time.TimeScale);
        }

        // In the third case the time scale is still zero here, so this also shows that a stopped
        // clock does not hold up the reward sequence.
        rig.RunFor(8);
        Assert.True(rig.Panels[GameManager.PanelComplete].ActiveSelf);
        Assert.Equal(4, Prefs.GetInt("Unlocklevels"));
        Assert.Equal(0f, Time.TimeScale);
        // Its buttons are live: the way on.
        foreach (var b in new[] { "Next", "Restart", "Menu" })
            Assert.True(rig.Find<Button>("Canvas/CompletePanel/" + b).Interactable, b + " is dead");
        Assert.True(EventSystem.Current.ClickPath("Canvas/CompletePanel/Next"));
    }

    [Fact]
    public void The_failed_panel_cannot_be_paused_away()
    {
        var rig = LevelRig.Start("Levels", 4, p => p.Int("initial1", 1));
        rig.RunFor(8);
        rig.Gm.GameFailed();
        rig.Gm.Buttons("Pause");
        // Its "Resume" would have closed every panel and let the failed ride go on.
        Assert.True(rig.Panels[GameManager.PanelFailed].ActiveSelf);
        Assert.False(rig.Panels[GameManager.PanelPause].ActiveSelf);
        Assert.True(EventSystem.Current.ClickPath("Canvas/FailedPanel/Restart"));
    }
}
