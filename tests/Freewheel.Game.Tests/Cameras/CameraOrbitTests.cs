/*
 * Covers CameraOrbit, which circles a target by itself and turns with the pointer while the left
 * button drags. Rig starts a scene with a camera at pitch 20 and yaw 30, then swaps in a HandInput
 * whose button, pointer and delta the tests change between frames. A drag runs through press,
 * movement and release; after a long enough movement the release leaves isDrag set until the
 * repeating StartCounting ends it. isDrag and isMousePressed are static, so they are read from the
 * class.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;
using static Freewheel.Game.Tests.Cameras.CameraWorld;

namespace Freewheel.Game.Tests.Cameras;

public class CameraOrbitTests
{
    /// <summary>
    /// The target object is created even when withTarget is false; it is just not assigned, and the
    /// orbit must not go looking for it.
    /// </summary>
    static (Runtime rt, CameraOrbit orbit, HandInput input, Transform target) Rig(Action<CameraOrbit>? setUp = null,
        bool withTarget = true)
    {
        CameraOrbit orbit = null!;
        Transform target = null!;
        var input = new HandInput();
        var rt = Start(scene =>
        {
            target = Obj("bike", new Vector3(1, 0, 4)).Transform;
            var go = new GameObject("Camera");
            go.Transform.EulerAngles = new Vector3(20, 30, 0);
            orbit = go.AddComponent<CameraOrbit>();
            if (withTarget) orbit.target = target;
            setUp?.Invoke(orbit);
        });
        // Attached after the scene has loaded but before a frame has run, so the first frame
        // already reads the test's input.
        rt.InputBackend = input;
        return (rt, orbit, input, target);
    }

    /// <summary>
    /// One turn of 360 is added or taken off when the angle lies strictly beyond ±360, and then the
    /// limits apply: −400 becomes −40 and clamps to −20, while −800 becomes just −440. Exactly ±360
    /// is left as it is.
    /// </summary>
    [Theory]
    [InlineData(-400f, -20f, 80f, -20f)]
    [InlineData(450f, -20f, 80f, 80f)]
    [InlineData(30f, -20f, 80f, 30f)]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(-800f, -1000f, 1000f, -440f)]
    [InlineData(800f, -1000f, 1000f, 440f)]
    [InlineData(-360f, -1000f, 1000f, -360f)]
    [InlineData(360f, -1000f, 1000f, 360f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, CameraOrbit.ClampAngle(angle, min, max), 4);
    }

    [Fact]
    public void Starts_from_the_camera_angles_and_keeps_it_on_the_sphere_looking_at_the_target()
    {
        var (rt, orbit, _, target) = Rig(o => o.distance = 7f);
        rt.Frames(1, 0.02f);
        Assert.Equal(20f, orbit.Pitch, 3);
        Assert.Equal(30f, orbit.Yaw, 3);
        Assert.Equal(7f, Vector3.Distance(orbit.Transform.Position, target.Position), 3);
        Near(Vector3.Normalize(target.Position - orbit.Transform.Position), orbit.Transform.Forward, 1e-4f);
        Near(target.Position + Vector3.Transform(new Vector3(0, 0, -7), Rotations.Euler(20, 30, 0)), orbit.DefaultPosition, 1e-3f);
    }

    /// <summary>
    /// The frame time enters twice: 1 × 0.02 × 250 × 0.02 = 0.1 per frame. Doubling the frame time
    /// would therefore turn four times as far per frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 250f, 0.1f)]
    [InlineData(2f, 250f, 0.2f)]
    [InlineData(1f, 100f, 0.04f)]
    [InlineData(0f, 250f, 0f)]
    public void Undragged_the_yaw_grows_by_rotationSpeed_times_xSpeed_per_frame(float rotationSpeed, float xSpeed, float perFrame)
    {
        var (rt, orbit, _, _) = Rig(o => { o.rotationSpeed = rotationSpeed; o.xSpeed = xSpeed; });
        rt.Frames(1, 0.02f);
        // Read after the first frame, so the take-over of the camera's own angles isn't counted as
        // turning.
        float before = orbit.Yaw;
        rt.Frames(10, 0.02f);
        Assert.Equal(before + 10 * perFrame, orbit.Yaw, 3);
    }

    [Fact]
    public void Dragging_turns_with_the_pointer_and_clamps_the_pitch()
    {
        var (rt, orbit, input, _) = Rig(o => o.rotationSpeed = 5f);
        rt.Frames(1, 0.02f);
        float yaw = orbit.Yaw, pitch = orbit.Pitch;
        // The press comes with no delta, so this frame is not yet a drag and the orbit still turns
        // by itself.
        input.LeftButton = true; input.Pointer = new Vector2(100, 100);
        rt.Frames(1, 0.02f);
        input.Pointer = new Vector2(120, 90); input.Delta = new Vector2(20, -10);
        rt.Frames(1, 0.02f);
        Assert.True(CameraOrbit.isDrag);
        // 20 px right = 2 axis units × 250 × 0.02; 10 px down = −1 unit, pitch − (−1) × 120 × 0.02.
        Assert.Equal(yaw + 0.5f + 10f, orbit.Yaw, 3); // the press frame still turned by itself: 5 × 0.02 × 250 × 0.02
        Assert.Equal(pitch + 2.4f, orbit.Pitch, 3);

        // 1000 px down is 100 axis units, or 240 degrees at 120 × 0.02 each. From 22.4 the pitch
        // would reach 262.4, and the upper limit stops it at 80.
        input.Delta = new Vector2(0, -1000);
        rt.Frames(1, 0.02f);
        Assert.Equal(80f, orbit.Pitch, 3);
    }

    /// <summary>
    /// Both axes must have moved at least 5 pixels for the drag to linger. 40 on one axis doesn't
    /// make up for 3 on the other, and exactly 5 counts as enough.
    /// </summary>
    [Theory]
    [InlineData(3f, 40f, false)]
    [InlineData(40f, 3f, false)]
    [InlineData(4.9f, 4.9f, false)]
    [InlineData(10f, 10f, true)]
    [InlineData(5f, 5f, true)]
    public void A_release_under_5_pixels_on_either_axis_ends_the_drag_at_once(float dx, float dy, bool lingers)
    {
        var (rt, orbit, input, _) = Rig();
        rt.Frames(1);
        input.LeftButton = true; input.Pointer = new Vector2(200, 200);
        rt.Frames(1);
        Assert.True(CameraOrbit.isMousePressed);
        // Pointer and Delta have to change together: HandInput derives neither from the other.
        input.Pointer += new Vector2(dx, dy); input.Delta = new Vector2(dx, dy);
        rt.Frames(1);
        Assert.True(CameraOrbit.isDrag);
        input.LeftButton = false; input.Delta = Vector2.Zero;
        rt.Frames(1);
        Assert.False(CameraOrbit.isMousePressed);
        Assert.Equal(lingers, CameraOrbit.isDrag);
        // A lingering drag must have the counting scheduled, or nothing would end it; a short one
        // must leave no timer behind.
        Assert.Equal(lingers, orbit.IsInvoking(nameof(CameraOrbit.StartCounting)));
    }

    [Fact]
    public void After_a_long_release_the_first_counting_tick_ends_the_drag()
    {
        var (rt, orbit, input, _) = Rig();
        rt.Frames(1, 0.015f);
        input.LeftButton = true; input.Pointer = new Vector2(200, 200);
        rt.Frames(1, 0.015f);
        input.Pointer = new Vector2(210, 210); input.Delta = new Vector2(10, 10);
        rt.Frames(1, 0.015f);
        input.LeftButton = false; input.Delta = Vector2.Zero;
        rt.Frames(1, 0.015f); // release: ticks every 0.02 s from 0.02 s on
        Assert.True(CameraOrbit.isDrag);
        rt.Frames(1, 0.015f);
        Assert.True(CameraOrbit.isDrag); // 0.015 s: no tick yet
        rt.Frames(1, 0.015f);
        Assert.False(CameraOrbit.isDrag); // first tick: counter 0.015 > 0.01
        // A tick adds the frame time, 0.015, and not its own 0.02 interval.
        Assert.Equal(0.015f, orbit.Counter, 5);
    }

    [Theory]
    [InlineData(0.006f, 2)]
    [InlineData(0.005f, 3)] // exactly 0.01 is not past it
    [InlineData(0.004f, 3)]
    [InlineData(0.02f, 1)]
    public void StartCounting_ends_the_drag_once_counter_passes_a_hundredth(float frameTime, int ticks)
    {
        var (rt, orbit, _, _) = Rig();
        // StartCounting is called by hand below, outside a frame, so this frame sets the frame
        // time that the calls add up: at 0.006, two calls make 0.012 and pass 0.01.
        rt.Frames(1, frameTime);
        CameraOrbit.isDrag = true;
        for (int i = 1; i < ticks; i++)
        {
            orbit.StartCounting();
            Assert.True(CameraOrbit.isDrag);
        }
        orbit.StartCounting();
        Assert.False(CameraOrbit.isDrag);
    }

    [Fact]
    public void A_new_drag_cancels_the_counting_and_resets_the_counter()
    {
        var (rt, orbit, input, _) = Rig();
        rt.Frames(1);
        input.LeftButton = true; input.Pointer = new Vector2(0, 0);
        rt.Frames(1);
        input.Pointer = new Vector2(20, 20); input.Delta = new Vector2(20, 20);
        rt.Frames(1);
        input.LeftButton = false; input.Delta = Vector2.Zero;
        rt.Frames(1);
        Assert.True(orbit.IsInvoking(nameof(CameraOrbit.StartCounting)));
        // Pressing again is not a drag until the pointer moves, so the cancelling is checked after
        // the next frame.
        input.LeftButton = true;
        rt.Frames(1);
        // 3 pixels are enough to start a drag; the 5-pixel rule applies on release.
        input.Delta = new Vector2(3, 0);
        rt.Frames(1);
        Assert.False(orbit.IsInvoking(nameof(CameraOrbit.StartCounting)));
        Assert.Equal(0f, orbit.Counter);
        Assert.True(CameraOrbit.isDrag);
    }

    [Fact]
    public void Without_a_target_nothing_moves()
    {
        var (rt, orbit, _, _) = Rig(o => o.rotationSpeed = 3f, withTarget: false);
        // Taken before the first frame, so a jump at start-up would be caught as well as the
        // self-turning.
        var pose = (orbit.Transform.Position, orbit.Transform.Rotation);
        rt.Frames(30);
        Assert.Equal(pose, (orbit.Transform.Position, orbit.Transform.Rotation));
        Assert.Empty(rt.Exceptions);
    }
}
