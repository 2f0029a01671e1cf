using System.Numerics;

namespace Freewheel.Engine;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>
/// Triangle geometry in local space. Triangles are wound so that the cross product (b − a) × (c − a) points out of
/// the front face (clockwise as seen from the front in this left-handed world). Every setter and
/// <see cref="RecalculateBounds"/> bump <see cref="Version"/>, which tells the renderer to upload the mesh again.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    Color[]? _colors;
    int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public int Version { get; private set; }
    public Bounds Bounds { get; set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector3[] Normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector2[] Uvs { get => _uvs; set { _uvs = value ?? Array.Empty<Vector2>(); Version++; } }
    /// <summary>Optional per-vertex colour, multiplied with the material's colour.</summary>
    public Color[]? Colors { get => _colors; set { _colors = value; Version++; } }
    public int[] Triangles { get => _triangles; set { _triangles = value ?? Array.Empty<int>(); Version++; } }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Marks the arrays as edited in place.</summary>
    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; Version++; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Throws when the arrays do not fit together (lengths, indices out of range).</summary>
    public void Validate()
    {
        int v = _vertices.Length;
        if (_triangles.Length % 3 != 0) throw new InvalidOperationException($"mesh {Name}: triangle list length {_triangles.Length} is not a multiple of 3");
        foreach (int t in _triangles)
            if (t < 0 || t >= v) throw new InvalidOperationException($"mesh {Name}: index {t} out of range (vertices: {v})");
        if (_normals.Length != 0 && _normals.Length != v) throw new InvalidOperationException($"mesh {Name}: {_normals.Length} normals for {v} vertices");
        if (_uvs.Length != 0 && _uvs.Length != v) throw new InvalidOperationException($"mesh {Name}: {_uvs.Length} uvs for {v} vertices");
        if (_colors != null && _colors.Length != v) throw new InvalidOperationException($"mesh {Name}: {_colors.Length} colours for {v} vertices");
    }

    /// <summary>
    /// A shared primitive: Cube 1 × 1 × 1; Sphere of diameter 1; Cylinder and Capsule of diameter 1 and height 2;
    /// Plane 10 × 10 in x/z facing up; Quad 1 × 1 in x/y facing −z (towards a camera that looks along +z).
    /// All centred on the origin. Do not edit them: they are shared by every renderer that uses them (each application
    /// run builds its own).
    /// </summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        int i = (int)type;
        var primitives = MaterialLibrary.Assets.Primitives;
        if (i < 0 || i >= primitives.Length) throw new ArgumentOutOfRangeException(nameof(type));
        return primitives[i] ??= PrimitiveMeshes.Create(type);
    }
}
