using System.Numerics;
using Freewheel.Engine;
using static Freewheel.Game.Art.RoadArt;

namespace Freewheel.Game.Art;

/// <summary>
/// The endless road's pieces: four lanes of asphalt along +z from z = 0 to the piece's length, centred on x = 0 with
/// the top at y = 0, dashed lane lines (a solid double centre line on a two-way road), edge lines, kerbs and a wide
/// band of ground on both sides, so the countryside goes on as far as the fog lets one see.
/// </summary>
public static class EndlessRoadArt
{
    public const float Width = 10f;
    public const int Lanes = 4;
    public const float LaneWidth = Width / Lanes;
    /// <summary>Ground on each side of the kerbs; past it the fog has closed in.</summary>
    public const float Ground = 70f;

    /// <summary>Centre x of lane <paramref name="lane"/> (0 is the leftmost).</summary>
    public static float LaneX(int lane) => -Width / 2 + LaneWidth * (lane + 0.5f);

    public static Mesh Piece(float length, bool twoWay, Color ground, Color kerb) => Build(length, twoWay, ground, kerb, far: false);

    /// <summary>
    /// <see cref="Piece"/> as it is drawn from far off: the kerb blocks, a fraction of a pixel long there, become one
    /// strip in the colour their stripes blend to.
    /// </summary>
    public static Mesh PieceFar(float length, bool twoWay, Color ground, Color kerb) => Build(length, twoWay, ground, kerb, far: true);

    static Mesh Build(float length, bool twoWay, Color ground, Color kerb, bool far)
    {
        // Only the faces that can be seen, as the level road builds them: a few of these pieces are always in view,
        // and their hidden bottoms and the faces between kerb blocks were half of their triangles.
        var b = new MeshBuilder();
        float hw = Width / 2;
        Slab(b, new Vector3(0, -0.1f, length / 2), new Vector3(Width, 0.2f, length), ArtColors.Asphalt, Faces.Top | Faces.Ends);
        Slab(b, new Vector3(-hw + 0.2f, 0.005f, length / 2), new Vector3(0.15f, 0.01f, length), ArtColors.LaneWhite, Faces.Top);
        Slab(b, new Vector3(hw - 0.2f, 0.005f, length / 2), new Vector3(0.15f, 0.01f, length), ArtColors.LaneWhite, Faces.Top);
        var yellow = Color.FromHex("#f2c230");
        for (int lane = 1; lane < Lanes; lane++)
        {
            float x = -hw + LaneWidth * lane;
            if (twoWay && lane == Lanes / 2)
            {
                Slab(b, new Vector3(x - 0.12f, 0.006f, length / 2), new Vector3(0.12f, 0.01f, length), yellow, Faces.Top);
                Slab(b, new Vector3(x + 0.12f, 0.006f, length / 2), new Vector3(0.12f, 0.01f, length), yellow, Faces.Top);
                continue;
            }
            // Dashes of 3 m every 6 m: a piece's length is a whole number of them, so pieces join seamlessly.
            for (float z = 1.5f; z < length; z += 6f)
                Slab(b, new Vector3(x, 0.005f, z + 1.5f), new Vector3(0.14f, 0.01f, 3f), ArtColors.LaneWhite, Faces.Top);
        }
        int blocks = far ? 1 : Math.Max(1, (int)(length / 2f));
        float bl = length / blocks;
        for (int i = 0; i < blocks; i++)
        {
            var c = far ? Color.Lerp(kerb, ArtColors.LaneWhite, 0.5f) : i % 2 == 0 ? kerb : ArtColors.LaneWhite;
            float z = (i + 0.5f) * bl;
            // A continuous strip: only its two ends are closed.
            var faces = Faces.Top | Faces.Sides | (i == 0 ? Faces.Start : 0) | (i == blocks - 1 ? Faces.End : 0);
            Slab(b, new Vector3(-hw - 0.25f, 0.06f, z), new Vector3(0.5f, 0.32f, bl), c, faces);
            Slab(b, new Vector3(hw + 0.25f, 0.06f, z), new Vector3(0.5f, 0.32f, bl), c, faces);
        }
        // A pavement strip, then the ground.
        var pavement = Color.FromHex("#9a978f");
        // Their inner sides are behind the kerbs.
        Slab(b, new Vector3(-hw - 1.5f, -0.02f, length / 2), new Vector3(2f, 0.1f, length), pavement, Faces.Top | Faces.Ends | Faces.Left);
        Slab(b, new Vector3(hw + 1.5f, -0.02f, length / 2), new Vector3(2f, 0.1f, length), pavement, Faces.Top | Faces.Ends | Faces.Right);
        Slab(b, new Vector3(-hw - 2.5f - Ground / 2, -0.12f, length / 2), new Vector3(Ground, 0.2f, length), ground, Faces.Top | Faces.Ends | Faces.Left);
        Slab(b, new Vector3(hw + 2.5f + Ground / 2, -0.12f, length / 2), new Vector3(Ground, 0.2f, length), ground, Faces.Top | Faces.Ends | Faces.Right);
        return b.ToMesh(far ? "EndlessRoadFar" : "EndlessRoad");
    }
}
