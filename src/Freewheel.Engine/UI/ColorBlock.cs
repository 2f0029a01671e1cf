/*
 * Keeps one tint per visual state and picks one by selection state; a graphic's draw colour is its
 * own colour multiplied by such a tint, channel by channel.
 */
namespace Freewheel.Engine;

/// <summary>Tints a selectable puts on its target graphic in each visual state.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Disabled;

    public ColorBlock(Color normal, Color highlighted, Color pressed, Color disabled)
    {
        Normal = normal; Highlighted = highlighted; Pressed = pressed; Disabled = disabled;
    }

    /// <summary>
    /// White leaves the graphic's colour unchanged; Disabled also halves its alpha, so 0.8 draws as
    /// 0.4.
    /// </summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>
    /// A state without its own arm gets Normal, so a new enum member never throws here.
    /// </summary>
    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
