using System.Numerics;
using Freewheel.Engine;
using Raylib_cs;
using Camera = Freewheel.Engine.Camera;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Freewheel.Desktop.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    // ---- shadow map and pass -------------------------------------------------------------------------------------

    /// <summary>The shadow map's sampler compares depths (and so filters them).</summary>
    bool _shadowCompares;

    // The map follows the quality setting: made at its size when first needed, remade when the size changes.
    void EnsureShadowMap()
    {
        int size = Shadows == ShadowQuality.Off ? 0 : MapSize(Shadows);
        if (size == _shadowSize) return;
        ReleaseShadowMap();
        _shadowSize = size;
        if (size > 0) CreateShadowMap(size);
    }

    // A map drawn for an earlier frame serves this one only in the same scene and near the same camera: a camera that
    // jumped (a new scene, a cut) has its map drawn at once.
    bool MapUsableNow(Light sun, Camera main)
    {
        if (!_shadowValid || !ReferenceEquals(_shadowScene, Runtime.CurrentOrNull?.ActiveScene)) return false;
        LightView(sun, main, out _, out _, out var center);
        return Vector3.DistanceSquared(center, _shadowCenter) <= ShadowJumpDistance * ShadowJumpDistance;
    }

    void ReleaseShadowMap()
    {
        _shadowValid = false;
        _shadowCasters.Forget();
        for (int i = 0; i < _maps.Length; i++)
        {
            if (_maps[i].Id != 0) { Rlgl.UnloadTexture(_maps[i].Depth.Id); Rlgl.UnloadFramebuffer(_maps[i].Id); }
            _maps[i] = default;
        }
        _hasShadowMap = false;
    }

    // Two maps: the scene reads the one drawn last while the next is drawn.
    void CreateShadowMap(int size)
    {
        for (int i = 0; i < _maps.Length; i++)
        {
            if (CreateMap(size, out _maps[i])) continue;
            ReleaseShadowMap();
            return;
        }
        _hasShadowMap = true;
    }

    bool CreateMap(int size, out RenderTexture2D map)
    {
        map = default;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        // The near map on the left, the wide one on the right.
        uint depth = Rlgl.LoadTextureDepth(2 * size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) { Rlgl.UnloadFramebuffer(fbo); return false; }
        map = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = 2 * size, Height = size },
            Depth = new Texture2D { Id = depth, Width = 2 * size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        // Where the sampler can compare depths itself it also filters the four results linearly: percentage-closer
        // filtering in the one read the shader makes. Otherwise nearest texels, compared by hand in the shader.
        if (_shadowCompares) GlDepthCompare.Enable(depth);
        int filter = _shadowCompares ? 0x2601 : 0x2600; // linear : nearest
        Rlgl.TextureParameters(depth, 0x2801, filter); // min filter
        Rlgl.TextureParameters(depth, 0x2800, filter); // mag filter
        Rlgl.TextureParameters(depth, 0x2802, 0x812F); // wrap s clamp to edge
        Rlgl.TextureParameters(depth, 0x2803, 0x812F); // wrap t clamp to edge
        return true;
    }

    static float NearHalf(Camera c) => Math.Clamp(c.ShadowFocusRadius, 1f, ShadowHalfSize / 2);

    void LightView(Light sun, Camera main, out Matrix4x4 view, out Matrix4x4 proj, out Vector3 center) =>
        LightView(sun, main, ShadowHalfSize, ShadowHalfSize * 0.6f, out view, out proj, out center);

    // A square of halfSize either side of the ground `ahead` metres in front of the camera, seen along the light.
    void LightView(Light sun, Camera main, float halfSize, float ahead, out Matrix4x4 view, out Matrix4x4 proj, out Vector3 center)
    {
        var dir = SafeDir(sun.Direction);
        var camPos = main.Transform.Position;
        var fwd = main.Transform.Forward; fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        center = camPos + fwd * ahead;
        var rot = Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Snap the centre to whole shadow-map texels in the light's frame so edges do not crawl as the camera moves.
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(center, inv);
        float texel = 2 * halfSize / _shadowSize;
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        center = Vector3.Transform(local, rot);
        var eye = center - dir * (ShadowDepth * 0.5f);
        var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out view);
        proj = Ortho(halfSize, halfSize, 0.1f, ShadowDepth);
    }

    /// <summary>
    /// Draws the map for the light and camera as they stand, unless it would come out as it already is. The map's
    /// texels sit still in the world (its centre is snapped to them), so a map drawn from a camera a little way off
    /// holds the very same shadows: low shadows keep such a map's view while its casters stay put, high ones want the
    /// view of this frame.
    /// </summary>
    // A map drawn for the frames after this one shows each moving caster where it will be about then: LeadFrames
    // ahead along its last step (a step of a metre or more is a jump, not a motion, and is not followed).
    const float LeadFrames = 1.5f, LeadMaxStep = 1f;
    Matrix4x4[] _casterWorlds = new Matrix4x4[64];
    (MeshRenderer Renderer, Matrix4x4 World)[] _wideOnly = new (MeshRenderer, Matrix4x4)[64];
    int _framesSinceMap;

    bool ShadowPass(Light sun, Camera main, int into, bool lead = false)
    {
        LightView(sun, main, out var view, out var proj, out var center);
        LightView(sun, main, NearHalf(main), main.ShadowFocusDistance, out var nearView, out var nearProj, out _);
        var dir = SafeDir(sun.Direction);
        var scene = Runtime.CurrentOrNull?.ActiveScene;
        bool keepView = Shadows == ShadowQuality.Low && _shadowValid && ReferenceEquals(scene, _shadowScene)
            && dir == _shadowDir && Vector3.DistanceSquared(center, _shadowCenter) <= ShadowKeepDistance * ShadowKeepDistance;
        if (keepView) { view = _shadowView; nearView = _shadowNearView; center = _shadowCenter; }
        var lightVP = view * proj;
        var nearVP = nearView * nearProj;
        _shadowCasters.Begin(lightVP);
        float nearHalf = NearHalf(main);
        int wideOnly = 0;
        var list = RenderWorld.MeshRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.CastShadows || r.Mesh == null) continue;
            var m = r.SharedMaterial;
            if (m != null && (m.Transparent || m.Unlit)) continue;
            if ((sun.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var b = r.Mesh.Bounds.Transformed(world);
            // Ground-like slabs (a road, a field) only shade themselves: leave them out of the most expensive pass.
            if (b.Extents.Y < 0.25f && MathF.Max(b.Extents.X, b.Extents.Z) > 2f) continue;
            if (!ShadowCasters.ReachesSquare(lightVP, b, ShadowHalfSize)) continue;
            // The near map covers a few metres round the rider: the casters it sees go first, and it draws only them.
            if (!ShadowCasters.ReachesSquare(nearVP, b, nearHalf))
            {
                if (_wideOnly.Length == wideOnly) Array.Resize(ref _wideOnly, wideOnly * 2);
                _wideOnly[wideOnly++] = (r, world);
                continue;
            }
            _shadowCasters.Add(r, r.Mesh, world);
        }
        int nearCasters = _shadowCasters.Count;
        for (int i = 0; i < wideOnly; i++) _shadowCasters.Add(_wideOnly[i].Renderer, _wideOnly[i].Renderer.Mesh!, _wideOnly[i].World);
        // Let go of the renderers: a scene left behind must not stay reachable from here.
        Array.Clear(_wideOnly, 0, wideOnly);
        if (_shadowValid && ReferenceEquals(scene, _shadowScene) && _shadowCasters.SameAsDrawn()) return false;

        int count = _shadowCasters.Count;
        if (_casterWorlds.Length < count) Array.Resize(ref _casterWorlds, Math.Max(count, _casterWorlds.Length * 2));
        for (int i = 0; i < count; i++)
        {
            var w = _shadowCasters.World(i);
            if (lead && _shadowCasters.PreviousWorld(i, out var before)) w = ShadowCasters.Lead(w, before, _framesSinceMap, LeadFrames, LeadMaxStep);
            _casterWorlds[i] = w;
        }
        _framesSinceMap = 0;
        _mapVP[into] = lightVP;
        _mapNearVP[into] = nearVP;
        _shadowCenter = center;
        _shadowView = view;
        _shadowNearView = nearView;
        _shadowDir = dir;
        _shadowScene = scene;
        _shadowValid = true;
        var drawn = _shadowCasters.MarkDrawn();
        Raylib.BeginTextureMode(_maps[into]);
        Raylib.ClearBackground(RColor.White);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The faces turned away from the light lie behind those turned to it, which the depth test keeps anyway.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL front = this engine's back faces
        int corners = MergeCasters(drawn, _casterWorlds, nearCasters, out int nearCorners);
        if (corners > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(_depth.Id);
            Rlgl.EnableVertexArray(_shadowMerged.VaoId);
            // The same casters into each half: the near map, then the wide one.
            for (int half = 0; half < 2; half++)
            {
                Rlgl.Viewport(half * _shadowSize, 0, _shadowSize, _shadowSize);
                int n = half == 0 ? nearCorners : corners;
                if (n == 0) continue;
                Rlgl.SetUniformMatrix(_depthMvp, Matrix4x4.Transpose(half == 0 ? nearVP : lightVP));
                Rlgl.DrawVertexArray(0, n);
                DrawCalls++;
                RenderProfile.CountDraw(n / 3, shadow: true);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        // Leaves the state 2D drawing expects: whatever is drawn between this pass and the view (the still UI's
        // image) lays each shape over the last, which a depth test would undo where a batch starts again.
        Rlgl.DisableDepthTest();
        return true;
    }

    // Every caster of a map in one buffer, in world space: one draw instead of one per caster (on a software GL each
    // draw costs as much as a few hundred triangles); moving the corners here costs a few nanoseconds each.
    Raylib_cs.Mesh _shadowMerged;
    int _shadowMergedCapacity;

    // The first nearCasters of them (those the near map sees) come first in the buffer, nearCorners corners.
    int MergeCasters(ReadOnlySpan<(object Renderer, Freewheel.Engine.Mesh Mesh, int Version, Matrix4x4 World)> casters, Matrix4x4[] worlds,
        int nearCasters, out int nearCorners)
    {
        int n = 0;
        nearCorners = 0;
        for (int i = 0; i < casters.Length; i++)
        {
            n += MeshCorners.Of(casters[i].Mesh).Count;
            if (i == nearCasters - 1) nearCorners = n;
        }
        if (n == 0) return 0;
        if (n > _shadowMergedCapacity) GrowShadowMerged(n);
        var dst = new Span<Vector3>(_shadowMerged.Vertices, n);
        int o = 0;
        for (int i = 0; i < casters.Length; i++)
        {
            var c = MeshCorners.Of(casters[i].Mesh);
            var src = c.Positions;
            var world = worlds[i];
            for (int k = 0; k < c.Count; k++) dst[o + k] = Vector3.Transform(src[k], world);
            o += c.Count;
        }
        Raylib.UpdateMeshBuffer(_shadowMerged, 0, _shadowMerged.Vertices, n * 3 * sizeof(float), 0);
        return n;
    }

    void GrowShadowMerged(int corners)
    {
        ReleaseShadowMerged();
        int cap = 4096;
        while (cap < corners) cap *= 2;
        var m = new Raylib_cs.Mesh { VertexCount = cap, TriangleCount = cap / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(cap * 3 * sizeof(float)));
        Raylib.UploadMesh(ref m, true);
        _shadowMerged = m;
        _shadowMergedCapacity = cap;
    }

    void ReleaseShadowMerged()
    {
        if (_shadowMergedCapacity > 0) Raylib.UnloadMesh(_shadowMerged);
        _shadowMerged = default;
        _shadowMergedCapacity = 0;
    }

    static Matrix4x4 Ortho(float hw, float hh, float near, float far) => new(
        1 / hw, 0, 0, 0,
        0, 1 / hh, 0, 0,
        0, 0, 2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    static Vector3 SafeDir(Vector3 d) => d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : -Vector3.UnitY;

    void GatherFrameUniforms(Light? sun)
    {
        _frameStamp++;
        _sunDirValue = sun != null ? SafeDir(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1, 0.4f));
        _sunColorValue = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        var amb = RenderSettings.AmbientColor;
        _ambientValue = new Vector3(amb.R, amb.G, amb.B);
        var fc = RenderSettings.FogColor;
        _fogColorValue = new Vector3(fc.R, fc.G, fc.B);
        float start = RenderSettings.FogStart, end = RenderSettings.FogEnd;
        _fogValue = new Vector3(start, 1f / MathF.Max(end - start, 0.001f), RenderSettings.FogEnabled ? 1f : 0f);
    }

    // Each build of the lit shader gets this frame's light, fog and shadow uniforms the first time it is used in it.
    void SetFrameUniforms(LitVariant v)
    {
        v.FrameStamp = _frameStamp;
        var s = v.Shader;
        Raylib.SetShaderValue(s, v.SunDir, _sunDirValue, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, v.SunColor, _sunColorValue, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, v.Ambient, _ambientValue, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, v.FogColor, _fogColorValue, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, v.Fog, _fogValue, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValueMatrix(s, v.LightVP, Matrix4x4.Transpose(_lightVP));
        Raylib.SetShaderValueMatrix(s, v.LightNearVP, Matrix4x4.Transpose(_lightNearVP));
    }
}
