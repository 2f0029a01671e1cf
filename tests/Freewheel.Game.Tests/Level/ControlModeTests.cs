/*
 * Covers the choice between steering by buttons and by tilt: the tutorials, the countdown after a
 * change, and what is stored or forgotten across a pause. Each test starts a LevelRig with chosen
 * preferences, runs it past the opening seconds, calls the game manager or clicks the canvas, and
 * reads panels, buttons and preference keys. RunUntil takes a point on the game clock, so later
 * steps are given as t0 plus an offset. Most timing checks come in pairs, just before and just
 * after the expected moment.
 */
using System.Text.Json;
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.Level;

public class ControlModeTests
{
    /// <summary>
    /// Looks for the quoted key in the raw file, so a longer key that merely begins the same does
    /// not match. It proves that the key is present, not what its value is, and a missing file
    /// counts as not saved.
    /// </summary>
    static bool SavedOnDisk(LevelRig rig, string key)
    {
        var path = Path.Combine(rig.DataDir, "prefs.json");
        return File.Exists(path) && File.ReadAllText(path).Contains('"' + key + '"');
    }

    [Fact]
    public void First_level_after_installation_shows_the_buttons_tutorial_once()
    {
        // Named here, not left to the rig, because the second start below must find the same
        // preferences.
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-level-tests", Guid.NewGuid().ToString("N"));
        var rig = LevelRig.Start("Levels", 1, dataDir: dir);
        // The tutorial is due at 2.5 s, and 2.45 and 2.52 bracket it. It closes 5 s later,
        // bracketed by 7.45 and 7.55.
        rig.RunUntil(2.45);
        Assert.False(Prefs.HasKey(GameKeys.Initial1));
        rig.RunUntil(2.52);
        Assert.True(rig.TutorialPanel.ActiveSelf);
        Assert.True(rig.ButtonTutorial.ActiveSelf);
        Assert.Equal(GameManager.ButtonsTutorialText, rig.TutorialText.Value);
        Assert.Equal(1, Prefs.GetInt(GameKeys.Initial1));
        // Saved at once, not left to the store's own timing.
        Assert.True(SavedOnDisk(rig, "initial1"));
        Assert.False(rig.Rt.Prefs.IsDirty);

        rig.RunUntil(7.45);
        Assert.True(rig.TutorialPanel.ActiveSelf);
        rig.RunUntil(7.55);
        Assert.False(rig.TutorialPanel.ActiveSelf);
        Assert.False(rig.ButtonTutorial.ActiveSelf);
        // Ends the first runtime before another one opens the same data folder.
        rig.Rt.Shutdown();

        // The next run of the application on the same installation.
        var again = LevelRig.Start("Levels", 2, dataDir: dir);
        again.RunUntil(3);
        Assert.False(again.TutorialPanel.ActiveSelf);
        Assert.True(again.Control1.ActiveSelf);
    }

    [Fact]
    public void Choosing_tilt_the_first_time_shows_its_tutorial_and_steers_a_second_later()
    {
        // Initial1 is preset so the buttons tutorial stays away and the panel seen here is the
        // tilt one. Initial2 is left unset because it would suppress that one too.
        var rig = LevelRig.Start("Levels", 1, p => p.Int(GameKeys.Initial1, 1));
        rig.RunUntil(3);
        double t0 = Time.ElapsedPrecise;
        rig.Gm.Select_tilt();
        Assert.False(rig.LeftRight[0].ActiveSelf);
        Assert.False(rig.LeftRight[1].ActiveSelf);
        Assert.True(rig.TiltTutorial.ActiveSelf);
        Assert.Equal(GameManager.TiltTutorialText, rig.TutorialText.Value);
        Assert.True(SavedOnDisk(rig, "initial2"));
        Assert.Equal(1, Prefs.GetInt(GameKeys.Check)); // left as the hand-over set it
        Assert.False(rig.TiltBtn.Interactable);
        Assert.True(rig.HandleBtn.Interactable);
        // The roll binding comes on one second after the choice, and 0.97 and 1.02 stand either
        // side of it.
        rig.RunUntil(t0 + 0.97);
        Assert.False(rig.Rig.rollBinding.enabled);
        rig.RunUntil(t0 + 1.02);
        Assert.True(rig.Rig.rollBinding.enabled);
        rig.RunUntil(t0 + 5.02);
        Assert.False(rig.TiltTutorial.ActiveSelf);
        Assert.False(rig.TutorialPanel.ActiveSelf);

        rig.Gm.Select_tilt();
        Assert.False(rig.TutorialPanel.ActiveSelf); // once per installation
    }

    [Fact]
    public void A_quick_switch_back_to_buttons_still_gets_the_pending_roll_binding()
    {
        var rig = LevelRig.Start("Levels", 1, p => { p.Int(GameKeys.Initial1, 1); p.Int(GameKeys.Initial2, 1); });
        rig.RunUntil(3);
        double t0 = Time.ElapsedPrecise;
        rig.Gm.Select_tilt();
        // Halfway through the one-second wait for the roll binding. Switching back does not cancel
        // that wait, so the binding still comes on at 1 s although the stored mode is buttons.
        rig.RunUntil(t0 + 0.5);
        rig.Gm.Select_Handle();
        Assert.False(rig.Rig.rollBinding.enabled);
        Assert.True(rig.LeftRight[0].ActiveSelf);
        rig.RunUntil(t0 + 1.05);
        Assert.True(rig.Rig.rollBinding.enabled);
        Assert.Equal(1, Prefs.GetInt(GameKeys.Handle));
    }

    [Fact]
    public void Both_keys_set_means_buttons_mode()
    {
        var rig = LevelRig.Start("Levels", 1, p =>
        {
            // Tilt and Handle are both 1, and Handle wins.
            p.Int(GameKeys.Check, 1); p.Int(GameKeys.Tilt, 1); p.Int(GameKeys.Handle, 1); p.Int(GameKeys.Initial1, 1); p.Int(GameKeys.Initial2, 1);
        });
        // Well past the 2.5 s mark, so the opening hand-over has already picked the controls.
        rig.RunUntil(4);
        Assert.True(rig.Control1.ActiveSelf);
        Assert.False(rig.Control2.ActiveSelf);
        Assert.False(rig.Rig.rollBinding.enabled);
    }

    [Fact]
    public void Countdown_steps_and_the_trail_two_seconds_after()
    {
        var rig = LevelRig.Start("Levels", 1, p => { p.Int(GameKeys.Initial1, 1); p.Int(GameKeys.Initial2, 1); });
        rig.RunUntil(3);
        double t0 = Time.ElapsedPrecise;
        // Called in buttons mode, this switches to tilt at once and opens the panel with its
        // countdown.
        rig.Gm.ChangeController();
        Assert.True(rig.ControllerPanel.ActiveSelf);
        Assert.False(rig.Trail.Emitting);
        Assert.True(rig.Control2.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(GameKeys.Tilt));

        // Each change is caught by two neighbouring rows: digit 2 at 0.8 s, digit 1 at 1.7 s,
        // panel closed at 2.6 s, trail on at 4.6 s. The digit stays at 1 after the panel has
        // closed.
        var steps = new (double at, string digit, bool panel, bool trail)[]
        {
            (0.77, "3", true, false), (0.82, "2", true, false), (1.67, "2", true, false), (1.72, "1", true, false),
            (2.57, "1", true, false), (2.62, "1", false, false), (4.57, "1", false, false), (4.62, "1", false, true),
        };
        foreach (var (at, digit, panel, trail) in steps)
        {
            rig.RunUntil(t0 + at);
            Assert.True(digit == rig.CountText.Value, $"at {at} s the digit is {rig.CountText.Value}");
            // The messages name the state opposite to the expected one, since that is what was
            // found when the check fails.
            Assert.True(panel == rig.ControllerPanel.ActiveSelf, $"at {at} s the panel is {(panel ? "closed" : "open")}");
            Assert.True(trail == rig.Trail.Emitting, $"at {at} s the trail is {(trail ? "off" : "on")}");
        }
    }

    [Fact]
    public void Countdown_end_also_ends_a_tilt_tutorial()
    {
        var rig = LevelRig.Start("Levels", 1, p => p.Int(GameKeys.Initial1, 1));
        rig.RunUntil(3);
        rig.Gm.Select_tilt();
        Assert.True(rig.TutorialPanel.ActiveSelf);
        rig.ControllerPanel.SetActive(true);
        rig.Gm.change1();
        // The countdown lasts 2.6 s and the tilt tutorial 5 s, so a tutorial gone by 2.7 s was
        // closed by the countdown.
        rig.RunFor(2.7);
        Assert.False(rig.TutorialPanel.ActiveSelf);
        Assert.False(rig.ControllerPanel.ActiveSelf);
    }

    [Fact]
    public void Pausing_the_application_forgets_the_mode_but_not_the_panel_record()
    {
        var rig = LevelRig.Start("Levels", 1, p => { p.Int(GameKeys.Initial1, 1); p.Int(GameKeys.Initial2, 1); });
        rig.RunUntil(3);
        // The two calls write different records: tilt() sets ControlMode, while Select_tilt() sets
        // the mode keys that a pause clears.
        rig.Gm.tilt();
        Assert.Equal(1, Prefs.GetInt(GameKeys.ControlMode));
        rig.Gm.Select_tilt();
        rig.Rt.SetPaused(true);
        Assert.Equal((0, 0, 0), (Prefs.GetInt(GameKeys.Check), Prefs.GetInt(GameKeys.Tilt), Prefs.GetInt(GameKeys.Handle)));
        Assert.Equal(1, Prefs.GetInt(GameKeys.ControlMode));
        // A marker written while paused. If resuming cleared the keys again, it would be back at
        // 0.
        Prefs.SetInt(GameKeys.Tilt, 1);
        rig.Rt.SetPaused(false);
        Assert.Equal(1, Prefs.GetInt(GameKeys.Tilt)); // resuming writes nothing

        // The next level starts in buttons mode.
        rig.Reload();
        // Just past the 2.5 s hand-over, where the buttons mode is recorded.
        rig.RunFor(2.6);
        Assert.Equal(1, Prefs.GetInt(GameKeys.Handle));
        Assert.True(rig.Control1.ActiveSelf);
    }

    [Fact]
    public void Simple_panel_switches_its_buttons_without_the_mode_keys()
    {
        var rig = LevelRig.Start("Levels", 1, p => { p.Int(GameKeys.Initial1, 1); p.Int(GameKeys.Initial2, 1); });
        rig.RunUntil(3);
        rig.Gm.controller();
        // Time stands still while this panel is open, and either choice starts it again.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.ControllerPanel.ActiveSelf);
        rig.Gm.tilt();
        Assert.Equal(1f, Time.TimeScale);
        // The entries are shown or hidden by position, and buttons() below gives the exact
        // inverse.
        Assert.Equal(new[] { false, false, true, false }, rig.LeftRight.Select(o => o.ActiveSelf));
        // The stored mode is still buttons and the roll binding stays off: this panel records its
        // choice in ControlMode alone.
        Assert.Equal(1, Prefs.GetInt(GameKeys.Handle));
        Assert.False(rig.Rig.rollBinding.enabled);
        rig.Gm.buttons();
        Assert.Equal(new[] { true, true, false, true }, rig.LeftRight.Select(o => o.ActiveSelf));
        Assert.Equal(0, Prefs.GetInt(GameKeys.ControlMode));
        Assert.False(rig.ControllerPanel.ActiveSelf);
    }
}

/// <summary>
/// Goes through the canvas by path, so these tests depend on the names of the HUD and pause panel
/// objects as well as on the mode logic.
/// </summary>
public class ModeButtonsAcrossPauseTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_pause_and_resume_the_button_of_the_mode_in_force_stays_locked(bool tilt)
    {
        var rig = LevelRig.Start("Levels", 2, p => { p.Int("initial1", 1); p.Int("initial2", 1); });
        rig.RunUntil(3); // play has begun, in buttons mode
        if (tilt) rig.Gm.Select_tilt();
        // The button of the current mode is the locked one, so a player can only pick the other.
        var inForce = tilt ? rig.TiltBtn : rig.HandleBtn;
        var other = tilt ? rig.HandleBtn : rig.TiltBtn;
        Assert.False(inForce.Interactable);
        Assert.True(other.Interactable);

        // The result of each click is asserted, so a click that does not land fails here and not
        // at a later check.
        Assert.True(EventSystem.Current.ClickPath("Canvas/HUD/Pause"));
        Assert.True(EventSystem.Current.ClickPath("Canvas/PausePanel/Resume"));
        Assert.False(inForce.Interactable);
        Assert.True(other.Interactable);
        // The panel's own buttons are live for the next pause.
        Assert.True(EventSystem.Current.ClickPath("Canvas/HUD/Pause"));
        Assert.True(rig.Find<Button>("Canvas/PausePanel/Resume").Interactable);
    }

    [Fact]
    public void A_loading_click_locks_the_panel_buttons_against_a_second_click()
    {
        var rig = LevelRig.Start("Levels", 2, p => p.Int("initial1", 1));
        rig.RunUntil(3);
        Assert.True(EventSystem.Current.ClickPath("Canvas/HUD/Pause"));
        Assert.True(EventSystem.Current.ClickPath("Canvas/PausePanel/Restart"));
        // The test steps no frame after the Restart click, so the lock has to be set by the click
        // itself, before the new scene replaces the panel.
        Assert.False(rig.Find<Button>("Canvas/PausePanel/Menu").Interactable);
    }
}
