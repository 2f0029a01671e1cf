using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>The shared materials of the art, kept in the material library by these names.</summary>
public static class ArtMaterials
{
    /// <summary>The rider's clothes; the store puts the chosen rider skin on it.</summary>
    public const string Rider = "Rider";
    /// <summary>The bicycle's frame; the store puts the chosen bicycle skin on it.</summary>
    public const string Bicycle = "Bicycle";
    /// <summary>Everything coloured by its vertices alone (road, scenery, parts, pickups, cars).</summary>
    public const string Plain = "Plain";
    public const string Glow = "Glow";

    public static Material Get(string name) => MaterialLibrary.GetOrCreate(name, () => name switch
    {
        Rider => new Material(Rider) { MainTexture = SkinTextures.SharedRiderSkin(0) },
        Bicycle => new Material(Bicycle) { MainTexture = SkinTextures.SharedBicycleSkin(0) },
        Glow => new Material(Glow) { Unlit = true },
        _ => new Material(name),
    });
}
