using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions of the
/// parent), a pivot (fraction of itself), a position of the pivot relative to the anchors, and a size added to the
/// anchor span. Units are canvas units (reference pixels of the 1280 × 720 canvas), y up. The element's place comes
/// from these fields and its local scale (x, y); the 3D position and rotation of the transform are not used for
/// layout. A root object that carries a <see cref="Canvas"/> always covers the whole canvas (<see cref="UiScreen"/>).
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The rectangle in this element's own units, relative to its pivot (like a local rect).</summary>
    public Rect LocalRect
    {
        get
        {
            if (IsRootCanvas) return new Rect(0, 0, UiScreen.CanvasWidth, UiScreen.CanvasHeight);
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in this element's own units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (IsRootCanvas) return new Vector2(UiScreen.CanvasWidth, UiScreen.CanvasHeight);
            var parent = ParentLocalRect;
            return new Vector2((AnchorMax.X - AnchorMin.X) * parent.Width + SizeDelta.X,
                               (AnchorMax.Y - AnchorMin.Y) * parent.Height + SizeDelta.Y);
        }
    }

    /// <summary>This element's rectangle in canvas coordinates (origin bottom left of the canvas), ignoring rotation.</summary>
    public Rect CanvasRect
    {
        get
        {
            var local = LocalRect;
            var a = LocalToCanvas(new Vector2(local.X, local.Y));
            var b = LocalToCanvas(new Vector2(local.XMax, local.YMax));
            // A negative scale mirrors the rectangle; keep it well-formed.
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    /// <summary>Scale from this element's units to canvas units (product of the local x/y scales up the tree).</summary>
    public Vector2 CanvasScale
    {
        get
        {
            if (IsRootCanvas) return Vector2.One;
            var s = new Vector2(LocalScale.X, LocalScale.Y);
            return Parent is RectTransform p ? s * p.CanvasScale : s;
        }
    }

    /// <summary>Where the pivot sits in the parent's local space (relative to the parent's pivot).</summary>
    Vector2 PivotInParent
    {
        get
        {
            var parent = ParentLocalRect;
            var anchorAtPivot = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
            return new Vector2(parent.X + parent.Width * anchorAtPivot.X, parent.Y + parent.Height * anchorAtPivot.Y)
                   + AnchoredPosition;
        }
    }

    /// <summary>A point relative to this element's pivot, in its own units, to canvas coordinates.</summary>
    public Vector2 LocalToCanvas(Vector2 local)
    {
        if (IsRootCanvas) return local;
        var inParent = PivotInParent + local * new Vector2(LocalScale.X, LocalScale.Y);
        return Parent is RectTransform p ? p.LocalToCanvas(inParent) : inParent;
    }

    /// <summary>The inverse of <see cref="LocalToCanvas"/>; false when a zero scale makes it undefined.</summary>
    public bool CanvasToLocal(Vector2 canvas, out Vector2 local)
    {
        local = default;
        if (IsRootCanvas) { local = canvas; return true; }
        var inParent = canvas;
        if (Parent is RectTransform p && !p.CanvasToLocal(canvas, out inParent)) return false;
        float sx = LocalScale.X, sy = LocalScale.Y;
        if (MathF.Abs(sx) < 1e-9f || MathF.Abs(sy) < 1e-9f) return false;
        var d = inParent - PivotInParent;
        local = new Vector2(d.X / sx, d.Y / sy);
        return true;
    }

    /// <summary>The parent's rectangle in the parent's own units; the whole canvas for a top-level element.</summary>
    Rect ParentLocalRect => Parent is RectTransform p ? p.LocalRect : new Rect(0, 0, UiScreen.CanvasWidth, UiScreen.CanvasHeight);

    bool IsRootCanvas => Parent is not RectTransform && _gameObject != null && _gameObject.GetComponent<Canvas>() != null;

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size and an offset from that point.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = pivot ?? anchor; SizeDelta = size; AnchoredPosition = position;
        return this;
    }

    /// <summary>Width and height set directly (the size delta of non-stretched anchors).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentLocalRect;
        SizeDelta = new Vector2(size.X - (AnchorMax.X - AnchorMin.X) * parent.Width, size.Y - (AnchorMax.Y - AnchorMin.Y) * parent.Height);
    }
}
