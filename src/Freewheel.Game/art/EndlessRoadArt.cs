using System.Numerics;
using Freewheel.Engine;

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

    public static Mesh Piece(float length, bool twoWay, Color ground, Color kerb)
    {
        var b = new MeshBuilder();
        float hw = Width / 2;
        b.AddBox(new Vector3(0, -0.1f, length / 2), new Vector3(Width, 0.2f, length), ArtColors.Asphalt);
        b.AddBox(new Vector3(-hw + 0.2f, 0.005f, length / 2), new Vector3(0.15f, 0.01f, length), ArtColors.LaneWhite);
        b.AddBox(new Vector3(hw - 0.2f, 0.005f, length / 2), new Vector3(0.15f, 0.01f, length), ArtColors.LaneWhite);
        var yellow = Color.FromHex("#f2c230");
        for (int lane = 1; lane < Lanes; lane++)
        {
            float x = -hw + LaneWidth * lane;
            if (twoWay && lane == Lanes / 2)
            {
                b.AddBox(new Vector3(x - 0.12f, 0.006f, length / 2), new Vector3(0.12f, 0.01f, length), yellow);
                b.AddBox(new Vector3(x + 0.12f, 0.006f, length / 2), new Vector3(0.12f, 0.01f, length), yellow);
                continue;
            }
            // Dashes of 3 m every 6 m: a piece's length is a whole number of them, so pieces join seamlessly.
            for (float z = 1.5f; z < length; z += 6f)
                b.AddBox(new Vector3(x, 0.005f, z + 1.5f), new Vector3(0.14f, 0.01f, 3f), ArtColors.LaneWhite);
        }
        int blocks = Math.Max(1, (int)(length / 2f));
        float bl = length / blocks;
        for (int i = 0; i < blocks; i++)
        {
            var c = i % 2 == 0 ? kerb : ArtColors.LaneWhite;
            float z = (i + 0.5f) * bl;
            b.AddBox(new Vector3(-hw - 0.25f, 0.06f, z), new Vector3(0.5f, 0.32f, bl), c);
            b.AddBox(new Vector3(hw + 0.25f, 0.06f, z), new Vector3(0.5f, 0.32f, bl), c);
        }
        // A pavement strip, then the ground.
        var pavement = Color.FromHex("#9a978f");
        b.AddBox(new Vector3(-hw - 1.5f, -0.02f, length / 2), new Vector3(2f, 0.1f, length), pavement);
        b.AddBox(new Vector3(hw + 1.5f, -0.02f, length / 2), new Vector3(2f, 0.1f, length), pavement);
        b.AddBox(new Vector3(-hw - 2.5f - Ground / 2, -0.12f, length / 2), new Vector3(Ground, 0.2f, length), ground);
        b.AddBox(new Vector3(hw + 2.5f + Ground / 2, -0.12f, length / 2), new Vector3(Ground, 0.2f, length), ground);
        return b.ToMesh("EndlessRoad");
    }
}
