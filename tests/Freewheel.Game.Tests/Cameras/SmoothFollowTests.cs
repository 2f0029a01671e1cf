/*
 * Checks how SmoothFollow finds and follows its target, cycles its view modes and changes framing
 * for tunnels. Rig builds a camera, a hood anchor and, if asked, a tagged player. Tests of
 * movement first run six Step frames so that the target is found, while mode and framing tests
 * need only one frame. The tunnel tests go from tunnelEnterCamera to tunnelExitCamera and watch
 * topHeight, the lock on mode changes and the scheduled damping calls by name.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;
using static Freewheel.Game.Tests.Cameras.CameraWorld;

namespace Freewheel.Game.Tests.Cameras;

public class SmoothFollowTests
{
    const float Step = 0.02f;

    /// <summary>A camera over a hood anchor on a bicycle; each 0.02 s frame runs exactly one physics step.</summary>
    static (Runtime rt, SmoothFollow cam, Transform hood) Rig(bool withPlayer = true)
    {
        SmoothFollow cam = null!;
        Transform hood = null!;
        var rt = Start(scene =>
        {
            if (withPlayer) Obj("rigid_bike", new Vector3(4, 0, 10)).Tag = GameLayers.Player;
            hood = Obj("hood", new Vector3(4, 1, 10)).Transform;
            cam = new GameObject("Camera").AddComponent<SmoothFollow>();
            cam.hoodCam = hood;
            cam._cameraOffset = new Vector3(0, 2, -5);
        });
        return (rt, cam, hood);
    }

    [Fact]
    public void Finds_the_player_a_tenth_of_a_second_after_start_and_tilts_down()
    {
        var (rt, cam, _) = Rig();
        // Four frames make 0.08 s, before the search, and two more make 0.12 s, after it. The
        // fifth frame lands on 0.1 s itself, where rounding could decide either way, so nothing is
        // checked there.
        rt.Frames(4, Step);
        Assert.Null(SmoothFollow.target);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        rt.Frames(2, Step);
        Assert.Equal("rigid_bike", SmoothFollow.target!.GameObject.Name);
        Assert.Same(cam, SmoothFollow.instance);
        Near(new Vector3(15, 0, 0), cam.Transform.EulerAngles, 1e-3f);
    }

    [Fact]
    public void Copies_height_and_depth_and_eases_only_sideways()
    {
        var (rt, cam, hood) = Rig();
        rt.Frames(6, Step); // target found
        // Put back to the origin because the frames spent finding the target may already have
        // moved the camera; the eased x below is worked out from 0.
        cam.Transform.Position = Vector3.Zero;
        rt.Frames(1, Step);
        // x: lerp(0, 4, 0.5 × 0.02) = 0.04; y and z: the anchor plus the offset at once.
        Near(new Vector3(0.04f, 3, 5), cam.Transform.Position, 1e-5f);
        rt.Frames(1, Step);
        // The second step covers 1% of what is left: 0.04 + 3.96 × 0.01 = 0.0796.
        Assert.Equal(0.04f + (4 - 0.04f) * 0.01f, cam.Transform.Position.X, 5);
        hood.Position = new Vector3(4, 1, 30);
        rt.Frames(1, Step);
        // Depth is not eased: the anchor's 30 plus the offset's -5 gives 25 after a single frame.
        Assert.Equal(25f, cam.Transform.Position.Z, 4);
    }

    [Fact]
    public void Without_a_player_it_does_not_move()
    {
        var (rt, cam, _) = Rig(withPlayer: false);
        rt.Frames(20, Step);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        Assert.Empty(rt.Exceptions);
    }

    /// <summary>
    /// Mode 0 has two framings: 9.5 and 6 at the start, but 10 and 4 once it is entered by cycling,
    /// as after 3 or 6 presses. Mode 2 sets nothing and keeps the 7 and 3 that mode 1 left.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 9.5f, 6f)]
    [InlineData(1, 1, 7f, 3f)]
    [InlineData(2, 2, 7f, 3f)]
    [InlineData(3, 0, 10f, 4f)]
    [InlineData(4, 1, 7f, 3f)]
    [InlineData(6, 0, 10f, 4f)]
    public void View_modes_cycle_0_1_2_and_reframe_on_entering_0_and_1(int presses, int mode, float topDistance, float topHeight)
    {
        var (rt, cam, _) = Rig();
        rt.Frames(1, Step);
        for (int i = 0; i < presses; i++) cam.ChangeCamera();
        Assert.Equal(mode, cam.currentCamera);
        Assert.Equal(topDistance, cam.topDistance);
        Assert.Equal(topHeight, cam.topHeight);
    }

    [Fact]
    public void Mode_2_stands_still_and_a_blocked_change_does_nothing()
    {
        var (rt, cam, hood) = Rig();
        rt.Frames(6, Step);
        cam.ChangeCamera();
        cam.ChangeCamera();
        var here = cam.Transform.Position;
        // Moves the anchor on all three axes, so following along any one of them would show in the
        // position check.
        hood.Position += new Vector3(3, 2, 50);
        rt.Frames(10, Step);
        Assert.Equal(here, cam.Transform.Position);

        // With this flag off ChangeCamera returns without cycling; otherwise a third press would
        // wrap the mode to 0.
        cam.isChangeCamera = false;
        cam.ChangeCamera();
        Assert.Equal(2, cam.currentCamera);
    }

    [Fact]
    public void Tunnel_framing_lowers_to_2_5_then_rises_back_and_restores_mode_changes()
    {
        var (rt, cam, _) = Rig();
        rt.Frames(1);
        cam.tunnelEnterCamera();
        Assert.True(cam.isTunnelCam);
        Assert.False(cam.isChangeCamera);
        rt.Frames(11); // the first lowering comes after 0.2 s
        Assert.Equal(6f, cam.topHeight);
        rt.Frames(2);
        Assert.True(cam.topHeight < 6f);

        // Going from 6 to 2.5 at 0.8 a second takes 3.5 / 0.8 = 4.375 s. The frames left over show
        // that the height then holds although the call keeps repeating.
        rt.Frames(600);
        // Stops lowering at 2.5 (within one step), still being called, and modes stay locked.
        Assert.InRange(cam.topHeight, 2.5f - Dt * 0.8f, 2.5f);
        Assert.True(cam.IsInvoking(nameof(SmoothFollow.cameraDampingNear)));
        // The press is ignored because tunnelEnterCamera turned isChangeCamera off, so the mode is
        // still 0.
        cam.ChangeCamera();
        Assert.Equal(0, cam.currentCamera);

        cam.tunnelExitCamera();
        Assert.False(cam.IsInvoking(nameof(SmoothFollow.cameraDampingNear)));
        Assert.True(cam.IsInvoking(nameof(SmoothFollow.cameraDampingFar)));
        Assert.False(cam.isCamAnimOnce);
        rt.Frames(600);
        // The rise ends on the framing that mode 0 gets when entered by cycling, 4 and 10, not on
        // the starting 6 and 9.5. Only when it is complete are mode changes unlocked and the
        // repeating call cancelled.
        Assert.Equal(4f, cam.topHeight);
        Assert.Equal(10f, cam.topDistance);
        Assert.True(cam.isChangeCamera);
        Assert.False(cam.isTunnelCam);
        Assert.True(cam.isCamAnimOnce);
        Assert.False(cam.IsInvoking(nameof(SmoothFollow.cameraDampingFar)));
    }

    [Fact]
    public void Leaving_before_the_first_lowering_still_runs_the_rise()
    {
        var (rt, cam, _) = Rig();
        rt.Frames(1);
        cam.tunnelEnterCamera();
        // The lowering is scheduled but has not yet run, so the height is still 6 when the exit
        // cancels it. The far damping must still run, here ending at 4, below where it began,
        // because it is what unlocks mode changes.
        cam.tunnelExitCamera();
        Assert.False(cam.IsInvoking(nameof(SmoothFollow.cameraDampingNear)));
        Assert.True(cam.IsInvoking(nameof(SmoothFollow.cameraDampingFar)));
        rt.Frames(600);
        Assert.Equal(4f, cam.topHeight);
        Assert.True(cam.isChangeCamera);
    }

    [Fact]
    public void A_second_exit_does_not_schedule_the_rise_twice()
    {
        var (rt, cam, _) = Rig();
        rt.Frames(1);
        cam.tunnelEnterCamera();
        rt.Frames(300);
        cam.tunnelExitCamera();
        cam.tunnelExitCamera();
        rt.Frames(20);
        float h = cam.topHeight;
        rt.Frames(1);
        // One frame of a single schedule adds Dt × 0.8. A second schedule running beside it would
        // add twice that.
        Assert.Equal(Dt * 0.8f, cam.topHeight - h, 5);
    }

    /// <summary>
    /// The first case leaves a tunnel that was never entered. The other two enter and leave in
    /// modes 1 and 2, where entering is refused.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    public void Tunnel_calls_outside_their_state_do_nothing(bool enterFirst, int mode)
    {
        var (rt, cam, _) = Rig();
        rt.Frames(1);
        for (int i = 0; i < mode; i++) cam.ChangeCamera();
        // Read after the presses, since entering mode 1 changes both values.
        float height = cam.topHeight, distance = cam.topDistance;
        if (enterFirst) cam.tunnelEnterCamera(); // only mode 0 has tunnel framing
        cam.tunnelExitCamera();
        rt.Frames(200);
        Assert.False(cam.isTunnelCam);
        Assert.True(cam.isChangeCamera);
        Assert.False(cam.IsInvoking());
        Assert.Equal(height, cam.topHeight);
        Assert.Equal(distance, cam.topDistance);
    }
}
