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

    // Low shadows redraw their map every second frame: still objects' shadows stay exact (the map keeps the light
    // view it was drawn with); a moving one's lags a frame. A camera that jumped (a new scene, a cut) redraws at once.
    bool ShadowDue(Camera main)
    {
        var pos = main.Transform.Position;
        bool due = Shadows != ShadowQuality.Low || _shadowAge >= 1 || Vector3.DistanceSquared(pos, _shadowCamPos) > 4f;
        if (due) { _shadowAge = 0; _shadowCamPos = pos; }
        else _shadowAge++;
        return due;
    }

    void ReleaseShadowMap()
    {
        _shadowAge = int.MaxValue;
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

    void ShadowPass(Light sun, Camera main)
    {
        var dir = SafeDir(sun.Direction);
        var camPos = main.Transform.Position;
        var fwd = main.Transform.Forward; fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var center = camPos + fwd * (ShadowHalfSize * 0.6f);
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
        Matrix4x4.Invert(world, out var view);
        var proj = Ortho(ShadowHalfSize, ShadowHalfSize, 0.1f, ShadowDepth);
        _lightVP = view * proj;

        Raylib.BeginTextureMode(_shadow);
        Raylib.ClearBackground(RColor.White);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var list = RenderWorld.MeshRenderers;
        float reach = ShadowHalfSize * 1.8f;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.CastShadows || r.Mesh == null) continue;
            var m = r.SharedMaterial;
            if (m != null && (m.Transparent || m.Unlit)) continue;
            if ((sun.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var b = r.Bounds;
            // Ground-like slabs (a road, a field) only shade themselves: leave them out of the most expensive pass.
            if (b.Extents.Y < 0.25f && MathF.Max(b.Extents.X, b.Extents.Z) > 2f) continue;
            var d = b.Center - center; d -= dir * Vector3.Dot(d, dir);
            if (d.Length() - b.Extents.Length() > reach) continue;
            if (!_cache.TryGetMesh(r.Mesh, out var gpu)) continue;
            Raylib.DrawMesh(gpu, _depthMat, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
            DrawCalls++;
            RenderProfile.CountDraw(gpu.TriangleCount, shadow: true);
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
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
