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
        if (_hasShadowMap) { Rlgl.UnloadTexture(_shadow.Depth.Id); Rlgl.UnloadFramebuffer(_shadow.Id); }
        _hasShadowMap = false;
        _shadow = default;
    }

    void CreateShadowMap(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) { Rlgl.UnloadFramebuffer(fbo); return; }
        _shadow = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        // Where the sampler can compare depths itself it also filters the four results linearly: percentage-closer
        // filtering in the one read the shader makes. Otherwise nearest texels, compared by hand in the shader.
        if (_shadowCompares) GlDepthCompare.Enable(depth);
        int filter = _shadowCompares ? 0x2601 : 0x2600; // linear : nearest
        Rlgl.TextureParameters(depth, 0x2801, filter); // min filter
        Rlgl.TextureParameters(depth, 0x2800, filter); // mag filter
        Rlgl.TextureParameters(depth, 0x2802, 0x812F); // wrap s clamp to edge
        Rlgl.TextureParameters(depth, 0x2803, 0x812F); // wrap t clamp to edge
        _hasShadowMap = true;
    }

    void LightView(Light sun, Camera main, out Matrix4x4 view, out Matrix4x4 proj, out Vector3 center)
    {
        var dir = SafeDir(sun.Direction);
        var camPos = main.Transform.Position;
        var fwd = main.Transform.Forward; fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        center = camPos + fwd * (ShadowHalfSize * 0.6f);
        var rot = Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        // Snap the centre to whole shadow-map texels in the light's frame so edges do not crawl as the camera moves.
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(center, inv);
        float texel = 2 * ShadowHalfSize / _shadowSize;
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        center = Vector3.Transform(local, rot);
        var eye = center - dir * (ShadowDepth * 0.5f);
        var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out view);
        proj = Ortho(ShadowHalfSize, ShadowHalfSize, 0.1f, ShadowDepth);
    }

    /// <summary>
    /// Draws the map for the light and camera as they stand, unless it would come out as it already is. The map's
    /// texels sit still in the world (its centre is snapped to them), so a map drawn from a camera a little way off
    /// holds the very same shadows: low shadows keep such a map's view while its casters stay put, high ones want the
    /// view of this frame.
    /// </summary>
    bool ShadowPass(Light sun, Camera main)
    {
        LightView(sun, main, out var view, out var proj, out var center);
        var dir = SafeDir(sun.Direction);
        var scene = Runtime.CurrentOrNull?.ActiveScene;
        bool keepView = Shadows == ShadowQuality.Low && _shadowValid && ReferenceEquals(scene, _shadowScene)
            && dir == _shadowDir && Vector3.DistanceSquared(center, _shadowCenter) <= ShadowKeepDistance * ShadowKeepDistance;
        if (keepView) { view = _shadowView; center = _shadowCenter; }
        var lightVP = view * proj;
        _shadowCasters.Begin(lightVP);
        var list = RenderWorld.MeshRenderers;
        float reach = ShadowHalfSize * 1.8f;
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
            var d = b.Center - center; d -= dir * Vector3.Dot(d, dir);
            if (d.Length() - b.Extents.Length() > reach) continue;
            if (!_cache.TryGetMesh(r.Mesh, out var gpu)) continue;
            int n = _shadowCasters.Count;
            if (n == _shadowGpu.Length) Array.Resize(ref _shadowGpu, n * 2);
            _shadowGpu[n] = gpu;
            _shadowCasters.Add(r, r.Mesh, world);
        }
        if (_shadowValid && ReferenceEquals(scene, _shadowScene) && _shadowCasters.SameAsDrawn()) return false;

        _lightVP = lightVP;
        _shadowCenter = center;
        _shadowView = view;
        _shadowDir = dir;
        _shadowScene = scene;
        _shadowValid = true;
        var drawn = _shadowCasters.MarkDrawn();
        Raylib.BeginTextureMode(_shadow);
        Raylib.ClearBackground(RColor.White);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        // One program bound for the whole pass and only the matrix sent per caster: raylib's DrawMesh would bind and
        // unbind the program, its textures and every matrix around each one.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_depth.Id);
        for (int i = 0; i < drawn.Length; i++)
        {
            Rlgl.SetUniformMatrix(_depthMvp, Matrix4x4.Transpose(drawn[i].World * lightVP));
            Rlgl.EnableVertexArray(_shadowGpu[i].VaoId);
            Rlgl.DrawVertexArray(0, _shadowGpu[i].VertexCount);
            DrawCalls++;
            RenderProfile.CountDraw(_shadowGpu[i].TriangleCount, shadow: true);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        return true;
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
    }
}
