/*
 * Drives the game through Program.Main inside the test process, feeding it a script of timed key
 * presses and clicks, then judges the run by its exit code, JSON report and log. Run gives each
 * call its own data folder, so saved progress from one test does not reach another. Tests that go
 * through the menu start their script with ToModes, which leads from the opening card to the mode
 * panel. The last two tests start no game: they check option parsing and the copying of saved
 * settings directly.
 */
using System.Text.Json.Nodes;
using Freewheel.Desktop;
using Freewheel.Desktop.Cli;
using Freewheel.Desktop.Platform;
using Freewheel.Engine.Services;

namespace Freewheel.Desktop.Tests.Cli;

/// <summary>The menu run as the command line starts it, with the desktop host answering as --ads says.</summary>
[Collection(StandardErrorCollection.Name)]
public class MenuRunTests
{
    /// <summary>
    /// The script holds one JSON object per line, with "t" as its time in seconds. The options in
    /// extra go after the shared ones. Report and log are read only once Main has returned, so a
    /// run that writes neither fails here with a file exception, before its exit code is checked.
    /// </summary>
    static (int rc, JsonObject report, string log) Run(string script, params string[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-menu-cli-").FullName;
        var scriptPath = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptPath, script);
        var report = Path.Combine(dir, "r.json");
        // The ad stand-in's lines read here are debug lines: --verbose writes them to the log.
        var args = new List<string> { "--headless", "--data-dir", dir, "--report", report, "--script", scriptPath, "--strict", "--verbose" };
        args.AddRange(extra);
        int rc = Program.Main(args.ToArray());
        return (rc, JsonNode.Parse(File.ReadAllText(report))!.AsObject(), File.ReadAllText(Path.Combine(dir, "freewheel.log")));
    }

    // The cross-promotion panel covers the menu at first: closed as a player would, once its close button shows.
    const string ToModes = "{\"t\":1,\"click\":\"Canvas/MarloAd/Card/Close\"}\n{\"t\":1.5,\"click\":\"Canvas/HomePanel/Column/Play\"}\n";

    /// <summary>
    /// The silent case expects "ShowBannerAds True : False", which has no spaces in its first word
    /// and so does not satisfy the separate search for "Show Banner Ads : ".
    /// </summary>
    [Theory]
    [InlineData("on", "Received ads status : true", true)]
    [InlineData("off", "Received ads status : false", false)]
    [InlineData("absent", "Exception during showHostMainWindow", false)]
    [InlineData("silent", "ShowBannerAds True : False", false)]
    public void The_host_answers_as_the_ads_option_says(string ads, string expected, bool banner)
    {
        var (rc, report, log) = Run(ToModes, "--seconds", "3", "--ads", ads);
        Assert.Equal(0, rc);
        Assert.Contains(expected, log);
        Assert.Equal(banner, log.Contains("Show Banner Ads : "));
        Assert.Equal("MainMenu", (string?)report["scene"]!["name"]);
        Assert.Empty(report["exceptions"]!.AsArray());
    }

    [Fact]
    public void Escape_held_in_the_menu_asks_once_and_Enter_quits_with_exit_code_zero()
    {
        // The first Escape closes the promotion card the menu opens with; the held one asks, once.
        var (rc, report, log) = Run("{\"t\":1,\"key\":\"Escape\"}\n{\"t\":1.5,\"key\":\"Escape\",\"for\":2}\n{\"t\":4,\"key\":\"Enter\"}\n", "--seconds", "20");
        Assert.Equal(0, rc);
        // Frames come at 60 a second, so Enter at 4 s means about 240. Without the quit the run
        // would go on to 20 s, or 1200 frames.
        Assert.InRange((int)report["frames"]!, 240, 242);
        Assert.Contains("Unload application....", log);
    }

    [Fact]
    public void Escape_in_a_level_pauses_instead_of_quitting()
    {
        var (rc, report, _) = Run("{\"t\":4,\"key\":\"Escape\",\"for\":1}\n", "--seconds", "6", "--scene", "LevelScene 1",
            "--mode", "Levels", "--level", "1");
        Assert.Equal(0, rc);
        // All 6 s times 60 frames are counted although the time scale is zero: the pause stops
        // game time, not the run.
        Assert.Equal(360, (int)report["frames"]!);
        Assert.Equal(0.0, (double)report["timeScale"]!);
    }

    [Fact]
    public void Mode_level_and_play_buttons_start_the_level_chosen()
    {
        var (rc, report, _) = Run(ToModes +
            "{\"t\":2,\"click\":\"Canvas/ModePanel/Levels\"}\n" +
            "{\"t\":2.5,\"click\":\"Canvas/LevelsPanel/Page1/Level1\"}\n" +
            "{\"t\":3,\"click\":\"Canvas/LevelsPanel/PlayBar/Play\"}\n", "--seconds", "5");
        Assert.Equal(0, rc);
        Assert.Equal("LevelScene 1", (string?)report["scene"]!["name"]);
        Assert.Equal("Levels", (string?)report["prefs"]!["Mode"]);
        Assert.Equal(1, (int)report["prefs"]!["Levels"]!);
    }

    /// <summary>
    /// The upper-case "ON" shows that letter case does not matter.
    /// </summary>
    [Theory]
    [InlineData("--ads", "absent", AdsAnswer.Absent)]
    [InlineData("--ads", "ON", AdsAnswer.On)]
    public void The_ads_option_takes_each_answer(string opt, string value, AdsAnswer expected)
    {
        Assert.Equal(expected, CommandLine.Parse(new[] { opt, value }).Ads);
    }

    [Fact]
    public void Saved_settings_fill_the_player_settings_rows()
    {
        var rows = SettingsService.CreateDefault();
        new DesktopSettings { WindowWidth = 1920, WindowHeight = 1080, Fullscreen = true, MasterVolume = 0.3f, MusicVolume = 0.5f, EffectsVolume = 0.8f, ShowFrameRate = true, ReduceMotion = true }.CopyTo(rows);
        Assert.Equal("1920 x 1080", rows[SettingsService.WindowSize].Display);
        Assert.True(rows[SettingsService.Fullscreen].IsOn);
        Assert.Equal("30 %", rows[SettingsService.MasterVolume].Display);
        Assert.Equal("50 %", rows[SettingsService.MusicVolume].Display);
        Assert.Equal("80 %", rows[SettingsService.EffectsVolume].Display);
        Assert.True(rows[SettingsService.FrameRate].IsOn);
        Assert.True(rows[SettingsService.ReduceMotion].IsOn);
        // The volumes sit together, right after the master volume.
        var keys = rows.All.Select(r => r.Key).ToList();
        int master = keys.IndexOf(SettingsService.MasterVolume);
        // Music must come before effects, with no row between them and the master volume.
        Assert.Equal(new[] { SettingsService.MusicVolume, SettingsService.EffectsVolume }, keys.Skip(master + 1).Take(2));
    }
}
