using System.Text.Json.Nodes;
using Freewheel.Desktop;

namespace Freewheel.Desktop.Tests.Cli;

/// <summary>
/// Level rides from the command line, headless, from a player's data folder and with the scripts in tests/scripts,
/// read back from the report as a player would see the result.
/// </summary>
[Collection(StandardErrorCollection.Name)]
public class ScriptedLevelRunsTests
{
    /// <summary>The data folder of a player who has finished levels 1 to 3 and seen the buttons tutorial.</summary>
    const string AfterLevel3 = "\"Unlocklevels\":{\"int\":3},\"initial1\":{\"int\":1},\"check\":{\"int\":1},\"handle\":{\"int\":1},\"tilt\":{\"int\":0}";

    static (int rc, JsonObject report) Run(string prefsEntries, params string[] args) => Run(prefsEntries, true, args);

    static (int rc, JsonObject report) Run(string prefsEntries, bool strict, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-scripted-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"version\":1,\"entries\":{" + prefsEntries + "}}");
            var report = Path.Combine(dir, "r.json");
            var all = new List<string> { "--headless", "--seed", "1", "--data-dir", dir, "--report", report };
            if (strict) all.Add("--strict");
            all.AddRange(args);
            int rc = Program.Main(all.ToArray());
            return (rc, JsonNode.Parse(File.ReadAllText(report))!.AsObject());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    [Fact]
    public void Level_4_with_pause_pressed_after_the_finish_opens_the_complete_panel_and_unlocks_level_5()
    {
        // Not under --strict, which fails a click that reaches nothing: this one is meant to (the button is gone).
        // Nothing may throw all the same.
        var (rc, report) = Run(AfterLevel3, false, "--scene", "LevelScene 1", "--mode", "LevelsBtn", "--level", "4", "--autoplay",
            "--seconds", "75", "--script", Script("level4-pause-at-finish.script"),
            "--watch", "CompletePanel/GameObject/activeSelf", "--watch", "PausePanel/GameObject/activeSelf",
            "--watch", "RewardPanel/GameObject/activeSelf");
        Assert.Equal(0, rc);
        Assert.Empty(report["exceptions"]!.AsArray());
        var watch = report["watch"]!;
        // Before, the reward panel stayed up over a stopped clock and level 4 stayed locked for good.
        Assert.True((bool)watch["CompletePanel/GameObject/activeSelf"]!, "the complete panel did not open");
        Assert.False((bool)watch["RewardPanel/GameObject/activeSelf"]!);
        Assert.False((bool)watch["PausePanel/GameObject/activeSelf"]!);
        Assert.Equal(4, (int)report["prefs"]!["Unlocklevels"]!);

        var log = report["log"]!.AsArray().Select(l => (string?)l ?? "").ToList();
        int finish = log.FindIndex(l => l.Contains("Level Complete"));
        int click = log.FindIndex(l => l.Contains("Canvas/HUD/Pause"));
        // The script's premise: the press came after the finish line, when the button had gone.
        Assert.True(finish >= 0 && click > finish, "the pause was not pressed after the finish: " + string.Join(" | ", log));
    }

    [Theory]
    [InlineData("\"audio\":{\"int\":0}", "MainMenu", true)]
    [InlineData("\"audio\":{\"int\":0}", "LevelScene 1", true)]
    [InlineData("\"audio\":{\"int\":0}", "LevelScene 4", true)]
    [InlineData("\"audio\":{\"int\":1}", "LevelScene 2", false)]
    [InlineData("", "LevelScene 3", false)]
    public void A_stored_sound_choice_holds_from_the_first_frame_and_the_toggle_shows_it(string prefs, string scene, bool muted)
    {
        var (rc, report) = Run(prefs, "--scene", scene, "--mode", "Levels", "--level", "16", "--frames", "1",
            "--watch", "Sound/Sound/Muted", "--watch", "SoundOn/GameObject/activeSelf", "--watch", "SoundOff/GameObject/activeSelf");
        Assert.Equal(0, rc);
        Assert.Equal(1, (int)report["frames"]!);
        var watch = report["watch"]!;
        Assert.Equal(muted, (bool)watch["Sound/Sound/Muted"]!);
        Assert.Equal(!muted, (bool)watch["SoundOn/GameObject/activeSelf"]!);
        Assert.Equal(muted, (bool)watch["SoundOff/GameObject/activeSelf"]!);
    }
}
