/*
 * Paints the UI's images, texts and focus ring with raylib calls. Draw sets the frame's shared
 * state (window height, UI scale, root canvases, focused object), then DrawTree walks each canvas
 * and hands graphics to DrawImage or DrawText. Fingerprint sets the same state and walks in the
 * same order, but records items that DrawStill and DrawLive paint later through these same
 * methods. ScreenRect, Fitted, FillClip, RoundRing and Lines serve both ways, so a change to what
 * drawing reads or covers must be matched in Hash and Bounds. Outlined texts may follow one
 * another without a break; other drawing calls EndOutline first.
 */
using System.Numerics;
using Freewheel.Engine;
using Raylib_cs;
using Color = Freewheel.Engine.Color;
using Image = Freewheel.Engine.Image;
using RColor = Raylib_cs.Color;
using Transform = Freewheel.Engine.Transform;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// Draws the engine's canvases over the 3D views: root canvases by sorting order, each tree parent first and
/// children in sibling order. Rectangles come from the canvas layout (1280 × 720 reference scaled to the window, see
/// <see cref="UiScreen"/>); y is flipped for raylib's top-left origin. Button, slider and toggle looks come from the
/// tints their selectables put on their graphics.
/// </summary>
internal sealed partial class UiPainter
{
    readonly Fonts _fonts;
    readonly GpuCache _cache;
    readonly List<Canvas> _canvases = new();
    /// <summary>
    /// Split lines by whole text, filled and bounded by Lines, so that a text is not split again at
    /// each draw and each measuring.
    /// </summary>
    readonly Dictionary<string, string[]> _lines = new();
    /// <summary>
    /// Window height and UI scale of the current frame: Draw or Fingerprint must set them before
    /// ScreenRect, DrawText or a focus ring uses them.
    /// </summary>
    int _screenH;
    float _scale;

    public UiPainter(Fonts fonts, GpuCache cache) { _fonts = fonts; _cache = cache; }

    /// <summary>
    /// Paints the whole UI straight, without the still and live split. The closing EndOutline is
    /// needed because the last thing drawn may be an outlined text.
    /// </summary>
    public void Draw(int screenW, int screenH)
    {
        if (!Runtime.HasCurrent) return;
        _screenH = screenH;
        _scale = UiScreen.Scale;
        Collect();
        _focused = Runtime.Current.Events.Navigation.Focused;
        foreach (var c in _canvases) DrawTree(c.Transform);
        _fonts.EndOutline();
    }

    /// <summary>
    /// Read afresh by Draw and Fingerprint each frame, and compared by reference during the walk;
    /// null means no ring.
    /// </summary>
    GameObject? _focused;

    /// <summary>Readable on any button colour: a dark band under a bright one, a few pixels outside the element.</summary>
    static readonly RColor RingOuter = new(20, 24, 32, 230), RingInner = new(255, 214, 64, 255);

    void DrawFocusRing(RectTransform rt)
    {
        _fonts.EndOutline();
        var r = ScreenRect(rt);
        float pad = 5f * _scale, width = MathF.Max(3f, 4f * _scale);
        // At scale 1 the pad is 5 and the width 4, so a 100 x 40 element at (10, 10) gets an inner
        // frame at (5, 5) of 110 x 50 and an outer one at (1, 1) of 118 x 58.
        var outer = new Rectangle(r.X - pad - width, r.Y - pad - width, r.Width + 2 * (pad + width), r.Height + 2 * (pad + width));
        var inner = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        if (RoundRing(rt))
        {
            var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float rad = MathF.Max(r.Width, r.Height) / 2 + pad;
            // The dark ring is twice as wide and goes first; the bright one then covers its inner
            // half. For a 40 x 40 element at scale 1, dark spans radius 25 to 33 and bright 25 to
            // 29, leaving 29 to 33 dark.
            Raylib.DrawRing(c, rad, rad + width * 2, 0, 360, 48, RingOuter);
            Raylib.DrawRing(c, rad, rad + width, 0, 360, 48, RingInner);
            return;
        }
        Raylib.DrawRectangleRoundedLinesEx(outer, 0.3f, 8, width, RingOuter);
        Raylib.DrawRectangleRoundedLinesEx(inner, 0.3f, 8, width, RingInner);
    }

    /// <summary>
    /// False when the object has no image or the image no sprite. Walk hashes this answer and
    /// RingBounds sizes by it, so the three agree on the ring's form.
    /// </summary>
    static bool RoundRing(RectTransform rt) => rt.GameObject.GetComponent<Image>()?.Sprite?.Shape is SpriteShape.Circle or SpriteShape.Ring;

    void Collect() => Canvas.CollectRoots(_canvases);

    /// <summary>
    /// An inactive object hides its whole subtree. A plain Transform draws nothing itself, but its
    /// children are still visited. The ring comes after the children so that they cannot cover it.
    /// Walk must keep this same order, or the cached UI would stack differently from the straight
    /// one.
    /// </summary>
    void DrawTree(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t is RectTransform rt)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsLive) continue;
                var r = ScreenRect(rt);
                if (g is Image img) DrawImage(img, r);
                else if (g is Text txt) DrawText(txt, r);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i));
        if (_focused != null && ReferenceEquals(t.GameObject, _focused) && t is RectTransform focusedRect) DrawFocusRing(focusedRect);
    }

    // Raylib rectangle (top-left origin, pixels) of an element.
    Rectangle ScreenRect(RectTransform rt)
    {
        var r = UiScreen.CanvasToScreen(rt.CanvasRect);
        // The canvas gives the bottom edge measured upwards; raylib wants the top edge measured
        // downwards. In a window 720 high, y 100 with height 50 becomes 720 - 100 - 50 = 570.
        return new Rectangle(r.X, _screenH - r.Y - r.Height, r.Width, r.Height);
    }

    static RColor C(Color c) => new(Color.Byte(c.R), Color.Byte(c.G), Color.Byte(c.B), Color.Byte(c.A));

    // ---- images -------------------------------------------------------------------------------------------------

    void DrawImage(Image img, Rectangle r)
    {
        _fonts.EndOutline();
        if (r.Width <= 0 || r.Height <= 0) return;
        var col = C(img.DrawColor);
        if (col.A == 0) return;
        var sprite = img.Sprite;
        // Fitted before the fill is worked out, so a half-full bar is half of the picture and not
        // of the box around it. Hash takes the same two steps.
        r = Fitted(img, r);
        var shape = sprite?.Shape ?? SpriteShape.Rect;
        float amount = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
        if (amount <= 0) return;
        bool clipped = FillClip(img, r, out var clip);
        if (clipped)
        {
            // Raylib queues what it draws, so the queue is sent before the scissor changes;
            // otherwise earlier shapes could be cut by this bar's clip.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
        }
        // Returning here leaves no scissor open: FillClip is true for horizontal and vertical
        // fills only. A full radial goes on to the ordinary drawing below.
        if (img.FillMethod == FillMethod.Radial360 && amount < 1)
        {
            DrawRadial(img, r, shape, amount, col);
            return;
        }
        if (sprite?.Texture is { } tex) DrawTexture(tex, r, col);
        else DrawShape(shape, r, col, sprite?.CornerRadius ?? 0.2f);
        if (clipped) { Rlgl.DrawRenderBatchActive(); Raylib.EndScissorMode(); }
    }

    // A picture that keeps its proportions, centred in its rectangle.
    static Rectangle Fitted(Image img, Rectangle r)
    {
        if (!img.PreserveAspect || img.Sprite?.Texture is not { } tx) return r;
        float aspect = tx.Width / (float)tx.Height;
        // The shorter fit wins: a square texture in a 200 x 100 rectangle gives w = min(200, 100)
        // = 100 and h = 100, set 50 pixels in from the left.
        float w = Math.Min(r.Width, r.Height * aspect), h = w / aspect;
        return new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    /// <summary>
    /// The window pixels a bar filled along one side shows (false when it is not such a bar, or is empty or full):
    /// the filled part, widened to whole pixels.
    /// </summary>
    static bool FillClip(Image img, Rectangle r, out (int X, int Y, int W, int H) scissor)
    {
        scissor = default;
        float amount = img.FillAmount;
        if (img.FillMethod is not (FillMethod.Horizontal or FillMethod.Vertical) || amount <= 0 || amount >= 1) return false;
        var clip = r;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            clip.Width = r.Width * amount;
            if (img.FillOrigin == 1) clip.X = r.X + r.Width - clip.Width;
        }
        else
        {
            clip.Height = r.Height * amount;
            // Screen y grows downwards, so filling from the bottom moves the top edge: a bar at y
            // 10, 40 high and a quarter full, shows 10 pixels from y 40.
            if (img.FillOrigin != 1) clip.Y = r.Y + r.Height - clip.Height; // origin 0: from the bottom
        }
        // Hash adds these whole numbers in place of the fill amount, so they must be all that the
        // amount changes in the picture. A width of 25.25 shows 26 pixels, and a nearly empty bar
        // still shows 1.
        scissor = ((int)clip.X, (int)clip.Y, Math.Max(1, (int)MathF.Ceiling(clip.Width)), Math.Max(1, (int)MathF.Ceiling(clip.Height)));
        return true;
    }

    void DrawTexture(Freewheel.Engine.Texture2D tex, Rectangle r, RColor col)
    {
        var gpu = _cache.GetTexture(tex);
        // Engine textures keep row 0 at the bottom: flip the source vertically.
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, tex.Width, -tex.Height), r, Vector2.Zero, 0, col);
    }

    // Radial fill: a pie that starts at the origin edge (0 bottom, 1 right, 2 top, 3 left) and runs clockwise.
    void DrawRadial(Image img, Rectangle r, SpriteShape shape, float amount, RColor col)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Raylib's angles start at the right and grow clockwise on screen, as y points down.
        // Origin 2 with amount 0.25 runs from -90 to 0 degrees: the quarter from top to right. The
        // mask keeps the origin within 0 to 3.
        float start = (img.FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
        float end = start + 360f * amount;
        float rad = MathF.Min(r.Width, r.Height) / 2;
        // The 0.7 inner radius is the one DrawShape uses, so a ring does not change thickness on
        // reaching full.
        if (shape == SpriteShape.Ring) { Raylib.DrawRing(c, rad * 0.7f, rad, start, end, 48, col); return; }
        if (shape is SpriteShape.Circle or SpriteShape.Coin) { Raylib.DrawCircleSector(c, rad, start, end, 48, col); return; }
        // Any other shape: a pie big enough for the corners, kept inside the rectangle.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(1, (int)MathF.Ceiling(r.Width)), Math.Max(1, (int)MathF.Ceiling(r.Height)));
        // Half the diagonal reaches the corners, plus one pixel of margin: a 30 x 40 rectangle
        // gives 25 + 1 = 26.
        float big = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2 + 1;
        Raylib.DrawCircleSector(c, big, start, end, 64, col);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Shapes built on rad follow the shorter side and stay centred in a long rectangle; those
    /// built on r stretch with it. A shape without a case is drawn as a plain rectangle.
    /// </summary>
    static void DrawShape(SpriteShape shape, Rectangle r, RColor col, float corner)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float rad = MathF.Min(r.Width, r.Height) / 2;
        switch (shape)
        {
            case SpriteShape.Rect: Raylib.DrawRectangleRec(r, col); break;
            // Raylib takes roundness as a share of half the shorter side, hence the doubling:
            // corner 0.2 on 100 x 40 gives roundness 0.4 and a radius of 8. From 0.5 up the ends
            // are fully round.
            case SpriteShape.RoundedRect: Raylib.DrawRectangleRounded(r, Math.Clamp(corner * 2, 0f, 1f), 8, col); break;
            case SpriteShape.Circle: Raylib.DrawEllipse((int)c.X, (int)c.Y, r.Width / 2, r.Height / 2, col); break;
            case SpriteShape.Ring: Raylib.DrawRing(c, rad * 0.7f, rad, 0, 360, 48, col); break;
            case SpriteShape.Coin:
                Raylib.DrawCircleV(c, rad, col);
                Raylib.DrawRing(c, rad * 0.62f, rad * 0.78f, 0, 360, 40, Shade(col, 0.75f));
                break;
            case SpriteShape.Star: Star(c, rad, rad * 0.45f, 5, col); break;
            case SpriteShape.Gear:
                Star(c, rad, rad * 0.78f, 8, col);
                // The disc is slightly larger than the star's inner radius (0.8 against 0.78), so
                // it rounds off the valleys between the teeth. The middle is a darker disc painted
                // on top, not a hole.
                Raylib.DrawCircleV(c, rad * 0.8f, col);
                Raylib.DrawCircleV(c, rad * 0.3f, Shade(col, 0.5f));
                break;
            case SpriteShape.Triangle:
                // Raylib culls triangles wound the other way, so corners must run
                // counter-clockwise on screen: top, bottom left, bottom right. The other triangles
                // here keep to this too.
                Raylib.DrawTriangle(new Vector2(c.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), col);
                break;
            case SpriteShape.Play:
                Raylib.DrawTriangle(new Vector2(r.X + r.Width * 0.2f, r.Y), new Vector2(r.X + r.Width * 0.2f, r.Y + r.Height), new Vector2(r.X + r.Width * 0.9f, c.Y), col);
                break;
            case SpriteShape.Arrow:
                Raylib.DrawRectangleRec(new Rectangle(r.X, c.Y - r.Height * 0.15f, r.Width * 0.55f, r.Height * 0.3f), col);
                Raylib.DrawTriangle(new Vector2(r.X + r.Width * 0.5f, r.Y), new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height), new Vector2(r.X + r.Width, c.Y), col);
                break;
            case SpriteShape.Pause:
                Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.15f, r.Y, r.Width * 0.25f, r.Height), col);
                Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * 0.6f, r.Y, r.Width * 0.25f, r.Height), col);
                break;
            case SpriteShape.Cross:
                // Strokes are centred on the corners and so reach past the rectangle: at 40 x 40
                // they are 7 thick. Bounds adds padding for Cross and Check; a thicker stroke may
                // need more there.
                Raylib.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), rad * 0.35f, col);
                Raylib.DrawLineEx(new Vector2(r.X + r.Width, r.Y), new Vector2(r.X, r.Y + r.Height), rad * 0.35f, col);
                break;
            case SpriteShape.Check:
                Raylib.DrawLineEx(new Vector2(r.X, c.Y), new Vector2(r.X + r.Width * 0.4f, r.Y + r.Height), rad * 0.3f, col);
                Raylib.DrawLineEx(new Vector2(r.X + r.Width * 0.4f, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y), rad * 0.3f, col);
                break;
            case SpriteShape.Heart:
                Raylib.DrawCircleV(new Vector2(c.X - rad * 0.45f, c.Y - rad * 0.25f), rad * 0.5f, col);
                Raylib.DrawCircleV(new Vector2(c.X + rad * 0.45f, c.Y - rad * 0.25f), rad * 0.5f, col);
                Raylib.DrawTriangle(new Vector2(c.X - rad * 0.93f, c.Y - rad * 0.1f), new Vector2(c.X, c.Y + rad * 0.95f), new Vector2(c.X + rad * 0.93f, c.Y - rad * 0.1f), col);
                break;
            case SpriteShape.Lock:
                // With y pointing down, 180 to 360 degrees is the upper half: the shackle, whose
                // ends meet the top of the body.
                Raylib.DrawRing(new Vector2(c.X, c.Y - rad * 0.2f), rad * 0.35f, rad * 0.55f, 180, 360, 24, col);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - rad * 0.7f, c.Y - rad * 0.2f, rad * 1.4f, rad * 1.1f), 0.2f, 6, col);
                break;
            default: Raylib.DrawRectangleRec(r, col); break;
        }
    }

    /// <summary>
    /// Expects k from 0 to 1, as a larger one could overflow a byte; alpha is kept.
    /// </summary>
    static RColor Shade(RColor c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    // A star with points on the outer radius, drawn as triangles from the centre (clockwise on screen).
    static void Star(Vector2 c, float outer, float inner, int points, RColor col)
    {
        int n = points * 2;
        for (int i = 0; i < n; i++)
        {
            // Corners alternate between the two radii, starting at the top. Five points make 10
            // steps of 36 degrees, and the last step ends on the first corner, closing the star.
            float a0 = -MathF.PI / 2 + MathF.PI * 2 * i / n, a1 = -MathF.PI / 2 + MathF.PI * 2 * (i + 1) / n;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
            var p1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
            Raylib.DrawTriangle(c, p1, p0, col);
        }
    }

    // ---- text ---------------------------------------------------------------------------------------------------

    void DrawText(Text t, Rectangle r)
    {
        if (t.Value.Length == 0) return;
        var col = C(t.DrawColor);
        if (col.A == 0) return;
        float size = MathF.Max(1, t.FontSize * _scale);
        var lines = Lines(t.Value);
        float lineH = size * 1.15f;
        float total = lineH * lines.Length;
        int a = (int)t.Alignment;
        // Relies on the alignment values running row by row, three to a row: 5 gives row 1, column
        // 2, middle right. TextBounds decodes them the same way and must change along with this.
        int row = a / 3, column = a % 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2, _ => r.Y + r.Height - total };
        // Outlined texts in a row are left to run on; only a plain one ends the run before
        // drawing.
        if (!t.Outline) _fonts.EndOutline();
        foreach (var line in lines)
        {
            float w = _fonts.Measure(line, size, t.Bold).X;
            float x = column switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2, _ => r.X + r.Width - w };
            // Only the drawn position is rounded, while y keeps its fraction, so rounding does not
            // add up: at size 15 lines are 17.25 apart, and the fourth lands at 52 rather than 51.
            var p = new Vector2(MathF.Round(x), MathF.Round(y));
            if (t.Outline) _fonts.DrawOutlined(line, p, size, t.Bold, MathF.Max(1, size / 16), col);
            else _fonts.Draw(line, p, size, t.Bold, col);
            y += lineH;
        }
    }

    /// <summary>
    /// Hands out the cached array itself, so callers must only read it. A trailing newline gives an
    /// empty last line, which still counts towards the text's height.
    /// </summary>
    string[] Lines(string s)
    {
        if (_lines.TryGetValue(s, out var l)) return l;
        // Texts that keep changing, such as a clock, add an entry each time; emptying the whole
        // table keeps it to 2049 entries at most, at the price of splitting the current texts once
        // more.
        if (_lines.Count > 2048) _lines.Clear();
        l = s.Replace("\r", "").Split('\n');
        _lines[s] = l;
        return l;
    }
}
