using System.Numerics;
using Freewheel.Engine;
using Raylib_cs;
using Camera = Freewheel.Engine.Camera;
using Color = Freewheel.Engine.Color;
using EMaterial = Freewheel.Engine.Material;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene with raylib: for every live camera by depth its viewport and clear, the lit meshes (one
/// sun with a shadow map that follows the main camera, ambient light, fog), the sky behind them, then transparent
/// meshes, trails and particles. Still meshes are drawn merged (<see cref="StaticBatcher"/>), opaque ones nearest
/// first, and nothing wholly past the fog's end is drawn: on a software rasteriser draw calls, triangles and shaded
/// pixels all cost, so each is kept down. The engine's view space already looks along +z with +x to the right, so its
/// matrices go to OpenGL as they are (transposed into raylib's column-vector layout); only the winding differs, so
/// the culled face is the GL "front".
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    public const int ShadowMapSize = 1024;
    const float ShadowHalfSize = 24f, ShadowDepth = 240f;

    readonly GpuCache _cache = new();
    readonly StaticBatcher _batcher;
    readonly DynamicBatches _dynamic = new();
    (bool Ok, Frustum Frustum, Vector3 Pos, int Mask)[] _views = new (bool, Frustum, Vector3, int)[4];
    Shader _lit, _depth;
    Raylib_cs.Material _litMat, _depthMat;
    RenderTexture2D _shadow;
    bool _hasShadowMap;
    Texture2D _white;
    int _locSunDir, _locSunColor, _locAmbient, _locEmission, _locFlags, _locFogColor, _locFogRange, _locCamPos, _locTexel, _locLightVP;
    Matrix4x4 _lightVP = Matrix4x4.Identity;
    bool _shadowsThisFrame;
    Vector3 _camPos;
    readonly List<MeshRenderer> _transparent = new();

    // Work between flushes of the main view, in triangles, a draw call counting as FlushDrawCost of them.
    const int FlushEvery = 6000, FlushDrawCost = 100;
    struct OpaqueDraw { public Raylib_cs.Mesh Mesh; public Matrix4x4 Model; public EMaterial? Material; public bool ReceiveShadows; }
    OpaqueDraw[] _opaque = new OpaqueDraw[256];
    float[] _opaqueKeys = new float[256];
    int[] _opaqueOrder = new int[256];
    int _opaqueCount;

    public int DrawCalls { get; private set; }

    public GpuCache Cache => _cache;

    public SceneRenderer()
    {
        _batcher = new StaticBatcher(ReleaseBatch);
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _litMat = Raylib.LoadMaterialDefault();
        _litMat.Shader = _lit;
        _depthMat = Raylib.LoadMaterialDefault();
        _depthMat.Shader = _depth;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _locSunDir = Raylib.GetShaderLocation(_lit, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_lit, "ambient");
        _locEmission = Raylib.GetShaderLocation(_lit, "emission");
        _locFlags = Raylib.GetShaderLocation(_lit, "flags");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _locCamPos = Raylib.GetShaderLocation(_lit, "camPos");
        _locTexel = Raylib.GetShaderLocation(_lit, "shadowTexel");
        _locLightVP = Raylib.GetShaderLocation(_lit, "lightVP");
        CreateShadowMap();
    }

    void CreateShadowMap()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        uint depth = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) { Rlgl.UnloadFramebuffer(fbo); return; }
        _shadow = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize },
            Depth = new Texture2D { Id = depth, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        // Nearest filtering and clamping: depth comparisons are done by hand in the shader.
        Rlgl.TextureParameters(depth, 0x2801, 0x2600); // min filter nearest
        Rlgl.TextureParameters(depth, 0x2800, 0x2600); // mag filter nearest
        Rlgl.TextureParameters(depth, 0x2802, 0x812F); // wrap s clamp to edge
        Rlgl.TextureParameters(depth, 0x2803, 0x812F); // wrap t clamp to edge
        _hasShadowMap = true;
    }

    /// <summary>Draws every live camera's view into the current frame (framebuffer size in pixels).</summary>
    public void Draw(int fbWidth, int fbHeight)
    {
        DrawCalls = 0;
        var cams = Camera.AllCameras;
        if (cams.Count == 0)
        {
            Raylib.ClearBackground(RColor.Black);
            return;
        }
        var sun = RenderWorld.Sun;
        var main = Camera.Main ?? cams[cams.Count - 1];
        _batcher.Update(RenderWorld.MeshRenderers);
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++) if (batches[i].Dirty) UploadBatch(batches[i]);
        GatherDynamic(cams, fbWidth, fbHeight);
        _shadowsThisFrame = _hasShadowMap && sun != null && sun.Shadows;
        RenderProfile.End(RenderProfile.Pass.Game);
        if (_shadowsThisFrame) ShadowPass(sun!, main);
        RenderProfile.End(RenderProfile.Pass.Shadow);
        SetFrameUniforms(sun);

        Rlgl.DrawRenderBatchActive();
        var saved2D = Rlgl.GetMatrixModelview();
        for (int i = 0; i < cams.Count; i++) DrawCamera(cams[i], fbWidth, fbHeight);
        RenderProfile.End(RenderProfile.Pass.Scene);
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Rlgl.SetMatrixModelView(saved2D);
    }

    // Small loose meshes seen by some camera go into this frame's merged groups; the rest are drawn one by one.
    void GatherDynamic(IReadOnlyList<Camera> cams, int fbW, int fbH)
    {
        if (_views.Length < cams.Count) Array.Resize(ref _views, cams.Count);
        for (int c = 0; c < cams.Count; c++)
            _views[c] = (TryFrustum(cams[c], fbW, fbH, out var f), f, cams[c].Transform.Position, cams[c].CullingMask);
        _dynamic.BeginFrame();
        var loose = _batcher.Loose;
        for (int i = 0; i < loose.Count; i++)
        {
            var r = loose[i];
            if (r.Mesh == null) continue;
            if (!DynamicBatches.Fits(r)) { _dynamic.AddSingle(r); continue; }
            var b = r.Bounds;
            int bit = 1 << r.GameObject.Layer;
            for (int c = 0; c < cams.Count; c++)
            {
                ref var v = ref _views[c];
                if (!v.Ok || (v.Mask & bit) == 0 || !InSight(v.Frustum, v.Pos, b)) continue;
                _dynamic.Add(r);
                break;
            }
        }
        _dynamic.Build();
    }

    static bool TryFrustum(Camera cam, int fbW, int fbH, out Frustum frustum)
    {
        var vp = cam.Viewport;
        int w = (int)MathF.Round(vp.Width * fbW), h = (int)MathF.Round(vp.Height * fbH);
        frustum = default;
        if (w <= 0 || h <= 0) return false;
        float aspect = w / (float)h;
        frustum = new Frustum(cam.ViewMatrix, cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        return true;
    }

    // ---- shadow pass --------------------------------------------------------------------------------------------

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
        float texel = 2 * ShadowHalfSize / ShadowMapSize;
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

    void SetFrameUniforms(Light? sun)
    {
        var dir = sun != null ? SafeDir(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1, 0.4f));
        var sc = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : Vector3.Zero;
        var amb = RenderSettings.AmbientColor;
        Raylib.SetShaderValue(_lit, _locSunDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunColor, sc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        var fc = RenderSettings.FogColor;
        Raylib.SetShaderValue(_lit, _locFogColor, new Vector3(fc.R, fc.G, fc.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _locTexel, 1f / ShadowMapSize, ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(_lit, _locLightVP, Matrix4x4.Transpose(_lightVP));
        _litMat.Maps[1].Texture = _shadowsThisFrame ? _shadow.Depth : _white;
    }

    // ---- one camera -----------------------------------------------------------------------------------------------

    void DrawCamera(Camera cam, int fbW, int fbH)
    {
        var vp = cam.Viewport;
        int x = (int)MathF.Round(vp.X * fbW), y = (int)MathF.Round(vp.Y * fbH);
        int w = (int)MathF.Round(vp.Width * fbW), h = (int)MathF.Round(vp.Height * fbH);
        if (w <= 0 || h <= 0) return;
        float aspect = w / (float)h;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);

        // Clear this viewport only.
        bool partial = x != 0 || y != 0 || w != fbW || h != fbH;
        if (partial) { Rlgl.EnableScissorTest(); Rlgl.Scissor(x, y, w, h); }
        // The sky covers whatever the scene leaves open, so its colour needs no clearing.
        if (cam.ClearFlags is CameraClearFlags.DepthOnly or CameraClearFlags.Sky)
        {
            if (!GlNative.ClearDepth()) { Rlgl.ClearColor(0, 0, 0, 255); Rlgl.ClearScreenBuffers(); }
        }
        else
        {
            var bg = cam.ClearFlags == CameraClearFlags.Sky ? RenderSettings.SkyHorizon : cam.BackgroundColor;
            Rlgl.ClearColor(Color.Byte(bg.R), Color.Byte(bg.G), Color.Byte(bg.B), 255);
            Rlgl.ClearScreenBuffers();
        }
        if (partial) Rlgl.DisableScissorTest();

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();

        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // GL front = this engine's back faces

        var camPos = cam.Transform.Position;
        _camPos = camPos;
        Raylib.SetShaderValue(_lit, _locCamPos, camPos, ShaderUniformDataType.Vec3);
        var frustum = new Frustum(view, cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        _transparent.Clear();
        _opaqueCount = 0;
        var list = _dynamic.Single;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Mesh == null || (cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var m = r.SharedMaterial;
            if (m != null && m.Transparent) { _transparent.Add(r); continue; }
            var world = r.Transform.LocalToWorldMatrix;
            var b = r.Mesh.Bounds.Transformed(world);
            if (!InSight(frustum, camPos, b)) continue;
            if (!_cache.TryGetMesh(r.Mesh, out var gpu)) continue;
            AddOpaque(gpu, Matrix4x4.Transpose(world), m, r.ReceiveShadows, Vector3.DistanceSquared(b.Center, camPos));
        }
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.HasGpu || (cam.CullingMask & (1 << b.Layer)) == 0) continue;
            if (!InSight(frustum, camPos, b.Bounds)) continue;
            AddOpaque(b.Gpu, Matrix4x4.Identity, b.Material, b.ReceiveShadows, Vector3.DistanceSquared(b.Bounds.Center, camPos));
        }
        var groups = _dynamic.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.Ready || (cam.CullingMask & (1 << g.Layer)) == 0) continue;
            if (!InSight(frustum, camPos, g.Bounds)) continue;
            AddOpaque(g.Gpu, Matrix4x4.Identity, g.Material, g.ReceiveShadows, Vector3.DistanceSquared(g.Bounds.Center, camPos));
        }
        // Nearest first, so the depth test rejects hidden surfaces before they are shaded.
        for (int i = 0; i < _opaqueCount; i++) _opaqueOrder[i] = i;
        Array.Sort(_opaqueKeys, _opaqueOrder, 0, _opaqueCount);
        int sinceFlush = 0;
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var d = ref _opaque[_opaqueOrder[i]];
            SetMaterial(d.Material, d.ReceiveShadows);
            Raylib.DrawMesh(d.Mesh, _litMat, d.Model);
            DrawCalls++;
            RenderProfile.CountDraw(d.Mesh.TriangleCount, shadow: false);
            // Hand finished work to the rasteriser's threads now and then, so they fill pixels while this thread
            // goes on transforming the rest; otherwise the whole view waits for the buffer swap.
            sinceFlush += d.Mesh.TriangleCount + FlushDrawCost;
            if (sinceFlush >= FlushEvery) { GlNative.Flush(); sinceFlush = 0; }
        }
        if (cam.ClearFlags == CameraClearFlags.Sky)
        {
            DrawSky(view, proj);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        }
        Rlgl.EnableDepthTest();
        if (_transparent.Count > 0)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            Rlgl.DisableDepthMask();
            foreach (var r in _transparent) DrawRenderer(r, r.SharedMaterial, frustum);
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        Effects.DrawTrails(cam, camPos);
        Effects.DrawParticles(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    void DrawRenderer(MeshRenderer r, EMaterial? m, in Frustum frustum)
    {
        var world = r.Transform.LocalToWorldMatrix;
        var b = r.Mesh!.Bounds.Transformed(world);
        if (!InSight(frustum, _camPos, b)) return;
        if (!_cache.TryGetMesh(r.Mesh, out var gpu)) return;
        SetMaterial(m, r.ReceiveShadows);
        Raylib.DrawMesh(gpu, _litMat, Matrix4x4.Transpose(world));
        DrawCalls++;
        RenderProfile.CountDraw(gpu.TriangleCount, shadow: false);
    }

    void AddOpaque(Raylib_cs.Mesh mesh, Matrix4x4 model, EMaterial? material, bool receiveShadows, float distSq)
    {
        if (_opaqueCount == _opaque.Length)
        {
            Array.Resize(ref _opaque, _opaqueCount * 2);
            Array.Resize(ref _opaqueKeys, _opaqueCount * 2);
            Array.Resize(ref _opaqueOrder, _opaqueCount * 2);
        }
        _opaque[_opaqueCount] = new OpaqueDraw { Mesh = mesh, Model = model, Material = material, ReceiveShadows = receiveShadows };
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

    void SetMaterial(EMaterial? m, bool receiveShadows)
    {
        var col = m?.Color ?? Color.White;
        var tex = m?.MainTexture;
        _litMat.Maps[0].Texture = tex != null ? _cache.GetTexture(tex) : _white;
        _litMat.Maps[0].Color = new RColor(Color.Byte(col.R), Color.Byte(col.G), Color.Byte(col.B), Color.Byte(col.A));
        var e = m?.Emission ?? Color.Black;
        Raylib.SetShaderValue(_lit, _locEmission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
        var flags = new Vector4((m is { Unlit: true } ? 1 : 0) + (tex != null ? 2 : 0), receiveShadows ? 1 : 0, _shadowsThisFrame ? 1 : 0, RenderSettings.FogEnabled ? 1 : 0);
        Raylib.SetShaderValue(_lit, _locFlags, flags, ShaderUniformDataType.Vec4);
    }

    void UploadBatch(StaticBatch b)
    {
        ReleaseBatch(b);
        int n = StaticBatcher.CornerCount(b);
        if (n == 0) { b.Dirty = false; return; }
        var gpu = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        gpu.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        StaticBatcher.Merge(b, new Span<float>(gpu.Vertices, n * 3), new Span<float>(gpu.Normals, n * 3),
            new Span<float>(gpu.TexCoords, n * 2), new Span<byte>(gpu.Colors, n * 4));
        Raylib.UploadMesh(ref gpu, false);
        b.Gpu = gpu;
        b.HasGpu = true;
    }

    static void ReleaseBatch(StaticBatch b)
    {
        if (b.HasGpu) Raylib.UnloadMesh(b.Gpu);
        b.Gpu = default;
        b.HasGpu = false;
    }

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
        Rlgl.Begin(DrawMode.Quads);
        Band(hy, RenderSettings.SkyHorizon, hy + 1.3f, RenderSettings.SkyTop);
        Band(hy + 1.3f, RenderSettings.SkyTop, 4f, RenderSettings.SkyTop);
        Band(hy - 0.35f, RenderSettings.SkyGround, hy, RenderSettings.SkyHorizon);
        Band(-4f, RenderSettings.SkyGround, hy - 0.35f, RenderSettings.SkyGround);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.MatrixMode(MatrixMode.Projection);
    }

    static Matrix4x4 Invert(Matrix4x4 m) { Matrix4x4.Invert(m, out var i); return i; }

    static void Band(float y0, Color c0, float y1, Color c1)
    {
        Rlgl.Color4f(c0.R, c0.G, c0.B, 1); Rlgl.Vertex3f(-1, y0, 1);
        Rlgl.Color4f(c0.R, c0.G, c0.B, 1); Rlgl.Vertex3f(1, y0, 1);
        Rlgl.Color4f(c1.R, c1.G, c1.B, 1); Rlgl.Vertex3f(1, y1, 1);
        Rlgl.Color4f(c1.R, c1.G, c1.B, 1); Rlgl.Vertex3f(-1, y1, 1);
    }

    public void Dispose()
    {
        _batcher.Clear();
        _dynamic.Dispose();
        _cache.Dispose();
        if (_hasShadowMap) { Rlgl.UnloadTexture(_shadow.Depth.Id); Rlgl.UnloadFramebuffer(_shadow.Id); }
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
    }
}

/// <summary>The side, near and far planes of a camera in its view space, for sphere tests.</summary>
internal readonly struct Frustum
{
    readonly Matrix4x4 _view;
    readonly float _tx, _ty, _cx, _cy, _near, _far;

    public Frustum(Matrix4x4 view, float fov, float aspect, float near, float far)
    {
        _view = view;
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
        if (MathF.Abs(p.X) - p.Z * _tx > radius * _cx) return false;
        if (MathF.Abs(p.Y) - p.Z * _ty > radius * _cy) return false;
        return true;
    }
}
