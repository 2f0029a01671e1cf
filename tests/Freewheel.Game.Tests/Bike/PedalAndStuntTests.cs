using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Scenes;
using Freewheel.Game.Animation;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Tests.Bike;

/// <summary>
/// The crank, the sway, the energy and the stunt sequences. Frames are one physics step long (0.02 s). For the crank
/// the bicycle is a bare "rigid_bike" without a body, so its step does nothing and the pedals turn with the speed
/// figure of 10 they set each frame.
/// </summary>
public class PedalAndStuntTests
{
    const float Step = 0.02f;

    static (Runtime rt, pedalControls p, GameObject left, GameObject right, Transform com, Transform upperBody) Crank()
    {
        GameObject? l = null, r = null;
        Transform? com = null, upper = null;
        var rt = BikeWorld.Start(_ =>
        {
            var s = new GameObject("gameScenario");
            s.AddComponent<controlHub>();
            var bike = new GameObject("rigid_bike");
            bike.AddComponent<bicycle_code>();
            com = new GameObject("CoM").Transform;
            upper = new GameObject("torso").Transform;
            var crank = new GameObject("bicycle_pedals");
            l = new GameObject("pedal_left");
            r = new GameObject("pedal_right");
            l.Transform.SetParent(crank.Transform, false);
            r.Transform.SetParent(crank.Transform, false);
            var p = crank.AddComponent<pedalControls>();
            (p.pedalLeft, p.pedalRight, p.CoM, p.veloMan) = (l, r, com, upper);
        });
        rt.Frame(Step);
        return (rt, BikeWorld.Pedals, l!, r!, com!, upper!);
    }

    static float AngleAboutX(Quaternion q)
    {
        // Signed angle of a rotation about x only.
        return 2f * MathF.Atan2(q.X, q.W) * Rotations.Rad2Deg;
    }

    [Theory]
    [InlineData(1f, 14.285714f)]
    [InlineData(2f, 28.571428f)]
    [InlineData(0.5f, 7.142857f)]
    public void Crank_turns_with_the_speed_figure_and_the_left_pedal_the_other_way(float pedals, float degrees)
    {
        var (rt, p, left, right, _, _) = Crank();
        // The first step saw a speed figure of 0 (nothing had set it yet): no turn.
        Assert.Equal(0f, AngleAboutX(p.Transform.LocalRotation), 4);
        var bike = GameObject.Find("rigid_bike")!.GetComponent<bicycle_code>()!;
        bike.is_speed = true; // with no ramp to run (cap 0) the multiplier stays as set
        p.pedals = pedals;
        rt.Frame(Step);
        Assert.Equal(10f, bike.bikeSpeed);
        Assert.Equal(degrees, AngleAboutX(p.Transform.LocalRotation), 3);
        Assert.Equal(degrees, AngleAboutX(right.Transform.LocalRotation), 3);
        Assert.Equal(-degrees, AngleAboutX(left.Transform.LocalRotation), 3);
        Assert.Equal(0.5f, BikeWorld.Hub.Vertical);
    }

    [Fact]
    public void Sway_follows_the_crank_and_leans_the_upper_body_with_the_marker()
    {
        var (rt, p, _, _, com, upper) = Crank();
        rt.Frames(5, Step);
        float before = com.LocalPosition.X;
        rt.Frame(Step);
        // The lean uses the marker as the last step left it, then the marker moves with the crank.
        Assert.Equal(before * 30f, Maths.DeltaAngle(0, upper.LocalEulerAngles.Z), 3);
        Assert.Equal(MathF.Abs(p.Transform.LocalRotation.X) / 30f - 0.02f, com.LocalPosition.X, 6);
        for (int i = 0; i < 60; i++)
        {
            rt.Frame(Step);
            Assert.InRange(com.LocalPosition.X, -0.02f - 1e-6f, 1f / 30f - 0.02f + 1e-6f);
        }
    }

    [Fact]
    public void Energy_climbs_a_hundredth_a_step_to_ten_and_stays()
    {
        var (rt, p, _, _, _, _) = Crank();
        Assert.Equal(0.01f, p.energy, 5);
        rt.Frames(4, Step);
        Assert.Equal(0.05f, p.energy, 4);
        rt.Frames(1100, Step);
        Assert.InRange(p.energy, 10f, 10.01f);
    }

    [Fact]
    public void Below_zero_energy_the_crank_drags_back_by_the_shortfall()
    {
        var (rt, p, left, _, _, _) = Crank();
        rt.Frame(Step); // speed figure now 10 for the next step
        p.Transform.LocalRotation = Quaternion.Identity;
        left.Transform.LocalRotation = Quaternion.Identity;
        p.energy = -1f;
        rt.Frame(Step);
        // (10 − 16) / 0.7 back, then the ordinary 10 / 0.7 forward.
        Assert.Equal((10f - 16f) / 0.7f + 10f / 0.7f, AngleAboutX(p.Transform.LocalRotation), 3);
        Assert.Equal(-((10f - 16f) / 0.7f + 10f / 0.7f), AngleAboutX(left.Transform.LocalRotation), 3);
        Assert.Equal(-1f - 0.1f + 0.01f, p.energy, 5);
    }

    // ---- stunts on the real bicycle ------------------------------------------------------------------------------

    static (Runtime rt, TestInput input) Bike()
    {
        var input = new TestInput();
        var rt = BikeWorld.Start(BikeWorld.Ride, input);
        rt.Seconds(1f, Step); // settle on the springs
        return (rt, input);
    }

    [Theory]
    [InlineData(Key.Space, RiderAnimation.BunnyHop)]
    [InlineData(Key.N, RiderAnimation.Backflip)]
    [InlineData(Key.M, RiderAnimation.TurnFlip)]
    [InlineData(Key.B, RiderAnimation.BunnyHop)]
    [InlineData(Key.Digit2, RiderAnimation.Manual)]
    public void Stunt_keys_fire_the_rider_trigger(Key key, string trigger)
    {
        var (rt, input) = Bike();
        var animator = GameObject.Find("cyclist")!.GetComponent<Animator>()!;
        input.Tap(rt, key);
        Assert.Equal(1, animator.GetTriggerCount(trigger));
        Assert.Equal(trigger, GameObject.Find("cyclist")!.GetComponent<RiderAnimation>()!.currentPose);
    }

    [Fact]
    public void Hold_key_fires_no_trigger_and_unknown_stunts_play_nothing()
    {
        var (rt, input) = Bike();
        var animator = GameObject.Find("cyclist")!.GetComponent<Animator>()!;
        input.Tap(rt, Key.H);
        GameObject.Find("cyclist")!.GetComponent<RiderAnimation>()!.PlayStunt("wheelie");
        Assert.Empty(animator.TriggerLog);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> after the tap and returns stuntIsOn and inStunt then.</summary>
    static (bool on, bool inStunt) At(Runtime rt, ref float clock, float seconds)
    {
        while (clock + 1e-4f < seconds) { rt.Frame(Step); clock += Step; }
        var p = BikeWorld.Pedals;
        return (p.stuntIsOn, p.inStunt);
    }

    [Fact]
    public void Back_flip_holds_both_flags_for_a_tenth_of_a_second()
    {
        var (rt, input) = Bike();
        input.Tap(rt, Key.N);
        // The marker drops to the body's origin as the flip starts (the next riding step puts it back).
        Assert.Equal(0f, BikeWorld.Bike.CoM!.LocalPosition.Y);
        float clock = 0;
        Assert.Equal((true, true), At(rt, ref clock, 0.08f));
        Assert.Equal((false, false), At(rt, ref clock, 0.12f));
    }

    [Fact]
    public void Turn_holds_the_flags_until_one_point_two_seconds()
    {
        var (rt, input) = Bike();
        input.Tap(rt, Key.M);
        float clock = 0;
        Assert.Equal((true, true), At(rt, ref clock, 1.16f));
        Assert.Equal((false, false), At(rt, ref clock, 1.24f));
    }

    [Fact]
    public void Hold_alone_keeps_the_crash_test_off_for_half_a_second()
    {
        var (rt, input) = Bike();
        input.Tap(rt, Key.H);
        float clock = 0;
        Assert.Equal((true, false), At(rt, ref clock, 0.46f));
        Assert.Equal((false, false), At(rt, ref clock, 0.54f));
    }

    [Fact]
    public void Hold_then_back_flip_the_flip_clears_the_hold_early()
    {
        var (rt, input) = Bike();
        input.Tap(rt, Key.H);
        float clock = 0;
        At(rt, ref clock, 0.04f);
        input.Tap(rt, Key.N);
        clock += Step;
        Assert.Equal((true, true), At(rt, ref clock, 0.12f));
        // The flip's end at 0.16 clears the flag for both sequences, although the hold runs until 0.5.
        Assert.Equal((false, false), At(rt, ref clock, 0.2f));
        Assert.Equal((false, false), At(rt, ref clock, 0.56f));
    }

    [Fact]
    public void Hold_does_not_clear_the_flag_while_a_turn_is_still_running()
    {
        var (rt, input) = Bike();
        input.Tap(rt, Key.H);
        float clock = 0;
        At(rt, ref clock, 0.3f);
        input.Tap(rt, Key.M);
        clock += Step;
        Assert.Equal((true, true), At(rt, ref clock, 0.56f)); // the hold ended at 0.5 and left the flag on
        Assert.Equal((true, true), At(rt, ref clock, 1.46f));
        Assert.Equal((false, false), At(rt, ref clock, 1.58f));
    }

    [Fact]
    public void Bunny_hop_lifts_both_wheels_off_the_ground()
    {
        var (rt, input) = Bike();
        var b = BikeWorld.Bike;
        Assert.True(b.coll_frontWheel!.IsGrounded && b.coll_rearWheel!.IsGrounded);
        float y0 = b.Transform.Position.Y;
        input.Tap(rt, Key.Space);
        bool bothOff = false;
        float top = y0;
        for (int i = 0; i < 60; i++)
        {
            rt.Frame(Step);
            bothOff |= !b.coll_frontWheel.IsGrounded && !b.coll_rearWheel!.IsGrounded;
            top = MathF.Max(top, b.Transform.Position.Y);
        }
        Assert.True(bothOff);
        Assert.InRange(top - y0, 0.05f, 1f);
        Assert.False(b.crashed);
        Assert.True(b.coll_frontWheel.IsGrounded && b.coll_rearWheel!.IsGrounded, "lands again");
    }

    [Theory]
    [InlineData(Key.Space, pedalControls.HopLift)]
    [InlineData(Key.B, pedalControls.ShiftHopLift)]
    [InlineData(Key.N, pedalControls.TrickLift)]
    [InlineData(Key.M, pedalControls.TrickLift)]
    public void Each_hop_changes_the_upward_speed_by_its_lift_over_one_step(Key key, float lift)
    {
        var (rt, input) = Bike();
        var body = BikeWorld.Bike.characterBody!;
        input.Keys.Add(key);
        rt.Frame(Step); // the sequence starts in the frame update and applies its force at the next step
        input.Keys.Clear();
        float vy0 = body.Velocity.Y;
        rt.Frame(Step);
        float expected = lift;
        // Gravity, the springs letting go and the drag take a little off.
        Assert.InRange(body.Velocity.Y - vy0, expected * 0.8f, expected * 1.1f);
    }
}
