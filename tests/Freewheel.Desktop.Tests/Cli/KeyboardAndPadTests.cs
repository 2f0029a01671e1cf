/*
 * Plays the game through Program.Main in the test process and judges it by the report written at
 * the end. A test makes a Folder, with or without saved prefs, builds script lines, many of them
 * with Key and Pad, and hands both to Run, which returns the exit code and the parsed report; W
 * picks out watched values. As watches show only the final state, tests that follow a sequence run
 * the same script several times with different --seconds, each stopping between two presses. The
 * fixed seed makes such runs agree up to the earlier stop.
 */
using System.Text.Json.Nodes;
using Freewheel.Desktop;

namespace Freewheel.Desktop.Tests.Cli;

/// <summary>
/// The game played with keys and pad lines only, headless, read back from the report: the way from launch to a first
/// ride, Escape through the menu, easing off, pause, the focus lost and a remapped key across a restart.
/// </summary>
[Collection(StandardErrorCollection.Name)]
public class KeyboardAndPadTests
{
    /// <summary>A player who has finished levels 1 to 3 and seen the buttons tutorial.</summary>
    const string AfterLevel3 = "{\"version\":1,\"entries\":{\"Unlocklevels\":{\"int\":3},\"initial1\":{\"int\":1},\"check\":{\"int\":1},\"handle\":{\"int\":1},\"tilt\":{\"int\":0}}}";

    /// <summary>
    /// The data folder of one test. Runs that share it behave like restarts of one installation, as
    /// they find the files the earlier ones saved; disposing deletes it.
    /// </summary>
    sealed class Folder : IDisposable
    {
        public string Dir { get; } = Directory.CreateTempSubdirectory("freewheel-keys-").FullName;
        /// <summary>
        /// The prefs have to be on disk before the run starts. With null no file is written, and
        /// the game starts as on a first launch.
        /// </summary>
        public Folder(string? prefs = null) { if (prefs != null) File.WriteAllText(Path.Combine(Dir, "prefs.json"), prefs); }
        public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Writes the script, plays it headless and reads the report back. The args come after the
    /// fixed options, and --seconds among them decides at which moment the report is taken.
    /// </summary>
    static (int rc, JsonObject report) Run(Folder folder, string[] script, params string[] args)
    {
        // The script gets a new name in each run, while r.json is overwritten, so a report must be
        // parsed before the next run in the same folder.
        var scriptPath = Path.Combine(folder.Dir, $"s{Guid.NewGuid():N}.script");
        File.WriteAllLines(scriptPath, script);
        var report = Path.Combine(folder.Dir, "r.json");
        var all = new List<string> { "--headless", "--strict", "--seed", "1", "--data-dir", folder.Dir, "--report", report, "--script", scriptPath };
        all.AddRange(args);
        int rc = Program.Main(all.ToArray());
        return (rc, JsonNode.Parse(File.ReadAllText(report))!.AsObject());
    }

    /// <summary>
    /// Without a hold the "for" field is left out and the key is a tap of one frame. Key(14,
    /// "Down", 6) gives {"t":14,"key":"Down","for":6}, held from 14 s to 20 s.
    /// </summary>
    static string Key(double t, string key, double hold = 0) =>
        hold > 0 ? $"{{\"t\":{t},\"key\":\"{key}\",\"for\":{hold}}}" : $"{{\"t\":{t},\"key\":\"{key}\"}}";

    static string Pad(double t, string button) => $"{{\"t\":{t},\"pad\":\"{button}\"}}";

    /// <summary>
    /// The value is null when the watched object does not exist, whatever the return type says: a
    /// cast to bool then throws, while a cast to bool? gives null.
    /// </summary>
    static JsonNode W(JsonObject report, string path) => report["watch"]![path]!;

    // ---- from launch to the first ride --------------------------------------------------------------------------

    public static TheoryData<string, string[]> FirstRides => new()
    {
        // Close the promotion card, PLAY, LEVELS, level 1, PLAY LEVEL 1.
        { "keys", new[] { Key(1.0, "Escape"), Key(1.5, "Enter"), Key(2.0, "Enter"), Key(2.5, "Enter"), Key(3.0, "Enter") } },
        { "pad", new[] { Pad(1.0, "East"), Pad(1.5, "South"), Pad(2.0, "South"), Pad(2.5, "South"), Pad(3.0, "South") } },
        // The d-pad and Space walk there too: down to STORE and back up before PLAY.
        { "keys, moving", new[] { Key(1.0, "Escape"), Key(1.3, "Down"), Key(1.6, "Up"), Key(1.9, "Space"), Key(2.3, "Enter"), Key(2.7, "Space"), Key(3.1, "Enter") } },
    };

    [Theory]
    [MemberData(nameof(FirstRides))]
    public void From_a_fresh_data_folder_the_first_ride_of_level_1_starts_within_ten_presses(string how, string[] script)
    {
        // The scripts have five to seven presses. The limit guards against a menu change that
        // makes the way to the first ride longer.
        Assert.True(script.Length <= 10, how);
        // A click or send line could jump straight to a button or method and would prove nothing
        // about moving the focus.
        Assert.DoesNotContain(script, l => l.Contains("click") || l.Contains("send"));
        using var folder = new Folder();
        // The last press comes at about 3 s, which leaves some nine seconds for the scene to load
        // and the bicycle to get going.
        var (rc, report) = Run(folder, script, "--seconds", "12",
            "--watch", "rigid_bike/bicycle_code/is_speed", "--watch", "rigid_bike/Transform/position.z", "--watch", "HUD/GameObject/activeSelf");
        Assert.Equal(0, rc);
        Assert.Equal("LevelScene 1", (string?)report["scene"]!["name"]);
        // The mode card pressed by a key is stored as a click on it would be.
        Assert.Equal("Levels", (string?)report["prefs"]!["Mode"]);
        Assert.True((bool)W(report, "HUD/GameObject/activeSelf"), how + ": the play display is not up");
        Assert.True((bool)W(report, "rigid_bike/bicycle_code/is_speed"), how + ": the accelerator is off");
        Assert.True((double)W(report, "rigid_bike/Transform/position.z") > 2, how + ": the bicycle has not moved");
    }

    // ---- Escape in the menu -------------------------------------------------------------------------------------

    static readonly string[] MenuScript =
    {
        Key(1.0, "Escape"),               // the promotion card
        Key(1.3, "Down"), Key(1.6, "Enter"), // STORE
        Key(2.0, "Escape"),               // back home
        Key(2.4, "Escape"),               // Quit Freewheel?
        Key(2.8, "Escape"),               // not after all
        Key(3.2, "Escape"), Key(3.6, "Enter"), // Quit
    };

    /// <summary>
    /// Each row stops MenuScript between two presses: 1.9 s falls after the Enter on STORE at 1.6
    /// and before the Escape at 2.0, and 2.6 s falls after the Escape at 2.4 that asks the
    /// question. All stop before the Enter at 3.6 that quits.
    /// </summary>
    [Theory]
    [InlineData(1.9, true, false, false, "Canvas/StorePanel/Column/Riders")]
    [InlineData(2.2, false, true, false, "Canvas/HomePanel/Column/Play")]
    [InlineData(2.6, false, true, true, "Canvas/QuitConfirm/Card/Quit")]
    [InlineData(3.0, false, true, false, "Canvas/HomePanel/Column/Play")]
    public void Escape_goes_back_a_page_and_on_home_asks_before_quitting(double seconds, bool store, bool home, bool confirm, string focus)
    {
        using var folder = new Folder();
        var (rc, report) = Run(folder, MenuScript, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--watch", "StorePanel/GameObject/activeSelf", "--watch", "HomePanel/GameObject/activeSelf", "--watch", "QuitConfirm/GameObject/activeSelf");
        Assert.Equal(0, rc);
        Assert.Equal("MainMenu", (string?)report["scene"]!["name"]);
        Assert.Equal(store, (bool)W(report, "StorePanel/GameObject/activeSelf"));
        // Home stays active under the quit question, so the 2.6 s row expects both to be true.
        Assert.Equal(home, (bool)W(report, "HomePanel/GameObject/activeSelf"));
        Assert.Equal(confirm, (bool)W(report, "QuitConfirm/GameObject/activeSelf"));
        Assert.Equal(focus, (string?)report["focus"]);
        // The question alone must not quit; this log line appears only once Quit is pressed.
        Assert.DoesNotContain(report["log"]!.AsArray(), l => ((string?)l ?? "").Contains("Unload application"));
    }

    [Fact]
    public void Escape_then_Enter_on_Quit_exits_with_0()
    {
        using var folder = new Folder();
        var (rc, report) = Run(folder, MenuScript, "--seconds", "20");
        Assert.Equal(0, rc);
        // The run may last 20 s but has to end by itself soon after the Enter at 3.6 s, which
        // shows that Quit stopped it and not the time limit.
        Assert.InRange((double)report["unscaledTime"]!, 3.5, 4.0);
        Assert.Contains(report["log"]!.AsArray(), l => ((string?)l ?? "").Contains("Unload application"));
    }

    // ---- every menu page by pad -----------------------------------------------------------------------------------

    static readonly string[] PadTour =
    {
        Pad(1.0, "East"),                                             // the promotion card
        Pad(1.3, "Down"), Pad(1.5, "Down"), Pad(1.7, "South"),        // SETTINGS
        Pad(2.0, "Right"), Pad(2.2, "South"),                         // CONTROLS
        Pad(2.5, "East"), Pad(2.8, "East"),                           // back to settings, home
        Pad(3.1, "Down"), Pad(3.3, "Down"), Pad(3.5, "Down"), Pad(3.7, "South"), // HOW TO PLAY
        Pad(4.0, "East"),
        Pad(4.3, "Down"), Pad(4.5, "South"), Pad(4.8, "South"),       // STORE, RIDERS
        Pad(5.1, "East"), Pad(5.4, "East"),
        Pad(5.7, "South"), Pad(6.0, "South"),                         // PLAY, LEVELS
        Pad(6.3, "Right"), Pad(6.5, "South"),                         // past the locked levels to the next page
        Pad(6.8, "East"), Pad(7.1, "East"), Pad(7.4, "East"),         // modes, home, the quit question
    };

    /// <summary>
    /// In the order the assertion below relies on: HomePanel comes before QuitConfirm, as in the
    /// expected pair.
    /// </summary>
    static readonly string[] Pages = { "HomePanel", "SettingsPanel", "ControlsPanel", "HelpPanel", "StorePanel", "CharacterPage", "LevelsPanel", "ModePanel", "QuitConfirm" };

    /// <summary>
    /// The times fall between two presses of PadTour; 2.4 s, for example, lies after the South at
    /// 2.2 and before the East at 2.5. Coming back to home puts the focus on Play and not on the
    /// button last used, so the Down presses of the tour are counted from Play each time: two to
    /// SETTINGS, three to HOW TO PLAY, one to STORE.
    /// </summary>
    [Theory]
    [InlineData(1.9, "SettingsPanel", "Canvas/SettingsPanel/Card/Rows/Windowsize/Next")]
    [InlineData(2.4, "ControlsPanel", "Canvas/ControlsPanel/Back")]
    [InlineData(2.7, "SettingsPanel", "Canvas/SettingsPanel/Card/Rows/Windowsize/Next")]
    [InlineData(3.0, "HomePanel", "Canvas/HomePanel/Column/Play")]
    [InlineData(3.9, "HelpPanel", "Canvas/HelpPanel/Back")]
    [InlineData(4.2, "HomePanel", "Canvas/HomePanel/Column/Play")]
    [InlineData(4.7, "StorePanel", "Canvas/StorePanel/Column/Riders")]
    [InlineData(5.0, "CharacterPage", "Canvas/CharacterPage/Card/Select")]
    [InlineData(5.3, "StorePanel", "Canvas/StorePanel/Column/Riders")]
    [InlineData(5.6, "HomePanel", "Canvas/HomePanel/Column/Play")]
    [InlineData(6.2, "LevelsPanel", "Canvas/LevelsPanel/Page1/Level1")]
    [InlineData(6.4, "LevelsPanel", "Canvas/LevelsPanel/RightArrow")]
    [InlineData(6.7, "LevelsPanel", "Canvas/LevelsPanel/Back")]
    [InlineData(7.0, "ModePanel", "Canvas/ModePanel/Levels")]
    [InlineData(7.3, "HomePanel", "Canvas/HomePanel/Column/Play")]
    [InlineData(7.6, "QuitConfirm", "Canvas/QuitConfirm/Card/Quit")]
    public void Every_menu_page_is_reached_and_left_with_pad_lines_only(double seconds, string page, string focus)
    {
        using var folder = new Folder();
        var args = new List<string> { "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--watch", "UI_Manager/UI_Manager/selection" };
        // All pages are watched in each row, so one left open behind the current page is noticed
        // too.
        foreach (var p in Pages) { args.Add("--watch"); args.Add(p + "/GameObject/activeSelf"); }
        var (rc, report) = Run(folder, PadTour, args.ToArray());
        Assert.Equal(0, rc);
        // Only the page and what it is drawn over (the quit question over home).
        var shown = Pages.Where(p => (bool)W(report, p + "/GameObject/activeSelf")).ToList();
        Assert.Equal(page == "QuitConfirm" ? new[] { "HomePanel", "QuitConfirm" } : new[] { page }, shown);
        Assert.Equal(focus, (string?)report["focus"]);
        // The right arrow turned the level list's page.
        Assert.Equal(seconds > 6.6 && seconds < 6.9, (bool)W(report, "UI_Manager/UI_Manager/selection")[1]!["active"]!);
    }

    // ---- speed --------------------------------------------------------------------------------------------------

    [Fact]
    public void Down_held_eases_off_below_half_the_cruising_speed_and_letting_go_brings_it_back()
    {
        // Down is held from 14 s to 20 s. The three readings are taken just before it, just before
        // its end and 12 s after it.
        string[] script = { Key(14, "Down", 6) };
        string[] watches = { "--watch", "rigid_bike/bicycle_code/is_speed", "--watch", "rigid_bike/Rigidbody/Velocity.z" };
        // Plays the ride from the start up to the given second, since a report holds only the last
        // speed. Each call has its own folder with the same prefs, so the rides are alike until
        // they stop.
        double Speed(double seconds, out bool accelerator)
        {
            using var folder = new Folder(AfterLevel3);
            var (rc, r) = Run(folder, script, new[] { "--scene", "LevelScene 1", "--mode", "LevelsBtn", "--level", "2", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(watches).ToArray());
            Assert.Equal(0, rc);
            accelerator = (bool)W(r, "rigid_bike/bicycle_code/is_speed");
            return (double)W(r, "rigid_bike/Rigidbody/Velocity.z");
        }
        double cruise = Speed(13.9, out bool before);
        Assert.True(before);
        Assert.True(cruise > 9, $"cruising at {cruise} m/s");
        double held = Speed(19.95, out bool whileHeld);
        Assert.False(whileHeld);
        // The bounds are relative to the measured cruising speed: at 10 m/s the held speed must be
        // under 5 and the recovered one over 9. Tuning the bicycle therefore does not break the
        // test while it cruises above 9.
        Assert.True(held < cruise / 2, $"{held} m/s after 6 s of Down, cruising {cruise}");
        double after = Speed(32, out bool released);
        Assert.True(released);
        Assert.True(after > cruise * 0.9, $"{after} m/s 12 s after letting go, cruising {cruise}");
    }

    [Fact]
    public void In_endless_bomb_easing_off_long_enough_sets_the_bomb_off()
    {
        using var folder = new Folder(AfterLevel3);
        // Down is held from 8 s to the end at 22 s, so the bicycle gets no chance to pick up speed
        // again.
        var (rc, report) = Run(folder, new[] { Key(8, "Down", 14) }, "--scene", "Endless Bomb", "--mode", "EndlessBtn", "--seconds", "22",
            "--watch", "rigid_bike/PlayerHandler/endReason");
        Assert.Equal(0, rc);
        Assert.Equal("BOOM! TOO SLOW", (string?)W(report, "rigid_bike/PlayerHandler/endReason"));
        Assert.Equal("Canvas/EndlessGameOver/GameOverPanel/Retry", (string?)report["focus"]);
    }

    [Fact]
    public void Keys_go_to_the_rewarded_video_card_over_the_game_over_panel_not_to_retry_under_it()
    {
        // To Endless Bomb by keys (the ad manager comes from the menu), then Down held until the bomb goes off.
        string[] script =
        {
            Key(1.0, "Escape"), Key(1.3, "Enter"), Key(1.6, "Right"), Key(1.9, "Enter"),
            Key(2.2, "Right"), Key(2.4, "Right"), Key(2.6, "Right"), Key(2.9, "Enter"),
            Key(10, "Down", 8), Key(22, "Enter"), Key(23, "Escape"), Key(24, "Enter"),
        };
        (string? reason, bool card, string? focus) At(double seconds)
        {
            using var folder = new Folder(AfterLevel3);
            var (rc, r) = Run(folder, script, "--ads", "on", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--watch", "AdNetwork/AdPlaceholder/RewardedCard.activeSelf", "--watch", "rigid_bike/PlayerHandler/endReason");
            Assert.Equal(0, rc);
            Assert.Equal("Endless Bomb", (string?)r["scene"]!["name"]);
            return ((string?)W(r, "rigid_bike/PlayerHandler/endReason"), (bool)W(r, "AdNetwork/AdPlaceholder/RewardedCard.activeSelf"), (string?)r["focus"]);
        }
        // Enter pressed the card's own button; the run stays over behind it.
        var (reason, card, focus) = At(22.5);
        // Had the Enter at 22 s reached RETRY under the card, a new run would have begun and
        // cleared the reason, as the last step of this test shows.
        Assert.Equal("BOOM! TOO SLOW", reason);
        Assert.True(card);
        Assert.StartsWith("AdNetwork/RewardedVideo/Card/", focus);
        // Escape closed the card: the focus is back on RETRY, and Enter retries.
        (reason, card, focus) = At(23.5);
        // Taken between the Escape at 23 s and the Enter at 24 s, so the focus is seen before it
        // is used.
        Assert.False(card);
        Assert.Equal("Canvas/EndlessGameOver/GameOverPanel/Retry", focus);
        (reason, _, _) = At(26);
        // An empty reason means a new run is under way.
        Assert.Equal("", reason);
    }

    // ---- the end of a level --------------------------------------------------------------------------------------

    [Theory]
    // Finished by the autopilot: NEXT has the focus, pad South goes on to level 5.
    [InlineData(4, true, 75, "Canvas/CompletePanel/Next", "{\"t\":75,\"pad\":\"South\"}", "CompletePanel")]
    // Left idle, the clock runs out: RESTART has the focus, Enter rides again.
    [InlineData(2, false, 130, "Canvas/FailedPanel/Restart", "{\"t\":130,\"key\":\"Enter\"}", "FailedPanel")]
    public void The_end_of_a_level_opens_on_its_way_on_and_a_press_takes_it(int level, bool autoplay, double at, string focus, string press, string panel)
    {
        // Sent in both runs, so that they are the same up to the press.
        string[] script = { "{\"t\":0.2,\"send\":\"GameManager\",\"method\":\"closeRemoveads\"}" };
        string[] Args(double seconds)
        {
            var args = new List<string> { "--scene", "LevelScene 1", "--mode", "LevelsBtn", "--level", level.ToString(), "--seconds",
                seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--watch", panel + "/GameObject/activeSelf" };
            if (autoplay) args.Add("--autoplay");
            return args.ToArray();
        }
        // The first run stops 0.1 s before the press to see the panel and its focus; the second
        // starts over with equal prefs, adds the press and goes on for 1.5 s.
        using (var folder = new Folder(AfterLevel3))
        {
            var (rc, report) = Run(folder, script, Args(at - 0.1));
            Assert.Equal(0, rc);
            Assert.True((bool)W(report, panel + "/GameObject/activeSelf"));
            Assert.Equal(focus, (string?)report["focus"]);
        }
        using (var folder = new Folder(AfterLevel3))
        {
            var (rc, report) = Run(folder, script.Append(press).ToArray(), Args(at + 1.5));
            Assert.Equal(0, rc);
            // Back at 1, the time scale shows that the game is moving again and not held by a
            // panel.
            Assert.Equal(1f, (float)report["timeScale"]!);
            // NEXT moves on from level 4 to 5, while RESTART keeps level 2.
            Assert.Equal(level == 4 ? 5 : 2, (int)report["prefs"]!["Levels"]!);
            // Accepts false and null alike: after the press the panel may be hidden or may not
            // exist in the scene at all.
            Assert.NotEqual(true, (bool?)W(report, panel + "/GameObject/activeSelf"));
        }
    }

    // ---- pause --------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("{\"t\":12,\"key\":\"P\"}")]
    [InlineData("{\"t\":12,\"key\":\"Escape\"}")]
    [InlineData("{\"t\":12,\"pad\":\"Start\"}")]
    [InlineData("{\"t\":12,\"focus\":\"lost\"}")]
    public void A_ride_pauses_with_no_stunt_started_and_the_control_mode_kept(string line)
    {
        // The ride is paused at 12 s by a key, the pad or the lost focus, and looked at one second
        // later. All four ways must leave the same state.
        using var folder = new Folder(AfterLevel3);
        var (rc, report) = Run(folder, new[] { line }, "--scene", "LevelScene 1", "--mode", "LevelsBtn", "--level", "2", "--seconds", "13",
            "--watch", "bicycle_pedals/pedalControls/stuntIsOn", "--watch", "PausePanel/GameObject/activeSelf");
        Assert.Equal(0, rc);
        Assert.True((bool)W(report, "PausePanel/GameObject/activeSelf"), line);
        // The key or button that pauses must not also count as a stunt.
        Assert.False((bool)W(report, "bicycle_pedals/pedalControls/stuntIsOn"), line);
        Assert.Equal(0f, (float)report["timeScale"]!);
        Assert.Equal("Canvas/PausePanel/Resume", (string?)report["focus"]);
        // The saved prefs start with handle at 1, so any other value means that pausing changed
        // the control mode.
        Assert.Equal(1, (int)report["prefs"]!["handle"]!);
    }

    [Fact]
    public void Escape_on_the_pause_panel_resumes_and_the_focus_regained_leaves_it_paused()
    {
        using var folder = new Folder(AfterLevel3);
        // One final state proves both halves. Had the regained focus at 11 s resumed the ride, the
        // Escape at 12 s would have paused it again and the panel would be up. The script's clock
        // also has to run on while the game is paused, or the Escape would never come.
        var (rc, report) = Run(folder, new[] { "{\"t\":10,\"focus\":\"lost\"}", "{\"t\":11,\"focus\":\"gained\"}", Key(12, "Escape") },
            "--scene", "LevelScene 1", "--mode", "LevelsBtn", "--level", "2", "--seconds", "13", "--watch", "PausePanel/GameObject/activeSelf");
        Assert.Equal(0, rc);
        Assert.False((bool)W(report, "PausePanel/GameObject/activeSelf"));
        Assert.Equal(1f, (float)report["timeScale"]!);
        // While riding no control has the focus, and the report says so with null.
        Assert.Null(report["focus"]);
    }

    // ---- remapping ----------------------------------------------------------------------------------------------

    [Fact]
    public void A_remapped_steering_key_steers_and_the_old_one_no_longer_does_after_a_restart()
    {
        // One folder for the whole test: the first run saves the new key in settings.json and the
        // rides after it have to read it from there, as after a restart.
        using var folder = new Folder(AfterLevel3);
        // The controls page by keys: its SteerLeft key 1 slot, then J.
        var (rc, report) = Run(folder, new[]
        {
            "{\"t\":0.6,\"send\":\"UI_Manager\",\"method\":\"closeMarloAd\"}",
            "{\"t\":0.8,\"send\":\"UI_Manager\",\"method\":\"EnablePanel\",\"arg\":11}",
            "{\"t\":1.0,\"click\":\"Canvas/SettingsPanel/Card/Keys/Controls\"}",
            "{\"t\":1.2,\"click\":\"Canvas/ControlsPanel/Card/SteerLeft/Key1\"}",
            Key(1.4, "J"),
            // Taken already: refused, and the notice says by what.
            "{\"t\":1.6,\"click\":\"Canvas/ControlsPanel/Card/SteerRight/Key2\"}",
            Key(1.8, "J"),
        }, "--seconds", "2", "--watch", "Canvas/ControlsPanel/Card/Notice/Text/Value", "--watch", "Canvas/ControlsPanel/Card/SteerLeft/Key1/Value/Text/Value");
        Assert.Equal(0, rc);
        Assert.Equal("J", (string?)W(report, "Canvas/ControlsPanel/Card/SteerLeft/Key1/Value/Text/Value"));
        // The refused J is named together with the action that holds it, so the player knows where
        // to free it.
        Assert.Contains("J is already used by Steer left", (string?)W(report, "Canvas/ControlsPanel/Card/Notice/Text/Value"));
        Assert.Contains("\"J\"", File.ReadAllText(Path.Combine(folder.Dir, "settings.json")));

        // Rides level 2 with the key held from 12 s to 13 s, or with no input for null, and
        // returns the sideways position at 13.2 s.
        double X(string? key)
        {
            var script = key == null ? Array.Empty<string>() : new[] { Key(12, key, 1.0) };
            var (code, r) = Run(folder, script, "--scene", "LevelScene 1", "--mode", "LevelsBtn", "--level", "2", "--seconds", "13.2",
                "--watch", "rigid_bike/Transform/position.x");
            Assert.Equal(0, code);
            return (double)W(r, "rigid_bike/Transform/position.x");
        }
        // The ride without input is the yardstick. Seed and prefs are the same in all four, so a
        // key that does nothing must end at the same x, and one that steers left at a smaller x.
        double none = X(null), withJ = X("J"), withLeft = X("Left"), withA = X("A");
        Assert.True(withJ < none - 1, $"J moved the bicycle from {none} to {withJ}");
        // Left was replaced by J, so holding it must change nothing, to two decimals.
        Assert.Equal(none, withLeft, 2);
        // The second key of the action is untouched.
        Assert.True(withA < none - 1, $"A moved the bicycle from {none} to {withA}");
    }
}
