/*
 * Checks how the wheel colliders' state reaches the drawn wheels and the fork, and how the
 * suspension springs, timed lerp and position reset behave. Most tests start from Bike, which
 * builds the prefab with or without a road and has already run one frame when it returns. The two
 * rolling tests use BikeWorld.StartRideTest instead, because they need the wheels turning. All of
 * them then read the bicycle through BikeWorld.Bike and either step on by Step or call its methods
 * directly.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Scenes;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Tests.Bike;

/// <summary>The wheel visuals, the fork and the suspension restoration, on the real prefab (one step per frame).</summary>
public class WheelsAndSuspensionTests
{
    const float Step = 0.02f;

    /// <summary>
    /// The road, if wanted, is made before the bicycle, so the first frame already finds it. That
    /// frame runs here, so callers see wheels that have been placed once.
    /// </summary>
    static Runtime Bike(bool ground, float height = 0.05f)
    {
        var rt = BikeWorld.Start(_ =>
        {
            if (ground) BikeWorld.Ground();
            BicyclePrefab.Build(new Vector3(0, height, 0));
        });
        rt.Frame(Step);
        return rt;
    }

    [Fact]
    public void On_the_ground_the_front_wheel_sits_on_the_ray_hit_one_radius_up()
    {
        var rt = Bike(ground: true);
        rt.Seconds(1f, Step);
        var b = BikeWorld.Bike;
        var collider = b.coll_frontWheel!;
        var visual = b.meshFrontWheel!.Transform;
        Assert.False(b.isFrontWheelInAir);
        // Casts the same kind of ray again, from the wheel centre down the collider's own axis,
        // with a reach of full travel plus one radius. Its hit gives the hub height expected below
        // without relying on the bicycle's stored hit.
        Assert.True(Physics.Raycast(b.wheelCCenter, -collider.Transform.Up, out var hit, collider.SuspensionDistance + collider.Radius));
        Assert.Equal(0f, b.hit.Point.Y, 3);
        // The hub stands one radius above the road (the fork step then nudges it along z only).
        Assert.Equal(hit.Point.Y + collider.Radius, visual.Position.Y, 2);
    }

    [Fact]
    public void Without_ground_the_front_wheel_hangs_a_full_travel_below_its_collider()
    {
        var rt = Bike(ground: false, height: 30f);
        var b = BikeWorld.Bike;
        var collider = b.coll_frontWheel!;
        rt.Frame(Step);
        Assert.True(b.isFrontWheelInAir);
        var local = b.meshFrontWheel!.Transform.LocalPosition;
        // With no ray hit there is no contact to place the wheel by, so it drops by the whole
        // SuspensionDistance in local space.
        Assert.Equal(-collider.SuspensionDistance, local.Y, 4);
    }

    [Fact]
    public void Fork_follows_the_front_wheel_and_the_wheels_are_painted_black()
    {
        var rt = Bike(ground: true);
        rt.Seconds(0.5f, Step);
        var b = BikeWorld.Bike;
        var wheelY = b.meshFrontWheel!.Transform.LocalPosition.Y;
        // Both values are local, so the fork's lower part must keep the same 0.15 offset whatever
        // height the wheel has settled at.
        Assert.Equal(wheelY - 0.15f, b.suspensionFront_down!.LocalPosition.Y, 4);
        Assert.Equal(Color.Black, b.meshFrontWheel.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(Color.Black, b.meshRearWheel!.GetComponent<MeshRenderer>()!.Material.Color);
    }

    [Fact]
    public void Rear_wheel_without_a_swing_arm_keeps_its_visual_where_set_up_put_it()
    {
        var rt = Bike(ground: true);
        var b = BikeWorld.Bike;
        // This reduces to SuspensionTravel × (SpringRest - 1.25). A rest of 0.5, for example,
        // would put the wheel 0.75 of the travel below its origin.
        float expected = -(BicyclePrefab.SuspensionTravel - BicyclePrefab.SpringRest * BicyclePrefab.SuspensionTravel)
                         + BicyclePrefab.SuspensionTravel * -0.25f;
        rt.Seconds(1f, Step);
        Assert.Equal(expected, b.meshRearWheel!.Transform.LocalPosition.Y, 5);
        // Calling the placing method directly for the rear collider must not move the visual
        // either.
        b.ApplyLocalPositionToVisuals(b.coll_rearWheel!);
        Assert.Equal(expected, b.meshRearWheel.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Front_visual_turns_half_a_revolution_per_wheel_revolution()
    {
        var input = new TestInput();
        var rt = BikeWorld.StartRideTest(input);
        rt.Seconds(6f, Step);
        var b = BikeWorld.Bike;
        var visual = b.meshFrontWheel!.Transform;
        for (int i = 0; i < 5; i++)
        {
            // Rpm is read before the frame because that frame turns the visual by it. At 100 rpm a
            // step of 0.02 s gives 100 / 60 × 180 × 0.02 = 6 degrees, where a full-rate wheel
            // would turn 12.
            float rpm = b.coll_frontWheel!.Rpm;
            var before = visual.LocalRotation;
            rt.Frame(Step);
            // The angle between two rotations is twice the arc cosine of their dot product. Abs is
            // needed because q and -q are the same rotation, and Clamp because rounding just above
            // 1 would give NaN.
            float turned = Rotations.Rad2Deg * 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, visual.LocalRotation)), 0f, 1f));
            // Within half a degree: the angles pass through their three-angle form each step, which is coarse
            // where the wheel stands at a quarter turn.
            float expected = MathF.Abs(rpm / 60f * 180f * Step);
            Assert.InRange(turned, expected - 0.5f, expected + 0.5f);
        }
    }

    [Fact]
    public void Rear_visual_turns_with_its_wheel_too()
    {
        var rt = BikeWorld.StartRideTest();
        rt.Seconds(6f, Step);
        var b = BikeWorld.Bike;
        var visual = b.meshRearWheel!.Transform;
        float rpm = b.coll_rearWheel!.Rpm;
        // Above 100 rpm the visual turns at least 6 degrees a step, enough for a comparison in
        // whole degrees to mean something.
        Assert.True(rpm > 100f);
        var before = visual.LocalRotation;
        rt.Frame(Step);
        float turned = Rotations.Rad2Deg * 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, visual.LocalRotation)), 0f, 1f));
        Assert.Equal(rpm / 60f * 180f * Step, turned, 0);
    }

    [Theory]
    [InlineData(1000, 1, 1500)]        // weakened, then the first 500 back
    [InlineData(1000, 2, 2000)]
    [InlineData(1000, 118, 60000)]     // reaches the normal rate exactly and stops there
    [InlineData(1000, 130, 60000)]
    [InlineData(1200, 200, 60200)]     // overshoots by less than 500
    [InlineData(70000, 3, 70000)]      // a "weakness" above normal is kept
    public void Front_suspension_is_weakened_once_then_restored_in_steps_of_500(int weakness, int calls, float expected)
    {
        // No frames run between the calls, so their number alone decides the result. From 1200,
        // 117 calls reach 59700, still under 60000; the 118th gives 60200 and the rest add
        // nothing.
        Bike(ground: true);
        var b = BikeWorld.Bike;
        Assert.True(b.forgeBlocked);
        for (int i = 0; i < calls; i++) b.FrontSuspensionRestoration(weakness);
        Assert.False(b.forgeBlocked);
        Assert.Equal(expected, b.coll_frontWheel!.Spring);
    }

    [Fact]
    public void Rear_suspension_restoration_brings_back_the_spring_only()
    {
        Bike(ground: true);
        var b = BikeWorld.Bike;
        var w = b.coll_rearWheel!;
        // Unusual damper and target values are set so that a restoration replacing the whole
        // spring struct would show.
        w.SuspensionSpring = new WheelSpring(100, 321, 0.7f);
        b.RearSuspensionRestoration();
        Assert.Equal(b.normalRearSuspSpring, w.Spring);
        Assert.Equal(321, w.Damper);
        Assert.Equal(0.7f, w.TargetPosition, 5);
    }

    [Fact]
    public void Lerp_follows_time_since_its_start_and_a_zero_span_lands_at_the_end()
    {
        Bike(ground: true);
        var b = BikeWorld.Bike;
        // Elapsed time is 0.02 - 0. Over a span of 0.04 that is half way, hence 5; over 0.01 it
        // would be 2 and is held at the end. The 123 passed as third argument has no effect, so
        // the start comes from this field.
        b.timeStartedLerping = 0f;
        var a = new Vector3(0, 0, 0);
        var e = new Vector3(10, 0, 0);
        // Outside a physics step the frame time is the last frame's, 0.02 here.
        Assert.Equal(new Vector3(5, 0, 0), b.lerp(a, e, 123f, 0.04f));
        Assert.Equal(e, b.lerp(a, e, 0f, 0.01f));
        Assert.Equal(e, b.lerp(a, e, 0f, 0f));
    }

    [Fact]
    public void Button_hooks_and_the_reset_pair()
    {
        var rt = Bike(ground: true);
        var b = BikeWorld.Bike;
        // Each hook raises its own flag and leaves the other alone, so both can be set at once.
        b.Right();
        b.left();
        Assert.True(b.isright && b.isleft);
        b.speed = 3f;
        b.resetCyclePosition();
        Assert.Equal(0f, b.speed);
        Assert.True(b.characterBody!.IsKinematic);
        // The body is held kinematic for a while after the reset: still held at 0.46 s, free again
        // by 0.52 s.
        rt.Seconds(0.46f, Step);
        Assert.True(b.characterBody.IsKinematic);
        rt.Seconds(0.06f, Step);
        Assert.False(b.characterBody.IsKinematic);
    }
}
