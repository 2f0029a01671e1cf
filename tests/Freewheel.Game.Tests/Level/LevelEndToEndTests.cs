/*
 * Plays the shipped level scenes through whole rides without a window and checks what the player
 * would find at the end: panels, time scale, stored prefs, and where the bicycle is. Launch builds
 * a runtime, writes the prefs the scene reads, and loads the scene; the tests then step frames of
 * 1/60 s, directly or through RunSeconds, and click canvas buttons by path. State is read from
 * GameManager.Instance, Time and EventSystem.Current, which follow the latest launch or scene
 * load. Anything needed from an earlier run must therefore be read before the next Launch, and a
 * manager fetched before a reload is the old one.
 */
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Engine.Backends;
using Freewheel.Game.Cameras;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Level;

/// <summary>The real level scenes, headless, started as the command line starts them.</summary>
public class LevelEndToEndTests
{
    /// <summary>
    /// Frame limits written as seconds * 60 rely on this step: 180 * 60 is 10800 frames, or 180 s
    /// of play.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>"Mode" and "Levels" are written before the first scene starts, as the command line does.</summary>
    static Runtime Launch(string scene, int level, IInputBackend? input, string mode = "Levels")
    {
        // A new folder for each launch keeps runs from sharing stored data. Tests that expect a
        // first-time player, such as Unlocklevels still at 0, depend on it.
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-level-e2e", Guid.NewGuid().ToString("N"));
        var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
        GameLayers.Declare();
        rt.Prefs.SetString(GameKeys.Mode, mode);
        rt.Prefs.SetInt(GameKeys.Levels, level);
        rt.InputBackend = input;
        // No frame is stepped after the load, so a test that needs the start-up calls done has to
        // run one itself.
        rt.LoadSceneNow(rt.IndexOfScene(scene, true));
        return rt;
    }

    static void RunSeconds(Runtime rt, double seconds, Action<double>? each = null)
    {
        // The end is set on the unscaled clock, which moves on while TimeScale is 0. On game time
        // the loop would never end once a pause or a finish had stopped the game.
        double end = Time.UnscaledElapsedPrecise + seconds;
        // The slack of 1e-9 stops rounding from adding a frame when the clock lands a hair short
        // of the end.
        while (Time.UnscaledElapsedPrecise + 1e-9 < end)
        {
            rt.Frame(Dt);
            each?.Invoke(Time.UnscaledElapsedPrecise);
        }
    }

    /// <summary>
    /// Looks the manager up at each call, so after a reload it gives the new scene's panel. A panel
    /// kept in a local stays with the scene it came from.
    /// </summary>
    static GameObject? Panel(int i) => GameManager.Instance!.Refrence[i];

    [Fact]
    public void Autopilot_completes_level_one_and_is_paid_for_the_coins_it_took()
    {
        var rt = Launch("LevelScene 1", 1, GameSetup.CreateAutopilot());
        // A ceiling, not the length of the ride: the finish sets TimeScale to 0 and the frames
        // left over leave its result standing for the assertions.
        RunSeconds(rt, 180);
        var gm = GameManager.Instance!;
        Assert.True(Panel(GameManager.PanelComplete)!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rt.Prefs.GetInt(GameKeys.Unlocklevels) >= 1);
        Assert.True(gm.score > 0);
        // The score is a float and is stored cut to a whole number: 120.9 would be kept as 120.
        Assert.Equal((int)gm.score, rt.Prefs.GetInt(GameKeys.Score));
        Assert.Contains(Log.Recent(), l => l.Text == FinishPoint.CompleteLine);
        Assert.Equal(0, GameManager.count); // no fail zone touched
        Assert.Empty(rt.Exceptions);
    }

    [Fact]
    public void Autopilot_takes_more_coins_than_riding_straight()
    {
        var rt = Launch("LevelScene 1", 1, GameSetup.CreateAutopilot());
        RunSeconds(rt, 90);
        // Read before the second Launch, after which Instance belongs to the other ride.
        float steered = GameManager.Instance!.score;
        rt = Launch("LevelScene 1", 1, null);
        RunSeconds(rt, 90);
        float straight = GameManager.Instance!.score;
        Assert.True(steered > straight + 50, $"autopilot {steered}, straight {straight}");
    }

    [Fact]
    public void Opening_hands_over_at_two_seconds_then_presses_the_accelerator_and_holds_the_bicycle_for_the_first_tutorial()
    {
        var rt = Launch("LevelScene 1", 1, null);
        // The two runs bracket the end of the 2.5 s opening: at 2.45 s the accelerator is still
        // up, at 2.55 s it is down. The 5.1 s that follow reach 7.65 s, just past the end of the 5
        // s hold.
        RunSeconds(rt, 2.45);
        var bike = Freewheel.Game.Bike.bicycle_code.ins!;
        var cam = GameObject.Find("Camera")!;
        Assert.Null(cam.GetComponent<Freewheel.Game.Cameras.lerp_cam_main>());
        Assert.True(cam.GetComponent<SmoothFollowCamera>()!.Enabled);
        Assert.False(bike.is_speed);
        RunSeconds(rt, 0.1);
        Assert.True(bike.is_speed);
        Assert.True(GameManager.Instance!.HUD!.ActiveSelf);
        // First level after installation: buttons mode, its tutorial, the bicycle held for 5 s.
        Assert.Equal(1, rt.Prefs.GetInt(GameKeys.Handle));
        Assert.True(bike.characterBody!.IsKinematic);
        RunSeconds(rt, 5.1);
        Assert.False(bike.characterBody!.IsKinematic);
        Assert.False(GameManager.Instance!.TutorialPanal!.ActiveSelf);
    }

    [Fact]
    public void Level_two_with_no_input_fails_and_unlocks_nothing()
    {
        var rt = Launch("LevelScene 1", 2, null);
        RunSeconds(rt, 180);
        Assert.True(Panel(GameManager.PanelFailed)!.ActiveSelf);
        Assert.False(Panel(GameManager.PanelComplete)!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, rt.Prefs.GetInt(GameKeys.Unlocklevels));
        Assert.Empty(rt.Exceptions);

        // Restart plays the same level again from the start.
        var before = GameManager.Instance;
        Assert.True(EventSystem.Current.ClickPath("Canvas/FailedPanel/Restart"));
        RunSeconds(rt, 0.5);
        // A different manager shows that the scene was built again, not merely reset in place.
        Assert.NotSame(before, GameManager.Instance);
        Assert.Equal(2, GameManager.Instance!.CurrentLevel);
        Assert.Equal(1f, Time.TimeScale);
        // The count belongs to the class and not to the manager object, so falls from the failed
        // ride would carry over if the new start did not clear it.
        Assert.Equal(0, GameManager.count);
        Assert.True(GameObject.Find("rigid_bike")!.Transform.Position.Z < 5f);
    }

    [Fact]
    public void Pause_then_resume_by_clicks()
    {
        var rt = Launch("LevelScene 1", 1, null);
        RunSeconds(rt, 4);
        Assert.True(EventSystem.Current.ClickPath("Canvas/HUD/Pause"));
        rt.Frame(Dt);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Panel(GameManager.PanelPause)!.ActiveInHierarchy);
        float z = GameObject.Find("rigid_bike")!.Transform.Position.Z;
        RunSeconds(rt, 2);
        // Compared without tolerance, since a stopped game must not move the bicycle at all.
        Assert.Equal(z, GameObject.Find("rigid_bike")!.Transform.Position.Z);

        Assert.True(EventSystem.Current.ClickPath("Canvas/PausePanel/Resume"));
        rt.Frame(Dt);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Panel(GameManager.PanelPause)!.ActiveSelf);
        // The pause came at 4 s, inside the first-time tutorial's hold, so these 6 s must cover
        // the rest of the hold and still leave time to ride 5 m.
        RunSeconds(rt, 6);
        Assert.True(GameObject.Find("rigid_bike")!.Transform.Position.Z > z + 5f);
    }

    [Fact]
    public void Next_after_level_one_loads_level_two()
    {
        var rt = Launch("LevelScene 1", 1, GameSetup.CreateAutopilot());
        RunSeconds(rt, 100);
        Assert.True(Panel(GameManager.PanelComplete)!.ActiveSelf);
        Assert.True(EventSystem.Current.ClickPath("Canvas/CompletePanel/Next"));
        // Read before another frame runs: the click itself writes the next level, and the load
        // that follows picks it up.
        Assert.Equal(2, rt.Prefs.GetInt(GameKeys.Levels));
        RunSeconds(rt, 0.5);
        // Levels 1 to 5 share a scene, so the name stays the same and only CurrentLevel and the
        // active course root tell the levels apart.
        Assert.Equal("LevelScene 1", SceneManager.ActiveScene.Name);
        var gm = GameManager.Instance!;
        Assert.Equal(2, gm.CurrentLevel);
        Assert.True(gm.Levels[2]!.ActiveSelf);
        Assert.False(gm.Levels[1]!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Next_on_the_last_level_shows_the_in_house_panel_without_loading()
    {
        var rt = Launch("LevelScene 4", 20, GameSetup.CreateAutopilot());
        // The last course is the longest: ride until the panel opens (its clocks keep the time from running out).
        for (int i = 0; i < 180 * 60 && !Panel(GameManager.PanelComplete)!.ActiveSelf; i++) rt.Frame(Dt);
        Assert.True(Panel(GameManager.PanelComplete)!.ActiveSelf);
        var gm = GameManager.Instance!;
        Assert.True(EventSystem.Current.ClickPath("Canvas/CompletePanel/Next"));
        Assert.Equal(21, rt.Prefs.GetInt(GameKeys.Levels));
        RunSeconds(rt, 1);
        // The same manager as before the click means no scene was loaded, even though the level
        // pref has moved on to 21.
        Assert.Same(gm, GameManager.Instance);
        Assert.True(gm.inhousead!.ActiveSelf);
    }

    [Fact]
    public void Every_level_scene_builds_its_levels_and_the_menu_button_leaves()
    {
        for (int scene = 1; scene <= 4; scene++)
        {
            // First of the scene's five levels: scene 3 gives 2 * 5 + 1 = 11 and so covers 11 to
            // 15. Levels is indexed by these game-wide numbers, not from the start of the scene.
            int level = (scene - 1) * 5 + 1;
            var rt = Launch("LevelScene " + scene, level, null);
            RunSeconds(rt, 3);
            var gm = GameManager.Instance!;
            for (int n = level; n < level + 5; n++) Assert.NotNull(gm.Levels[n]);
            Assert.True(gm.Levels[level]!.ActiveSelf);
            Assert.Empty(rt.Exceptions);
            Assert.True(EventSystem.Current.ClickPath("Canvas/HUD/Pause"));
            Assert.True(EventSystem.Current.ClickPath("Canvas/PausePanel/Menu"));
            RunSeconds(rt, 0.5);
            Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        }
    }

    /// <summary>No input until <see cref="Then"/> is set: a player who starts playing part-way through.</summary>
    sealed class LaterInput : IInputBackend
    {
        public IInputBackend? Then;
        /// <summary>
        /// While Then is null the state is left as it came, so one backend can stay in place for
        /// the whole run and be switched on midway.
        /// </summary>
        public void Fill(InputState state) => Then?.Fill(state);
    }

    [Fact]
    public void Revive_after_a_second_bomb_rides_on_from_the_checkpoint_and_the_level_can_still_be_finished()
    {
        var input = new LaterInput();
        var rt = Launch("LevelScene 1", 4, input);
        rt.Frame(Dt);
        var revive = GameManager.Instance!.RevivePanal!;
        for (int i = 0; i < 120 * 60 && !revive.ActiveSelf; i++) rt.Frame(Dt);
        Assert.True(revive.ActiveSelf, "an idle ride of level 4 met no second bomb");
        var bike = Freewheel.Game.Bike.bicycle_code.ins!;

        Assert.True(EventSystem.Current.ClickPath("Canvas/RevivePanel/Revive"));
        rt.Frame(Dt);
        var gm = GameManager.Instance!;
        // Upright and riding again, the countdown on screen first.
        Assert.False(bike.crashed);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(revive.ActiveSelf);
        Assert.True(gm.controllerPanal!.ActiveSelf);
        Assert.Equal("3", gm.Controller_Count!.Value);
        float z = bike.Transform.Position.Z;
        // The last argument is a tolerance of one metre along the road, not a number of decimals.
        Assert.Equal(Freewheel.Game.Level.CheckPoint.ins!.spawnPos.Z, z, 1f);

        RunSeconds(rt, 15);
        Assert.True(bike.Transform.Position.Z > z + 50f, $"from z {z} to {bike.Transform.Position.Z} in 15 s after REVIVE");
        Assert.False(gm.controllerPanal!.ActiveSelf);

        // The player takes over from there and finishes.
        input.Then = GameSetup.CreateAutopilot();
        var complete = Panel(GameManager.PanelComplete)!;
        // Stops at a new revive panel too, since nobody would press its button and the ride could
        // not finish.
        for (int i = 0; i < 120 * 60 && !complete.ActiveSelf && !revive.ActiveSelf; i++) rt.Frame(Dt);
        Assert.True(complete.ActiveSelf, $"not finished: at z {bike.Transform.Position.Z}, {gm.GetComponent<Freewheel.Game.Level.Timer>()!.x} s left, revive {revive.ActiveSelf}");
        Assert.Empty(rt.Exceptions);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(16)]
    [InlineData(18)]
    [InlineData(20)]
    public void The_autopilot_meets_every_opponent_of_a_course_and_still_finishes(int level)
    {
        // Five levels to a scene, counted from 1: level 10 gives 9 / 5 + 1 = 2. Without the
        // subtraction it would land in scene 3.
        var rt = Launch("LevelScene " + ((level - 1) / 5 + 1), level, GameSetup.CreateAutopilot());
        rt.Frame(Dt);
        // The scene holds the courses of five levels; the active check keeps only the opponents of
        // the one being played.
        var opponents = rt.Objects.Where(o => o.Name == "opponent_bike" && o.ActiveInHierarchy).ToList();
        Assert.NotEmpty(opponents);
        // Starting at infinity lets the first frame's distance replace it. The minimum is kept
        // frame by frame because the two may be far apart again by the finish.
        var closest = opponents.ToDictionary(o => o, _ => float.PositiveInfinity);
        var complete = Panel(GameManager.PanelComplete)!;
        var bike = Freewheel.Game.Bike.bicycle_code.ins!;
        for (int i = 0; i < 200 * 60 && !complete.ActiveSelf; i++)
        {
            rt.Frame(Dt);
            foreach (var o in opponents)
                closest[o] = MathF.Min(closest[o], System.Numerics.Vector3.Distance(o.Transform.Position, bike.Transform.Position));
        }
        Assert.True(complete.ActiveSelf, $"level {level} not finished");
        // Met: the rider came up beside it (the opponents wait for the rider, then ride off barely slower).
        Assert.All(closest, c => Assert.True(c.Value < 8f, $"level {level}: closest to {c.Key.Transform.Position} was {c.Value:0.0} m"));
        Assert.Empty(rt.Exceptions);
    }

    [Theory]
    [InlineData(7, 6)]   // seven ramps, two of them side by side
    [InlineData(10, 1)]
    [InlineData(14, 1)]  // the ramp before a gap
    [InlineData(15, 1)]  // ... before water
    [InlineData(16, 1)]
    public void The_autopilot_rides_the_ramps_and_their_jumps_carry_it_over_what_lies_beyond(int level, int jumps)
    {
        int launched = 0;
        // Declared ahead of the listener, which reads it at each line. It is null until Launch
        // returns, so lines logged during the load are not counted.
        Runtime? rt = null;
        // Only this run's lines: the log's listeners hear every run in the process, and tests run side by side.
        Action<LogLine> count = l => { if (l.Text == "jump force" && rt != null && Runtime.HasCurrent && Runtime.Current == rt) launched++; };
        Log.LineWritten += count;
        try
        {
            rt = Launch("LevelScene " + ((level - 1) / 5 + 1), level, GameSetup.CreateAutopilot());
            rt.Frame(Dt);
            var complete = Panel(GameManager.PanelComplete)!;
            for (int i = 0; i < 200 * 60 && !complete.ActiveSelf; i++) rt.Frame(Dt);
            Assert.True(complete.ActiveSelf, $"level {level} not finished");
            // The jumps given are a lower limit, so further launches on the same course do no
            // harm.
            Assert.True(launched >= jumps, $"level {level}: {launched} jumps");
            // Zero falls is what shows that the jumps cleared the gap or water, since a rider put
            // back at a checkpoint could still finish.
            Assert.Equal(0, GameManager.count);
        }
        finally
        {
            // The event outlives the test, so without the finally a failed assertion would leave
            // the listener attached for the rest of the process.
            Log.LineWritten -= count;
        }
    }
}
