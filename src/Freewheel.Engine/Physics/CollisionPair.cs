namespace Freewheel.Engine;

/// <summary>Two colliders touching (or overlapping, for a trigger pair), tracked from step to step.</summary>
internal sealed class CollisionPair
{
    public long Key;
    public Collider A = null!, B = null!; // A has the lower instance id
    public int IncarnationA, IncarnationB;
    public int Stamp;
    public bool Entered;
    public bool Trigger;
    public readonly Collision ViewA = new(), ViewB = new();

    public void Init(long key, Collider a, Collider b, bool trigger)
    {
        Key = key;
        A = a;
        B = b;
        IncarnationA = a._incarnation;
        IncarnationB = b._incarnation;
        Entered = false;
        Trigger = trigger;
        ViewA.Collider = b;
        ViewB.Collider = a;
        ViewA.ClearContacts();
        ViewB.ClearContacts();
    }

    public bool IsCurrent(PhysicsWorld world) =>
        A._world == world && B._world == world && A._incarnation == IncarnationA && B._incarnation == IncarnationB;
}
