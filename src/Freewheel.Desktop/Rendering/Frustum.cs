using System.Numerics;
using Freewheel.Engine;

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

/// <summary>How a box stands against the distance fog, seen from a point.</summary>
internal static class FogReach
{
    /// <summary>From <paramref name="p"/> to the nearest of <paramref name="b"/>.</summary>
    public static float Nearest(in Bounds b, Vector3 p) => Vector3.Distance(Vector3.Clamp(p, b.Min, b.Max), p);

    /// <summary>From <paramref name="p"/> to the farthest of <paramref name="b"/>: its farther end on every axis.</summary>
    public static float Farthest(in Bounds b, Vector3 p) => Vector3.Max(Vector3.Abs(p - b.Min), Vector3.Abs(p - b.Max)).Length();

    /// <summary>
    /// Whether all of <paramref name="b"/> lies past <paramref name="end"/>, where the fog has swallowed everything:
    /// drawn, it would come out as nothing but the fog's colour. Measured to the nearest of the box, not of the
    /// sphere round it: a wide batch (a road cell, a row of scenery) reaches far less close than its sphere does.
    /// </summary>
    public static bool Swallowed(in Bounds b, Vector3 p, bool fog, float end) => fog && Nearest(b, p) > end;

    /// <summary>
    /// Whether no face inside <paramref name="b"/> can cross the fog's <paramref name="start"/>: the box lies wholly
    /// before it (no fog anywhere on it) or wholly beyond it, or there is no fog. Only then may its fog be worked out
    /// at its corners: a face that crosses the start must begin its fog where the fog begins.
    /// </summary>
    public static bool ClearOfStart(in Bounds b, Vector3 p, bool fog, float start) =>
        !fog || Nearest(b, p) >= start || Farthest(b, p) <= start;
}
