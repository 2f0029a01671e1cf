using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Freewheel.Engine;

/// <summary>
/// A ray-cast wheel on the nearest rigid body above it. Each step it casts a ray down its own axis, travel + radius
/// long, ignoring its body's colliders and triggers. On ground it pushes the body along the ground normal with the
/// spring and damper (plus its share of the body's weight, so that at rest it sits at the target position), drives
/// along its forward axis with motor torque ÷ radius, brakes, and holds against sideways slip with friction bounded by
/// the load. All forces act at the force application point: the wheel's base raised by
/// <see cref="ForceAppPointDistance"/> along its axis.
/// </summary>
public sealed class WheelCollider : Collider
{
    float _radius = 0.5f;
    float _suspensionDistance = 0.3f;
    float _spring = 35000f, _damper = 4500f, _targetPosition = 0.5f;

    public float Radius { get => _radius; set => _radius = MathF.Max(value, 1e-4f); }
    /// <summary>Suspension travel (m).</summary>
    public float SuspensionDistance { get => _suspensionDistance; set => _suspensionDistance = MathF.Max(value, 0f); }
    public float Spring { get => _spring; set => _spring = MathF.Max(value, 0f); }
    public float Damper { get => _damper; set => _damper = MathF.Max(value, 0f); }
    /// <summary>Rest point along the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition { get => _targetPosition; set => _targetPosition = Math.Clamp(value, 0f, 1f); }

    public WheelSpring SuspensionSpring
    {
        get => new(_spring, _damper, _targetPosition);
        set { Spring = value.Spring; Damper = value.Damper; TargetPosition = value.TargetPosition; }
    }

    /// <summary>Height of the force application point above the base of the wheel, along the suspension axis.</summary>
    public float ForceAppPointDistance { get; set; }
    /// <summary>Mass of the wheel itself (spins it up and down in the air).</summary>
    public float Mass { get; set; } = 20f;
    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>Newton-metres; positive drives forward.</summary>
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    /// <summary>Friction coefficients of the tyre along and across its rolling direction.</summary>
    public float ForwardFriction { get; set; } = 1f;
    public float SidewaysFriction { get; set; } = 1f;

    /// <summary>Revolutions per minute.</summary>
    public float Rpm => _rpm;
    public bool IsGrounded => _grounded;
    /// <summary>The share of the body's mass this wheel carries.</summary>
    public float SprungMass => _sprungMass;

    [NonSerialized] float _rpm, _spinDegrees, _sprungMass, _compression;
    [NonSerialized] bool _grounded;
    [NonSerialized] WheelHit _hit;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _grounded ? _hit : default;
        return _grounded;
    }

    /// <summary>Where the wheel's visual belongs: on the ground (or fully extended in the air), steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        float extension = _grounded ? _suspensionDistance - _compression : _suspensionDistance;
        position = t.TransformPoint(Center) - up * extension;
        rotation = t.Rotation
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f))
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinDegrees * (MathF.PI / 180f));
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale) => null;
    internal override void UpdatePrimitive(RigidBodyShape primitive, Vector3 scale) { }

    internal void ClearContact()
    {
        _grounded = false;
        _hit = default;
    }

    /// <summary>One step: ray, suspension, drive, brake, side friction, rotation rate.</summary>
    internal void Simulate(PhysicsWorld world, float dt, int wheelsOnBody)
    {
        var body = _owner;
        var t = Transform;
        var up = t.Up;
        var origin = t.TransformPoint(Center);
        float travel = _suspensionDistance;
        float r = _radius;
        float wheelInertia = MathF.Max(0.5f * Mass * r * r, 1e-4f);
        _grounded = false;

        int mask = ~world.IgnoreMaskFor(GameObject.Layer);
        if (!world.RaycastCore(origin, -up, travel + r, mask, QueryTriggers.Ignore, body, out var hit))
        {
            // Airborne: the wheel coasts; motor and brake still turn it.
            float w = _rpm * (MathF.PI / 30f);
            w += MotorTorque / wheelInertia * dt;
            float brake = BrakeTorque / wheelInertia * dt;
            w = MathF.Abs(w) <= brake ? 0f : w - MathF.Sign(w) * brake;
            _rpm = w * (30f / MathF.PI);
            _spinDegrees = (_spinDegrees + _rpm * 6f * dt) % 360f;
            _hit = default;
            return;
        }

        _grounded = true;
        _compression = Math.Clamp(travel + r - hit.Distance, 0f, travel);
        var n = hit.Normal;
        var basePoint = origin - up * hit.Distance;
        var forcePoint = basePoint + up * ForceAppPointDistance;

        var fwd = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f)));
        fwd -= n * Vector3.Dot(fwd, n);
        fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(t.Right, n));
        var side = Vector3.Cross(n, fwd);

        Vector3 groundVelocity = Vector3.Zero;
        var groundBody = hit.Collider?._owner;
        if (groundBody != null && groundBody._body != null) groundVelocity = groundBody.GetPointVelocity(hit.Point);

        float load = 0f, vLong = 0f, vLat = 0f;
        if (body != null && body._body != null && !body.IsKinematic)
        {
            _sprungMass = body.Mass / Math.Max(1, wheelsOnBody);
            var v = body.GetPointVelocity(forcePoint) - groundVelocity;
            float compressionSpeed = -Vector3.Dot(v, up);
            float g = world.GravityMagnitude;
            // Spring and damper are softened by how much one step of their own force would change the wheel's motion,
            // so a stiff suspension on a light or narrow body cannot overshoot at 50 Hz.
            float give = (_damper * dt + _spring * dt * dt) * body.InverseMassAt(forcePoint, n);
            float suspension = (_spring * (_compression - _targetPosition * travel) + _damper * compressionSpeed) / (1f + give);
            load = MathF.Max(0f, suspension + _sprungMass * g);

            vLong = Vector3.Dot(v, fwd);
            vLat = Vector3.Dot(v, side);
            float share = 1f / (dt * Math.Max(1, wheelsOnBody));

            // Sideways: stop the slip within the step, within the grip the load gives.
            float latMass = 1f / body.InverseMassAt(forcePoint, side);
            float fLat = Math.Clamp(-vLat * latMass * share, -SidewaysFriction * load, SidewaysFriction * load);

            // Along: motor, then a brake that stops the wheel but never reverses it.
            float fLong = MotorTorque / r;
            if (BrakeTorque > 0f)
            {
                float longMass = 1f / body.InverseMassAt(forcePoint, fwd);
                float stop = MathF.Abs(vLong) * longMass * share;
                fLong -= MathF.Sign(vLong) * MathF.Min(BrakeTorque / r, stop);
            }
            fLong = Math.Clamp(fLong, -ForwardFriction * load, ForwardFriction * load);

            body.AddForceAtPosition(n * load + fwd * fLong + side * fLat, forcePoint);
        }
        else if (body != null)
        {
            var v = body.GetPointVelocity(forcePoint) - groundVelocity;
            vLong = Vector3.Dot(v, fwd);
            vLat = Vector3.Dot(v, side);
        }

        float rimSpeed = _rpm * (MathF.PI / 30f) * r;
        _rpm = vLong / r * (30f / MathF.PI);
        _spinDegrees = (_spinDegrees + _rpm * 6f * dt) % 360f;
        _hit = new WheelHit
        {
            Point = hit.Point,
            Normal = n,
            Force = load,
            Collider = hit.Collider,
            ForwardDir = fwd,
            SidewaysDir = side,
            ForwardSlip = rimSpeed - vLong,
            SidewaysSlip = vLat,
        };
    }
}
