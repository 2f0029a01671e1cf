using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// What a collision call reports, seen from one side. <see cref="Collider"/> is the other collider; <see cref="GameObject"/>
/// and <see cref="Transform"/> are those of its rigid body, else of the collider's own object. The engine refreshes the
/// same instance on every call for a pair, so keep the values you need rather than the object.
/// </summary>
public sealed class Collision
{
    readonly List<ContactPoint> _contacts = new(4);

    public Collision() { }

    /// <summary>A collision with <paramref name="other"/> and no contact points, as a rig stages one.</summary>
    public Collision(Collider other) => Collider = other;

    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.AttachedRigidbody?.GameObject ?? Collider.GameObject;
    public Transform Transform => GameObject.Transform;

    /// <summary>Velocity of the other side minus this side's, taken before the step resolved the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total impulse the step applied to this side through the contact.</summary>
    public Vector3 Impulse { get; internal set; }

    public IReadOnlyList<ContactPoint> Contacts => _contacts;
    public int ContactCount => _contacts.Count;
    public ContactPoint GetContact(int index) => _contacts[index];

    internal void ClearContacts() => _contacts.Clear();
    internal void AddContact(in ContactPoint c) => _contacts.Add(c);
}
