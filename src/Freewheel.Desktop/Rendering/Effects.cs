using System.Numerics;
using Freewheel.Engine;
using Raylib_cs;
using Camera = Freewheel.Engine.Camera;
using Color = Freewheel.Engine.Color;

namespace Freewheel.Desktop.Rendering;

/// <summary>Trails as camera-facing ribbons and particles as camera-facing squares, in raylib's immediate mode.</summary>
internal static class Effects
{
    public static void DrawTrails(Camera cam, Vector3 camPos)
    {
        var trails = RenderWorld.Trails;
        if (trails.Count == 0) return;
        Rlgl.DisableDepthMask();
        for (int t = 0; t < trails.Count; t++)
        {
            var tr = trails[t];
            if ((cam.CullingMask & (1 << tr.GameObject.Layer)) == 0) continue;
            int n = tr.PositionCount;
            if (n < 1) continue;
            Rlgl.Begin(DrawMode.Quads);
            // The head follows the object itself, so the ribbon reaches it between added points.
            var prev = tr.GetPosition(0);
            float life = tr.Time > 0 ? tr.Time : 1f;
            for (int i = 1; i <= n; i++)
            {
                var cur = i < n ? tr.GetPosition(i) : tr.Transform.Position;
                float a0 = Math.Clamp(tr.GetAge(i - 1) / life, 0, 1);
                float a1 = i < n ? Math.Clamp(tr.GetAge(i) / life, 0, 1) : 0f;
                var seg = cur - prev;
                if (seg.LengthSquared() < 1e-8f) { prev = cur; continue; }
                var side = RibbonSide(seg, camPos - cur, tr.Upright);
                if (side == Vector3.Zero) { prev = cur; continue; }
                // Age 0 is the head (start width and colour), age 1 the tail.
                float w0 = Lerp(tr.StartWidth, tr.EndWidth, a0) * 0.5f, w1 = Lerp(tr.StartWidth, tr.EndWidth, a1) * 0.5f;
                var c0 = Color.Lerp(tr.StartColor, tr.EndColor, a0); var c1 = Color.Lerp(tr.StartColor, tr.EndColor, a1);
                var tint = tr.SharedMaterial?.Color ?? Color.White;
                c0 *= tint; c1 *= tint;
                V(prev - side * w0, c0); V(prev + side * w0, c0); V(cur + side * w1, c1); V(cur - side * w1, c1);
                prev = cur;
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public static void DrawParticles(Camera cam)
    {
        var systems = RenderWorld.Particles;
        if (systems.Count == 0) return;
        var right = cam.Transform.Right; var up = cam.Transform.Up;
        Rlgl.DisableDepthMask();
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if ((cam.CullingMask & (1 << ps.GameObject.Layer)) == 0 || ps.ParticleCount == 0) continue;
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < ps.ParticleCount; i++)
            {
                var p = ps.GetPosition(i);
                float h = ps.GetSize(i) * 0.5f;
                var c = ps.GetColor(i);
                var r = right * h; var u = up * h;
                V(p - r - u, c); V(p + r - u, c); V(p + r + u, c); V(p - r + u, c);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The unit direction a trail segment's width spreads along: up for an upright ribbon, else across the view. A
    /// segment pointing (nearly) at the camera has no side of its own: it takes the level one, so the ribbon does not
    /// flip into a wedge. Zero when the segment has no length.
    /// </summary>
    internal static Vector3 RibbonSide(Vector3 seg, Vector3 toCamera, bool upright)
    {
        float len2 = seg.LengthSquared();
        if (len2 < 1e-10f) return Vector3.Zero;
        if (upright) return Vector3.UnitY;
        var side = Vector3.Cross(seg, toCamera);
        // Less than about a degree between the segment and the line of sight.
        if (side.LengthSquared() < 3e-4f * len2 * toCamera.LengthSquared()) side = Vector3.Cross(seg, Vector3.UnitY);
        if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(seg, Vector3.UnitX);
        return Vector3.Normalize(side);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static void V(Vector3 p, Color c)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
