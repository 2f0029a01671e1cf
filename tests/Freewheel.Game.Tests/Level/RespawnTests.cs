using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Tests.Level;

/// <summary>A fall on the real ride, a respawn at the checkpoint, and what the rider gets then.</summary>
public class RespawnTests
{
    /// <summary>
    /// The checkpoint at 40 m and a barrier across the centre 10 m after it: the rider left alone falls there and is
    /// put back 10 m before the same barrier.
    /// </summary>
    static LevelRig Ride() => LevelRig.Start("Levels", 2, p => p.Int("initial1", 1),
        course: TestCourse.With(TestCourse.Level(2, checkpoint: 40)),
        build: (_, _) => FailZonePrefab.Build(null, new Vector3(0, 0, 50), 3.2f, FailZoneKind.Barrier));

    static void RunUntilCountdown(LevelRig rig)
    {
        while (!(GameManager.count == 1 && rig.ControllerPanel.ActiveSelf && rig.CountText.Value == "3" && !rig.Panels[GameManager.PanelCrash].ActiveSelf))
        {
            Assert.True(Time.UnscaledElapsedPrecise < 40, "no respawn");
            rig.Frames(1);
        }
    }

    [Fact]
    public void The_bicycle_waits_out_the_countdown_where_it_was_put_back()
    {
        var rig = Ride();
        RunUntilCountdown(rig);
        var at = rig.Player.Transform.Position;
        Assert.InRange(at.Z, 39.5f, 40.5f);
        while (rig.ControllerPanel.ActiveSelf)
        {
            rig.Frames(1);
            Assert.True(Vector3.Distance(at, rig.Player.Transform.Position) < 1e-3f, "moved with " + rig.CountText.Value + " on screen");
        }
        rig.RunFor(2);
        Assert.True(rig.Player.Transform.Position.Z > at.Z + 3f, "does not ride on after the countdown");
    }

    [Fact]
    public void The_respawn_leaves_the_rider_a_clear_road_ahead()
    {
        var rig = Ride();
        RunUntilCountdown(rig);
        var at = rig.Player.Transform.Position;
        Assert.True(MathF.Abs(at.X) >= 1.6f + 0.35f, "put back in front of the barrier at x = " + at.X);
        rig.RunFor(10);
        Assert.True(rig.Player.Transform.Position.Z > 60f);
        Assert.Equal(1, GameManager.count);
        Assert.False(rig.Panels[GameManager.PanelFailed].ActiveSelf);
    }

    [Fact]
    public void A_clear_centre_line_keeps_the_respawn_on_it()
    {
        var rig = LevelRig.Start("Levels", 2, build: (_, _) => FailZonePrefab.Build(null, new Vector3(0, 0, 40 + CheckPoint.ClearAhead + 5), 3.2f, FailZoneKind.Barrier));
        rig.Frames(2);
        Assert.Equal(new Vector3(0, 1, 40), CheckPoint.ClearPlace(new Vector3(0, 1, 40)));
    }
}
