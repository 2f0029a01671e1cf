using Freewheel.Engine;

namespace Freewheel.Game.Tests.Level;

public class LevelTrailTests
{
    [Fact]
    public void The_trail_streaks_behind_the_rear_wheel_and_fades_out_on_screen()
    {
        var rig = LevelRig.Start("Levels", 2, p => p.Int("initial1", 1));
        var t = rig.Trail;
        Assert.True(t.Upright);
        Assert.Equal(new System.Numerics.Vector3(0, Freewheel.Game.Art.BicycleArt.WheelRadius, Freewheel.Game.Art.BicycleArt.RearHub.Z), t.Transform.LocalPosition);
        Assert.Equal(0f, t.EndColor.A);
        Assert.True(t.StartColor.A < 1f);
        rig.RunUntil(14); // cruising, the trail on
        Assert.True(t.Emitting);
        var cam = rig.MainCam.GetComponent<Camera>()!;
        for (int frame = 0; frame < 30; frame++, rig.Frames(1))
        {
            float length = 0f, lowest = 1f;
            for (int i = 0; i < t.PositionCount; i++)
            {
                if (i > 0) length += System.Numerics.Vector3.Distance(t.GetPosition(i - 1), t.GetPosition(i));
                lowest = MathF.Min(lowest, cam.WorldToViewportPoint(t.GetPosition(i)).Y);
            }
            Assert.True(length > 1f, "no trail while riding");
            // It ends on the road between the wheel and the bottom of the view: one that ran out of the picture
            // was seen edge-on as a thin line from the wheel down to the viewer.
            Assert.True(lowest > 0.1f, $"a {length:F1} m trail reaches the bottom of the view ({lowest:F2})");
        }
    }
}
