using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Endless;
using Freewheel.Game.Scenes;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Tests.Endless;

/// <summary>Near misses, the combo, the hard-contact rule and the run's end, on the shipped bicycle.</summary>
public class PlayerHandlerTests
{
    sealed class World
    {
        public EndlessRig Rig = null!;
        public PlayerHandler Player = null!;
        public bicycle_code Bike = null!;
        public GameObject Left = null!, Right = null!;
        public Vector3 CoM => Bike.CoM!.Position;
    }

    /// <summary>The bicycle on a road, a "car" box on each side within the side rays' reach, held still.</summary>
    static World Build(GamePlayHandler.Mode mode = GamePlayHandler.Mode.OneWay, float threshold = 4f, float x = 0f)
    {
        var w = new World();
        w.Rig = EndlessRig.Start(rig =>
        {
            SceneKit.RoadSurface(1000f, 40f);
            var bike = BicyclePrefab.Build(new Vector3(x, 0.05f, 0));
            w.Player = bike.AddComponent<PlayerHandler>();
            w.Bike = bike.GetComponent<bicycle_code>()!;
            rig.Gm.player = bike;
            w.Left = EndlessRig.Block("CarLeft", new Vector3(-2.4f, 0, 0), new Vector3(1.8f, 3f, 4f));
            w.Right = EndlessRig.Block("CarRight", new Vector3(2.4f, 0, 0), new Vector3(1.8f, 3f, 4f));
        }, mode, threshold);
        w.Rig.Frames(1);
        return w;
    }

    static void Away(GameObject car) => car.Transform.Position += new Vector3(0, 0, 100f);

    [Theory]
    [InlineData(10f, 0, 100f)]   // faster than the threshold: one near miss
    [InlineData(4f, 0, 0f)]      // exactly the threshold: nothing
    [InlineData(10f, 3, 200f)]   // combo 3 doubles it
    [InlineData(10f, 45, 2000f)] // the multiplier stops at 20
    public void A_car_seen_beside_and_then_gone_scores_once_by_speed_and_combo(float speed, int combo, float expected)
    {
        var w = Build();
        Away(w.Right);
        w.Player.combo = combo;
        w.Player.speed = speed;
        for (int i = 0; i < 3; i++) w.Player.CheckNearMiss();
        Assert.Equal("CarLeft", w.Player.currentTrafficCarNameLeft);
        Assert.Equal(0f, w.Player.score);

        Away(w.Left);
        w.Player.CheckNearMiss();
        w.Player.CheckNearMiss();
        Assert.Equal(expected, w.Player.score, 3);
        Assert.Equal("", w.Player.currentTrafficCarNameLeft);
    }

    [Fact]
    public void Cars_on_both_sides_passed_in_one_step_score_twice()
    {
        var w = Build();
        w.Player.speed = 10f;
        w.Player.CheckNearMiss();
        Away(w.Left);
        Away(w.Right);
        w.Player.CheckNearMiss();
        Assert.Equal(200f, w.Player.score, 3);
    }

    [Fact]
    public void A_trigger_box_nearest_on_a_side_ray_counts_as_no_car_even_with_a_car_behind_it()
    {
        var w = Build();
        Away(w.Right);
        w.Player.speed = 10f;
        w.Player.CheckNearMiss();
        Assert.Equal("CarLeft", w.Player.currentTrafficCarNameLeft);
        // A car's forward box on the traffic layer, between the bicycle and the car.
        EndlessRig.Block("Volume", new Vector3(-1.2f, 0, 0), new Vector3(0.4f, 3f, 4f), trigger: true);
        w.Player.CheckNearMiss();
        Assert.Equal(100f, w.Player.score, 3);
        Assert.Equal("", w.Player.currentTrafficCarNameLeft);
    }

    [Fact]
    public void The_car_ahead_is_told_to_change_lanes()
    {
        var w = Build();
        Away(w.Left);
        Away(w.Right);
        var ahead = EndlessRig.Block("Ahead", new Vector3(0, 0, 30f), new Vector3(2f, 3f, 4f));
        var probe = ahead.AddComponent<ChangeLinesProbe>();
        w.Player.CheckNearMiss();
        Assert.Equal(1, probe.Calls);
        ahead.Transform.Position = new Vector3(0, 0, 45f); // past the forward ray's 40 m
        w.Player.CheckNearMiss();
        Assert.Equal(1, probe.Calls);
    }

    [Fact]
    public void Near_misses_within_three_seconds_build_a_combo_that_lapses_and_a_contact_resets()
    {
        // Threshold 0: the idle accelerator figure scores, so plain frames can run.
        var w = Build(threshold: 0f);
        Away(w.Right);
        void Pass()
        {
            w.Left.Transform.Position = new Vector3(-2.4f, 0, 0);
            w.Rig.Frames(3);
            Away(w.Left);
            w.Rig.Frames(3);
        }
        Pass();
        Assert.Equal((1, 0), (w.Player.nearMisses, w.Player.combo));
        w.Rig.Frames(60); // 1 s later
        Pass();
        w.Rig.Frames(60);
        Pass();
        Pass();
        Assert.Equal((4, 3), (w.Player.nearMisses, w.Player.combo));
        Assert.Equal(3, w.Player.maxCombo);
        // Combo 3: the fourth pass paid 100 × 2.
        Assert.Equal(100 + 100 + 100 * (2 / 1.5f) + 200, w.Player.score, 2);
        w.Rig.Frames(200); // more than 3 s without a near miss
        Assert.Equal(0, w.Player.combo);
        Assert.Equal(3, w.Player.maxCombo);
    }

    /// <summary>A body shot at the bicycle's side: its layer decides between a crash and a bump.</summary>
    [Theory]
    [InlineData(EndlessRig.CarLayer, 14f, true, 0)]  // a traffic car, hard: frozen, run over, combo reset
    [InlineData(0, 14f, false, 0)]                   // as hard, another layer: combo reset only
    [InlineData(EndlessRig.CarLayer, 1.5f, false, 5)] // a soft touch changes nothing
    public void Hard_contact_resets_the_combo_and_only_a_traffic_car_freezes_the_bicycle(int layer, float speed, bool frozen, int comboAfter)
    {
        var w = Build();
        Away(w.Left);
        Away(w.Right);
        w.Player.combo = 5;
        w.Player.lastNearMissTime = Time.TimeSinceLevelLoad; // a chain under way
        var ram = new GameObject("Ram") { Layer = layer };
        ram.Transform.Position = new Vector3(-3f, 0.7f, 0);
        var box = ram.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 2f);
        var body = ram.AddComponent<Rigidbody>();
        body.Mass = 2000f;
        body.UseGravity = false;
        body.Velocity = new Vector3(speed, 0, 0);
        w.Rig.Frames(50);
        Assert.Equal(frozen, w.Bike.characterBody!.IsKinematic);
        Assert.Equal(frozen, w.Player.GameOver);
        Assert.Equal(frozen ? PlayerHandler.ReasonHit : "", w.Player.endReason);
        Assert.Equal(comboAfter, w.Player.combo);
    }

    [Fact]
    public void The_run_ends_once_and_scoring_stops()
    {
        var w = Build();
        int died = 0;
        PlayerHandler.OnPlayerDied += _ => died++;
        w.Player.EndRun(PlayerHandler.ReasonTime);
        w.Player.EndRun(PlayerHandler.ReasonHit);
        Assert.Equal(1, died);
        Assert.Equal(PlayerHandler.ReasonTime, w.Player.endReason);
        Assert.True(w.Bike.characterBody!.IsKinematic);
        float distance = w.Player.distance;
        w.Player.speed = 10f;
        w.Rig.Frames(30);
        Away(w.Left);
        w.Rig.Frames(30);
        Assert.Equal(0f, w.Player.score);
        Assert.Equal(distance, w.Player.distance);
    }

    [Fact]
    public void A_bicycle_lying_fallen_for_a_second_and_a_half_ends_the_run()
    {
        var w = Build();
        w.Rig.Frames(30);
        w.Bike.crashed = true;
        w.Rig.Frames(80);
        Assert.False(w.Player.GameOver);
        w.Rig.Frames(15);
        Assert.Equal(PlayerHandler.ReasonFell, w.Player.endReason);
    }

    [Theory]
    [InlineData(GamePlayHandler.Mode.TimeAttack, 0f, true)]
    [InlineData(GamePlayHandler.Mode.OneWay, 100f, false)]
    [InlineData(GamePlayHandler.Mode.Bomb, 100f, false)]
    public void Time_left_counts_down_only_against_the_clock_and_ends_that_run_at_zero(GamePlayHandler.Mode mode, float left, bool over)
    {
        var w = Build(mode);
        Away(w.Left);
        Away(w.Right);
        // The clock waits for the bicycle to get under way.
        for (int i = 0; i < 20 * 50 && !w.Player.ClockStarted; i++) w.Rig.Frames(1, 1f / 50f);
        Assert.True(w.Player.ClockStarted);
        Assert.Equal(100f, w.Player.timeLeft, 1);
        w.Rig.Frames(50 * 50, 1f / 50f); // 50 s
        Assert.Equal(mode == GamePlayHandler.Mode.TimeAttack ? 50f : 100f, w.Player.timeLeft, 1);
        Assert.False(w.Player.GameOver);
        w.Rig.Frames(51 * 50, 1f / 50f);
        Assert.Equal(left, w.Player.timeLeft);
        Assert.Equal(over, w.Player.GameOver);
        if (over) Assert.Equal(PlayerHandler.ReasonTime, w.Player.endReason);
    }

    /// <summary>
    /// Ridden for real: left-half time counts only on a one-way road (from half the high-speed threshold), and
    /// high-speed time only from 36 km/h.
    /// </summary>
    [Theory]
    [InlineData(GamePlayHandler.Mode.OneWay, -1.25f, true)]
    [InlineData(GamePlayHandler.Mode.OneWay, 1.25f, false)]
    [InlineData(GamePlayHandler.Mode.TwoWay, -1.25f, false)]
    [InlineData(GamePlayHandler.Mode.Bomb, -1.25f, false)]
    public void Left_half_time_counts_only_one_way_and_high_speed_time_only_from_36_km_h(GamePlayHandler.Mode mode, float x, bool left)
    {
        var w = Build(mode, x: x);
        w.Left.SetActive(false);
        w.Right.SetActive(false);
        w.Rig.Frames(120); // settled on its springs, as after the opening
        w.Bike.OnPress();
        // Getting going: the moment it passes half the threshold, no high-speed time yet.
        for (int i = 0; i < 900 && w.Player.kmh < PlayerHandler.HighSpeedKmh / 2f; i++) w.Rig.Frames(1);
        Assert.InRange(w.Player.kmh, PlayerHandler.HighSpeedKmh / 2f, PlayerHandler.HighSpeedKmh - 0.5f);
        Assert.Equal(0f, w.Player.highSpeedTotal);
        w.Rig.Frames(600);
        Assert.False(w.Player.GameOver, w.Player.endReason);
        Assert.True(w.Player.kmh >= PlayerHandler.HighSpeedKmh, $"{w.Player.kmh} km/h");
        Assert.InRange(w.Player.highSpeedCurrent, 0.2f, 8f);
        Assert.Equal(w.Player.highSpeedCurrent, w.Player.highSpeedTotal, 3);
        Assert.Equal(left, w.Player.opposideDirectionTotal > 5f);
        if (!left) Assert.Equal(0f, w.Player.opposideDirectionTotal);
        Assert.True(w.Player.topSpeed >= w.Player.kmh);
        Assert.InRange(w.Player.Transform.Position.X, x - 0.5f, x + 0.5f); // it stayed on its side
        Assert.True(w.Player.distance > 0.04f, $"{w.Player.distance} km");
    }

    [Fact]
    public void The_stray_bicycle_reset_waits_for_a_scene_without_a_run_controller()
    {
        var w = new World();
        w.Rig = EndlessRig.Start(rig =>
        {
            SceneKit.RoadSurface(200f, 40f);
            new GameObject("RoadPooling").AddComponent<RoadPooling>();
            var bike = BicyclePrefab.Build(new Vector3(0, 0.05f, 30f));
            w.Player = bike.AddComponent<PlayerHandler>();
        }, mode: null);
        w.Rig.Frames(1);
        // Slower than 5: put back on the road 10 m on, upright, at 20 m/s.
        var p = w.Player.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(2f, p.Y, 1);
        Assert.Equal(40f, p.Z, 1);
    }
}

/// <summary>Counts the lane-change messages an object receives.</summary>
public class ChangeLinesProbe : Behaviour
{
    public int Calls;
    public void ChangeLines() => Calls++;
}
