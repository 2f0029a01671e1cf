/*
 * Runs the ad manager inside the real menu scene and checks what it logs, what the ad network
 * records and which ad objects are active. MenuRig starts a run with a chosen host behaviour
 * (HostAds) and then clicks, sends messages and advances time. The tests read the results from
 * rig.Lines, the log, and from AdNetwork.Calls, the ordered record of network requests. The host's
 * answer and the loading of ads take time, so nearly every test runs the rig for a second or more
 * before it acts. A test that skips this wait sees the manager still unanswered.
 */
using Freewheel.Engine;
using Freewheel.Game.Ads;
using Freewheel.Game.Menu;
using Freewheel.Game.Tests.Menu;
using Freewheel.Game.Host;

namespace Freewheel.Game.Tests.Ads;

public class KoraAdManagerTests
{
    /// <summary>
    /// Exactly 48 hexadecimal characters, the form that the malformed-key test expects the manager
    /// to insist on. It has to be well formed, because the test using it also needs a rewarded
    /// video to load.
    /// </summary>
    const string ValidKey = "00112233445566778899aabbccddeeff0011223344556677";

    static void ToModePanel(MenuRig rig) => rig.Click("Canvas/HomePanel/Column/Play");

    [Fact]
    public void With_ads_allowed_the_host_answer_arrives_and_panel_two_shows_a_banner()
    {
        var rig = MenuRig.Start(HostAds.On);
        // The host's answer, the set-up and the first ad loads all have to fit in this time. The
        // assertions straight after it depend on the answer, and the ones after the click depend
        // on a loaded banner.
        rig.Run(1.5);
        Assert.Contains("Received ads status : true", rig.Lines);
        Assert.Contains("isNativeCallBackReceive : True", rig.Lines);
        // The status is requested once, so the flags checked above come from a single host answer.
        Assert.Equal(1, rig.Host.AdsStatusRequests);
        rig.Click("Canvas/HomePanel/Column/Play");   // a mode choice hides it, panel 2 shows it again
        rig.Run(0.1);
        Assert.Equal(AdSlotState.Showing, AdNetwork.BannerSlot.State);
        Assert.True(MenuRig.Active("AdNetwork/Banner"));
        Assert.Contains(rig.Lines, l => l.StartsWith("Show Banner Ads : "));
        // Leaving the mode panel hides the banner but keeps it: the slot goes back to Loaded, so
        // it can be shown again without a new load.
        rig.Click("Canvas/ModePanel/Levels");
        Assert.Equal(AdSlotState.Loaded, AdNetwork.BannerSlot.State);
        Assert.False(MenuRig.Active("AdNetwork/Banner"));
        Assert.Empty(rig.Runtime.Exceptions);
    }

    [Theory]
    [InlineData(HostAds.Off, true)]
    [InlineData(HostAds.Silent, false)]
    public void With_ads_refused_or_unanswered_no_banner_is_ever_asked_for(HostAds ads, bool answered)
    {
        // Off answers with a refusal and Silent gives no answer, yet both must end with no show
        // call of any type. The rows differ only in what the log holds.
        var rig = MenuRig.Start(ads);
        rig.Run(1.5);
        ToModePanel(rig);
        rig.Click("Canvas/ModePanel/Back");   // panel 0: a rewarded-video request
        rig.Run(1.5);
        Assert.Equal(answered, rig.Lines.Contains("Received ads status : false"));
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("Show Banner Ads : "));
        Assert.DoesNotContain(AdNetwork.Calls, c => c.StartsWith("show("));
        Assert.False(MenuRig.Active("AdNetwork/Banner"));
        // The logged pair follows isShowAds and then isNativeCallBackReceive. A refusal gives
        // False : True. With no answer isShowAds keeps its starting value of true, which gives
        // True : False, so the missing answer alone is what holds the video back.
        Assert.Contains(answered ? "ShowRewardedVideo False : True" : "ShowRewardedVideo True : False", rig.Lines);
    }

    [Fact]
    public void Without_the_host_class_the_failure_is_logged_and_the_menu_goes_on()
    {
        var rig = MenuRig.Start(HostAds.Absent);
        rig.Run(1);
        // IndexOf gives -1 when the line is missing, so the check below must come before i + 1 is
        // used as an index. The class name is expected on the line directly after the failure
        // message.
        int i = rig.Lines.IndexOf("Exception during showHostMainWindow");
        Assert.True(i >= 0);
        Assert.Contains(DesktopHost.ActivityClass, rig.Lines[i + 1]);
        // A failed call leaves both flags as they started: no answer received, and ads still
        // marked as allowed. The first flag therefore has to be read before the second one means
        // anything.
        Assert.False(KoraAdManager.isNativeCallBackReceive);
        Assert.True(KoraAdManager.isShowAds);
        rig.Click("Canvas/HomePanel/Column/Play");
        rig.Click("Canvas/ModePanel/Levels");
        Assert.Empty(rig.Runtime.Exceptions);
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void The_ads_status_is_true_only_for_true_in_any_case(string value, bool allowed)
    {
        var rig = MenuRig.Start(HostAds.Silent);
        // The message goes to the object by name, with the value as text, the way a host would
        // deliver it. Silent is used so that no other answer can overwrite the value under test.
        rig.Send("KoraAdManager", "SetAdvertisement", value);
        rig.Run(1.5);   // the banner loads
        Assert.Equal(allowed, KoraAdManager.isShowAds);
        // Any text counts as an answer. "yes" sets this flag just as "true" does, and only
        // isShowAds tells them apart.
        Assert.True(KoraAdManager.isNativeCallBackReceive);
        // Compares in both directions: the banner must be showing for an allowed value and must
        // not be showing for a refused one.
        Assert.Equal(allowed, AdNetwork.BannerSlot.State == AdSlotState.Showing);
        if (!allowed) Assert.Contains("Hide banner ads", rig.Lines);
    }

    [Fact]
    public void A_rewarded_video_before_the_host_answers_only_logs_its_first_line()
    {
        var rig = MenuRig.Start(HostAds.Silent);
        rig.Run(1.5);
        // Taken after the run, so that calls made while starting are not counted. An equal count
        // afterwards proves the request never reached the network.
        int calls = AdNetwork.Calls.Count;
        KoraAdManager.Instance!.ShowRewardedVideo();
        Assert.Equal("ShowRewardedVideo True : False", rig.Lines[^1]);
        Assert.Equal(calls, AdNetwork.Calls.Count);
    }

    [Fact]
    public void Home_asks_for_a_rewarded_video_which_shows_a_marked_card_with_a_countdown_and_grants_nothing()
    {
        var rig = MenuRig.Start(HostAds.On);
        rig.Run(1.5);
        int coins = rig.Runtime.Prefs.GetInt("Score");
        // Opening the home panel is itself the request for a video, so the test never calls
        // ShowRewardedVideo here.
        UI_Manager.instance!.EnablePanel(UI_Manager.PanelHome);
        rig.Frame();
        Assert.True(MenuRig.Active("AdNetwork/RewardedVideo"));
        var countdown = MenuRig.Find("AdNetwork/RewardedVideo/Card/Countdown").GetComponent<Text>()!;
        Assert.Equal("Reward in 5 s", countdown.Value);
        // Just over the five seconds of the countdown, so the text has changed to its finished
        // form before the card is closed.
        rig.Run(5.1);
        Assert.Equal("Video finished: close it to go on", countdown.Value);
        rig.Click("AdNetwork/RewardedVideo/Card/Close");
        Assert.False(MenuRig.Active("AdNetwork/RewardedVideo"));
        Assert.Contains("onRewardedVideoFinished. Reward: 10 coins", rig.Lines);
        Assert.Contains("onRewardedVideoClosed. Finished - True", rig.Lines);
        // The reward of 10 coins appears only in the log. The stored Score must be the same as
        // before the video.
        Assert.Equal(coins, rig.Runtime.Prefs.GetInt("Score"));
        // Closed early, it reports an unfinished video.
        rig.Run(1.5);
        // The run before this gives the network time to load another video, since the first one
        // has been used up. The card is then closed one frame after opening, well inside the five
        // seconds.
        UI_Manager.instance!.EnablePanel(UI_Manager.PanelHome);
        rig.Frame();
        rig.Click("AdNetwork/RewardedVideo/Card/Close");
        Assert.Contains("onRewardedVideoClosed. Finished - False", rig.Lines);
    }

    [Fact]
    public void The_ad_manager_lives_on_through_scene_loads_and_a_second_one_leaves_quietly()
    {
        var rig = MenuRig.Start(HostAds.On);
        rig.Run(1);
        var first = KoraAdManager.Instance!;
        // The mode is stored before the load message is sent, because the level scene that the
        // test waits for belongs to this mode.
        rig.Runtime.Prefs.SetString("Mode", "Levels");
        rig.Send("MainMenu", "SceneLoad_", 5);
        rig.RunUntilScene("LevelScene 1");
        Assert.True(EngineObject.Alive(first));
        // Going back to scene 0 builds the menu again, and with it a second ad manager. The checks
        // below show that the first instance stays registered, is the only one left alive and does
        // not ask the host again.
        SceneManager.LoadScene(0);
        rig.RunUntilScene("MainMenu");
        rig.Run(1);
        Assert.Same(first, KoraAdManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<KoraAdManager>());
        Assert.Equal(1, rig.Host.AdsStatusRequests);
        // The new menu's back-button controller listens to the surviving manager.
        Assert.True(first.HasBackButtonHandlers);
        Assert.Empty(rig.Runtime.Exceptions);
    }

    [Fact]
    public void The_set_up_follows_the_documented_order_and_the_key_never_reaches_the_log()
    {
        var rig = MenuRig.Start(HostAds.On, appKey: ValidKey);
        rig.Run(1.5);
        // Takes the calls made before the first banner callback is registered, at most eight. If a
        // callback were registered too early the list would come out shorter and the comparison
        // would fail, so this checks the order as well as the arguments.
        var setUp = AdNetwork.Calls.TakeWhile(c => !c.StartsWith("setBannerCallbacks")).Take(8).ToList();
        Assert.Equal(new[]
        {
            "setTesting(false)", "setLogLevel(0)", "disableLocationPermissionCheck(false)", "muteVideosIfCallsMuted(true)",
            "setSharedAdsInstanceAcrossActivities(true)", "setAutoCache(139, true)", "setUseSafeArea(true)", "initialize(647, true)",
        }, setUp);
        Assert.DoesNotContain(rig.Lines, l => l.Contains(ValidKey));
        Assert.DoesNotContain(AdNetwork.Calls, c => c.Contains(ValidKey));
        // Shows that the key was accepted: without a working set-up, the two checks above would
        // pass simply because nothing had happened.
        Assert.True(AdNetwork.IsLoaded(AdType.RewardedVideo));
    }

    [Fact]
    public void A_malformed_key_is_refused_without_showing_it()
    {
        // Wrong in both ways, with 14 characters instead of 48 and letters outside the hexadecimal
        // range. It is distinctive enough to be searched for in the log.
        const string bad = "NOT-A-KEY-0123";
        var rig = MenuRig.Start(HostAds.On, appKey: bad);
        rig.Run(1.5);
        Assert.Contains("onRewardedVideoFailedToLoad", rig.Lines);
        Assert.Contains(rig.Lines, l => l.Contains("not 48 hexadecimal characters"));
        Assert.DoesNotContain(rig.Lines, l => l.Contains(bad));
    }

    // ---- every ad event reaches its handler, which only logs ------------------------------------------------------

    public static TheoryData<string, string> Events => new()
    {
        { "banner loaded", "Banner height - 60" },
        { "banner shown", "onBannerShown" },
        { "banner failed", "onBannerFailedToLoad" },
        { "banner clicked", "onBannerClicked" },
        { "banner expired", "onBannerExpired" },
        { "interstitial loaded", "onInterstitialLoaded" },
        { "interstitial failed", "onInterstitialFailedToLoad" },
        { "interstitial show failed", "onInterstitialShowFailed" },
        { "interstitial shown", "onInterstitialShown" },
        { "interstitial clicked", "onInterstitialClicked" },
        { "interstitial closed", "onInterstitialClosed" },
        { "interstitial expired", "onInterstitialExpired" },
        { "video loaded", "onRewardedVideoLoaded" },
        { "video failed", "onRewardedVideoFailedToLoad" },
        { "video show failed", "onRewardedVideoShowFailed" },
        { "video shown", "onRewardedVideoShown" },
        { "video clicked", "onRewardedVideoClicked" },
        { "video expired", "onRewardedVideoExpired" },
        { "mrec loaded", "onMrecLoaded. Precache - False" },
        { "mrec failed", "onMrecFailedToLoad" },
        { "mrec shown", "onMrecShown" },
        { "mrec clicked", "onMrecClicked" },
        { "mrec expired", "onMrecExpired" },
    };

    /// <summary>
    /// Each row names a situation and the log line it must produce. A new row needs a matching case
    /// in the switch, as an unknown name does nothing and the test then depends on lines logged
    /// during the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Every_ad_event_reaches_the_manager_and_is_logged(string what, string line)
    {
        var rig = MenuRig.Start(HostAds.On);
        rig.Run(1.5);   // answered, set up, auto-cached ads loaded
        // Mrec ads are loaded by hand and given a second to arrive, whereas the other types are
        // already loaded after the run above.
        void Load(int type) { AdNetwork.Cache(type); rig.Run(1); }
        switch (what)
        {
            case "banner loaded": case "banner shown": break;
            // Expiring drops the loaded ad, and the failure is armed before any frame can load a
            // new one. The banner case also asks for a show, while the interstitial and video
            // cases simply let time pass.
            case "banner failed": AdNetwork.Expire(AdType.Banner); AdNetwork.FailNextLoad(AdType.Banner); AdNetwork.Show(AdType.BannerTop); rig.Run(1); break;
            case "banner clicked": rig.Click("AdNetwork/Banner/Click"); break;
            case "banner expired": AdNetwork.Expire(AdType.Banner); break;
            case "interstitial loaded": break;
            case "interstitial failed": AdNetwork.Expire(AdType.Interstitial); AdNetwork.FailNextLoad(AdType.Interstitial); rig.Run(1); break;
            // Nothing is loaded right after the expiry and no frame runs in between, so the show
            // has to fail.
            case "interstitial show failed": AdNetwork.Expire(AdType.Interstitial); AdNetwork.Show(AdType.Interstitial); break;
            case "interstitial shown": KoraAdManager.Instance!.ShowInterstitial(); break;
            case "interstitial clicked": KoraAdManager.Instance!.ShowInterstitial(); AdNetwork.Click(AdType.Interstitial); break;
            // This click goes through the card's own close button, so a frame runs first to bring
            // the card up. The clicked case above calls the network directly and needs no frame.
            case "interstitial closed": KoraAdManager.Instance!.ShowInterstitial(); rig.Frame(); rig.Click("AdNetwork/Interstitial/Card/Close"); break;
            case "interstitial expired": AdNetwork.Expire(AdType.Interstitial); break;
            case "video loaded": break;
            case "video failed": AdNetwork.Expire(AdType.RewardedVideo); AdNetwork.FailNextLoad(AdType.RewardedVideo); rig.Run(1); break;
            case "video show failed": AdNetwork.Expire(AdType.RewardedVideo); AdNetwork.Show(AdType.RewardedVideo); break;
            case "video shown": KoraAdManager.Instance!.ShowRewardedVideo(); break;
            case "video clicked": KoraAdManager.Instance!.ShowRewardedVideo(); rig.Frame(); rig.Click("AdNetwork/RewardedVideo/Card/LearnMore"); break;
            case "video expired": AdNetwork.Expire(AdType.RewardedVideo); break;
            case "mrec loaded": Load(AdType.Mrec); break;
            // The failure must be armed before Load, which otherwise completes normally.
            case "mrec failed": AdNetwork.FailNextLoad(AdType.Mrec); Load(AdType.Mrec); break;
            case "mrec shown": Load(AdType.Mrec); AdNetwork.Show(AdType.Mrec); break;
            case "mrec clicked": Load(AdType.Mrec); AdNetwork.Show(AdType.Mrec); AdNetwork.Click(AdType.Mrec); break;
            case "mrec expired": Load(AdType.Mrec); AdNetwork.Expire(AdType.Mrec); break;
        }
        Assert.Contains(line, rig.Lines);
        Assert.Empty(rig.Runtime.Exceptions);
    }

    [Fact]
    public void Nothing_is_shown_before_the_network_is_set_up()
    {
        _ = MenuRig.Start(HostAds.Off);
        // The && keeps Show from being called while the network is not initialised.
        Assert.False(AdNetwork.IsInitialised && AdNetwork.Show(AdType.RewardedVideo));
        Assert.False(AdNetwork.CanShow(AdType.Interstitial));
        Assert.False(AdType.IsBanner(AdType.Interstitial));
        // Ad types combine as flags, and one banner flag in the mix is enough to count as a
        // banner.
        Assert.True(AdType.IsBanner(AdType.BannerTop | AdType.RewardedVideo));
    }
}
