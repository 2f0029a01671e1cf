/*
 * Maps material names to materials. Get handles three see-through ones itself, creating each
 * through MaterialLibrary.GetOrCreate under its own name, and hands other names, such as Plain and
 * Glow, to ArtMaterials.
 */
using Freewheel.Engine;
using Freewheel.Game.Art;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>The few shared materials of the level objects beyond the plain vertex-coloured one.</summary>
public static class LevelMaterials
{
    public const string Water = "Water";
    public const string MagnetField = "MagnetField";
    public const string SwitchOffField = "SwitchOffField";

    public static string Plain => ArtMaterials.Plain;
    public static string Glow => ArtMaterials.Glow;

    /// <summary>
    /// The constant serves as switch case, library key and material name, so a new material needs
    /// its own arm here or its name falls through to ArtMaterials.
    /// </summary>
    public static Material Get(string name) => name switch
    {
        Water => MaterialLibrary.GetOrCreate(Water, () => new Material(Water) { Transparent = true, Color = new Color(0.4f, 0.7f, 1f, 0.75f) }),
        MagnetField => MaterialLibrary.GetOrCreate(MagnetField, () => new Material(MagnetField) { Transparent = true, Unlit = true, Color = new Color(0.5f, 0.8f, 1f, 0.25f) }),
        SwitchOffField => MaterialLibrary.GetOrCreate(SwitchOffField, () => new Material(SwitchOffField) { Transparent = true, Unlit = true, Color = new Color(0.7f, 0.4f, 1f, 0.12f) }),
        _ => ArtMaterials.Get(name),
    };
}
