using Freewheel.Game.Bike;

namespace Freewheel.Game.Tests.Bike;

/// <summary>The steering gain bands, the slider bands and the speed figure, as plain functions of their inputs.</summary>
public class SteeringRulesTests
{
    const float Dt = 0.02f;

    [Theory]
    [InlineData(0.1f, 0.8f)]
    [InlineData(0.2f, 0.8f)]      // shared bound: the first band wins
    [InlineData(-0.2f, 0.8f)]
    [InlineData(0.25f, 1.98f)]
    [InlineData(0.3f, 1.98f)]     // dt × 99
    [InlineData(0.35f, 3.0f)]
    [InlineData(0.4f, 4.84f)]     // the positive third band stops short of 0.4 …
    [InlineData(-0.4f, 3.0f)]     // … the negative one reaches it
    [InlineData(0.45f, 4.84f)]
    [InlineData(0.55f, 5.5f)]
    [InlineData(0.65f, 7.26f)]
    [InlineData(0.75f, 6.3f)]     // lower than the band before: the gain does not rise steadily
    [InlineData(-0.85f, 7.04f)]
    [InlineData(1f, 7.92f)]
    [InlineData(-1f, 7.92f)]
    public void Gain_follows_the_bands(float s, float gain)
    {
        Assert.Equal(gain, bicycle_code.SteeringGain(s, Dt, -1f), 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(-0.099f)]
    [InlineData(1.01f)]
    [InlineData(-1.5f)]
    public void Outside_every_band_the_gain_keeps_its_value(float s)
    {
        Assert.Equal(3.7f, bicycle_code.SteeringGain(s, Dt, 3.7f));
    }

    [Fact]
    public void Gain_scales_with_the_step_length()
    {
        Assert.Equal(1.98f, bicycle_code.SteeringGain(0.3f, 0.02f, 0), 4);
        Assert.Equal(99f * 0.01f, bicycle_code.SteeringGain(0.3f, 0.01f, 0), 4);
    }

    [Theory]
    [InlineData(0f, 3.4f)]
    [InlineData(0.05f, 3.4f)]
    [InlineData(0.1f, 3.6f)]   // 0.1f is a little above 0.1 in double precision
    [InlineData(0.2f, 3.6f)]
    [InlineData(0.3f, 3.8f)]   // 0.3f is above 0.3 too
    [InlineData(0.5f, 3.8f)]   // exact: the lower band wins
    [InlineData(0.7f, 4.0f)]   // 0.7f is below 0.7
    [InlineData(0.8f, 4.2f)]
    [InlineData(0.9f, 4.2f)]   // 0.9f is below 0.9
    [InlineData(0.95f, 4.4f)]
    [InlineData(1f, 4.4f)]
    [InlineData(-0.01f, 9f)]   // outside: unchanged
    [InlineData(1.01f, 9f)]
    public void Slider_value_picks_a_sensitivity(float value, float expected)
    {
        Assert.Equal(expected, bicycle_code.SliderSensitivity(value, 9f));
    }

    [Theory]
    [InlineData(10f, 3.6f)]     // 36 km/h
    [InlineData(9.25f, 3.3f)]   // 33.3 km/h
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]      // 0.36 km/h rounds to 0
    [InlineData(12.5f, 4.5f)]   // 45 km/h exactly
    [InlineData(1.25f, 0.4f)]       // 4.5 km/h: a tie goes to the even number, down
    [InlineData(1.5277778f, 0.6f)]  // 5.5 km/h: a tie goes to the even number, up
    public void Speed_figure_is_whole_kilometres_per_hour_times_a_tenth(float metresPerSecond, float expected)
    {
        Assert.Equal(expected, bicycle_code.SpeedFigure(metresPerSecond), 5);
    }
}
