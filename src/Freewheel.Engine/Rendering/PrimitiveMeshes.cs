/*
 * Turns a PrimitiveType into finished geometry centred on the origin. Create picks the builder for
 * the type; the cube and cylinder go through MeshBuilder, while the other shapes fill vertex, uv
 * and index lists and hand them to Finish. The sphere and capsule also lay their vertices out as a
 * lattice that Grid joins into triangles. Nothing is cached here: Mesh.Primitive keeps the result
 * per run.
 */
using System.Numerics;

namespace Freewheel.Engine;

/// <summary>Builds the shared primitive meshes.</summary>
internal static class PrimitiveMeshes
{
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(0.5f, 24, 16),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    static Mesh Cube()
    {
        // Flat shading leaves no vertex shared: 6 faces × 2 triangles × 3 corners = 36 vertices,
        // so edges stay sharp.
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        return b.ToMesh("Cube");
    }

    static Mesh Plane()
    {
        // 10 × 10 cells so lighting and fog vary across it.
        const int n = 10;
        var v = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                v.Add(new Vector3(x - n / 2f, 0, z - n / 2f));
                uv.Add(new Vector2(x / (float)n, z / (float)n));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // A row holds n + 1 = 11 vertices, so the cell at x = 2, z = 1 starts at 13 and
                // its neighbour in the next row is 24.
                int i = z * (n + 1) + x;
                // Seen from above (+y) with +z away and +x right, (i, i+n+1, i+1) runs clockwise.
                t.Add(i); t.Add(i + n + 1); t.Add(i + 1);
                t.Add(i + 1); t.Add(i + n + 1); t.Add(i + n + 2);
            }
        return Finish("Plane", v, null, uv, t, Vector3.UnitY);
    }

    static Mesh Quad()
    {
        var v = new List<Vector3> { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) };
        var uv = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
        var t = new List<int> { 0, 1, 2, 0, 2, 3 };
        return Finish("Quad", v, null, uv, t, -Vector3.UnitZ);
    }

    static Mesh Sphere(float r, int seg, int rings)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int y = 0; y <= rings; y++)
        {
            float phi = MathF.PI * y / rings; // 0 at the top
            // Column seg repeats the position of column 0 but with u = 1 instead of 0; sharing one
            // vertex would squeeze the whole texture backwards into the last facet.
            for (int x = 0; x <= seg; x++)
            {
                float th = 2 * MathF.PI * x / seg;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(d * r); n.Add(d); uv.Add(new Vector2(x / (float)seg, 1 - y / (float)rings));
            }
        }
        Grid(t, seg, rings);
        return Finish("Sphere", v, n, uv, t, null);
    }

    // Quads of a (seg + 1) × (rows + 1) lattice whose rows run downwards and columns run counter-clockwise seen
    // from above; with outward normals that makes (i, i+1, i+w) clockwise from outside.
    static void Grid(List<int> t, int seg, int rows, int first = 0)
    {
        // Vertices must be appended row by row, seg + 1 to a row. Where a row collapses to a pole,
        // one triangle of each quad has zero area.
        int w = seg + 1;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < seg; x++)
            {
                int i = first + y * w + x;
                t.Add(i); t.Add(i + 1); t.Add(i + w);
                t.Add(i + 1); t.Add(i + w + 1); t.Add(i + w);
            }
    }

    static Mesh Cylinder()
    {
        // Smooth shading keeps the radial normals on the side; the caps still get the axis as
        // their normal.
        var b = new MeshBuilder { FlatShading = false };
        b.AddCylinder(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f, 24, Color.White);
        return b.ToMesh("Cylinder");
    }

    static Mesh Capsule()
    {
        const int seg = 24, half = 8;
        const float r = 0.5f, h = 0.5f; // centres of the caps at ±h
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        int rows = 0;
        for (int y = 0; y <= half * 2 + 1; y++)
        {
            // Top hemisphere rows 0..half, bottom hemisphere rows half+1..2*half+1.
            bool top = y <= half;
            // Rows 8 and 9 both have phi = π/2 but sit at y = +0.5 and −0.5, so the quads between
            // them form the straight side.
            float phi = top ? MathF.PI / 2 * y / half : MathF.PI / 2 + MathF.PI / 2 * (y - half - 1) / half;
            float cy = top ? h : -h;
            for (int x = 0; x <= seg; x++)
            {
                float th = 2 * MathF.PI * x / seg;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                v.Add(d * r + new Vector3(0, cy, 0)); n.Add(d);
                // Maps height −1 … 1 to v 0 … 1; the equator rows land on 0.75 and 0.25.
                uv.Add(new Vector2(x / (float)seg, (d.Y * r + cy + 1) / 2));
            }
            rows++;
        }
        // 18 vertex rows enclose 17 bands of quads.
        Grid(t, seg, rows - 1);
        return Finish("Capsule", v, n, uv, t, null);
    }

    static Mesh Finish(string name, List<Vector3> v, List<Vector3>? n, List<Vector2> uv, List<int> t, Vector3? flat)
    {
        var m = new Mesh(name) { Vertices = v.ToArray(), Uvs = uv.ToArray(), Triangles = t.ToArray() };
        if (n != null) m.Normals = n.ToArray();
        else if (flat is Vector3 f) m.Normals = Enumerable.Repeat(f, v.Count).ToArray();
        // Must follow the vertex assignment, since setting Vertices leaves Bounds as they were.
        m.RecalculateBounds();
        return m;
    }
}
