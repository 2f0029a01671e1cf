using Raylib_cs;
using EMesh = Freewheel.Engine.Mesh;
using ETexture = Freewheel.Engine.Texture2D;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes and textures, made on first use and made again when the engine object's version
/// changes. Meshes are uploaded without an index buffer (one vertex per triangle corner), so no mesh is limited by
/// 16-bit indices.
/// <para>
/// Scenes build their meshes and textures afresh, so copies are let go once a whole scene visit has passed without
/// them being drawn: at every new scene, what was last drawn before the previous one is unloaded and forgotten (which
/// also lets the engine objects be collected). Kept forever, every visit added its scene's meshes to the GPU and to
/// memory (a window playing for minutes grew by a hundred megabytes and more).
/// </para>
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    sealed class MeshEntry { public Mesh Gpu; public int Version; public bool Empty; public int Visit; }
    sealed class TexEntry { public Texture2D Gpu; public int Version; public int Visit; }

    readonly Dictionary<EMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ETexture, TexEntry> _textures = new(ReferenceEqualityComparer.Instance);
    readonly List<EMesh> _staleMeshes = new();
    readonly List<ETexture> _staleTextures = new();
    object? _scene;
    int _visit;

    public int MeshUploads { get; private set; }
    /// <summary>Meshes and textures held on the GPU now.</summary>
    public int LiveMeshes => _meshes.Count;
    public int LiveTextures => _textures.Count;

    /// <summary>
    /// Called before each frame is drawn with the scene it shows: a new scene unloads what neither it nor the one
    /// before it has drawn.
    /// </summary>
    public void BeginFrame(object? scene)
    {
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        _visit++;
        int keepFrom = _visit - 1;
        _staleMeshes.Clear();
        foreach (var (m, e) in _meshes) if (e.Visit < keepFrom) _staleMeshes.Add(m);
        foreach (var m in _staleMeshes)
        {
            var e = _meshes[m];
            if (!e.Empty && e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
            _meshes.Remove(m);
        }
        _staleTextures.Clear();
        foreach (var (t, e) in _textures) if (e.Visit < keepFrom) _staleTextures.Add(t);
        foreach (var t in _staleTextures)
        {
            Raylib.UnloadTexture(_textures[t].Gpu);
            _textures.Remove(t);
        }
        _staleMeshes.Clear();
        _staleTextures.Clear();
    }

    /// <summary>The uploaded mesh; false when it has nothing to draw.</summary>
    public bool TryGetMesh(EMesh mesh, out Mesh gpu)
    {
        if (!_meshes.TryGetValue(mesh, out var e))
        {
            e = new MeshEntry { Version = int.MinValue };
            _meshes[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            if (!e.Empty && e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
            e.Gpu = default;
            e.Empty = !Upload(mesh, out e.Gpu);
            e.Version = mesh.Version;
        }
        e.Visit = _visit;
        gpu = e.Gpu;
        return !e.Empty;
    }

    bool Upload(EMesh m, out Mesh gpu)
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
        Raylib.UploadMesh(ref gpu, false);
        MeshUploads++;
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
        e.Visit = _visit;
        return e.Gpu;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) if (!e.Empty && e.Gpu.VaoId != 0) Raylib.UnloadMesh(e.Gpu);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}
