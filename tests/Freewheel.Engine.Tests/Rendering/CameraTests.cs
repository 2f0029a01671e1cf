/*
 * Checks how a camera turns world points into viewport and screen positions and back into rays,
 * and which cameras the static lists hold. MakeCamera builds a tagged camera object in the current
 * run, so the tests that use it call RenderRun.Start first; that also empties Camera.AllCameras of
 * cameras from an earlier run. The projection test needs no run, since it calls only the static
 * Camera.Perspective.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The tag defaults to MainCamera, so the camera can become Camera.Main unless a test passes
    /// another tag.
    /// </summary>
    static Camera MakeCamera(Vector3 pos, Vector3 lookAt, string tag = "MainCamera")
    {
        var go = new GameObject("cam") { Tag = tag };
        go.Transform.Position = pos;
        go.Transform.LookAt(lookAt);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// At depth 10 a 60° vertical view reaches 10 * tan 30° = 5.77 up and, at 16:9, 10.26 to the
    /// side, so x = 2 lands at 0.5 + 2 / (2 * 10.26) = 0.597 and y = 3 at 0.5 + 3 / (2 * 5.77) =
    /// 0.76.
    /// </summary>
    [Theory]
    // A camera at the origin looking along +z: x right, y up, z = distance ahead.
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f, 10f)]
    [InlineData(2f, 0f, 10f, 0.597f, 0.5f, 10f)]  // +x is on the right half (16:9, 60° vertical)
    [InlineData(-2f, 0f, 10f, 0.403f, 0.5f, 10f)]
    [InlineData(0f, 3f, 10f, 0.5f, 0.76f, 10f)]   // +y is in the upper half
    public void World_points_land_where_the_player_sees_them(float x, float y, float z, float vx, float vy, float vz)
    {
        RenderRun.Start(_ => { });
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var p = cam.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.Equal(vx, p.X, 3);
        Assert.Equal(vy, p.Y, 2);
        Assert.Equal(vz, p.Z, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        RenderRun.Start(_ => { });
        var cam = MakeCamera(new Vector3(0, 2, 5), new Vector3(0, 2, 10));
        // The camera stands at z = 5 and looks towards +z, so z = 0 is 5 units behind it.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 2, 0)).Z < 0);
    }

    [Fact]
    public void A_turned_camera_keeps_its_right_on_the_right()
    {
        RenderRun.Start(_ => { });
        // Looking along −x: the world's +z is then on the camera's right.
        var cam = MakeCamera(Vector3.Zero, -Vector3.UnitX);
        Assert.True(cam.WorldToViewportPoint(new Vector3(-10, 0, 3)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(-10, 0, -3)).X < 0.5f);
    }

    [Fact]
    public void Screen_ray_goes_back_through_the_projected_point()
    {
        var rt = RenderRun.Start(_ => { });
        rt.Input.ScreenWidth = 1600; rt.Input.ScreenHeight = 900;
        var cam = MakeCamera(new Vector3(1, 3, -4), new Vector3(0, 1, 6));
        var target = new Vector3(2.5f, 0.5f, 7f);
        var s = cam.WorldToScreenPoint(target);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        Assert.Equal(1f, dir.Length(), 4);
        var toTarget = Vector3.Normalize(target - origin);
        // A dot product above 0.99999 allows about a quarter of a degree between the two
        // directions.
        Assert.True(Vector3.Dot(dir, toTarget) > 0.99999f);
    }

    [Fact]
    public void Main_is_the_first_live_tagged_camera_by_depth_and_lists_follow_activation()
    {
        RenderRun.Start(_ => { });
        var high = MakeCamera(Vector3.Zero, Vector3.UnitZ); high.Depth = 5;
        var low = MakeCamera(Vector3.Zero, Vector3.UnitZ); low.Depth = -1;
        var untagged = MakeCamera(Vector3.Zero, Vector3.UnitZ, "Untagged"); untagged.Depth = -10;
        // By depth the order is untagged (-10), low (-1), high (5); Main passes over the untagged
        // camera although it comes first.
        Assert.Same(low, Camera.Main);
        Assert.Equal(new[] { untagged, low, high }, Camera.AllCameras);

        // A camera drops out both when its object is inactive and when the component alone is
        // disabled; with no tagged one left, Main is null.
        low.GameObject.SetActive(false);
        Assert.Same(high, Camera.Main);
        high.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal(new[] { untagged }, Camera.AllCameras);
    }

    [Fact]
    public void Destroyed_cameras_and_cameras_of_an_earlier_run_are_gone()
    {
        var rt = RenderRun.Start(_ => { });
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        EngineObject.Destroy(cam.GameObject);
        rt.Frames(1);
        Assert.Empty(Camera.AllCameras);

        MakeCamera(Vector3.Zero, Vector3.UnitZ);
        // The second camera is not destroyed; starting the next run alone must drop it.
        RenderRun.Start(_ => { });
        Assert.Empty(Camera.AllCameras);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Projection_maps_near_and_far_planes_to_the_depth_range()
    {
        var p = Camera.Perspective(60, 16f / 9f, 0.3f, 1000f);
        // Row vector times matrix, then division by w: z = 0.3 must give -1 and z = 1000 must give
        // +1.
        var near = Vector4.Transform(new Vector4(0, 0, 0.3f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 1000f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 3);
    }
}
