/*
 * Runs one physics step between the scene's transforms and the Jitter bodies. Step first settles
 * ownership, then PushTransforms carries script moves in, the wheels run, ApplyForcesAndMoves sets
 * velocities, the solver runs, and PullBodies writes poses back before overlaps and contacts are
 * looked for. A rigidbody's Jitter position is its centre of mass while its transform holds the
 * object's origin, so going between them adds or subtracts the turned ComInBodyFrame.
 * _syncedVersion tells a script's move from the step's own writes.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Freewheel.Engine;

public sealed partial class PhysicsWorld
{
    // ---- the step ----------------------------------------------------------------------------------------------

    /// <summary>One step: push moved transforms into bodies, simulate, pull bodies back, report contacts.</summary>
    public void Step(float dt)
    {
        // A zero or negative step changes nothing, so gathered forces wait, and the later
        // divisions by dt never meet a zero.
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
                    // Stored before want is worked out, because ComInBodyFrame multiplies a set
                    // centre by _scale: centre (0, 1, 0) at scale 2 lies 2 units up.
                    rb._scale = scale;
                    foreach (var c in rb._colliders) c._geometryDirty = true;
                    // Only marked here: Detach and Attach change the lists these loops walk, so
                    // the rebuild waits for the end of the method.
                    _structureDirty = true;
                }
                var b = rb._body!;
                var q = t.Rotation;
                var want = t.Position + Vector3.Transform(rb.ComInBodyFrame, q);
                // q and -q are the same turn, hence the absolute value. The dot is the cosine of
                // half the angle between the two, so turns under about 0.001 radian are not passed
                // on.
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
                // A collider on the body's own object cannot move relative to it, and a change of
                // scale was dealt with above.
                if (ReferenceEquals(ct, t)) continue;
                if (Collider.AbsScale(ct.LossyScale) != c._shapeScale) { c._geometryDirty = true; _structureDirty = true; continue; }
                RelativePose(c, rb, out var p, out var r);
                if ((p - c._relPosition).LengthSquared() > 1e-12f || MathF.Abs(Quaternion.Dot(r, c._relRotation)) < 1f - 1e-7f)
                {
                    c._relPosition = p;
                    c._relRotation = r;
                    // The shape stays attached; RebuildMass alone moves it to the new relative
                    // pose and weighs the body again.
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
        // Run now so that the wheels and the solver already meet the new shapes in this step.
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
                    // Half a unit in a step of 0.02 gives 25 units per second. _movePosition is
                    // kept, as PullBodies needs it to land exactly on the target and stop.
                    b.Velocity = ((target - b.Position.ToN()) / dt).ToJ();
                }
                if (rb._moveRotation is { } mr)
                {
                    var delta = Quaternion.Normalize(mr * Quaternion.Conjugate(b.Orientation.ToN()));
                    // Takes the short way round: a turn of 350° has W = cos 175°, below zero, and
                    // negated it becomes 10° the other way.
                    if (delta.W < 0) delta = -delta;
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    var axis = new Vector3(delta.X, delta.Y, delta.Z);
                    b.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJ() : JVector.Zero;
                }
                rb._preVelocity = b.Velocity.ToN();
                continue;
            }
            // A dynamic body jumps to the pose instead of sweeping. With only a rotation given,
            // the object's origin stays put and the centre of mass swings round it.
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
                // _pendingDv is already a change of velocity, so dt plays no part: AddForce turns
                // a force of 10 on mass 2 over 0.02 into 0.1.
                v += Rigidbody.Mask(rb._pendingDv, rb.PositionFreeze);
                b.Velocity = v.ToJ();
                var w = b.AngularVelocity.ToN() + Rigidbody.Mask(rb._pendingDw, rb.RotationFreeze);
                b.AngularVelocity = rb.ClampAngular(w).ToJ();
                rb._pendingDv = rb._pendingDw = Vector3.Zero;
                rb._hasPending = false;
            }
            rb._preVelocity = v;
            // Taken after any jump, so PullBodies holds a frozen axis at the new place.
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
                // Without a move the transform already has the pose, and there is nothing to pull.
                if (rb._movePosition == null && rb._moveRotation == null) continue;
                var q = rb._moveRotation ?? b.Orientation.ToN();
                // A requested pose is used as given, not as simulated, so the body ends exactly on
                // it.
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
            // Drag 0.5 at a step of 0.02 keeps 0.99 of the speed; the floor at 0 stops a large
            // drag from reversing it.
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
        // Read after both writes; otherwise PushTransforms would take them for a script's move in
        // the next step. The colliders' versions are noted for the same reason.
        rb._syncedVersion = t.Version;
        var cols = rb._colliders;
        for (int k = 0; k < cols.Count; k++) cols[k]._syncedVersion = cols[k].Transform.Version;
    }
}
