namespace Freewheel.Engine;

/// <summary>
/// Makes one behaviour's contact call directly, as the physics step does for a touch it found: for rigs and tools that
/// stage a touch without simulating one. Exceptions reach the caller.
/// </summary>
public static class ContactCalls
{
    public static void TriggerEnter(Behaviour target, Collider other) => target.OnTriggerEnter(other);
    public static void TriggerStay(Behaviour target, Collider other) => target.OnTriggerStay(other);
    public static void TriggerExit(Behaviour target, Collider other) => target.OnTriggerExit(other);
    public static void CollisionEnter(Behaviour target, Collision collision) => target.OnCollisionEnter(collision);
    public static void CollisionStay(Behaviour target, Collision collision) => target.OnCollisionStay(collision);
    public static void CollisionExit(Behaviour target, Collision collision) => target.OnCollisionExit(collision);
}
