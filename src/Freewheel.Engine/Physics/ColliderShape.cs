using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Freewheel.Engine;

/// <summary>The Jitter2 shape of one collider: its primitive placed in the owning body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    public readonly RigidBodyShape Primitive;

    public ColliderShape(Collider owner, RigidBodyShape primitive)
        : base(primitive, JVector.Zero, JMatrix.Identity)
    {
        Owner = owner;
        Primitive = primitive;
    }
}
