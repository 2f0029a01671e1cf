using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;
using Freewheel.Game.Scenes.Level;

namespace Freewheel.Game.Tests.Level;

/// <summary>The wait before the ride, as a player sees it.</summary>
public class StartCountdownTests
{
    [Theory]
    [InlineData(false, 8)] // first level after installation: opening, fade and the 5 s buttons tutorial
    [InlineData(true, 3)]  // tutorial seen: opening and fade
    public void The_countdown_is_on_screen_for_the_whole_wait_and_says_go_as_the_ride_starts(bool tutorialSeen, int first)
    {
        var rig = LevelRig.Start("Levels", 2, p => { if (tutorialSeen) p.Int("initial1", 1); });
        var panel = rig.Find("Canvas/StartCountdown/Panel");
        var count = rig.Find<Text>("Canvas/StartCountdown/Panel/Count");
        // The speed box sits where the count does: it makes way while the count is up.
        var speedBox = rig.Find("Canvas/HUD/Speed");
        var shown = new List<string>();
        // Riding: faster than the idle creep of the opening (under half a metre a second).
        float z = rig.Player.Transform.Position.Z, speed = 0f;
        while (count.Value != StartCountdown.Go)
        {
            Assert.True(Time.UnscaledElapsedPrecise < 15, "no GO");
            Assert.True(panel.ActiveInHierarchy, "nothing on screen at " + Time.UnscaledElapsedPrecise + " s");
            Assert.True(speed < 1.5f, "riding before GO, after " + string.Join(", ", shown));
            Assert.False(speedBox.ActiveSelf, "the speed box under the count at " + Time.UnscaledElapsedPrecise + " s");
            if (shown.Count == 0 || shown[^1] != count.Value) shown.Add(count.Value);
            rig.Frames(1);
            speed = (rig.Player.Transform.Position.Z - z) / LevelRig.Dt;
            z = rig.Player.Transform.Position.Z;
        }
        var expected = Enumerable.Range(1, first).Reverse().Select(n => StartCountdown.Ready + n).ToList();
        Assert.Equal(expected, shown);
        Assert.False(rig.Player.GetComponent<Rigidbody>()!.IsKinematic);

        // The bicycle is off, and "GO!" goes soon after.
        rig.RunFor(StartCountdown.GoSeconds + 0.1);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(speedBox.ActiveSelf, "the speed box did not come back after the count");
        rig.RunFor(1);
        Assert.True((rig.Player.Transform.Position.Z - z) > 1.5f, "not riding after GO");
    }

    [Fact]
    public void On_the_endless_road_the_count_leaves_the_level_speed_box_hidden()
    {
        // The endless display shows the speed itself and hides the level's box for good: the count must not bring it back.
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-countdown", Guid.NewGuid().ToString("N"));
        var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
        try
        {
            GameLayers.Declare();
            rt.Prefs.SetString(GameKeys.Mode, "Endless");
            rt.LoadSceneNow(rt.IndexOfScene("Endless OneWay", true));
            var countdown = ScenePath.Find<StartCountdown>("Canvas/StartCountdown");
            var speedBox = ScenePath.Find("Canvas/HUD/Speed");
            for (int i = 0; i < 60 * 20 && countdown.Enabled; i++) rt.Frame(1f / 60f);
            Assert.False(countdown.Enabled, "the count never ended");
            Assert.False(speedBox.ActiveSelf);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
