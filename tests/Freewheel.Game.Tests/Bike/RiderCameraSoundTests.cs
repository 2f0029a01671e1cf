/*
 * Plays short stretches of the ride scene and checks what the follow camera, rider, sound source
 * and skid trail do in response. Each test starts the scene through BikeWorld.StartRideTest, lets
 * it run with rt.Seconds or rt.Frames, and finds the component by object name. It then reads a
 * value before and after one change. Tests that steer or brake pass in their own TestInput and
 * edit its Axes or Keys between steps; an entry stays held until it is cleared.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Animation;
using Freewheel.Game.Cameras;

namespace Freewheel.Game.Tests.Bike;

/// <summary>The follow camera, the rider's lean and poses, the bicycle's sound and skid marks in the ride scene.</summary>
public class RiderCameraSoundTests
{
    [Fact]
    public void Follow_camera_stays_behind_and_above_its_target_looking_at_it()
    {
        var rt = BikeWorld.StartRideTest();
        rt.Seconds(8f);
        var cam = GameObject.Find("Main Camera")!.GetComponent<SmoothFollowCamera>()!;
        var target = cam.target!.Position;
        var p = cam.Transform.Position;
        // The gap is measured along world z because nothing steers here, so behind the bicycle
        // simply means a smaller z.
        Assert.InRange(target.Z - p.Z, cam.distance - 0.05f, cam.distance + 0.05f);
        Assert.InRange(p.Y - target.Y, cam.height - 0.3f, cam.height + 0.3f);
        var toTarget = Vector3.Normalize(target + new Vector3(0, cam.lookHeight, 0) - p);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toTarget) > 0.999f);
    }

    [Fact]
    public void Follow_camera_eases_its_height_instead_of_jumping()
    {
        var rt = BikeWorld.StartRideTest();
        rt.Seconds(2f);
        var cam = GameObject.Find("Main Camera")!.GetComponent<SmoothFollowCamera>()!;
        float before = cam.Transform.Position.Y;
        cam.target!.Position += new Vector3(0, 3f, 0);
        rt.Frames(1);
        float after = cam.Transform.Position.Y;
        // The target was lifted 3 m, so a camera that copied it would rise about 3 m in this
        // frame. The lower bound shows that it has started to move, the upper that it covers at
        // most a third of the way.
        Assert.InRange(after - before, 0.01f, 1f);
    }

    [Theory]
    [InlineData(1f, -1)]
    [InlineData(-1f, 1)]
    public void Rider_leans_into_the_steering(float axis, int rollSign)
    {
        var input = new TestInput();
        var rt = BikeWorld.StartRideTest(input);
        rt.Seconds(2f);
        var rider = GameObject.Find("cyclist")!.GetComponent<RiderAnimation>()!;
        input.Axes["Horizontal"] = axis;
        rt.Seconds(0.5f);
        // DeltaAngle turns the roll into a signed angle, so a reading of 350 counts as -10 and its
        // sign gives the side of the lean.
        float lean = Maths.DeltaAngle(0, rider.Transform.LocalEulerAngles.Z);
        Assert.Equal(rollSign, MathF.Sign(lean));
        Assert.InRange(MathF.Abs(lean), 5f, rider.leanPerSteer + 3 * rider.leanPerShift);
        // With the axis released the lean must ease back to within a degree of upright, so no
        // steering is left over.
        input.Axes.Clear();
        rt.Seconds(2f);
        Assert.InRange(Maths.DeltaAngle(0, rider.Transform.LocalEulerAngles.Z), -1f, 1f);
    }

    [Theory]
    [InlineData("bannyhope")]
    [InlineData("manual")]
    [InlineData("backflip360")]
    [InlineData("rightflip180")]
    public void Each_stunt_pose_moves_the_rider_and_ends_back_in_the_saddle(string stunt)
    {
        var rt = BikeWorld.StartRideTest();
        rt.Seconds(2f);
        var rider = GameObject.Find("cyclist")!.GetComponent<RiderAnimation>()!;
        var model = rider.model!;
        rider.PlayStunt(stunt);
        float biggestTurn = 0, biggestShift = 0;
        // The peaks are gathered frame by frame because the pose returns to rest by the end. A
        // stunt that lasts longer than these 90 frames would fail the checks below.
        for (int i = 0; i < 90; i++)
        {
            rt.Frames(1);
            biggestTurn = MathF.Max(biggestTurn, Maths.Angle(Quaternion.Identity, model.LocalRotation));
            biggestShift = MathF.Max(biggestShift, model.LocalPosition.Length());
        }
        // One of the two is enough, since a pose may mainly turn the model or mainly shift it.
        Assert.True(biggestTurn > 9f || biggestShift > 0.1f, $"turn {biggestTurn}°, shift {biggestShift}");
        Assert.Equal("", rider.currentPose);
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.True(Maths.Angle(Quaternion.Identity, model.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Feet_stay_on_the_pedals()
    {
        var rt = BikeWorld.StartRideTest();
        rt.Seconds(3f);
        var rider = GameObject.Find("cyclist")!.GetComponent<RiderAnimation>()!;
        var pedals = BikeWorld.Pedals;
        // The path must match the names in the model's hierarchy; renaming a bone makes this
        // lookup fail.
        var foot = rider.model!.Find("hips/thigh_right/shin_right/foot_right")!;
        Assert.True(Vector3.Distance(foot.Position, pedals.pedalRight!.Transform.Position) < 0.12f);
    }

    [Fact]
    public void Sound_rises_with_speed_and_falls_silent_after_a_crash()
    {
        var rt = BikeWorld.StartRideTest();
        rt.Frames(10);
        var sound = BikeWorld.Bike.GetComponent<BicycleSound>()!;
        // Taken after only ten frames, while the bicycle is still slow, as the base for the
        // comparison after eight seconds of riding.
        float slow = sound.source!.Volume;
        rt.Seconds(8f);
        Assert.True(sound.source.IsPlaying);
        Assert.True(sound.source.Volume > slow + 0.2f, $"{slow} → {sound.source.Volume}");
        Assert.True(sound.source.Pitch > 1f);
        // The figure it reads is the measured one, not the 10 the pedals put back each frame.
        Assert.Equal(bicycle_code.SpeedFigure(BikeWorld.Bike.characterBody!.Velocity.Length()), sound.measuredSpeed, 1);

        // Rolling the bicycle to 80 degrees stands in for a fall. Three frames later the volume
        // must be exactly zero, not just lower.
        BikeWorld.Bike.Transform.Rotation = Rotations.Euler(0, 0, 80);
        rt.Frames(3);
        Assert.Equal(0f, sound.source.Volume);
    }

    [Fact]
    public void Skid_marks_show_only_while_the_rear_brake_is_held_at_speed()
    {
        var input = new TestInput();
        var rt = BikeWorld.StartRideTest(input);
        var trail = GameObject.Find("skid_marks")!.GetComponent<TrailRenderer>()!;
        // The brake is first held at a standstill, then released for the ride, so the later mark
        // can only come from braking at speed.
        input.Keys.Add(Key.X);
        rt.Frames(3);
        Assert.False(trail.Emitting); // standing still
        input.Keys.Clear();
        rt.Seconds(6f);
        Assert.False(trail.Emitting);
        input.Keys.Add(Key.X);
        rt.Frames(3);
        Assert.True(trail.Emitting);
        input.Keys.Clear();
        rt.Frames(1);
        Assert.False(trail.Emitting);
    }
}
