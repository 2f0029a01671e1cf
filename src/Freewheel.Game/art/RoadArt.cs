using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>Road pieces: asphalt with dashed lane markings, edge lines, red-and-white kerbs and grass verges.</summary>
public static class RoadArt
{
    /// <summary>A straight piece along +z from z = 0 to <paramref name="length"/>, centred on x = 0, top at y = 0.</summary>
    public static Mesh RoadPiece(float length = 20f, float width = 10f, int lanes = 2, float verge = 6f) =>
        RoadPiece(RoadStyle.Default, length, width, lanes, verge);

    public static Mesh RoadPiece(RoadStyle style, float length = 20f, float width = 10f, int lanes = 2, float verge = 6f)
    {
        var b = new MeshBuilder();
        float hw = width / 2;
        b.AddBox(new Vector3(0, -0.1f, length / 2), new Vector3(width, 0.2f, length), style.Asphalt);
        // Edge lines and dashed lane dividers sit a hair above the asphalt.
        b.AddBox(new Vector3(-hw + 0.25f, 0.005f, length / 2), new Vector3(0.15f, 0.01f, length), style.Lines);
        b.AddBox(new Vector3(hw - 0.25f, 0.005f, length / 2), new Vector3(0.15f, 0.01f, length), style.Lines);
        for (int lane = 1; lane < lanes; lane++)
        {
            float x = -hw + width * lane / lanes;
            for (float z = 1f; z + 2f <= length; z += 5f)
                b.AddBox(new Vector3(x, 0.005f, z + 1.5f), new Vector3(0.15f, 0.01f, 3f), style.Lines);
        }
        // Kerbs in alternating blocks.
        int blocks = Math.Max(1, (int)(length / 1f));
        float bl = length / blocks;
        for (int i = 0; i < blocks; i++)
        {
            var c = i % 2 == 0 ? style.KerbA : style.KerbB;
            float z = (i + 0.5f) * bl;
            b.AddBox(new Vector3(-hw - 0.25f, 0.05f, z), new Vector3(0.5f, 0.3f, bl), c);
            b.AddBox(new Vector3(hw + 0.25f, 0.05f, z), new Vector3(0.5f, 0.3f, bl), c);
        }
        b.AddBox(new Vector3(-hw - 0.5f - verge / 2, -0.12f, length / 2), new Vector3(verge, 0.2f, length), style.Verge);
        b.AddBox(new Vector3(hw + 0.5f + verge / 2, -0.12f, length / 2), new Vector3(verge, 0.2f, length), style.Verge);
        return b.ToMesh("RoadPiece");
    }
}
