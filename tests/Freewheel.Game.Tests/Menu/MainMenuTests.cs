/*
 * Drives the real menu scene headless and checks what a player or the host can bring about in it.
 * MenuRig starts a run, with preferences written beforehand where a test needs them; the tests
 * then click buttons by their canvas path or send messages to named objects, and read the panels,
 * preferences, log lines and active scene. UI_Manager.instance belongs to the loaded menu, so
 * tests that return to the menu fetch it again. The second class checks by reflection that the
 * buttons' bindings lead to real methods.
 */
using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Game.Level;
using Freewheel.Game.Menu;
using Freewheel.Game.Scenes;
using Freewheel.Game.Host;

namespace Freewheel.Game.Tests.Menu;

public class MainMenuTests
{
    const string Levels = "Canvas/LevelsPanel";

    [Fact]
    public void A_fresh_start_owns_the_first_skins_keeps_every_level_locked_and_shows_no_coins()
    {
        var rig = MenuRig.Start();
        rig.Run(1);
        var prefs = rig.Runtime.Prefs;
        // The two keys store different words, "Unlocked" for the character and "Unlock" for the
        // cycle, so code that reads them must compare each with its own word.
        Assert.Equal("Unlocked", prefs.GetString("CharacterIsUnlock0"));
        Assert.Equal("Unlock", prefs.GetString("CycleIsUnlock0"));
        var ui = UI_Manager.instance!;
        // Level 1 has no cover: entry 0 belongs to level 2 and entry 18 to level 20.
        Assert.Equal(19, ui.Levels.Length);
        Assert.All(ui.Levels, cover => Assert.True(cover!.ActiveSelf));
        Assert.NotEmpty(ui.RewardCoins);
        Assert.All(ui.RewardCoins, t => Assert.Equal("0", t!.Value));
        Assert.Empty(rig.Runtime.Exceptions);
        // Each behaviour on an object of its own name, so scripts and the host reach them.
        foreach (var name in new[] { "MainMenu", "UI_Manager", "ShareGameLink", "StoreHandler", "KoraAdManager", "BackToNativeController" })
            Assert.NotNull(GameObject.Find(name));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]     // covers of levels 2, 3 and 4 go
    [InlineData(40, 19)]   // more than there are covers: all go, nothing fails
    public void Each_unlocked_level_loses_its_cover(int unlocked, int open)
    {
        // The stored number counts the covers to remove, not the highest open level: 3 removes
        // entries 0 to 2, which opens levels 2, 3 and 4.
        var rig = MenuRig.Start(prefs: p => p.SetInt("Unlocklevels", unlocked));
        var covers = UI_Manager.instance!.Levels;
        Assert.Equal(open, covers.Count(c => !c!.ActiveSelf));
        // The count above would also pass if the wrong covers had gone; this shows that they go
        // from the front of the list.
        for (int i = 0; i < open; i++) Assert.False(covers[i]!.ActiveSelf);
        Assert.Empty(rig.Runtime.Exceptions);
    }

    [Fact]
    public void Sending_the_level_and_the_scene_loads_that_level_in_level_mode()
    {
        var rig = MenuRig.Start(prefs: p => p.SetString("Mode", "Levels"));
        // The choice takes two messages: the first stores the level, and the second loads a scene
        // by build index, where 5 is "LevelScene 1".
        rig.Send("MainMenu", "levels", 1);
        rig.Send("MainMenu", "SceneLoad_", 5);
        rig.RunUntilScene("LevelScene 1");
        Assert.Equal(1, rig.Runtime.Prefs.GetInt("Levels"));
        // The level scene gets half a second to start before its manager is asked which level it
        // plays.
        rig.Run(0.5);
        Assert.Equal(1, GameManager.Instance!.CurrentLevel);
        Assert.Empty(rig.Runtime.Exceptions);
    }

    [Theory]
    [InlineData(1, false, "LevelScene 1")]
    [InlineData(7, false, "LevelScene 2")]
    [InlineData(12, true, "LevelScene 3")]   // on the second page
    [InlineData(20, true, "LevelScene 4")]
    public void Clicking_mode_level_and_play_stores_the_choice_and_loads_its_scene(int level, bool secondPage, string scene)
    {
        // 19 removes all the covers, so that level 20 can be clicked too.
        var rig = MenuRig.Start(prefs: p => p.SetInt("Unlocklevels", 19));
        rig.Click("Canvas/HomePanel/Column/Play");
        rig.Click("Canvas/ModePanel/Levels");
        Assert.Equal("Levels", rig.Runtime.Prefs.GetString("Mode"));
        // The play bar stays hidden until a level is chosen, even after the mode is set.
        Assert.False(MenuRig.Active(Levels + "/PlayBar"));
        // The second page has to be turned to before its levels can be clicked; 12 and 20 are
        // there.
        if (secondPage) rig.Click(Levels + "/RightArrow");
        rig.Click($"{Levels}/Page{(secondPage ? 2 : 1)}/Level{level}");
        Assert.Equal(level, rig.Runtime.Prefs.GetInt("Levels"));
        // The label repeats the chosen level, so the player sees what Play will load.
        Assert.Equal($"PLAY LEVEL {level}", LevelListViewOf().PlayLabel!.Value);
        rig.Click(Levels + "/PlayBar/Play");
        rig.RunUntilScene(scene);
        Assert.Empty(rig.Runtime.Exceptions);
    }

    /// <summary>
    /// Looks the view up on each call, so the result belongs to the menu that is loaded at that
    /// moment.
    /// </summary>
    static LevelListView LevelListViewOf() => MenuRig.Find(Levels).GetComponent<LevelListView>()!;

    [Fact]
    public void A_locked_level_says_what_opens_it_and_cannot_be_chosen()
    {
        var rig = MenuRig.Start();
        rig.Click("Canvas/HomePanel/Column/Play");
        rig.Click("Canvas/ModePanel/Levels");
        // The click lands on the lock that covers the level's button, and the notice comes from
        // there.
        rig.Click(Levels + "/Page1/Level3/Lock");
        Assert.Equal("Finish level 2 to open level 3", ScreenNotice.Showing);
        Assert.False(MenuRig.Active(Levels + "/PlayBar"));
        // With nothing stored, GetInt gives 0, so the refused click has left no level behind.
        Assert.Equal(0, rig.Runtime.Prefs.GetInt("Levels"));
    }

    [Fact]
    public void The_level_list_shows_stars_and_best_time_only_for_levels_with_a_record()
    {
        var rig = MenuRig.Start(prefs: p =>
        {
            // Levels 2 and 3 are open as well, so level 2's empty row below is due to its missing
            // record and not to a lock.
            p.SetInt("Unlocklevels", 2);
            p.SetInt(GameKeys.LevelStarsKey(1), 2);
            // Times are stored in hundredths of a second: 8345 is 83.45 s, shown as 1:23.45.
            p.SetInt(GameKeys.LevelBestTimeKey(1), 8345);
        });
        rig.Click("Canvas/HomePanel/Column/Play");
        rig.Click("Canvas/ModePanel/Levels");
        var view = LevelListViewOf();
        Assert.Equal("1:23.45", view.BestTimes[0]!.Value);
        // The stars lie in one flat array, three to a level: entries 0 to 2 are level 1's and 3 to
        // 5 are level 2's.
        var stars = view.Stars.Take(3).ToArray();
        Assert.All(stars, s => Assert.True(s!.GameObject.ActiveSelf));
        // All three stars show once there is a record, and the colour tells the earned ones, here
        // the first two.
        Assert.Equal(new[] { true, true, false }, stars.Select(s => s!.Color == LevelListView.StarEarned));
        Assert.Equal("", view.BestTimes[1]!.Value);
        Assert.All(view.Stars.Skip(3).Take(3), s => Assert.False(s!.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(5999, "0:59.99")]
    [InlineData(6000, "1:00.00")]
    [InlineData(-3, "0:00.00")]
    [InlineData(123456, "20:34.56")]
    public void Best_times_read_as_minutes_seconds_and_hundredths(int centis, string text)
    {
        // 123456 hundredths are 1234.56 s, which is 20 minutes and 34.56 s. 5999 and 6000 sit on
        // either side of a full minute, and a negative time reads as zero.
        Assert.Equal(text, LevelListView.FormatTime(centis));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(17, 4)]
    [InlineData(99, -1)]   // beyond the build list: the menu stays
    [InlineData(-1, -1)]
    public void The_endless_and_play_buttons_load_by_build_index_and_ignore_a_bad_one(int index, int variant)
    {
        var rig = MenuRig.Start(prefs: p => p.SetString("Mode", "Endless"));
        // A positive variant goes through the buttons, 1 for the one-way ride and any other for
        // the bomb ride. The -1 rows send the index itself.
        if (variant > 0)
        {
            rig.Click("Canvas/HomePanel/Column/Play");
            rig.Click("Canvas/ModePanel/Endless");
            rig.Click(variant == 1 ? "Canvas/EndlessPanel/OneWay" : "Canvas/EndlessPanel/Bomb");
            rig.RunUntilScene(variant == 1 ? "Endless OneWay" : "Endless Bomb");
            return;
        }
        rig.Send("MainMenu", "SceneLoad_", index);
        // Half a second gives a wrongly accepted index time to load something before the scene is
        // checked.
        rig.Run(0.5);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Empty(rig.Runtime.Exceptions);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Surprise_me_rides_one_of_the_four_endless_scenes(int seed)
    {
        var rig = MenuRig.Start(seed: seed);
        rig.Click("Canvas/HomePanel/Column/Play");
        rig.Click("Canvas/ModePanel/Endless");
        rig.Click("Canvas/EndlessPanel/Random");
        // The scene is already the active one after a single frame. Build indexes 1 to 4 are the
        // endless scenes, and the seeds vary which of them is drawn.
        rig.Frame();
        Assert.InRange(SceneManager.ActiveScene.BuildIndex, 1, 4);
    }

    [Fact]
    public void The_cross_promotion_close_button_comes_once_per_run_and_a_later_visit_opens_without_the_panel()
    {
        // The promotion is left open here, as it is the thing under test.
        var rig = MenuRig.Start(closePromotion: false);
        var ui = UI_Manager.instance!;
        Assert.True(ui.MarloAd!.ActiveSelf);
        // The panel opens without a way to close it, and the button has appeared by 0.6 s.
        Assert.False(ui.MarloCloseBtn!.ActiveSelf);
        rig.Run(0.6);
        Assert.True(ui.MarloCloseBtn.ActiveSelf);
        rig.Click("Canvas/MarloAd/Card/Close");
        Assert.False(ui.MarloAd.ActiveSelf);

        rig.Send("MainMenu", "SceneLoad_", 5);
        rig.RunUntilScene("LevelScene 1");
        // A level left while paused would leave the whole menu frozen, as the time scale outlives
        // the scene; the menu has to set it back to 1.
        Time.TimeScale = 0f;  // left paused
        SceneManager.LoadScene(0);
        rig.RunUntilScene("MainMenu");
        rig.Run(1);
        // The reload built a new menu, and the old reference points to objects of the scene that
        // is gone.
        ui = UI_Manager.instance!;
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ui.MarloAd!.ActiveSelf);
        Assert.False(ui.MarloCloseBtn!.ActiveSelf);
        // The home screen's button brings it back with a way out.
        rig.Click("Canvas/HomePanel/OurGames");
        Assert.True(ui.MarloAd.ActiveSelf);
        Assert.True(ui.MarloCloseBtn.ActiveSelf);
    }

    [Fact]
    public void The_cross_promotion_opens_the_first_launch_and_then_at_most_once_a_day()
    {
        // The runs share one data folder, so each finds what the one before it saved about showing
        // the panel.
        var dir = Directory.CreateTempSubdirectory("freewheel-menu-").FullName;
        var monday = new DateTime(2027, 1, 4, 9, 0, 0);
        bool ShownAt(DateTime at)
        {
            var rig = MenuRig.Start(closePromotion: false, dataDir: dir, now: at);
            bool shown = UI_Manager.instance!.MarloAd!.ActiveSelf;
            // Ends this run before the next one starts on the same folder.
            rig.Runtime.Shutdown();
            return shown;
        }
        Assert.True(ShownAt(monday));                  // first launch
        Assert.False(ShownAt(monday.AddHours(3)));     // the same day
        // 14.9 hours after nine in the morning is 23:54.
        Assert.False(ShownAt(monday.AddHours(14.9)));  // still that day, just before midnight
        Assert.True(ShownAt(monday.AddDays(1)));       // the next day, once
        Assert.False(ShownAt(monday.AddDays(1).AddMinutes(5)));
    }

    [Fact]
    public void A_fresh_start_shows_buttons_as_the_steering_in_use_without_storing_a_choice()
    {
        MenuRig.Start();
        var ui = UI_Manager.instance!;
        // The mode in force is the one that cannot be pressed (drawn green): buttons, as a first ride starts.
        Assert.False(ui.buttons_toggle!.GetComponent<Button>()!.Interactable);
        Assert.True(ui.tilt_toggle!.GetComponent<Button>()!.Interactable);
        // The buttons show a default; storing it would make it look like the player's own choice.
        Assert.False(Prefs.HasKey(GameKeys.Handle));
        Assert.False(Prefs.HasKey(GameKeys.Tilt));
    }

    // ---- offer panels: where closing them goes ----------------------------------------------------------------------

    [Theory]
    [InlineData(1, UI_Manager.PanelStore, 0)]
    [InlineData(2, UI_Manager.PanelCharacters, 0)]
    [InlineData(3, UI_Manager.PanelCycles, 0)]
    [InlineData(4, UI_Manager.PanelCharacters, 0)]
    [InlineData(5, UI_Manager.PanelCycles, 0)]
    [InlineData(0, UI_Manager.PanelHome, 0)]
    [InlineData(9, UI_Manager.PanelHome, 9)]    // an unknown code goes home and stays
    public void Closing_the_coin_offer_returns_where_the_player_came_from(int status, int panel, int statusAfter)
    {
        var rig = MenuRig.Start();
        var ui = UI_Manager.instance!;
        var store = StoreHandler.Instance!;
        // Both notices are put up first so that the close can be seen to act on them: code 4 takes
        // down the first, code 5 the second, and the others leave both.
        store.NotEnough[0]!.SetActive(true);
        store.NotEnough[1]!.SetActive(true);
        // The return code says which panel the close button leads back to, so it is set before the
        // offer is opened.
        ui.coinsPanalSetting(status);
        ui.EnablePanel(UI_Manager.PanelCoinOffer);
        rig.Frame();
        Assert.Equal("Offers are not available in this version.", MenuRig.Find("Canvas/CoinOffer/Card/Notice").GetComponent<Text>()!.Value);
        rig.Click("Canvas/CoinOffer/Card/Close");
        Assert.False(ui.Refrence[UI_Manager.PanelCoinOffer]!.ActiveSelf);
        Assert.True(ui.Refrence[panel]!.ActiveSelf);
        // The panels exclude one another: going back must leave one open, not stack it on the
        // offer.
        Assert.Equal(1, ui.Refrence.Count(p => p!.ActiveSelf));
        // A known code is used up by the close and returns to 0; the unknown 9 is left as it was.
        Assert.Equal(statusAfter, UI_Manager.CoinsStatus);
        Assert.Equal(status != 4, store.NotEnough[0]!.ActiveSelf);
        Assert.Equal(status != 5, store.NotEnough[1]!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, UI_Manager.PanelCharacters)]
    [InlineData(2, UI_Manager.PanelCycles)]
    [InlineData(0, UI_Manager.PanelStore)]
    public void Closing_the_bundle_offer_returns_to_the_page_that_opened_it(int status, int panel)
    {
        var rig = MenuRig.Start();
        var ui = UI_Manager.instance!;
        // The bundle offer keeps a return code of its own, apart from the coin offer's, and the
        // same number means another page here: 1 is characters, not the store.
        UI_Manager.BundlesStatus = status;
        ui.EnablePanel(UI_Manager.PanelBundleOffer);
        rig.Click("Canvas/BundleOffer/Card/Close");
        Assert.True(ui.Refrence[panel]!.ActiveSelf);
        Assert.Equal(1, ui.Refrence.Count(p => p!.ActiveSelf));
        // Used up by the close, so the next one does not go back to an old page.
        Assert.Equal(0, UI_Manager.BundlesStatus);
    }

    [Fact]
    public void A_second_close_without_a_new_return_code_goes_home()
    {
        var rig = MenuRig.Start();
        var ui = UI_Manager.instance!;
        rig.Click("Canvas/HomePanel/Column/Store");
        rig.Click("Canvas/StorePanel/Column/GetCoins");
        // This close uses up the code that the store's button set. The offer is then opened
        // directly, with no new code, so the second close falls back to the home panel.
        rig.Click("Canvas/CoinOffer/Card/Close");
        Assert.True(ui.Refrence[UI_Manager.PanelStore]!.ActiveSelf);
        ui.EnablePanel(UI_Manager.PanelCoinOffer);
        rig.Click("Canvas/CoinOffer/Card/Close");
        Assert.True(ui.Refrence[UI_Manager.PanelHome]!.ActiveSelf);
    }

    // ---- control mode -----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("Canvas/SettingsPanel/Card/Rows/ControlMode/Tilt", true)]
    [InlineData("Canvas/SettingsPanel/Card/Rows/ControlMode/Handle", false)]
    [InlineData("Canvas/ModePanel/Steering/TiltToggle", true)]
    [InlineData("Canvas/ModePanel/Steering/ButtonsToggle", false)]
    public void Either_pair_of_mode_buttons_chooses_the_mode_the_next_level_starts_in(string button, bool tilt)
    {
        // From the other mode: the one in force cannot be pressed (a fresh start is in buttons mode).
        var rig = MenuRig.Start(prefs: p =>
        {
            p.SetInt(GameKeys.Tilt, tilt ? 0 : 1);
            p.SetInt(GameKeys.Handle, tilt ? 1 : 0);
        });
        var ui = UI_Manager.instance!;
        // The button's own panel has to be open for the click to reach it.
        ui.EnablePanel(button.Contains("Settings") ? UI_Manager.PanelSettings : UI_Manager.PanelModes);
        rig.Click(button);
        // The mode in force cannot be pressed, on both pairs alike.
        Assert.Equal(!tilt, ui.tiltBtn!.GetComponent<Button>()!.Interactable);
        Assert.Equal(tilt, ui.HandleBtn!.GetComponent<Button>()!.Interactable);
        Assert.Equal(!tilt, ui.tilt_toggle!.GetComponent<Button>()!.Interactable);
        Assert.Equal(tilt, ui.buttons_toggle!.GetComponent<Button>()!.Interactable);

        // Starting a level shows that the choice is stored and used, and not merely drawn on the
        // menu's buttons.
        rig.Send("MainMenu", "levels", 1);
        rig.Runtime.Prefs.SetString("Mode", "Levels");
        rig.Send("MainMenu", "SceneLoad_", 5);
        rig.RunUntilScene("LevelScene 1");
        rig.Run(3.5);   // past the opening camera and the fade, when the stored mode is applied
        Assert.Equal(tilt, GameKeys.TiltMode);
        Assert.Equal(!tilt, GameKeys.ButtonsMode);
    }

    [Fact]
    public void Sending_the_game_to_the_background_forgets_the_mode_and_the_next_start_shows_buttons_in_use()
    {
        var rig = MenuRig.Start();
        var ui = UI_Manager.instance!;
        ui.Select_tilt();
        // Pausing the runtime stands for the game going to the background.
        rig.Runtime.SetPaused(true);
        rig.Frame();
        // All three keys read 0, so neither mode is marked as chosen any more.
        Assert.Equal((0, 0, 0), (rig.Runtime.Prefs.GetInt("check"), rig.Runtime.Prefs.GetInt("tilt"), rig.Runtime.Prefs.GetInt("handle")));
        rig.Runtime.SetPaused(false);
        SceneManager.LoadScene(0);
        rig.RunUntilScene("MainMenu");
        rig.Frame();
        ui = UI_Manager.instance!;
        // Nothing stored: the mode a ride would start in, buttons.
        rig.Run(0.1);
        Assert.True(ui.tiltBtn!.GetComponent<Button>()!.Interactable);
        Assert.False(ui.HandleBtn!.GetComponent<Button>()!.Interactable);
    }

    // ---- back key -----------------------------------------------------------------------------------------------------

    [Fact]
    public void Escape_in_the_menu_asks_before_quitting_and_pauses_a_level()
    {
        // Mode and level are stored beforehand, so the scene can be loaded without going through
        // the level list.
        var rig = MenuRig.Start(prefs: p => { p.SetString("Mode", "Levels"); p.SetInt("Levels", 1); });
        rig.Send("MainMenu", "SceneLoad_", 5);
        rig.RunUntilScene("LevelScene 1");
        rig.Run(3);
        // The key stays held for the whole second: the pause must come from the press alone, or it
        // would switch on and off from frame to frame.
        rig.Held.Add(Key.Escape);
        rig.Run(1);
        Assert.False(rig.Runtime.QuitRequested);
        Assert.True(GameManager.Instance!.Refrence[GameManager.PanelPause]!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // A frame without keys is needed between presses, so that the next key counts as a new
        // one.
        rig.Held.Clear();
        rig.Frame();
        rig.Held.Add(Key.P);
        rig.Frame();
        Assert.Equal(1f, Time.TimeScale);   // P (or Escape) again resumes

        rig.Held.Clear();
        SceneManager.LoadScene(0);
        rig.RunUntilScene("MainMenu");
        rig.Run(40);
        // Moves the promotion out of the way if it is up; Find may return null, which is fine
        // here.
        GameObject.Find("MarloAd")?.SetActive(false);
        rig.Held.Add(Key.Escape);
        rig.Run(30);
        // Held, it asks once: the question stays up, nothing quits.
        Assert.False(rig.Runtime.QuitRequested);
        Assert.True(GameObject.Find("QuitConfirm")!.ActiveSelf);
        rig.Held.Clear();
        // Escape is let go for a frame before Enter answers the question.
        rig.Frame();
        rig.Held.Add(Key.Enter);
        rig.Frame();
        Assert.True(rig.Runtime.QuitRequested);
        Assert.Contains("Unload application....", rig.Lines);
    }

    // ---- the quit button follows the host -----------------------------------------------------------------------------

    [Theory]
    [InlineData("false", false)]
    [InlineData("TRUE", true)]
    [InlineData("yes", false)]
    public void The_host_back_button_flag_shows_or_hides_the_quit_button(string flag, bool shown)
    {
        var rig = MenuRig.Start();
        var quit = MenuRig.Find("Canvas/HomePanel/Column/Quit");
        // Shown until the host says otherwise.
        Assert.True(quit.ActiveSelf);
        rig.Send("KoraAdManager", "SetBackButtonFlag", flag);
        Assert.Equal(shown, quit.ActiveSelf);
        // The flag is kept in lower case, so "TRUE" shows the button. Any word other than true
        // hides it, as "yes" does. The log line below keeps the host's own spelling.
        Assert.Equal(flag.ToLowerInvariant(), Freewheel.Game.Ads.KoraAdManager.isShowBackButton);
        Assert.Contains("SetBackButtonFlag::Kora:" + flag, rig.Lines);
    }

    // ---- links --------------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(HostAds.On)]
    [InlineData(HostAds.Absent)]   // without the host activity, the share still reaches the clipboard
    public void Sharing_copies_the_store_link_to_the_clipboard_through_the_send_intent(HostAds ads)
    {
        var rig = MenuRig.Start(ads);
        rig.Click("Canvas/HomePanel/Column/Share");
        // The expected link is put together from the run's settings, so the test holds for
        // whatever identifier is set.
        string page = rig.Runtime.Settings.StorePagePrefix + rig.Runtime.Settings.Identifier;
        Assert.Equal(page, rig.Runtime.Clipboard.Text);
        Assert.Equal(DesktopHost.SharedNotice, ScreenNotice.Showing);
        // Single also fails on a second intent, so one click shares once.
        var intent = Assert.Single(rig.Host.Started);
        Assert.Equal((DesktopHost.ActionSend, "text/plain"), (intent.Action, intent.Type));
        // The same link fills subject, title and text, so it is there whichever of them the
        // receiver reads.
        Assert.Equal(page, intent.Extras[DesktopHost.ExtraSubject]);
        Assert.Equal(page, intent.Extras[DesktopHost.ExtraTitle]);
        Assert.Equal(page, intent.Extras[DesktopHost.ExtraText]);
    }

    [Fact]
    public void Links_open_through_the_checked_opener_and_an_identifier_cannot_change_the_address()
    {
        var rig = MenuRig.Start();
        var share = GameObject.Find("ShareGameLink")!.GetComponent<ShareGameLink>()!;
        // The characters that could end the identifier or add a parameter are percent-encoded: &
        // becomes %26, = becomes %3D, a space %20 and / %2F. The dots stay.
        share.CustomLink("com.other.game&x=1 /../");
        share.RateUs();
        var opened = ((LoggingLinkLauncher)rig.Runtime.Links.Launcher).Opened;
        Assert.Equal(rig.Runtime.Settings.StorePagePrefix + "com.other.game%26x%3D1%20%2F..%2F", opened[0]);
        Assert.EndsWith("id=" + rig.Runtime.Settings.Identifier, opened[1]);
        // A headless run has no browser: the notice says the link was only logged.
        Assert.Equal(ShareGameLink.LoggedOnlyNotice, ScreenNotice.Showing);
        UI_Manager.instance!.CustomLink("file:///etc/passwd");
        // The file link never reached the launcher: the count is still the two links above, and
        // the player gets a notice instead.
        Assert.Equal(2, opened.Count);
        Assert.Equal("That link could not be opened", ScreenNotice.Showing);
    }

    // ---- settings -----------------------------------------------------------------------------------------------------

    [Fact]
    public void The_settings_panel_has_a_row_for_every_player_setting_and_its_arrows_change_it()
    {
        var rig = MenuRig.Start();
        rig.Click("Canvas/HomePanel/Column/Settings");
        var rows = rig.Runtime.UserSettings;
        // Goes by the service's own list, so a setting whose row is missing fails here.
        foreach (var s in rows.All)
            Assert.Contains(MenuRig.Find("Canvas/SettingsPanel/Card/Rows").GetComponentsInChildren<SettingRow>(), r => r.Key == s.Key);
        // The value is checked twice, in the service and in the row's text, since the arrow has to
        // change both.
        rig.Click("Canvas/SettingsPanel/Card/Rows/Windowsize/Next");
        Assert.Equal("1600 x 900", rows["window.size"].Display);
        Assert.Equal("1600 x 900", MenuRig.Find("Canvas/SettingsPanel/Card/Rows/Windowsize/ValueBox/Value").GetComponent<Text>()!.Value);
        rig.Click("Canvas/SettingsPanel/Card/Rows/Mastervolume/Previous");
        Assert.Equal(0.9f, rows["audio.masterVolume"].Value, 4);
        // A change made elsewhere (F11) shows too.
        rows["display.fullscreen"].IsOn = true;
        Assert.Equal("ON", MenuRig.Find("Canvas/SettingsPanel/Card/Rows/Fullscreen/Switch/Value").GetComponent<Text>()!.Value);
        Assert.Empty(rig.Runtime.Exceptions);
    }

    [Fact]
    public void A_setting_added_to_the_service_gets_its_row_without_menu_changes()
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-menu-").FullName;
        // The runtime is put together by hand, because the extra setting must be added before the
        // menu scene loads and builds its rows.
        var rt = new Runtime(GameSetup.CreateOptions(dir, 1));
        GameLayers.Declare();
        DesktopHost.Install(HostAds.Off);
        // Starts at index 2, HIGH, so one step back gives LOW.
        rt.UserSettings.Add(Engine.Services.Setting.Choice("render.shadows", "Shadows", new[] { "OFF", "LOW", "HIGH" }, 2));
        rt.LoadSceneNow(0);
        // The promotion's close button appears only after a delay, so frames have to pass before
        // the click.
        for (int i = 0; i < 40; i++) rt.Frame(MenuRig.Dt);
        Assert.True(EventSystem.Current.ClickPath("Canvas/MarloAd/Card/Close"));   // the cross-promotion covers the menu at first
        UI_Manager.instance!.EnablePanel(UI_Manager.PanelSettings);
        rt.Frame(MenuRig.Dt);
        Assert.True(EventSystem.Current.ClickPath("Canvas/SettingsPanel/Card/Rows/Shadows/Previous"));
        Assert.Equal("LOW", rt.UserSettings["render.shadows"].Display);
    }

    [Fact]
    public void The_sound_row_mutes_and_remembers_it()
    {
        var rig = MenuRig.Start();
        rig.Click("Canvas/HomePanel/Column/Settings");
        Assert.False(AudioListener.Pause);
        rig.Click("Canvas/SettingsPanel/Card/Rows/Sound/SoundOn");
        Assert.True(AudioListener.Pause);
        // The fallback of 1 tells a stored 0 from a missing key.
        Assert.Equal(0, rig.Runtime.Prefs.GetInt("audio", 1));
        // The two buttons take turns in the row: the one showing gives the present state, and
        // pressing it changes to the other.
        Assert.True(MenuRig.Active("Canvas/SettingsPanel/Card/Rows/Sound/SoundOff"));
        Assert.False(MenuRig.Active("Canvas/SettingsPanel/Card/Rows/Sound/SoundOn"));
    }

    [Fact]
    public void Every_menu_button_clicks_once_per_press()
    {
        var rig = MenuRig.Start();
        var output = Assert.IsType<RecordingAudioOutput>(AudioSystem.Output);
        // Counted after the start and compared by difference, so sounds played earlier do not
        // matter.
        int before = output.CountPlays("click");
        rig.Click("Canvas/HomePanel/Column/Store");   // its own click and the panel's click are one sound
        Assert.Equal(before + 1, output.CountPlays("click"));
        rig.Click("Canvas/StorePanel/Back");
        Assert.Equal(before + 2, output.CountPlays("click"));
    }
}

/// <summary>
/// Bindings name their methods by string, so a renamed method would otherwise show up only when a
/// player presses the button. Takes holds the rule for a match, and the test applies it to the
/// buttons of a whole scene.
/// </summary>
public class MenuBindingTests
{
    static readonly System.Reflection.BindingFlags Methods =
        System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;

    /// <summary>
    /// True if the type has an instance method of the bound name that takes exactly the bound kind
    /// of argument. A binding without an argument needs a method without parameters; an overload
    /// with optional ones does not count.
    /// </summary>
    static bool Takes(Type type, UiBinding b)
    {
        Type? wanted = b.Argument switch
        {
            BindingArgument.String => typeof(string),
            BindingArgument.Int => typeof(int),
            BindingArgument.Float => typeof(float),
            BindingArgument.Bool => typeof(bool),
            _ => null,
        };
        // Non-public methods count too, but reflection does not return the private methods of a
        // base class, so a binding to one of those would fail.
        return type.GetMethods(Methods).Any(m => m.Name == b.Method &&
            (wanted == null ? m.GetParameters().Length == 0 : m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType == wanted));
    }

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Endless OneWay")]
    public void Every_button_of_the_scene_is_bound_to_a_method_that_exists(string scene)
    {
        var rig = MenuRig.Start();
        if (scene != "MainMenu")
        {
            // Other scenes are loaded from the running menu, as in play.
            SceneManager.LoadScene(scene);
            rig.RunUntilScene(scene);
        }
        // Most panels start closed, so inactive buttons have to be included or they would go
        // unchecked.
        var buttons = EngineObject.FindObjectsOfType<Button>(includeInactive: true);
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            Assert.True(button.OnClick.BindingCount > 0, $"{button.Name} does nothing");
            foreach (var b in button.OnClick.Bindings)
            {
                Assert.NotNull(b.Target);
                // A binding to a game object may mean a method of the object itself, such as
                // SetActive, or of one of its components. Another target has to have the method
                // itself.
                bool found = b.Target is GameObject go
                    ? Takes(typeof(GameObject), b) || go.Components.Any(c => Takes(c.GetType(), b))
                    : Takes(b.Target!.GetType(), b);
                Assert.True(found, $"{button.Name}: no {b.Method}({b.Argument}) on {b.Target!.Name}");
            }
        }
        Assert.Empty(rig.Runtime.Exceptions);
    }
}
