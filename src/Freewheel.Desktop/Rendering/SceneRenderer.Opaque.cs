using System.Numerics;
using Freewheel.Engine;
using Raylib_cs;
using EMaterial = Freewheel.Engine.Material;

namespace Freewheel.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    // ---- the opaque queue of one view -------------------------------------------------------------------------

    // A view with more work than FlushAbove (in triangles, a draw call counting as FlushDrawCost of them) is handed to
    // the rasteriser once, halfway through.
    const int FlushAbove = 14000, FlushDrawCost = 100;
    struct OpaqueDraw { public Raylib_cs.Mesh Mesh; public Matrix4x4 World; public bool Identity; public EMaterial? Material; public bool ReceiveShadows, ByCorner; }
    OpaqueDraw[] _opaque = new OpaqueDraw[256];
    float[] _opaqueKeys = new float[256];
    int[] _opaqueOrder = new int[256];
    int _opaqueCount;

    void AddOpaque(Raylib_cs.Mesh mesh, in Matrix4x4 world, bool identity, EMaterial? material, bool receiveShadows, in Bounds bounds)
    {
        float distSq = Vector3.DistanceSquared(bounds.Center, _camPos);
        receiveShadows = receiveShadows && ReachesShadowMap(bounds);
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaqueCount * 2);
            Array.Resize(ref _opaqueKeys, _opaqueCount * 2);
            Array.Resize(ref _opaqueOrder, _opaqueCount * 2);
        }
        _opaque[_opaqueCount] = new OpaqueDraw
        {
            Mesh = mesh, World = world, Identity = identity, Material = material, ReceiveShadows = receiveShadows,
            ByCorner = LightByCorner && !receiveShadows && material?.MainTexture == null &&
                FogReach.ClearOfStart(bounds, _camPos, RenderSettings.FogEnabled, RenderSettings.FogStart),
        };
        _opaqueKeys[_opaqueCount] = distSq;
        _opaqueCount++;
    }

    /// <summary>
    /// Whether any of <paramref name="b"/> lies where this frame's shadow map is: a surface wholly outside it is lit
    /// all over, and drawing it without the shadow read saves that read on each of its pixels.
    /// </summary>
    bool ReachesShadowMap(in Bounds b)
    {
        if (!_shadowsThisFrame) return false;
        // The light's projection is orthographic: clip space is the map's square, ±1 either way.
        var p = Vector3.Transform(b.Center, _lightVP);
        float r = b.Extents.Length() / ShadowHalfSize;
        return MathF.Abs(p.X) - r < 1f && MathF.Abs(p.Y) - r < 1f;
    }

    // In the view and nearer than where the fog has swallowed everything.
    static bool InSight(in Frustum frustum, Vector3 camPos, Bounds b) =>
        !FogReach.Swallowed(b, camPos, RenderSettings.FogEnabled, RenderSettings.FogEnd) && frustum.Visible(b.Center, b.Extents.Length());

    /// <summary>Draws this view's opaque queue, nearest first.</summary>
    void DrawOpaqueQueue()
    {
        // Nearest first, so the depth test rejects hidden surfaces before they are shaded.
        for (int i = 0; i < _opaqueCount; i++) _opaqueOrder[i] = i;
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, _opaqueCount);
        // Handing finished work to the rasteriser's threads lets them fill pixels while this thread transforms the
        // rest, but every hand-over starts a new pass over all the screen's tiles: once, halfway, pays for itself
        // in a busy view (measured: four times cost more than it saved); in a light one even that does not.
        int total = 0;
        for (int i = 0; i < _opaqueCount; i++) total += _opaque[i].Mesh.TriangleCount + FlushDrawCost;
        int flushAt = total > FlushAbove ? total / 2 : int.MaxValue, done = 0;
        BeginLitRun(opaque: true);
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var d = ref _opaque[_opaqueOrder[i]];
            DrawLit(d.Mesh, d.World, d.Identity, d.Material, d.ReceiveShadows, d.ByCorner);
            done += d.Mesh.TriangleCount + FlushDrawCost;
            if (done >= flushAt) { GlNative.Flush(); flushAt = int.MaxValue; }
        }
        EndLitRun();
    }
}
