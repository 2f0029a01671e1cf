/*
 * Keeps the Jitter bodies and shapes in line with the rigidbodies and colliders that join, leave
 * or change. Joining colliders are only listed and _structureDirty raised; EnsureStructure later
 * finds each collider's owner, moves shapes with Detach and Attach, and rebuilds mass where
 * needed. A shape hangs on its owner's body, or on a static body of its own when it has no owner.
 * Emptied bodies wait on _spareBodies for TakeBody, so whoever takes one must set its motion type
 * and pose.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Freewheel.Engine;

public sealed partial class PhysicsWorld
{
    // ---- membership --------------------------------------------------------------------------------------------

    internal void MarkStructure() => _structureDirty = true;

    /// <summary>
    /// The Jitter body starts at the object's origin; because _massDirty is set, RebuildMass shifts
    /// it to the centre of mass on the next EnsureStructure.
    /// </summary>
    internal void AddBody(Rigidbody rb)
    {
        if (_disposed) return;
        var t = rb.Transform;
        var b = TakeBody();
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
        // A recycled body arrives static, so the motion type is set before the velocities. After
        // an earlier stay in a world those are the ones RememberMotion saved, so the body resumes
        // its motion.
        rb.ApplyMotionType();
        if (!rb.IsKinematic)
        {
            b.Velocity = Rigidbody.Mask(rb._velocity, rb.PositionFreeze).ToJ();
            b.AngularVelocity = Rigidbody.Mask(rb.ClampAngular(rb._angularVelocity), rb.RotationFreeze).ToJ();
        }
        _bodies.Add(rb);
        _structureDirty = true;
    }

    /// <summary>
    /// Shapes must come off while rb._body is still set, because Detach removes them through it.
    /// RememberMotion needs the body too: it saves nothing once _body is null.
    /// </summary>
    internal void RemoveBody(Rigidbody rb)
    {
        if (rb._world != this) return;
        // Detaching takes each collider out of the body's list.
        for (int i = rb._colliders.Count - 1; i >= 0; i = Math.Min(i - 1, rb._colliders.Count - 1))
        {
            var c = rb._colliders[i];
            Detach(c);
            // Detach has already cleared the owner, so EnsureStructure may see no change of owner;
            // the count is raised here so that pairs start afresh.
            c._incarnation++;
        }
        foreach (var w in rb._wheels) { w._owner = null; w.ClearContact(); }
        rb._wheels.Clear();
        rb.RememberMotion();
        if (!_disposed && rb._body != null) RetireBody(rb._body);
        rb._body = null;
        rb._world = null;
        _bodies.Remove(rb);
        _structureDirty = true;
    }

    /// <summary>
    /// No shape is made here: with _geometryDirty set, EnsureStructure builds one, or refits the
    /// one kept from an earlier stay.
    /// </summary>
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

    /// <summary>
    /// Only asks for a pass. EnsureStructure refits an attached collider with an unchanged owner
    /// just when _geometryDirty is set, so the caller must have set that too.
    /// </summary>
    internal void ColliderGeometryChanged(Collider c)
    {
        if (c._world == this) _structureDirty = true;
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c._world != this) return;
        // A collider that turns into a trigger (or back) starts its pairs afresh.
        c._incarnation++;
        // Forces a Detach and Attach, which files the collider in or out of _triggers and has its
        // owner's mass rebuilt, as RebuildMass may leave triggers out.
        c._geometryDirty = true;
        _structureDirty = true;
    }

    /// <summary>Brings collider ownership, shapes and mass properties up to date after objects came, went or changed.</summary>
    internal void EnsureStructure()
    {
        if (!_structureDirty || _disposed) return;
        // Cleared before the pass, not after, so that a mark Detach raises on the way survives and
        // brings one more pass.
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
            // The last test catches a collider that RemoveBody detached: shape kept, owner null
            // before and after, yet on no body at all, so it still needs a static one.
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
            // _shape stays null, so each later pass tries again.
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
            var sb = TakeBody();
            sb.MotionType = MotionType.Static;
            // The static body itself carries the whole pose. A shape that came off a rigidbody
            // still has the offset RebuildMass gave it, which would be added on top.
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
                // The emptied body stays in the world (with no shape it touches nothing) for the next static
                // collider: pooled objects that come and go would otherwise make a new one each time they come back.
                c._staticBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                _spareBodies.Push(c._staticBody);
            }
            c._staticBody = null;
            _statics.Remove(c);
        }
        // Done without asking IsTrigger, which may have changed since Attach filed the collider.
        _triggers.Remove(c);
    }

    RigidBody TakeBody()
    {
        if (_spareBodies.Count > 0) return _spareBodies.Pop();
        var b = _world.CreateRigidBody();
        GiveStores(b);
        return b;
    }

    /// <summary>
    /// Keeps the Jitter body of a rigidbody that leaves the world (switched off, destroyed) for the next one: objects
    /// switched on during a ride (the magnet's zone) would otherwise make a new one each time. Its shapes are gone
    /// already; static, it touches and moves nothing.
    /// </summary>
    void RetireBody(RigidBody b)
    {
        b.MotionType = MotionType.Static;
        b.Tag = null;
        _spareBodies.Push(b);
    }

    /// <summary>
    /// Gives the collider's centre in the owner's unscaled axes: a body at (10, 0, 0) turned 90°
    /// about Y, with a centre at (10, 0, -2), yields (2, 0, 0). AxisRotation is left out;
    /// RebuildMass multiplies it in.
    /// </summary>
    static void RelativePose(Collider c, Rigidbody owner, out Vector3 position, out Quaternion rotation)
    {
        var bt = owner.Transform;
        var ct = c.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        position = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inv);
        rotation = ReferenceEquals(bt, ct) ? Quaternion.Identity : Quaternion.Normalize(inv * ct.Rotation);
    }
}
