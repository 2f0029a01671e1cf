using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Freewheel.Engine;

/// <summary>
/// A simulated body. Its shapes are the colliders on its object and its children (those nearer to no other body).
/// The transform stays the authority for the pose: moving it from a script moves the body before the next step, and
/// each step writes the simulated pose back. Forces given between steps act over the next step.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    float _maxAngularVelocity = 7f;
    bool _isKinematic;
    bool _useGravity = true;
    RigidbodyConstraints _constraints;
    internal Vector3 _velocity, _angularVelocity;
    Vector3 _centerOfMass;
    bool _centerOfMassSet;
    Vector3 _inertia = Vector3.One;
    bool _inertiaSet;

    [NonSerialized] internal PhysicsWorld? _world;
    [NonSerialized] internal JBody? _body;
    // Room for a few shapes from the start: a body switched on during a ride (built off) takes its colliders then.
    [NonSerialized] internal readonly List<Collider> _colliders = new(4);
    [NonSerialized] internal readonly List<WheelCollider> _wheels = new();
    [NonSerialized] internal bool _massDirty = true;
    [NonSerialized] internal int _syncedVersion = -1;
    [NonSerialized] internal Vector3 _scale = Vector3.One;
    [NonSerialized] internal Vector3 _autoCom; // in the body's unscaled frame
    [NonSerialized] internal Vector3 _pendingDv, _pendingDw;
    [NonSerialized] internal bool _hasPending;
    [NonSerialized] internal Vector3 _preVelocity, _prePosition;
    [NonSerialized] internal Vector3? _movePosition;
    [NonSerialized] internal Quaternion? _moveRotation;

    // ---- mass properties ---------------------------------------------------------------------------------------

    public float Mass
    {
        get => _mass;
        set
        {
            float m = MathF.Max(value, 1e-7f);
            if (m == _mass) return;
            _mass = m;
            MarkMass();
        }
    }

    /// <summary>Centre of mass in the object's local space. Setting it leaves the object where it is.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_centerOfMassSet) return _centerOfMass;
            _world?.EnsureStructure();
            return Div(_autoCom, _scale);
        }
        set
        {
            if (_centerOfMassSet && _centerOfMass == value) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            MarkMass();
        }
    }

    /// <summary>Back to the centre of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        MarkMass();
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (_body == null) return Transform.TransformPoint(CenterOfMass);
            _world!.EnsureStructure();
            return _body.Position.ToN();
        }
    }

    /// <summary>Diagonal inertia tensor in the body's axes (kg·m²). Computed from the colliders until set.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (!_inertiaSet) _world?.EnsureStructure();
            return _inertia;
        }
        set
        {
            _inertia = new Vector3(MathF.Max(value.X, 1e-7f), MathF.Max(value.Y, 1e-7f), MathF.Max(value.Z, 1e-7f));
            _inertiaSet = true;
            MarkMass();
        }
    }

    public void ResetInertiaTensor()
    {
        _inertiaSet = false;
        MarkMass();
    }

    void MarkMass()
    {
        _massDirty = true;
        _world?.MarkStructure();
    }

    // ---- motion ------------------------------------------------------------------------------------------------

    public Vector3 Velocity
    {
        get => _body != null ? _body.Velocity.ToN() : _velocity;
        set
        {
            _velocity = value;
            if (_body != null && !_isKinematic) _body.Velocity = Mask(value, PositionFreeze).ToJ();
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? _body.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_body != null && !_isKinematic) _body.AngularVelocity = Mask(ClampAngular(value), RotationFreeze).ToJ();
        }
    }

    /// <summary>Each step the velocity is scaled by 1 − drag × step (never below 0).</summary>
    public float Drag { get => _drag; set => _drag = MathF.Max(0f, value); }
    public float AngularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body != null) _body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body ignores forces and collisions; it moves only when its transform is set or by MovePosition.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _pendingDv = _pendingDw = Vector3.Zero;
            _hasPending = false;
            if (_body != null) ApplyMotionType();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & RigidbodyConstraints.FreezeAll;
            if (_body != null) _body.AllowedMotion = AllowedMotion;
        }
    }

    /// <summary>Position of the object (the transform's).</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>Moves to the position in the next step; a kinematic body sweeps there and pushes what is in its way.</summary>
    public void MovePosition(Vector3 position) => _movePosition = position;
    public void MoveRotation(Quaternion rotation) => _moveRotation = Quaternion.Normalize(rotation);

    // Bodies never sleep: the world keeps every body awake so trigger and contact reports stay current.
    public bool IsSleeping() => false;
    public void WakeUp() { }
    public void Sleep() { }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    // ---- forces ------------------------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        _pendingDv += mode switch
        {
            ForceMode.Force => force * (Time.FixedDeltaTime / _mass),
            ForceMode.Acceleration => force * Time.FixedDeltaTime,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        _hasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, BodyRotation), mode);

    public void AddRelativeForce(float x, float y, float z, ForceMode mode = ForceMode.Force) =>
        AddRelativeForce(new Vector3(x, y, z), mode);

    /// <summary>A torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        _pendingDw += mode switch
        {
            ForceMode.Force => InverseInertiaWorld(torque) * Time.FixedDeltaTime,
            ForceMode.Acceleration => torque * Time.FixedDeltaTime,
            ForceMode.Impulse => InverseInertiaWorld(torque),
            _ => torque,
        };
        _hasPending = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, BodyRotation), mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) =>
        AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>A world force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    // ---- internals used by the world -----------------------------------------------------------------------------

    internal Quaternion BodyRotation => _body != null ? _body.Orientation.ToN() : Transform.Rotation;

    /// <summary>The centre of mass in the body's unscaled frame (origin at the object, axes of its rotation).</summary>
    internal Vector3 ComInBodyFrame => _centerOfMassSet ? _centerOfMass * _scale : _autoCom;

    internal RigidbodyConstraints PositionFreeze => _constraints & RigidbodyConstraints.FreezePosition;
    internal RigidbodyConstraints RotationFreeze => _constraints & RigidbodyConstraints.FreezeRotation;

    internal MotionAxes AllowedMotion
    {
        get
        {
            var m = MotionAxes.All;
            if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
            if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
            if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
            if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
            if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
            if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
            return m;
        }
    }

    /// <summary>Zeroes the components named by position (x, y, z) or rotation (x, y, z) freeze flags.</summary>
    internal static Vector3 Mask(Vector3 v, RigidbodyConstraints frozen)
    {
        if (frozen == 0) return v;
        int bits = (int)frozen;
        if ((bits & (int)(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationX)) != 0) v.X = 0;
        if ((bits & (int)(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationY)) != 0) v.Y = 0;
        if ((bits & (int)(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationZ)) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 ClampAngular(Vector3 w)
    {
        float l2 = w.LengthSquared();
        float max = _maxAngularVelocity;
        if (l2 > max * max && l2 > 0f) w *= max / MathF.Sqrt(l2);
        return w;
    }

    /// <summary>I⁻¹ in world axes applied to a vector, with frozen rotation axes zeroed.</summary>
    internal Vector3 InverseInertiaWorld(Vector3 t)
    {
        if (!_inertiaSet) _world?.EnsureStructure();
        var q = BodyRotation;
        var local = Vector3.Transform(t, Quaternion.Conjugate(q));
        local = new Vector3(local.X / _inertia.X, local.Y / _inertia.Y, local.Z / _inertia.Z);
        return Mask(Vector3.Transform(local, q), RotationFreeze);
    }

    /// <summary>1 ÷ the mass felt by an impulse along <paramref name="dir"/> at world point <paramref name="point"/>.</summary>
    internal float InverseMassAt(Vector3 point, Vector3 dir)
    {
        var r = point - WorldCenterOfMass;
        var rn = Vector3.Cross(r, dir);
        return 1f / _mass + Vector3.Dot(rn, InverseInertiaWorld(rn));
    }

    internal void ApplyMotionType()
    {
        var b = _body!;
        if (_isKinematic)
        {
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else
        {
            b.MotionType = MotionType.Dynamic;
        }
    }

    /// <summary>Recomputes the centre of mass and inertia from the colliders and places the shapes around it.</summary>
    internal void RebuildMass()
    {
        _massDirty = false;
        var body = _body!;
        float total = 0f;
        Vector3 weighted = Vector3.Zero;
        // A trigger is a sensor: it adds no mass, so a reach volume on a body leaves how it moves alone. A body made
        // of triggers only is weighed by them, having nothing else.
        bool solidOnly = false;
        foreach (var c in _colliders) if (c._shape != null && !c.IsTrigger) { solidOnly = true; break; }
        foreach (var c in _colliders)
        {
            if (c._shape == null || (solidOnly && c.IsTrigger)) continue;
            c._shape.Primitive.CalculateMassInertia(out _, out JVector com, out float m);
            var rot = c._relRotation * c.AxisRotation;
            total += m;
            weighted += m * (c._relPosition + Vector3.Transform(com.ToN(), rot));
        }
        _autoCom = total > 0f ? weighted / total : Vector3.Zero;
        var comB = ComInBodyFrame;

        if (!_inertiaSet)
        {
            if (total > 0f)
            {
                Vector3 diag = Vector3.Zero;
                foreach (var c in _colliders)
                {
                    if (c._shape == null || (solidOnly && c.IsTrigger)) continue;
                    c._shape.Primitive.CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float m);
                    var rot = c._relRotation * c.AxisRotation;
                    diag += RotatedDiagonal(inertia.ToMatrix(), rot);
                    var d = c._relPosition + Vector3.Transform(com.ToN(), rot) - comB;
                    float d2 = d.LengthSquared();
                    diag += m * new Vector3(d2 - d.X * d.X, d2 - d.Y * d.Y, d2 - d.Z * d.Z);
                }
                diag *= _mass / total;
                _inertia = new Vector3(MathF.Max(diag.X, 1e-7f), MathF.Max(diag.Y, 1e-7f), MathF.Max(diag.Z, 1e-7f));
            }
            else _inertia = Vector3.One * (_mass * 0.1f);
        }

        foreach (var c in _colliders)
        {
            if (c._shape == null) continue;
            c._shape.Translation = (c._relPosition - comB).ToJ();
            c._shape.Transformation = (c._relRotation * c.AxisRotation).ToMatrix();
        }

        var inv = JSymmetricMatrix.CreateScale(_inertia.ToJ());
        body.SetMassInertia(in inv, _mass, false);

        // The transform holds the pose: the simulated point (the centre of mass) moves with the new centre.
        var t = Transform;
        var want = (t.Position + Vector3.Transform(comB, t.Rotation)).ToJ();
        if ((body.Position - want).LengthSquared() > 1e-12f) body.Position = want;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "matrix notation: I the inertia, R the rotation")]
    static Vector3 RotatedDiagonal(JMatrix I, Quaternion q)
    {
        var R = Matrix4x4.CreateFromQuaternion(q);
        // Rows of the rotation in column-vector form: R(k,i) = M[i,k] in the row-vector layout of System.Numerics.
        Span<float> r = stackalloc float[9];
        r[0] = R.M11; r[1] = R.M21; r[2] = R.M31;
        r[3] = R.M12; r[4] = R.M22; r[5] = R.M32;
        r[6] = R.M13; r[7] = R.M23; r[8] = R.M33;
        Span<float> m = stackalloc float[9];
        m[0] = I.M11; m[1] = I.M12; m[2] = I.M13;
        m[3] = I.M21; m[4] = I.M22; m[5] = I.M23;
        m[6] = I.M31; m[7] = I.M32; m[8] = I.M33;
        Span<float> d = stackalloc float[3];
        for (int k = 0; k < 3; k++)
        {
            float s = 0f;
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++)
                    s += r[k * 3 + i] * m[i * 3 + j] * r[k * 3 + j];
            d[k] = s;
        }
        return new Vector3(d[0], d[1], d[2]);
    }

    internal void RememberMotion()
    {
        if (_body == null) return;
        _velocity = _body.Velocity.ToN();
        _angularVelocity = _body.AngularVelocity.ToN();
    }

    static Vector3 Div(Vector3 a, Vector3 b) => new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            if (_world == null) Runtime.Current.ActiveScene.Physics.AddBody(this);
        }
        else _world?.RemoveBody(this);
    }
}
