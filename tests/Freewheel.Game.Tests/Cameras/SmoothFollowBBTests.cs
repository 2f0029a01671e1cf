/*
 * Checks how SmoothFollowBB aims at its target and shakes the camera. Rig builds a scene with a
 * parent rig, a CamHelper point and the camera, then hands back the runtime and the component. The
 * tests run one frame before they set shakeDuration, then step further frames and compare the
 * camera's local position with Rest.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;
using static Freewheel.Game.Tests.Cameras.CameraWorld;

namespace Freewheel.Game.Tests.Cameras;

public class SmoothFollowBBTests
{
    /// <summary>
    /// Local to the rig at z = 20, so the camera stands at world (0.5, 2, 15), behind CamHelper at
    /// z = 30.
    /// </summary>
    static readonly Vector3 Rest = new(0.5f, 2, -5);

    /// <summary>A shaking camera on a rig, aiming at a "CamHelper" point ahead.</summary>
    static (Runtime rt, SmoothFollowBB cam) Rig(float decreaseFactor = 1f)
    {
        SmoothFollowBB cam = null!;
        var rt = Start(scene =>
        {
            var rig = Obj("rig", new Vector3(0, 0, 20));
            Obj("CamHelper", new Vector3(0, 1, 30));
            var go = new GameObject("Camera");
            go.Transform.SetParent(rig.Transform);
            go.Transform.LocalPosition = Rest;
            cam = go.AddComponent<SmoothFollowBB>();
            cam.decreaseFactor = decreaseFactor;
        });
        return (rt, cam);
    }

    [Fact]
    public void Aims_at_CamHelper_and_shakes_its_own_node_by_default()
    {
        var (rt, cam) = Rig();
        rt.Frames(1);
        Assert.Same(SmoothFollowBB.instance, cam);
        Assert.Equal("CamHelper", cam.target!.GameObject.Name);
        Assert.Same(cam.Transform, cam.camTransform);
        var toTarget = Vector3.Normalize(cam.target.Position - cam.Transform.Position);
        Near(toTarget, cam.Transform.Forward, 1e-4f);
    }

    /// <summary>
    /// Each frame count is 60 / factor: a duration of 1 drained at double rate is used up in 30
    /// frames, at half rate in 120.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void Shakes_within_one_unit_in_x_and_y_for_the_duration_then_returns_to_rest(float factor, int frames)
    {
        var (rt, cam) = Rig(factor);
        rt.Frames(1);
        cam.shakeDuration = 1f;
        bool moved = false;
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(Dt);
            var p = cam.Transform.LocalPosition;
            Assert.InRange(p.X - Rest.X, -1f, 1f);
            Assert.InRange(p.Y - Rest.Y, -1f, 1f);
            Assert.Equal(Rest.Z, p.Z);
            moved |= p != Rest;
        }
        Assert.True(moved);
        // Rounding can leave a sliver of duration after the counted frames, so a shake still in
        // progress is accepted here; the two frames that follow must finish it.
        Assert.True(cam.isShakeAllow || cam.shakeDuration <= 0f);
        rt.Frames(2);
        Assert.Equal(0f, cam.shakeDuration);
        Assert.False(cam.isShakeAllow);
        Assert.Equal(Rest, cam.Transform.LocalPosition);
    }

    [Fact]
    public void A_paused_game_freezes_the_shake_at_its_last_offset()
    {
        var (rt, cam) = Rig();
        rt.Frames(1);
        cam.shakeDuration = 1f;
        rt.Frames(5);
        var held = cam.Transform.LocalPosition;
        float left = cam.shakeDuration;
        Time.TimeScale = 0f;
        rt.Frames(30);
        Assert.Equal(held, cam.Transform.LocalPosition);
        Assert.Equal(left, cam.shakeDuration);
        Time.TimeScale = 1f;
        rt.Frames(1);
        Assert.NotEqual(held, cam.Transform.LocalPosition);
    }

    [Fact]
    public void Switching_off_mid_shake_keeps_the_rest_position()
    {
        var (rt, cam) = Rig();
        rt.Frames(1);
        cam.shakeDuration = 1f;
        rt.Frames(5);
        // Switching off must put the camera back at once. If originalPos took over a shaken offset
        // instead, later shakes would settle away from Rest.
        cam.GameObject.SetActive(false);
        Assert.Equal(Rest, cam.Transform.LocalPosition);
        cam.GameObject.SetActive(true);
        Assert.Equal(Rest, cam.originalPos);
        rt.Frames(120);
        Assert.Equal(Rest, cam.Transform.LocalPosition);
    }
}
