/*
 * Turns a capsule's radius, height and axis into a Jitter2 capsule shape. A setter that changes a
 * value marks the geometry dirty through the base class; creation and in-place update both take
 * their dimensions from Scaled, so they agree, while AxisRotation carries the direction
 * separately.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Freewheel.Engine;

/// <summary>A capsule: <see cref="Height"/> is the full length including both caps, along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; MarkGeometry(); }
    }

    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; MarkGeometry(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; MarkGeometry(); }
    }

    (float radius, float length) Scaled(Vector3 scale)
    {
        var s = AbsScale(scale);
        float along, across;
        // A capsule's cross-section stays round, so under uneven scale the larger of the two
        // crosswise factors sets the radius.
        switch (_direction)
        {
            case CapsuleDirection.X: along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case CapsuleDirection.Z: along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        float r = Positive(MathF.Abs(_radius) * across);
        // Jitter2's length excludes the caps. With the defaults and scale (1, 3, 2), r = 0.5 * 2 =
        // 1 and length = 2 * 3 - 2 = 4; a height below the diameter gives 0, a sphere.
        float length = MathF.Max(0f, MathF.Abs(_height) * along - 2f * r);
        return (r, length);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, l) = Scaled(scale);
        return new CapsuleShape(r, l);
    }

    /// <summary>
    /// The primitive must be a CapsuleShape, as CreatePrimitive makes, or the cast throws.
    /// </summary>
    internal override void UpdatePrimitive(RigidBodyShape primitive, Vector3 scale)
    {
        var (r, l) = Scaled(scale);
        var c = (CapsuleShape)primitive;
        c.Radius = r;
        c.Length = l;
    }

    // Jitter2 capsules run along their local y axis.
    internal override Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
