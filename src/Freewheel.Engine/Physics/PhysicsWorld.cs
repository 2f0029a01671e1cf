using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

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
public sealed partial class PhysicsWorld : IDisposable
{
    readonly World _world;
    // Sized for a busy level from the start, so a member taken in during a ride (a trigger switched on) does not grow them.
    readonly List<Rigidbody> _bodies = new(16);
    readonly List<Collider> _colliders = new(256);
    readonly List<Collider> _statics = new(256);
    // Emptied Jitter bodies (static, without shapes: they touch nothing) for the next body or static collider.
    readonly Stack<RigidBody> _spareBodies = new(PairStock);
    readonly List<Collider> _triggers = new(128);
    readonly List<WheelCollider> _wheels = new(8);
    readonly Dictionary<ulong, ColliderShape> _shapesById = new(256);
    readonly Dictionary<long, CollisionPair> _pairs = new(PairStock * 2);
    readonly Stack<CollisionPair> _pairPool = new(PairStock * 2);
    // The dictionary makes its view of the values the first time it is asked, which would be the first contact of a ride.
    readonly Dictionary<long, CollisionPair>.ValueCollection _pairValues;
    // Pairs made with the world: a ride meets new pairs (coins, cars, gates) for minutes, and each would be made then.
    const int PairStock = 64;
    internal const int SpareBodyStock = 12;
    // Sized for a busy scene up front, so the first crowded moment of a ride does not grow them.
    readonly List<CollisionPair> _dispatch = new(128);
    readonly List<IDynamicTreeProxy> _candidates = new(64);
    readonly List<DynamicTree.RayCastResult> _rayHits = new(64);
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost, _rayCollect;
    bool _structureDirty;
    bool _disposed;
    int _stamp;
    float _gravityMagnitude;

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
        _pairValues = _pairs.Values;
        for (int i = 0; i < PairStock; i++) _pairPool.Push(new CollisionPair());
        WarmContactFinding();
        ReserveTreeNodes();
        ReserveBodies();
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
}
