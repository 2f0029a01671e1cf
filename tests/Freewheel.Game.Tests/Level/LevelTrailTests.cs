namespace Freewheel.Game.Tests.Level;

public class LevelTrailTests
{
    [Fact]
    public void The_trail_streaks_behind_the_rear_wheel_and_fades_before_it_reaches_the_camera()
    {
        var rig = LevelRig.Start("Levels", 2, p => p.Int("initial1", 1));
        var t = rig.Trail;
        Assert.True(t.Upright);
        Assert.Equal(new System.Numerics.Vector3(0, Freewheel.Game.Art.BicycleArt.WheelRadius, Freewheel.Game.Art.BicycleArt.RearHub.Z), t.Transform.LocalPosition);
        Assert.Equal(0f, t.EndColor.A);
        Assert.True(t.StartColor.A < 1f);
        rig.RunUntil(14); // cruising, the trail on
        Assert.True(t.Emitting);
        float length = 0f;
        for (int i = 1; i < t.PositionCount; i++) length += System.Numerics.Vector3.Distance(t.GetPosition(i - 1), t.GetPosition(i));
        Assert.True(length > 1f, "no trail while riding");
        Assert.True(length < rig.Follow.distance - 1f, $"a {length:F1} m trail reaches back to the camera");
    }
}
