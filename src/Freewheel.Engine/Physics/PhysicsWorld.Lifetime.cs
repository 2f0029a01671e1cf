using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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

    // As many shapes as a busy scene holds at once, with room to spare (the busiest level holds about 120).
    internal const int ReservedTreeProxies = 500;

    [ThreadStatic] static Placeholder[]? _placeholders;

    /// <summary>
    /// Fills the broad-phase tree with placeholders and takes them out again, while the world is empty. The tree keeps
    /// the nodes of shapes that leave on a list of its own that grows as it fills: without this, every coin collected
    /// or object switched off in play lengthens that list, and moving a body (which takes its shapes out and puts them
    /// back) grows it again and again through a ride. Afterwards it has room for every node the tree has ever had.
    /// </summary>
    void ReserveTreeNodes()
    {
        var tree = _world.DynamicTree;
        var all = _placeholders ??= MakePlaceholders();
        // Far below the scene and apart from each other, so they make no pairs while they are in.
        for (int i = 0; i < all.Length; i++) tree.AddProxy(all[i], false);
        for (int i = all.Length - 1; i >= 0; i--) tree.RemoveProxy(all[i]);
    }

    /// <summary>
    /// Spare bodies for those switched on for the first time in a ride (a pickup's zone, a car let out), each given
    /// its list of shapes by one put on and taken off. Contacts between them go through one step and are dropped
    /// again, so the world's stores of contacts (and each body's list of them) exist before the first one of play.
    /// Without shapes they meet nothing in that step; static afterwards, they touch nothing.
    /// </summary>
    void ReserveBodies()
    {
        var sizing = new BoxShape(1f);
        var made = new RigidBody[SpareBodyStock];
        for (int i = 0; i < made.Length; i++)
        {
            var b = made[i] = _world.CreateRigidBody();
            GiveStores(b);
            b.Position = new JVector(0f, -100_000f, 0f);
            b.AddShape(sizing, MassInertiaUpdateMode.Preserve);
            b.RemoveShape(sizing, MassInertiaUpdateMode.Preserve);
            b.AffectedByGravity = false;
        }
        var arbiters = new Arbiter[ContactStock];
        for (int i = 0; i < arbiters.Length; i++)
            _world.GetOrCreateArbiter(ulong.MaxValue - (ulong)i, ulong.MaxValue - ContactStock - (ulong)i, made[i % made.Length], made[(i + 1) % made.Length], out arbiters[i]);
        _world.Step(1f / 60f, false);
        foreach (var a in arbiters) if (a.Body1 != null) _world.Remove(a);
        for (int i = made.Length - 1; i >= 0; i--)
        {
            made[i].MotionType = MotionType.Static;
            _spareBodies.Push(made[i]);
        }
    }

    // The world keeps its contacts in several dictionaries (one per share of the keys), each sized by its share of these.
    const int ContactStock = 256;

    // What a body's stores hold before they grow: a car touching the road, the bicycle and two other cars at once;
    // an island of the bicycle and the cars it has run into.
    const int BodyStoreSize = 8;
    const BindingFlags Inside = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly FieldInfo? ContactsOfBody = typeof(RigidBody).GetField("InternalContacts", Inside);
    static readonly FieldInfo? ConnectionsOfBody = typeof(RigidBody).GetField("InternalConnections", Inside);
    static readonly FieldInfo? IslandOfBody = typeof(RigidBody).GetField("InternalIsland", Inside);
    static readonly FieldInfo? BodiesOfIsland = typeof(Island).GetField("InternalBodies", Inside);

    /// <summary>
    /// Jitter makes a body's store of its contacts and of the bodies it touches at its first contact, and its
    /// island's store of bodies grows as islands merge. A body that meets nothing for minutes (a car that first runs
    /// into another late in a ride) would make them in play, so a new body gets them as it is made. Jitter offers no
    /// way to ask for them: they are reached by name, and a version without these names leaves the body as Jitter
    /// made it (the allocation tests say so).
    /// </summary>
    static void GiveStores(RigidBody b)
    {
        (ContactsOfBody?.GetValue(b) as HashSet<Arbiter>)?.EnsureCapacity(BodyStoreSize);
        if (ConnectionsOfBody?.GetValue(b) is List<RigidBody> { Capacity: < BodyStoreSize } touching) touching.Capacity = BodyStoreSize;
        if (IslandOfBody?.GetValue(b) is Island island) (BodiesOfIsland?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(BodyStoreSize);
    }

    /// <summary>
    /// Jitter's contact finding keeps scratch state per thread (and a table per process) that it makes at the first
    /// contact of two shapes. A game whose first scenes roll on wheels (rays) meets that first contact late, when
    /// two cars first touch: two boxes are put through it here, with the world, instead.
    /// </summary>
    static void WarmContactFinding()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        var q = JQuaternion.Identity;
        var pa = JVector.Zero;
        var pb = new JVector(0.5f, 0f, 0f);
        if (!NarrowPhase.MprEpa(a, b, q, q, pa, pb, out var onA, out var onB, out var normal, out _)) return;
        CollisionManifold manifold = default;
        manifold.BuildManifold(a, b, q, q, pa, pb, onA, onB, normal);
    }

    static Placeholder[] MakePlaceholders()
    {
        var all = new Placeholder[ReservedTreeProxies];
        for (int i = 0; i < all.Length; i++)
        {
            var min = new JVector(i * 4f, -100_000f, 0f);
            all[i] = new Placeholder(new JBoundingBox(min, min + JVector.One));
        }
        return all;
    }

    sealed class Placeholder(JBoundingBox box) : IDynamicTreeProxy
    {
        public int NodePtr { get; set; } = -1;
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; } = box;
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
