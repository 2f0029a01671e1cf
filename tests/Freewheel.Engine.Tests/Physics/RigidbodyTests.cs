/*
 * Checks how bodies move: forces, gravity, drag, spin limits, frozen axes, kinematic mode, and
 * mass properties. A test sets up its body while the scene is built, fetches it by name, then
 * applies forces and steps the runtime. Forces are gathered and take effect in the next step, so a
 * test that reads a velocity too early sees the old one. Most scenes turn gravity off and have no
 * ground, which leaves a single effect to measure. VectorNear, defined at the end, supplies the
 * tolerance for vector comparisons here and in the other physics tests.
 */
using System.Numerics;
using Freewheel.Engine;
using static Freewheel.Engine.Tests.Physics.PhysicsTestKit;

namespace Freewheel.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_dropped_box_comes_to_rest_on_the_ground()
    {
        var rt = Run(_ =>
        {
            Ground();
            Box("Box", new Vector3(0, 5, 0), Vector3.One);
        });
        // The 4.5 m fall takes just under 1 s of these 5 s; the rest lets the box settle.
        rt.Steps(250);
        var box = GameObject.Find("Box")!.Transform;
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        // An up.y of 0.999 allows a tilt of about 2.5 degrees.
        Assert.True(box.Up.Y > 0.999f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]          // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]   // mass ignored
    [InlineData(ForceMode.Impulse, 10f, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void Force_modes_change_the_velocity_over_the_next_step(ForceMode mode, float amount, float expected)
    {
        var rt = Run(_ =>
        {
            var go = Box("B", Vector3.Zero, Vector3.One);
            var rb = go.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Mass = 2f;
        });
        var body = Find<Rigidbody>("B");
        body.AddForce(new Vector3(amount, 0, 0), mode);
        // AddForce only queues the push; the velocity changes when the step runs.
        Assert.Equal(0f, body.Velocity.X);
        rt.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 3);
        rt.Steps(3);
        Assert.Equal(expected, body.Velocity.X, 3); // applied once
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_gravity_but_follow_their_transform()
    {
        var rt = Run(_ =>
        {
            var go = Box("K", new Vector3(0, 3, 0), Vector3.One);
            go.GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        var k = Find<Rigidbody>("K");
        for (int i = 0; i < 20; i++)
        {
            k.AddForce(new Vector3(500, 500, 0));
            k.AddTorque(new Vector3(0, 0, 500));
            rt.Steps(1);
        }
        // Exact equality is intended: a kinematic body must not drift even by a rounding error.
        Assert.Equal(new Vector3(0, 3, 0), k.Transform.Position);
        Assert.Equal(Quaternion.Identity, k.Transform.Rotation);
        Assert.Equal(Vector3.Zero, k.Velocity);

        // Moved by a script: the body goes with it (a ray finds it at the new place, not the old).
        k.Transform.Position = new Vector3(10, 3, 0);
        rt.Steps(1);
        Assert.True(Engine.Physics.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(k, hit.Rigidbody);
        // The box's centre is at 3 and its half height is 0.5, so its top is at 3.5.
        Assert.Equal(3.5f, hit.Point.Y, 3);
        // The scene has no ground, so a ray through the old place finds nothing unless the
        // collider was left behind.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20f));

        // Switched back to dynamic, it falls.
        k.IsKinematic = false;
        rt.Steps(10);
        Assert.True(k.Transform.Position.Y < 3f);
    }

    /// <summary>
    /// The second value only selects the check in the switch below.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 1)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 2)]
    [InlineData(RigidbodyConstraints.FreezePositionY, 3)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 4)]
    public void Frozen_axes_stay_frozen_under_forces_and_collisions(RigidbodyConstraints frozen, int axis)
    {
        var rt = Run(_ =>
        {
            Ground();
            // The body sits on the ground; a ball flies into its corner along x and z, off centre.
            var target = Box("Target", new Vector3(0, 0.5f, 0), Vector3.One);
            target.GetComponent<Rigidbody>()!.Constraints = frozen;
            var ball = new GameObject("Ball");
            // The ball's height of 0.8 is above the box's centre at 0.5, and its path is shifted
            // by 0.3 in z, so the blow tries to tip and turn the target as well as push it.
            ball.Transform.Position = new Vector3(-3, 0.8f, -3.3f);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.Mass = 5f;
            // Without gravity the ball flies level and keeps its height until it hits.
            rb.UseGravity = false;
            rb.Velocity = new Vector3(8, 0, 8);
        });
        var t = Find<Rigidbody>("Target");
        var start = t.Transform.Position;
        for (int i = 0; i < 100; i++)
        {
            t.AddForce(new Vector3(30, 30, 30));
            t.AddTorque(new Vector3(5, 5, 5));
            rt.Steps(1);
        }
        var p = t.Transform.Position;
        switch (axis)
        {
            // The free axis must have moved, or a body that never reacted would pass too.
            case 1: Assert.Equal(start.X, p.X, 4); Assert.NotEqual(start.Z, p.Z, 2); break;
            case 2: Assert.Equal(start.Z, p.Z, 4); Assert.NotEqual(start.X, p.X, 2); break;
            case 3: Assert.Equal(start.Y, p.Y, 4); break;
            case 4:
                // The dot product is the cosine of half the angle between the rotations, and Abs
                // is needed because q and -q are the same rotation. 0.99999 allows about half a
                // degree.
                Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, t.Transform.Rotation)) > 0.99999f);
                Assert.True(t.AngularVelocity.Length() < 1e-4f);
                break;
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(80f)] // 1 − 80 × 0.02 < 0: stops at once
    public void Drag_scales_the_velocity_by_one_minus_drag_times_step_each_step(float drag)
    {
        var rt = Run(_ =>
        {
            var go = Box("B", Vector3.Zero, Vector3.One);
            var rb = go.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Drag = drag;
            rb.AngularDrag = drag;
            rb.Velocity = new Vector3(0, 0, 10);
            rb.AngularVelocity = new Vector3(0, 2, 0);
        });
        var b = Find<Rigidbody>("B");
        rt.Steps(10);
        // The factor is applied once per step, hence the power of 10. Drag 3 gives 0.94 per step
        // and 0.94^10 = 0.539, so 10 becomes 5.39. For drag 80 the raw factor is -0.6, and without
        // the clamp the velocity would flip its sign at each step.
        float k = MathF.Pow(MathF.Max(0f, 1f - drag * 0.02f), 10);
        Assert.Equal(10f * k, b.Velocity.Z, 3);
        Assert.Equal(2f * k, b.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Spin_is_limited_to_the_maximum_angular_velocity()
    {
        var rt = Run(_ =>
        {
            var rb = Box("B", Vector3.Zero, Vector3.One).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            rb.MaxAngularVelocity = 2.5f;
        });
        var b = Find<Rigidbody>("B");
        // VelocityChange ignores inertia, so this asks for 100 rad/s and only the limit can bring
        // it down to 2.5.
        b.AddTorque(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        rt.Steps(2);
        Assert.Equal(2.5f, b.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void Moving_the_centre_of_mass_leaves_the_body_where_it_is_and_moves_its_pivot()
    {
        var rt = Run(_ =>
        {
            var go = Box("B", new Vector3(1, 2, 3), new Vector3(1, 1, 4));
            var rb = go.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
        });
        var b = Find<Rigidbody>("B");
        rt.Steps(1);
        // The box is centred on its object, so the centre of mass computed from it is the origin.
        Assert.Equal(Vector3.Zero, b.CenterOfMass);
        var inertia = b.InertiaTensor;

        // The centre is given in the body's own space. With no rotation the world centre is (1, 2
        // - 0.5, 3 + 1.5) = (1, 1.5, 4.5), while the object's position must not change.
        b.CenterOfMass = new Vector3(0, -0.5f, 1.5f);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.Equal(new Vector3(1, 1.5f, 4.5f), b.WorldCenterOfMass);
        // Putting the earlier tensor back keeps the inertia known, so the pushes below differ only
        // in where and how they act.
        b.InertiaTensor = inertia;
        rt.Steps(5);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);

        // A push through the new centre does not turn the body; the same push through the object's origin does.
        b.AddForceAtPosition(new Vector3(0, 0, 50), b.WorldCenterOfMass, ForceMode.Impulse);
        rt.Steps(1);
        Assert.True(b.AngularVelocity.Length() < 1e-4f);
        // Seen from the centre of mass, the origin lies at (0, 0.5, -1.5). A push of 50 along x
        // there gives a turning impulse of (0, -75, -25), so the spin about y is negative and is
        // compared by size.
        b.AddForceAtPosition(new Vector3(50, 0, 0), b.Transform.Position, ForceMode.Impulse);
        rt.Steps(1);
        Assert.True(MathF.Abs(b.AngularVelocity.Y) > 0.1f);
    }

    [Fact]
    public void The_inertia_tensor_is_computed_from_the_colliders_and_can_be_replaced()
    {
        var rt = Run(_ =>
        {
            var rb = Box("B", Vector3.Zero, new Vector3(1, 2, 3)).GetComponent<Rigidbody>()!;
            rb.Mass = 12f;
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
        });
        var b = Find<Rigidbody>("B");
        // A solid box: m/12 (b² + c²) per axis.
        Assert.Equal(new Vector3(13f, 10f, 5f), b.InertiaTensor, new VectorNear(1e-3f));
        b.InertiaTensor = new Vector3(1, 1, 1);
        b.AddTorque(new Vector3(0, 3, 0), ForceMode.Impulse);
        rt.Steps(1);
        // An impulse of 3 on inertia 1 gives 3 rad/s; the computed value of 10 would have given
        // 0.3.
        Assert.Equal(3f, b.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Point_velocity_adds_the_spin_about_the_centre_of_mass()
    {
        var rt = Run(_ =>
        {
            var rb = Box("B", Vector3.Zero, Vector3.One).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            rb.Velocity = new Vector3(1, 0, 0);
            rb.AngularVelocity = new Vector3(0, 1, 0);
        });
        var b = Find<Rigidbody>("B");
        // The spin adds ω × r = (0, 1, 0) × (0, 0, 2) = (2, 0, 0) to the linear (1, 0, 0). No step
        // has run, so the velocities set during the build are read as they are.
        var v = b.GetPointVelocity(b.WorldCenterOfMass + new Vector3(0, 0, 2));
        Assert.Equal(new Vector3(3, 0, 0), v, new VectorNear(1e-4f));
    }
}

/// <summary>
/// Treats two vectors as equal when their distance is at most the tolerance, limit included.
/// </summary>
internal sealed class VectorNear : IEqualityComparer<Vector3>
{
    readonly float _tolerance;
    public VectorNear(float tolerance) => _tolerance = tolerance;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and nearness gives no buckets to hash by, so
    /// a constant is the value that keeps this rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
