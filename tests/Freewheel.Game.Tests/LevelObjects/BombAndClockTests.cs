/*
 * Touches bombs and clocks with the rider on a scene started by ObjectsRig and follows what
 * happens over game time. Each class has a Ride helper that builds one object into the scene;
 * Touch then delivers the contact and RunFor lets the delayed steps come due. Delays are pinned
 * from both sides, with one check just before the moment and one just after. The outcome of a bomb
 * hangs on the static GameManager.count, on the stored mode and on the bomb's own flags isonce and
 * ishit.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Tests.LevelObjects;

public class BombTests
{
    /// <summary>
    /// The build callback fills the local while Start runs, so the bomb is there by the time the
    /// tuple is returned.
    /// </summary>
    static (ObjectsRig rig, BombBehaviour bomb) Ride(string mode = "Levels")
    {
        BombBehaviour? bomb = null;
        var rig = ObjectsRig.Start(mode, build: (_, _) =>
            bomb = BombPrefab.Build(null, new Vector3(1, 0, 20)).GetComponent<BombBehaviour>());
        return (rig, bomb!);
    }

    /// <summary>
    /// Shell and blast are told apart by child order alone: child 0 is the shell, child 1 the
    /// blast. Reordering the prefab's children breaks the tests here.
    /// </summary>
    static GameObject Blast(BombBehaviour b) => b.Transform.GetChild(1).GameObject;
    static GameObject Shell(BombBehaviour b) => b.Transform.GetChild(0).GameObject;

    [Fact]
    public void First_hit_costs_half_the_bar_tumbles_and_respawns_at_the_checkpoint_without_a_revive()
    {
        var (rig, bomb) = Ride();
        rig.PassCheckpoint();
        rig.Touch(bomb);
        Assert.Equal(1, GameManager.count);
        Assert.Equal(0.5f, rig.Health.FillAmount);
        Assert.False(rig.Trail.Emitting);
        Assert.False(rig.Bike.is_speed);
        Assert.True(rig.Spin.Enabled);
        Assert.True(Blast(bomb).ActiveSelf);
        Assert.False(Shell(bomb).ActiveSelf);
        Assert.Equal(1, rig.LogCount("Bomb  revive life1"));

        rig.Frames(2); // the blast lets the camera go and drifts it on
        Assert.Null(rig.Follow.target);

        // By now the tumble is over and the rider is held still under the respawn countdown, which
        // has just begun.
        rig.RunFor(0.8);
        Assert.False(rig.Spin.Enabled);
        Assert.True(rig.Body.IsKinematic);
        Assert.True(rig.ControllerPanel.ActiveSelf);
        Assert.Equal("3", rig.Countdown.Value);

        rig.RunFor(0.25); // the exploded bomb was in view for one second
        Assert.False(bomb.GameObject.ActiveSelf);

        rig.RunFor(1.6); // 2.65 s after the hit: not yet
        Assert.True(rig.Body.IsKinematic);
        rig.RunFor(0.25);
        // Put back, but held until the countdown that started at 0.8 s ends (3.4 s).
        Assert.True(rig.Body.IsKinematic);
        Assert.True(rig.Bike.Enabled);
        Assert.True(rig.Bike.is_speed);
        Assert.Equal(ObjectsRig.SpawnPos, rig.Player.Transform.Position);
        // The running total is 3.35 s here and 3.45 s after the next step, on either side of the
        // countdown's end at 3.4 s.
        rig.RunFor(0.45);
        Assert.True(rig.Body.IsKinematic);
        rig.RunFor(0.1);
        Assert.False(rig.ControllerPanel.ActiveSelf);
        Assert.False(rig.Body.IsKinematic);
        Assert.Equal(rig.Player.Transform, rig.Follow.target);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(rig.Revive.ActiveSelf);
        // True means that the next hit may count; the hit took it down and the respawn put it
        // back.
        Assert.True(bomb.ishit);

        rig.RunFor(21.35); // 24.8 s after the hit
        Assert.False(bomb.GameObject.ActiveSelf);
        // The total goes from 24.8 s to 25.1 s, past the bomb's return at 25 s. It comes back
        // whole and armed, with the shell on and the blast off.
        rig.RunFor(0.3);
        Assert.True(bomb.GameObject.ActiveSelf);
        Assert.True(Shell(bomb).ActiveSelf);
        Assert.False(Blast(bomb).ActiveSelf);
        Assert.True(bomb.isonce);
    }

    [Fact]
    public void A_later_hit_brings_up_the_revive_panel_after_two_seconds_with_the_game_paused()
    {
        var (rig, bomb) = Ride();
        // With the count at 1 the touch makes it 2, which leads to the revive panel instead of a
        // respawn. The count is static, so it can be set without playing the first fall.
        GameManager.count = 1; // an earlier fall or bomb of this ride
        rig.Health.FillAmount = 0.5f;
        rig.Touch(bomb);
        Assert.Equal(2, GameManager.count);
        Assert.Equal(0.5f, rig.Health.FillAmount);
        Assert.Equal(1, rig.LogCount("Bomb fail 2"));
        Assert.True(rig.Spin.Enabled);

        rig.RunFor(1.05);
        Assert.False(rig.Spin.Enabled);
        Assert.True(rig.Bike.Enabled);
        Assert.True(rig.Body.IsKinematic);
        Assert.False(rig.Revive.ActiveSelf);

        // 2.05 s after the hit. Besides opening the panel, this step gives the speed back and sets
        // the rider upright, so the ride can go on from there.
        rig.RunFor(1.0);
        Assert.True(rig.Revive.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Bike.is_speed);
        Assert.Equal(Quaternion.Identity, rig.Player.Transform.Rotation);
        Assert.False(rig.ControllerPanel.ActiveSelf); // no respawn on this path
    }

    [Fact]
    public void The_same_bomb_touched_again_before_it_came_back_does_nothing()
    {
        var (rig, bomb) = Ride();
        rig.Touch(bomb);
        rig.RunFor(3);
        // Without this the bomb would still be hidden. By now the respawn has let hits count
        // again, so isonce is what has to refuse the touch.
        bomb.GameObject.SetActive(true); // even if it were in reach again
        rig.Touch(bomb);
        Assert.Equal(1, GameManager.count);
        Assert.Equal(0.5f, rig.Health.FillAmount);
        rig.RunFor(3);
        Assert.False(rig.Revive.ActiveSelf);
    }

    [Fact]
    public void A_bomb_counts_one_hit_until_the_respawn()
    {
        var (rig, bomb) = Ride();
        // Neither mode by the time of the hit (a course does not start in it): the bomb is left where it is, disarmed.
        Prefs.SetString(GameKeys.Mode, "Menu");
        rig.Touch(bomb);
        Assert.False(bomb.ishit);
        Assert.False(bomb.isonce);
        Assert.True(bomb.GameObject.ActiveSelf);
        // isonce alone is not enough: ishit is still down from the first touch, so the count stays
        // at 1 until the respawn raises it.
        bomb.isonce = true; // armed again before the respawn
        rig.Touch(bomb);
        Assert.Equal(1, GameManager.count);
        Assert.Equal(0.5f, rig.Health.FillAmount);
        rig.RunFor(3);
        Assert.True(bomb.ishit);
    }

    [Fact]
    public void In_endless_mode_the_bomb_hides_at_once_and_its_return_leaves_the_camera_alone()
    {
        var (rig, bomb) = Ride("Endless");
        rig.Touch(bomb);
        // A bomb in "Levels" stays in view for a second to show its blast; here it goes in the
        // same call, and the rider tumbles all the same.
        Assert.False(bomb.GameObject.ActiveSelf);
        Assert.Equal(0.5f, rig.Health.FillAmount);
        Assert.True(rig.Spin.Enabled);
        rig.RunFor(3);
        Assert.Equal(rig.Player.Transform, rig.Follow.target);

        // 25.2 s after the touch, just past the return at 25 s. With isBlast down again the
        // returned bomb has no blast to play, which would take the camera off the rider.
        rig.RunFor(22.2);
        Assert.True(bomb.GameObject.ActiveSelf);
        Assert.False(bomb.isBlast);
        rig.Frames(10);
        Assert.Equal(rig.Player.Transform, rig.Follow.target);
    }

    [Fact]
    public void A_blast_paused_on_the_revive_panel_logs_once()
    {
        var (rig, bomb) = Ride();
        GameManager.count = 1;
        rig.Health.FillAmount = 0.5f;
        rig.Touch(bomb);
        rig.RunFor(2.1);
        Assert.True(rig.Revive.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // Frames go on while the time scale is 0, so a blast that logged in each of them would
        // show up here as many lines.
        rig.RunFor(3);
        Assert.Equal(1, rig.LogCount("Blast"));
    }
}

public class ClockTests
{
    static (ObjectsRig rig, ClockBehaviour clock) Ride(int level, string mode = "Levels")
    {
        ClockBehaviour? clock = null;
        var rig = ObjectsRig.Start(mode, level, build: (_, _) =>
            clock = ClockPrefab.Build(null, new Vector3(0, 0, 15)).GetComponent<ClockBehaviour>());
        return (rig, clock!);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void Clocks_are_hidden_below_level_two(int level, bool shown)
    {
        // Level 2 is the first with clocks, as it is the first with a countdown for them to add
        // to.
        var (_, clock) = Ride(level);
        Assert.Equal(shown, clock.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Levels", true)]
    [InlineData("Endless", true)]
    [InlineData("", false)]
    public void A_clock_adds_ten_seconds_and_comes_back_twelve_seconds_later(string mode, bool hides)
    {
        var (rig, clock) = Ride(4, mode);
        // A known value set right before the touch: 5 + 10 is 15, read before any tick can change
        // it.
        rig.Timer.x = 5;
        rig.Touch(clock);
        Assert.Equal(15, rig.Timer.x);
        Assert.Equal(hides, !clock.GameObject.ActiveSelf);
        // The clock is disarmed by its first touch, also in the case without a mode, where it
        // stays in view.
        rig.Touch(clock);
        Assert.Equal(15, rig.Timer.x);
        if (!hides) return;
        rig.RunFor(11.9);
        Assert.False(clock.GameObject.ActiveSelf);
        // 12.1 s after the touch in all, just past the return.
        rig.RunFor(0.2);
        Assert.True(clock.GameObject.ActiveSelf);
        int before = rig.Timer.x; // in endless mode the timer counts up meanwhile
        rig.Touch(clock);
        Assert.Equal(before + 10, rig.Timer.x);
    }
}
