using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of itself), a position of the pivot relative to the anchors, and a size added to the
/// anchor span. Units are reference pixels of the 1280 × 720 canvas, y up.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The rectangle in the parent's rectangle space, relative to this element's pivot (like a local rect).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            return new Vector2((AnchorMax.X - AnchorMin.X) * parent.Width + SizeDelta.X,
                               (AnchorMax.Y - AnchorMin.Y) * parent.Height + SizeDelta.Y);
        }
    }

    /// <summary>This element's rectangle in canvas coordinates (origin bottom left of the canvas), ignoring rotation.</summary>
    public Rect CanvasRect
    {
        get
        {
            var parent = ParentRect;
            var size = Size;
            float ax = parent.X + parent.Width * (AnchorMin.X + AnchorMax.X) * 0.5f;
            float ay = parent.Y + parent.Height * (AnchorMin.Y + AnchorMax.Y) * 0.5f;
            // The pivot sits at the anchor centre plus the anchored position; with stretched anchors this keeps the
            // usual meaning (edges inset by the size delta).
            float spanX = (AnchorMax.X - AnchorMin.X) * parent.Width;
            float spanY = (AnchorMax.Y - AnchorMin.Y) * parent.Height;
            float px = ax - spanX * 0.5f + spanX * Pivot.X + AnchoredPosition.X;
            float py = ay - spanY * 0.5f + spanY * Pivot.Y + AnchoredPosition.Y;
            var s = LossyScaleUi;
            return new Rect(px - Pivot.X * size.X * s.X, py - Pivot.Y * size.Y * s.Y, size.X * s.X, size.Y * s.Y);
        }
    }

    Vector2 LossyScaleUi
    {
        get
        {
            var s = LocalScale;
            var p = Parent as RectTransform;
            var v = new Vector2(s.X, s.Y);
            return p == null ? v : v * p.LossyScaleUi;
        }
    }

    Rect ParentRect => Parent is RectTransform p ? p.CanvasRect : new Rect(0, 0, CanvasReference.Width, CanvasReference.Height);

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
        return this;
    }
}

/// <summary>An axis-aligned rectangle, origin bottom left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Min => new(X, Y);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

public static class CanvasReference
{
    public const float Width = 1280f;
    public const float Height = 720f;
}
