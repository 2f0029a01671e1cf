/*
 * Checks the wheel collider on a two-wheeled and a four-wheeled vehicle: suspension at rest,
 * drive, brakes, steering, free spin and balance. The Wheel helper hangs a wheel with shared
 * dimensions under a body, and Bicycle and Cart build on it. Tests set torque or steering on the
 * wheels, step the runtime and compare the motion with values worked out from mass, radius and
 * time. Those values rely on the road's top being at y = 0 and on the shared constants, so
 * changing either shifts several expectations.
 */
using System.Numerics;
using Freewheel.Engine;
using static Freewheel.Engine.Tests.Physics.PhysicsTestKit;

namespace Freewheel.Engine.Tests.Physics;

public class WheelColliderTests
{
    const float Radius = 0.35f, Travel = 0.25f, Target = 0.5f;
    // Wheel origins sit so that the suspension rests at its target position with the body's origin on the road.
    const float WheelHeight = Radius + Travel - Target * Travel;

    static void Road() => new GameObject("Road").AddComponent<BoxCollider>().Transform.Position = Vector3.Zero;

    static GameObject LongRoad()
    {
        var road = new GameObject("Road");
        // The top is at y = 0 and the road runs from z = -100 to 1900, long enough for a bicycle
        // driven for a minute.
        road.Transform.Position = new Vector3(0, -0.5f, 900f);
        road.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 2000f);
        return road;
    }

    static WheelCollider Wheel(GameObject body, string name, Vector3 local)
    {
        var go = new GameObject(name);
        // The wheel finds its body through the parent, so it is attached first and then placed in
        // the body's space.
        go.Transform.SetParent(body.Transform, false);
        go.Transform.LocalPosition = local;
        var w = go.AddComponent<WheelCollider>();
        w.Radius = Radius;
        w.SuspensionDistance = Travel;
        w.SuspensionSpring = new WheelSpring(20000f, 2000f, Target);
        return w;
    }

    /// <summary>A two-wheeled body, wheels in line along z, a box frame above them.</summary>
    static GameObject Bicycle(float comHeight, float forcePointHeight, float rollDegrees)
    {
        var bike = new GameObject("Bike");
        bike.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f);
        var frame = bike.AddComponent<BoxCollider>();
        // The frame spans heights 0.7 to 1.2, so an upright bike touches the road with its wheels
        // only.
        frame.Center = new Vector3(0, 0.95f, 0);
        frame.Size = new Vector3(0.3f, 0.5f, 1.2f);
        var rb = bike.AddComponent<Rigidbody>();
        rb.Mass = 80f;
        rb.Drag = 0.1f;
        // The balance test varies this height against the height at which the wheel forces act,
        // set below.
        rb.CenterOfMass = new Vector3(0, comHeight, 0);
        foreach (var (name, z) in new[] { ("Front", 0.55f), ("Rear", -0.55f) })
            Wheel(bike, name, new Vector3(0, WheelHeight, z)).ForceAppPointDistance = forcePointHeight;
        return bike;
    }

    [Theory]
    [InlineData(0.4f, 1.0f, true)]   // centre of mass below the force points: rights itself and rides on
    [InlineData(1.2f, 0.0f, false)]  // centre of mass above them: falls over
    public void A_bicycle_stays_upright_only_with_its_centre_of_mass_below_the_force_points(float com, float forcePoint, bool upright)
    {
        var rt = Run(_ =>
        {
            LongRoad();
            Bicycle(com, forcePoint, rollDegrees: 8f);
        });
        var bike = GameObject.Find("Bike")!.Transform;
        var rear = Find<WheelCollider>("Rear");
        float lowestUp = 1f;
        // 60 s at 50 steps per second, so a slow fall or a growing wobble has time to show.
        for (int i = 0; i < 60 * 50; i++)
        {
            rear.MotorTorque = 40f;
            rt.Steps(1);
            // The worst tilt is tracked because a bike that fell and came up again would pass a
            // check of the end state alone.
            lowestUp = MathF.Min(lowestUp, bike.Up.Y);
        }
        if (!upright)
        {
            Assert.True(lowestUp < 0.7f, $"expected a fall, lowest up.y {lowestUp}");
            return;
        }
        // The bike starts at 8 degrees, where up.y is 0.990. The limit of 0.985 is about 10
        // degrees, so it may barely lean further than it began.
        Assert.True(lowestUp > 0.985f, $"tilted to up.y {lowestUp}");
        Assert.True(bike.Up.Y > 0.999f, $"still leaning: up.y {bike.Up.Y}");
        Assert.True(bike.Position.Z > 300f, $"only reached z {bike.Position.Z}");
        Assert.True(MathF.Abs(bike.Position.X) < 2f, $"drifted to x {bike.Position.X}");
        Assert.True(rear.IsGrounded && Find<WheelCollider>("Front").IsGrounded);
        float speed = Find<Rigidbody>("Bike").Velocity.Z;
        // A wheel rolling without slip turns once per 2πr = 2.2 m, so 10 m/s would be about 273
        // rpm.
        Assert.Equal(speed / (2f * MathF.PI * Radius) * 60f, rear.Rpm, 0);
    }

    static GameObject Cart(Vector3 position)
    {
        var cart = new GameObject("Cart");
        cart.Transform.Position = position;
        cart.AddComponent<BoxCollider>().Center = new Vector3(0, 0.9f, 0);
        cart.GetComponent<BoxCollider>()!.Size = new Vector3(1.4f, 0.4f, 2f);
        cart.AddComponent<Rigidbody>().Mass = 400f;
        int i = 0;
        foreach (var x in new[] { -0.6f, 0.6f })
            foreach (var z in new[] { -0.8f, 0.8f })
            {
                // The names follow the loops: W0 is at x -0.6, z -0.8 and W1 at x -0.6, z 0.8,
                // then W2 and W3 repeat this at x 0.6.
                var w = Wheel(cart, "W" + i++, new Vector3(x, WheelHeight, z));
                // Replaces the softer spring set by Wheel, as the cart is five times as heavy as
                // the bike.
                w.SuspensionSpring = new WheelSpring(40000f, 4000f, Target);
            }
        return cart;
    }

    [Fact]
    public void At_rest_each_wheel_carries_its_share_at_the_target_position()
    {
        var rt = Run(_ =>
        {
            LongRoad();
            // Starting 0.1 too high makes the suspension settle by itself instead of beginning in
            // its rest position.
            Cart(new Vector3(0, 0.1f, 0));
        });
        rt.Steps(150);
        var cart = GameObject.Find("Cart")!.Transform;
        Assert.Equal(0f, cart.Position.Y, 2);
        var w = Find<WheelCollider>("W0");
        Assert.True(w.GetGroundHit(out var hit));
        // The wheels stand symmetrically about the centre of mass, so each bears a quarter: 981 N,
        // or 100 kg of sprung mass.
        Assert.Equal(400f * 9.81f / 4f, hit.Force, 0);
        Assert.Equal(Vector3.UnitY, hit.Normal, new VectorNear(1e-3f));
        Assert.Equal("Road", hit.Collider!.Name);
        Assert.Equal(100f, w.SprungMass, 3);
        w.GetWorldPose(out var pose, out _);
        Assert.Equal(Radius, pose.Y, 2); // the wheel's centre one radius above the road
    }

    [Fact]
    public void A_driven_cart_accelerates_steadily_without_rocking()
    {
        // Stiff springs on a narrow, light cart: an explicit spring and damper would rock it from side to side.
        var rt = Run(_ =>
        {
            LongRoad();
            Cart(Vector3.Zero);
        });
        var body = Find<Rigidbody>("Cart");
        var wheels = body.GetComponentsInChildren<WheelCollider>();
        float worstRoll = 0f;
        for (int i = 0; i < 250; i++)
        {
            foreach (var w in wheels) w.MotorTorque = 40f;
            rt.Steps(1);
            // The part of the spin along the forward axis is the roll rate; its sign is dropped,
            // since rocking goes both ways.
            worstRoll = MathF.Max(worstRoll, MathF.Abs(Vector3.Dot(body.AngularVelocity, body.Transform.Forward)));
        }
        Assert.True(worstRoll < 0.05f, $"rocked at {worstRoll} rad/s");
        // 4 × 40 N·m ÷ 0.35 m on 400 kg for 5 s.
        Assert.Equal(4f * 40f / Radius / 400f * 5f, body.Velocity.Z, 1);
    }

    [Fact]
    public void Brakes_stop_a_rolling_cart_without_reversing_it()
    {
        var rt = Run(_ =>
        {
            LongRoad();
            Cart(Vector3.Zero).GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 6);
        });
        rt.Steps(20);
        var body = Find<Rigidbody>("Cart");
        // The cart must still be rolling freely here, otherwise the stop below would not be due to
        // the brakes.
        Assert.True(body.Velocity.Z > 5f);
        // At a radius of 0.35 this asks for about 5700 N per wheel against a load of 981 N. Such a
        // strong brake would throw the cart backwards if its force were not limited to stopping
        // the motion.
        foreach (var w in body.GetComponentsInChildren<WheelCollider>()) w.BrakeTorque = 2000f;
        rt.Steps(150);
        Assert.InRange(body.Velocity.Z, -0.05f, 0.05f);
        Assert.InRange(Find<WheelCollider>("W0").Rpm, -1f, 1f);
    }

    [Fact]
    public void Steering_turns_the_driven_cart()
    {
        var rt = Run(_ =>
        {
            LongRoad();
            Cart(Vector3.Zero);
        });
        var body = Find<Rigidbody>("Cart");
        var wheels = body.GetComponentsInChildren<WheelCollider>();
        for (int i = 0; i < 100; i++)
        {
            foreach (var w in wheels)
            {
                w.MotorTorque = 80f;
                // Only the front wheels, at z = 0.8, are steered. A positive angle turns the cart
                // towards +x.
                if (w.Transform.LocalPosition.Z > 0) w.SteerAngle = 15f;
            }
            rt.Steps(1);
        }
        var t = body.Transform;
        Assert.True(t.Position.X > 0.5f && t.Forward.X > 0.2f, $"fwd {t.Forward} at {t.Position}");
        Assert.True(t.Up.Y > 0.99f);
    }

    [Fact]
    public void In_the_air_a_wheel_is_not_grounded_and_keeps_turning()
    {
        var rt = Run(_ =>
        {
            Road();
            var cart = Cart(new Vector3(0, 30, 0));
            // Without gravity the cart stays at exactly 30, which the pose check at the end
            // depends on.
            cart.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        var w = Find<WheelCollider>("W0");
        w.MotorTorque = 50f;
        rt.Steps(10);
        Assert.False(w.IsGrounded);
        Assert.False(w.GetGroundHit(out _));
        w.MotorTorque = 0f;
        float spinning = w.Rpm;
        Assert.True(spinning > 10f);
        rt.Steps(10);
        // With no torque, brake or ground contact nothing may slow the wheel, so its speed has to
        // hold to three decimals.
        Assert.Equal(spinning, w.Rpm, 3);
        w.GetWorldPose(out var pose, out _);
        // 30 + 0.475 - 0.25 = 30.225.
        Assert.Equal(30f + WheelHeight - Travel, pose.Y, 3); // hanging at full extension
    }
}
