using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Content;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>Where and under what a course object is placed: the level's root, whose origin is the finish line.</summary>
public readonly record struct PlaceContext(CourseObject Item, Transform Root, float RootZ, LevelTheme Theme)
{
    /// <summary>A course position (world x, y, z) as a position under the root.</summary>
    public Vector3 Local(float x, float y, float z) => new(x, y, z - RootZ);
}

/// <summary>Places each kind of course object from its level-file entry. Kinds are added with <see cref="Add"/>.</summary>
public static class CoursePlacer
{
    static readonly Dictionary<string, Action<PlaceContext>> Placers = new(StringComparer.Ordinal);

    public static void Add(string kind, Action<PlaceContext> place) => Placers[kind] = place;

    public static bool Knows(string kind) => Placers.ContainsKey(kind);

    public static void Place(PlaceContext ctx)
    {
        if (Placers.TryGetValue(ctx.Item.Kind, out var place)) place(ctx);
        else Log.Warning($"Level objects: nothing places kind \"{ctx.Item.Kind}\"");
    }

    static CoursePlacer()
    {
        Add("coin", c => CoinPrefab.Build(c.Root, c.Local(c.Item.X, c.Item.Y, c.Item.Z)));
        Add("coins", PlaceCoinRow);
        Add("failZone", c =>
        {
            var kind = c.Item.String("type", "barrier") switch { "gap" => FailZoneKind.Gap, "water" => FailZoneKind.Water, _ => FailZoneKind.Barrier };
            FailZonePrefab.Build(c.Root, c.Local(c.Item.X, c.Item.Y, c.Item.Z), c.Item.Float("width", 2.5f), kind);
        });
        Add("clock", c => ClockPrefab.Build(c.Root, c.Local(c.Item.X, c.Item.Y, c.Item.Z)));
        Add("scenery", c => Scenery.Place(c.Item.String("type", "tree"), c.Root, c.Local(c.Item.X, c.Item.Y, c.Item.Z), c.Item.Index));
    }

    /// <summary>Coins along a gentle sideways wave, so following them is a lesson in steering, not a zig-zag.</summary>
    static void PlaceCoinRow(PlaceContext c)
    {
        var s = c.Item;
        int count = s.Int("count", 1);
        float spacing = s.Float("spacing", 6f), sway = s.Float("sway", 0f), period = s.Float("period", 80f);
        for (int i = 0; i < count; i++)
        {
            float dz = i * spacing;
            float x = s.X + sway * MathF.Sin(2f * MathF.PI * dz / period);
            CoinPrefab.Build(c.Root, c.Local(x, s.Y, s.Z + dz));
        }
    }
}

/// <summary>Roadside decoration made from the shared art meshes.</summary>
public static class Scenery
{
    /// <param name="material">The scenery's material (a theme may tint it); the plain vertex-coloured one by default.</param>
    public static GameObject Place(string type, Transform? parent, Vector3 localPosition, int seed, Material? material = null)
    {
        var go = new GameObject(type);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        // Lamps reach over the road and fences run along it; the rest turn any way.
        float yaw = type switch
        {
            "lamp" or "nightlamp" => localPosition.X < 0 ? 0f : 180f,
            "fence" => 0f,
            "barn" => localPosition.X < 0 ? 0f : 180f,
            _ => (seed * 67) % 360,
        };
        go.Transform.LocalRotation = Rotations.Euler(0, yaw, 0);
        var mr = go.AddComponent<MeshRenderer>();
        mr.SharedMaterial = material ?? ArtMaterials.Get(ArtMaterials.Plain);
        mr.Mesh = type switch
        {
            "building" => SharedMesh("building" + seed % 4, () => SceneryArt.Building(seed % 4)),
            "lamp" or "nightlamp" => SharedMesh("lamp", SceneryArt.Lamp),
            "hill" => SharedMesh("hill" + seed % 3, () => SceneryArt.Hill(seed % 3)),
            // Rocks are small hills in stone colours.
            "rock" => SharedMesh("rock" + seed % 3, () => SceneryArt.Hill(seed % 3 + 7, 2.5f, 1.6f, Color.FromHex("#a0603f"), Color.FromHex("#7a452e"))),
            "fence" => SharedMesh("fence", () => SceneryArt.Fence(12f)),
            "barn" => SharedMesh("barn" + seed % 2, () => SceneryArt.Barn(seed % 2)),
            "cactus" => SharedMesh("cactus" + seed % 4, () => SceneryArt.Cactus(seed % 4)),
            "mesa" => SharedMesh("mesa" + seed % 4, () => SceneryArt.Mesa(seed % 4)),
            // Pines are the tree art's conifers.
            "pine" => SharedMesh("tree" + (2 * (seed % 3) + 1), () => SceneryArt.Tree(2 * (seed % 3) + 1)),
            _ => SharedMesh("tree" + seed % 5, () => SceneryArt.Tree(seed % 5)),
        };
        // Lamps and trees stand by the hundred along a road, most of them far off: there they are drawn lighter.
        mr.FarMesh = type switch
        {
            "lamp" or "nightlamp" => SharedMesh("lamp far", SceneryArt.LampFar),
            "pine" => SharedMesh("tree far" + (2 * (seed % 3) + 1), () => SceneryArt.TreeFar(2 * (seed % 3) + 1)),
            "cactus" => SharedMesh("cactus far" + seed % 4, () => SceneryArt.CactusFar(seed % 4)),
            "building" or "hill" or "rock" or "fence" or "barn" or "mesa" => null,
            _ => SharedMesh("tree far" + seed % 5, () => SceneryArt.TreeFar(seed % 5)),
        };
        if (type == "nightlamp")
        {
            // The head glows, and a soft pool of its light lies on the road under it.
            var glow = new GameObject("Glow");
            glow.Transform.SetParent(go.Transform, false);
            var gr = glow.AddComponent<MeshRenderer>();
            gr.Mesh = SharedMesh("lampglow", SceneryArt.LampGlow);
            gr.SharedMaterial = ArtMaterials.Get(ArtMaterials.Glow);
            var pool = new GameObject("LightPool");
            pool.Transform.SetParent(go.Transform, false);
            pool.Transform.LocalPosition = new Vector3(1.6f, 0.03f, 0);
            var pr = pool.AddComponent<MeshRenderer>();
            pr.Mesh = SharedMesh("lightpool", () => SceneryArt.LightPool(3.4f));
            pr.SharedMaterial = MaterialLibrary.GetOrCreate("LightPool", () => new Material("LightPool") { Unlit = true, Transparent = true });
        }
        return go;
    }

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public readonly Dictionary<string, Mesh> Meshes = new();
    }
    static RunState S => Runtime.Current.State<RunState>();

    /// <summary>One mesh per look, shared by every copy in every scene of the run.</summary>
    static Mesh SharedMesh(string key, Func<Mesh> build)
    {
        lock (S.Meshes)
        {
            if (!S.Meshes.TryGetValue(key, out var m)) S.Meshes[key] = m = build();
            return m;
        }
    }
}
