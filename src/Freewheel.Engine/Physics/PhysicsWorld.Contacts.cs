/*
 * Turns what the physics step found into enter, stay and exit calls on behaviours.
 * FindTriggerOverlaps tests trigger shapes itself, while FindContacts reads the contacts Jitter
 * solved; both pass through Mark, which finds or makes the CollisionPair and writes the current
 * _stamp on it. Dispatch must come after both, because it takes a pair with an older stamp as
 * ended. It then sends each pair's phase to the objects of both sides, and ended or stale pairs go
 * back to _pairPool.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace Freewheel.Engine;

public sealed partial class PhysicsWorld
{
    // ---- triggers and contacts ---------------------------------------------------------------------------------

    struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    /// <summary>
    /// LayerFilter turns away contacts that involve a trigger, so overlaps are searched for here: a
    /// bounding box query of the tree for candidates, then an exact shape test.
    /// </summary>
    void FindTriggerOverlaps()
    {
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var ts = trig._shape;
            // The exact test takes its poses from the body, so a trigger whose shape is on no body
            // is left out.
            if (ts?.RigidBody == null) continue;
            _candidates.Clear();
            var sink = new ProxySink { List = _candidates };
            var box = ts.WorldBoundingBox;
            tree.Query(ref sink, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                // The query also returns the trigger's own shape, and the tree can hold proxies
                // that are not collider shapes.
                if (_candidates[k] is not ColliderShape os || ReferenceEquals(os, ts) || os.RigidBody == null) continue;
                var other = os.Owner;
                // Two triggers meet from both sides; take the pair once.
                if (other.IsTrigger && other.InstanceId < trig.InstanceId) continue;
                // At least one side needs a rigid body; two static colliders report nothing to
                // each other.
                if (trig._owner == null && other._owner == null) continue;
                // Colliders of the same rigid body do not trigger one another.
                if (trig._owner != null && ReferenceEquals(trig._owner, other._owner)) continue;
                if ((Physics.IgnoreMask(trig.Layer) & (1 << other.Layer)) != 0) continue;
                ref var da = ref ts.RigidBody.Data;
                ref var db = ref os.RigidBody.Data;
                // Boxes can overlap where the shapes inside do not, such as at the corner of a
                // sphere's box.
                if (!NarrowPhase.Overlap(ts, os, da.Orientation, db.Orientation, da.Position, db.Position)) continue;
                Mark(trig, other, true);
            }
        }
        _candidates.Clear();
    }

    /// <summary>
    /// Fills both views of a pair from Jitter's contact data: points, summed impulse and relative
    /// velocity, each with the sign that suits its side.
    /// </summary>
    void FindContacts()
    {
        var contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint used = UsedContacts(ref cd);
            if (used == 0) continue;
            // The contact's keys are looked up as shape ids; Detach takes a shape out of this
            // table, so a contact left over from a detached shape is skipped.
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            if (s1.RigidBody == null || s2.RigidBody == null) continue;
            // Make s1 the shape of the arbiter's first body: the contact normal points from body 1 toward body 2.
            if (!s1.RigidBody.Handle.Equals(cd.Body1)) (s1, s2) = (s2, s1);
            var pair = Mark(s1.Owner, s2.Owner, false);
            if (pair == null) continue;
            // The pair is ordered by instance id but the contact by body, so body 1 may be either
            // A or B. With ids 7 for s1 and 3 for s2, A is s2's collider and view1 is ViewB.
            bool s1IsA = ReferenceEquals(pair.A, s1.Owner);
            var view1 = s1IsA ? pair.ViewA : pair.ViewB;
            var view2 = s1IsA ? pair.ViewB : pair.ViewA;
            // The views live as long as the pair, so the points of the last step must go before
            // new ones are added.
            view1.ClearContacts();
            view2.ClearContacts();
            var p1 = s1.RigidBody.Position.ToN();
            var p2 = s2.RigidBody.Position.ToN();
            Vector3 impulse = Vector3.Zero;
            AddContact(ref cd.Contact0, used & ContactData.MaskContact0, p1, p2, s1.Owner, s2.Owner, view1, view2, ref impulse);
            AddContact(ref cd.Contact1, used & ContactData.MaskContact1, p1, p2, s1.Owner, s2.Owner, view1, view2, ref impulse);
            AddContact(ref cd.Contact2, used & ContactData.MaskContact2, p1, p2, s1.Owner, s2.Owner, view1, view2, ref impulse);
            AddContact(ref cd.Contact3, used & ContactData.MaskContact3, p1, p2, s1.Owner, s2.Owner, view1, view2, ref impulse);
            // The sum runs along normals from body 1 to body 2, so body 2 takes it as it is and
            // body 1 its opposite. For a box (body 1) on a floor, the normal (0,-1,0) with impulse
            // 5 gives the box (0,5,0).
            view1.Impulse = -impulse;
            view2.Impulse = impulse;
            // A collider without a rigid body counts as standing still.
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
        // The low four bits are slots in contact, the next four those held. For a mask of
        // 0b0010_0001, used is 0001 and held is 0010; if Contact1 has an impulse above zero the
        // result is 0011, else 0001.
        uint used = cd.UsageMask & ContactData.MaskContactAll;
        uint held = (cd.UsageMask >> 4) & ContactData.MaskContactAll & ~used;
        if (held == 0) return used;
        if ((held & ContactData.MaskContact0) != 0 && cd.Contact0.Impulse > 0f) used |= ContactData.MaskContact0;
        if ((held & ContactData.MaskContact1) != 0 && cd.Contact1.Impulse > 0f) used |= ContactData.MaskContact1;
        if ((held & ContactData.MaskContact2) != 0 && cd.Contact2.Impulse > 0f) used |= ContactData.MaskContact2;
        if ((held & ContactData.MaskContact3) != 0 && cd.Contact3.Impulse > 0f) used |= ContactData.MaskContact3;
        return used;
    }

    /// <summary>
    /// Adds one contact slot to both views, or nothing if its bit is not set, and adds its impulse
    /// along the normal to the running sum.
    /// </summary>
    static void AddContact(ref ContactData.Contact c, uint used, Vector3 p1, Vector3 p2, Collider c1, Collider c2,
        Collision view1, Collision view2, ref Vector3 impulse)
    {
        if (used == 0) return;
        var a = p1 + c.RelativePosition1.ToN();
        var b = p2 + c.RelativePosition2.ToN();
        var n = c.Normal.ToN();
        // The normal runs from body 1 to body 2, so if a lies 0.1 further along it than b, the
        // surfaces overlap and the separation is -0.1.
        float separation = Vector3.Dot(b - a, n);
        var point = (a + b) * 0.5f;
        impulse += n * c.Impulse;
        view1.AddContact(new ContactPoint(point, -n, separation, c1, c2));
        view2.AddContact(new ContactPoint(point, n, separation, c2, c1));
    }

    /// <summary>
    /// Finds or makes the pair of two colliders and stamps it as touching in this step. The order
    /// of the arguments does not matter, since the lower id becomes A.
    /// </summary>
    CollisionPair? Mark(Collider x, Collider y, bool trigger)
    {
        var (a, b) = x.InstanceId < y.InstanceId ? (x, y) : (y, x);
        // Ids 3 and 7 give 0x00000003_00000007. The uint cast keeps a negative id from spreading
        // its sign bits over the upper half.
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (_pairs.TryGetValue(key, out var pair))
        {
            // The same ids may belong to a collider that has since left and returned, changed
            // owner or changed its trigger flag. Init clears Entered, so the next call is Enter
            // again.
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

    /// <summary>
    /// A pair marked in two steps and not in the third gets Enter, Stay and Exit, and is then
    /// released.
    /// </summary>
    void Dispatch()
    {
        if (_pairs.Count == 0) return;
        _dispatch.Clear();
        // The loop walks a copy, because Release takes pairs out of _pairs and the handlers run
        // game code that may change the world.
        foreach (var p in _pairValues) _dispatch.Add(p);
        for (int i = 0; i < _dispatch.Count; i++)
        {
            var p = _dispatch[i];
            // A collider that left the world or began a new incarnation ends the pair without an
            // Exit call.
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

    /// <summary>
    /// Returns a pair to the pool only while the table still holds this very instance, so it cannot
    /// be pushed twice. A and B stay null until Init, so IsCurrent must not be asked of a pooled
    /// pair.
    /// </summary>
    void Release(CollisionPair p)
    {
        if (_pairs.TryGetValue(p.Key, out var current) && ReferenceEquals(current, p))
        {
            _pairs.Remove(p.Key);
            p.A = p.B = null!;
            _pairPool.Push(p);
        }
    }

    /// <summary>
    /// The first side's handlers may remove or alter a collider, so the second side is told only if
    /// the pair is still current. Exit goes on to the second side regardless.
    /// </summary>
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

    /// <summary>
    /// Tells the collider's own object first, then the object of its rigid body if that is another
    /// one, so a script on a car also hears of a trigger on its child.
    /// </summary>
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

    /// <summary>
    /// Calls the handlers of one object. A non-null other means a trigger call; otherwise collision
    /// must be set.
    /// </summary>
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
                // An exception is caught per behaviour and reported, so the remaining behaviours
                // still get their call.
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
            // The handler may have destroyed or switched off this object, in which case its other
            // behaviours are not called.
            if (go._destroyed || !go.ActiveInHierarchy) return;
        }
    }

    static string TriggerCall(Phase p) => p switch { Phase.Enter => "OnTriggerEnter", Phase.Stay => "OnTriggerStay", _ => "OnTriggerExit" };
    static string CollisionCall(Phase p) => p switch { Phase.Enter => "OnCollisionEnter", Phase.Stay => "OnCollisionStay", _ => "OnCollisionExit" };
}
