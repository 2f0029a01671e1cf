namespace Freewheel.Engine;

/// <summary>What an image shows: a texture, or (without one) a procedural shape. Sprites are shared assets.</summary>
public sealed class Sprite
{
    public Sprite(string name, SpriteShape shape = SpriteShape.Rect, Texture2D? texture = null)
    {
        Name = name;
        Shape = shape;
        Texture = texture;
    }

    public string Name { get; set; }
    public Texture2D? Texture { get; set; }
    public SpriteShape Shape { get; set; }
    /// <summary>Corner radius of <see cref="SpriteShape.RoundedRect"/>, as a fraction of the shorter side.</summary>
    public float CornerRadius { get; set; } = 0.2f;

    public static Sprite FromShape(SpriteShape shape) => new(shape.ToString(), shape);

    public override string ToString() => Name;
}
