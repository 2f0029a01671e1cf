using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>A small low-poly car facing +z, wheels on the ground at y = 0, about 4 m long.</summary>
public static class CarArt
{
    public static Mesh Car(Color body)
    {
        var b = new MeshBuilder();
        BodyAndCabin(b, body);
        b.AddBox(new Vector3(-0.6f, 0.65f, 2.01f), new Vector3(0.35f, 0.15f, 0.04f), ArtColors.Window);
        b.AddBox(new Vector3(0.6f, 0.65f, 2.01f), new Vector3(0.35f, 0.15f, 0.04f), ArtColors.Window);
        b.AddBox(new Vector3(-0.6f, 0.65f, -2.01f), new Vector3(0.35f, 0.15f, 0.04f), ArtColors.KerbRed);
        b.AddBox(new Vector3(0.6f, 0.65f, -2.01f), new Vector3(0.35f, 0.15f, 0.04f), ArtColors.KerbRed);
        foreach (float x in new[] { -0.85f, 0.85f })
            foreach (float z in new[] { -1.3f, 1.3f })
                b.AddCylinder(new Vector3(x - 0.12f, 0.35f, z), new Vector3(x + 0.12f, 0.35f, z), 0.35f, 10, ArtColors.Tyre);
        return b.ToMesh("Car");
    }

    /// <summary>
    /// <see cref="Car"/> as it is drawn from far off: the same boxes and colours, its lamps as flat plates (only their
    /// fronts can be seen) and its wheels with fewer facets, under two thirds of the triangles.
    /// </summary>
    public static Mesh CarFar(Color body)
    {
        var b = new MeshBuilder();
        BodyAndCabin(b, body);
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            Plate(b, new Vector3(x, 0.65f, 2.03f), Vector3.UnitZ, ArtColors.Window);
            Plate(b, new Vector3(x, 0.65f, -2.03f), -Vector3.UnitZ, ArtColors.KerbRed);
        }
        foreach (float x in new[] { -0.85f, 0.85f })
            foreach (float z in new[] { -1.3f, 1.3f })
                b.AddCylinder(new Vector3(x - 0.12f, 0.35f, z), new Vector3(x + 0.12f, 0.35f, z), 0.35f * 1.04f, 6, ArtColors.Tyre);
        return b.ToMesh("CarFar");
    }

    // The body, and the cabin with a sloped windscreen and rear window: the same near and far.
    static void BodyAndCabin(MeshBuilder b, Color body)
    {
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.6f, 4f), body);
        // Cabin with a sloped windscreen and rear window.
        var top = body * 0.9f + Color.Black.WithAlpha(0.1f);
        b.AddBox(new Vector3(0, 1.15f, -0.3f), new Vector3(1.6f, 0.5f, 1.9f), top);
        b.AddBox(new Vector3(0, 1.15f, 0.68f), new Vector3(1.5f, 0.45f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), ArtColors.Glass);
        b.AddBox(new Vector3(0, 1.15f, -1.28f), new Vector3(1.5f, 0.45f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f), ArtColors.Glass);
        b.AddBox(new Vector3(-0.81f, 1.15f, -0.3f), new Vector3(0.02f, 0.35f, 1.6f), ArtColors.Glass);
        b.AddBox(new Vector3(0.81f, 1.15f, -0.3f), new Vector3(0.02f, 0.35f, 1.6f), ArtColors.Glass);
    }

    // A lamp's front: 0.35 × 0.15, facing along outward (±z).
    static void Plate(MeshBuilder b, Vector3 center, Vector3 outward, Color color)
    {
        var up = Vector3.UnitY * 0.075f;
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward)) * 0.175f;
        b.AddQuad(center - up - across, center - up + across, center + up + across, center + up - across, color);
    }
}
