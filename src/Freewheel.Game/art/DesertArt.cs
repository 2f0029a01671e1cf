using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>The desert road's scenery: saguaro cacti and sandstone boulders.</summary>
public static class DesertArt
{
    static readonly Color CactusGreen = Color.FromHex("#4f8a3a");
    static readonly Color CactusDark = Color.FromHex("#3d6e2d");

    public static Mesh Cactus(int seed = 0)
    {
        var b = new MeshBuilder();
        // Seeds 0, 1 and 2 give heights 3.2, 3.8 and 4.4, then the cycle repeats.
        float h = 3.2f + seed % 3 * 0.6f;
        b.AddCylinder(Vector3.Zero, new Vector3(0, h, 0), 0.32f, 8, CactusGreen);
        b.AddSphere(new Vector3(0, h, 0), 0.32f, 8, 4, CactusGreen);
        // Two arms, bent upward, at heights that vary with the seed.
        foreach (var (side, at, up) in new[] { (-1f, 0.45f + seed % 2 * 0.1f, 1.1f), (1f, 0.6f - seed % 2 * 0.1f, 0.8f) })
        {
            // Arm height scales with the trunk: seed 0 gives 1.44 left and 1.92 right, seed 1
            // gives 2.09 and 1.9.
            float y = h * at;
            var elbow = new Vector3(side * 0.8f, y, 0);
            b.AddCylinder(new Vector3(0, y, 0), elbow, 0.2f, 6, CactusDark);
            b.AddCylinder(elbow, elbow + new Vector3(0, up, 0), 0.2f, 6, CactusGreen);
            b.AddSphere(elbow + new Vector3(0, up, 0), 0.2f, 6, 3, CactusGreen);
        }
        return b.ToMesh("Cactus");
    }

    /// <summary>
    /// <see cref="Cactus"/> as it is drawn from far off: the same trunk, arms and colours with fewer facets, and no
    /// ends where they are hidden (in the ground, in the trunk, under the caps), less than half the triangles.
    /// </summary>
    public static Mesh CactusFar(int seed = 0)
    {
        var b = new MeshBuilder();
        float h = 3.2f + seed % 3 * 0.6f;
        const float k = 1.05f;
        b.AddCylinder(Vector3.Zero, new Vector3(0, h, 0), 0.32f * k, 5, CactusGreen, capped: false);
        b.AddSphere(new Vector3(0, h, 0), 0.32f * k, 5, 3, CactusGreen);
        foreach (var (side, at, up) in new[] { (-1f, 0.45f + seed % 2 * 0.1f, 1.1f), (1f, 0.6f - seed % 2 * 0.1f, 0.8f) })
        {
            float y = h * at;
            var elbow = new Vector3(side * 0.8f, y, 0);
            b.AddCylinder(new Vector3(0, y, 0), elbow, 0.2f, 4, CactusDark, capped: false);
            b.AddCylinder(elbow, elbow + new Vector3(0, up, 0), 0.2f, 4, CactusGreen, capped: false);
            b.AddSphere(elbow + new Vector3(0, up, 0), 0.2f, 4, 3, CactusGreen);
        }
        return b.ToMesh("CactusFar");
    }

    /// <summary>A squat boulder in sandstone colours.</summary>
    public static Mesh Boulder(int seed = 0)
    {
        var b = new MeshBuilder();
        // The draws share one sequence, so adding or reordering one changes the blocks that
        // follow.
        var rng = new GameRandom(311 + seed);
        var stone = Color.FromHex("#c27a45");
        var light = Color.FromHex("#d9985f");
        for (int i = 0; i < 3; i++)
        {
            // Centres climb through 0.5, 0.75 and 1.0, less than the minimum block height of 0.9,
            // so the blocks overlap vertically into one pile.
            var c = new Vector3(rng.Range(-0.9f, 0.9f), 0.5f + i * 0.25f, rng.Range(-0.9f, 0.9f));
            var size = new Vector3(rng.Range(1.2f, 2.2f), rng.Range(0.9f, 1.6f), rng.Range(1.2f, 2.2f));
            b.AddBox(c, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, 1.5f)), i % 2 == 0 ? stone : light);
        }
        return b.ToMesh("Boulder");
    }
}
