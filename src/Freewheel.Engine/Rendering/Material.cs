namespace Freewheel.Engine;

/// <summary>How a surface looks: a colour, an optional texture (multiplied), lighting and blending switches.</summary>
public sealed class Material
{
    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    /// <summary>Ignores lights and shadows (sky domes, glowing signs).</summary>
    public bool Unlit { get; set; }
    /// <summary>Blended with what is behind it using the colour's alpha; drawn after the opaque pass.</summary>
    public bool Transparent { get; set; }
    /// <summary>Added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color, MainTexture = MainTexture, Unlit = Unlit, Transparent = Transparent, Emission = Emission,
    };

    public override string ToString() => Name;
}
