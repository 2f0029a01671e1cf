/*
 * Rides an autopiloted one-way run until the rear-wheel trail has points, then checks over 30
 * frames that it stays clear of the bottom of the camera's view.
 */
using Freewheel.Engine;
using Freewheel.Game.Endless;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Endless;

public class EndlessTrailTests
{
    [Fact]
    public void The_endless_trail_streaks_behind_the_rear_wheel_and_fades_out_on_screen()
    {
        var rt = EndlessRig.Launch(GamePlayHandler.Mode.OneWay, GameSetup.CreateAutopilot());
        var t = rt.FindAnyByName("rigid_bike/trail")!.GetComponent<TrailRenderer>()!;
        Assert.True(t.Upright);
        EndlessRig.RunSeconds(rt, 12, () => t.Emitting && t.PositionCount > 4);
        EndlessRig.RunSeconds(rt, 1);
        Assert.True(t.Emitting, "no trail at speed");
        var cam = Camera.Main!;
        for (int frame = 0; frame < 30; frame++)
        {
            rt.Frame(EndlessRig.Dt);
            // Viewport Y grows upwards from the bottom edge, so the smallest value belongs to the
            // point nearest it. Starting at 1, points above the view do not count.
            float lowest = 1f;
            for (int i = 0; i < t.PositionCount; i++) lowest = MathF.Min(lowest, cam.WorldToViewportPoint(t.GetPosition(i)).Y);
            // A trail that ran out of the picture was seen as a band from the wheel down to the viewer.
            Assert.True(lowest > 0.1f, $"the trail reaches the bottom of the view ({lowest:F2})");
        }
        Assert.Empty(rt.Exceptions);
    }
}
