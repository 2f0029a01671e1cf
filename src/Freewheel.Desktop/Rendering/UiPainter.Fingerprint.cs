using System.Runtime.CompilerServices;
using Freewheel.Engine;
using Raylib_cs;
using Image = Freewheel.Engine.Image;
using Transform = Freewheel.Engine.Transform;

namespace Freewheel.Desktop.Rendering;

internal sealed partial class UiPainter
{
    // One thing this frame's UI draws, in paint order: a graphic, or the focus ring round an element.
    struct Item
    {
        public Graphic? Graphic;
        public RectTransform? Ring;
        public Rectangle Rect;
        public bool Live;
    }

    readonly List<Item> _items = new();
    readonly UiLayers _layers = new();

    /// <summary>
    /// Looks at this frame's UI, splits it into the part that keeps changing (drawn live, <see cref="DrawLive"/>) and
    /// the still rest (<see cref="DrawStill"/>, see <see cref="UiLayers"/>), and returns a number that changes whenever
    /// that still part would be drawn differently: which graphics are in it, where they are, their colours, sprites,
    /// fills, texts and their looks, what has the focus, and the window's size. Two frames with the same number draw
    /// the same still part, so the image of the first can serve the second (<see cref="UiCache"/>). Called once a
    /// frame: how long an element has stood still is counted in these calls.
    /// </summary>
    public long Fingerprint(int screenW, int screenH)
    {
        _items.Clear();
        if (!Runtime.HasCurrent)
        {
            // Nothing to draw: no image either.
            _layers.BeginFrame(screenW, screenH, 0);
            _layers.EndFrame();
            return 0;
        }
        _screenH = screenH;
        _scale = UiScreen.Scale;
        Collect();
        _layers.BeginFrame(screenW, screenH, _scale);
        _focused = Runtime.Current.Events.Navigation.Focused;
        foreach (var c in _canvases) Walk(c.Transform);
        _layers.EndFrame();
        if (_layers.AllStill)
            for (int i = 0; i < _items.Count; i++) _items[i] = _items[i] with { Live = false };
        return _layers.StillPrint;
    }

    /// <summary>Whether this frame's UI has a still part to keep as an image.</summary>
    public bool HasStill => _layers.StillCount > 0;

    /// <summary>Whether this frame's UI has a part drawn live over the image.</summary>
    public bool HasLive => _layers.LiveCount > 0;

    /// <summary>How many elements this frame's UI draws live.</summary>
    public int LiveCount => _layers.LiveCount;

    /// <summary>The still part, as the last <see cref="Fingerprint"/> found it (into the image).</summary>
    public void DrawStill(int screenW, int screenH) => DrawItems(live: false);

    /// <summary>The live part, as the last <see cref="Fingerprint"/> found it (over the image).</summary>
    public void DrawLive(int screenW, int screenH) => DrawItems(live: true);

    void DrawItems(bool live)
    {
        foreach (var i in _items)
        {
            if (i.Live != live) continue;
            if (i.Ring != null) DrawFocusRing(i.Ring);
            else if (i.Graphic is Image img) DrawImage(img, i.Rect);
            else if (i.Graphic is Text txt) DrawText(txt, i.Rect);
        }
        _fonts.EndOutline();
    }

    // The same order as DrawTree: each element's graphics, its children, then its focus ring.
    void Walk(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t is RectTransform rt)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsLive) continue;
                var r = ScreenRect(rt);
                long hash = Hash(g, r);
                bool changed = _layers.Changed(g, hash);
                var bounds = _layers.NeedsBounds(changed) ? Bounds(g, r) : default;
                _items.Add(new Item { Graphic = g, Rect = r, Live = _layers.Place(g, hash, changed, bounds) });
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        if (_focused != null && ReferenceEquals(t.GameObject, _focused) && t is RectTransform focusedRect)
        {
            var r = ScreenRect(focusedRect);
            var f = new UiLayers.Print();
            f.Add(r.X); f.Add(r.Y); f.Add(r.Width); f.Add(r.Height);
            f.Add(RoundRing(focusedRect) ? 1 : 0);
            long hash = f.Value;
            bool changed = _layers.Changed(focusedRect, hash);
            var bounds = _layers.NeedsBounds(changed) ? RingBounds(focusedRect) : default;
            _items.Add(new Item { Ring = focusedRect, Rect = r, Live = _layers.Place(focusedRect, hash, changed, bounds) });
        }
    }

    // Everything about a graphic that its drawing reads.
    static long Hash(Graphic g, Rectangle r)
    {
        var f = new UiLayers.Print();
        f.Add(r.X); f.Add(r.Y); f.Add(r.Width); f.Add(r.Height);
        var c = g.DrawColor;
        f.Add(c.R); f.Add(c.G); f.Add(c.B); f.Add(c.A);
        if (g is Image img)
        {
            var s = img.Sprite;
            f.Add(s == null ? 0 : RuntimeHelpers.GetHashCode(s));
            if (s != null)
            {
                f.Add((int)s.Shape);
                f.Add(s.CornerRadius);
                f.Add(s.Texture == null ? 0 : RuntimeHelpers.GetHashCode(s.Texture));
                f.Add(s.Texture?.Version ?? 0);
            }
            f.Add((int)img.FillMethod);
            // A bar filled along one side shows whole pixels of it: one that grows by less than a pixel looks the
            // same, and is not a change.
            if (FillClip(img, Fitted(img, r), out var clip)) { f.Add(clip.X); f.Add(clip.Y); f.Add(clip.W); f.Add(clip.H); }
            else f.Add(img.FillAmount);
            f.Add(img.FillOrigin);
            f.Add(img.PreserveAspect ? 1 : 0);
        }
        else if (g is Text txt)
        {
            f.Add(txt.Version);
            f.Add(txt.FontSize);
            f.Add((int)txt.Alignment);
            f.Add((txt.Bold ? 1 : 0) | (txt.Outline ? 2 : 0));
        }
        return f.Value;
    }

    // All the pixels a graphic may touch: its rectangle and a little round it (smoothed edges, the strokes of a cross
    // or a tick that reach past its corners), and for a text the lines it lays out, which may run past its rectangle,
    // with their outline.
    Rectangle Bounds(Graphic g, Rectangle r)
    {
        if (g is Text t) return TextBounds(t, r);
        float pad = 2;
        if (g is Image { Sprite.Shape: SpriteShape.Cross or SpriteShape.Check }) pad += MathF.Min(r.Width, r.Height) * 0.2f;
        return Grow(r, pad);
    }

    Rectangle TextBounds(Text t, Rectangle r)
    {
        if (t.Value.Length == 0) return default;
        float size = MathF.Max(1, t.FontSize * _scale);
        var lines = Lines(t.Value);
        float lineH = size * 1.15f, total = lineH * lines.Length, wide = 0;
        foreach (var line in lines) wide = MathF.Max(wide, MeasureWidth(line, size, t.Bold));
        int a = (int)t.Alignment;
        int row = a / 3, column = a % 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.Y + r.Height - total };
        float x = column switch { 0 => r.X, 1 => r.X + (r.Width - wide) / 2, _ => r.X + r.Width - wide };
        float x0 = MathF.Min(r.X, x), y0 = MathF.Min(r.Y, y);
        float x1 = MathF.Max(r.X + r.Width, x + wide), y1 = MathF.Max(r.Y + r.Height, y + total);
        // The outline and the glyphs' own overhang.
        return Grow(new Rectangle(x0, y0, x1 - x0, y1 - y0), size * 0.25f + 2);
    }

    // Without a typeface (a painter that only sorts, as in tests) no glyph is wider than the type size.
    float MeasureWidth(string line, float size, bool bold) =>
        _fonts != null ? _fonts.Measure(line, size, bold).X : line.Length * size * 1.1f;

    Rectangle RingBounds(RectTransform rt)
    {
        var r = ScreenRect(rt);
        float pad = 5f * _scale, width = MathF.Max(3f, 4f * _scale);
        if (RoundRing(rt))
        {
            float rad = MathF.Max(r.Width, r.Height) / 2 + pad + width * 2;
            return Grow(new Rectangle(r.X + r.Width / 2 - rad, r.Y + r.Height / 2 - rad, rad * 2, rad * 2), 2);
        }
        return Grow(r, pad + width + 2);
    }

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
