/*
 * Checks the triangles, bounds and change counter of meshes, both the built-in primitives and
 * those made by MeshBuilder. AssertOutward decides which way a triangle faces from the order of
 * its corners, so it catches wrong winding, not wrong stored normals. It takes the centre of the
 * shape from the caller and suits convex shapes, where an outward normal points away from that
 * centre.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Rendering;

public class GeometryTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void Closed_primitives_face_outwards(PrimitiveType type)
    {
        var m = Mesh.Primitive(type);
        m.Validate();
        AssertOutward(m, Vector3.Zero);
    }

    /// <summary>
    /// A flat mesh has no inside, so each triangle's corner order is compared with a given
    /// direction; 0.99 allows about 8 degrees.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_their_documented_side(PrimitiveType type, float nx, float ny, float nz)
    {
        var m = Mesh.Primitive(type);
        var t = m.Triangles; var v = m.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            Assert.True(Vector3.Dot(n, new Vector3(nx, ny, nz)) > 0.99f, $"triangle {i / 3} of {type} faces {n}");
        }
    }

    /// <summary>
    /// A scale of 1 does not mean size 1 for each type: cylinder and capsule are 2 high, and the
    /// plane covers 10 by 10 with no thickness.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    public void Primitive_sizes(PrimitiveType type, float x, float y, float z)
    {
        var b = Mesh.Primitive(type).Bounds;
        Assert.Equal(Vector3.Zero, b.Center);
        Assert.Equal(x, b.Size.X, 3); Assert.Equal(y, b.Size.Y, 3); Assert.Equal(z, b.Size.Z, 3);
    }

    [Fact]
    public void Primitives_are_shared_until_the_library_resets()
    {
        var a = Mesh.Primitive(PrimitiveType.Cube);
        Assert.Same(a, Mesh.Primitive(PrimitiveType.Cube));
        // The material library's reset also drops the shared primitives, so a mesh held across it
        // is no longer the shared one.
        MaterialLibrary.Reset();
        Assert.NotSame(a, Mesh.Primitive(PrimitiveType.Cube));
    }

    [Fact]
    public void Builder_shapes_face_outwards_even_under_a_mirroring_matrix()
    {
        // The second and third matrices have a negative determinant, which turns the corner order
        // round, so the builder has to make up for it. The scale is applied before the translation
        // and leaves the shape centred at (3, 4, 5).
        foreach (var matrix in new[] { Matrix4x4.Identity, Matrix4x4.CreateScale(-1, 1, 1), Matrix4x4.CreateScale(2, -0.5f, 1) })
        {
            var b = new MeshBuilder { Matrix = matrix * Matrix4x4.CreateTranslation(3, 4, 5) };
            b.AddBox(Vector3.Zero, new Vector3(1, 2, 3), Color.Red);
            AssertOutward(b.ToMesh(), new Vector3(3, 4, 5));
            b.Clear();
            // Set again so that the cylinder does not depend on what Clear does to the matrix.
            b.Matrix = matrix * Matrix4x4.CreateTranslation(3, 4, 5);
            b.AddCylinder(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.5f, 7, Color.Red);
            AssertOutward(b.ToMesh(), new Vector3(3, 4, 5));
        }
    }

    [Fact]
    public void Built_meshes_carry_colours_flat_normals_and_bounds()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.5f, 0), Vector3.One, Color.Red);
        b.AddCone(new Vector3(0, 1, 0), new Vector3(0, 2, 0), 0.5f, 6, Color.Green);
        var m = b.ToMesh("thing");
        m.Validate();
        Assert.Equal(m.VertexCount, m.Colors!.Length);
        Assert.Contains(Color.Red, m.Colors);
        Assert.Contains(Color.Green, m.Colors);
        // Flat shading: the three corners of each triangle share its face normal.
        for (int i = 0; i < m.Triangles.Length; i += 3)
            Assert.Equal(m.Normals[m.Triangles[i]], m.Normals[m.Triangles[i + 2]]);
        // The box spans y 0 to 1 and the cone 1 to 2, and the cone's radius of 0.5 stays within
        // the box's sides.
        Assert.Equal(new Vector3(-0.5f, 0, -0.5f), m.Bounds.Min);
        Assert.Equal(2f, m.Bounds.Max.Y, 4);
    }

    [Fact]
    public void Setters_and_recalculation_bump_the_version()
    {
        var m = new Mesh();
        int v0 = m.Version;
        m.Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        m.Triangles = new[] { 0, 1, 2 };
        Assert.True(m.Version > v0);
        int v1 = m.Version;
        m.RecalculateBounds();
        Assert.True(m.Version > v1);
        // Index 5 with three vertices: the setter accepts it and Validate throws, so vertices and
        // triangles can be set one after the other before they are checked.
        m.Triangles = new[] { 0, 1, 5 };
        Assert.Throws<InvalidOperationException>(m.Validate);
    }

    static void AssertOutward(Mesh m, Vector3 center)
    {
        var t = m.Triangles; var v = m.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable normal and is skipped. The cross
            // product's length is twice the area, so the limit is an area of 5e-7.
            if (n.LengthSquared() < 1e-12f) continue;
            var mid = (a + b + c) / 3 - center;
            Assert.True(Vector3.Dot(n, mid) > 0, $"triangle {i / 3} of {m.Name} faces inwards");
        }
    }
}
