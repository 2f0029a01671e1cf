using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Freewheel.Engine;

/// <summary>
/// One physics world per scene, on Jitter2. A step: resolve which body owns which collider, push the transforms that
/// scripts moved into the bodies, run the wheel colliders, apply the forces gathered since the last step, simulate,
/// apply drag and limits, pull the bodies back into their transforms, then find trigger overlaps and contacts and make
/// the enter/stay/exit calls.
/// </summary>
/// <remarks>
/// Trigger and collision calls reach every created behaviour on an active object, enabled or not: a behaviour that
/// switches itself off still learns what touches its object. A pair that ends because one side was deactivated,
/// disabled or destroyed ends silently (no exit call); activating it again inside the other collider gives a new enter.
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    readonly World _world;
    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly List<Collider> _statics = new();
    readonly List<Collider> _triggers = new();
    readonly List<WheelCollider> _wheels = new();
    readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    readonly Dictionary<long, CollisionPair> _pairs = new();
    readonly Stack<CollisionPair> _pairPool = new();
    readonly List<CollisionPair> _dispatch = new();
    readonly List<IDynamicTreeProxy> _candidates = new();
    readonly List<DynamicTree.RayCastResult> _rayHits = new();
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost, _rayCollect;
    bool _structureDirty;
    bool _disposed;
    int _stamp;
    float _gravityMagnitude;

    // State of the ray cast in progress (the filters are allocated once and read these).
    int _rayMask;
    QueryTriggers _rayTriggers;
    Rigidbody? _rayIgnore;

    static readonly List<Component> Orphans = new();
    static Runtime? _orphansRun;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world = new World
        {
            AllowDeactivation = false,
            SubstepCount = 2,
            BroadPhaseFilter = new LayerFilter(),
        };
        SetGravity(Physics.Gravity);
        _rayPre = RayAccept;
        _rayPost = RayKeep;
        _rayCollect = RayCollect;
        AdoptOrphans();
    }

    public Scene Scene { get; }

    /// <summary>The Jitter2 world underneath (benchmarks and diagnostics).</summary>
    public World JitterWorld => _world;

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    internal float GravityMagnitude => _gravityMagnitude;

    internal void SetGravity(Vector3 g)
    {
        if (_disposed) return;
        _world.Gravity = g.ToJ();
        _gravityMagnitude = g.Length();
    }

    internal int IgnoreMaskFor(int layer) => Physics.IgnoreMask(layer);

    // ---- membership --------------------------------------------------------------------------------------------

    internal void MarkStructure() => _structureDirty = true;

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed) return;
        var t = rb.Transform;
        var b = _world.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0f, 0f);
        b.AffectedByGravity = rb.UseGravity;
        b.Orientation = t.Rotation.ToJ();
        b.Position = t.Position.ToJ();
        b.AllowedMotion = rb.AllowedMotion;
        rb._body = b;
        rb._world = this;
        rb._scale = t.LossyScale;
        rb._syncedVersion = t.Version;
        rb._massDirty = true;
        rb._movePosition = null;
        rb._moveRotation = null;
        rb.ApplyMotionType();
        if (!rb.IsKinematic)
        {
            b.Velocity = Rigidbody.Mask(rb._velocity, rb.PositionFreeze).ToJ();
            b.AngularVelocity = Rigidbody.Mask(rb.ClampAngular(rb._angularVelocity), rb.RotationFreeze).ToJ();
        }
        _bodies.Add(rb);
        _structureDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb._world != this) return;
        foreach (var c in rb._colliders.ToArray())
        {
            Detach(c);
            c._incarnation++;
        }
        foreach (var w in rb._wheels) { w._owner = null; w.ClearContact(); }
        rb._wheels.Clear();
        rb.RememberMotion();
        if (!_disposed && rb._body != null) _world.Remove(rb._body);
        rb._body = null;
        rb._world = null;
        _bodies.Remove(rb);
        _structureDirty = true;
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed) return;
        c._world = this;
        c._incarnation++;
        c._geometryDirty = true;
        c._owner = null;
        _colliders.Add(c);
        if (c is WheelCollider w) _wheels.Add(w);
        _structureDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c._world != this) return;
        if (c is WheelCollider w)
        {
            w._owner?._wheels.Remove(w);
            w._owner = null;
            w.ClearContact();
            _wheels.Remove(w);
        }
        else Detach(c);
        c._incarnation++;
        c._world = null;
        _colliders.Remove(c);
        _structureDirty = true;
    }

    internal void ColliderGeometryChanged(Collider c)
    {
        if (c._world == this) _structureDirty = true;
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c._world != this) return;
        // A collider that turns into a trigger (or back) starts its pairs afresh.
        c._incarnation++;
        c._geometryDirty = true;
        _structureDirty = true;
    }

    /// <summary>Brings collider ownership, shapes and mass properties up to date after objects came, went or changed.</summary>
    internal void EnsureStructure()
    {
        if (!_structureDirty || _disposed) return;
        _structureDirty = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var owner = FindOwner(c);
            if (c is WheelCollider w)
            {
                if (w._owner != owner)
                {
                    w._owner?._wheels.Remove(w);
                    w._owner = owner;
                    owner?._wheels.Add(w);
                }
                continue;
            }
            if (c._shape != null && c._owner == owner && !c._geometryDirty && (owner != null || c._staticBody != null)) continue;
            if (c._owner != owner) c._incarnation++;
            Detach(c);
            Attach(c, owner);
        }
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i]._massDirty) _bodies[i].RebuildMass();
    }

    Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb._world == this) return rb;
        }
        return null;
    }

    void Attach(Collider c, Rigidbody? owner)
    {
        var t = c.Transform;
        var scale = Collider.AbsScale(t.LossyScale);
        if (c._shape == null)
        {
            var prim = c.CreatePrimitive(scale);
            if (prim == null) return;
            c._shape = new ColliderShape(c, prim);
        }
        else if (c._geometryDirty || scale != c._shapeScale)
        {
            c.UpdatePrimitive(c._shape.Primitive, scale);
        }
        c._shapeScale = scale;
        c._geometryDirty = false;
        c._syncedVersion = t.Version;

        if (owner != null)
        {
            RelativePose(c, owner, out c._relPosition, out c._relRotation);
            owner._body!.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
            owner._colliders.Add(c);
            owner._massDirty = true;
        }
        else
        {
            var sb = _world.CreateRigidBody();
            sb.MotionType = MotionType.Static;
            c._shape.Translation = JVector.Zero;
            c._shape.Transformation = JMatrix.Identity;
            sb.AddShape(c._shape, MassInertiaUpdateMode.Preserve);
            sb.Orientation = (t.Rotation * c.AxisRotation).ToJ();
            sb.Position = t.TransformPoint(c.Center).ToJ();
            c._staticBody = sb;
            _statics.Add(c);
        }
        c._owner = owner;
        _shapesById[c._shape.ShapeId] = c._shape;
        if (c.IsTrigger) _triggers.Add(c);
    }

    void Detach(Collider c)
    {
        var shape = c._shape;
        if (shape == null) return;
        _shapesById.Remove(shape.ShapeId);
        if (c._owner != null)
        {
            if (!_disposed && c._owner._body != null && shape.RigidBody == c._owner._body)
                c._owner._body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c._owner._colliders.Remove(c);
            c._owner._massDirty = true;
            _structureDirty = true;
            c._owner = null;
        }
        if (c._staticBody != null)
        {
            if (!_disposed)
            {
                c._staticBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                _world.Remove(c._staticBody);
            }
            c._staticBody = null;
            _statics.Remove(c);
        }
        _triggers.Remove(c);
    }

    static void RelativePose(Collider c, Rigidbody owner, out Vector3 position, out Quaternion rotation)
    {
        var bt = owner.Transform;
        var ct = c.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        position = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inv);
        rotation = ReferenceEquals(bt, ct) ? Quaternion.Identity : Quaternion.Normalize(inv * ct.Rotation);
    }

    // ---- the step ----------------------------------------------------------------------------------------------

    /// <summary>One step: push moved transforms into bodies, simulate, pull bodies back, report contacts.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        EnsureStructure();
        PushTransforms();
        RunWheels(dt);
        ApplyForcesAndMoves(dt);
        _world.Step(dt, false);
        PullBodies(dt);
        _stamp++;
        FindTriggerOverlaps();
        FindContacts();
        Dispatch();
    }

    /// <summary>Pushes every transform a script moved since the last sync into its body or static collider.</summary>
    void PushTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            if (t.Version != rb._syncedVersion)
            {
                rb._syncedVersion = t.Version;
                t.HasChanged = false;
                var scale = t.LossyScale;
                if (scale != rb._scale)
                {
                    rb._scale = scale;
                    foreach (var c in rb._colliders) c._geometryDirty = true;
                    _structureDirty = true;
                }
                var b = rb._body!;
                var q = t.Rotation;
                var want = t.Position + Vector3.Transform(rb.ComInBodyFrame, q);
                if (Vector4.Dot(ToV4(b.Orientation.ToN()), ToV4(q)) is var d && MathF.Abs(d) < 1f - 1e-7f) b.Orientation = q.ToJ();
                if ((b.Position.ToN() - want).LengthSquared() > 1e-12f) b.Position = want.ToJ();
            }
            // Child colliders moved within the body change the body's shape.
            var cols = rb._colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                var ct = c.Transform;
                if (ct.Version == c._syncedVersion) continue;
                c._syncedVersion = ct.Version;
                if (ReferenceEquals(ct, t)) continue;
                if (Collider.AbsScale(ct.LossyScale) != c._shapeScale) { c._geometryDirty = true; _structureDirty = true; continue; }
                RelativePose(c, rb, out var p, out var r);
                if ((p - c._relPosition).LengthSquared() > 1e-12f || MathF.Abs(Quaternion.Dot(r, c._relRotation)) < 1f - 1e-7f)
                {
                    c._relPosition = p;
                    c._relRotation = r;
                    rb._massDirty = true;
                    _structureDirty = true;
                }
            }
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            if (t.Version == c._syncedVersion) continue;
            c._syncedVersion = t.Version;
            t.HasChanged = false;
            if (Collider.AbsScale(t.LossyScale) != c._shapeScale) { c._geometryDirty = true; _structureDirty = true; continue; }
            var sb = c._staticBody!;
            sb.Orientation = (t.Rotation * c.AxisRotation).ToJ();
            sb.Position = t.TransformPoint(c.Center).ToJ();
        }
        if (_structureDirty) EnsureStructure();
    }

    static Vector4 ToV4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    void RunWheels(float dt)
    {
        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            int count = w._owner?._wheels.Count ?? 1;
            w.Simulate(this, dt, count);
        }
    }

    void ApplyForcesAndMoves(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb._body!;
            if (rb.IsKinematic)
            {
                rb._hasPending = false;
                rb._pendingDv = rb._pendingDw = Vector3.Zero;
                // A kinematic move becomes a velocity for this step, so the solver pushes what is in the way.
                if (rb._movePosition is { } p)
                {
                    var q = rb._moveRotation ?? b.Orientation.ToN();
                    var target = p + Vector3.Transform(rb.ComInBodyFrame, q);
                    b.Velocity = ((target - b.Position.ToN()) / dt).ToJ();
                }
                if (rb._moveRotation is { } mr)
                {
                    var delta = Quaternion.Normalize(mr * Quaternion.Conjugate(b.Orientation.ToN()));
                    if (delta.W < 0) delta = -delta;
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    var axis = new Vector3(delta.X, delta.Y, delta.Z);
                    b.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJ() : JVector.Zero;
                }
                rb._preVelocity = b.Velocity.ToN();
                continue;
            }
            if (rb._movePosition != null || rb._moveRotation != null)
            {
                var q = rb._moveRotation ?? b.Orientation.ToN();
                if (rb._moveRotation != null) b.Orientation = q.ToJ();
                if (rb._movePosition is { } p) b.Position = (p + Vector3.Transform(rb.ComInBodyFrame, q)).ToJ();
                else b.Position = (rb.Transform.Position + Vector3.Transform(rb.ComInBodyFrame, q)).ToJ();
                rb._movePosition = null;
                rb._moveRotation = null;
            }
            var v = b.Velocity.ToN();
            if (rb._hasPending)
            {
                v += Rigidbody.Mask(rb._pendingDv, rb.PositionFreeze);
                b.Velocity = v.ToJ();
                var w = b.AngularVelocity.ToN() + Rigidbody.Mask(rb._pendingDw, rb.RotationFreeze);
                b.AngularVelocity = rb.ClampAngular(w).ToJ();
                rb._pendingDv = rb._pendingDw = Vector3.Zero;
                rb._hasPending = false;
            }
            rb._preVelocity = v;
            rb._prePosition = b.Position.ToN();
        }
    }

    void PullBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var b = rb._body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (rb._movePosition == null && rb._moveRotation == null) continue;
                var q = rb._moveRotation ?? b.Orientation.ToN();
                var p = rb._movePosition ?? (b.Position.ToN() - Vector3.Transform(rb.ComInBodyFrame, q));
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                b.Orientation = q.ToJ();
                b.Position = (p + Vector3.Transform(rb.ComInBodyFrame, q)).ToJ();
                rb._movePosition = null;
                rb._moveRotation = null;
                WriteTransform(rb, t, p, q);
                continue;
            }

            // Drag as a per-step scale, then the spin limit.
            var v = b.Velocity.ToN();
            var w = b.AngularVelocity.ToN();
            bool changed = false;
            if (rb.Drag > 0f) { v *= MathF.Max(0f, 1f - rb.Drag * dt); changed = true; }
            if (rb.AngularDrag > 0f) { w *= MathF.Max(0f, 1f - rb.AngularDrag * dt); changed = true; }
            float max = rb.MaxAngularVelocity;
            if (w.LengthSquared() > max * max) { w = rb.ClampAngular(w); changed = true; }
            if (changed)
            {
                b.Velocity = v.ToJ();
                b.AngularVelocity = w.ToJ();
            }

            var pos = b.Position.ToN();
            if (rb.PositionFreeze != 0)
            {
                // The solver may drift a hair along a locked axis; hold it exactly.
                var held = pos;
                var pre = rb._prePosition;
                if ((rb.Constraints & RigidbodyConstraints.FreezePositionX) != 0) held.X = pre.X;
                if ((rb.Constraints & RigidbodyConstraints.FreezePositionY) != 0) held.Y = pre.Y;
                if ((rb.Constraints & RigidbodyConstraints.FreezePositionZ) != 0) held.Z = pre.Z;
                if ((held - pos).LengthSquared() > 1e-12f) { b.Position = held.ToJ(); pos = held; }
            }
            var rot = b.Orientation.ToN();
            WriteTransform(rb, t, pos - Vector3.Transform(rb.ComInBodyFrame, rot), rot);
        }
    }

    static void WriteTransform(Rigidbody rb, Transform t, Vector3 position, Quaternion rotation)
    {
        if (MathF.Abs(Quaternion.Dot(t.Rotation, rotation)) < 1f - 1e-9f) t.Rotation = rotation;
        if (t.Position != position) t.Position = position;
        rb._syncedVersion = t.Version;
        var cols = rb._colliders;
        for (int k = 0; k < cols.Count; k++) cols[k]._syncedVersion = cols[k].Transform.Version;
    }

    // ---- triggers and contacts ---------------------------------------------------------------------------------

    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    void FindTriggerOverlaps()
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var ts = trig._shape;
            if (ts?.RigidBody == null) continue;
            _candidates.Clear();
            var sink = new ProxySink { List = _candidates };
            var box = ts.WorldBoundingBox;
            tree.Query(ref sink, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape os || ReferenceEquals(os, ts) || os.RigidBody == null) continue;
                var other = os.Owner;
                // Two triggers meet from both sides; take the pair once.
                if (other.IsTrigger && other.InstanceId < trig.InstanceId) continue;
                if (trig._owner == null && other._owner == null) continue;
                if (trig._owner != null && ReferenceEquals(trig._owner, other._owner)) continue;
                if ((Physics.IgnoreMask(trig.Layer) & (1 << other.Layer)) != 0) continue;
                ref var da = ref ts.RigidBody.Data;
                ref var db = ref os.RigidBody.Data;
                if (!NarrowPhase.Overlap(ts, os, da.Orientation, db.Orientation, da.Position, db.Position)) continue;
                Mark(trig, other, true);
            }
        }
        _candidates.Clear();
    }

    void FindContacts()
    {
        var contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint used = UsedContacts(ref cd);
            if (used == 0) continue;
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            if (s1.RigidBody == null || s2.RigidBody == null) continue;
            // Make s1 the shape of the arbiter's first body: the contact normal points from body 1 toward body 2.
            if (!s1.RigidBody.Handle.Equals(cd.Body1)) (s1, s2) = (s2, s1);
            var pair = Mark(s1.Owner, s2.Owner, false);
            if (pair == null) continue;
            bool s1IsA = ReferenceEquals(pair.A, s1.Owner);
            var view1 = s1IsA ? pair.ViewA : pair.ViewB;
            var view2 = s1IsA ? pair.ViewB : pair.ViewA;
            view1.ClearContacts();
            view2.ClearContacts();
            var p1 = s1.RigidBody.Position.ToN();
            var p2 = s2.RigidBody.Position.ToN();
            Vector3 impulse = Vector3.Zero;
            AddContact(ref cd.Contact0, used & ContactData.MaskContact0, p1, p2, s1.Owner, s2.Owner, view1, view2, ref impulse);
            AddContact(ref cd.Contact1, used & ContactData.MaskContact1, p1, p2, s1.Owner, s2.Owner, view1, view2, ref impulse);
            AddContact(ref cd.Contact2, used & ContactData.MaskContact2, p1, p2, s1.Owner, s2.Owner, view1, view2, ref impulse);
            AddContact(ref cd.Contact3, used & ContactData.MaskContact3, p1, p2, s1.Owner, s2.Owner, view1, view2, ref impulse);
            view1.Impulse = -impulse;
            view2.Impulse = impulse;
            var v1 = s1.Owner._owner?._preVelocity ?? Vector3.Zero;
            var v2 = s2.Owner._owner?._preVelocity ?? Vector3.Zero;
            view1.RelativeVelocity = v2 - v1;
            view2.RelativeVelocity = v1 - v2;
        }
    }

    /// <summary>
    /// The contact slots that touched this step: those in contact, and those Jitter holds just short of touching
    /// (the upper bits) that still pushed the bodies apart. A body driven straight into another is stopped by such
    /// contacts without ever overlapping it, and that is a collision all the same.
    /// </summary>
    static uint UsedContacts(ref ContactData cd)
    {
        uint used = cd.UsageMask & ContactData.MaskContactAll;
        uint held = (cd.UsageMask >> 4) & ContactData.MaskContactAll & ~used;
        if (held == 0) return used;
        if ((held & ContactData.MaskContact0) != 0 && cd.Contact0.Impulse > 0f) used |= ContactData.MaskContact0;
        if ((held & ContactData.MaskContact1) != 0 && cd.Contact1.Impulse > 0f) used |= ContactData.MaskContact1;
        if ((held & ContactData.MaskContact2) != 0 && cd.Contact2.Impulse > 0f) used |= ContactData.MaskContact2;
        if ((held & ContactData.MaskContact3) != 0 && cd.Contact3.Impulse > 0f) used |= ContactData.MaskContact3;
        return used;
    }

    static void AddContact(ref ContactData.Contact c, uint used, Vector3 p1, Vector3 p2, Collider c1, Collider c2,
        Collision view1, Collision view2, ref Vector3 impulse)
    {
        if (used == 0) return;
        var a = p1 + c.RelativePosition1.ToN();
        var b = p2 + c.RelativePosition2.ToN();
        var n = c.Normal.ToN();
        float separation = Vector3.Dot(b - a, n);
        var point = (a + b) * 0.5f;
        impulse += n * c.Impulse;
        view1.AddContact(new ContactPoint(point, -n, separation, c1, c2));
        view2.AddContact(new ContactPoint(point, n, separation, c2, c1));
    }

    CollisionPair? Mark(Collider x, Collider y, bool trigger)
    {
        var (a, b) = x.InstanceId < y.InstanceId ? (x, y) : (y, x);
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (_pairs.TryGetValue(key, out var pair))
        {
            if (pair.IncarnationA != a._incarnation || pair.IncarnationB != b._incarnation || pair.Trigger != trigger)
                pair.Init(key, a, b, trigger);
        }
        else
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new CollisionPair();
            pair.Init(key, a, b, trigger);
            _pairs.Add(key, pair);
        }
        pair.Stamp = _stamp;
        return pair;
    }

    enum Phase { Enter, Stay, Exit }

    void Dispatch()
    {
        if (_pairs.Count == 0) return;
        _dispatch.Clear();
        foreach (var p in _pairs.Values) _dispatch.Add(p);
        for (int i = 0; i < _dispatch.Count; i++)
        {
            var p = _dispatch[i];
            if (!p.IsCurrent(this)) { Release(p); continue; }
            if (p.Stamp == _stamp)
            {
                var phase = p.Entered ? Phase.Stay : Phase.Enter;
                p.Entered = true;
                Send(p, phase);
            }
            else
            {
                if (p.Entered) Send(p, Phase.Exit);
                Release(p);
            }
        }
        _dispatch.Clear();
    }

    void Release(CollisionPair p)
    {
        if (_pairs.TryGetValue(p.Key, out var current) && ReferenceEquals(current, p))
        {
            _pairs.Remove(p.Key);
            p.A = p.B = null!;
            _pairPool.Push(p);
        }
    }

    void Send(CollisionPair p, Phase phase)
    {
        var a = p.A;
        var b = p.B;
        if (p.Trigger)
        {
            DeliverTrigger(a, b, phase);
            if (p.IsCurrent(this) || phase == Phase.Exit) DeliverTrigger(b, a, phase);
        }
        else
        {
            DeliverCollision(a, p.ViewA, phase);
            if (p.IsCurrent(this) || phase == Phase.Exit) DeliverCollision(b, p.ViewB, phase);
        }
    }

    void DeliverTrigger(Collider self, Collider other, Phase phase)
    {
        var go = self._gameObject;
        if (go == null) return;
        ToObject(go, other, null, phase);
        var bodyObject = self._owner?._gameObject;
        if (bodyObject != null && !ReferenceEquals(bodyObject, go)) ToObject(bodyObject, other, null, phase);
    }

    void DeliverCollision(Collider self, Collision view, Phase phase)
    {
        var go = self._gameObject;
        if (go == null) return;
        ToObject(go, null, view, phase);
        var bodyObject = self._owner?._gameObject;
        if (bodyObject != null && !ReferenceEquals(bodyObject, go)) ToObject(bodyObject, null, view, phase);
    }

    static void ToObject(GameObject go, Collider? other, Collision? collision, Phase phase)
    {
        if (go._destroyed || !go.ActiveInHierarchy) return;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._destroyed || !b._created) continue;
            if (other != null)
            {
                if (!b._calls.Trigger) continue;
                try
                {
                    switch (phase)
                    {
                        case Phase.Enter: b.OnTriggerEnter(other); break;
                        case Phase.Stay: b.OnTriggerStay(other); break;
                        default: b.OnTriggerExit(other); break;
                    }
                }
                catch (Exception ex) { Runtime.Current.ReportException(b, TriggerCall(phase), ex); }
            }
            else
            {
                if (!b._calls.Collision) continue;
                try
                {
                    switch (phase)
                    {
                        case Phase.Enter: b.OnCollisionEnter(collision!); break;
                        case Phase.Stay: b.OnCollisionStay(collision!); break;
                        default: b.OnCollisionExit(collision!); break;
                    }
                }
                catch (Exception ex) { Runtime.Current.ReportException(b, CollisionCall(phase), ex); }
            }
            if (go._destroyed || !go.ActiveInHierarchy) return;
        }
    }

    static string TriggerCall(Phase p) => p switch { Phase.Enter => "OnTriggerEnter", Phase.Stay => "OnTriggerStay", _ => "OnTriggerExit" };
    static string CollisionCall(Phase p) => p switch { Phase.Enter => "OnCollisionEnter", Phase.Stay => "OnCollisionStay", _ => "OnCollisionExit" };

    // ---- ray casts ---------------------------------------------------------------------------------------------

    /// <summary>Makes queries see what scripts did since the last step: new objects and moved transforms.</summary>
    void SyncForQuery()
    {
        if (_disposed) return;
        EnsureStructure();
        PushTransforms();
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        SyncForQuery();
        return RaycastCore(origin, direction, maxDistance, layerMask, triggers, null, out hit);
    }

    /// <summary>Nearest hit; <paramref name="ignore"/>'s own colliders are skipped.</summary>
    internal bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers,
        Rigidbody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (_disposed || !PrepareRay(ref direction, ref maxDistance, layerMask, triggers, ignore)) return false;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayPost,
            out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not ColliderShape cs) return false;
        hit = new RaycastHit
        {
            Point = origin + direction * lambda,
            Normal = normal.ToN(),
            Distance = lambda,
            Collider = cs.Owner,
        };
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        int n = CollectAll(origin, direction, maxDistance, layerMask, triggers);
        var result = new RaycastHit[n];
        for (int i = 0; i < n; i++) result[i] = ToHit(origin, direction, _rayHits[i]);
        _rayHits.Clear();
        return result;
    }

    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        int n = Math.Min(CollectAll(origin, direction, maxDistance, layerMask, triggers), results.Length);
        for (int i = 0; i < n; i++) results[i] = ToHit(origin, direction, _rayHits[i]);
        _rayHits.Clear();
        return n;
    }

    int CollectAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        SyncForQuery();
        _rayHits.Clear();
        if (_disposed || !PrepareRay(ref direction, ref maxDistance, layerMask, triggers, null)) return 0;
        // The collecting filter keeps every hit and rejects it, so the tree walks the whole ray.
        _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        _rayHits.Sort(static (x, y) => x.Lambda.CompareTo(y.Lambda));
        return _rayHits.Count;
    }

    static RaycastHit ToHit(Vector3 origin, Vector3 direction, in DynamicTree.RayCastResult r)
    {
        var dir = Vector3.Normalize(direction);
        return new RaycastHit
        {
            Point = origin + dir * r.Lambda,
            Normal = r.Normal.ToN(),
            Distance = r.Lambda,
            Collider = ((ColliderShape)r.Entity!).Owner,
        };
    }

    bool PrepareRay(ref Vector3 direction, ref float maxDistance, int layerMask, QueryTriggers triggers, Rigidbody? ignore)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f)) return false;
        direction /= len;
        if (!float.IsFinite(maxDistance)) maxDistance = 1e30f;
        _rayMask = layerMask;
        _rayTriggers = triggers;
        _rayIgnore = ignore;
        return true;
    }

    bool RayAccept(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape cs) return false;
        var c = cs.Owner;
        if ((_rayMask & (1 << c.Layer)) == 0) return false;
        if (_rayTriggers == QueryTriggers.Ignore && c.IsTrigger) return false;
        if (_rayIgnore != null && ReferenceEquals(c._owner, _rayIgnore)) return false;
        return true;
    }

    // A ray that starts inside a shape does not hit it.
    static bool RayKeep(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 0f;

    bool RayCollect(DynamicTree.RayCastResult r)
    {
        if (r.Normal.LengthSquared() > 0f) _rayHits.Add(r);
        return false;
    }

    // ---- lifetime ----------------------------------------------------------------------------------------------

    /// <summary>Live members from another scene (objects kept across loads) move to the next world of the run.</summary>
    void AdoptOrphans()
    {
        if (!Runtime.HasCurrent || !ReferenceEquals(_orphansRun, Runtime.Current)) { Orphans.Clear(); return; }
        var list = Orphans.ToArray();
        Orphans.Clear();
        foreach (var c in list) if (c is Rigidbody rb && rb.IsLive && rb._world == null) AddBody(rb);
        foreach (var c in list) if (c is Collider col && col.IsLive && col._world == null) AddCollider(col);
    }

    public void Dispose()
    {
        if (_disposed) return;
        var run = Runtime.HasCurrent ? Runtime.Current : null;
        if (!ReferenceEquals(_orphansRun, run)) { Orphans.Clear(); _orphansRun = run; }
        foreach (var rb in _bodies.ToArray())
        {
            if (rb.IsLive && !ReferenceEquals(rb.GameObject.Scene, Scene)) Orphans.Add(rb);
            rb.RememberMotion();
        }
        foreach (var c in _colliders)
            if (c.IsLive && !ReferenceEquals(c.GameObject.Scene, Scene)) Orphans.Add(c);
        _disposed = true;
        foreach (var c in _colliders)
        {
            c._world = null;
            c._shape = null;
            c._staticBody = null;
            c._owner = null;
            c._incarnation++;
            if (c is WheelCollider w) w.ClearContact();
        }
        foreach (var rb in _bodies)
        {
            rb._world = null;
            rb._body = null;
            rb._colliders.Clear();
            rb._wheels.Clear();
        }
        _colliders.Clear();
        _bodies.Clear();
        _statics.Clear();
        _triggers.Clear();
        _wheels.Clear();
        _pairs.Clear();
        _shapesById.Clear();
        _world.Dispose();
    }

    /// <summary>Rejects contacts with triggers and between layers told to ignore each other.</summary>
    sealed class LayerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return (Physics.IgnoreMask(ca.Layer) & (1 << cb.Layer)) == 0;
        }
    }
}
