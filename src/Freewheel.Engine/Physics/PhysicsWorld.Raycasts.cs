/*
 * Answers ray queries against the Jitter collision tree, giving either the nearest hit or the hits
 * along the ray sorted by distance. Raycast and CollectAll first sync scene changes into the
 * bodies, while RaycastCore leaves that to its caller. PrepareRay then checks the ray and stores
 * the mask, trigger mode and ignored body in fields, which RayAccept reads while the tree is
 * walked. Multi-hit queries also share the _rayHits list, so one cast must finish before another
 * starts on the same world.
 */
using System.Numerics;
using Jitter2.Collision;

namespace Freewheel.Engine;

public sealed partial class PhysicsWorld
{
    // ---- ray casts ---------------------------------------------------------------------------------------------

    // State of the ray cast in progress (the filters are allocated once and read these).
    int _rayMask;
    QueryTriggers _rayTriggers;
    Rigidbody? _rayIgnore;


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
        // PrepareRay scales direction to unit length, so lambda below is a true distance and can
        // be stored as such.
        if (_disposed || !PrepareRay(ref direction, ref maxDistance, layerMask, triggers, ignore)) return false;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayPost,
            out var proxy, out var normal, out var lambda);
        // Drops the reference so the world does not keep the ignored body reachable after the
        // cast.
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
        // Hits are sorted nearest first, so a short buffer loses the farthest: 5 hits into 3 slots
        // keep the nearest 3. Slots past the returned count keep their old contents.
        int n = Math.Min(CollectAll(origin, direction, maxDistance, layerMask, triggers), results.Length);
        for (int i = 0; i < n; i++) results[i] = ToHit(origin, direction, _rayHits[i]);
        _rayHits.Clear();
        return n;
    }

    int CollectAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        SyncForQuery();
        _rayHits.Clear();
        // This normalises the local copy of direction; the callers still hold the raw vector,
        // which is why ToHit normalises it again.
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
        // The negated comparisons also reject NaN, which a plain "less or equal" test would let
        // through. A rejected ray leaves the filter fields untouched.
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f)) return false;
        direction /= len;
        // An infinite range is allowed, but the tree gets a finite number to calculate with.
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
        // Layer n is bit n of the mask: layer 3 tests 1 << 3 = 8, so mask 8 or 9 accepts it and
        // mask 7 does not.
        if ((_rayMask & (1 << c.Layer)) == 0) return false;
        if (_rayTriggers == QueryTriggers.Ignore && c.IsTrigger) return false;
        if (_rayIgnore != null && ReferenceEquals(c._owner, _rayIgnore)) return false;
        return true;
    }

    // A ray that starts inside a shape does not hit it.
    static bool RayKeep(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 0f;

    bool RayCollect(DynamicTree.RayCastResult r)
    {
        // Same test as RayKeep, so single and multi-hit casts agree on shapes that contain the
        // origin.
        if (r.Normal.LengthSquared() > 0f) _rayHits.Add(r);
        return false;
    }
}
