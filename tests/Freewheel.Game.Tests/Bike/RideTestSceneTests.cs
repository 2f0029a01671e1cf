/*
 * Rides the game's own scene from start to finish of a manoeuvre and checks the outcome: staying
 * upright, lane limits, steering buttons, stunts, crash and restart, and memory use. Each test
 * starts a fresh runtime through BikeWorld.StartRideTest, usually lets the bicycle ride for some
 * seconds, then acts through TestInput, a button handler or the transform. Objects are looked up
 * by name, so the lookups work only after the scene has started.
 */
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Animation;
using Freewheel.Game.Controls;

namespace Freewheel.Game.Tests.Bike;

/// <summary>The "Ride Test" scene run headless at 60 frames a second, as the game starts it.</summary>
public class RideTestSceneTests
{
    /// <summary>
    /// DeltaAngle makes the Euler angle signed, so a lean reported as 350 degrees becomes -10 and
    /// the limits can be tested on its absolute value.
    /// </summary>
    static float Roll(bicycle_code b) => Maths.DeltaAngle(0, b.Transform.EulerAngles.Z);

    [Fact]
    public void Thirty_seconds_without_input_stays_up_and_rides_past_150()
    {
        var rt = BikeWorld.StartRideTest();
        var b = BikeWorld.Bike;
        float worstRoll = 0;
        for (int i = 0; i < 30 * 60; i++)
        {
            rt.Frame(BikeWorld.Dt);
            // The peak is kept over all 1800 frames, so a brief wobble counts even if the bicycle
            // is upright again at the end.
            worstRoll = MathF.Max(worstRoll, MathF.Abs(Roll(b)));
        }
        Assert.False(b.crashed);
        Assert.True(b.Transform.Position.Z > 150f, $"z = {b.Transform.Position.Z}");
        Assert.True(worstRoll <= 10f, $"roll reached {worstRoll}°");
        // No input is given, so the scene itself must have pressed the accelerator.
        Assert.True(b.is_speed);
        Assert.Empty(rt.Exceptions);
        // A brisk cruise: the speed levels off well above walking pace and below a racing sprint.
        Assert.InRange(b.characterBody!.Velocity.Z * 3.6f, 25f, 55f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_held_for_five_seconds_reaches_the_lane_edge_and_never_passes_it(float axis)
    {
        var input = new TestInput();
        var rt = BikeWorld.StartRideTest(input);
        rt.Seconds(3f);
        var b = BikeWorld.Bike;
        input.Axes["Horizontal"] = axis;
        float furthest = 0;
        for (int i = 0; i < 5 * 60; i++)
        {
            rt.Frame(BikeWorld.Dt);
            // Multiplying by the axis mirrors the left-hand case, so x = -4 with axis -1 counts as
            // 4 and one upper bound serves both sides.
            float x = b.Transform.Position.X * axis;
            furthest = MathF.Max(furthest, x);
            Assert.True(x <= bicycle_code.LaneEdge, $"x = {b.Transform.Position.X} at frame {i}");
        }
        // The check in the loop would also pass if the bicycle hardly steered. These two prove
        // that it got to the edge and was still there after five seconds.
        Assert.Equal(bicycle_code.LaneEdge, furthest, 3);
        Assert.Equal(bicycle_code.LaneEdge * axis, b.Transform.Position.X, 2);
        Assert.False(b.crashed);
        Assert.True(MathF.Abs(Roll(b)) <= 10f);
    }

    [Fact]
    public void On_screen_buttons_steer_through_the_same_axis()
    {
        var rt = BikeWorld.StartRideTest();
        rt.Seconds(1f);
        var right = GameObject.Find("Right")!.GetComponent<AxisTouchButton>()!;
        right.OnPointerDown(new PointerEventData());
        rt.Seconds(2f);
        Assert.True(BikeWorld.Bike.Transform.Position.X > 3f);
        right.OnPointerUp(new PointerEventData());
        // Let go of, the steering eases back to zero within the release time.
        rt.Frames(1);
        // One frame after release the value must lie strictly between 0 and 1, which rules out
        // both a stuck button and an instant drop.
        Assert.InRange(BikeWorld.Hub.Horizontal, 0.01f, 0.99f);
        rt.Frames((int)MathF.Ceiling(CrossInput.DefaultButtonRelease * 60f));
        Assert.Equal(0f, BikeWorld.Hub.Horizontal);
    }

    [Theory]
    [InlineData(Key.Space, RiderAnimation.BunnyHop)]
    [InlineData(Key.N, RiderAnimation.Backflip)]
    [InlineData(Key.M, RiderAnimation.TurnFlip)]
    [InlineData(Key.B, RiderAnimation.BunnyHop)]
    [InlineData(Key.Digit2, RiderAnimation.Manual)]
    public void Each_stunt_key_fires_its_rider_trigger_while_riding(Key key, string trigger)
    {
        var input = new TestInput();
        var rt = BikeWorld.StartRideTest(input);
        rt.Seconds(6f);
        var animator = GameObject.Find("cyclist")!.GetComponent<Animator>()!;
        input.Tap(rt, key);
        // Exactly one: a key held for one frame must not fire the trigger twice.
        Assert.Equal(1, animator.GetTriggerCount(trigger));
        Assert.Equal(trigger, animator.CurrentState);
        // Six more seconds cover the rest of the stunt and the landing, so a late crash is caught
        // too.
        rt.Seconds(6f);
        Assert.False(BikeWorld.Bike.crashed);
    }

    [Fact]
    public void The_hold_key_has_no_animation_but_holds_the_crash_test_off()
    {
        var input = new TestInput();
        var rt = BikeWorld.StartRideTest(input);
        rt.Seconds(4f);
        input.Tap(rt, Key.H);
        // Read straight after the tap, because the hold clears this flag again after about half a
        // second.
        Assert.True(BikeWorld.Pedals.stuntIsOn);
        Assert.Empty(GameObject.Find("cyclist")!.GetComponent<Animator>()!.TriggerLog);
    }

    [Fact]
    public void Space_while_riding_lifts_both_wheels_off_the_ground()
    {
        var input = new TestInput();
        var rt = BikeWorld.StartRideTest(input);
        rt.Seconds(6f);
        var b = BikeWorld.Bike;
        input.Tap(rt, Key.Space);
        int airborneFrames = 0;
        for (int i = 0; i < 60; i++)
        {
            rt.Frame(BikeWorld.Dt);
            // Both wheels must be off in the same frame. The frames are totalled over one second
            // and need not be consecutive; the three required make 0.05 s.
            if (!b.coll_frontWheel!.IsGrounded && !b.coll_rearWheel!.IsGrounded) airborneFrames++;
        }
        Assert.True(airborneFrames >= 3, $"both wheels off for {airborneFrames} frames");
        Assert.False(b.crashed);
    }

    [Fact]
    public void Knocked_far_over_it_crashes_throws_the_rider_and_a_restart_puts_both_back()
    {
        var input = new TestInput();
        var rt = BikeWorld.StartRideTest(input);
        rt.Seconds(5f);
        var b = BikeWorld.Bike;
        var rider = GameObject.Find("cyclist")!.GetComponent<RiderAnimation>()!;
        // Knocked over: a lean this far is past the crash window and no stunt is running.
        b.Transform.Rotation = Rotations.Euler(0, 0, 70f);
        rt.Seconds(2f);
        Assert.True(b.crashed);
        Assert.True(rider.isThrown);
        // A thrown rider leaves the bicycle's hierarchy and gets a body of its own. The restart
        // has to undo both, which the checks after the R key confirm.
        Assert.Null(rider.Transform.Parent);
        Assert.NotNull(rider.GetComponent<Rigidbody>());

        input.Keys.Add(Key.R);
        rt.Frames(2);
        input.Keys.Clear();
        Assert.False(b.crashed);
        Assert.False(rider.isThrown);
        Assert.Same(b.Transform, rider.Transform.Parent);
        Assert.Null(rider.GetComponent<Rigidbody>());
        // Riding on shows that the restart left the bicycle stable and not about to crash again.
        rt.Seconds(3f);
        Assert.False(b.crashed);
    }

    [Fact]
    public void Bicycle_and_pedal_steps_allocate_nothing_in_steady_riding()
    {
        var rt = BikeWorld.StartRideTest();
        rt.Seconds(8f);
        long Measure()
        {
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            rt.Frames(300);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first run's result is thrown away so that one-off allocations do not count. The same
        // is done after the components are switched off, since that changes what a frame executes.
        Measure();
        long with = Measure();
        BikeWorld.Bike.Enabled = false;
        BikeWorld.Pedals.Enabled = false;
        Measure();
        long without = Measure();
        // Comparing two totals cancels whatever the rest of the frame allocates: 2400 bytes in
        // both runs passes, while 2424 against 2400 fails.
        Assert.True(with - without <= 0, $"bicycle and pedals added {with - without} bytes over 300 frames (frame total {with})");
    }
}
