/*
 * Checks how keyboardControls turns keys and axes into the fields of controlHub. Bridge loads a
 * scene with just those two components on one object and a TestInput as the device. Each test sets
 * keys or axes, runs frames and reads the hub. The hub is rewritten on each frame, so a value
 * lasts only while its input is held, and the mass shifts also depend on how many frames have run.
 */
using Freewheel.Engine;
using Freewheel.Game.Bike;

namespace Freewheel.Game.Tests.Bike;

public class KeyboardControlsTests
{
    static (Runtime rt, controlHub hub, TestInput input) Bridge()
    {
        var input = new TestInput();
        var rt = BikeWorld.Start(_ =>
        {
            // The name matters: BikeWorld.Hub finds the hub by looking up "gameScenario".
            var s = new GameObject("gameScenario");
            s.AddComponent<controlHub>();
            s.AddComponent<keyboardControls>();
        }, input);
        return (rt, BikeWorld.Hub, input);
    }

    [Theory]
    [InlineData(1f, 1f / 1.112f)]   // positive throttle tops out just under 0.9
    [InlineData(0.5f, 0.5f / 1.112f)]
    [InlineData(-1f, -1f)]          // negative passes unscaled
    [InlineData(-0.25f, -0.25f)]
    [InlineData(0f, 0f)]
    public void Vertical_axis_is_scaled_only_when_positive(float axis, float expected)
    {
        var (rt, hub, input) = Bridge();
        input.Axes["Vertical"] = axis;
        rt.Frames(1);
        Assert.Equal(expected, hub.Vertical, 5);
    }

    [Fact]
    public void Digit_two_opens_the_throttle_fully_and_says_so()
    {
        var (rt, hub, input) = Bridge();
        // The axis is held at full reverse to show that the digit key overrides it.
        input.Axes["Vertical"] = -1f;
        input.Keys.Add(Key.Digit2);
        rt.Frames(1);
        Assert.Equal(1f, hub.Vertical);
        Assert.Contains(Log.Recent(), l => l.Text.Contains("whelee"));
    }

    [Fact]
    public void Horizontal_axis_is_copied_as_it_is()
    {
        var (rt, hub, input) = Bridge();
        input.Axes["Horizontal"] = -0.37f;
        rt.Frames(1);
        Assert.Equal(-0.37f, hub.Horizontal, 5);
    }

    // Keys held for a number of frames, and the vertical mass shift after them.
    [Theory]
    [InlineData(Key.F, 3, 0.3f)]
    [InlineData(Key.F, 15, 1f)]     // capped
    [InlineData(Key.V, 4, -0.4f)]
    [InlineData(Key.V, 15, -1f)]    // floored
    public void Mass_shift_steps_a_tenth_per_frame(Key key, int frames, float expected)
    {
        // Three frames give 3 × 0.1 = 0.3, while fifteen would give 1.5 and stop at the limit of
        // 1.
        var (rt, hub, input) = Bridge();
        input.Keys.Add(key);
        rt.Frames(frames);
        Assert.Equal(expected, hub.VerticalMassShift, 4);
    }

    [Theory]
    [InlineData(Key.E, Key.Q)]
    [InlineData(Key.F, Key.V)]
    public void Both_shift_keys_together_leave_the_shift_where_it_was(Key up, Key down)
    {
        var (rt, hub, input) = Bridge();
        // The first key alone builds up 0.3 in three frames; adding its opposite then freezes that
        // value for as long as both are down.
        input.Keys.Add(up);
        rt.Frames(3);
        input.Keys.Add(down);
        rt.Frames(5);
        float shift = up == Key.E ? hub.HorizontalMassShift : hub.VerticalMassShift;
        Assert.Equal(0.3f, shift, 4);

        // With neither key held the shift drops to zero in one frame instead of stepping back by
        // tenths.
        input.Keys.Clear();
        rt.Frames(1);
        Assert.Equal(0f, up == Key.E ? hub.HorizontalMassShift : hub.VerticalMassShift);
    }

    [Fact]
    public void Flags_follow_their_keys_and_reverse_only_on_the_pressed_frame()
    {
        var (rt, hub, input) = Bridge();
        // All four keys go down on the same frame, so one frame is enough to see each flag rise.
        input.Keys.UnionWith(new[] { Key.X, Key.R, Key.RightShift, Key.C });
        rt.Frames(1);
        Assert.True(hub.rearBrakeOn);
        Assert.True(hub.restartBike);
        Assert.True(hub.fullRestartBike);
        Assert.True(hub.reverse);

        rt.Frames(1); // C still held: not pressed this frame
        Assert.False(hub.reverse);
        Assert.True(hub.restartBike);

        input.Keys.Clear();
        rt.Frames(1);
        Assert.False(hub.rearBrakeOn || hub.restartBike || hub.fullRestartBike || hub.reverse);
    }

    [Fact]
    public void Every_frame_rewrites_values_another_writer_left()
    {
        var (rt, hub, _) = Bridge();
        // Written straight into the hub with no key held, so the next frame must put the neutral
        // values back.
        hub.Horizontal = 0.8f;
        hub.VerticalMassShift = 0.5f;
        hub.rearBrakeOn = true;
        rt.Frames(1);
        Assert.Equal(0f, hub.Horizontal);
        Assert.Equal(0f, hub.VerticalMassShift);
        Assert.False(hub.rearBrakeOn);
    }
}
