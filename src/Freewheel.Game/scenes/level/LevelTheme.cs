/*
 * Holds four fixed looks and picks one by scene number: 1, 2 and 3 give the first three, and any
 * other number, 0 or 5 included, gives Desert instead of failing. Each look is built once and
 * handed out by reference, so callers share it. The record's properties are init-only, but the
 * elements of its Scenery array can still be changed, and such a change reaches every holder of
 * that look.
 */
using Freewheel.Engine;

namespace Freewheel.Game.Scenes.Level;

/// <summary>The look of one level scene: sky, fog, light, ground and which scenery lines the road.</summary>
public sealed record LevelTheme(
    string Name,
    Color SkyTop, Color SkyHorizon, Color Ground, Color Fog, Color Ambient, Color Sun, float SunPitch, float SunYaw,
    string[] Scenery, float SceneryEvery, Color Accent, float Verge)
{
    /// <summary>
    /// Arguments go by position, and the first six are all colours, so swapping two still compiles:
    /// sky top, horizon, ground, fog, ambient, sun.
    /// </summary>
    public static readonly LevelTheme Meadow = new("Meadow",
        Color.FromHex("#5d9be0"), Color.FromHex("#cfe6f5"), Color.FromHex("#5a9c3c"), Color.FromHex("#cfe0ee"),
        new Color(0.45f, 0.48f, 0.55f), new Color(1f, 0.96f, 0.88f), 50, -30,
        new[] { "tree", "tree", "hill", "tree" }, 14f, Color.FromHex("#f4c430"), 10f);

    public static readonly LevelTheme Town = new("Town",
        Color.FromHex("#6f8fb8"), Color.FromHex("#e4dccd"), Color.FromHex("#7b8a6a"), Color.FromHex("#d9d3c7"),
        new Color(0.5f, 0.5f, 0.52f), new Color(1f, 0.93f, 0.82f), 40, 20,
        new[] { "building", "lamp", "building", "tree" }, 12f, Color.FromHex("#c8372d"), 2f);

    /// <summary>
    /// The sun pitch of 14 is the lowest of the four, against 40 to 65 elsewhere.
    /// </summary>
    public static readonly LevelTheme Dusk = new("Dusk",
        Color.FromHex("#3b3f7a"), Color.FromHex("#f29a6b"), Color.FromHex("#6d7a45"), Color.FromHex("#c98a76"),
        new Color(0.42f, 0.36f, 0.42f), new Color(1f, 0.7f, 0.5f), 14, -60,
        new[] { "hill", "tree", "lamp", "tree" }, 16f, Color.FromHex("#ff8a3d"), 6f);

    public static readonly LevelTheme Desert = new("Desert",
        Color.FromHex("#4f8fd6"), Color.FromHex("#f3dfb3"), Color.FromHex("#d8b978"), Color.FromHex("#eedcb4"),
        new Color(0.55f, 0.5f, 0.45f), new Color(1f, 0.95f, 0.8f), 65, 10,
        new[] { "building", "lamp", "hill", "lamp" }, 20f, Color.FromHex("#2a9d8f"), 0.5f);

    /// <summary>Level scene 1 … 4.</summary>
    public static LevelTheme ForScene(int sceneNumber) => sceneNumber switch
    {
        1 => Meadow, 2 => Town, 3 => Dusk, _ => Desert,
    };
}
