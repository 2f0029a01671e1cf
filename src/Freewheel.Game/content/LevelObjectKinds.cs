namespace Freewheel.Game.Content;

/// <summary>What the loader knows of one kind of placed object: its own fields and their checks.</summary>
public sealed class LevelObjectKind
{
    public string Name { get; init; } = "";
    /// <summary>May stand beside the road (x outside the lane edges).</summary>
    public bool OffRoad { get; init; }
    /// <summary>The kind's own fields (beyond kind, x, y, z), each with its check.</summary>
    public Dictionary<string, Action<CourseObject, string>> Fields { get; init; } = new();
    /// <summary>Checks across fields, with the level's length.</summary>
    public Action<CourseObject, float>? Validate { get; init; }
}

/// <summary>
/// The kinds of objects a course may place. The level-scene builder places each kind it knows; kinds are added here
/// with their fields' checks so a malformed file is refused on load, not half-built.
/// </summary>
public static class LevelObjectKinds
{
    static readonly Dictionary<string, LevelObjectKind> Kinds = new(StringComparer.Ordinal);

    public static IEnumerable<string> Names => Kinds.Keys.OrderBy(k => k, StringComparer.Ordinal);

    public static bool TryGet(string name, out LevelObjectKind kind) => Kinds.TryGetValue(name, out kind!);

    public static void Add(LevelObjectKind kind) => Kinds[kind.Name] = kind;

    // ---- field checks ---------------------------------------------------------------------------------------------

    public static Action<CourseObject, string> FloatIn(float min, float max) => (o, f) =>
    {
        float v = o.Float(f, 0);
        if (v < min || v > max) throw o.Error(f, $"must be between {min} and {max}");
    };

    public static Action<CourseObject, string> IntIn(int min, int max) => (o, f) =>
    {
        int v = o.Int(f, 0);
        if (v < min || v > max) throw o.Error(f, $"must be a whole number between {min} and {max}");
    };

    public static Action<CourseObject, string> OneOf(params string[] values) => (o, f) =>
    {
        var v = o.String(f, "");
        if (!values.Contains(v)) throw o.Error(f, $"must be one of {string.Join(", ", values)}");
    };

    static LevelObjectKinds()
    {
        Add(new LevelObjectKind { Name = "coin" });
        // A row of coins along a gentle sideways wave: count coins, spacing apart, swaying ±sway over period metres.
        Add(new LevelObjectKind
        {
            Name = "coins",
            Fields =
            {
                ["count"] = IntIn(1, 200),
                ["spacing"] = FloatIn(1f, 50f),
                ["sway"] = FloatIn(0f, LevelData.RoadHalfWidth),
                ["period"] = FloatIn(10f, 1000f),
            },
            Validate = (o, length) =>
            {
                float last = o.Z + (o.Int("count", 1) - 1) * o.Float("spacing", 5f);
                if (last > length) throw o.Error("count", $"the last coin would stand at z = {last}, past the finish");
                if (MathF.Abs(o.X) + o.Float("sway", 0f) > LevelData.RoadHalfWidth) throw o.Error("sway", "the row would leave the road");
            },
        });
        Add(new LevelObjectKind
        {
            Name = "failZone",
            Fields =
            {
                ["width"] = FloatIn(0.5f, 2 * LevelData.RoadHalfWidth),
                ["type"] = OneOf("barrier", "gap", "water"),
            },
        });
        Add(new LevelObjectKind
        {
            Name = "clock",
        });
        // Decoration beside the road; the theme decides its look.
        Add(new LevelObjectKind
        {
            Name = "scenery",
            OffRoad = true,
            Fields = { ["type"] = OneOf("tree", "building", "lamp", "hill", "rock") },
        });
    }
}
