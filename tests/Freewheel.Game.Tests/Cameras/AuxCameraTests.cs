/*
 * Runs four follow cameras, each against a still player object, and compares their positions with
 * values worked out by hand from their easing rules. Rig places the player and the camera and lets
 * the test set the camera's fields before any frame has run. The test then plays an exact number
 * of frames, usually of length Step, because the expected share of the gap depends on both. Obj,
 * Start and Near come from CameraWorld.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;
using static Freewheel.Game.Tests.Cameras.CameraWorld;

namespace Freewheel.Game.Tests.Cameras;

public class AuxCameraTests
{
    const float Step = 0.02f;

    /// <summary>
    /// The player is made first so that setUp can link the camera to it. Both locals are filled
    /// inside the scene callback, so this relies on Start running it before returning.
    /// </summary>
    static (Runtime rt, T cam, Transform player) Rig<T>(Vector3 camAt, Vector3 playerAt, Action<T, GameObject> setUp)
        where T : Behaviour, new()
    {
        T cam = null!;
        Transform player = null!;
        var rt = Start(scene =>
        {
            var p = Obj("rigid_bike", playerAt);
            player = p.Transform;
            cam = Obj("Camera", camAt).AddComponent<T>();
            setUp(cam, p);
        });
        return (rt, cam, player);
    }

    [Theory]
    [InlineData(10f, 0f, 1, 2f)]
    [InlineData(10f, 0f, 2, 3.6f)]
    [InlineData(10f, 0f, 3, 4.88f)]
    [InlineData(0f, -5f, 1, 1f)]
    [InlineData(0f, -5f, 2, 1.8f)]
    public void CameraController_closes_20_percent_of_the_gap_each_step(float dx, float dy, int steps, float closed)
    {
        var (rt, cam, player) = Rig<CameraController>(Vector3.Zero, new Vector3(dx, dy, 7f), (c, p) => c.playerObject = p);
        rt.Frames(steps, Step);
        float gap0 = new Vector3(dx, dy, 7f).Length();
        // The table gives the distance closed in x and y only, while the gap also has 7 in z.
        // Dividing by the x-y length gives the share closed, 2 / 10 = 0.2, which is then applied
        // to the full gap. After three steps the share is 1 - 0.8³ = 0.488.
        Assert.Equal(closed / new Vector2(dx, dy).Length() * gap0, gap0 - Vector3.Distance(cam.Transform.Position, player.Position), 3);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.001f, 0f, false)]
    [InlineData(0f, -0.001f, false)]
    public void CameraController_holds_only_on_an_exact_x_and_y_match(float dx, float dy, bool holds)
    {
        var (rt, cam, _) = Rig<CameraController>(new Vector3(2, 3, -10), new Vector3(2 + dx, 3 + dy, 0),
            (c, p) => c.playerObject = p);
        rt.Frames(5, Step);
        // A match in x and y holds the camera although z is 10 apart, and currentLerpDistance
        // stays at 1.2 rather than growing each step. Otherwise five steps close 1 - 0.8⁵ = 0.67
        // of the z gap, about 6.7.
        if (holds)
        {
            Assert.Equal(new Vector3(2, 3, -10), cam.Transform.Position);
            Assert.Equal(1f + 0.2f, cam.currentLerpDistance, 5);
        }
        else Assert.True(cam.Transform.Position.Z > -10f + 6f); // it moved in z too
    }

    [Theory]
    [InlineData(0.5f, 1, 0.01f)]
    [InlineData(0.5f, 2, 0.0199f)]
    [InlineData(1f, 1, 0.02f)]
    public void PlayerFollow_closes_SmoothFactor_times_the_step_each_step(float factor, int steps, float closed)
    {
        var offset = new Vector3(0, -3, 7);
        var (rt, cam, player) = Rig<PlayerFollow>(Vector3.Zero, new Vector3(10, 0, 50), (c, p) =>
        {
            c.PlayerTransform = p.Transform;
            c._cameraOffset = offset;
            c.SmoothFactor = factor;
        });
        rt.Frames(steps, Step);
        // The offset is subtracted, giving (10, 3, 43). The camera starts at the origin, so its
        // position is the closed share of this point: 0.5 × 0.02 = 0.01 after one step, 1 - 0.99²
        // = 0.0199 after two.
        var desired = player.Position - offset;
        Near(desired * closed, cam.Transform.Position, 1e-4f);
    }

    [Fact]
    public void CharacterCamera_moves_on_its_first_step_even_at_the_desired_spot_and_looks_at_the_target()
    {
        var offset = new Vector3(0, 0.5f, -1f);
        var (rt, cam, player) = Rig<CharacterCamera>(new Vector3(0, 2.5f, 15), new Vector3(0, 0, 20), (c, p) =>
        {
            c.target = p.Transform;
            c.offsetRotate = offset;
        });
        // Makes sure the camera really starts at its desired spot; a different default Distance
        // would make the next checks meaningless.
        Assert.Equal(new Vector3(0, 2.5f, 15), player.Position + offset * cam.Distance);
        rt.Frames(1, Step);
        var p1 = cam.Transform.Position;
        Assert.True(Vector3.Distance(p1, new Vector3(0, 2.5f, 15)) > 0.005f, $"stayed at {p1}");
        Assert.True(p1.X > 0 && p1.Y > 2.5f && p1.Z > 15, "moved along the default velocity (1, 1, 1)");
        // The direction is taken from the new position, so the camera must turn after it has
        // moved.
        Near(Vector3.Normalize(player.Position - p1), cam.Transform.Forward);
        Assert.Same(cam.Transform, cam._transform);
    }

    [Fact]
    public void CharacterCamera_settles_behind_a_still_target()
    {
        var (rt, cam, player) = Rig<CharacterCamera>(Vector3.Zero, new Vector3(0, 0, 20), (c, p) =>
        {
            c.target = p.Transform;
            c.offsetRotate = new Vector3(0, 0.5f, -1f);
            c.Smooth = 0.5f;
        });
        // 500 steps are 10 s, long against a Smooth of 0.5, so the push from the starting velocity
        // has died away.
        rt.Frames(500, Step);
        Near(new Vector3(0, 2.5f, 15), cam.Transform.Position, 1e-2f);
    }

    [Fact]
    public void CharacterCamera_instance_is_found_in_the_scene_and_dropped_on_disable()
    {
        var (rt, cam, _) = Rig<CharacterCamera>(Vector3.Zero, Vector3.One, (c, p) => c.target = p.Transform);
        rt.Frames(1);
        Assert.Same(cam, CharacterCamera.Instance);
        // No frame runs before the next check, so disabling must drop the instance at once.
        cam.Enabled = false;
        Assert.Null(CharacterCamera.Instance); // no enabled-or-not filter: disabled ones are not found
    }

    [Fact]
    public void The_heroCamera_eases_x_toward_the_followed_object_and_pushes_y_and_z_every_frame()
    {
        // The offset's x is made huge so that any use of it would be plain in the result.
        var (rt, cam, player) = Rig<heroCamera>(new Vector3(0, 5, -10), new Vector3(4, 0, 30), (c, p) =>
        {
            c.heroShip = p.Transform;
            c.objectToFollow = p;
            c._cameraOffset = new Vector3(100, 0.5f, 1f);
        });
        rt.Frames(1, 0.02f);
        // x: lerp(0, 4, 2.5 × 0.02); the offset's x is not used.
        Near(new Vector3(0.2f, 5.5f, -9f), cam.Transform.Position, 1e-4f);
        rt.Frames(9, 0.02f);
        // Y and z gain the plain offset each frame, not scaled by time: 5 + 10 × 0.5 = 10 and -10
        // + 10 × 1 = 0. They do not follow the player.
        Assert.Equal(10f, cam.Transform.Position.Y, 3);
        Assert.Equal(0f, cam.Transform.Position.Z, 3);
        // This field holds the followed object's position, not the camera's own.
        Assert.Equal(player.Position, cam.position);
    }
}
