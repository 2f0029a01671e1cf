using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Endless;
using Freewheel.Game.Scenes.Level;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>
/// The pooled road any scene can lay: road-kind templates (asphalt on the asphalt layer, measured by the pool; the
/// scenery beside it rides along with each copy) and the "RoadPooling" object that copies, lays and recycles them.
/// </summary>
public static class EndlessRoadKit
{
    public const float PieceLength = 60f;
    /// <summary>Copies of each kind: with three kinds, 720 m of road, which keeps it well past the fog ahead.</summary>
    public const int DefaultAmount = 4;
    /// <summary>Where the first piece starts: a stretch of road behind the start line.</summary>
    public const float FirstPieceZ = -PieceLength;

    /// <summary>One road kind: its asphalt (renderer and surface collider) on the root, scenery as children.</summary>
    public static GameObject Kind(string name, LevelTheme look, int kindIndex, bool twoWay)
    {
        var root = new GameObject(name) { Layer = GameLayers.AsphaltLayer };
        root.Transform.Position = new Vector3(0, 0, FirstPieceZ);
        var mr = root.AddComponent<MeshRenderer>();
        mr.Mesh = PrefabKit.SharedMesh($"EndlessRoad {look.Name} {twoWay}",
            () => EndlessRoadArt.Piece(PieceLength, twoWay, look.Ground, ArtColors.KerbRed));
        mr.FarMesh = PrefabKit.SharedMesh($"EndlessRoad far {look.Name} {twoWay}",
            () => EndlessRoadArt.PieceFar(PieceLength, twoWay, look.Ground, ArtColors.KerbRed));
        mr.SharedMaterial = ArtMaterials.Get(ArtMaterials.Plain);
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.5f, PieceLength / 2);
        box.Size = new Vector3(EndlessRoadArt.Width + 8f, 1f, PieceLength);

        // Scenery in the theme's kinds, each road kind starting at another point of the list so the kinds differ.
        var rng = new GameRandom(7919 * (kindIndex + 1) + look.Name.Length);
        int k = kindIndex * 2;
        for (float z = 3f; z < PieceLength; z += look.SceneryEvery)
        {
            foreach (int side in new[] { -1, 1 })
            {
                string type = look.Scenery[k++ % look.Scenery.Length];
                float x = type switch
                {
                    "hill" => rng.Range(34f, 50f),
                    "lamp" => 8.2f,
                    "building" => rng.Range(14f, 19f),
                    "boulder" => rng.Range(11f, 24f),
                    _ => rng.Range(10f, 20f),
                };
                var at = new Vector3(side * x, 0, z + rng.Range(-1.5f, 1.5f));
                int seed = k + kindIndex * 13;
                var item = type is "cactus" or "boulder" ? Desert(type, root.Transform, at, seed) : Scenery.Place(type, root.Transform, at, seed);
                // Lamps face the road from both sides.
                if (type == "lamp") item.Transform.LocalRotation = Rotations.Euler(0, side < 0 ? 0 : 180, 0);
            }
        }
        return root;
    }

    static GameObject Desert(string type, Transform parent, Vector3 at, int seed)
    {
        var go = PrefabKit.Node(type, parent, at);
        go.Transform.LocalRotation = Rotations.Euler(0, seed * 67 % 360, 0);
        var r = PrefabKit.Draw(go, type == "cactus"
            ? PrefabKit.SharedMesh("desert cactus" + seed % 3, () => DesertArt.Cactus(seed % 3))
            : PrefabKit.SharedMesh("boulder" + seed % 4, () => DesertArt.Boulder(seed % 4)));
        if (type == "cactus") r.FarMesh = PrefabKit.SharedMesh("desert cactus far" + seed % 3, () => DesertArt.CactusFar(seed % 3));
        return go;
    }

    /// <summary>
    /// Lays a pooled road of the given kinds (laid in turn), recycled around <paramref name="reference"/>; bonus kinds
    /// replace the first four for the bonus levels. Returns the pool, on an object named "RoadPooling".
    /// </summary>
    public static RoadPooling Lay(Transform reference, IReadOnlyList<GameObject> kinds, IReadOnlyList<GameObject>? bonusKinds = null,
        int amountInPool = DefaultAmount)
    {
        var go = new GameObject("RoadPooling");
        var pool = go.AddComponent<RoadPooling>();
        pool.reference = reference;
        pool.roadAmountInPool = amountInPool;
        pool.asphaltLayer = 1 << GameLayers.AsphaltLayer;
        pool.roadObjects = kinds.Select(k => new RoadPooling.RoadObjects(k)).ToArray();
        pool.BonusRoadobjects = (bonusKinds ?? Array.Empty<GameObject>()).Select(k => new RoadPooling.RoadObjects(k)).ToArray();
        pool.roadWidth = EndlessRoadArt.Width;
        return pool;
    }
}
