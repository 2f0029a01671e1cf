/*
 * Checks the bicycle's set-up and its physics step by driving the real prefab one step at a time.
 * Ride builds the world, optionally silences the other writers of the control hub, and runs a
 * first frame so that set-up is finished before a test changes anything. A test then writes hub
 * values or moves the body, runs a frame and reads back torques, drag, position and the
 * centre-of-mass marker. Values must be written before the frame that is to use them, because the
 * step reads the hub afresh. Many tests make the body kinematic so that only the bicycle's own
 * code moves it.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Scenes;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Tests.Bike;

/// <summary>
/// The bicycle's set-up and physics step on the real prefab. Frames are one physics step long (0.02 s), so each
/// frame runs exactly one step. Where a test sets the hub by hand, the bridge and the pedals are switched off so
/// nothing else writes it.
/// </summary>
public class BicycleStepTests
{
    const float Step = 0.02f;

    /// <summary>
    /// The switches are thrown before the first frame, so the hub is never touched by the bridge,
    /// the pedals or the bicycle's own throttle. With kinematic set, gravity and collisions leave
    /// the pose alone and exact positions can be compared.
    /// </summary>
    static Runtime Ride(bool handHub = true, bool kinematic = false)
    {
        var rt = BikeWorld.Start(BikeWorld.Ride);
        if (handHub)
        {
            GameObject.Find("gameScenario")!.GetComponent<keyboardControls>()!.Enabled = false;
            BikeWorld.Pedals.Enabled = false;
            BikeWorld.Bike.isplayer = false;
        }
        if (kinematic) BikeWorld.Bike.GetComponent<Rigidbody>()!.IsKinematic = true;
        rt.Frame(Step);
        return rt;
    }

    [Fact]
    public void Set_up_scales_the_powers_and_reads_the_springs_and_wheelbase()
    {
        Ride(handHub: false);
        var b = BikeWorld.Bike;
        Assert.Same(b, bicycle_code.ins);
        // The prefab's values are multiplied once during set-up. The later tests therefore use the
        // scaled fields of the bicycle and not the prefab constants.
        Assert.Equal(BicyclePrefab.LegsPower * 20f, b.LegsPower, 4);
        Assert.Equal(BicyclePrefab.FrontBrakePower * 30f, b.frontBrakePower, 4);
        Assert.Equal(BicyclePrefab.PlayerSpeed * 10f, b.moveSpeedTemp, 4);
        Assert.Equal((int)BicyclePrefab.SpringRate, b.normalFrontSuspSpring);
        Assert.Equal((int)BicyclePrefab.SpringRate, b.normalRearSuspSpring);
        // The wheelbase is the distance between the two wheel colliders along z, front minus rear,
        // so it is positive.
        Assert.Equal(b.coll_frontWheel!.Transform.LocalPosition.Z - b.coll_rearWheel!.Transform.LocalPosition.Z, b.baseDistance, 5);
        Assert.Same(BikeWorld.Hub, b.outsideControls);
        Assert.Same(BikeWorld.Pedals, b.linkToStunt);
        Assert.False(b.rearPend);
        // The rear collider was lowered to 95 % of its height, and the front one left alone.
        Assert.True(b.coll_rearWheel.Transform.LocalPosition.Y < b.coll_frontWheel.Transform.LocalPosition.Y * 0.951f);
    }

    [Fact]
    public void Hub_writers_the_bicycle_opens_the_throttle_and_the_pedals_overwrite_it_each_step()
    {
        var rt = Ride(handHub: false);
        var hub = BikeWorld.Hub;
        // The bridge wrote 0 in the frame update; the next step's writers put their constants back.
        Assert.Equal(0f, hub.Vertical);
        // Turning the bridge and the pedals off leaves the bicycle as the only writer, and the hub
        // then holds its 0.7.
        GameObject.Find("gameScenario")!.GetComponent<keyboardControls>()!.Enabled = false;
        BikeWorld.Pedals.Enabled = false;
        rt.Frame(Step);
        Assert.Equal(0.7f, hub.Vertical);
        BikeWorld.Pedals.Enabled = true;
        // Now the roles are swapped: with isplayer off the bicycle no longer writes, and the 0.5
        // left in the hub is the pedals' own value.
        BikeWorld.Bike.isplayer = false;
        rt.Frame(Step);
        Assert.Equal(0.5f, BikeWorld.Hub.Vertical);
    }

    [Fact]
    public void Steering_writes_the_sideways_mass_shift_from_the_smoothed_value()
    {
        var rt = Ride();
        var hub = BikeWorld.Hub;
        hub.Horizontal = 0.3f;
        rt.Frame(Step);
        var b = BikeWorld.Bike;
        // Comes to 0.3 + 0.028 = 0.328 after one step. Times 6 that is 1.968, still inside the
        // limits of -3 and 3, which are reached at a smoothed value of 0.5.
        float pressed = 0.3f + 0.7f * 2f * Step;
        Assert.Equal(pressed, b.Pressed, 5);
        Assert.Equal(Math.Clamp(pressed * 6f, -3f, 3f), hub.HorizontalMassShift, 4);
        // The raw steering value is kept beside the smoothed one, so it stays at exactly 0.3.
        Assert.Equal(0.3f, b.Tilt_value);
    }

    [Fact]
    public void Accelerator_ramp_grows_exponentially_to_its_cap_and_drops_on_release()
    {
        var rt = Ride(handHub: false);
        var b = BikeWorld.Bike;
        var pedals = BikeWorld.Pedals;
        b.OnPress();
        float before = b.playerSpeed;
        rt.Frame(Step);
        // Each step multiplies the speed by 1.02. The pedal rate grows far more slowly, from 1 to
        // 1.00004 in the same step.
        Assert.Equal(before * (1 + Step), b.playerSpeed, 4);
        Assert.Equal(1f + Step * 0.002f, pedals.pedals, 6);

        // 300 steps at 2 % each would multiply the speed about 380 times, which leaves ample time
        // to reach the cap.
        rt.Seconds(6f, Step);
        float cap = b.moveSpeedTemp * 5f;
        // The last growing step may carry the speed past the cap, by no more than that step's own
        // 2 %.
        Assert.InRange(b.playerSpeed, cap, cap * (1 + Step));
        float atCap = b.playerSpeed, pedalsAtCap = pedals.pedals;
        rt.Frames(10, Step);
        // Once capped, both values must stand still exactly, with no creep and no trimming back to
        // the cap.
        Assert.Equal(atCap, b.playerSpeed);
        Assert.Equal(pedalsAtCap, pedals.pedals);

        b.OnRelease();
        rt.Frame(Step);
        // Releasing drops the speed at once to 180 × 0.02 = 3.6 and does not let it run down; the
        // pedal rate goes straight back to 1.
        Assert.Equal(Step * 180f, b.playerSpeed, 4);
        Assert.Equal(1f, pedals.pedals);
    }

    [Fact]
    public void Drive_torque_is_legs_power_times_throttle_times_player_speed()
    {
        var rt = Ride(handHub: false);
        var b = BikeWorld.Bike;
        // Without the pedals the bicycle's own 0.7 is the throttle the drive uses; otherwise 0.5
        // would have replaced it. The expected torque is then LegsPower × 0.7 × 3.6, or 2.52 times
        // the power.
        BikeWorld.Pedals.Enabled = false;
        rt.Frame(Step);
        // Accelerator released: the ramp held the player speed at 3.6 (180 × 0.02) after the last frame.
        Assert.Equal(b.LegsPower * 0.7f * (Step * 180f), b.coll_rearWheel!.MotorTorque, 3);
    }

    // Hub values for one step → the marker's z after it, and whether the torques were cut.
    [Theory]
    [InlineData(0f, 0.5f, false, false, 0.04f + 2f, true)]    // coasting, shift held: z = shift + 2
    [InlineData(0f, 0f, false, false, 0f, true)]              // coasting, then the release puts z back to 0
    [InlineData(0f, 0.5f, true, false, 0.04f, false)]         // brake held: no coasting
    [InlineData(-0.5f, 0.5f, false, false, 0.04f, false)]     // braking request on the ground: no coasting
    [InlineData(-0.5f, 0.5f, false, true, 0.04f + 2f, true)]  // … but with the front wheel in the air it coasts
    [InlineData(0.5f, 0f, false, false, 0f, false)]           // riding, no shift: released
    [InlineData(0.95f, 0f, false, false, 0.08f, false)]       // above 0.9 the release does not apply
    public void Coasting_and_release(float vertical, float massShift, bool brake, bool airborne, float z, bool torquesCut)
    {
        // The airborne case starts 50 units up in a scene without ground, so the front wheel has
        // nothing to touch. Ride cannot be used here because it builds its own scene.
        var rt = BikeWorld.Start(s =>
        {
            if (!airborne) BikeWorld.Ground();
            BicyclePrefab.Build(new Vector3(0, airborne ? 50f : 0.05f, 0));
        });
        GameObject.Find("gameScenario")!.GetComponent<keyboardControls>()!.Enabled = false;
        BikeWorld.Pedals.Enabled = false;
        var b = BikeWorld.Bike;
        b.isplayer = false;
        rt.Frame(Step);

        var hub = BikeWorld.Hub;
        hub.Vertical = vertical;
        hub.VerticalMassShift = massShift;
        hub.rearBrakeOn = brake;
        // These starting values are deliberately not zero. The 0.08 comes through as the marker's
        // z in the last row, where the release does not apply, and the two torques make a cut
        // visible as a change to 0.
        b.tmpMassShift = 0.08f;
        b.coll_rearWheel!.MotorTorque = 123f;
        b.coll_frontWheel!.BrakeTorque = 45f;
        rt.Frame(Step);

        // Confirms that the scene really put the wheel where the row says, before the results that
        // depend on it are read.
        Assert.Equal(airborne, b.isFrontWheelInAir);
        Assert.Equal(z, b.CoM!.LocalPosition.Z, 4);
        // The marker is only a transform; the body must be given the same centre of mass for a
        // shift to have any effect.
        Assert.Equal(b.CoM.LocalPosition.Z, b.characterBody!.CenterOfMass.Z, 4);
        // Both torques must be zero to count as cut. Coasting clears drive and front brake
        // together.
        Assert.Equal(torquesCut, b.coll_rearWheel.MotorTorque == 0 && b.coll_frontWheel.BrakeTorque == 0);
    }

    [Fact]
    public void Sideways_shift_moves_the_marker_and_its_release_leaves_the_body_behind()
    {
        var rt = Ride();
        var hub = BikeWorld.Hub;
        var b = BikeWorld.Bike;
        hub.Vertical = 0.5f;
        // The steering step writes the shift from the smoothed steering: steer to get a shift.
        hub.Horizontal = 0.5f;
        rt.Frame(Step);
        float shift = hub.HorizontalMassShift;
        Assert.NotEqual(0f, shift);
        // The shift is divided by 60 to place the marker. As the steering step keeps the shift
        // within 3 either way, the marker moves at most 0.05 from the middle.
        Assert.Equal(shift / 60f, b.CoM!.LocalPosition.X, 5);
        Assert.Equal(shift / 60f, b.characterBody!.CenterOfMass.X, 5);
    }

    [Fact]
    public void Restart_rights_the_bicycle_lifts_it_and_clears_the_crash()
    {
        var rt = Ride(kinematic: true);
        var b = BikeWorld.Bike;
        var t = b.Transform;
        // Everything a restart must undo is set wrong here: height, roll, the crash flag and the
        // centre of mass. The z of 40 is there to show that a plain restart keeps the place along
        // the road.
        t.Position = new Vector3(2f, 0.3f, 40f);
        t.Rotation = Rotations.Euler(0, 0, 80);
        b.crashed = true;
        b.CoM!.LocalPosition = new Vector3(0.3f, 2f, 0.5f);
        BikeWorld.Hub.restartBike = true;
        rt.Frame(Step);

        Assert.False(b.crashed);
        // One step lifts the bicycle by 0.1, from 0.3 to 0.4.
        Assert.Equal(0.4f, t.Position.Y, 4);
        Assert.Equal(40f, t.Position.Z, 4);
        var angles = t.EulerAngles;
        // DeltaAngle is used because a roll just below zero reads as nearly 360 degrees, which is
        // still upright.
        Assert.True(Maths.Approximately(0, Maths.DeltaAngle(0, angles.Z)), $"roll {angles.Z}");
        Assert.Equal(Vector3.Zero, b.characterBody!.Velocity);
        Assert.Equal(Vector3.Zero, b.characterBody.AngularVelocity);
        Assert.Equal(b.normalCoM, b.CoM.LocalPosition.Y, 5);
        Assert.Equal(0f, b.coll_rearWheel!.MotorTorque);

        // Held: it lifts again at every step.
        rt.Frames(2, Step);
        // The restart flag is not cleared by the bicycle, so two more steps add 0.1 each: 0.4,
        // 0.5, 0.6.
        Assert.Equal(0.6f, t.Position.Y, 4);
    }

    [Fact]
    public void Full_restart_puts_the_bicycle_at_the_start_point_after_the_lift()
    {
        var rt = Ride(kinematic: true);
        var b = BikeWorld.Bike;
        b.Transform.Position = new Vector3(3f, 0.2f, 300f);
        var hub = BikeWorld.Hub;
        hub.restartBike = true;
        hub.fullRestartBike = true;
        rt.Frames(3, Step);
        // The lift alone would have given 0.2 + 3 × 0.1 = 0.5. The fixed position after three
        // steps shows that the move to the start point has the last word in each step, so the
        // lifts do not add up.
        Assert.Equal(new Vector3(0, 1.1f, -11f), b.Transform.Position);
        Assert.False(b.crashed);
    }

    // Roll, pitch and the stunt flag against windows 55 … 305 (roll) and 60 … 300 (pitch).
    [Theory]
    [InlineData(55f, 0f, false, true)]      // bounds count
    [InlineData(305f, 0f, false, true)]
    [InlineData(54.99f, 0f, false, false)]
    [InlineData(305.01f, 0f, false, false)]
    [InlineData(180f, 0f, false, true)]
    [InlineData(10f, 60f, false, true)]
    [InlineData(10f, 300f, false, true)]
    [InlineData(10f, 59.9f, false, false)]
    [InlineData(90f, 0f, true, false)]      // a stunt holds the test off
    [InlineData(10f, 90f, true, false)]
    public void Crash_windows_are_inclusive_and_stunts_are_exempt(float roll, float pitch, bool stunt, bool crash)
    {
        // An empty scene and a bare component are enough, since the test sets the four limits
        // itself and passes in the angles and the stunt flag.
        BikeWorld.Start(_ => { });
        var b = new GameObject("b").AddComponent<bicycle_code>();
        (b.crashAngle01, b.crashAngle02, b.crashAngle03, b.crashAngle04) = (55f, 305f, 60f, 300f);
        // Either window is enough for a crash: roll 10 with pitch 60 counts. Angles run from 0 to
        // 360, so upright lies outside the windows at both ends, and 305 is a lean of 55 to the
        // other side.
        Assert.Equal(crash, b.IsCrashAngle(roll, pitch, stunt));
    }

    [Fact]
    public void Leaning_far_over_crashes_and_cuts_the_drive_but_not_during_a_stunt()
    {
        var rt = Ride(handHub: false, kinematic: true);
        var b = BikeWorld.Bike;
        var pedals = BikeWorld.Pedals;
        // The same 70 degree lean is tried twice, first with the stunt flag and then without, so
        // the flag is the only difference between the two results.
        pedals.stuntIsOn = true;
        b.Transform.Rotation = Rotations.Euler(0, 0, 70);
        rt.Frame(Step);
        Assert.False(b.crashed);

        pedals.stuntIsOn = false;
        // The lean is set again because the frame in between rewrites the bicycle's rotation.
        b.Transform.Rotation = Rotations.Euler(0, 0, 70);
        rt.Frame(Step);
        Assert.True(b.crashed);
        Assert.Equal(0.1f, b.characterBody!.Drag);
        Assert.Equal(0.01f, b.characterBody.AngularDrag);
        // A crash swaps the riding height of the centre of mass for the crashed one and brings the
        // marker back to z = 0.
        Assert.Equal(b.CoMWhenCrahsed, b.CoM!.LocalPosition.Y);
        Assert.Equal(0f, b.CoM.LocalPosition.Z);
        Assert.Equal(0f, b.coll_rearWheel!.MotorTorque);

        // Crashed: the drag is no longer recomputed and the drive stays off.
        rt.Frames(3, Step);
        Assert.Equal(0.1f, b.characterBody.Drag);
        Assert.Equal(0f, b.coll_rearWheel.MotorTorque);
    }

    [Fact]
    public void Drag_grows_with_speed_while_riding()
    {
        var rt = Ride();
        var b = BikeWorld.Bike;
        var body = b.characterBody!;
        body.Velocity = new Vector3(0, 0, 21f);
        // An open throttle keeps the step in its riding branch; at 0 the bicycle would be
        // coasting.
        BikeWorld.Hub.Vertical = 0.5f;
        rt.Frame(Step);
        // Drag is set from the speed before the world step changed it.
        Assert.Equal(21f / 210f * b.airRes, body.Drag, 2);
        // 21 / 18 + 18 is about 19.17, so a spinning bicycle is damped by at least 18 even when
        // standing still. The comparison is to one decimal only.
        Assert.Equal(21f / 18f + 18f, body.AngularDrag, 1);
        Assert.Equal(7.6f, b.bikeSpeed, 4); // 75.6 km/h → 76 × 0.1
    }

    [Fact]
    public void Pitch_and_heading_are_pinned_and_the_roll_kept()
    {
        var rt = Ride(kinematic: true);
        var b = BikeWorld.Bike;
        b.Transform.Rotation = Rotations.Euler(20, 35, 12);
        rt.Frame(Step);
        var e = b.Transform.LocalEulerAngles;
        // Pitch and heading are set to 0.1 and not to 0. Any code that reads them after a step
        // finds 0.1 whatever they were before.
        Assert.Equal(0.1f, e.X, 3);
        Assert.Equal(0.1f, e.Y, 3);
        Assert.Equal(12f, e.Z, 2);
    }
    [Fact]
    public void A_light_touch_keeps_the_gain_and_still_slides_a_little()
    {
        Ride(kinematic: true);
        var b = BikeWorld.Bike;
        b.sensitivity = 5f;
        var start = b.Transform.Position;
        // Steer is called directly, without a frame, so the position below shows the effect of one
        // call alone. The target is only 5 × 0.05 × 0.02 = 0.005 to the right.
        b.Steer(0.05f);
        Assert.Equal(5f, b.sensitivity);
        // Target 5 × 0.05 × 0.02 to the right, reached by moveDuration × dt of the way.
        float expected = start.X + 5f * 0.05f * Step * Math.Min(1f, b.moveDuration * Step);
        Assert.Equal(expected, b.Transform.Position.X, 5);
        // The sideways shift is 6 times the touch: 6 × 0.05 = 0.3.
        Assert.Equal(0.3f, BikeWorld.Hub.HorizontalMassShift, 5);
    }

    [Fact]
    public void At_the_edge_the_shift_is_zero_even_when_steering_away()
    {
        Ride(kinematic: true);
        var b = BikeWorld.Bike;
        var p = b.Transform.Position;
        b.Transform.Position = p with { X = 4.7f };
        // Away from the edge, a touch of -0.5 would give a shift of -3. Past the edge it is forced
        // to 0 whichever way the rider steers.
        b.Steer(-0.5f);
        Assert.Equal(0f, BikeWorld.Hub.HorizontalMassShift);
        // The one call also brings the bicycle back from 4.7 to between 4.2 and 4.4, further than
        // the slide alone would.
        Assert.InRange(b.Transform.Position.X, 4.2f, 4.4f);
        Assert.Equal(4.84f, b.sensitivity, 4); // −0.5 is the shared bound: the earlier band wins
    }

    [Theory]
    [InlineData(0.1f, 3.6f)]
    [InlineData(0.9f, 4.2f)]
    public void Slider_binding_sets_the_sensitivity(float value, float expected)
    {
        Ride(kinematic: true);
        var b = BikeWorld.Bike;
        var slider = new GameObject("Sensitivity", ui: true).AddComponent<Slider>();
        slider.Value = value;
        // The slider has to be bound and hold its value before slidee runs, since the sensitivity
        // is read from it at that moment.
        b.sliderValue = slider;
        b.slidee();
        Assert.Equal(expected, b.sensitivity);
    }
}
