using System.Numerics;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;

namespace Freewheel.Desktop.Tests.Rendering;

public class ShadowCastersTests
{
    /// <summary>
    /// Names the one thing that differs in the second gathering; None is the control, and the only
    /// case in which the map may be kept.
    /// </summary>
    public enum Change { None, Moved, MeshEdited, MeshSwapped, OtherRenderer, CasterGone, CasterAdded, LightView, Forgotten }

    // Two casters drawn into a map; then the same frame gathered again with one thing changed.
    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.Moved, false)]
    [InlineData(Change.MeshEdited, false)]
    [InlineData(Change.MeshSwapped, false)]
    [InlineData(Change.OtherRenderer, false)]
    [InlineData(Change.CasterGone, false)]
    [InlineData(Change.CasterAdded, false)]
    [InlineData(Change.LightView, false)]
    [InlineData(Change.Forgotten, false)]
    public void A_map_is_kept_only_while_everything_it_was_drawn_from_is_the_same(Change change, bool same)
    {
        var casters = new ShadowCasters();
        object a = new(), b = new();
        var cube = new Mesh("cube");
        var other = new Mesh("other");
        // The light looks straight down, so the up vector has to be Z: Y would be parallel to the
        // view direction and give no valid matrix.
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 10, 0), Vector3.Zero, Vector3.UnitZ);
        var at = Matrix4x4.CreateTranslation(1, 0, 2);

        casters.Begin(view);
        casters.Add(a, cube, Matrix4x4.Identity);
        casters.Add(b, cube, at);
        Assert.False(casters.SameAsDrawn()); // nothing drawn yet
        Assert.Equal(2, casters.MarkDrawn().Length);

        // The mesh object and both matrices stay the same here, so only the mesh's own change mark
        // can give the edit away.
        if (change == Change.MeshEdited) cube.MarkChanged();
        if (change == Change.Forgotten) casters.Forget();
        casters.Begin(change == Change.LightView ? view * Matrix4x4.CreateTranslation(0.05f, 0, 0) : view);
        casters.Add(change == Change.OtherRenderer ? new object() : a, change == Change.MeshSwapped ? other : cube, Matrix4x4.Identity);
        // The move is 0.001 along z (2 to 2.001), so even a step this small must count as a
        // change.
        if (change != Change.CasterGone)
            casters.Add(b, cube, change == Change.Moved ? Matrix4x4.CreateTranslation(1, 0, 2.001f) : at);
        // The extra caster repeats b's mesh and place under a new renderer; it must count although
        // it brings no new geometry or position.
        if (change == Change.CasterAdded) casters.Add(new object(), cube, at);
        Assert.Equal(same, casters.SameAsDrawn());
    }

    [Fact]
    public void A_map_drawn_again_is_compared_with_its_newest_inputs()
    {
        var casters = new ShadowCasters();
        object a = new();
        var mesh = new Mesh();
        var view = Matrix4x4.Identity;
        // Three maps are drawn with the caster at x = 0, 1 and 2, which leaves x = 2 as the one to
        // compare with.
        for (int i = 0; i < 3; i++)
        {
            casters.Begin(view);
            casters.Add(a, mesh, Matrix4x4.CreateTranslation(i, 0, 0));
            casters.MarkDrawn();
        }
        casters.Begin(view);
        casters.Add(a, mesh, Matrix4x4.CreateTranslation(2, 0, 0));
        Assert.True(casters.SameAsDrawn());
        // x = 1 was drawn too, but a later map replaced it, so matching an older map is not
        // enough.
        casters.Begin(view);
        casters.Add(a, mesh, Matrix4x4.CreateTranslation(1, 0, 0));
        Assert.False(casters.SameAsDrawn());
    }

    [Fact]
    public void A_caster_is_found_where_it_stood_in_the_map_drawn_last_only_as_the_same_renderer()
    {
        var casters = new ShadowCasters();
        object a = new(), b = new();
        var mesh = new Mesh();
        casters.Begin(Matrix4x4.Identity);
        casters.Add(a, mesh, Matrix4x4.CreateTranslation(1, 0, 0));
        Assert.False(casters.PreviousWorld(0, out _)); // nothing drawn yet
        casters.MarkDrawn();

        casters.Begin(Matrix4x4.Identity);
        casters.Add(a, mesh, Matrix4x4.CreateTranslation(1.2f, 0, 0));
        casters.Add(b, mesh, Matrix4x4.Identity);
        // The index is the caster's place in the list being gathered, and the matrix returned is
        // the one from the drawn map: x = 1, not the new 1.2.
        Assert.True(casters.PreviousWorld(0, out var was));
        Assert.Equal(1f, was.Translation.X);
        Assert.False(casters.PreviousWorld(1, out _)); // new in this map

        // The gathering above was never marked drawn, so the comparison is still with the map that
        // held only a.
        casters.Begin(Matrix4x4.Identity);
        casters.Add(b, mesh, Matrix4x4.Identity); // another renderer where a stood
        Assert.False(casters.PreviousWorld(0, out _));
        casters.Forget();
        Assert.False(casters.PreviousWorld(0, out _));
    }

    [Theory]
    [InlineData(0.2f, 2, 1.5f, 0.15f)]   // 0.1 m a frame, led 1.5 frames
    [InlineData(0.1f, 1, 1.5f, 0.15f)]
    [InlineData(0f, 2, 1.5f, 0f)]        // standing still
    [InlineData(5f, 2, 1.5f, 0f)]        // a jump (a recycled object), not followed
    [InlineData(0.2f, 0, 1.5f, 0f)]      // no frames between: nothing to go on
    public void A_moving_caster_is_led_along_its_last_step(float step, int frames, float lead, float expectedShift)
    {
        var before = Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(3, 1, 10);
        var now = Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(3, 1, 10 + step);
        var led = ShadowCasters.Lead(now, before, frames, lead, 1f);
        Assert.Equal(10 + step + expectedShift, led.Translation.Z, 4);
        Assert.Equal(3f, led.Translation.X, 4);
        Assert.Equal(now.M11, led.M11); // the turn stays as it is
    }
    // Seen straight down, maps of 8 m (the near one round the rider) and 24 m either side of the origin.
    static Matrix4x4 Map(float halfSize) =>
        Matrix4x4.CreateLookAt(new Vector3(0, 100, 0), Vector3.Zero, Vector3.UnitZ) * Matrix4x4.CreateOrthographic(2 * halfSize, 2 * halfSize, 0.1f, 240f);

    [Theory]
    // The rider's bicycle, at the centre: in both.
    [InlineData(0f, 0.6f, 0f, 0.4f, 0.6f, 1f, true, true)]
    // A lamp whose base stands just outside the near square but whose outline overlaps its edge: in both.
    [InlineData(8.3f, 2.5f, 0f, 0.5f, 2.5f, 0.5f, true, true)]
    // A tree 20 m ahead: only in the wide map.
    [InlineData(0f, 2f, 20f, 1.5f, 2f, 1.5f, false, true)]
    // A tree past the wide square's edge, its outline too: in neither.
    [InlineData(0f, 2f, 28f, 1.5f, 2f, 1.5f, false, false)]
    public void A_caster_is_drawn_into_every_map_whose_square_its_outline_reaches(float x, float y, float z, float ex, float ey, float ez, bool near, bool wide)
    {
        var b = new Bounds(new Vector3(x, y, z), new Vector3(ex, ey, ez) * 2);
        Assert.Equal(near, ShadowCasters.ReachesSquare(Map(8f), b, 8f));
        Assert.Equal(wide, ShadowCasters.ReachesSquare(Map(24f), b, 24f));
    }
}
