using System.Numerics;

namespace Freewheel.Engine;

/// <summary>Conversions between window pixels and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point (window pixels, y up) relative to the rectangle's pivot, in the rectangle's own units.
    /// Our canvases are screen-space, so <paramref name="camera"/> is ignored; false only when the element's scale is
    /// zero and the point cannot be mapped.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.CanvasToLocal(UiScreen.ScreenToCanvas(screenPoint), out localPoint);
    }

    /// <summary>Whether the screen point lies inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, object? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.LocalRect.Contains(local);

    /// <summary>A point relative to the element's pivot to window pixels.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint) =>
        UiScreen.CanvasToScreen(rect.LocalToCanvas(localPoint));
}
