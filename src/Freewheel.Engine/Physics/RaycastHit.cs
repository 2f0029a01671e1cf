using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// Where a ray met a collider. <see cref="Transform"/> and <see cref="GameObject"/> are those of the rigid body that owns
/// the collider, else of the collider itself.
/// </summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => GameObject?.Transform;
    public readonly GameObject? GameObject => Collider == null ? null : (Collider.AttachedRigidbody?.GameObject ?? Collider.GameObject);
}
