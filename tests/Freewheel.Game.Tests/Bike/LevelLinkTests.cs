/*
 * Checks the links between the bicycle and the level objects: accelerator to camera distance and
 * tutorial pointer, lane edge to camera shake. Build creates the bicycle, a follow camera, a shake
 * holder and a GameManager that refers to both, runs one frame, and cancels the manager's pending
 * calls. Each test then drives the bicycle or sets a field, steps frames and reads the result from
 * the returned Level.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.Level;
using Freewheel.Game.Menu;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Bike;

/// <summary>What the bicycle reads from the level controller: the follow camera's distance, the shake, the level number.</summary>
public class LevelLinkTests
{
    sealed class Level
    {
        public Runtime Rt = null!;
        public SmoothFollowCamera Follow = null!;
        public CameraShake Shake = null!;
        public TestInput Input = new();
        public GameManager Gm = null!;
    }

    static Level Build(int currentLevel = 0)
    {
        var l = new Level();
        l.Rt = BikeWorld.Start(_ =>
        {
            // Ride never reads its scene parameter, so null does no harm here.
            BikeWorld.Ride(null!);
            var cam = new GameObject("Main Camera");
            l.Follow = cam.AddComponent<SmoothFollowCamera>();
            l.Follow.distance = 4.5f;
            var shake = new GameObject("Shake");
            // Starting well away from zero makes the shake visible: X and Y drop from 3 to within
            // 0.05 once it runs, while Z must stay 7.
            shake.Transform.Position = new Vector3(3, 3, 7);
            l.Shake = shake.AddComponent<CameraShake>();
            var gm = l.Gm = new GameObject("GameManager").AddComponent<GameManager>();
            gm.MainCam = cam;
            gm.shake = shake;
            gm.CurrentLevel = currentLevel;
        }, l.Input);
        // The frame comes first so that calls the manager schedules at start-up exist by the time
        // they are cancelled.
        l.Rt.Frames(1);
        // Only the fields matter here: no opening camera hand-over, which would press the accelerator.
        l.Gm.CancelInvoke();
        return l;
    }

    [Fact]
    public void Accelerator_pulls_the_camera_back_to_just_over_five_and_release_brings_it_in_to_four()
    {
        var l = Build();
        var b = BikeWorld.Bike;
        // The first frame, with the accelerator still released, already took 0.01 off.
        Assert.Equal(4.49f, l.Follow.distance, 4);
        b.OnPress();
        // The distance moves 0.01 a frame, so 20 frames add 0.2 and give 4.69.
        l.Rt.Frames(20);
        Assert.Equal(4.49f + 0.2f, l.Follow.distance, 3);
        // At that rate 200 frames could add 2, but the pull stops once past five. The last step
        // may overshoot by up to 0.01, hence the upper bound with a little room for rounding.
        l.Rt.Frames(200);
        Assert.InRange(l.Follow.distance, 5f, 5.0101f);

        float atTop = l.Follow.distance;
        b.OnRelease();
        l.Rt.Frames(30);
        Assert.Equal(atTop - 0.3f, l.Follow.distance, 3);
        // The same holds on the way in: the last step may end as much as 0.01 below four.
        l.Rt.Frames(300);
        Assert.InRange(l.Follow.distance, 3.99f, 4f);
    }

    [Fact]
    public void Touching_a_lane_edge_shakes_the_camera_until_the_next_frame()
    {
        var l = Build();
        var b = BikeWorld.Bike;
        b.Transform.Position = new Vector3(4.39f, b.Transform.Position.Y, b.Transform.Position.Z);
        l.Input.Axes["Horizontal"] = 1f;
        l.Rt.Frames(3);
        // The shake ran during the frame: the holder jumped to a small jitter about zero.
        var p = l.Shake.Transform.Position;
        Assert.InRange(MathF.Abs(p.X), 0f, 0.05f);
        Assert.InRange(MathF.Abs(p.Y), 0f, 0.05f);
        Assert.Equal(7f, p.Z);
        Assert.Equal(0f, BikeWorld.Hub.HorizontalMassShift);

        // Away from the edge the delayed call switches it off and nothing moves it any more.
        l.Input.Axes["Horizontal"] = -1f;
        // Twenty frames are a third of a second, which leaves time for the delayed call to run
        // after the bicycle has steered away.
        l.Rt.Frames(20);
        Assert.False(l.Shake.Effect);
        var rest = l.Shake.Transform.Position;
        l.Rt.Frames(5);
        Assert.Equal(rest, l.Shake.Transform.Position);
    }

    [Fact]
    public void Camera_shake_keeps_its_jitter_within_five_centimetres()
    {
        var l = Build();
        // Effect is set directly, so the bicycle need not be near an edge. The holder starts at X
        // and Y of 3, so the check already fails on the first frame if the shake does not move it.
        l.Shake.Effect = true;
        for (int i = 0; i < 200; i++)
        {
            l.Rt.Frames(1);
            var p = l.Shake.Transform.Position;
            Assert.True(MathF.Abs(p.X) <= 0.05f && MathF.Abs(p.Y) <= 0.05f, $"{p}");
        }
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Pressing_the_accelerator_in_level_one_tells_the_tutorial(int level, bool told)
    {
        var l = Build(level);
        var pointer = new GameObject("pointer");
        var tutorial = new GameObject("Tutorial").AddComponent<TutorialManager>();
        tutorial.HandPointer = new GameObject?[] { null, pointer };
        l.Rt.Frames(1);
        // Activated only after the tutorial's first frame, so nothing done at start-up can decide
        // the result.
        pointer.SetActive(true);
        BikeWorld.Bike.OnPress();
        Assert.True(BikeWorld.Bike.is_speed);
        // No frame runs between the press and this check, so OnPress itself must hide the pointer.
        // In level two the press still sets is_speed but leaves the pointer showing.
        Assert.Equal(!told, pointer.ActiveSelf);
    }
}
