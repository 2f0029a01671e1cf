using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Freewheel.Engine;

/// <summary>A box aligned with the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    /// <summary>Full extents in local units (before the object's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; MarkGeometry(); }
    }

    JVector Extents(Vector3 scale)
    {
        var s = AbsScale(_size * scale);
        return new JVector(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(Extents(scale));

    internal override void UpdatePrimitive(RigidBodyShape primitive, Vector3 scale) =>
        ((BoxShape)primitive).Size = Extents(scale);
}
