/*
 * Keeps an unscaled radius and hands the physics engine a sphere of the scaled radius, through the
 * same calculation whether the shape is created or updated in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Freewheel.Engine;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; MarkGeometry(); }
    }

    float Scaled(Vector3 scale)
    {
        var s = AbsScale(scale);
        // Radius 0.5 under scale (1, 3, 2) becomes 0.5 * 3 = 1.5.
        return Positive(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(Scaled(scale));

    internal override void UpdatePrimitive(RigidBodyShape primitive, Vector3 scale) =>
        ((SphereShape)primitive).Radius = Scaled(scale);
}
