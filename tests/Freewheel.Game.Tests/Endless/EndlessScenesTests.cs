/*
 * Plays the endless scenes from launch to game over and checks traffic, scoring, saved scores and
 * the end panel. EndlessRig.Launch loads a scene with an autopilot, a scripted key source or no
 * input, and RunSeconds advances it by unscaled time, stopping early when a condition holds. Crash
 * tests first ride 12 seconds, then set a score and park a car in the way, and wait over a second
 * for the panel. Scores are read back from the run's Prefs, the last one and the best one under
 * separate keys.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Endless;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Endless;

/// <summary>The four shipped endless scenes, headless, as the command line starts them.</summary>
public class EndlessScenesTests
{
    /// <summary>
    /// These properties search by name on every read, so after a retry they give the newly loaded
    /// scene's objects. Keep the result in a local to go on watching one particular run.
    /// </summary>
    static PlayerHandler Player => GameObject.Find("rigid_bike")!.GetComponent<PlayerHandler>()!;
    /// <summary>
    /// Reached through its parent, which also works while the panel is hidden; the tests rely on
    /// that to assert that it is not up yet.
    /// </summary>
    static GameObject Panel => GameObject.Find("EndlessGameOver")!.Transform.Find("GameOverPanel")!.GameObject;
    static EndlessGameOver Over => GameObject.Find("EndlessGameOver")!.GetComponent<EndlessGameOver>()!;

    [Theory]
    [InlineData(GamePlayHandler.Mode.OneWay)]
    [InlineData(GamePlayHandler.Mode.TwoWay)]
    [InlineData(GamePlayHandler.Mode.TimeAttack)]
    [InlineData(GamePlayHandler.Mode.Bomb)]
    public void The_autopilot_rides_two_minutes_of_traffic_scoring_near_misses_and_the_pools_keep_their_sizes(GamePlayHandler.Mode mode)
    {
        var rt = EndlessRig.Launch(mode, GameSetup.CreateAutopilot());
        Assert.Equal(mode, GameObject.Find("GamePlayHandler")!.GetComponent<GamePlayHandler>()!.mode);
        // The sizes are read after one frame and serve as the baseline for the comparison two
        // minutes later.
        rt.Frame(EndlessRig.Dt);
        var roads = RoadPooling.ins!.roads.Count;
        var cars = TrafficPooling.Instance!._trafficCars.Count;
        int objects = rt.Objects.Count();
        Assert.Equal(12, roads);
        Assert.Equal(13, cars);

        EndlessRig.RunSeconds(rt, 120);
        var p = Player;
        Assert.True(p.score >= 100f, $"score {p.score}");
        Assert.True(p.nearMisses >= 5, $"near misses {p.nearMisses}");
        Assert.Empty(rt.Exceptions);
        // Only the clock ends a timed run; elsewhere the autopilot is still riding.
        Assert.Equal(mode == GamePlayHandler.Mode.TimeAttack ? PlayerHandler.ReasonTime : "", p.endReason);
        Assert.True(p.distance > 0.9f, $"distance {p.distance}");
        // The cruise is above the high-speed threshold: most of the ride counts.
        Assert.True(p.highSpeedTotal > 40f, $"high speed {p.highSpeedTotal} s");
        Assert.Equal(roads, RoadPooling.ins!.roads.Count);
        Assert.Equal(cars, TrafficPooling.Instance!._trafficCars.Count);
        // Objects may come and go by two, for short-lived ones; a pool that grew instead of
        // reusing its entries would exceed that.
        Assert.InRange(rt.Objects.Count(), objects - 2, objects + 2);
    }

    // The level display's pieces that mean nothing on the endless road are hidden, captions with their bars.
    [Theory]
    [InlineData("Canvas/HUD/Health")]
    [InlineData("Canvas/HUD/HealthCaption")]
    [InlineData("Canvas/HUD/LevelNo")]
    [InlineData("Canvas/HUD/ProgressBar")]
    public void The_level_display_s_own_pieces_are_hidden_on_the_endless_road(string path)
    {
        EndlessRig.Launch(GamePlayHandler.Mode.OneWay, null);
        var hud = Freewheel.Game.Level.GameManager.Instance!.HUD;
        Assert.NotNull(hud);
        // Find works from the HUD's own transform, so the leading part is cut off:
        // "Canvas/HUD/Health" becomes "Health". The null check keeps a missing piece from passing
        // as a hidden one.
        var piece = hud!.Transform.Find(path["Canvas/HUD/".Length..]);
        Assert.NotNull(piece);
        Assert.False(piece!.GameObject.ActiveSelf, path);
    }

    [Fact]
    public void Time_attack_ends_at_zero_storing_the_score_at_once_and_a_real_second_later_the_panel_is_up_even_at_time_scale_zero()
    {
        var rt = EndlessRig.Launch(GamePlayHandler.Mode.TimeAttack, GameSetup.CreateAutopilot());
        // Stops in the frame the run ends, so the saved scores below are checked before any later
        // frame could have written them.
        EndlessRig.RunSeconds(rt, 120, () => Player.GameOver);
        var p = Player;
        Assert.Equal(0f, p.timeLeft);
        Assert.Equal(PlayerHandler.ReasonTime, p.endReason);
        // The saved score drops the fraction, so the comparison does the same.
        int score = (int)MathF.Truncate(p.score);
        Assert.True(score >= 100);
        Assert.Equal(score, rt.Prefs.GetInt(GameKeys.BestScoreKey("TimeAttack")));
        Assert.Equal(score, rt.Prefs.GetInt(GameKeys.EndlessBestKey("TimeAttack")));
        // RunSeconds measures unscaled time, so frames keep coming with the game's clock stopped.
        // The panel must still be hidden after 0.9 s and be up after 1.05 s.
        Time.TimeScale = 0f;
        EndlessRig.RunSeconds(rt, 0.9);
        Assert.False(Panel.ActiveSelf);
        EndlessRig.RunSeconds(rt, 0.15);
        Assert.True(Panel.ActiveInHierarchy);
        // The data folder is fresh, so any score of 100 or more beats the stored best.
        Assert.True(Over.WasNewBest);
        Assert.True(Panel.Transform.Find("NewBest")!.GameObject.ActiveSelf);
        // The panel groups thousands with a comma, so 1234 is shown as 1,234; the invariant
        // culture keeps the test independent of the machine's language.
        Assert.Equal(score.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), Panel.Transform.Find("Score")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(rt.Exceptions);
    }

    /// <summary>Parks a traffic car across the bicycle's path a few metres ahead.</summary>
    static void ParkCarAhead()
    {
        var bike = bicycle_code.ins!;
        // Borrows a car from the pool instead of creating one, so the pool keeps its size. Both
        // singletons must exist, so call this only once the scene is running.
        var car = TrafficPooling.Instance!._trafficCars[3];
        // The speed limit, the current velocity and the desired speed are all zeroed; with one of
        // them left the car could still roll out of the rider's path.
        car.maximumSpeed = 0f;
        car.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        car.desiredSpeed = 0f;
        var p = bike.Transform.Position;
        // Same X as the bicycle and 8 units further along Z, the direction of travel; the car
        // keeps its own height so that it stays on the road.
        car.Transform.Position = new Vector3(p.X, car.Transform.Position.Y, p.Z + 8f);
    }

    [Theory]
    [InlineData(GamePlayHandler.Mode.OneWay)]
    [InlineData(GamePlayHandler.Mode.TwoWay)]
    [InlineData(GamePlayHandler.Mode.TimeAttack)]
    [InlineData(GamePlayHandler.Mode.Bomb)]
    public void A_hard_hit_ends_the_run_and_a_lower_retry_replaces_the_last_score_while_the_best_stays(GamePlayHandler.Mode mode)
    {
        var rt = EndlessRig.Launch(mode, null);
        string key = GameKeys.BestScoreKey(mode.ToString()), best = GameKeys.EndlessBestKey(mode.ToString());
        EndlessRig.RunSeconds(rt, 12); // under way at a cruise
        // The half point shows the truncation: 500.5 is stored as 500.
        Player.score = 500.5f;
        ParkCarAhead();
        // Two seconds are the limit for covering the 8 units; the reason below then tells a hit
        // from any other ending.
        EndlessRig.RunSeconds(rt, 2, () => Player.GameOver);
        Assert.Equal(PlayerHandler.ReasonHit, Player.endReason);
        Assert.True(bicycle_code.ins!.characterBody!.IsKinematic);
        // Longer than the one-second wait before the panel, which also stops the game's clock.
        EndlessRig.RunSeconds(rt, 1.1);
        Assert.Equal(500, rt.Prefs.GetInt(key));
        Assert.Equal(500, rt.Prefs.GetInt(best));
        Assert.True(Panel.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);

        // Retry, as the player would.
        Panel.Transform.Find("Retry")!.GameObject.GetComponent<Button>()!.Click();
        EndlessRig.RunSeconds(rt, 1, () => !Panel.IsAlive());
        // The reloaded scene needs its own 12 seconds before a crash at cruising speed is possible
        // again. The time scale must be back at 1 by then.
        EndlessRig.RunSeconds(rt, 12);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Player.GameOver);
        Player.score = 200f;
        ParkCarAhead();
        // Covers both the ride into the car and the second before the panel. The 200 then replaces
        // the last score, while the best stays at 500.
        EndlessRig.RunSeconds(rt, 3.5);
        Assert.Equal(200, rt.Prefs.GetInt(key));
        Assert.Equal(500, rt.Prefs.GetInt(best));
        Assert.True(Panel.ActiveInHierarchy);
        // A lower score may not be announced as a record: the flag, the badge and the BEST figure
        // are checked separately.
        Assert.False(Over.WasNewBest);
        Assert.False(Panel.Transform.Find("NewBest")!.GameObject.ActiveSelf);
        Assert.Equal("500", Panel.Transform.Find("BEST Value")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Empty(rt.Exceptions);
    }

    [Fact]
    public void The_bomb_goes_off_after_three_seconds_too_slow_once_armed_with_a_warning_and_countdown()
    {
        var rt = EndlessRig.Launch(GamePlayHandler.Mode.Bomb, null);
        EndlessRig.RunSeconds(rt, 4);
        Assert.False(Player.bombArmed); // the start is safe
        EndlessRig.RunSeconds(rt, 8);
        Assert.True(Player.bombArmed);
        var warning = GameObject.Find("BombWarning");
        // The bomb is armed but the bicycle is fast enough, so no warning may be found yet.
        Assert.Null(warning);
        // Held in place along the road: the speed drops to nothing.
        bicycle_code.ins!.characterBody!.Constraints = RigidbodyConstraints.FreezePositionZ;
        // Halfway through the three seconds allowed: the warning must be up and the run still
        // going.
        EndlessRig.RunSeconds(rt, 1.5);
        warning = GameObject.Find("BombWarning");
        Assert.NotNull(warning);
        var text = warning!.Transform.Find("Countdown")!.GameObject.GetComponent<Text>()!.Value;
        Assert.StartsWith("SPEED UP!", text);
        Assert.False(Player.GameOver);
        // Together with the 1.5 s before, this gives 3.5 s, just past the limit of three.
        EndlessRig.RunSeconds(rt, 2, () => Player.GameOver);
        Assert.Equal(PlayerHandler.ReasonBomb, Player.endReason);
        EndlessRig.RunSeconds(rt, 1.1);
        Assert.True(Panel.ActiveInHierarchy);
        Assert.Equal((int)Player.score, rt.Prefs.GetInt(GameKeys.BestScoreKey("Bomb")));
    }

    [Fact]
    public void The_time_attack_clock_waits_through_the_opening_and_the_first_ride_s_tutorial()
    {
        // A fresh data folder: the opening, the fade and the five-second tutorial come first.
        var rt = EndlessRig.Launch(GamePlayHandler.Mode.TimeAttack, null);
        EndlessRig.RunSeconds(rt, 8);
        // Eight seconds in, the clock has not lost anything. Ten seconds later it must show 90 to
        // 92, which means it started between the 8th and the 10th second.
        Assert.Equal(100f, Player.timeLeft);
        EndlessRig.RunSeconds(rt, 10);
        // From then on it counts the riding, second for second.
        Assert.InRange(Player.timeLeft, 90f, 92f);
        // The traffic's own waiting flag has to be cleared as well, since cars are held back
        // during the same opening.
        Assert.True(TrafficPooling.Instance!.RiderWaiting == false);
    }

    [Theory]
    [InlineData(GamePlayHandler.Mode.OneWay)]
    [InlineData(GamePlayHandler.Mode.TwoWay)]
    [InlineData(GamePlayHandler.Mode.TimeAttack)]
    [InlineData(GamePlayHandler.Mode.Bomb)]
    public void The_autopilot_meets_traffic_and_scores_within_its_first_ten_seconds_of_riding(GamePlayHandler.Mode mode)
    {
        var rt = EndlessRig.Launch(mode, GameSetup.CreateAutopilot());
        rt.Frame(EndlessRig.Dt);
        var cars = TrafficPooling.Instance!._trafficCars;
        // Copies the Z values into a list now, before the wait; reading them later would compare
        // the cars with themselves.
        var placed = cars.Select(c => c.Transform.Position.Z).ToList();
        // The 30 seconds are only a limit; the wait ends in the frame in which riding starts.
        EndlessRig.RunSeconds(rt, 30, () => Player.RidingStarted);
        Assert.True(Player.RidingStarted);
        // The cars waited for the rider through the opening and the tutorial.
        for (int i = 1; i < cars.Count; i++) Assert.Equal(placed[i], cars[i].Transform.Position.Z, 0.5f);
        // Ends at the first near miss, so the score is checked right after it and a later crash
        // cannot blur the result.
        EndlessRig.RunSeconds(rt, 10, () => Player.nearMisses > 0);
        Assert.True(Player.score > 0, $"no near miss in the first 10 s of riding ({mode})");
        Assert.False(Player.GameOver, Player.endReason);
    }

    [Theory]
    [InlineData(GamePlayHandler.Mode.OneWay, true)]
    [InlineData(GamePlayHandler.Mode.TwoWay, false)]
    [InlineData(GamePlayHandler.Mode.TimeAttack, false)]
    [InlineData(GamePlayHandler.Mode.Bomb, false)]
    public void The_game_over_lists_the_left_hand_lanes_only_where_they_count(GamePlayHandler.Mode mode, bool listed)
    {
        EndlessRig.Launch(mode, null);
        var rows = GameObject.Find("EndlessGameOver")!.Transform.Find("GameOverPanel")!;
        // No run has ended here and no frame has been played: the rows exist from loading on, and
        // the left-hand pair is left out altogether, not just hidden, in the three other modes.
        Assert.Equal(listed, rows.Find("LEFT-HAND LANES Caption") != null);
        Assert.Equal(listed, rows.Find("LEFT-HAND LANES Value") != null);
        // The new-best badge stands on the best's row without covering its figure.
        var best = rows.Find("BEST Value")!.GameObject.RectTransform!.CanvasRect;
        var badge = rows.Find("NewBest")!.GameObject.RectTransform!.CanvasRect;
        Assert.InRange(badge.Center.Y, best.Y, best.YMax);
        // The badge has to end more than 120 canvas units before the right edge of the figure's
        // box: with that edge at 600, it must stop before 480.
        Assert.True(badge.XMax < best.XMax - 120f, $"badge {badge} over the best's figure {best}");
    }

    /// <summary>Escape in the given frames, as a player's key press.</summary>
    sealed class EscapeAt : Freewheel.Engine.Backends.IInputBackend
    {
        /// <summary>
        /// Set to true by the test and cleared by Fill, so one request gives one frame of Escape.
        /// </summary>
        public bool Press;
        public void Fill(InputState state)
        {
            if (!Press) return;
            state.SetKey(Key.Escape, true);
            Press = false;
        }
    }

    [Fact]
    public void Menu_taken_from_a_pause_in_the_second_after_a_run_ends_keeps_the_score_and_the_pause_is_refused()
    {
        var escape = new EscapeAt();
        var rt = EndlessRig.Launch(GamePlayHandler.Mode.OneWay, escape);
        EndlessRig.RunSeconds(rt, 12);
        // 700.9 has to be stored as 700; rounding would give 701.
        Player.score = 700.9f;
        ParkCarAhead();
        EndlessRig.RunSeconds(rt, 2, () => Player.GameOver);
        Assert.True(Player.GameOver);
        // Both keys are there the frame the run ends.
        Assert.Equal(700, rt.Prefs.GetInt(GameKeys.BestScoreKey("OneWay")));
        Assert.Equal(700, rt.Prefs.GetInt(GameKeys.EndlessBestKey("OneWay")));

        EndlessRig.RunSeconds(rt, 0.2);
        // Pressed 0.2 s after the end, inside the second before the panel appears. The 0.1 s that
        // follow give the game several frames to react to the key.
        escape.Press = true;
        EndlessRig.RunSeconds(rt, 0.1);
        var pause = GameManager.Instance!.Refrence[GameManager.PanelPause]!;
        Assert.False(pause.ActiveSelf);
        // Leaving inside that second (the pause's Menu did) loses nothing either.
        SceneManager.LoadScene(0);
        // Leaves time for the menu scene to load and the endless one to be torn down; neither may
        // change the stored scores.
        EndlessRig.RunSeconds(rt, 0.5);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Equal(700, rt.Prefs.GetInt(GameKeys.BestScoreKey("OneWay")));
        Assert.Equal(700, rt.Prefs.GetInt(GameKeys.EndlessBestKey("OneWay")));
        Assert.Empty(rt.Exceptions);
    }

    /// <summary>Ten minutes of riding (a few seconds headless).</summary>
    [Fact]
    public void Ten_minutes_of_autoplay_keep_every_pool_at_its_size()
    {
        var rt = EndlessRig.Launch(GamePlayHandler.Mode.OneWay, GameSetup.CreateAutopilot());
        rt.Frame(EndlessRig.Dt);
        // One baseline for the whole ten minutes, not renewed each minute, so slow growth adds up:
        // one extra object a minute would fail in the third minute.
        int roads = RoadPooling.ins!.roads.Count, cars = TrafficPooling.Instance!._trafficCars.Count, objects = rt.Objects.Count();
        for (int minute = 1; minute <= 10; minute++)
        {
            // Checking after each minute makes a failure show up close to when the growth began.
            EndlessRig.RunSeconds(rt, 60);
            Assert.Equal(roads, RoadPooling.ins!.roads.Count);
            Assert.Equal(cars, TrafficPooling.Instance!._trafficCars.Count);
            Assert.InRange(rt.Objects.Count(), objects - 2, objects + 2);
        }
        Assert.Empty(rt.Exceptions);
        Assert.False(Player.GameOver, Player.endReason);
    }
}

/// <summary>Holds Enter from a given frame on, as a player leaning on the key would.</summary>
public sealed class HoldEnter : Freewheel.Engine.Backends.IInputBackend
{
    /// <summary>
    /// Stays as the test sets it: unlike a single press, Enter is reported in each frame until it
    /// is set back to false.
    /// </summary>
    public bool Down;
    public void Fill(InputState state) { if (Down) state.SetKey(Key.Enter, true); }
}

/// <summary>
/// Counts scene loads around a held and repeated Enter, to prove that a single retry comes out of
/// it.
/// </summary>
public class EndlessRetryKeyTests
{
    [Fact]
    public void Enter_on_the_game_over_panel_retries_once_however_long_it_is_held()
    {
        var enter = new HoldEnter();
        var rt = EndlessRig.Launch(GamePlayHandler.Mode.OneWay, enter);
        int loads = 0;
        // Subscribed after the launch, so the first load of the scene is not counted and one retry
        // gives exactly 1.
        SceneManager.SceneLoaded += _ => loads++;
        EndlessRig.RunSeconds(rt, 3);
        // Kept in a local because the same lookup after the retry returns the new scene's player.
        var first = GameObject.Find("rigid_bike")!.GetComponent<PlayerHandler>()!;
        // Ends the run directly, with no crash to arrange; the panel is up after the 1.2 s that
        // follow.
        first.EndRun(PlayerHandler.ReasonHit);
        EndlessRig.RunSeconds(rt, 1.2);
        // Enter is held for 0.2 s, let go for 0.2 s, then held for 1.5 s. Neither the first hold
        // nor the second press may start another load.
        enter.Down = true;
        EndlessRig.RunSeconds(rt, 0.2);
        enter.Down = false;
        EndlessRig.RunSeconds(rt, 0.2);
        enter.Down = true;
        EndlessRig.RunSeconds(rt, 1.5);
        Assert.Equal(1, loads);
        var again = GameObject.Find("rigid_bike")!.GetComponent<PlayerHandler>()!;
        // A different player object that is not game over shows that the scene was really loaded
        // anew, under the same name as before.
        Assert.NotSame(first, again);
        Assert.False(again.GameOver);
        Assert.Equal("Endless OneWay", SceneManager.ActiveScene.Name);
        Assert.Empty(rt.Exceptions);
    }
}
