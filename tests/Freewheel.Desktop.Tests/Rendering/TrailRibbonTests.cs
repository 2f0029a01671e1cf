/*
 * Checks the sideways vector that Effects.RibbonSide derives from a ribbon segment and the
 * direction to the camera. The theory covers segments across, along and almost along the line of
 * sight, and the fact covers a segment of no length, which must give the zero vector.
 */
using System.Numerics;
using Freewheel.Desktop.Rendering;

namespace Freewheel.Desktop.Tests.Rendering;

public class TrailRibbonTests
{
    /// <summary>
    /// In the second row the cross product of segment and view is zero. In the third it is (0,
    /// 0.0004, 0), which normalised would stand upright instead of level.
    /// </summary>
    public static readonly TheoryData<string, Vector3, Vector3, bool> Segments = new()
    {
        { "across the view", new Vector3(0, 0, 1), new Vector3(0, 2, -4), false },
        { "straight at the camera", new Vector3(0, 0, -0.2f), new Vector3(0, 0, -4), false },
        { "a hair off the line of sight", new Vector3(0.0001f, 0, -0.2f), new Vector3(0, 0, -4), false },
        { "upright", new Vector3(0.3f, 0, 1), new Vector3(0, 2, -4), true },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void The_ribbon_spreads_across_its_segment_and_never_folds_into_a_wedge(string what, Vector3 seg, Vector3 toCamera, bool upright)
    {
        var side = Effects.RibbonSide(seg, toCamera, upright);
        Assert.Equal(1f, side.Length(), 3);
        Assert.True(MathF.Abs(Vector3.Dot(side, Vector3.Normalize(seg))) < 1e-3f, what);
        if (upright) Assert.Equal(Vector3.UnitY, side);
        // Seen along the line of sight it lies level, as the neighbouring segments do.
        if (what != "across the view" && !upright) Assert.True(MathF.Abs(side.Y) < 1e-3f, what + ": " + side);
    }

    [Fact]
    public void A_segment_of_no_length_is_skipped()
    {
        Assert.Equal(Vector3.Zero, Effects.RibbonSide(Vector3.Zero, new Vector3(0, 2, -4), false));
    }
}
