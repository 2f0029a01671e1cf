/*
 * Drives GameManager through simulated courses and reads back preferences, panels, the time scale
 * and the active scene. LevelRig.Start stores the mode, the level and any extra preferences and
 * runs start-up; a test then advances with Frames or RunUntil and calls the manager's methods as a
 * button would. Preferences that start-up reads must go into Start's callback, because the manager
 * has already used them when Start returns. RunUntil takes a clock reading, not a span, so tests
 * add their delay to a time noted beforehand. Timed steps are sampled just before and just after
 * they fall due, since a step can only happen on a frame.
 */
using Freewheel.Engine;
using Freewheel.Game.Cameras;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.Level;

public class GameManagerTests
{
    /// <summary>
    /// The stored number is the highest completed level. It rises by one when the level just
    /// completed is above it and otherwise stays: 1 with level 3 gives 2, not 3, while 4 with level
    /// 4 remains 4.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2)] // one step only, whatever the gap
    [InlineData(2, 1, 2)] // an earlier level never lowers it
    [InlineData(0, 1, 1)]
    [InlineData(4, 4, 4)] // replaying the newest completed level
    [InlineData(3, 4, 4)]
    public void Completing_a_level_unlocks_at_most_one_more(int unlocked, int level, int expected)
    {
        var rig = LevelRig.Start("Levels", level, p => p.Int(GameKeys.Unlocklevels, unlocked));
        rig.Gm.GameComplete();
        Assert.Equal(expected, Prefs.GetInt(GameKeys.Unlocklevels));
        Assert.True(rig.Panels[GameManager.PanelComplete].ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    public void Remove_ads_offer_freezes_once_per_run_of_the_application(int level)
    {
        var rig = LevelRig.Start("Levels", level);
        rig.Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.RemoveAds.ActiveSelf);
        rig.Gm.closeRemoveads();
        Assert.Equal(1f, Time.TimeScale);

        // Reloading starts the same level again within the same run. The offer must stay hidden
        // and the clock must keep running, so the memory of having shown it has to outlive the
        // scene.
        rig.Reload();
        rig.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.RemoveAds.ActiveSelf);
    }

    [Fact]
    public void The_two_offers_are_counted_apart()
    {
        var rig = LevelRig.Start("Levels", 3);
        rig.Frames(1);
        // Level 3 has used up its offer, which is still open here. Moving the stored level to 9
        // must bring up the second one; a single flag shared by both levels would leave the panel
        // hidden after the reload.
        Prefs.SetInt(GameKeys.Levels, 9);
        rig.Reload();
        rig.Frames(1);
        Assert.True(rig.RemoveAds.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Remove_ads_level_in_endless_mode_rides_on_without_the_offer()
    {
        var rig = LevelRig.Start("Endless OneWay", 3);
        rig.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.RemoveAds.ActiveSelf);
    }

    [Theory]
    [InlineData("", 3)]             // the offer's level: it used to stand frozen with no offer to close
    [InlineData("", 4)]             // any other: it used to ride on without a clock or a finish
    [InlineData("levels", 2)]       // the mode's case matters
    public void A_course_started_without_a_level_mode_says_so_and_goes_back_to_the_menu(string mode, int level)
    {
        // None of these mode texts contains a mode word in the right case. Two frames are enough
        // for the course to be refused and for the menu scene to become the active one.
        var rig = LevelRig.Start(mode, level);
        rig.Frames(2);
        Assert.Equal(LevelRig.MenuScene, SceneManager.ActiveScene.Name);
        Assert.Equal(GameManager.NoModeNotice, Freewheel.Game.Host.ScreenNotice.Showing);
        // The notice must reach the log as well as the screen. Comparing the start alone lets the
        // log entry carry details after it.
        Assert.Contains(Log.Recent(), l => l.Text.StartsWith(GameManager.NoModeNotice, StringComparison.Ordinal));
    }

    /// <summary>
    /// The two kinds swap places by level: 5 and 13 keep bonusObjects and hide bonus, while 6 does
    /// the reverse.
    /// </summary>
    [Theory]
    [InlineData(5, false, true)]
    [InlineData(13, false, true)]
    [InlineData(6, true, false)]
    public void Bonus_objects_by_level(int level, bool bonusShown, bool bonusObjectsShown)
    {
        // The shipped courses place no bonus objects: the test gives the controller one of each kind.
        GameObject bonus = null!, bonusObject = null!;
        // The build callback runs before the controller picks by level. Assigning the arrays after
        // Start returned would be too late, as the checks below follow without a single frame in
        // between.
        LevelRig.Start("Levels", level, build: (r, _) =>
        {
            bonus = new GameObject("bonus");
            bonusObject = new GameObject("bonusObject");
            r.Gm.bonus = new GameObject?[] { bonus };
            r.Gm.bonusObjects = new GameObject?[] { bonusObject };
        });
        Assert.Equal(bonusShown, bonus.ActiveSelf);
        Assert.Equal(bonusObjectsShown, bonusObject.ActiveSelf);
    }

    [Fact]
    public void Start_up_enables_the_level_root_and_sizes_the_progress_bar()
    {
        // A length chosen by the test, not taken from the shipped levels, lets 420 be followed
        // from the level data to the bar's maximum, so progress is measured in course length.
        var rig = LevelRig.Start("Levels", 2, course: TestCourse.With(TestCourse.Level(2, length: 420)));
        Assert.Equal(2, rig.Gm.CurrentLevel);
        Assert.True(rig.LevelRoot(2).ActiveSelf);
        Assert.All(rig.LevelRoots.Where(r => r.Name != "Level 2"), r => Assert.False(r.ActiveSelf));
        Assert.Equal(420f, rig.Find<Slider>("Canvas/HUD/ProgressBar").MaxValue);
        Assert.Equal("LEVEL: 2", rig.LevelNo.Value);
    }

    [Theory]
    [InlineData("Endless TwoWay", 4)]
    [InlineData("Levels", 40)]    // outside the level list (read as the one past the last): nothing enabled, the rest still runs
    public void No_level_root_outside_level_mode_or_range(string mode, int level)
    {
        var rig = LevelRig.Start(mode, level, p => p.Int(GameKeys.Score, 70));
        // Assert.All passes on an empty list, so the roots must be shown to exist before finding
        // them switched off means anything.
        Assert.NotEmpty(rig.LevelRoots);
        Assert.All(rig.LevelRoots, r => Assert.False(r.ActiveSelf));
        // The balance text is filled by start-up too, so seeing the stored 70 here proves that
        // start-up went on after finding no root to enable.
        Assert.Equal(":70", rig.BalanceText.Value);
        // An endless mode ignores the stored level, 4 in that row, and leaves CurrentLevel at 0.
        if (mode.Contains("Endless")) Assert.Equal(0, rig.Gm.CurrentLevel);
    }

    [Fact]
    public void A_stored_level_below_the_first_is_read_as_level_1()
    {
        // Zero is also what GameKeys.Level reads when nothing is stored, so a new player who gets
        // here must land on level 1.
        var rig = LevelRig.Start("Levels", 0);
        Assert.Equal(1, rig.Gm.CurrentLevel);
        Assert.True(rig.LevelRoot(1).ActiveSelf);
    }

    [Fact]
    public void Reward_text_climbs_51_a_frame_and_ends_on_the_score()
    {
        var rig = LevelRig.Start("Levels", 1);
        rig.Frames(1);
        // The fraction is dropped first, giving a target of 125. The text gains 51 within the
        // Reward call and again on each frame: 51, 102, then 153 is held at 125, where it stays.
        rig.Gm.score = 125.9f;
        rig.Gm.Reward();
        Assert.True(rig.Panels[GameManager.PanelReward].ActiveSelf);
        Assert.True(rig.ScoreBar.ActiveSelf);
        Assert.Equal(125, rig.Gm.score_count);
        var seen = new List<string> { rig.WinText.Value };
        for (int i = 0; i < 3; i++) { rig.Frames(1); seen.Add(rig.WinText.Value); }
        Assert.Equal(new[] { ": 51", ": 102", ": 125", ": 125" }, seen);
    }

    [Fact]
    public void Zero_score_keeps_the_reward_text_and_shows_the_coin_after_half_a_second()
    {
        var rig = LevelRig.Start("Levels", 1);
        rig.Frames(1);
        rig.WinText.Value = "start";
        double t0 = Time.ElapsedPrecise;
        // With nothing to count up, the text is not written at all, which the marker "start"
        // shows. The coin still appears on its own timer, half a second after the call.
        rig.Gm.score = 0;
        rig.Gm.Reward();
        rig.RunUntil(t0 + 0.47);
        Assert.False(rig.CoinImg.ActiveSelf);
        rig.RunUntil(t0 + 0.52);
        Assert.True(rig.CoinImg.ActiveSelf);
        Assert.Equal("start", rig.WinText.Value);
    }

    [Fact]
    public void Score_bar_climbs_241_a_frame_then_completes_the_level_after_one_and_a_half_seconds()
    {
        var rig = LevelRig.Start("Levels", 2, p => p.Int(GameKeys.Score, 500));
        rig.Frames(1);
        double t0 = Time.ElapsedPrecise;
        // The bar counts up to the stored balance of 500 and takes its first step inside the call:
        // 241, 482, then 723 is held at 500.
        rig.Gm.ScoreBarUpdate();
        var seen = new List<string> { rig.ScoreBarText.Value };
        for (int i = 0; i < 2; i++) { rig.Frames(1); seen.Add(rig.ScoreBarText.Value); }
        Assert.Equal(new[] { ": 241", ": 482", ": 500" }, seen);

        // The wait of 1.5 s runs from the frame on which the count reaches 500, not from the call,
        // so a larger balance puts completion off by the extra frames. Completion then applies the
        // one-step unlock: 0 becomes 1, although level 2 was played.
        double done = Time.ElapsedPrecise;
        rig.RunUntil(done + 1.45);
        Assert.False(rig.Panels[GameManager.PanelComplete].ActiveSelf);
        rig.RunUntil(done + 1.55);
        Assert.True(rig.Panels[GameManager.PanelComplete].ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(1, Prefs.GetInt(GameKeys.Unlocklevels));
        Assert.True(done > t0);
    }

    /// <summary>
    /// Two moments matter. At 2 s the opening camera script is removed, the follow camera takes
    /// over and the fade covers the change; at 2.5 s the fade goes, the HUD appears, the trail
    /// starts and the control mode is applied. The HUD must stay hidden between the two.
    /// </summary>
    [Fact]
    public void Camera_hand_over_timeline()
    {
        var rig = LevelRig.Start("Levels", 1);
        rig.RunUntil(1.97);
        Assert.NotNull(rig.MainCam.GetComponent<lerp_cam_main>());
        Assert.False(rig.Fade.ActiveSelf);
        Assert.False(rig.Follow.Enabled);

        rig.RunUntil(2.02);
        Assert.Null(rig.MainCam.GetComponent<lerp_cam_main>());
        Assert.True(rig.Fade.ActiveSelf);
        Assert.True(rig.Follow.Enabled);
        Assert.False(rig.Hud.ActiveSelf);

        rig.RunUntil(2.47);
        Assert.True(rig.Fade.ActiveSelf);
        rig.RunUntil(2.52);
        Assert.False(rig.Fade.ActiveSelf);
        Assert.True(rig.Hud.ActiveSelf);
        Assert.True(rig.Trail.Emitting);
        // No mode chosen yet in this run: buttons mode is selected and applied.
        Assert.Equal(1, Prefs.GetInt(GameKeys.Check));
        Assert.Equal(1, Prefs.GetInt(GameKeys.Handle));
        Assert.Equal(0, Prefs.GetInt(GameKeys.Tilt));
        Assert.True(rig.LeftRight[0].ActiveSelf && rig.LeftRight[1].ActiveSelf);
        Assert.True(rig.Control1.ActiveSelf);
        // The button of the mode in force is the disabled one, leaving the other free to switch
        // to.
        Assert.False(rig.HandleBtn.Interactable);
        Assert.True(rig.TiltBtn.Interactable);
    }

    [Fact]
    public void Hand_over_applies_a_stored_tilt_choice()
    {
        var rig = LevelRig.Start("Levels", 1, p =>
        {
            // Check at 1 says that a mode has been chosen, so the hand-over must keep Tilt at 1
            // and not select buttons as it does for a new player. The roll binding is still off
            // just after the hand-over and has come on a second later.
            p.Int(GameKeys.Check, 1); p.Int(GameKeys.Tilt, 1); p.Int(GameKeys.Handle, 0); p.Int(GameKeys.Initial2, 1);
        });
        rig.RunUntil(2.52);
        Assert.Equal(1, Prefs.GetInt(GameKeys.Tilt));
        Assert.False(rig.LeftRight[0].ActiveSelf);
        Assert.True(rig.Control2.ActiveSelf);
        Assert.False(rig.Rig.rollBinding.enabled);
        rig.RunUntil(3.52);
        Assert.True(rig.Rig.rollBinding.enabled);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // on the complete panel, where the game is stopped
    public void Twinkling_stars_repeat_every_two_point_six_seconds(float timeScale)
    {
        var rig = LevelRig.Start("Levels", 1);
        rig.Frames(1);
        Time.TimeScale = timeScale;
        // The scaled clock stands still in the row with time scale 0, so the start has to be noted
        // on the unscaled one.
        double t0 = Time.UnscaledElapsedPrecise;
        rig.Gm.One();
        int Lit() => rig.Stars.Count(s => s.ActiveSelf);
        Assert.Equal(1, Lit());
        // One star is lit at once and another every 0.5 s until all five shine at 2 s. They go
        // dark together at 2.4 s, and the cycle starts again at 2.6 s. Later samples are the same
        // points one or two cycles on: 3.12 is 2.6 + 0.52, so two are lit, and 5.22 is 5.2 + 0.02,
        // so one is.
        var samples = new (double at, int lit)[]
        {
            (0.48, 1), (0.52, 2), (1.02, 3), (1.52, 4), (2.02, 5), (2.38, 5), (2.42, 0), (2.58, 0), (2.62, 1),
            (3.12, 2), (4.62, 5), (5.02, 0), (5.22, 1),
        };
        foreach (var (at, lit) in samples)
        {
            rig.RunUntil(t0 + at);
            Assert.True(lit == Lit(), $"at {at} s: {Lit()} stars lit, expected {lit}");
        }
    }

    [Fact]
    public void Panel_buttons_pause_and_resume()
    {
        var rig = LevelRig.Start("Levels", 1, p => p.Int(GameKeys.Score, 30));
        rig.Frames(1);
        // The panels' action buttons are the ones a click locks.
        var resume = rig.Find<Button>("Canvas/PausePanel/Resume");
        rig.Gm.Buttons("Pause");
        Assert.True(rig.Panels[GameManager.PanelPause].ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(resume.Interactable);
        Assert.Equal(":30", rig.BalanceText.Value);

        rig.Gm.Buttons("Resume");
        Assert.Equal(1f, Time.TimeScale);
        Assert.All(rig.Panels, p => Assert.False(p.ActiveSelf));
        Assert.True(resume.Interactable);

        // No action answers to this name, so nothing follows that would unlock the buttons again.
        // Pause and Resume above both end with the button clickable.
        rig.Gm.Buttons("bogus");
        Assert.False(resume.Interactable); // every press locks the buttons first
    }

    [Theory]
    [InlineData(1, "LevelScene 1")]
    [InlineData(5, "LevelScene 2")]
    [InlineData(19, "LevelScene 4")]
    public void Next_stores_the_next_level_and_plays_it_in_its_scene(int level, string scene)
    {
        var rig = LevelRig.Start("Levels", level);
        rig.Frames(1);
        // The scene object is kept because its name can stay the same: levels 1 and 2 are both
        // played in "LevelScene 1", so only a different object proves that a load took place.
        var before = SceneManager.ActiveScene;
        rig.Gm.Buttons("Next");
        Assert.Equal(level + 1, Prefs.GetInt(GameKeys.Levels));
        Assert.False(rig.InHouse.ActiveSelf);
        Assert.NotNull(SceneManager.CurrentLoad);
        // Next also counts the level as completed, under the one-step rule: the store goes from 0
        // to 1 even when level 19 was played.
        Assert.Equal(1, Prefs.GetInt(GameKeys.Unlocklevels));
        // Loading is spread over frames: a load is pending right after the press, and the new
        // scene is active by the fourth frame.
        rig.Frames(4);
        Assert.NotSame(before, SceneManager.ActiveScene);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.Equal(level + 1, rig.Gm.CurrentLevel); // the handles follow each load
        Assert.True(rig.LevelRoot(level + 1).ActiveSelf);
    }

    [Fact]
    public void Next_on_the_last_level_shows_the_in_house_panel_and_loads_nothing()
    {
        var rig = LevelRig.Start("Levels", GameManager.LastLevel);
        rig.Frames(1);
        var before = SceneManager.ActiveScene;
        rig.Gm.Buttons("Next");
        // Next stores a number past the last level although nothing is loaded, whereas skipping at
        // the same point keeps LastLevel.
        Assert.Equal(GameManager.LastLevel + 1, Prefs.GetInt(GameKeys.Levels));
        Assert.True(rig.InHouse.ActiveSelf);
        Assert.Null(SceneManager.CurrentLoad);
        rig.Frames(4);
        Assert.Same(before, SceneManager.ActiveScene);
    }

    [Theory]
    [InlineData(5, "LevelScene 2")]
    [InlineData(19, "LevelScene 4")]
    public void Skip_unlocks_and_loads_the_next_level(int level, string scene)
    {
        // Starting one below the level is the state of a player who has completed everything
        // before it, so the single step lands on the level itself: 4 becomes 5 and 18 becomes 19.
        var rig = LevelRig.Start("Levels", level, p => p.Int(GameKeys.Unlocklevels, level - 1));
        rig.Frames(1);
        var before = SceneManager.ActiveScene;
        rig.Gm.Skip_level();
        Assert.Equal(level, Prefs.GetInt(GameKeys.Unlocklevels));
        Assert.Equal(level + 1, Prefs.GetInt(GameKeys.Levels));
        rig.Frames(4);
        Assert.NotSame(before, SceneManager.ActiveScene);
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
        Assert.Empty(rig.Rt.Exceptions);
    }

    [Fact]
    public void Skipping_the_last_level_ends_the_game_on_the_in_house_panel_and_keeps_a_real_level_stored()
    {
        var rig = LevelRig.Start("Levels", GameManager.LastLevel, p => p.Int("Unlocklevels", GameManager.LastLevel - 1));
        rig.Frames(1);
        var before = SceneManager.ActiveScene;
        // Failing first opens the failed panel, so that the skip can be seen to close it when the
        // in-house panel comes up.
        rig.Gm.GameFailed();
        rig.Gm.Skip_level();
        Assert.Equal(GameManager.LastLevel, Prefs.GetInt("Unlocklevels"));
        Assert.Equal(GameManager.LastLevel, Prefs.GetInt("Levels"));
        Assert.True(rig.InHouse.ActiveSelf);
        Assert.False(rig.Panels[GameManager.PanelFailed].ActiveSelf);
        Assert.Null(SceneManager.CurrentLoad);
        rig.Frames(4);
        Assert.Same(before, SceneManager.ActiveScene);
        // Clicking by path goes through the event system, so this also checks that the button can
        // be reached while the panel is up and is wired to the menu.
        Assert.True(EventSystem.Current.ClickPath("Canvas/InHousePanel/Menu"));
        rig.Frames(4);
        Assert.Equal(LevelRig.MenuScene, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_level_without_a_next_scene_loads_nothing()
    {
        // Level 21 is what a skip past the last level stores; no scene follows it.
        var rig = LevelRig.Start("Levels", GameManager.LastLevel + 1);
        rig.Frames(1);
        rig.Gm.Buttons("Next");
        // The number still goes up, to 22. Having no scene for it must end in no load and no
        // exception.
        Assert.Equal(GameManager.LastLevel + 2, Prefs.GetInt(GameKeys.Levels));
        Assert.Null(SceneManager.CurrentLoad);
        Assert.Empty(rig.Rt.Exceptions);
    }

    [Fact]
    public void Failing_stops_the_game_on_the_failed_panel()
    {
        var rig = LevelRig.Start("Levels", 2);
        rig.Frames(1);
        // Switched on by hand, so that finding it off below can only be GameFailed's doing.
        rig.Revive.SetActive(true);
        rig.Gm.GameFailed();
        Assert.True(rig.Panels[GameManager.PanelFailed].ActiveSelf);
        Assert.False(rig.Revive.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, Prefs.GetInt(GameKeys.Unlocklevels));
    }

    [Fact]
    public void View_switches_show_the_button_that_switches_back()
    {
        var rig = LevelRig.Start("Levels", 1);
        var inner = rig.Find<Camera>("rigid_bike/InnerCamera");
        var outer = rig.Find<Camera>("CameraShake/Camera");
        // b0 leads into the inner view and b1 back out, so the visible button always belongs to
        // the camera that is not in use.
        var b0 = rig.Find("Canvas/Controls/InnerView");
        var b1 = rig.Find("Canvas/Controls/OuterView");
        Assert.False(inner.GameObject.ActiveSelf); Assert.True(outer.GameObject.ActiveSelf);
        Assert.True(b0.ActiveSelf); Assert.False(b1.ActiveSelf);
        rig.Gm.InnerView();
        Assert.True(inner.GameObject.ActiveSelf); Assert.False(outer.GameObject.ActiveSelf);
        Assert.True(b1.ActiveSelf); Assert.False(b0.ActiveSelf);
        rig.Gm.OuterChange();
        Assert.False(inner.GameObject.ActiveSelf); Assert.True(outer.GameObject.ActiveSelf);
        Assert.True(b0.ActiveSelf); Assert.False(b1.ActiveSelf);
    }

    [Fact]
    public void Rating_panel_sequence_runs_in_real_time_while_paused()
    {
        var rig = LevelRig.Start("Levels", 1);
        rig.Frames(1);
        // With the scale at 0 a wait in game time would never end. The complete panel giving way
        // to the rating panel by 0.4 s therefore proves that the sequence waits in real time.
        Time.TimeScale = 0f;
        double t0 = Time.UnscaledElapsedPrecise;
        rig.Gm.StartSequence(rig.Gm.RateUsPanel());
        rig.RunUntil(t0 + 0.05);
        Assert.True(rig.Panels[GameManager.PanelComplete].ActiveSelf);
        rig.RunUntil(t0 + 0.4);
        Assert.True(rig.Panels[GameManager.PanelRate].ActiveSelf);
        Assert.False(rig.Panels[GameManager.PanelComplete].ActiveSelf);
    }
}
