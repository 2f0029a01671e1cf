/*
 * Pins down edge cases of the Color and Bounds value types: hex parsing, clamped blending, and
 * boxes that include their own faces. Bounds takes a centre and a full size, so it reaches half
 * the size to either side.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Rendering;

public class ValueTypeTests
{
    /// <summary>
    /// The # is optional and six digits mean full alpha; eight digits put alpha last, so 80 gives
    /// 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#FFFFFF", 1f, 1f, 1f, 1f)]
    public void Hex_colours(string hex, float r, float g, float b, float a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal(r, c.R, 4); Assert.Equal(g, c.G, 4); Assert.Equal(b, c.B, 4); Assert.Equal(a, c.A, 4);
    }

    /// <summary>
    /// A three-digit form, a digit outside 0 to f and an empty text throw rather than yield a
    /// default colour.
    /// </summary>
    [Theory]
    [InlineData("#fff")]
    [InlineData("#gg0000")]
    [InlineData("")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void Lerp_clamps_and_alpha_is_replaced()
    {
        // A factor of 2 is treated as 1, so the result does not pass beyond the end colour.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 2f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(0.25f, Color.Red.WithAlpha(0.25f).A);
        Assert.Equal(1f, Color.Red.WithAlpha(0.25f).R);
    }

    [Theory]
    // point x y z, inside?
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 2f, 3f, true)]       // a corner counts
    [InlineData(1.01f, 0f, 0f, false)]
    [InlineData(0f, -2.01f, 0f, false)]
    public void Bounds_contain_points_on_their_faces(float x, float y, float z, bool inside)
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 4, 6));
        Assert.Equal(inside, b.Contains(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(2f, true)]    // touching faces
    [InlineData(1.5f, true)]
    [InlineData(2.01f, false)]
    public void Bounds_intersect_when_they_overlap_or_touch(float dx, bool hit)
    {
        // Each box reaches 1 from its centre, so they touch at a distance of 2.
        var a = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        var b = new Bounds(new Vector3(dx, 0, 0), new Vector3(2, 2, 2));
        Assert.Equal(hit, a.Intersects(b));
        Assert.Equal(hit, b.Intersects(a));
    }

    [Fact]
    public void Encapsulate_grows_to_include_points_and_boxes()
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        // The starting box is the single point at the origin, which stays included: the first call
        // gives (0, -1, 0) to (2, 0, 0), the second adds (-1, -1, 4) to (1, 1, 6).
        b.Encapsulate(new Vector3(2, -1, 0));
        b.Encapsulate(new Bounds(new Vector3(0, 0, 5), new Vector3(2, 2, 2)));
        Assert.Equal(new Vector3(-1, -1, 0), b.Min);
        Assert.Equal(new Vector3(2, 1, 6), b.Max);
    }
}
