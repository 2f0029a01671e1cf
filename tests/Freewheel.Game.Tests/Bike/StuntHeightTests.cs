using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Game.Bike;
using Freewheel.Game.Level;
using Xunit.Abstractions;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Bike;

/// <summary>Each stunt key tapped on a real course at cruising speed, as a player would: how high, and the landing.</summary>
public class StuntHeightTests(ITestOutputHelper output)
{
    const float Dt = 1f / 60f;

    /// <summary>The autopilot rides; a key is tapped for one frame when asked.</summary>
    sealed class RideAndTap : IInputBackend
    {
        readonly IInputBackend _ride = GameSetup.CreateAutopilot()!;
        public Key? Tap;
        public void Fill(InputState state)
        {
            _ride.Fill(state);
            if (Tap is Key k) { state.SetKey(k, true); Tap = null; }
        }
    }

    /// <summary>How far the lower wheel and the bicycle rose (m), and whether it crashed.</summary>
    static (float wheels, float body, bool crashed) Stunt(Key key)
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-stunts", Guid.NewGuid().ToString("N"));
        var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
        GameLayers.Declare();
        rt.Prefs.SetString(GameKeys.Mode, "Levels");
        rt.Prefs.SetInt(GameKeys.Levels, 1);
        rt.Prefs.SetInt(GameKeys.Initial1, 1);
        var input = new RideAndTap();
        rt.InputBackend = input;
        rt.LoadSceneNow(rt.IndexOfScene("LevelScene 1", true));
        while (Time.UnscaledElapsedPrecise < 10) rt.Frame(Dt);
        var bike = bicycle_code.ins!;
        // The lower of the two wheels, as drawn: what must pass over a hurdle.
        float Wheels() => MathF.Min(bike.meshFrontWheel!.Transform.Position.Y, bike.meshRearWheel!.Transform.Position.Y);
        float w0 = Wheels(), y0 = bike.Transform.Position.Y;
        input.Tap = key;
        float wheelsTop = w0, top = y0;
        bool crashed = false;
        for (int i = 0; i < 180; i++)
        {
            rt.Frame(Dt);
            wheelsTop = MathF.Max(wheelsTop, Wheels());
            top = MathF.Max(top, bike.Transform.Position.Y);
            crashed |= bike.crashed;
        }
        Assert.Empty(rt.Exceptions);
        return (wheelsTop - w0, top - y0, crashed);
    }

    [Theory]
    [InlineData(Key.Space, 0.3f)]   // the hop clears a 0.3 m hurdle
    [InlineData(Key.B, 0.3f)]       // the hop with a shift to the side
    [InlineData(Key.N, 0.15f)]      // the flips and the turn leave the road enough to be seen
    [InlineData(Key.M, 0.15f)]
    public void Each_stunt_key_makes_a_move_that_can_be_seen_and_landed(Key key, float atLeast)
    {
        var (wheels, body, crashed) = Stunt(key);
        output.WriteLine($"{key}: wheels rise {wheels:0.000} m, body {body:0.000} m, crashed {crashed}");
        Assert.InRange(wheels, atLeast, 2.5f);
        Assert.InRange(body, atLeast, 2.5f);
        Assert.False(crashed, $"{key}: the bicycle did not land");
    }
}
