using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>Scenery: trees, buildings, street lamps and hills, varied by a seed and always the same for the same seed.</summary>
public static class SceneryArt
{
    /// <summary>A tree standing on the origin: variant 0 a round broadleaf, 1 a conifer.</summary>
    public static Mesh Tree(int seed = 0)
    {
        var r = new GameRandom(seed * 7919 + 17);
        var b = new MeshBuilder();
        float h = 1.4f + r.Value * 0.8f;
        b.AddFrustum(Vector3.Zero, new Vector3(0, h, 0), 0.22f, 0.14f, 6, ArtColors.Bark);
        if (seed % 2 == 1)
        {
            for (int i = 0; i < 3; i++)
            {
                float y = h * 0.6f + i * 0.9f, rad = 1.5f - i * 0.4f;
                b.AddCone(new Vector3(0, y, 0), new Vector3(0, y + 1.5f, 0), rad, 7, Color.Lerp(ArtColors.Leaves, ArtColors.GrassDark, i * 0.3f));
            }
        }
        else
        {
            b.AddSphere(new Vector3(0, h + 0.9f, 0), 1.3f, 7, 5, ArtColors.Leaves);
            b.AddSphere(new Vector3(0.6f, h + 0.5f, 0.3f), 0.8f, 6, 4, ArtColors.LeavesLight);
            b.AddSphere(new Vector3(-0.5f, h + 0.6f, -0.4f), 0.85f, 6, 4, ArtColors.Leaves);
        }
        return b.ToMesh("Tree");
    }

    /// <summary>
    /// A window: one 1.1 × 1.4 pane just off a wall, facing out along <paramref name="outward"/>. Two triangles, not a
    /// box: a street of buildings holds hundreds of windows, and the software renderer pays for each triangle.
    /// </summary>
    static void Pane(MeshBuilder b, Vector3 center, Vector3 outward, Color color)
    {
        // Same corner order as a box face, so the pane's front faces out.
        var up = Vector3.UnitY * 0.7f;
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, outward)) * 0.55f;
        b.AddQuad(center - up - across, center - up + across, center + up + across, center + up - across, color);
    }

    /// <summary>A block building on the origin with rows of windows on its faces.</summary>
    public static Mesh Building(int seed = 0)
    {
        var r = new GameRandom(seed * 104729 + 3);
        var b = new MeshBuilder();
        float w = 6 + r.Value * 5, d = 6 + r.Value * 4;
        int floors = 2 + r.Range(0, 6);
        float h = floors * 3f;
        var wall = Color.Lerp(Color.FromHex("#c9b79c"), Color.FromHex("#8da3b5"), r.Value);
        b.AddBox(new Vector3(0, h / 2, 0), new Vector3(w, h, d), wall);
        b.AddBox(new Vector3(0, h + 0.2f, 0), new Vector3(w + 0.4f, 0.4f, d + 0.4f), wall * 0.7f);
        for (int f = 0; f < floors; f++)
        {
            float y = f * 3f + 1.7f;
            for (float x = -w / 2 + 1.2f; x <= w / 2 - 1f; x += 2f)
            {
                var wc = r.Value < 0.3f ? ArtColors.Window : ArtColors.Glass;
                Pane(b, new Vector3(x, y, -d / 2 - 0.03f), -Vector3.UnitZ, wc);
                Pane(b, new Vector3(x, y, d / 2 + 0.03f), Vector3.UnitZ, wc);
            }
            for (float z = -d / 2 + 1.2f; z <= d / 2 - 1f; z += 2f)
            {
                Pane(b, new Vector3(-w / 2 - 0.03f, y, z), -Vector3.UnitX, ArtColors.Glass);
                Pane(b, new Vector3(w / 2 + 0.03f, y, z), Vector3.UnitX, ArtColors.Glass);
            }
        }
        return b.ToMesh("Building");
    }

    /// <summary>A street lamp on the origin whose arm reaches towards +x.</summary>
    public static Mesh Lamp()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, new Vector3(0, 0.4f, 0), 0.18f, 8, ArtColors.DarkMetal);
        b.AddCylinder(Vector3.Zero, new Vector3(0, 5f, 0), 0.08f, 8, ArtColors.DarkMetal);
        b.AddCylinder(new Vector3(0, 4.9f, 0), new Vector3(1.2f, 5.1f, 0), 0.06f, 6, ArtColors.DarkMetal);
        b.AddBox(new Vector3(1.3f, 5.0f, 0), new Vector3(0.6f, 0.15f, 0.3f), ArtColors.DarkMetal);
        b.AddBox(new Vector3(1.3f, 4.9f, 0), new Vector3(0.5f, 0.05f, 0.25f), ArtColors.Window);
        return b.ToMesh("Lamp");
    }

    /// <summary>A low faceted hill on the origin, about 40 m across.</summary>
    public static Mesh Hill(int seed = 0, float radius = 20f, float height = 7f)
    {
        var r = new GameRandom(seed * 31337 + 5);
        var b = new MeshBuilder();
        const int seg = 10, rings = 4;
        var pts = new Vector3[rings + 1, seg];
        for (int j = 0; j <= rings; j++)
            for (int i = 0; i < seg; i++)
            {
                float t = j / (float)rings, a = 2 * MathF.PI * i / seg;
                float rr = radius * t * (0.85f + 0.3f * r.Value);
                float y = j == rings ? 0 : height * (1 - t * t) * (0.8f + 0.4f * r.Value);
                pts[j, i] = new Vector3(MathF.Cos(a) * rr, y, MathF.Sin(a) * rr);
            }
        var top = new Vector3(0, height, 0);
        for (int i = 0; i < seg; i++)
        {
            int n = (i + 1) % seg;
            var c = Color.Lerp(ArtColors.Grass, ArtColors.GrassDark, r.Value);
            Up(b, top, pts[1, i], pts[1, n], c);
            for (int j = 1; j < rings; j++)
            {
                c = Color.Lerp(ArtColors.Grass, ArtColors.GrassDark, r.Value);
                Up(b, pts[j, i], pts[j + 1, i], pts[j + 1, n], c);
                Up(b, pts[j, i], pts[j + 1, n], pts[j, n], c);
            }
        }
        return b.ToMesh("Hill");
    }

    // Adds a triangle whose front faces up.
    static void Up(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Color col)
    {
        if (Vector3.Cross(c1 - a, c2 - a).Y < 0) (c1, c2) = (c2, c1);
        b.AddTriangle(a, c1, c2, col);
    }
}
