using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.Tests.Level;

namespace Freewheel.Game.Tests.Cameras;

public class LaneEdgeShakeTests
{
    [Fact]
    public void Riding_the_lane_edge_shakes_the_view_and_the_follow_keeps_its_place_under_the_shake()
    {
        var rig = LevelRig.Start("Levels", 2, p => p.Int("initial1", 1), build: (r, _) =>
            r.Player.Transform.Position = r.Player.Transform.Position with { X = bicycle_code.LaneEdge });
        var cam = rig.MainCam.Transform;
        rig.RunUntil(8); // riding, the follow camera on

        var offsets = new List<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            rig.Frames(1);
            offsets.Add(cam.Position - cam.LocalPosition);
        }
        // The view moves by the shake's jitter, and by nothing more.
        Assert.Contains(offsets, o => MathF.Abs(o.X) > 0.005f || MathF.Abs(o.Y) > 0.005f);
        Assert.All(offsets, o => Assert.True(MathF.Abs(o.X) <= 0.05f && MathF.Abs(o.Y) <= 0.05f && o.Z == 0f, o.ToString()));

        // Behind the rider still, a shake's width away at most.
        var bike = rig.Player.Transform.Position;
        Assert.InRange(cam.Position.Z, bike.Z - 6f, bike.Z - 2f);
        Assert.InRange(cam.Position.X, bike.X - 0.3f, bike.X + 0.3f);
    }
}
