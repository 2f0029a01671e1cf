using System.Numerics;
using Freewheel.Engine;
using Raylib_cs;
using EMaterial = Freewheel.Engine.Material;

namespace Freewheel.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    // ---- the opaque queue of one view -------------------------------------------------------------------------

    // Work between flushes of the main view, in triangles, a draw call counting as FlushDrawCost of them.
    const int FlushEvery = 6000, FlushDrawCost = 100;
    struct OpaqueDraw { public Raylib_cs.Mesh Mesh; public Matrix4x4 World; public bool Identity; public EMaterial? Material; public bool ReceiveShadows; }
    OpaqueDraw[] _opaque = new OpaqueDraw[256];
    float[] _opaqueKeys = new float[256];
    int[] _opaqueOrder = new int[256];
    int _opaqueCount;

    void AddOpaque(Raylib_cs.Mesh mesh, in Matrix4x4 world, bool identity, EMaterial? material, bool receiveShadows, float distSq)
    {
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaqueCount * 2);
            Array.Resize(ref _opaqueKeys, _opaqueCount * 2);
            Array.Resize(ref _opaqueOrder, _opaqueCount * 2);
        }
        _opaque[_opaqueCount] = new OpaqueDraw { Mesh = mesh, World = world, Identity = identity, Material = material, ReceiveShadows = receiveShadows };
        _opaqueKeys[_opaqueCount] = distSq;
        _opaqueCount++;
    }

    // In the view and nearer than where the fog has swallowed everything.
    static bool InSight(in Frustum frustum, Vector3 camPos, Bounds b)
    {
        float radius = b.Extents.Length();
        if (RenderSettings.FogEnabled && Vector3.Distance(b.Center, camPos) - radius > RenderSettings.FogEnd) return false;
        return frustum.Visible(b.Center, radius);
    }

    /// <summary>Draws this view's opaque queue, nearest first.</summary>
    void DrawOpaqueQueue()
    {
        // Nearest first, so the depth test rejects hidden surfaces before they are shaded.
        for (int i = 0; i < _opaqueCount; i++) _opaqueOrder[i] = i;
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, _opaqueCount);
        int sinceFlush = 0;
        BeginLitRun();
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var d = ref _opaque[_opaqueOrder[i]];
            DrawLit(d.Mesh, d.World, d.Identity, d.Material, d.ReceiveShadows);
            // Hand finished work to the rasteriser's threads now and then, so they fill pixels while this thread
            // goes on transforming the rest; otherwise the whole view waits for the buffer swap.
            sinceFlush += d.Mesh.TriangleCount + FlushDrawCost;
            if (sinceFlush >= FlushEvery) { GlNative.Flush(); sinceFlush = 0; }
        }
        EndLitRun();
    }
}
