/*
 * Checks the rectangle that RectTransform.CanvasRect reports, in canvas units with the origin at
 * the bottom left. Each row of Cases describes an element, an optional parent, a window size and
 * the expected result; the theory builds them under a canvas, applies the window size, runs a
 * frame and compares within a small tolerance. A separate test covers the root canvas, which does
 * not follow its own layout fields.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Anchors are fractions of the parent and the pivot is a fraction of the element. The size is
    /// the anchor span times the parent's size plus SizeDelta: stretched over 1280 with a delta of
    /// -20 it is 1260 wide, and centred on 640 it starts at 10.
    /// </summary>
    public sealed record Elem(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta, float Scale = 1f)
    {
        public void ApplyTo(RectTransform rt)
        {
            rt.AnchorMin = AnchorMin; rt.AnchorMax = AnchorMax; rt.Pivot = Pivot;
            rt.AnchoredPosition = Position; rt.SizeDelta = SizeDelta;
            rt.LocalScale = new Vector3(Scale, Scale, 1);
        }
    }

    static Vector2 V(float x, float y) => new(x, y);
    static readonly Vector2 Half = V(0.5f, 0.5f);

    /// <summary>
    /// The last three rows fix the canvas size: the window divided by the smaller of width / 1280
    /// and height / 720. So 2560×720 keeps its size, while 2560×1440 becomes 1280×720. In the
    /// scaled-parent row, 100×100 doubled about (640, 360) puts the top-right corner at (740, 460),
    /// and the child's 10 units become 20.
    /// </summary>
    public static TheoryData<string, Elem?, Elem, int, int, Rect> Cases => new()
    {
        { "centred", null, new Elem(Half, Half, Half, V(0, 0), V(100, 100)), 1280, 720, new Rect(590, 310, 100, 100) },
        { "bottom-left anchor and pivot", null, new Elem(V(0, 0), V(0, 0), V(0, 0), V(10, 20), V(50, 30)), 1280, 720, new Rect(10, 20, 50, 30) },
        { "top-right anchor and pivot", null, new Elem(V(1, 1), V(1, 1), V(1, 1), V(-10, -10), V(100, 50)), 1280, 720, new Rect(1170, 660, 100, 50) },
        { "pivot away from anchor", null, new Elem(V(0, 0), V(0, 0), V(1, 1), V(100, 100), V(40, 20)), 1280, 720, new Rect(60, 80, 40, 20) },
        { "stretched both ways, inset", null, new Elem(V(0, 0), V(1, 1), Half, V(0, 0), V(-20, -40)), 1280, 720, new Rect(10, 20, 1260, 680) },
        { "stretched both ways, offset", null, new Elem(V(0, 0), V(1, 1), Half, V(30, -10), V(0, 0)), 1280, 720, new Rect(30, -10, 1280, 720) },
        { "bottom strip", null, new Elem(V(0, 0), V(1, 0), V(0.5f, 0), V(0, 5), V(0, 80)), 1280, 720, new Rect(0, 5, 1280, 80) },
        { "nested, stretched child", new Elem(V(0, 0), V(0, 0), V(0, 0), V(100, 100), V(200, 100)),
            new Elem(V(0, 0), V(1, 1), Half, V(0, 0), V(-20, -20)), 1280, 720, new Rect(110, 110, 180, 80) },
        { "nested, child at parent's top-right", new Elem(V(0, 0), V(0, 0), V(0, 0), V(100, 100), V(200, 100)),
            new Elem(V(1, 1), V(1, 1), V(0, 0), V(5, 5), V(10, 10)), 1280, 720, new Rect(305, 205, 10, 10) },
        { "nested in a scaled parent", new Elem(Half, Half, Half, V(0, 0), V(100, 100), 2f),
            new Elem(V(1, 1), V(1, 1), V(0, 0), V(0, 0), V(10, 10)), 1280, 720, new Rect(740, 460, 20, 20) },
        { "scaled about its pivot", null, new Elem(V(0, 0), V(0, 0), V(0, 0), V(100, 100), V(50, 50), 0.5f), 1280, 720, new Rect(100, 100, 25, 25) },
        { "wide window widens the canvas", null, new Elem(V(1, 1), V(1, 1), V(1, 1), V(0, 0), V(100, 100)), 2560, 720, new Rect(2460, 620, 100, 100) },
        { "large window keeps the reference", null, new Elem(V(0, 0), V(1, 1), Half, V(0, 0), V(0, 0)), 2560, 1440, new Rect(0, 0, 1280, 720) },
        { "tall window stretches height", null, new Elem(V(0, 0), V(1, 1), Half, V(0, 0), V(0, 0)), 1280, 1440, new Rect(0, 0, 1280, 1440) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Canvas_rect_follows_anchors_pivot_size_and_parents(string name, Elem? parent, Elem child, int sw, int sh, Rect expected)
    {
        GameObject? el = null;
        var world = new UiWorld(_ =>
        {
            var canvas = UiWorld.Canvas();
            // Without a parent in the row, the element hangs directly on the canvas.
            var holder = canvas;
            if (parent != null)
            {
                holder = new GameObject("parent", ui: true);
                holder.Transform.SetParent(canvas.Transform, false);
                parent.ApplyTo(holder.RectTransform!);
            }
            el = new GameObject("el", ui: true);
            el.Transform.SetParent(holder.Transform, false);
            // Applied after parenting, so the values of the row are the ones that stand.
            child.ApplyTo(el.RectTransform!);
        });
        // The window size changes after the scene is built, so a frame has to run before the
        // rectangle is read.
        world.Pointer.ScreenWidth = sw; world.Pointer.ScreenHeight = sh;
        world.Frame();
        var r = el!.RectTransform!.CanvasRect;
        Assert.True(Near(expected, r), $"{name}: expected {expected}, got {r}");
    }

    [Fact]
    public void A_root_canvas_covers_the_canvas_whatever_its_own_fields()
    {
        GameObject? canvas = null;
        var world = new UiWorld(_ =>
        {
            canvas = UiWorld.Canvas();
            // With fields that counted, this would not give the full 1280×720 checked below.
            canvas.RectTransform!.SizeDelta = new Vector2(3, 3);
        });
        Assert.Equal(new Rect(0, 0, 1280, 720), canvas!.RectTransform!.CanvasRect);
    }

    /// <summary>
    /// Each component may differ by less than 0.001 to allow for float rounding; a NaN makes its
    /// comparison false and so fails.
    /// </summary>
    static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Y - b.Y) < 1e-3f &&
        MathF.Abs(a.Width - b.Width) < 1e-3f && MathF.Abs(a.Height - b.Height) < 1e-3f;
}
