using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Game.Tests.Level;

namespace Freewheel.Game.Tests.Bike;

/// <summary>A steering key tapped on the level ride: the bicycle slides about a lane and stops there.</summary>
public class SteeringTapTests
{
    sealed class Keys : IInputBackend
    {
        public bool Right;
        public void Fill(InputState s) { if (Right) s.SetKey(Key.Right, true); }
    }

    [Theory]
    [InlineData(0.1, 1.2, 1.8)]
    [InlineData(0.2, 1.9, 2.5)] // a lane: a quarter of the 8.8 m between the lane edges
    [InlineData(0.3, 2.5, 3.2)]
    public void A_tap_moves_the_bicycle_about_a_lane_and_it_stops_there(double tap, float least, float most)
    {
        var keys = new Keys();
        var rig = LevelRig.Start("Levels", 2, p => p.Int("initial1", 1));
        rig.Rt.InputBackend = keys;
        rig.RunUntil(9); // riding straight down the centre
        float start = rig.Player.Transform.Position.X;
        keys.Right = true;
        rig.RunFor(tap);
        keys.Right = false;

        rig.RunFor(0.3);
        float settled = rig.Player.Transform.Position.X;
        Assert.InRange(settled - start, least, most);
        rig.RunFor(1.5);
        // What the bicycle's own smoothing keeps after the axis is back at zero: a creep of a few centimetres.
        Assert.True(MathF.Abs(rig.Player.Transform.Position.X - settled) < 0.1f,
            $"still sliding after the tap: {settled - start:F2} m at 0.3 s, {rig.Player.Transform.Position.X - start:F2} m later");
    }
}
