using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Freewheel.Engine;

/// <summary>
/// A collision shape on an object. It belongs to the nearest rigid body on its object or a parent; without one it is
/// static (it still follows its transform when a script moves it). It takes part while enabled and its object is active.
/// </summary>
public abstract class Collider : Behaviour
{
    Vector3 _center;
    bool _isTrigger;

    // World membership, rebuilt by the world; never copied.
    [NonSerialized] internal PhysicsWorld? _world;
    [NonSerialized] internal ColliderShape? _shape;
    [NonSerialized] internal Rigidbody? _owner;
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? _staticBody;
    [NonSerialized] internal int _incarnation;
    [NonSerialized] internal int _syncedVersion = -1;
    [NonSerialized] internal bool _geometryDirty = true;
    [NonSerialized] internal Vector3 _shapeScale;
    [NonSerialized] internal Vector3 _relPosition;
    [NonSerialized] internal Quaternion _relRotation = Quaternion.Identity;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; MarkGeometry(); }
    }

    /// <summary>A trigger reports overlaps but does not collide.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _world?.TriggerFlagChanged(this);
        }
    }

    /// <summary>The rigid body this collider is a shape of (null for a static collider or one outside the world).</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            _world?.EnsureStructure();
            return _owner;
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>Whether the collider is currently part of a physics world.</summary>
    public bool InWorld => _world != null;

    /// <summary>World position of the shape's centre.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    protected void MarkGeometry()
    {
        _geometryDirty = true;
        _world?.ColliderGeometryChanged(this);
    }

    /// <summary>The Jitter2 primitive for this collider at the given (absolute) world scale, or null for no shape.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale);

    /// <summary>Updates the primitive's dimensions in place.</summary>
    internal abstract void UpdatePrimitive(RigidBodyShape primitive, Vector3 scale);

    /// <summary>Turns the primitive's own axes into the collider's (capsules along x or z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));

    internal static float Positive(float v) => MathF.Max(v, 1e-4f);

    /// <summary>
    /// Makes the Jitter shape when the collider is added, so a collider on an object that is switched on during a ride
    /// (built off with the scene) does not make it then; the world sizes it when it takes the collider in.
    /// </summary>
    internal void PrepareShape()
    {
        if (_shape != null) return;
        var prim = CreatePrimitive(AbsScale(Transform.LossyScale));
        if (prim != null) _shape = new ColliderShape(this, prim);
    }

    protected internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            if (_world == null) Runtime.Current.ActiveScene.Physics.AddCollider(this);
        }
        else _world?.RemoveCollider(this);
    }
}
