namespace Freewheel.Engine;

/// <summary>
/// The root of a UI tree. A root canvas covers the whole canvas area (see <see cref="UiScreen"/>); canvases with a
/// higher <see cref="SortingOrder"/> draw over, and take pointer hits before, those with a lower one. Only root
/// canvases sort; a canvas nested in another UI tree is laid out like any element.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder;
}
