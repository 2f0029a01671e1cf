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
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    // The map covers ShadowHalfSize either side of its centre; low shadows keep a map's view until the centre the camera
    // asks for is ShadowKeepDistance from it, and never use a map ShadowJumpDistance off. Beside it in the same texture
    // a near map covers the ground just in front of the camera (the bicycle and what is round
    // it) with the same texels: a third of the area's width each, so the shadows the eye is on are three times finer.
    // The near map's place and size are the camera's (Camera.ShadowFocusDistance and ShadowFocusRadius: 6 m ahead and
    // 8 m round by default; the store's turntable view asks for less).
    const float ShadowHalfSize = 24f, ShadowDepth = 240f, ShadowKeepDistance = 1f, ShadowJumpDistance = 2f;

    readonly GpuCache _cache = new();
    readonly StaticBatcher _batcher;
    readonly DynamicBatches _dynamic = new();
    (bool Ok, Frustum Frustum, Vector3 Pos, int Mask)[] _views = new (bool, Frustum, Vector3, int)[4];
    // Index: 1 textured, 2 receives shadows; ByCorner: plain surfaces finished at their corners.
    readonly LitVariant[] _lit = new LitVariant[5];
    const int ByCorner = 4;
    Shader _depth;
    int _depthMvp;
    readonly RenderTexture2D[] _maps = new RenderTexture2D[2];
    readonly Matrix4x4[] _mapVP = new Matrix4x4[2], _mapNearVP = new Matrix4x4[2];
    int _latestMap, _sampledMap;
    bool _hasShadowMap;
    int _shadowSize;
    bool _shadowValid, _shadowFresh;
    Vector3 _shadowCenter, _shadowDir;
    Matrix4x4 _shadowView, _shadowNearView;
    object? _shadowScene;
    readonly ShadowCasters _shadowCasters = new();
    Texture2D _white;
    int _frameStamp, _viewStamp;
    Vector3 _sunDirValue, _sunColorValue, _ambientValue, _fogColorValue, _fogValue;
    Matrix4x4 _lightVP = Matrix4x4.Identity, _lightNearVP = Matrix4x4.Identity;
    bool _shadowsThisFrame;
    Vector3 _camPos;
    readonly List<MeshRenderer> _transparent = new();
    readonly List<StaticBatch> _transparentBatches = new();

    public int DrawCalls { get; private set; }

    /// <summary>Triangles the views of the last frame sent (the shadow pass not counted).</summary>
    public int Triangles { get; private set; }

    /// <summary>Of <see cref="Triangles"/>, those drawn lit by corner (<see cref="LightByCorner"/>).</summary>
    public int ByCornerTriangles { get; private set; }

    public GpuCache Cache => _cache;

    /// <summary>
    /// Whether plain surfaces clear of the fog's start and of the shadow map are lit, fogged and finished at their
    /// corners (<see cref="Shaders.LitVertexByCorner"/>): on unless FREEWHEEL_BY_CORNER=0 (to compare the two).
    /// </summary>
    public bool LightByCorner { get; set; } = Environment.GetEnvironmentVariable("FREEWHEEL_BY_CORNER") != "0";

    /// <summary>The sun's shadow map: none, or its size in texels (the area it covers stays the same).</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.Low;

    static Camera? ShadowViewCamera(IReadOnlyList<Camera> cams)
    {
        for (int i = cams.Count - 1; i >= 0; i--)
            if (cams[i].Viewport.Width * cams[i].Viewport.Height >= 0.5f) return cams[i];
        return null;
    }

    static int MapSize(ShadowQuality q) => q == ShadowQuality.High ? 2048 : 1024;

    public SceneRenderer()
    {
        _batcher = new StaticBatcher(ReleaseBatch);
        // Known before the shaders are built: a comparing sampler is declared differently in them.
        _shadowCompares = GlDepthCompare.Available;
        for (int i = 0; i < ByCorner; i++) _lit[i] = LitVariant.Load((i & 1) != 0, (i & 2) != 0, _shadowCompares);
        _lit[ByCorner] = LitVariant.LoadByCorner();
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMvp = Raylib.GetShaderLocation(_depth, "mvp");
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Everything of this frame's views that is drawn elsewhere first: merged meshes uploaded, loose ones grouped,
    /// the shadow map (its pass binds a framebuffer of its own, so it must not run inside another one).
    /// </summary>
    public void Prepare(int fbWidth, int fbHeight)
    {
        DrawCalls = 0;
        Triangles = ByCornerTriangles = 0;
        _shadowsThisFrame = false;
        var cams = Camera.AllCameras;
        if (cams.Count == 0) return;
        var sun = RenderWorld.Sun;
        // Shadows are fitted to the view the player looks at: the topmost camera that fills at least half the window
        // (the store's turntable view over the menu's), else the main one.
        var main = ShadowViewCamera(cams) ?? Camera.Main ?? cams[cams.Count - 1];
        RenderProfile.End(RenderProfile.Pass.Game);
        EnsureShadowMap();
        _shadowsThisFrame = _hasShadowMap && sun != null && sun.Shadows;
        if (_shadowsThisFrame)
        {
            _framesSinceMap++;
            if (!MapUsableNow(sun!, main))
            {
                // Nothing drawn lately for this scene and camera (a new scene, a cut): a map for this very frame,
                // which the first draw that reads it waits for.
                int into = _latestMap ^ 1;
                if (ShadowPass(sun!, main, into)) _latestMap = into;
                _sampledMap = _latestMap;
                _shadowFresh = true;
            }
            else if (Shadows != ShadowQuality.Low)
            {
                // High: this frame's map, drawn now; the first draw that reads it waits for it.
                if (ShadowPass(sun!, main, _latestMap)) GlNative.Flush();
                _sampledMap = _latestMap;
            }
            else if (!_shadowFresh)
            {
                // Low, every second frame: the map drawn last serves this frame and the next one is drawn for the
                // two after, with moving casters where they will be by then. The rasteriser's threads draw it while
                // this thread sends the view, which does not wait for it (a wait that cost a tenth of a busy frame).
                _sampledMap = _latestMap;
                int into = _latestMap ^ 1;
                _shadowFresh = ShadowPass(sun!, main, into, lead: true);
                if (_shadowFresh) { _latestMap = into; GlNative.Flush(); }
            }
            else
            {
                _sampledMap = _latestMap;
                _shadowFresh = false;
            }
            _lightVP = _mapVP[_sampledMap];
            _lightNearVP = _mapNearVP[_sampledMap];
        }
        RenderProfile.End(RenderProfile.Pass.Shadow);
        _batcher.Update(RenderWorld.MeshRenderers);
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++) if (batches[i].Dirty) UploadBatch(batches[i]);
        GatherDynamic(cams, fbWidth, fbHeight);
        GatherFrameUniforms(sun);
    }

    /// <summary>Draws every live camera's view into the bound frame buffer (its size in pixels), after <see cref="Prepare"/>.</summary>
    public void DrawViews(int fbWidth, int fbHeight)
    {
        var cams = Camera.AllCameras;
        if (cams.Count == 0)
        {
            Raylib.ClearBackground(RColor.Black);
            return;
        }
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
            // Worked out once here and handed to the merge: a transform deep in a hierarchy costs a matrix per level.
            var world = r.Transform.LocalToWorldMatrix;
            var b = r.Mesh.Bounds.Transformed(world);
            int bit = 1 << r.GameObject.Layer;
            for (int c = 0; c < cams.Count; c++)
            {
                ref var v = ref _views[c];
                if (!v.Ok || (v.Mask & bit) == 0 || !InSight(v.Frustum, v.Pos, b)) continue;
                _dynamic.Add(r, world, IsFar(r, b, v.Pos) ? r.FarMesh! : r.Mesh);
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
            var bg = cam.BackgroundColor;
            // Alpha: the colour's luma, as the scene's surfaces leave it for the post filter.
            Rlgl.ClearColor(Color.Byte(bg.R), Color.Byte(bg.G), Color.Byte(bg.B), Color.Byte(bg.R * 0.299f + bg.G * 0.587f + bg.B * 0.114f));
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
        _viewProj = view * proj;
        _viewStamp++;
        var frustum = new Frustum(view, cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        _transparent.Clear();
        _transparentBatches.Clear();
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
            if (!_cache.TryGetMesh(IsFar(r, b, camPos) ? r.FarMesh! : r.Mesh, out var gpu)) continue;
            AddOpaque(gpu, world, false, m, r.ReceiveShadows, b);
        }
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.HasGpu || (cam.CullingMask & (1 << b.Layer)) == 0) continue;
            if (!InSight(frustum, camPos, b.Bounds)) continue;
            if (b.Material is { Transparent: true }) { _transparentBatches.Add(b); continue; }
            bool far = b.HasGpuFar && DistanceTo(b.Bounds, camPos) >= b.FarFrom;
            AddOpaque(far ? b.GpuFar : b.Gpu, Matrix4x4.Identity, true, b.Material, b.ReceiveShadows, b.Bounds);
        }
        var groups = _dynamic.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.Ready || (cam.CullingMask & (1 << g.Layer)) == 0) continue;
            if (!InSight(frustum, camPos, g.Bounds)) continue;
            AddOpaque(g.Gpu, Matrix4x4.Identity, true, g.Material, g.ReceiveShadows, g.Bounds);
        }
        DrawOpaqueQueue();
        if (cam.ClearFlags == CameraClearFlags.Sky)
        {
            DrawSky(view, proj);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        }
        Rlgl.EnableDepthTest();
        // What is seen through keeps the luma of what is behind it: the post filter reads alpha as luma.
        BlendKeepingAlpha();
        if (_transparent.Count > 0 || _transparentBatches.Count > 0)
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            Rlgl.DisableDepthMask();
            BeginLitRun(opaque: false);
            foreach (var b in _transparentBatches) DrawLit(b.Gpu, Matrix4x4.Identity, true, b.Material, b.ReceiveShadows && ReachesShadowMap(b.Bounds));
            foreach (var r in _transparent) DrawRenderer(r, r.SharedMaterial, frustum);
            EndLitRun();
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        Effects.DrawTrails(cam, camPos);
        Effects.DrawParticles(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    // Colour blends as usual; the destination's alpha stays as it is.
    static void BlendKeepingAlpha()
    {
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, zero = 0, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, zero, one, add, add);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    void DrawRenderer(MeshRenderer r, EMaterial? m, in Frustum frustum)
    {
        var world = r.Transform.LocalToWorldMatrix;
        var b = r.Mesh!.Bounds.Transformed(world);
        if (!InSight(frustum, _camPos, b)) return;
        if (!_cache.TryGetMesh(r.Mesh, out var gpu)) return;
        DrawLit(gpu, world, false, m, r.ReceiveShadows && ReachesShadowMap(b));
    }

    /// <summary>Merged batches uploaded (anew or again) so far.</summary>
    public int BatchUploads { get; private set; }

    void UploadBatch(StaticBatch b)
    {
        BatchUploads++;
        ReleaseBatch(b);
        int n = StaticBatcher.CornerCount(b);
        b.Dirty = false;
        if (n == 0) return;
        b.Gpu = UploadMerged(b.Members, null, n, out b.Bounds);
        b.HasGpu = true;
        // The far copy: the same members, those that have one with their far mesh.
        if (!StaticBatcher.FarMeshes(b, _farMeshes, out float farFrom)) return;
        b.GpuFar = UploadMerged(b.Members, _farMeshes, StaticBatcher.CornerCount(_farMeshes), out _);
        _farMeshes.Clear();
        b.HasGpuFar = true;
        b.FarFrom = farFrom;
    }

    // The members merged in world space (with meshes in place of their own when given) into a new GPU mesh.
    static Raylib_cs.Mesh UploadMerged(List<MeshRenderer> members, List<Freewheel.Engine.Mesh>? meshes, int n, out Bounds bounds)
    {
        var gpu = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        gpu.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        bounds = StaticBatcher.Merge(members, null, meshes, new Span<float>(gpu.Vertices, n * 3), new Span<float>(gpu.Normals, n * 3),
            new Span<float>(gpu.TexCoords, n * 2), new Span<byte>(gpu.Colors, n * 4));
        StaticUpload.Upload(ref gpu);
        return gpu;
    }

    readonly List<Freewheel.Engine.Mesh> _farMeshes = new();

    static void ReleaseBatch(StaticBatch b)
    {
        if (b.HasGpu) Raylib.UnloadMesh(b.Gpu);
        if (b.HasGpuFar) Raylib.UnloadMesh(b.GpuFar);
        b.Gpu = b.GpuFar = default;
        b.HasGpu = b.HasGpuFar = false;
        b.FarFrom = float.MaxValue;
    }

    // Whether r (its world bounds b) is far enough from a camera at camPos for its far mesh.
    static bool IsFar(MeshRenderer r, in Bounds b, Vector3 camPos) => r.FarMesh != null && DistanceTo(b, camPos) >= r.FarDistance;

    // From a point to the nearest of a box.
    static float DistanceTo(in Bounds b, Vector3 p) => FogReach.Nearest(b, p);

    public void Dispose()
    {
        _batcher.Clear();
        _dynamic.Dispose();
        _cache.Dispose();
        ReleaseShadowMap();
        ReleaseShadowMerged();
        foreach (var v in _lit) Raylib.UnloadShader(v.Shader);
        Raylib.UnloadShader(_depth);
    }
}
