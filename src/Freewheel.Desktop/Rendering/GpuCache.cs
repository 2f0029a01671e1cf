using Raylib_cs;
using EMesh = Freewheel.Engine.Mesh;
using ETexture = Freewheel.Engine.Texture2D;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes and textures, made on first use and made again when the engine object's version
/// changes. Meshes are uploaded without an index buffer (one vertex per triangle corner), so no mesh is limited by
/// 16-bit indices. Copies nothing draws any more are given back (<see cref="Sweep"/>): every scene builds meshes of
/// its own, and keeping their copies (and, through the keys, the meshes) grew the game by every scene it loaded.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    // A mesh no live renderer holds goes once a scene has replaced its own or it has gone unused this many frames; a
    // texture once unused this long (a UI's textures are not all drawn every frame).
    const int KeepFrames = 600, SweepEvery = 30;

    sealed class MeshEntry { public Mesh Gpu; public int Version; public bool Uploaded; public int Used; }
    sealed class TexEntry { public Texture2D Gpu; public int Version; public int Used; }

    /// <summary>
    /// Keyed by identity, so two meshes with equal contents still get an entry each.
    /// </summary>
    readonly Dictionary<EMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ETexture, TexEntry> _textures = new(ReferenceEqualityComparer.Instance);

    public int MeshUploads { get; private set; }

    // How a mesh goes to the GPU and comes back; the tests give their own.
    internal delegate bool MeshUpload(EMesh mesh, out Mesh gpu);
    readonly MeshUpload _upload;
    readonly Action<Mesh> _unload;

    public GpuCache() : this(null, null) { }

    internal GpuCache(MeshUpload? upload, Action<Mesh>? unload)
    {
        _upload = upload ?? Upload;
        _unload = unload ?? Raylib.UnloadMesh;
    }

    /// <summary>Whether a GPU copy of <paramref name="mesh"/> is held now.</summary>
    internal bool Holds(EMesh mesh) => _meshes.ContainsKey(mesh);

    /// <summary>Meshes and textures held on the GPU now.</summary>
    public int LiveMeshes => _meshes.Count;
    public int LiveTextures => _textures.Count;

    /// <summary>The uploaded mesh; false when it has nothing to draw.</summary>
    public bool TryGetMesh(EMesh mesh, out Mesh gpu)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry { Version = int.MinValue };
            _meshes[mesh] = e;
        }
        e.Used = _frame;
        if (e.Version != mesh.Version)
        {
            if (e.Uploaded) _unload(e.Gpu);
            e.Gpu = default;
            e.Uploaded = _upload(mesh, out e.Gpu);
            if (e.Uploaded) MeshUploads++;
            e.Version = mesh.Version;
        }
        gpu = e.Gpu;
        return e.Uploaded;
    }

    static bool Upload(EMesh m, out Mesh gpu)
    {
        gpu = default;
        var tris = m.Triangles;
        var v = m.Vertices;
        int n = tris.Length - tris.Length % 3;
        if (n == 0 || v.Length == 0) return false;
        var normals = m.Normals; var uvs = m.Uvs; var colors = m.Colors;
        gpu.VertexCount = n;
        gpu.TriangleCount = n / 3;
        gpu.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        gpu.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            int k = tris[i];
            if ((uint)k >= (uint)v.Length) k = 0;
            var p = v[k];
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            var nn = k < normals.Length ? normals[k] : System.Numerics.Vector3.UnitY;
            gpu.Normals[i * 3] = nn.X; gpu.Normals[i * 3 + 1] = nn.Y; gpu.Normals[i * 3 + 2] = nn.Z;
            var uv = k < uvs.Length ? uvs[k] : default;
            gpu.TexCoords[i * 2] = uv.X; gpu.TexCoords[i * 2 + 1] = uv.Y;
            var c = colors != null && k < colors.Length ? colors[k] : Freewheel.Engine.Color.White;
            gpu.Colors[i * 4] = Freewheel.Engine.Color.Byte(c.R); gpu.Colors[i * 4 + 1] = Freewheel.Engine.Color.Byte(c.G);
            gpu.Colors[i * 4 + 2] = Freewheel.Engine.Color.Byte(c.B); gpu.Colors[i * 4 + 3] = Freewheel.Engine.Color.Byte(c.A);
        }
        StaticUpload.Upload(ref gpu);
        return true;
    }

    public Texture2D GetTexture(ETexture t)
    {
        if (!_textures.TryGetValue(t, out var e))
        {
            e = new TexEntry { Version = int.MinValue };
            fixed (byte* p = t.Pixels)
                e.Gpu = new Texture2D
                {
                    Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1),
                    Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            Raylib.SetTextureFilter(e.Gpu, t.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.Gpu, TextureWrap.Repeat);
            e.Version = t.Version;
            _textures[t] = e;
        }
        else if (e.Version != t.Version)
        {
            fixed (byte* p = t.Pixels) Rlgl.UpdateTexture(e.Gpu.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
            e.Version = t.Version;
        }
        e.Used = _frame;
        return e.Gpu;
    }

    /// <summary>Called before each frame is drawn with the scene it shows: see <see cref="Sweep"/>.</summary>
    public void BeginFrame(object? scene) => Sweep(scene, Freewheel.Engine.RenderWorld.MeshRenderers);

    int _frame, _sinceSweep;
    object? _scene;
    readonly HashSet<EMesh> _held = new(ReferenceEqualityComparer.Instance);
    readonly List<EMesh> _dropMeshes = new();
    readonly List<ETexture> _dropTextures = new();

    /// <summary>
    /// Once a frame, before drawing: now and then, and at once when <paramref name="scene"/> is a new one, gives back
    /// the copies of meshes that no renderer in <paramref name="renderers"/> (the live ones) holds (on a new scene at
    /// once, else once unused for a while), and of textures unused for a while.
    /// </summary>
    public void Sweep(object? scene, IReadOnlyList<Freewheel.Engine.MeshRenderer> renderers)
    {
        _frame++;
        bool newScene = !ReferenceEquals(scene, _scene);
        _scene = scene;
        if (!newScene && ++_sinceSweep < SweepEvery) return;
        _sinceSweep = 0;
        _held.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh != null) _held.Add(r.Mesh);
            if (r.FarMesh != null) _held.Add(r.FarMesh);
        }
        foreach (var (mesh, e) in _meshes)
        {
            if (_held.Contains(mesh)) continue;
            // A scene that replaced the last drops them at once; pooled objects switched off for a moment keep theirs.
            if (newScene || _frame - e.Used >= KeepFrames) _dropMeshes.Add(mesh);
        }
        foreach (var mesh in _dropMeshes)
        {
            var e = _meshes[mesh];
            if (e.Uploaded) _unload(e.Gpu);
            _meshes.Remove(mesh);
        }
        _dropMeshes.Clear();
        foreach (var (tex, e) in _textures) if (_frame - e.Used >= KeepFrames) _dropTextures.Add(tex);
        foreach (var tex in _dropTextures)
        {
            Raylib.UnloadTexture(_textures[tex].Gpu);
            _textures.Remove(tex);
        }
        _dropTextures.Clear();
        _held.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) if (e.Uploaded) _unload(e.Gpu);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}
