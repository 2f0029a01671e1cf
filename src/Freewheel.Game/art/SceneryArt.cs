using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>Scenery: trees, buildings, street lamps, hills, fences, barns, cacti and canyon walls, varied by a seed and always the same for the same seed.</summary>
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
    /// <see cref="Tree"/> as it is drawn from far off: the same trunk, crowns and colours with fewer facets (a conifer
    /// about half the triangles, a round tree about three quarters).
    /// </summary>
    public static Mesh TreeFar(int seed = 0)
    {
        var r = new GameRandom(seed * 7919 + 17);
        var b = new MeshBuilder();
        float h = 1.4f + r.Value * 0.8f;
        // Its ends are in the ground and in the crown.
        b.AddFrustum(Vector3.Zero, new Vector3(0, h, 0), 0.22f, 0.14f, 4, ArtColors.Bark, capped: false);
        // Fewer facets sit inside the round they stand for: a little wider, they fill the same outline.
        const float k = 1.05f;
        if (seed % 2 == 1)
        {
            for (int i = 0; i < 3; i++)
            {
                float y = h * 0.6f + i * 0.9f, rad = 1.5f - i * 0.4f;
                b.AddCone(new Vector3(0, y, 0), new Vector3(0, y + 1.5f, 0), rad * k, 5, Color.Lerp(ArtColors.Leaves, ArtColors.GrassDark, i * 0.3f));
            }
        }
        else
        {
            b.AddSphere(new Vector3(0, h + 0.9f, 0), 1.3f * k, 5, 4, ArtColors.Leaves);
            b.AddSphere(new Vector3(0.6f, h + 0.5f, 0.3f), 0.8f, 6, 4, ArtColors.LeavesLight);
            b.AddSphere(new Vector3(-0.5f, h + 0.6f, -0.4f), 0.85f, 6, 4, ArtColors.Leaves);
        }
        return b.ToMesh("TreeFar");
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

    /// <summary>
    /// <see cref="Lamp"/> as it is drawn from far off: a square post, arm and head in its colours, a third of the
    /// triangles.
    /// </summary>
    public static Mesh LampFar()
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, new Vector3(0, 0.4f, 0), 0.18f, 0.18f, 4, ArtColors.DarkMetal, capped: false);
        b.AddFrustum(Vector3.Zero, new Vector3(0, 5f, 0), 0.08f, 0.08f, 4, ArtColors.DarkMetal, capped: false);
        b.AddFrustum(new Vector3(0, 4.9f, 0), new Vector3(1.2f, 5.1f, 0), 0.06f, 0.06f, 4, ArtColors.DarkMetal, capped: false);
        b.AddBox(new Vector3(1.3f, 5.0f, 0), new Vector3(0.6f, 0.15f, 0.3f), ArtColors.DarkMetal);
        b.AddBox(new Vector3(1.3f, 4.9f, 0), new Vector3(0.5f, 0.05f, 0.25f), ArtColors.Window);
        return b.ToMesh("LampFar");
    }

    /// <summary>A low faceted hill on the origin, about 40 m across.</summary>
    public static Mesh Hill(int seed = 0, float radius = 20f, float height = 7f) =>
        Hill(seed, radius, height, ArtColors.Grass, ArtColors.GrassDark);

    /// <summary>The hill's shape in other colours (boulders: small and stony).</summary>
    public static Mesh Hill(int seed, float radius, float height, Color light, Color dark)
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
            var c = Color.Lerp(light, dark, r.Value);
            Up(b, top, pts[1, i], pts[1, n], c);
            for (int j = 1; j < rings; j++)
            {
                c = Color.Lerp(light, dark, r.Value);
                Up(b, pts[j, i], pts[j + 1, i], pts[j + 1, n], c);
                Up(b, pts[j, i], pts[j + 1, n], pts[j, n], c);
            }
        }
        return b.ToMesh("Hill");
    }

    /// <summary>A wooden fence along z from the origin: posts every 3 m and two rails, <paramref name="length"/> long.</summary>
    public static Mesh Fence(float length = 12f)
    {
        var b = new MeshBuilder();
        var wood = Color.FromHex("#8a6a45");
        // Only faces that can be seen: posts stand in the ground, and the rails' ends are inside the end posts and
        // their undersides below anyone's eye.
        for (float z = 0; z <= length + 0.01f; z += 3f)
            RoadArt.Slab(b, new Vector3(0, 0.55f, z), new Vector3(0.14f, 1.1f, 0.14f), wood * 0.85f, RoadArt.Faces.Top | RoadArt.Faces.Sides | RoadArt.Faces.Ends);
        RoadArt.Slab(b, new Vector3(0, 0.75f, length / 2), new Vector3(0.06f, 0.12f, length), wood, RoadArt.Faces.Top | RoadArt.Faces.Sides);
        RoadArt.Slab(b, new Vector3(0, 0.4f, length / 2), new Vector3(0.06f, 0.12f, length), wood, RoadArt.Faces.Top | RoadArt.Faces.Sides);
        return b.ToMesh("Fence");
    }

    /// <summary>A red barn with a white-trimmed door and a grey roof.</summary>
    public static Mesh Barn(int seed = 0)
    {
        var r = new GameRandom(seed * 7 + 11);
        var b = new MeshBuilder();
        float w = 7 + r.Value * 2, d = 9 + r.Value * 3, h = 4.2f;
        var red = Color.Lerp(Color.FromHex("#a8322a"), Color.FromHex("#8c2a24"), r.Value);
        b.AddBox(new Vector3(0, h / 2, 0), new Vector3(w, h, d), red);
        // The roof: two slabs leaning on the ridge.
        float slope = MathF.Sqrt(w * w / 4 + 4f);
        var roof = Color.FromHex("#5b5f66");
        b.AddBox(new Vector3(-w / 4, h + 1f, 0), new Vector3(slope + 0.4f, 0.2f, d + 0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(2f, w / 2)), roof);
        b.AddBox(new Vector3(w / 4, h + 1f, 0), new Vector3(slope + 0.4f, 0.2f, d + 0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Atan2(2f, w / 2)), roof);
        b.AddBox(new Vector3(w / 2 + 0.03f, 1.6f, 0), new Vector3(0.06f, 3.2f, 3f), Color.FromHex("#f2efe6"));
        b.AddBox(new Vector3(w / 2 + 0.05f, 1.6f, 0), new Vector3(0.06f, 2.8f, 2.6f), red * 0.8f);
        return b.ToMesh("Barn");
    }

    /// <summary>A saguaro: a ribbed trunk and one or two arms.</summary>
    public static Mesh Cactus(int seed = 0)
    {
        var r = new GameRandom(seed * 313 + 9);
        var b = new MeshBuilder();
        var green = Color.Lerp(Color.FromHex("#3f7d3a"), Color.FromHex("#5b8f3f"), r.Value);
        float h = 2.6f + r.Value * 1.6f;
        b.AddCylinder(Vector3.Zero, new Vector3(0, h, 0), 0.28f, 7, green);
        b.AddSphere(new Vector3(0, h, 0), 0.28f, 7, 3, green);
        int arms = 1 + r.Range(0, 2);
        for (int i = 0; i < arms; i++)
        {
            float side = i == 0 ? 1 : -1, y = h * (0.4f + 0.2f * r.Value);
            b.AddCylinder(new Vector3(0, y, 0), new Vector3(side * 0.8f, y, 0), 0.18f, 6, green);
            b.AddCylinder(new Vector3(side * 0.8f, y, 0), new Vector3(side * 0.8f, y + 1f, 0), 0.18f, 6, green);
            b.AddSphere(new Vector3(side * 0.8f, y + 1f, 0), 0.18f, 6, 3, green);
        }
        return b.ToMesh("Cactus");
    }

    /// <summary>
    /// <see cref="Cactus"/> as it is drawn from far off: the same trunk, arms and colours with fewer facets and no
    /// hidden ends, about half the triangles.
    /// </summary>
    public static Mesh CactusFar(int seed = 0)
    {
        var r = new GameRandom(seed * 313 + 9);
        var b = new MeshBuilder();
        var green = Color.Lerp(Color.FromHex("#3f7d3a"), Color.FromHex("#5b8f3f"), r.Value);
        float h = 2.6f + r.Value * 1.6f;
        const float k = 1.05f;
        b.AddCylinder(Vector3.Zero, new Vector3(0, h, 0), 0.28f * k, 5, green, capped: false);
        b.AddSphere(new Vector3(0, h, 0), 0.28f * k, 5, 3, green);
        int arms = 1 + r.Range(0, 2);
        for (int i = 0; i < arms; i++)
        {
            float side = i == 0 ? 1 : -1, y = h * (0.4f + 0.2f * r.Value);
            b.AddCylinder(new Vector3(0, y, 0), new Vector3(side * 0.8f, y, 0), 0.18f, 4, green, capped: false);
            b.AddCylinder(new Vector3(side * 0.8f, y, 0), new Vector3(side * 0.8f, y + 1f, 0), 0.18f, 4, green, capped: false);
            b.AddSphere(new Vector3(side * 0.8f, y + 1f, 0), 0.18f, 4, 3, green);
        }
        return b.ToMesh("CactusFar");
    }

    /// <summary>
    /// A canyon wall piece: layered red rock, about 30 m long and 12 to 20 m tall, stepping back as it rises, with a
    /// broken top. One slab per layer: big faces drawn once cost the software renderer least.
    /// </summary>
    public static Mesh Mesa(int seed = 0)
    {
        var r = new GameRandom(seed * 577 + 29);
        var b = new MeshBuilder();
        var bands = new[] { Color.FromHex("#b5532f"), Color.FromHex("#c8693a"), Color.FromHex("#a5472a"), Color.FromHex("#d98a52") };
        float y = 0, depth = 10f + r.Value * 6f;
        int layers = 3 + r.Range(0, 2);
        for (int i = 0; i < layers; i++)
        {
            float lh = 3.5f + r.Value * 2.5f, shrink = i * 1.6f;
            b.AddBox(new Vector3((r.Value - 0.5f) * 1.2f, y + lh / 2, (r.Value - 0.5f) * 3f), new Vector3(depth - shrink, lh, 30f - shrink * 3f), bands[(i + seed) % bands.Length]);
            y += lh;
        }
        // Two crags on the top.
        for (int k = 0; k < 2; k++)
        {
            float h = 1.5f + r.Value * 2.5f;
            b.AddBox(new Vector3((r.Value - 0.5f) * 2f, y + h / 2, -7f + k * 11f + r.Value * 3f), new Vector3(depth * 0.4f, h, 5f + r.Value * 3f), bands[(k + 3) % bands.Length]);
        }
        return b.ToMesh("Mesa");
    }

    /// <summary>The glowing head of a street lamp (as <see cref="Lamp"/> places it), drawn with a glowing material.</summary>
    public static Mesh LampGlow()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(1.3f, 4.89f, 0), new Vector3(0.52f, 0.07f, 0.27f), Color.FromHex("#ffe9a8"));
        b.AddSphere(new Vector3(1.3f, 4.82f, 0), 0.16f, 6, 3, Color.FromHex("#fff4cf"));
        return b.ToMesh("LampGlow");
    }

    /// <summary>
    /// The pool of lamplight on the road under a lamp: three rings that fade outward (by their colours' alpha), drawn
    /// see-through.
    /// </summary>
    public static Mesh LightPool(float radius = 3.2f)
    {
        var b = new MeshBuilder();
        const int seg = 14;
        float[] edge = { 0.45f, 0.75f, 1f };
        float[] alpha = { 0.34f, 0.2f, 0.09f };
        for (int ring = 0; ring < 3; ring++)
        {
            float r0 = ring == 0 ? 0 : edge[ring - 1] * radius, r1 = edge[ring] * radius;
            var c = new Color(1f, 0.9f, 0.62f, alpha[ring]);
            for (int i = 0; i < seg; i++)
            {
                float a0 = 2 * MathF.PI * i / seg, a1 = 2 * MathF.PI * (i + 1) / seg;
                Vector3 P(float r, float a) => new(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                if (ring == 0) Up(b, Vector3.Zero, P(r1, a0), P(r1, a1), c);
                else
                {
                    Up(b, P(r0, a0), P(r1, a0), P(r1, a1), c);
                    Up(b, P(r0, a0), P(r1, a1), P(r0, a1), c);
                }
            }
        }
        return b.ToMesh("LightPool");
    }

    // Adds a triangle whose front faces up.
    static void Up(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Color col)
    {
        if (Vector3.Cross(c1 - a, c2 - a).Y < 0) (c1, c2) = (c2, c1);
        b.AddTriangle(a, c1, c2, col);
    }
}
