using Jitter2.Collision;

namespace Freewheel.Engine;

public sealed partial class PhysicsWorld
{
    // ---- lifetime ----------------------------------------------------------------------------------------------

    /// <summary>Live members from another scene (objects kept across loads) move to the next world of the run.</summary>
    void AdoptOrphans()
    {
        var orphans = Runtime.CurrentOrNull?.Physics.Orphans;
        if (orphans == null || orphans.Count == 0) return;
        var list = orphans.ToArray();
        orphans.Clear();
        foreach (var c in list) if (c is Rigidbody rb && rb.IsLive && rb._world == null) AddBody(rb);
        foreach (var c in list) if (c is Collider col && col.IsLive && col._world == null) AddCollider(col);
    }

    public void Dispose()
    {
        if (_disposed) return;
        var orphans = Runtime.CurrentOrNull?.Physics.Orphans;
        foreach (var rb in _bodies.ToArray())
        {
            if (rb.IsLive && !ReferenceEquals(rb.GameObject.Scene, Scene)) orphans?.Add(rb);
            rb.RememberMotion();
        }
        foreach (var c in _colliders)
            if (c.IsLive && !ReferenceEquals(c.GameObject.Scene, Scene)) orphans?.Add(c);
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
