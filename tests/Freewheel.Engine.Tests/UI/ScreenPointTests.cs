/*
 * Checks the conversion of screen points into an element's local space, measured from its pivot,
 * and the test for a point inside a rectangle. The scenes use a stick background or a plain box
 * under a canvas. Window size, element scale and pivot all enter the conversion, so the cases vary
 * them one at a time, and a further test runs the result through the formula that turns it into
 * stick input.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.UI;

public class ScreenPointTests
{
    // A stick background in the bottom-right corner with its pivot there too: local x runs −200 … 0, y 0 … 200.
    [Theory]
    [InlineData("centre of the stick", 1280, 720, 1180f, 100f, 1f, -100f, 100f)]
    [InlineData("pivot corner", 1280, 720, 1280f, 0f, 1f, 0f, 0f)]
    [InlineData("top-left of the stick", 1280, 720, 1080f, 200f, 1f, -200f, 200f)]
    [InlineData("outside the rectangle still converts", 1280, 720, 100f, 600f, 1f, -1180f, 600f)]
    [InlineData("window twice the reference", 2560, 1440, 2360f, 200f, 1f, -100f, 100f)]
    [InlineData("wide window moves the corner", 1920, 720, 1820f, 100f, 1f, -100f, 100f)]
    [InlineData("half-scaled element", 1280, 720, 1230f, 50f, 0.5f, -100f, 100f)]
    public void Screen_point_becomes_a_point_relative_to_the_pivot(string name, int sw, int sh, float x, float y, float scale, float lx, float ly)
    {
        GameObject? stick = null;
        var world = new UiWorld(_ =>
        {
            var canvas = UiWorld.Canvas();
            stick = new GameObject("Stick", ui: true);
            stick.Transform.SetParent(canvas.Transform, false);
            // The first argument sets the corner used for both anchor and pivot, so the pivot sits
            // at the canvas's right end on the bottom edge.
            stick.RectTransform!.Place(new Vector2(1, 0), new Vector2(200, 200), Vector2.Zero);
            stick.Transform.LocalScale = new Vector3(scale, scale, 1);
        });
        world.Pointer.ScreenWidth = sw; world.Pointer.ScreenHeight = sh;
        world.Frame();
        // Conversion succeeds for points outside the rectangle too: x 100 gives 100 − 1280 =
        // −1180.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(stick!.RectTransform!, new Vector2(x, y), null, out var local), name);
        // In the doubled window (2360, 200) is first halved to (1180, 100), then measured from the
        // pivot at 1280, giving (−100, 100). At half scale the offset of −50 is divided by 0.5 and
        // gives −100 as well.
        Assert.True(Vector2.Distance(new Vector2(lx, ly), local) < 1e-3f, $"{name}: got {local}");
    }

    [Fact]
    public void The_stick_formula_maps_a_bottom_right_pivot_background_to_minus_one_to_one()
    {
        GameObject? stick = null;
        new UiWorld(_ =>
        {
            stick = new GameObject("Stick", ui: true);
            stick.Transform.SetParent(UiWorld.Canvas().Transform, false);
            stick.RectTransform!.Place(new Vector2(1, 0), new Vector2(200, 200), Vector2.Zero);
        });
        var rt = stick!.RectTransform!;
        Vector2 Map(float x, float y)
        {
            RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(x, y), null, out var l);
            // Dividing by the size gives x from −1 to 0 and y from 0 to 1, because the pivot is at
            // the bottom right. That is why the next line adds 1 for x but subtracts 1 for y: the
            // centre (−0.5, 0.5) becomes (0, 0).
            var p = l / rt.Size;
            return new Vector2(2 * p.X + 1, 2 * p.Y - 1);
        }
        Assert.Equal(new Vector2(0, 0), Map(1180, 100));
        Assert.Equal(new Vector2(-1, -1), Map(1080, 0));
        Assert.Equal(new Vector2(1, 1), Map(1280, 200));
    }

    [Fact]
    public void A_zero_scale_cannot_be_converted_and_contains_nothing()
    {
        GameObject? el = null;
        new UiWorld(_ =>
        {
            el = UiWorld.Box("el", UiWorld.Canvas(), 0, 0, 100, 100);
            // One flattened axis is enough, since undoing the scale would mean dividing by zero.
            el.Transform.LocalScale = new Vector3(0, 1, 1);
        });
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(el!.RectTransform!, new Vector2(0, 0), null, out _));
        // The point is the box's own corner, which would count as inside at normal scale.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(el.RectTransform!, new Vector2(0, 0)));
    }

    [Theory]
    [InlineData(150f, 150f, true)]
    [InlineData(100f, 100f, true)]   // edges count
    [InlineData(200f, 200f, true)]
    [InlineData(99f, 150f, false)]
    [InlineData(150f, 201f, false)]
    public void Rectangle_contains_screen_point(float x, float y, bool inside)
    {
        GameObject? el = null;
        // Spans 100–200 on both axes, and the default window maps one pixel to one canvas unit.
        new UiWorld(_ => el = UiWorld.Box("el", UiWorld.Canvas(), 100, 100, 100, 100));
        Assert.Equal(inside, RectTransformUtility.RectangleContainsScreenPoint(el!.RectTransform!, new Vector2(x, y)));
    }
}
