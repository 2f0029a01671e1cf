using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Freewheel.Engine;
using EMaterial = Freewheel.Engine.Material;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// Renderers that have stopped moving, merged into one world-space mesh per material, shadow setting, layer and
/// ground cell, so a scene of hundreds of still objects costs a few dozen draw calls (on a software rasteriser each
/// call costs about as much as thousands of triangles). A renderer counts as still once its transform, mesh and
/// material have stayed the same for <see cref="StableFrames"/> frames; when it moves, changes or leaves, it drops out
/// of its batch, which is merged again, and it must then stay still for longer before it may join again, so an
/// object that moves now and then does not keep the merge busy.
/// </summary>
internal sealed class StaticBatcher
{
    public const int StableFrames = 20;
    public const int MaxWait = 960;
    /// <summary>Side of the square ground cells batches are split by: small enough for culling to drop most of a long road.</summary>
    public const float CellSize = 50f;

    readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<BatchKey, StaticBatch> _byKey = new();
    readonly List<StaticBatch> _batches = new();
    readonly List<MeshRenderer> _loose = new();
    readonly List<MeshRenderer> _purge = new();
    readonly Action<StaticBatch>? _release;
    int _frame;

    /// <param name="release">Called for each batch that is dropped, to free its GPU copy.</param>
    public StaticBatcher(Action<StaticBatch>? release = null) => _release = release;

    /// <summary>Renderers drawn one by one this frame (moving, or not yet still long enough).</summary>
    public IReadOnlyList<MeshRenderer> Loose => _loose;
    /// <summary>The batches; those with <see cref="StaticBatch.Dirty"/> set need merging before they are drawn.</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;

    sealed class Member
    {
        public int TransformVersion, MeshVersion, Layer, StillSince, Wait = StableFrames, Seen;
        public Mesh? Mesh, FarMesh;
        public float FarDistance;
        public EMaterial? Material;
        public bool Receive, Cast;
        public StaticBatch? Batch;
    }

    /// <summary>Sorts this frame's live renderers into batches and loose ones.</summary>
    public void Update(IReadOnlyList<MeshRenderer> renderers)
    {
        _frame++;
        _loose.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!_members.TryGetValue(r, out var m))
            {
                m = new Member { StillSince = _frame };
                Snapshot(m, r);
                _members[r] = m;
            }
            m.Seen = _frame;
            if (!Same(m, r))
            {
                Snapshot(m, r);
                m.StillSince = _frame;
                if (m.Batch != null)
                {
                    Detach(r, m);
                    m.Wait = Math.Min(m.Wait * 2, MaxWait);
                }
            }
            if (m.Batch != null) continue;
            if (r.Mesh == null) continue;
            // Transparent ones too, in batches of their own (the key holds the material): the renderer draws them after
            // everything opaque, and a batch lays its members down in the order one by one would.
            if (_frame - m.StillSince < m.Wait) { _loose.Add(r); continue; }
            Attach(r, m);
        }

        // Members that stopped being live leave their batches.
        for (int b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            for (int i = batch.Members.Count - 1; i >= 0; i--)
            {
                var r = batch.Members[i];
                var m = _members[r];
                if (m.Seen != _frame) Detach(r, m);
            }
        }
        for (int b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            if (batch.Members.Count > 0) continue;
            _byKey.Remove(batch.Key);
            _batches.RemoveAt(b);
            _release?.Invoke(batch);
        }

        // Forget renderers of earlier scenes now and then, not every frame: many more than are live, or destroyed
        // ones (they never come back, and each would keep its whole scene alive through its object).
        bool many = _members.Count > 2 * renderers.Count + 64;
        if (many || _frame % ForgetEvery == 0)
        {
            // Left empty after each use, so that it holds no renderer between them.
            foreach (var (r, m) in _members) if (m.Seen != _frame && (many || r.IsDestroyed)) _purge.Add(r);
            foreach (var r in _purge) _members.Remove(r);
            _purge.Clear();
        }
    }

    /// <summary>Frames between looks for destroyed renderers among the members.</summary>
    public const int ForgetEvery = 120;

    /// <summary>Renderers the batcher keeps what it knows of (tests).</summary>
    public int Known => _members.Count;

    /// <summary>Drops every batch (a new scene, or the GPU copies going away).</summary>
    public void Clear()
    {
        if (_release != null) foreach (var b in _batches) _release(b);
        _batches.Clear();
        _byKey.Clear();
        _members.Clear();
        _loose.Clear();
    }

    static void Snapshot(Member m, MeshRenderer r)
    {
        m.TransformVersion = r.Transform.Version;
        m.Mesh = r.Mesh;
        m.MeshVersion = r.Mesh?.Version ?? 0;
        m.FarMesh = r.FarMesh;
        m.FarDistance = r.FarDistance;
        m.Material = r.SharedMaterial;
        m.Receive = r.ReceiveShadows;
        m.Cast = r.CastShadows;
        m.Layer = r.GameObject.Layer;
    }

    static bool Same(Member m, MeshRenderer r) =>
        m.TransformVersion == r.Transform.Version && ReferenceEquals(m.Mesh, r.Mesh) && m.MeshVersion == (r.Mesh?.Version ?? 0) &&
        ReferenceEquals(m.FarMesh, r.FarMesh) && m.FarDistance == r.FarDistance &&
        ReferenceEquals(m.Material, r.SharedMaterial) && m.Receive == r.ReceiveShadows && m.Cast == r.CastShadows &&
        m.Layer == r.GameObject.Layer;

    void Attach(MeshRenderer r, Member m)
    {
        var c = r.Bounds.Center;
        var key = new BatchKey(m.Material, m.Receive, m.Layer, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new StaticBatch(key.Material, key.ReceiveShadows, key.Layer) { Key = key };
            _byKey[key] = batch;
            _batches.Add(batch);
        }
        batch.Members.Add(r);
        batch.Dirty = true;
        m.Batch = batch;
    }

    static void Detach(MeshRenderer r, Member m)
    {
        var batch = m.Batch!;
        batch.Members.Remove(r);
        batch.Dirty = true;
        m.Batch = null;
    }

    /// <summary>Whether <paramref name="r"/> is drawn as part of a batch now.</summary>
    public bool IsBatched(MeshRenderer r) => _members.TryGetValue(r, out var m) && m.Batch != null;

    // ---- merging -------------------------------------------------------------------------------------------------

    /// <summary>Corners the merged mesh of <paramref name="batch"/> has (one per triangle corner).</summary>
    public static int CornerCount(StaticBatch batch) => CornerCount(batch.Members);

    /// <summary>Corners the merged mesh of <paramref name="members"/> has.</summary>
    public static int CornerCount(List<MeshRenderer> members)
    {
        int n = 0;
        foreach (var r in members) n += Corners(r.Mesh!);
        return n;
    }

    /// <summary>Corners of <paramref name="meshes"/> together.</summary>
    public static int CornerCount(List<Mesh> meshes)
    {
        int n = 0;
        foreach (var m in meshes) n += Corners(m);
        return n;
    }

    /// <summary>
    /// The meshes of <paramref name="batch"/>'s far copy (each member's far mesh, or its mesh) into
    /// <paramref name="into"/>, and the distance from which that copy may stand in for the batch; false when no
    /// member has a far mesh.
    /// </summary>
    public static bool FarMeshes(StaticBatch batch, List<Mesh> into, out float farFrom)
    {
        into.Clear();
        farFrom = float.MaxValue;
        bool any = false;
        foreach (var r in batch.Members)
        {
            if (r.FarMesh != null) { any = true; farFrom = MathF.Min(farFrom, r.FarDistance); }
            into.Add(r.FarMesh ?? r.Mesh!);
        }
        return any;
    }

    static int Corners(Mesh mesh) => mesh.Vertices.Length == 0 ? 0 : mesh.Triangles.Length - mesh.Triangles.Length % 3;

    /// <summary>
    /// Writes the members' triangles in world space (positions, normals by the inverse transpose, uvs and colours as
    /// they are, corners in the same order so faces keep their winding) and sets the batch's bounds from them.
    /// </summary>
    public static void Merge(StaticBatch batch, Span<float> pos, Span<float> nrm, Span<float> uv, Span<byte> col)
    {
        batch.Bounds = Merge(batch.Members, null, pos, nrm, uv, col);
        batch.Dirty = false;
    }

    /// <summary>
    /// Writes the triangles of <paramref name="members"/> in world space, under <paramref name="worlds"/> when given
    /// (one matrix per member, already worked out this frame), else under each member's own; returns the box around them.
    /// </summary>
    public static Bounds Merge(List<MeshRenderer> members, List<Matrix4x4>? worlds, Span<float> pos, Span<float> nrm, Span<float> uv, Span<byte> col) =>
        Merge(members, worlds, null, pos, nrm, uv, col);

    /// <summary>As the other, with <paramref name="meshes"/> (one per member) drawn in place of the members' own when given.</summary>
    public static Bounds Merge(List<MeshRenderer> members, List<Matrix4x4>? worlds, List<Mesh>? meshes, Span<float> pos, Span<float> nrm, Span<float> uv, Span<byte> col)
    {
        int o = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var outPos = MemoryMarshal.Cast<float, Vector3>(pos);
        var outNrm = MemoryMarshal.Cast<float, Vector3>(nrm);
        for (int m = 0; m < members.Count; m++)
        {
            var mesh = meshes != null ? meshes[m] : members[m].Mesh!;
            var c = MeshCorners.Of(mesh);
            int n = c.Count;
            if (n == 0) continue;
            var world = worlds != null ? worlds[m] : members[m].Transform.LocalToWorldMatrix;
            if (!Matrix4x4.Invert(world, out var inv)) inv = Matrix4x4.Identity;
            var normalM = Matrix4x4.Transpose(inv);
            // Under a uniform scale every normal comes out the same factor too long: one division instead of a
            // square root per corner.
            float sx = new Vector3(normalM.M11, normalM.M12, normalM.M13).LengthSquared();
            float sy = new Vector3(normalM.M21, normalM.M22, normalM.M23).LengthSquared();
            float sz = new Vector3(normalM.M31, normalM.M32, normalM.M33).LengthSquared();
            bool uniform = sx > 1e-12f && MathF.Abs(sx - sy) <= 1e-4f * sx && MathF.Abs(sx - sz) <= 1e-4f * sx;
            float k = uniform ? 1f / MathF.Sqrt(sx) : 1f;
            var srcPos = c.Positions; var srcNrm = c.Normals;
            var dp = outPos.Slice(o, n); var dn = outNrm.Slice(o, n);
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Transform(srcPos[i], world);
                dp[i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var nn = Vector3.TransformNormal(srcNrm[i], normalM);
                if (uniform) nn *= k;
                else
                {
                    float len = nn.Length();
                    nn = len > 1e-12f ? nn / len : Vector3.UnitY;
                }
                dn[i] = nn;
            }
            c.Uvs.AsSpan().CopyTo(uv.Slice(o * 2, n * 2));
            c.Colors.AsSpan().CopyTo(col.Slice(o * 4, n * 4));
            o += n;
        }
        return o > 0 ? Bounds.FromMinMax(min, max) : default;
    }
}

/// <summary>
/// A mesh laid out one entry per triangle corner, as it is drawn and merged: made once per mesh (and again when it
/// changes), so a merge each frame only transforms positions and normals and copies the rest.
/// </summary>
internal sealed class MeshCorners
{
    static readonly ConditionalWeakTable<Mesh, MeshCorners> Table = new();

    public int Version, Count;
    public Vector3[] Positions = Array.Empty<Vector3>(), Normals = Array.Empty<Vector3>();
    public float[] Uvs = Array.Empty<float>();
    public byte[] Colors = Array.Empty<byte>();

    public static MeshCorners Of(Mesh mesh)
    {
        if (Table.TryGetValue(mesh, out var c) && c.Version == mesh.Version) return c;
        if (c == null) { c = new MeshCorners(); Table.AddOrUpdate(mesh, c); }
        c.Fill(mesh);
        return c;
    }

    void Fill(Mesh mesh)
    {
        Version = mesh.Version;
        var tris = mesh.Triangles; var v = mesh.Vertices; var normals = mesh.Normals; var uvs = mesh.Uvs; var colors = mesh.Colors;
        int n = v.Length == 0 ? 0 : tris.Length - tris.Length % 3;
        Count = n;
        Positions = new Vector3[n]; Normals = new Vector3[n]; Uvs = new float[n * 2]; Colors = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            int k = tris[i];
            if ((uint)k >= (uint)v.Length) k = 0;
            Positions[i] = v[k];
            Normals[i] = k < normals.Length ? normals[k] : Vector3.UnitY;
            var t = k < uvs.Length ? uvs[k] : default;
            Uvs[i * 2] = t.X; Uvs[i * 2 + 1] = t.Y;
            var col = colors != null && k < colors.Length ? colors[k] : Color.White;
            Colors[i * 4] = Color.Byte(col.R); Colors[i * 4 + 1] = Color.Byte(col.G); Colors[i * 4 + 2] = Color.Byte(col.B); Colors[i * 4 + 3] = Color.Byte(col.A);
        }
    }
}

/// <summary>One merged mesh of still renderers that share a material, shadow setting, layer and ground cell.</summary>
internal sealed class StaticBatch
{
    public StaticBatch(EMaterial? material, bool receiveShadows, int layer)
    {
        Material = material; ReceiveShadows = receiveShadows; Layer = layer;
    }

    public EMaterial? Material { get; }
    public bool ReceiveShadows { get; }
    public int Layer { get; }
    public List<MeshRenderer> Members { get; } = new();
    /// <summary>World-space box around the merged triangles, set by the merge.</summary>
    public Bounds Bounds;
    /// <summary>Members came or went since the last merge.</summary>
    public bool Dirty;
    /// <summary>The GPU copy of the merged mesh, owned by whoever draws the batch.</summary>
    public Raylib_cs.Mesh Gpu;
    public bool HasGpu;
    /// <summary>The copy drawn from <see cref="FarFrom"/> metres on: members with a far mesh drawn with it.</summary>
    public Raylib_cs.Mesh GpuFar;
    public bool HasGpuFar;
    public float FarFrom = float.MaxValue;
    internal BatchKey Key;
}

internal readonly record struct BatchKey(EMaterial? Material, bool ReceiveShadows, int Layer, int CellX, int CellZ);
