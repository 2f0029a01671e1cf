/*
 * Ad requests pass through two flags kept in per-run state: whether the host has answered yet, and
 * whether it allows ads. Enabling the manager asks the host, but the answer comes back separately
 * as the SetAdvertisement message, which sets both flags and then shows or hides the banner. Until
 * that message arrives, the Show methods return without touching the network. The back-button
 * message takes a second path: its text is stored, then handed to BackToNativeController.
 */
using Freewheel.Engine;
using Freewheel.Engine.Java;
using Freewheel.Game.Host;

namespace Freewheel.Game.Ads;

/// <summary>
/// The one object that talks to the host application and to the ad network: asks the host for the ads status each
/// time it is enabled, sets the network up when it starts, takes the host's two messages, shows rewarded videos and
/// top banners on request, and logs every ad event. No ad event changes the game. Created in the menu and kept
/// across every scene load; a second one destroys itself.
/// </summary>
public class KoraAdManager : Behaviour, IBannerAdListener, IInterstitialAdListener, IRewardedVideoAdListener, IMrecAdListener
{
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        /// <summary>
        /// Set by SetAdvertisement whatever the host answered, so it means "answered", not
        /// "allowed".
        /// </summary>
        public bool isNativeCallBackReceive;
        /// <summary>
        /// Starts true but permits nothing by itself, since the Show methods also need
        /// isNativeCallBackReceive.
        /// </summary>
        public bool isShowAds = true;
        /// <summary>
        /// Kept as text because handlers take the host's string; with this default, a controller
        /// that starts before any host message shows its quit button.
        /// </summary>
        public string isShowBackButton = "true";
        /// <summary>
        /// Nothing here clears this when the manager is destroyed, so readers test it with Alive.
        /// </summary>
        public KoraAdManager? Instance;
    }
    /// <summary>
    /// Looked up on each access, so the static properties below follow whichever run is current; a
    /// cached copy would tie them to one run.
    /// </summary>
    static RunState S => Runtime.Current.State<RunState>();

    public static bool isNativeCallBackReceive { get => S.isNativeCallBackReceive; set => S.isNativeCallBackReceive = value; }
    public static bool isShowAds { get => S.isShowAds; set => S.isShowAds = value; }
    public static string isShowBackButton { get => S.isShowBackButton; set => S.isShowBackButton = value; }
    public static KoraAdManager? Instance { get => S.Instance; set => S.Instance = value; }

    /// <summary>The ad network's key for this application: a setting, never logged.</summary>
    public static string appKey => Runtime.Current.Settings.AdsAppKey;

    /// <summary>
    /// The manager outlives scenes, so a subscriber from a scene must remove its handler, as
    /// BackToNativeController does in OnDisable.
    /// </summary>
    public event NativeAppCallbackHandler? BackButtonEventReceived;
    public bool isTesting;
    public bool isLogEnable;

    /// <summary>Ad types the network is initialised for: interstitial, banner, rewarded video, medium rectangle.</summary>
    public const int InitTypes = AdType.Interstitial | AdType.Banner | AdType.RewardedVideo | AdType.Mrec;

    // A copy that found another manager alive is on its way out: it must not ask the host or set anything up.
    bool _duplicate;

    /// <summary>
    /// An event can be read only inside its own class, so this is how other code learns whether
    /// anyone is subscribed; it is false again once the last handler is removed.
    /// </summary>
    public bool HasBackButtonHandlers => BackButtonEventReceived != null;

    protected override void OnCreate()
    {
        // Testing Alive rather than null lets a new manager take over when Instance still refers
        // to a destroyed one.
        if (Alive(Instance) && Instance != this)
        {
            // Set before Destroy so that OnEnable and OnStart do nothing if they still run on this
            // copy.
            _duplicate = true;
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        if (_duplicate) return;
        CallAdsStatusFromAndroid();
    }

    protected override void OnStart()
    {
        if (_duplicate) return;
        InitWithConsent();
    }

    void CallAdsStatusFromAndroid()
    {
        // The call's result is not read here. If the host cannot be reached, the exception is only
        // logged and both flags keep their values, so on a first failure requests stay blocked.
        try
        {
            using var host = new JavaClass(DesktopHost.ActivityClass);
            using var activity = host.GetStatic<JavaObject>("instance");
            activity.Call("showAdvertisement", DesktopHost.AdsStatusRequest);
        }
        catch (Exception e)
        {
            Log.Info("Exception during showHostMainWindow");
            Log.Info(e.Message);
        }
    }

    /// <summary>
    /// Runs from OnStart and again on each host message that allows ads, so everything here must
    /// bear being repeated. The testing and log switches are read afresh each time, so changing one
    /// takes effect at the next call.
    /// </summary>
    public void InitWithConsent()
    {
        AdNetwork.SetTesting(isTesting);
        AdNetwork.SetLogLevel(isLogEnable ? AdNetwork.LogVerbose : AdNetwork.LogNone);
        AdNetwork.DisableLocationPermissionCheck();
        AdNetwork.MuteVideosIfCallsMuted(true);
        AdNetwork.SetSharedAdsInstanceAcrossActivities(true);
        AdNetwork.SetAutoCache(AdType.BannerBottom | AdType.Interstitial | AdType.RewardedVideo, true);
        AdNetwork.SetUseSafeArea(true);
        AdNetwork.Initialize(appKey, InitTypes, true);
        AdNetwork.SetBannerCallbacks(this);
        AdNetwork.SetInterstitialCallbacks(this);
        AdNetwork.SetRewardedVideoCallbacks(this);
        AdNetwork.SetMrecCallbacks(this);
    }

    // ---- host messages (reached only by message) ---------------------------------------------------------------

    void SetAdvertisement(string value)
    {
        Log.Debug("Received ads status : " + value);
        // Only "true" in any letter case allows ads: "TRUE" does, while "1", an empty string or
        // null all count as a refusal.
        isShowAds = string.Equals(value, "true", StringComparison.OrdinalIgnoreCase);
        if (isShowAds) InitWithConsent();
        else HideBannerAds();
        // Must come before ShowBannerAds, whose guard would otherwise return on the first message.
        // After a refusal that call still returns, because isShowAds is false.
        isNativeCallBackReceive = true;
        ShowBannerAds();
        Log.Debug("isNativeCallBackReceive : " + Flag(isNativeCallBackReceive));
    }

    void SetBackButtonFlag(string value)
    {
        Log.Debug("SetBackButtonFlag::Kora:" + value);
        // Null becomes an empty string, which ToggleBackButton treats as "hide"; "TRUE" is stored
        // as "true".
        isShowBackButton = (value ?? "").ToLowerInvariant();
        BackButtonEventReceived?.Invoke(isShowBackButton);
        // Reaches a controller that was enabled before a manager existed and so never subscribed.
        // A subscribed one may get the same value twice, which leaves the button in the same
        // state.
        var controller = FindObjectOfType<BackToNativeController>();
        if (controller != null) controller.ToggleBackButton(isShowBackButton);
    }

    // ---- requests ------------------------------------------------------------------------------------------------

    public void ShowRewardedVideo()
    {
        Log.Debug("ShowRewardedVideo " + Flag(isShowAds) + " : " + Flag(isNativeCallBackReceive));
        if (!isShowAds || !isNativeCallBackReceive) return;
        Log.Debug("Show Banner Ads" + Flag(AdNetwork.IsLoaded(AdType.Banner)));
        // When no video can be shown this only asks for one to be cached; nothing is shown later
        // on its own, so the caller must ask again.
        if (AdNetwork.CanShow(AdType.RewardedVideo)) AdNetwork.Show(AdType.RewardedVideo);
        else AdNetwork.Cache(AdType.RewardedVideo);
    }

    public void ShowBannerAds()
    {
        Log.Debug("ShowBannerAds " + Flag(isShowAds) + " : " + Flag(isNativeCallBackReceive));
        if (!isShowAds || !isNativeCallBackReceive) return;
        Log.Debug("Show Banner Ads : " + Flag(AdNetwork.IsLoaded(AdType.Banner)));
        AdNetwork.Show(AdType.BannerTop, "default");
    }

    /// <summary>
    /// Has no flag guard, unlike the Show methods: SetAdvertisement calls it just after isShowAds
    /// turns false, when such a guard would leave the banner up.
    /// </summary>
    public void HideBannerAds()
    {
        Log.Debug("Hide banner ads");
        AdNetwork.Hide(AdType.Banner);
    }

    public void ShowInterstitial()
    {
        if (!isShowAds || !isNativeCallBackReceive) return;
        // A precached ad counts as not ready: with CanShow and IsPrecache both true, this goes to
        // Cache instead of Show.
        if (AdNetwork.CanShow(AdType.Interstitial) && !AdNetwork.IsPrecache(AdType.Interstitial)) AdNetwork.Show(AdType.Interstitial);
        else AdNetwork.Cache(AdType.Interstitial);
    }

    static string Flag(bool b) => b ? "True" : "False";

    // ---- ad events: logged only -------------------------------------------------------------------------------------

    public void onBannerLoaded(int height, bool precache)
    {
        Log.Debug("onBannerLoaded");
        Log.Debug(string.Format("Banner height - {0}", height));
        Log.Debug(string.Format("Banner precache - {0}", precache));
    }

    public void onBannerFailedToLoad() => Log.Debug("onBannerFailedToLoad");
    public void onBannerShown() => Log.Debug("onBannerShown");
    public void onBannerClicked() => Log.Debug("onBannerClicked");
    public void onBannerExpired() => Log.Debug("onBannerExpired");

    public void onInterstitialLoaded(bool isPrecache)
    {
        if (isPrecache) Log.Debug("Interstitial ad loaded: a precached one");
        Log.Debug("onInterstitialLoaded");
    }

    /// <summary>
    /// No retry starts here; a later ShowInterstitial requests caching if there is still nothing to
    /// show.
    /// </summary>
    public void onInterstitialFailedToLoad() => Log.Debug("onInterstitialFailedToLoad");
    public void onInterstitialShowFailed() => Log.Debug("onInterstitialShowFailed");
    public void onInterstitialShown() => Log.Debug("onInterstitialShown");
    public void onInterstitialClosed() => Log.Debug("onInterstitialClosed");
    public void onInterstitialClicked() => Log.Debug("onInterstitialClicked");
    public void onInterstitialExpired() => Log.Debug("onInterstitialExpired");

    public void onRewardedVideoLoaded(bool isPrecache) => Log.Debug("onRewardedVideoLoaded");
    public void onRewardedVideoFailedToLoad() => Log.Debug("onRewardedVideoFailedToLoad");
    public void onRewardedVideoShowFailed() => Log.Debug("onRewardedVideoShowFailed");
    public void onRewardedVideoShown() => Log.Debug("onRewardedVideoShown");
    public void onRewardedVideoClosed(bool finished) => Log.Debug(string.Format("onRewardedVideoClosed. Finished - {0}", finished));
    /// <summary>
    /// The invariant culture keeps the log the same on every machine: 1.5 is written "1.5", never
    /// "1,5".
    /// </summary>
    public void onRewardedVideoFinished(double amount, string name) =>
        Log.Debug("onRewardedVideoFinished. Reward: " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + name);
    public void onRewardedVideoExpired() => Log.Debug("onRewardedVideoExpired");
    public void onRewardedVideoClicked() => Log.Debug("onRewardedVideoClicked");

    public void onMrecLoaded(bool precache) => Log.Debug(string.Format("onMrecLoaded. Precache - {0}", precache));
    public void onMrecFailedToLoad() => Log.Debug("onMrecFailedToLoad");
    public void onMrecShown() => Log.Debug("onMrecShown");
    public void onMrecClicked() => Log.Debug("onMrecClicked");
    public void onMrecExpired() => Log.Debug("onMrecExpired");
}
