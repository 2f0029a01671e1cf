namespace Freewheel.Engine;

/// <summary>A line or block of text drawn in its rectangle.</summary>
public sealed class Text : Graphic
{
    string _value = "";

    public string Value { get => _value; set => _value = value ?? ""; }
    /// <summary>In canvas units.</summary>
    public int FontSize = 24;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Bold;
    /// <summary>A dark outline around the glyphs, for text over busy backgrounds.</summary>
    public bool Outline;

    public override string ToString() => _value;
}
