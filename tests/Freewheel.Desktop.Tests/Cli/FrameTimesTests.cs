using System.Text.Json.Nodes;
using Freewheel.Desktop.Cli;

namespace Freewheel.Desktop.Tests.Cli;

/// <summary>The window report's frame times: a scene's first frames (its load) are left out of the figures that count.</summary>
public class FrameTimesTests
{
    const double Frame = 1.0 / 60;

    static JsonObject Run(Action<FrameTimes> fill)
    {
        var f = new FrameTimes();
        fill(f);
        return f.ToJson()!;
    }

    [Fact]
    public void The_slow_frames_after_each_scene_is_shown_are_left_out_once_the_run_has_settled()
    {
        var json = Run(f =>
        {
            // Each scene's first frames upload and merge what it shows.
            for (int i = 0; i < 300; i++) f.Add(i < 8 ? 250 : i % 2 == 0 ? 5 : 7, Frame);
            f.SceneShown();
            for (int i = 0; i < 300; i++) f.Add(i < 8 ? 180 : i % 2 == 0 ? 5 : 7, Frame);
        });
        Assert.Equal(7, json["p99"]!.GetValue<double>());
        Assert.InRange(json["median"]!.GetValue<double>(), 5, 7);
        Assert.Equal(FrameTimes.SettleSeconds, json["settleSeconds"]!.GetValue<double>());
        // Two seconds of each five-second scene are left out.
        Assert.InRange(json["frames"]!.GetValue<int>(), 300, 362);
        Assert.True(json["allFrames"]!["p99"]!.GetValue<double>() > 7);
        Assert.Equal(600, json["allFrames"]!["frames"]!.GetValue<int>());
    }

    [Fact]
    public void A_run_too_short_to_settle_reports_every_frame_and_says_so()
    {
        var json = Run(f => { for (int i = 0; i < 30; i++) f.Add(i == 0 ? 100 : 5, Frame); });
        Assert.Equal(0, json["settleSeconds"]!.GetValue<double>());
        Assert.Equal(30, json["frames"]!.GetValue<int>());
        Assert.True(json["p99"]!.GetValue<double>() > 5);
    }

    [Fact]
    public void No_frame_drawn_gives_no_figures()
    {
        Assert.Null(new FrameTimes().ToJson());
    }
}
