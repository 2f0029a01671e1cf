using Freewheel.Engine;
using Freewheel.Game.Art;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>
/// The look of one level scene: sky, fog, light, ground, the road and its edges, and which scenery lines the road
/// (in turn, on both sides, one every <see cref="SceneryEvery"/> metres; an odd number of kinds puts each on both sides).
/// </summary>
public sealed record LevelTheme(
    string Name,
    Color SkyTop, Color SkyHorizon, Color Ground, Color Fog, Color Ambient, Color Sun, float SunPitch, float SunYaw,
    string[] Scenery, float SceneryEvery, Color Accent, float Verge, RoadStyle? Road = null)
{
    /// <summary>The road's colours; the racing look when the theme names none.</summary>
    public RoadStyle RoadLook => Road ?? RoadStyle.Default;

    /// <summary>Multiplies the scenery's own colours: white leaves them as they are.</summary>
    public Color SceneryTint { get; init; } = Color.White;

    /// <summary>Farmland under a high summer sun: trees, fences, barns and rolling hills; grey and white road posts.</summary>
    public static readonly LevelTheme Countryside = new("Countryside",
        Color.FromHex("#4f93e0"), Color.FromHex("#cfe6f5"), Color.FromHex("#5a9c3c"), Color.FromHex("#cfe0ee"),
        new Color(0.45f, 0.48f, 0.55f), new Color(1f, 0.96f, 0.88f), 50, -30,
        new[] { "tree", "fence", "hill", "fence", "tree", "tree", "barn", "fence", "tree", "fence", "hill" }, 12f, Color.FromHex("#f4c430"), 10f,
        new RoadStyle(ArtColors.Asphalt, ArtColors.LaneWhite, ArtColors.LaneWhite, Color.FromHex("#8f979f"), ArtColors.Grass));

    /// <summary>A street between blocks of flats, lamps and trees on grey pavement.</summary>
    public static readonly LevelTheme Town = new("Town",
        Color.FromHex("#6f8fb8"), Color.FromHex("#e4dccd"), Color.FromHex("#8d8b82"), Color.FromHex("#d9d3c7"),
        new Color(0.5f, 0.5f, 0.52f), new Color(1f, 0.93f, 0.82f), 40, 20,
        new[] { "building", "lamp", "tree", "building", "lamp" }, 12f, Color.FromHex("#c8372d"), 3f,
        new RoadStyle(Color.FromHex("#34373c"), ArtColors.LaneWhite, Color.FromHex("#cfcdc6"), Color.FromHex("#9a988f"), Color.FromHex("#aaa79d")));

    /// <summary>A desert canyon in the late sun: red rock walls, cacti and boulders, yellow and black kerbs on sand.</summary>
    public static readonly LevelTheme Canyon = new("Canyon",
        Color.FromHex("#2f6fb8"), Color.FromHex("#f3bd8c"), Color.FromHex("#c2703d"), Color.FromHex("#e9b88e"),
        new Color(0.55f, 0.45f, 0.4f), new Color(1f, 0.86f, 0.66f), 32, 40,
        new[] { "mesa", "cactus", "rock", "mesa", "cactus" }, 14f, Color.FromHex("#2a9d8f"), 3f,
        new RoadStyle(Color.FromHex("#4a4440"), Color.FromHex("#f0e6d2"), Color.FromHex("#f2c12e"), Color.FromHex("#2a2a2a"), Color.FromHex("#d9a066")));

    /// <summary>A forest road at night: moonlight, pines, and street lamps that glow and light the road under them.</summary>
    public static readonly LevelTheme Night = new("Night",
        Color.FromHex("#050818"), Color.FromHex("#253866"), Color.FromHex("#1b2a28"), Color.FromHex("#141d38"),
        new Color(0.17f, 0.19f, 0.31f), new Color(0.5f, 0.58f, 0.85f), 38, -20,
        new[] { "nightlamp", "pine", "pine", "hill", "pine", "nightlamp", "pine" }, 12f, Color.FromHex("#7fd6ff"), 4f,
        new RoadStyle(Color.FromHex("#25282d"), Color.FromHex("#d9d9cc"), ArtColors.LaneWhite, Color.FromHex("#2a5fd0"), Color.FromHex("#22382c")))
    {
        // Moonlight takes the colour out of the woods.
        SceneryTint = new Color(0.5f, 0.58f, 0.8f),
    };

    /// <summary>Level scene 1 … 4.</summary>
    public static LevelTheme ForScene(int sceneNumber) => sceneNumber switch
    {
        1 => Countryside,
        2 => Town,
        3 => Canyon,
        _ => Night,
    };

    /// <summary>How far from the road's middle each kind of scenery stands, nearest and furthest.</summary>
    public static (float Near, float Far) Distance(string type) => type switch
    {
        "hill" or "mesa" => (30f, 44f),
        "barn" => (22f, 30f),
        "fence" => (9f, 9.5f),
        "lamp" => (6.6f, 6.9f),
        "nightlamp" => (5.9f, 6.1f),
        _ => (11f, 18f),
    };
}
