using Freewheel.Engine;
using Raylib_cs;
using EMaterial = Freewheel.Engine.Material;
using EMesh = Freewheel.Engine.Mesh;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// Small moving meshes (spinning coins, the rider's limbs) that share a material, merged afresh every frame into one
/// mesh per material, shadow setting and layer: transforming a few thousand corners here costs far less than the
/// draw calls it saves on a software rasteriser. Each group's GPU buffers are kept and grow as needed, and are
/// written once a frame before anything draws from them, so the GL never waits on them.
/// </summary>
internal sealed unsafe class DynamicBatches : IDisposable
{
    /// <summary>Meshes up to this many triangles are merged; bigger ones are drawn on their own.</summary>
    public const int MaxTriangles = 300;
    const int IdleFrames = 300;

    public sealed class Group
    {
        public Group(EMaterial? material, bool receiveShadows, int layer)
        {
            Material = material; ReceiveShadows = receiveShadows; Layer = layer;
        }

        public EMaterial? Material { get; }
        public bool ReceiveShadows { get; }
        public int Layer { get; }
        public readonly List<MeshRenderer> Members = new();
        /// <summary>Each member's world matrix this frame, worked out once when it was added.</summary>
        public readonly List<System.Numerics.Matrix4x4> Worlds = new();
        /// <summary>The mesh each member is drawn with this frame (its far mesh when it is far off).</summary>
        public readonly List<EMesh> Meshes = new();
        public Bounds Bounds;
        public Raylib_cs.Mesh Gpu;
        public int Capacity;
        /// <summary>Merged and uploaded this frame: drawn as one mesh.</summary>
        public bool Ready;
        public int Idle;
    }

    readonly Dictionary<BatchKey, Group> _groups = new();
    readonly List<Group> _list = new();
    readonly List<MeshRenderer> _single = new();

    public IReadOnlyList<Group> Groups => _list;
    /// <summary>Renderers left to draw one by one: too big, or alone in their group.</summary>
    public IReadOnlyList<MeshRenderer> Single => _single;

    public static bool Fits(MeshRenderer r) => r.Mesh != null && r.Mesh.TriangleCount <= MaxTriangles && r.SharedMaterial is not { Transparent: true };

    public void BeginFrame()
    {
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var g = _list[i];
            g.Idle = g.Members.Count == 0 ? g.Idle + 1 : 0;
            g.Members.Clear();
            g.Worlds.Clear();
            g.Meshes.Clear();
            g.Ready = false;
            // A group unused for a while (its material's scene is gone) gives its buffers back.
            if (g.Idle < IdleFrames) continue;
            if (g.Capacity > 0) Raylib.UnloadMesh(g.Gpu);
            _groups.Remove(new BatchKey(g.Material, g.ReceiveShadows, g.Layer, 0, 0));
            _list.RemoveAt(i);
        }
        _single.Clear();
    }

    public void Add(MeshRenderer r, in System.Numerics.Matrix4x4 world, EMesh mesh)
    {
        var key = new BatchKey(r.SharedMaterial, r.ReceiveShadows, r.GameObject.Layer, 0, 0);
        if (!_groups.TryGetValue(key, out var g))
        {
            g = new Group(key.Material, key.ReceiveShadows, key.Layer);
            _groups[key] = g;
            _list.Add(g);
        }
        g.Members.Add(r);
        g.Worlds.Add(world);
        g.Meshes.Add(mesh);
    }

    public void AddSingle(MeshRenderer r) => _single.Add(r);

    /// <summary>Merges and uploads every group of two or more; lone members go back to be drawn on their own.</summary>
    public void Build()
    {
        for (int i = 0; i < _list.Count; i++)
        {
            var g = _list[i];
            if (g.Members.Count == 0) continue;
            if (g.Members.Count == 1) { _single.Add(g.Members[0]); continue; }
            int n = StaticBatcher.CornerCount(g.Meshes);
            if (n == 0) continue;
            if (n > g.Capacity) Grow(g, n);
            var bounds = StaticBatcher.Merge(g.Members, g.Worlds, g.Meshes, new Span<float>(g.Gpu.Vertices, n * 3), new Span<float>(g.Gpu.Normals, n * 3),
                new Span<float>(g.Gpu.TexCoords, n * 2), new Span<byte>(g.Gpu.Colors, n * 4));
            g.Bounds = bounds;
            // raylib's buffer slots: 0 positions, 1 uvs, 2 normals, 3 colours.
            Raylib.UpdateMeshBuffer(g.Gpu, 0, g.Gpu.Vertices, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(g.Gpu, 1, g.Gpu.TexCoords, n * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(g.Gpu, 2, g.Gpu.Normals, n * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(g.Gpu, 3, g.Gpu.Colors, n * 4, 0);
            g.Gpu.VertexCount = n;
            g.Gpu.TriangleCount = n / 3;
            g.Ready = true;
        }
    }

    static void Grow(Group g, int corners)
    {
        if (g.Capacity > 0) Raylib.UnloadMesh(g.Gpu);
        int cap = 1024;
        while (cap < corners) cap *= 2;
        var m = new Raylib_cs.Mesh { VertexCount = cap, TriangleCount = cap / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(cap * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(cap * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(cap * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(cap * 4));
        Raylib.UploadMesh(ref m, true);
        g.Gpu = m;
        g.Capacity = cap;
    }

    public void Dispose()
    {
        foreach (var g in _list) if (g.Capacity > 0) Raylib.UnloadMesh(g.Gpu);
        _list.Clear();
        _groups.Clear();
    }
}
