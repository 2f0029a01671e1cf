using System.Numerics;
using Freewheel.Engine;
using Raylib_cs;
using Color = Freewheel.Engine.Color;

namespace Freewheel.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    // A vertical gradient behind the scene: ground colour below the horizon, horizon colour at it, top colour above.
    static void DrawSky(Matrix4x4 view, Matrix4x4 proj)
    {
        // Where the horizon crosses the screen: a far point straight ahead at eye height.
        var fwdView = new Vector3(0, 0, 1);
        var worldFwd = Vector3.TransformNormal(fwdView, Invert(view));
        worldFwd.Y = 0;
        if (worldFwd.LengthSquared() < 1e-6f) worldFwd = Vector3.UnitZ;
        var p = Vector3.TransformNormal(Vector3.Normalize(worldFwd) * 1000f, view);
        var clip = Vector4.Transform(new Vector4(p, 1), proj);
        float hy = clip.W > 1e-4f ? Math.Clamp(clip.Y / clip.W, -3f, 3f) : (p.Y > 0 ? -3f : 3f);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Drawn after the opaque scene on the far plane, so it fills only the pixels nothing else covered.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Opaque, with its luma in alpha as the surfaces leave theirs.
        Rlgl.DisableColorBlend();
        Rlgl.Begin(DrawMode.Quads);
        Band(hy, RenderSettings.SkyHorizon, hy + 1.3f, RenderSettings.SkyTop);
        Band(hy + 1.3f, RenderSettings.SkyTop, 4f, RenderSettings.SkyTop);
        Band(hy - 0.35f, RenderSettings.SkyGround, hy, RenderSettings.SkyHorizon);
        Band(-4f, RenderSettings.SkyGround, hy - 0.35f, RenderSettings.SkyGround);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
    }

    static Matrix4x4 Invert(Matrix4x4 m) { Matrix4x4.Invert(m, out var i); return i; }

    static void Band(float y0, Color c0, float y1, Color c1)
    {
        float l0 = Luma(c0), l1 = Luma(c1);
        Rlgl.Color4f(c0.R, c0.G, c0.B, l0); Rlgl.Vertex3f(-1, y0, 1);
        Rlgl.Color4f(c0.R, c0.G, c0.B, l0); Rlgl.Vertex3f(1, y0, 1);
        Rlgl.Color4f(c1.R, c1.G, c1.B, l1); Rlgl.Vertex3f(1, y1, 1);
        Rlgl.Color4f(c1.R, c1.G, c1.B, l1); Rlgl.Vertex3f(-1, y1, 1);
    }

    static float Luma(Color c) => c.R * 0.299f + c.G * 0.587f + c.B * 0.114f;
}
