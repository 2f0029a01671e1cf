using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Endless;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>
/// The bonus road: four kinds of 40 m festival road (a violet road with gold lines, rainbow arches, balloons, bunting,
/// glowing stars) each carrying a run of coins, laid by the road pool in place of the scene's road at levels 5 and 13.
/// </summary>
public static class BonusRoadPrefab
{
    public const float Length = 40f;
    public const int Kinds = 4;

    public static readonly RoadStyle Style = new(Color.FromHex("#3b2d63"), Color.FromHex("#ffd34d"),
        Color.FromHex("#ff4fa3"), Color.FromHex("#4fe3ff"), Color.FromHex("#6fcf6f"));

    static readonly Color[] Rainbow =
    {
        Color.FromHex("#e8413c"), Color.FromHex("#f39a2b"), Color.FromHex("#f6d33a"), Color.FromHex("#4cc25a"), Color.FromHex("#3d8fe0"), Color.FromHex("#8b5bd6"),
    };

    /// <summary>One piece of kind <paramref name="kind"/> (0 … 3), from z = 0 to <see cref="Length"/> under its object.</summary>
    public static GameObject Piece(Transform? parent, int kind, Vector3 position)
    {
        var piece = PrefabKit.Node("BonusRoad" + kind, parent, position);
        var road = PrefabKit.Node("Asphalt", piece.Transform, Vector3.Zero);
        road.Layer = GameLayers.AsphaltLayer;
        PrefabKit.Draw(road, PrefabKit.SharedMesh("BonusRoadSurface", () => RoadArt.RoadPiece(Style, Length, 10f, 2, 8f)))
            .FarMesh = PrefabKit.SharedMesh("BonusRoadSurface far", () => RoadArt.RoadPieceFar(Style, Length, 10f, 2, 8f));
        var deco = PrefabKit.Node("Decoration", piece.Transform, Vector3.Zero);
        PrefabKit.Draw(deco, PrefabKit.SharedMesh("BonusDecoration" + kind, () => Decoration(kind)));
        if (kind == 3)
        {
            var glow = PrefabKit.Node("Stars", piece.Transform, Vector3.Zero);
            PrefabKit.Draw(glow, PrefabKit.SharedMesh("BonusStars", StarSigns), LevelMaterials.Glow);
        }
        foreach (var p in Coins(kind)) CoinPrefab.Build(piece.Transform, p);
        return piece;
    }

    /// <summary>Where each kind's coins stand: straight runs, so a bonus run is a feast, not a test.</summary>
    static IEnumerable<Vector3> Coins(int kind)
    {
        for (int i = 0; i < 6; i++)
        {
            float z = 8f + i * 5f;
            float x = kind switch
            {
                0 => 0f,
                1 => i < 3 ? -1.6f : 1.6f,
                2 => i < 3 ? 1.6f : -1.6f,
                _ => 2.4f,
            };
            yield return new Vector3(x, 0, z);
        }
    }

    static Mesh Decoration(int kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case 0:
                // A rainbow arch over the road.
                for (int i = 0; i < Rainbow.Length; i++)
                {
                    float y = 5.4f - i * 0.32f;
                    b.AddBox(new Vector3(0, y, 2f), new Vector3(12.4f - i * 0.3f, 0.3f, 0.4f), Rainbow[i]);
                }
                b.AddBox(new Vector3(-6.2f, 2.7f, 2f), new Vector3(0.4f, 5.4f, 0.4f), Color.White);
                b.AddBox(new Vector3(6.2f, 2.7f, 2f), new Vector3(0.4f, 5.4f, 0.4f), Color.White);
                break;
            case 1:
                // Balloon bunches on both sides.
                for (int side = -1; side <= 1; side += 2)
                    for (int k = 0; k < 2; k++)
                    {
                        float z = 10f + k * 18f, x = side * 7.2f;
                        b.AddCylinder(new Vector3(x, 0, z), new Vector3(x, 2.6f, z), 0.03f, 4, Color.White, false);
                        for (int j = 0; j < 3; j++)
                        {
                            var c = Rainbow[(j + k * 2 + (side > 0 ? 3 : 0)) % Rainbow.Length];
                            b.AddSphere(new Vector3(x + (j - 1) * 0.45f, 3f + (j % 2) * 0.4f, z + (j - 1) * 0.2f), 0.45f, 7, 4, c);
                        }
                    }
                break;
            case 2:
                // Bunting strung across the road between two masts.
                b.AddBox(new Vector3(-6.4f, 2.9f, 20f), new Vector3(0.2f, 5.8f, 0.2f), Color.FromHex("#ecebe4"));
                b.AddBox(new Vector3(6.4f, 2.9f, 20f), new Vector3(0.2f, 5.8f, 0.2f), Color.FromHex("#ecebe4"));
                b.AddBox(new Vector3(0, 5.6f, 20f), new Vector3(12.8f, 0.05f, 0.05f), Color.FromHex("#ecebe4"));
                for (int i = 0; i < 14; i++)
                {
                    float x = -6f + i * 0.92f;
                    b.AddTriangle(new Vector3(x - 0.35f, 5.6f, 20f), new Vector3(x + 0.35f, 5.6f, 20f), new Vector3(x, 4.9f, 20f), Rainbow[i % Rainbow.Length]);
                    b.AddTriangle(new Vector3(x + 0.35f, 5.6f, 20f), new Vector3(x - 0.35f, 5.6f, 20f), new Vector3(x, 4.9f, 20f), Rainbow[i % Rainbow.Length]);
                }
                break;
            default:
                // Posts for the glowing stars.
                for (int side = -1; side <= 1; side += 2)
                    b.AddCylinder(new Vector3(side * 7f, 0, 20f), new Vector3(side * 7f, 3.2f, 20f), 0.08f, 6, ArtColors.DarkMetal);
                break;
        }
        return b.ToMesh("BonusDecoration");
    }

    static Mesh StarSigns()
    {
        var b = new MeshBuilder();
        for (int side = -1; side <= 1; side += 2)
        {
            var c = new Vector3(side * 7f, 4f, 20f);
            // A five-pointed star facing the rider, as a fan of triangles.
            for (int i = 0; i < 10; i++)
            {
                float a0 = MathF.PI / 2 + i * MathF.PI / 5, a1 = a0 + MathF.PI / 5;
                float r0 = i % 2 == 0 ? 1.1f : 0.45f, r1 = i % 2 == 0 ? 0.45f : 1.1f;
                var p0 = c + new Vector3(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0, 0);
                var p1 = c + new Vector3(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1, 0);
                b.AddTriangle(c, p1, p0, Color.FromHex("#ffe45c"));
                b.AddTriangle(c, p0, p1, Color.FromHex("#ffe45c"));
            }
        }
        return b.ToMesh("BonusStars");
    }

    /// <summary>
    /// The scene's pooled road, switched off until a bonus run's course switches it on: its own kinds are the scene's
    /// road in four 40 m pieces, and the festival kinds stand in for them at levels 5 and 13. Three copies of each
    /// kind, 480 m, reach past the fog ahead of the rider and well behind.
    /// </summary>
    public static GameObject Pool(Transform reference, RoadStyle sceneRoad, float verge)
    {
        var holder = new GameObject("BonusRoad");
        // The pool lays its road when its object first becomes active: not before the bonus run asks for it.
        holder.SetActive(false);
        var pool = holder.AddComponent<RoadPooling>();
        pool.reference = reference;
        pool.roadAmountInPool = PoolCopies;
        pool.asphaltLayer = 1 << GameLayers.AsphaltLayer;
        var start = new Vector3(0, 0, FirstPieceZ);
        pool.roadObjects = Enumerable.Range(0, Kinds)
            .Select(k => new RoadPooling.RoadObjects(ScenePiece(holder.Transform, k, start, sceneRoad, verge))).ToArray();
        pool.BonusRoadobjects = Enumerable.Range(0, Kinds)
            .Select(k => new RoadPooling.RoadObjects(Piece(holder.Transform, k, start))).ToArray();
        return holder;
    }

    public const int PoolCopies = 3;
    /// <summary>The pooled road starts two pieces behind the start line, as the scene's own road does.</summary>
    public const float FirstPieceZ = -2 * Length;

    /// <summary>A plain 40 m piece of the scene's own road.</summary>
    static GameObject ScenePiece(Transform parent, int kind, Vector3 position, RoadStyle style, float verge)
    {
        var piece = PrefabKit.Node("SceneRoad" + kind, parent, position);
        var road = PrefabKit.Node("Asphalt", piece.Transform, Vector3.Zero);
        road.Layer = GameLayers.AsphaltLayer;
        PrefabKit.Draw(road, PrefabKit.SharedMesh($"PooledSceneRoad {style.GetHashCode()} {verge}", () => RoadArt.RoadPiece(style, Length, 10f, 2, verge)))
            .FarMesh = PrefabKit.SharedMesh($"PooledSceneRoad far {style.GetHashCode()} {verge}", () => RoadArt.RoadPieceFar(style, Length, 10f, 2, verge));
        return piece;
    }
}
