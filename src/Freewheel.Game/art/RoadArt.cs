using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>Road pieces: asphalt with dashed lane markings, edge lines, red-and-white kerbs and grass verges.</summary>
public static class RoadArt
{
    /// <summary>A straight piece along +z from z = 0 to <paramref name="length"/>, centred on x = 0, top at y = 0.</summary>
    public static Mesh RoadPiece(float length = 20f, float width = 10f, int lanes = 2, float verge = 6f) =>
        RoadPiece(RoadStyle.Default, length, width, lanes, verge);

    public static Mesh RoadPiece(RoadStyle style, float length = 20f, float width = 10f, int lanes = 2, float verge = 6f) =>
        Build(style, length, width, lanes, verge, far: false);

    /// <summary>
    /// <see cref="RoadPiece(RoadStyle, float, float, int, float)"/> as it is drawn from far off: the kerb blocks, a
    /// fraction of a pixel long there, become one strip in the colour their stripes blend to; the rest as it is.
    /// </summary>
    public static Mesh RoadPieceFar(RoadStyle style, float length = 20f, float width = 10f, int lanes = 2, float verge = 6f) =>
        Build(style, length, width, lanes, verge, far: true);

    static Mesh Build(RoadStyle style, float length, float width, int lanes, float verge, bool far)
    {
        // Only the faces that can be seen are built: the pieces lie end to end on the ground and every triangle is
        // paid for on every frame, so bottoms, faces pressed against a neighbour and the ends between kerb blocks go.
        var b = new MeshBuilder();
        float hw = width / 2;
        Slab(b, new Vector3(0, -0.1f, length / 2), new Vector3(width, 0.2f, length), style.Asphalt, Faces.Top | Faces.Ends);
        // Edge lines and dashed lane dividers sit a hair above the asphalt.
        Slab(b, new Vector3(-hw + 0.25f, 0.005f, length / 2), new Vector3(0.15f, 0.01f, length), style.Lines, Faces.Top);
        Slab(b, new Vector3(hw - 0.25f, 0.005f, length / 2), new Vector3(0.15f, 0.01f, length), style.Lines, Faces.Top);
        for (int lane = 1; lane < lanes; lane++)
        {
            float x = -hw + width * lane / lanes;
            for (float z = 1f; z + 2f <= length; z += 5f)
                Slab(b, new Vector3(x, 0.005f, z + 1.5f), new Vector3(0.15f, 0.01f, 3f), style.Lines, Faces.Top);
        }
        // Kerbs in alternating blocks: a continuous strip, so only its two ends are closed.
        int blocks = far ? 1 : Math.Max(1, (int)(length / 1f));
        float bl = length / blocks;
        for (int i = 0; i < blocks; i++)
        {
            var c = far ? Color.Lerp(style.KerbA, style.KerbB, 0.5f) : i % 2 == 0 ? style.KerbA : style.KerbB;
            float z = (i + 0.5f) * bl;
            var faces = Faces.Top | Faces.Sides | (i == 0 ? Faces.Start : 0) | (i == blocks - 1 ? Faces.End : 0);
            Slab(b, new Vector3(-hw - 0.25f, 0.05f, z), new Vector3(0.5f, 0.3f, bl), c, faces);
            Slab(b, new Vector3(hw + 0.25f, 0.05f, z), new Vector3(0.5f, 0.3f, bl), c, faces);
        }
        // The verges' inner sides are behind the kerbs.
        Slab(b, new Vector3(-hw - 0.5f - verge / 2, -0.12f, length / 2), new Vector3(verge, 0.2f, length), style.Verge, Faces.Top | Faces.Ends | Faces.Left);
        Slab(b, new Vector3(hw + 0.5f + verge / 2, -0.12f, length / 2), new Vector3(verge, 0.2f, length), style.Verge, Faces.Top | Faces.Ends | Faces.Right);
        return b.ToMesh(far ? "RoadPieceFar" : "RoadPiece");
    }

    [Flags]
    internal enum Faces { Top = 1, Left = 2, Right = 4, Start = 8, End = 16, Sides = Left | Right, Ends = Start | End }

    // The chosen faces of an axis-aligned box: the same corners, normals and winding the builder's boxes have.
    internal static void Slab(MeshBuilder b, Vector3 center, Vector3 size, Color color, Faces faces)
    {
        var h = size / 2;
        float x0 = center.X - h.X, x1 = center.X + h.X, y0 = center.Y - h.Y, y1 = center.Y + h.Y, z0 = center.Z - h.Z, z1 = center.Z + h.Z;
        if ((faces & Faces.Top) != 0) b.AddQuad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), color);
        if ((faces & Faces.Left) != 0) b.AddQuad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), color);
        if ((faces & Faces.Right) != 0) b.AddQuad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), color);
        if ((faces & Faces.Start) != 0) b.AddQuad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), color);
        if ((faces & Faces.End) != 0) b.AddQuad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), color);
    }
}
