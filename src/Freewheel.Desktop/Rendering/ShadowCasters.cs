using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// What a shadow map was drawn from: the light's view and each caster's mesh (and its version) and place, in the order
/// they were drawn. A map whose inputs are all the same again would come out the same, so it need not be drawn.
/// </summary>
internal sealed class ShadowCasters
{
    (object Renderer, Mesh Mesh, int Version, Matrix4x4 World)[] _drawn = new (object, Mesh, int, Matrix4x4)[64];
    (object Renderer, Mesh Mesh, int Version, Matrix4x4 World)[] _next = new (object, Mesh, int, Matrix4x4)[64];
    int _drawnCount, _nextCount;
    Matrix4x4 _drawnView, _nextView;
    bool _hasDrawn;

    /// <summary>Starts gathering the inputs of a map seen through <paramref name="lightViewProj"/>.</summary>
    public void Begin(in Matrix4x4 lightViewProj)
    {
        _nextView = lightViewProj;
        Array.Clear(_next, 0, _nextCount);
        _nextCount = 0;
    }

    public int Count => _nextCount;

    /// <summary>The place of caster <paramref name="i"/> of those gathered.</summary>
    public Matrix4x4 World(int i) => _next[i].World;

    public void Add(object renderer, Mesh mesh, in Matrix4x4 world)
    {
        if (_nextCount == _next.Length) Array.Resize(ref _next, _next.Length * 2);
        _next[_nextCount++] = (renderer, mesh, mesh.Version, world);
    }

    /// <summary>Whether the gathered inputs equal those of the map as it was last drawn.</summary>
    public bool SameAsDrawn()
    {
        if (!_hasDrawn || _nextCount != _drawnCount || _nextView != _drawnView) return false;
        for (int i = 0; i < _nextCount; i++)
        {
            ref var a = ref _next[i];
            ref var b = ref _drawn[i];
            if (!ReferenceEquals(a.Renderer, b.Renderer) || !ReferenceEquals(a.Mesh, b.Mesh) || a.Version != b.Version || a.World != b.World)
                return false;
        }
        return true;
    }

    /// <summary>The gathered inputs are now the map's.</summary>
    public ReadOnlySpan<(object Renderer, Mesh Mesh, int Version, Matrix4x4 World)> MarkDrawn()
    {
        int old = _drawnCount;
        (_drawn, _next) = (_next, _drawn);
        _drawnCount = _nextCount;
        _drawnView = _nextView;
        _hasDrawn = true;
        // Let go of the older list's objects: a scene left behind must not stay reachable from here.
        Array.Clear(_next, 0, old);
        _nextCount = 0;
        return _drawn.AsSpan(0, _drawnCount);
    }

    /// <summary>
    /// Where caster <paramref name="i"/> of those gathered stood in the map drawn last, if it was in it (at the same
    /// place in the list, as a scene that goes on gathers them).
    /// </summary>
    public bool PreviousWorld(int i, out Matrix4x4 world)
    {
        world = default;
        if (!_hasDrawn || i >= _drawnCount || i >= _nextCount || !ReferenceEquals(_drawn[i].Renderer, _next[i].Renderer)) return false;
        world = _drawn[i].World;
        return true;
    }

    /// <summary>
    /// <paramref name="now"/> moved on by <paramref name="leadFrames"/> frames along the step it made from
    /// <paramref name="before"/> over <paramref name="framesSince"/> frames; a step of <paramref name="maxStep"/>
    /// metres or more (a jump to a new place, not a motion) is not followed.
    /// </summary>
    public static Matrix4x4 Lead(in Matrix4x4 now, in Matrix4x4 before, int framesSince, float leadFrames, float maxStep)
    {
        var w = now;
        if (framesSince <= 0) return w;
        var step = now.Translation - before.Translation;
        if (step.LengthSquared() < maxStep * maxStep) w.Translation += step * (leadFrames / framesSince);
        return w;
    }

    /// <summary>
    /// Whether a caster in <paramref name="b"/>, seen along the light through <paramref name="lightViewProj"/> (an
    /// orthographic view whose clip square, ±1 either way, is the map's, <paramref name="halfSize"/> metres either side
    /// of its centre), may cast into the map: a caster whose outline misses the square casts nothing into it.
    /// </summary>
    public static bool ReachesSquare(in Matrix4x4 lightViewProj, in Bounds b, float halfSize)
    {
        var p = Vector3.Transform(b.Center, lightViewProj);
        float reach = 1f + b.Extents.Length() / halfSize;
        return MathF.Abs(p.X) <= reach && MathF.Abs(p.Y) <= reach;
    }

    /// <summary>The map's content is gone or unknown (made again, another scene): the next map is drawn whatever it shows.</summary>
    public void Forget()
    {
        Array.Clear(_drawn, 0, _drawnCount);
        Array.Clear(_next, 0, _nextCount);
        _drawnCount = _nextCount = 0;
        _hasDrawn = false;
    }
}
