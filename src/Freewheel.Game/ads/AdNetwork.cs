using System.Globalization;
using Freewheel.Engine;

namespace Freewheel.Game.Ads;

/// <summary>
/// The advertising SDK as the desktop has it: a simulation with the network's calls, ad types and listener events, that
/// loads ads after a short wait and shows clearly marked placeholders instead of real ads (a banner strip at the top,
/// a rewarded-video card with a countdown and a close button, an interstitial card, a medium rectangle). Nothing is
/// fetched from anywhere and no ad grants anything. All calls and events run on the main thread.
/// </summary>
public static class AdNetwork
{
    public const int LogNone = 0, LogVerbose = 2;
    /// <summary>Seconds of real time a load takes.</summary>
    public const float LoadSeconds = 0.8f;
    /// <summary>Banner strip height, canvas units.</summary>
    public const int BannerHeight = 60;
    /// <summary>What a watched placeholder video would reward (reported to the listener; the game grants nothing).</summary>
    public const double RewardAmount = 10;
    public const string RewardName = "coins";

    // The network's state belongs to the run; nothing is made for a run that never starts the network.
    static Network State => Runtime.Current.State<Network>();
    static Network? StateIfAny => Runtime.HasCurrent ? Runtime.Current.ExistingState<Network>() : null;

    sealed class Network
    {
        public bool Testing, Initialised, LocationCheck = true, MuteVideosIfCallsMuted, SharedInstance, SafeArea;
        public int LogLevel, InitialisedTypes;
        public bool KeyValid;
        public readonly AdSlot Banner = new(AdType.Banner, "banner");
        public readonly AdSlot Interstitial = new(AdType.Interstitial, "interstitial");
        public readonly AdSlot Rewarded = new(AdType.RewardedVideo, "rewarded video");
        public readonly AdSlot Mrec = new(AdType.Mrec, "medium rectangle");
        public IBannerAdListener? BannerListener;
        public IInterstitialAdListener? InterstitialListener;
        public IRewardedVideoAdListener? RewardedListener;
        public IMrecAdListener? MrecListener;
        public string Placement = "default";
        public AdPlaceholder? Screen;
        public readonly List<string> Calls = new();
    }

    // ---- set-up ---------------------------------------------------------------------------------------------------

    public static void SetTesting(bool testing) => Record("setTesting", State.Testing = testing);
    public static void SetLogLevel(int level) => Record("setLogLevel", State.LogLevel = level);
    public static void DisableLocationPermissionCheck() { State.LocationCheck = false; Record("disableLocationPermissionCheck", false); }
    public static void MuteVideosIfCallsMuted(bool mute) => Record("muteVideosIfCallsMuted", State.MuteVideosIfCallsMuted = mute);
    public static void SetSharedAdsInstanceAcrossActivities(bool shared) => Record("setSharedAdsInstanceAcrossActivities", State.SharedInstance = shared);
    public static void SetUseSafeArea(bool use) => Record("setUseSafeArea", State.SafeArea = use);

    public static void SetAutoCache(int adTypes, bool autoCache)
    {
        foreach (var slot in SlotsOf(adTypes)) slot.AutoCache = autoCache;
        Record("setAutoCache", adTypes, autoCache);
        if (State.Initialised && autoCache) foreach (var slot in SlotsOf(adTypes)) StartLoad(slot);
    }

    /// <summary>
    /// Starts the network for these ad types. The key is checked for its form only (48 lower-case hexadecimal
    /// characters) and never written anywhere; a malformed one makes every load fail, as the real network would
    /// refuse it. Calling it again adds types and is otherwise harmless.
    /// </summary>
    public static void Initialize(string appKey, int adTypes, bool hasConsent)
    {
        var s = State;
        // Without a key (a development build) the placeholders still load; a key of the wrong form is refused.
        bool noKey = string.IsNullOrEmpty(appKey);
        s.KeyValid = noKey || IsWellFormedKey(appKey);
        bool first = !s.Initialised;
        s.Initialised = true;
        s.InitialisedTypes |= adTypes;
        Record("initialize", adTypes, hasConsent);
        if (first)
        {
            Verbose($"initialised for ad types {adTypes}{(s.Testing ? " in test mode" : "")}; placeholder ads only");
            if (noKey) Log.Info("Ad network: no application key is set; placeholder test ads only");
            else if (!s.KeyValid) Log.Warning("Ad network: the application key is not 48 hexadecimal characters; ads will not load");
        }
        foreach (var slot in AllSlots) if (slot.AutoCache && Covers(slot)) StartLoad(slot);
    }

    public static bool IsWellFormedKey(string? key)
    {
        if (key == null || key.Length != 48) return false;
        foreach (char c in key) if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    public static void SetBannerCallbacks(IBannerAdListener? listener) => State.BannerListener = listener;
    public static void SetInterstitialCallbacks(IInterstitialAdListener? listener) => State.InterstitialListener = listener;
    public static void SetRewardedVideoCallbacks(IRewardedVideoAdListener? listener) => State.RewardedListener = listener;
    public static void SetMrecCallbacks(IMrecAdListener? listener) => State.MrecListener = listener;

    // ---- showing --------------------------------------------------------------------------------------------------

    public static bool IsLoaded(int adTypes) => SlotsOf(adTypes).Any(s => s.IsLoaded);

    /// <summary>A loaded ad that is not on screen yet can be shown.</summary>
    public static bool CanShow(int adTypes) => State.Initialised && SlotsOf(adTypes).Any(s => s.State == AdSlotState.Loaded);

    /// <summary>The simulated network never hands out precached (lower-priced) ads.</summary>
    public static bool IsPrecache(int adTypes) => false;

    /// <summary>
    /// Shows an ad of the type. A banner not yet loaded is loaded and shown when ready; a video, interstitial or
    /// rectangle that is not loaded fails with its show-failed event (rectangles and banners have none: nothing shows).
    /// </summary>
    public static bool Show(int adTypes, string placement = "default")
    {
        var s = State;
        Record("show", adTypes, placement);
        if (!s.Initialised) return false;
        s.Placement = placement;
        if (AdType.IsBanner(adTypes))
        {
            var b = s.Banner;
            if (b.State == AdSlotState.Showing) return true;
            if (b.State == AdSlotState.Loaded) { Display(b); return true; }
            b.ShowWhenLoaded = true;
            StartLoad(b);
            return true;
        }
        var slot = SlotsOf(adTypes).FirstOrDefault();
        if (slot == null) return false;
        if (slot.State != AdSlotState.Loaded)
        {
            if (slot == s.Rewarded) Deliver(() => s.RewardedListener?.onRewardedVideoShowFailed());
            else if (slot == s.Interstitial) Deliver(() => s.InterstitialListener?.onInterstitialShowFailed());
            return false;
        }
        Display(slot);
        return true;
    }

    public static void Hide(int adTypes)
    {
        Record("hide", adTypes);
        foreach (var slot in SlotsOf(adTypes))
        {
            slot.ShowWhenLoaded = false;
            if (slot.State != AdSlotState.Showing) continue;
            // A hidden banner or rectangle stays loaded and can come back at once.
            slot.State = AdSlotState.Loaded;
            ScreenIfAny?.Refresh();
        }
    }

    public static void Cache(int adTypes)
    {
        Record("cache", adTypes);
        if (!State.Initialised) return;
        foreach (var slot in SlotsOf(adTypes)) StartLoad(slot);
    }

    // ---- what the placeholders and the simulation report ------------------------------------------------------------

    public static AdSlot BannerSlot => State.Banner;
    public static AdSlot InterstitialSlot => State.Interstitial;
    public static AdSlot RewardedSlot => State.Rewarded;
    public static AdSlot MrecSlot => State.Mrec;
    public static bool IsInitialised => State.Initialised;
    public static bool IsTesting => State.Testing;
    public static int LogLevel => State.LogLevel;
    public static bool LocationPermissionCheck => State.LocationCheck;
    public static string LastPlacement => State.Placement;
    /// <summary>Every SDK call in order, as "name(arguments)", for tests and the log console.</summary>
    public static IReadOnlyList<string> Calls => State.Calls;

    /// <summary>Makes the next load of these types fail (and their failed-to-load event fire).</summary>
    public static void FailNextLoad(int adTypes)
    {
        foreach (var slot in SlotsOf(adTypes)) slot.FailNextLoad = true;
    }

    /// <summary>A loaded ad of the type goes stale: its expired event fires and, with auto-caching, a new one loads.</summary>
    public static void Expire(int adTypes)
    {
        var s = State;
        foreach (var slot in SlotsOf(adTypes))
        {
            if (!slot.IsLoaded) continue;
            slot.State = AdSlotState.Empty;
            ScreenIfAny?.Refresh();
            if (slot == s.Banner) Deliver(() => s.BannerListener?.onBannerExpired());
            else if (slot == s.Interstitial) Deliver(() => s.InterstitialListener?.onInterstitialExpired());
            else if (slot == s.Rewarded) Deliver(() => s.RewardedListener?.onRewardedVideoExpired());
            else Deliver(() => s.MrecListener?.onMrecExpired());
            if (slot.AutoCache) StartLoad(slot);
        }
    }

    /// <summary>The player clicked the ad on screen of this type (placeholders open nothing).</summary>
    public static void Click(int adTypes)
    {
        var s = State;
        foreach (var slot in SlotsOf(adTypes))
        {
            if (slot.State != AdSlotState.Showing) continue;
            if (slot == s.Banner) Deliver(() => s.BannerListener?.onBannerClicked());
            else if (slot == s.Interstitial) Deliver(() => s.InterstitialListener?.onInterstitialClicked());
            else if (slot == s.Rewarded) Deliver(() => s.RewardedListener?.onRewardedVideoClicked());
            else Deliver(() => s.MrecListener?.onMrecClicked());
        }
    }

    /// <summary>The full-screen ad of this type is closed; a video reports whether it was watched to the end.</summary>
    public static void Close(int adTypes, bool watchedToEnd)
    {
        var s = State;
        foreach (var slot in SlotsOf(adTypes))
        {
            if (slot.State != AdSlotState.Showing) continue;
            slot.State = AdSlotState.Empty;
            ScreenIfAny?.Refresh();
            if (slot == s.Rewarded)
            {
                if (watchedToEnd) Deliver(() => s.RewardedListener?.onRewardedVideoFinished(RewardAmount, RewardName));
                Deliver(() => s.RewardedListener?.onRewardedVideoClosed(watchedToEnd));
            }
            else if (slot == s.Interstitial) Deliver(() => s.InterstitialListener?.onInterstitialClosed());
            if (slot.AutoCache) StartLoad(slot);
        }
    }

    /// <summary>Advances loads by <paramref name="seconds"/> of real time (the placeholder screen calls it each frame).</summary>
    public static void Tick(float seconds)
    {
        var s = StateIfAny;
        if (s == null || !s.Initialised) return;
        // Every frame: the slots one by one, not through the iterator, which would allocate each time.
        TickSlot(s.Banner, seconds);
        TickSlot(s.Interstitial, seconds);
        TickSlot(s.Rewarded, seconds);
        TickSlot(s.Mrec, seconds);
    }

    static void TickSlot(AdSlot slot, float seconds)
    {
        if (slot.State != AdSlotState.Loading) return;
        slot.LoadLeft -= seconds;
        if (slot.LoadLeft > 0) return;
        FinishLoad(slot);
    }

    // ---- inside ---------------------------------------------------------------------------------------------------

    static IEnumerable<AdSlot> AllSlots
    {
        get
        {
            var s = State;
            yield return s.Banner;
            yield return s.Interstitial;
            yield return s.Rewarded;
            yield return s.Mrec;
        }
    }

    static List<AdSlot> SlotsOf(int adTypes)
    {
        var s = State;
        var list = new List<AdSlot>(4);
        if (AdType.IsBanner(adTypes)) list.Add(s.Banner);
        // Interstitial is 3 (two bits), so test it whole: the banner bits never make an interstitial.
        if ((adTypes & AdType.Interstitial) == AdType.Interstitial) list.Add(s.Interstitial);
        if ((adTypes & AdType.RewardedVideo) != 0) list.Add(s.Rewarded);
        if ((adTypes & AdType.Mrec) != 0) list.Add(s.Mrec);
        return list;
    }

    static bool Covers(AdSlot slot)
    {
        int t = State.InitialisedTypes;
        return slot.AdType == AdType.Banner ? AdType.IsBanner(t) : (t & slot.AdType) == slot.AdType;
    }

    static void StartLoad(AdSlot slot)
    {
        if (slot.State != AdSlotState.Empty) return;
        slot.State = AdSlotState.Loading;
        slot.LoadLeft = LoadSeconds;
        slot.LoadsStarted++;
        EnsureScreen();
    }

    static void FinishLoad(AdSlot slot)
    {
        var s = State;
        bool fail = slot.FailNextLoad || !s.KeyValid;
        slot.FailNextLoad = false;
        if (fail)
        {
            slot.State = AdSlotState.Empty;
            slot.ShowWhenLoaded = false;
            if (slot == s.Banner) Deliver(() => s.BannerListener?.onBannerFailedToLoad());
            else if (slot == s.Interstitial) Deliver(() => s.InterstitialListener?.onInterstitialFailedToLoad());
            else if (slot == s.Rewarded) Deliver(() => s.RewardedListener?.onRewardedVideoFailedToLoad());
            else Deliver(() => s.MrecListener?.onMrecFailedToLoad());
            return;
        }
        slot.State = AdSlotState.Loaded;
        if (slot == s.Banner) Deliver(() => s.BannerListener?.onBannerLoaded(BannerHeight, false));
        else if (slot == s.Interstitial) Deliver(() => s.InterstitialListener?.onInterstitialLoaded(false));
        else if (slot == s.Rewarded) Deliver(() => s.RewardedListener?.onRewardedVideoLoaded(false));
        else Deliver(() => s.MrecListener?.onMrecLoaded(false));
        if (slot.ShowWhenLoaded) Display(slot);
    }

    static void Display(AdSlot slot)
    {
        var s = State;
        slot.ShowWhenLoaded = false;
        slot.State = AdSlotState.Showing;
        slot.TimesShown++;
        EnsureScreen();
        s.Screen?.Showing(slot);
        if (slot == s.Banner) Deliver(() => s.BannerListener?.onBannerShown());
        else if (slot == s.Interstitial) Deliver(() => s.InterstitialListener?.onInterstitialShown());
        else if (slot == s.Rewarded) Deliver(() => s.RewardedListener?.onRewardedVideoShown());
        else Deliver(() => s.MrecListener?.onMrecShown());
    }

    static AdPlaceholder? ScreenIfAny => StateIfAny is { } s && s.Screen.IsAlive() ? s.Screen : null;

    static void EnsureScreen()
    {
        var s = State;
        if (s.Screen.IsAlive() || !Runtime.HasCurrent) return;
        s.Screen = AdPlaceholder.Create();
    }

    // A listener's fault must not break the network's bookkeeping; it is logged like any behaviour's.
    static void Deliver(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error($"Ad network: a listener threw {e.GetType().Name}: {e.Message}"); }
    }

    static void Verbose(string line)
    {
        if (State.LogLevel >= LogVerbose) Log.Debug("Ad network: " + line);
    }

    static void Record(string call, params object[] args)
    {
        var parts = args.Select(a => a is bool b ? (b ? "true" : "false") : Convert.ToString(a, CultureInfo.InvariantCulture));
        State.Calls.Add($"{call}({string.Join(", ", parts)})");
    }
}
