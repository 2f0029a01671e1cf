/*
 * Checks where camFollow puts the camera: at a height above its target, then back along its tilt
 * and heading by its distance. Rig builds a target and a camera with a zero back angle, and each
 * test changes fields before the first frame or between frames. Expected positions are rebuilt
 * with Backward and compared with the camera. The flags reverse and gangster are static, so they
 * are shared by all tests; a camera clears them when it starts, on its first frame.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;
using static Freewheel.Game.Tests.Cameras.CameraWorld;

namespace Freewheel.Game.Tests.Cameras;

public class CamFollowTests
{
    /// <summary>
    /// Returns before the camera's start code has run, so a test can still change its state. SetUp
    /// runs last and can override the target and the zero back angle. The target and scene names
    /// are parameters because the camera picks settings by them.
    /// </summary>
    static (Runtime rt, camFollow cam, Transform target) Rig(Action<camFollow>? setUp = null, string targetName = "rider",
        string sceneName = "Test", Vector3? targetPos = null)
    {
        camFollow cam = null!;
        Transform target = null!;
        var rt = Start(scene =>
        {
            target = Obj(targetName, targetPos ?? new Vector3(1, 0, 5)).Transform;
            cam = new GameObject("Camera").AddComponent<camFollow>();
            cam.target = target;
            cam.intendedBackAngle = 0f;
            setUp?.Invoke(cam);
        }, sceneName);
        return (rt, cam, target);
    }

    /// <summary>
    /// Unit vector from the height anchor to the camera. A positive pitch lifts it: at a tilt of 20
    /// and a distance of 3 the camera sits about 1.03 higher and 2.82 back.
    /// </summary>
    static Vector3 Backward(float pitch, float yaw) => Vector3.Transform(-Vector3.UnitZ, Rotations.Euler(pitch, yaw, 0));

    [Theory]
    [InlineData(3f, 3f, 0f, 20f)]
    [InlineData(1.5f, 6f, 0f, 20f)]
    [InlineData(2f, 4f, 1.5f, 35f)]
    public void Sits_behind_and_above_at_its_tilt(float height, float dist, float xOffset, float tilt)
    {
        var (rt, cam, target) = Rig(c =>
        {
            // Haight starts at its intended value so that easing plays no part in the expected
            // position.
            c.intendedHaight = height; c.haight = height; c.intendedDistance = dist;
            c.intendedxPosition = xOffset; c.Angle = tilt;
        });
        rt.Frames(3);
        var expected = target.Position + new Vector3(xOffset, height, 0) + Backward(tilt, 0) * dist;
        Near(expected, cam.Transform.Position);
        Near(new Vector3(tilt, 0, 0), cam.Transform.EulerAngles, 1e-3f);
        Assert.Equal(dist, cam.distance);
    }

    [Fact]
    public void Height_eases_by_a_quarter_a_frame_unless_reverse_or_gangster_is_set()
    {
        var (rt, cam, _) = Rig(c => { c.haight = 1f; c.intendedHaight = 5f; });
        rt.Frames(1);
        // A quarter of the remaining gap is closed each frame: 1 + 4 / 4 = 2, then 2 + 3 / 4 =
        // 2.75.
        Assert.Equal(2f, cam.haight, 5);
        rt.Frames(1);
        Assert.Equal(2.75f, cam.haight, 5);

        camFollow.reverse = true;
        rt.Frames(5);
        Assert.Equal(2.75f, cam.haight, 5);
        camFollow.reverse = false;
        // This flag holds the heading as well as the height: the new intended back angle of 90
        // must leave backAngle at 0.
        camFollow.gangster = true;
        cam.intendedBackAngle = 90f;
        rt.Frames(5);
        Assert.Equal(2.75f, cam.haight, 5);
        Assert.Equal(0f, cam.backAngle);
    }

    [Fact]
    public void Starting_clears_the_class_wide_holds()
    {
        var (rt, cam, _) = Rig();
        // Set after the rig is built but before its first frame, so it is the camera's start that
        // clears them.
        camFollow.reverse = true;
        camFollow.gangster = true;
        rt.Frames(1);
        Assert.False(camFollow.reverse);
        Assert.False(camFollow.gangster);
        Assert.Equal(0.25f, cam.lerpTime);
    }

    [Theory]
    [InlineData(0f, 270f, 270f)]
    [InlineData(30f, 0f, 30f)]
    [InlineData(350f, 20f, 10f)]
    [InlineData(90f, 270f, 0f)]
    public void Heading_settles_on_the_target_roll_angle_plus_the_back_angle(float roll, float back, float expected)
    {
        var (rt, cam, target) = Rig(c => c.intendedBackAngle = back);
        // The target's roll about z, not its yaw, drives the camera's heading. The sum wraps at
        // 360, so 350 + 20 settles at 10.
        target.LocalEulerAngles = new Vector3(0, 0, roll);
        rt.Frames(300);
        // Comparing through DeltaAngle lets a heading just under 360 count as equal to 0.
        Assert.Equal(0f, Maths.DeltaAngle(cam.Transform.EulerAngles.Y, expected), 2);
        // The camera stays on its line behind the target whatever the heading.
        var pos = target.Position + new Vector3(0, cam.haight, 0) + Backward(cam.Angle, cam.Transform.EulerAngles.Y) * cam.distance;
        Near(pos, cam.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Heading_turns_gradually_the_short_way_round()
    {
        var (rt, cam, _) = Rig(c => c.intendedBackAngle = 270f);
        rt.Frames(1);
        float first = cam.Transform.EulerAngles.Y;
        // From 0 toward 270 the short way is down through 360, and one frame does not get there.
        Assert.InRange(first, 270.5f, 359.99f);
        // The heading must go on falling in later frames without passing 270.
        rt.Frames(3);
        float later = cam.Transform.EulerAngles.Y;
        Assert.InRange(later, 270f, first - 0.01f);
    }

    [Theory]
    [InlineData("quarneloGame", 6f, 3f)]
    [InlineData("Level quarneloGame 2", 6f, 3f)]
    [InlineData("QuarneloGame", 4f, 2f)]
    [InlineData("Camera Test", 4f, 2f)]
    public void A_quarnelo_scene_starts_at_distance_6_and_height_3(string sceneName, float distance, float height)
    {
        // The scene name matches when it contains quarneloGame anywhere, with exact case, so
        // QuarneloGame keeps the values set here.
        var (rt, cam, _) = Rig(c => { c.intendedDistance = 4f; c.intendedHaight = 2f; c.intendedxPosition = 1f; },
            sceneName: sceneName);
        rt.Frames(1);
        Assert.Equal(distance, cam.intendedDistance);
        Assert.Equal(height, cam.intendedHaight);
        Assert.Equal(distance, cam.distance);
        // A matching scene also resets the sideways offset to 0; others keep the 1 set above.
        Assert.Equal(distance == 6f ? 0f : 1f, cam.intendedxPosition);
    }

    [Fact]
    public void A_rig_bone_target_is_followed_closely_from_just_above_it()
    {
        // The target's name alone switches to the close view, 0.75 back and 0.25 up, in place of
        // the camera's usual distance and height.
        var (rt, cam, target) = Rig(targetName: "Bip01 Spine");
        rt.Frames(2);
        Assert.Equal(0.75f, cam.distance);
        Near(target.Position + new Vector3(0, 0.25f, 0) + Backward(cam.Angle, 0) * 0.75f, cam.Transform.Position);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_put()
    {
        var (rt, cam, _) = Rig(c => c.target = null);
        cam.Transform.Position = new Vector3(3, 4, 5);
        rt.Frames(5);
        Assert.Equal(new Vector3(3, 4, 5), cam.Transform.Position);
        // A camera whose update failed would also stay put, so the exceptions are checked too.
        Assert.Empty(rt.Exceptions);
    }

    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(-5f, -5f)]
    public void With_no_line_of_sight_mask_the_full_distance_is_used(float distance, float expected)
    {
        var (_, cam, _) = Rig();
        cam.distance = distance;
        // The method returns the distance with its sign, while camDistance stores its size. It is
        // called directly, with no frame run.
        Assert.Equal(expected, cam.AdjustLineOfSight(Vector3.Zero, -Vector3.UnitZ));
        Assert.Equal(MathF.Abs(distance), cam.camDistance);
    }

    const int WallLayer = 12;

    /// <summary>A wall across the line from the target's height anchor to the camera, 2 units behind the anchor.</summary>
    [Theory]
    [InlineData(1 << WallLayer, false, 2f)]
    [InlineData(0, false, 6f)]
    [InlineData(1 << 13, false, 6f)]
    [InlineData(~0, true, 6f)] // a trigger volume is not scenery
    public void A_wall_on_the_line_of_sight_mask_pulls_the_camera_in_to_it(int mask, bool trigger, float expected)
    {
        var (rt, cam, target) = Rig(c =>
        {
            c.intendedHaight = 2f; c.haight = 2f; c.intendedDistance = 6f; c.Angle = 0f;
            c.lineOfSightMask = mask;
            // The wall is 1 thick and centred at z 2.5, so its near face is at z 3. The anchor is
            // at z 5, which gives the expected distance of 2.
            var wall = Obj("wall", new Vector3(1, 2, 5 - 2.5f));
            wall.Layer = WallLayer;
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(10, 10, 1);
            box.IsTrigger = trigger;
        });
        rt.Frames(3);
        var anchor = target.Position + new Vector3(0, 2, 0);
        Near(anchor + new Vector3(0, 0, -expected), cam.Transform.Position, 1e-3f);
        // The wanted distance stays recorded as 6 even when the wall has pulled the camera in to
        // 2.
        Assert.Equal(6f, cam.camDistance);
    }
}
