using System.Numerics;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;

namespace Freewheel.Desktop.Tests.Rendering;

/// <summary>What the fog decides about a box seen from the origin: left out past its end, lit by corner clear of its start.</summary>
public class FogReachTests
{
    static Bounds Box(float x0, float y0, float z0, float x1, float y1, float z1) =>
        Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    // Fog from 60 m to 260 m.
    [Theory]
    // A road cell 200 m wide starting 270 m ahead: its sphere reaches to 196 m, but none of it is nearer than 270 m.
    [InlineData(-100f, 0f, 270f, 100f, 0.4f, 330f, true, true)]
    // The same cell starting at 250 m shows its near edge through the fog.
    [InlineData(-100f, 0f, 250f, 100f, 0.4f, 310f, true, false)]
    // A box whose corner reaches just inside the end, off to the side.
    [InlineData(150f, 0f, 200f, 250f, 5f, 300f, true, false)]
    [InlineData(180f, 0f, 200f, 250f, 5f, 300f, true, true)]
    // Without fog nothing is swallowed.
    [InlineData(-100f, 0f, 270f, 100f, 0.4f, 330f, false, false)]
    public void Only_a_box_wholly_past_the_fogs_end_is_swallowed(float x0, float y0, float z0, float x1, float y1, float z1, bool fog, bool swallowed)
    {
        Assert.Equal(swallowed, FogReach.Swallowed(Box(x0, y0, z0, x1, y1, z1), Vector3.Zero, fog, 260f));
    }

    [Theory]
    // Wholly before the start: no fog on it anywhere.
    [InlineData(-1f, 0f, 10f, 1f, 2f, 20f, true, true)]
    // Across the start, ahead and behind the camera: its fog must begin where the fog begins.
    [InlineData(-1f, 0f, 50f, 1f, 2f, 70f, true, false)]
    [InlineData(-5f, 0f, -70f, 5f, 1f, -40f, true, false)]
    // A box round the camera that reaches past the start only at its corners.
    [InlineData(-45f, -1f, -45f, 45f, 1f, 45f, true, false)]
    // Wholly beyond the start.
    [InlineData(-1f, 0f, 61f, 1f, 2f, 90f, true, true)]
    // No fog at all.
    [InlineData(-1f, 0f, 50f, 1f, 2f, 70f, false, true)]
    public void A_box_is_clear_of_the_fogs_start_only_when_no_face_in_it_can_cross_it(float x0, float y0, float z0, float x1, float y1, float z1, bool fog, bool clear)
    {
        Assert.Equal(clear, FogReach.ClearOfStart(Box(x0, y0, z0, x1, y1, z1), Vector3.Zero, fog, 60f));
    }
}
