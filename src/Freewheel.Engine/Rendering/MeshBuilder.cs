using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// Builds low-poly meshes in code: boxes, cylinders, cones, spheres, quads and triangles, each under the current
/// <see cref="Matrix"/> and with a colour of its own (stored per vertex). With <see cref="FlatShading"/> (the default)
/// every triangle gets its face normal, which gives the faceted look.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _v = new();
    readonly List<Vector3> _n = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _c = new();

    /// <summary>Applied to every point added from now on (row-vector convention: scale, rotate, translate).</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;
    public bool FlatShading { get; set; } = true;
    public int VertexCount => _v.Count;

    public MeshBuilder Clear()
    {
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear();
        Matrix = Matrix4x4.Identity;
        return this;
    }

    /// <summary>One triangle, wound as given (front face: (b − a) × (c − a) points out).</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        a = Vector3.Transform(a, Matrix); b = Vector3.Transform(b, Matrix); c = Vector3.Transform(c, Matrix);
        // A mirroring matrix flips the winding; keep fronts where they were.
        if (Matrix.GetDeterminant() < 0) { (b, c) = (c, b); (uvB, uvC) = (uvC, uvB); }
        var n = Face(a, b, c);
        Put(a, n, uvA, color); Put(b, n, uvB, color); Put(c, n, uvC, color);
        return this;
    }

    /// <summary>A quad a-b-c-d, clockwise as seen from its front.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        AddTriangle(a, b, c, color, new(0, 0), new(0, 1), new(1, 1));
        AddTriangle(a, c, d, color, new(0, 0), new(1, 1), new(1, 0));
        return this;
    }

    /// <summary>An axis-aligned box (before <see cref="Matrix"/>) around <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) =>
        AddBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center), color);

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color) =>
        AddBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>The unit cube (−0.5 … 0.5) under <paramref name="transform"/>, then under <see cref="Matrix"/>.</summary>
    public MeshBuilder AddBox(Matrix4x4 transform, Color color)
    {
        var saved = Matrix;
        Matrix = transform * saved;
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in normals)
        {
            var t1 = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var t2 = Vector3.Cross(t1, n); // cross(t1, t2) = −n keeps the corners below clockwise from outside
            var c = n * 0.5f; t1 *= 0.5f; t2 *= 0.5f;
            AddQuad(c - t1 - t2, c - t1 + t2, c + t1 + t2, c + t1 - t2, color);
        }
        Matrix = saved;
        return this;
    }

    /// <summary>A cylinder from <paramref name="from"/> to <paramref name="to"/> (tubes, spokes, posts, trunks).</summary>
    public MeshBuilder AddCylinder(Vector3 from, Vector3 to, float radius, int segments, Color color, bool capped = true) =>
        AddFrustum(from, to, radius, radius, segments, color, capped);

    /// <summary>A cone standing on a disc at <paramref name="baseCenter"/> with its point at <paramref name="tip"/>.</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, Vector3 tip, float radius, int segments, Color color) =>
        AddFrustum(baseCenter, tip, radius, 0f, segments, color, true);

    /// <summary>A truncated cone: radius <paramref name="r0"/> at <paramref name="from"/>, <paramref name="r1"/> at <paramref name="to"/>.</summary>
    public MeshBuilder AddFrustum(Vector3 from, Vector3 to, float r0, float r1, int segments, Color color, bool capped = true)
    {
        segments = Math.Max(3, segments);
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-6f) return this;
        axis /= len;
        var p1 = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var p2 = Vector3.Cross(axis, p1);
        for (int i = 0; i < segments; i++)
        {
            float t0 = 2 * MathF.PI * i / segments, t1 = 2 * MathF.PI * (i + 1) / segments;
            var d0 = p1 * MathF.Cos(t0) + p2 * MathF.Sin(t0);
            var d1 = p1 * MathF.Cos(t1) + p2 * MathF.Sin(t1);
            var mid = Vector3.Normalize(d0 + d1);
            var a0 = from + d0 * r0; var a1 = from + d1 * r0;
            var b0 = to + d0 * r1; var b1 = to + d1 * r1;
            float u0 = i / (float)segments, u1 = (i + 1) / (float)segments;
            if (r0 > 0) Outward(a0, b0, a1, mid, color, d0, d0, d1, new(u0, 0), new(u0, 1), new(u1, 0));
            if (r1 > 0) Outward(a1, b0, b1, mid, color, d1, d0, d1, new(u1, 0), new(u0, 1), new(u1, 1));
            if (capped && r0 > 0) Outward(from, a0, a1, -axis, color, -axis, -axis, -axis, new(0.5f, 0.5f), new(u0, 0), new(u1, 0));
            if (capped && r1 > 0) Outward(to, b0, b1, axis, color, axis, axis, axis, new(0.5f, 0.5f), new(u0, 1), new(u1, 1));
        }
        return this;
    }

    /// <summary>A low-poly sphere (rings × segments facets).</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int segments, int rings, Color color)
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        for (int y = 0; y < rings; y++)
            for (int x = 0; x < segments; x++)
            {
                var a = Dir(x, y); var b = Dir(x + 1, y); var c = Dir(x, y + 1); var d = Dir(x + 1, y + 1);
                var mid = Vector3.Normalize(a + b + c + d);
                if (y > 0) Outward(center + a * radius, center + b * radius, center + c * radius, mid, color, a, b, c, default, default, default);
                if (y < rings - 1) Outward(center + b * radius, center + d * radius, center + c * radius, mid, color, b, d, c, default, default, default);
            }
        return this;

        Vector3 Dir(int x, int y)
        {
            float phi = MathF.PI * y / rings, th = 2 * MathF.PI * x / segments;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
        }
    }

    /// <summary>Copies another mesh in under <paramref name="transform"/>, tinted by <paramref name="color"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color color)
    {
        var saved = Matrix;
        Matrix = transform * saved;
        var v = mesh.Vertices; var t = mesh.Triangles; var uv = mesh.Uvs; var cols = mesh.Colors;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var col = cols != null ? cols[a] * color : color;
            AddTriangle(v[a], v[b], v[c], col,
                uv.Length > a ? uv[a] : default, uv.Length > b ? uv[b] : default, uv.Length > c ? uv[c] : default);
        }
        Matrix = saved;
        return this;
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var tris = new int[_v.Count];
        for (int i = 0; i < tris.Length; i++) tris[i] = i;
        var m = new Mesh(name)
        {
            Vertices = _v.ToArray(), Normals = _n.ToArray(), Uvs = _uv.ToArray(), Colors = _c.ToArray(), Triangles = tris,
        };
        m.RecalculateBounds();
        return m;
    }

    // ---- helpers -----------------------------------------------------------------------------------------------

    // A triangle given in local space whose front must face roughly along hint (local); swaps the winding if not.
    void Outward(Vector3 a, Vector3 b, Vector3 c, Vector3 hint, Color color, Vector3 na, Vector3 nb, Vector3 nc,
        Vector2 ua, Vector2 ub, Vector2 uc)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), hint) < 0) { (b, c) = (c, b); (nb, nc) = (nc, nb); (ub, uc) = (uc, ub); }
        var wa = Vector3.Transform(a, Matrix); var wb = Vector3.Transform(b, Matrix); var wc = Vector3.Transform(c, Matrix);
        // A mirroring matrix flips the winding; keep fronts outside.
        if (Matrix.GetDeterminant() < 0) { (wb, wc) = (wc, wb); (nb, nc) = (nc, nb); (ub, uc) = (uc, ub); }
        if (FlatShading)
        {
            var n = Face(wa, wb, wc);
            Put(wa, n, ua, color); Put(wb, n, ub, color); Put(wc, n, uc, color);
        }
        else
        {
            Put(wa, Dir(na), ua, color); Put(wb, Dir(nb), ub, color); Put(wc, Dir(nc), uc, color);
        }
    }

    Vector3 Dir(Vector3 n)
    {
        var d = Vector3.TransformNormal(n, Matrix);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    static Vector3 Face(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    void Put(Vector3 p, Vector3 n, Vector2 uv, Color c) { _v.Add(p); _n.Add(n); _uv.Add(uv); _c.Add(c); }
}
