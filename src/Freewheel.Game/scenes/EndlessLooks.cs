using Freewheel.Engine;
using Freewheel.Game.Endless;
using Freewheel.Game.Scenes.Level;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Scenes;

/// <summary>Each endless variant's own time of day and scenery.</summary>
public static class EndlessLooks
{
    /// <summary>A one-way highway through green farmland on a bright morning.</summary>
    public static readonly LevelTheme Morning = new("Endless Morning",
        Color.FromHex("#4f92e0"), Color.FromHex("#d4eaf7"), Color.FromHex("#5f9f3f"), Color.FromHex("#d2e4f0"),
        new Color(0.46f, 0.5f, 0.56f), new Color(1f, 0.95f, 0.86f), 42, -35,
        new[] { "tree", "tree", "hill", "tree", "lamp" }, 9f, Color.FromHex("#f4c430"), 0f);

    /// <summary>A two-way street through town at dusk.</summary>
    public static readonly LevelTheme Dusk = new("Endless Dusk",
        Color.FromHex("#2f3470"), Color.FromHex("#f49a68"), Color.FromHex("#6b6f52"), Color.FromHex("#c88a78"),
        new Color(0.42f, 0.36f, 0.44f), new Color(1f, 0.68f, 0.48f), 12, -65,
        new[] { "building", "lamp", "tree", "building", "lamp" }, 13f, Color.FromHex("#ff8a3d"), 0f);

    /// <summary>A desert highway under the midday sun, against the clock.</summary>
    public static readonly LevelTheme Desert = new("Endless Desert",
        Color.FromHex("#3f86d8"), Color.FromHex("#f4e2b8"), Color.FromHex("#d6b574"), Color.FromHex("#efdcb2"),
        new Color(0.56f, 0.5f, 0.44f), new Color(1f, 0.96f, 0.82f), 68, 15,
        new[] { "boulder", "cactus", "boulder", "cactus", "lamp", "boulder", "cactus" }, 9f, Color.FromHex("#2a9d8f"), 0f);

    /// <summary>A lamp-lit road at night: the bomb ride.</summary>
    public static readonly LevelTheme Night = new("Endless Night",
        Color.FromHex("#060b1f"), Color.FromHex("#24345a"), Color.FromHex("#1f3322"), Color.FromHex("#1c2640"),
        new Color(0.22f, 0.25f, 0.36f), new Color(0.62f, 0.7f, 0.95f), 35, 150,
        new[] { "lamp", "tree", "lamp", "building", "lamp", "tree" }, 8f, Color.FromHex("#ff4d3d"), 0f);

    public static LevelTheme For(GamePlayHandler.Mode mode) => mode switch
    {
        GamePlayHandler.Mode.TwoWay => Dusk,
        GamePlayHandler.Mode.TimeAttack => Desert,
        GamePlayHandler.Mode.Bomb => Night,
        _ => Morning,
    };
}
