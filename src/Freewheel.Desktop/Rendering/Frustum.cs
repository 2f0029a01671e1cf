/*
 * Tests spheres in view space, where z grows forward, against planes reduced to half-angle
 * tangents at construction.
 */
using System.Numerics;

namespace Freewheel.Desktop.Rendering;

/// <summary>The side, near and far planes of a camera in its view space, for sphere tests.</summary>
internal readonly struct Frustum
{
    readonly Matrix4x4 _view;
    readonly float _tx, _ty, _cx, _cy, _near, _far;

    public Frustum(Matrix4x4 view, float fov, float aspect, float near, float far)
    {
        _view = view;
        // Degrees times pi/360 is half the angle in radians: 60 gives tan 30°, about 0.577.
        _ty = MathF.Tan(fov * MathF.PI / 360f);
        _tx = _ty * aspect;
        _cx = MathF.Sqrt(1 + _tx * _tx);
        _cy = MathF.Sqrt(1 + _ty * _ty);
        _near = near; _far = far;
    }

    public bool Visible(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center, _view);
        if (p.Z < _near - radius || p.Z > _far + radius) return false;
        // The true distance to the side plane is this difference divided by _cx; scaling the
        // radius instead avoids dividing.
        if (MathF.Abs(p.X) - p.Z * _tx > radius * _cx) return false;
        if (MathF.Abs(p.Y) - p.Z * _ty > radius * _cy) return false;
        return true;
    }
}
