using System.Globalization;
using Freewheel.Engine;
using Freewheel.Game.Ads;
using Freewheel.Game.Level;

namespace Freewheel.Game.Menu;

/// <summary>
/// The menu controller: switches the panels, shows which levels are open and the coin balance, keeps the offer
/// panels' way back, the two pairs of control-mode buttons, the left/right paging, the alternating promotion
/// buttons, the cross-promotion panel's close button, and opens links.
/// </summary>
public class UI_Manager : Behaviour
{
    /// <summary>
    /// These are indices into Refrence, so the scene must list its panels in this order.
    /// </summary>
    public const int PanelHome = 0, PanelStore = 1, PanelModes = 2, PanelLevels = 3, PanelEndless = 4,
        PanelCharacters = 5, PanelCycles = 6, PanelHelp = 7, PanelUnlockOffer = 8, PanelCoinOffer = 9,
        PanelBundleOffer = 10, PanelSettings = 11;

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public UI_Manager? GlobalRefrence;
        public int checkonce;
        public int checkInapp;
        public int checkcycleCharacters;
        public int reward;
        public int BundlesStatus;
        public int CoinsStatus;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public GameObject?[] Refrence = Array.Empty<GameObject?>();
    public int CurrentActivePanel;
    public GameObject?[] Levels = Array.Empty<GameObject?>();
    public GameObject?[] selection = new GameObject?[2];
    public GameObject? RightBtn, leftBtn;
    public Text?[] RewardCoins = Array.Empty<Text?>();
    public AudioClip?[] audioClip = Array.Empty<AudioClip?>();
    public AudioSource? audio;
    public GameObject?[] buttons = new GameObject?[2];
    public GameObject? MarloAd;
    public GameObject? unlocklevels_panal, cycles_charactersPanal;
    public GameObject? MarloCloseBtn;
    public static int checkonce { get => S.checkonce; set => S.checkonce = value; }
    public static int checkInapp { get => S.checkInapp; set => S.checkInapp = value; }
    public static int checkcycleCharacters { get => S.checkcycleCharacters; set => S.checkcycleCharacters = value; }
    public GameObject? WatchVideoNotFound, cashEarned;
    public GameObject? tilt_toggle, buttons_toggle;
    public GameObject? tiltBtn, HandleBtn;
    public bool isreward;
    public static int reward { get => S.reward; set => S.reward = value; }
    public static int BundlesStatus { get => S.BundlesStatus; set => S.BundlesStatus = value; }
    public static int CoinsStatus { get => S.CoinsStatus; set => S.CoinsStatus = value; }

    public const float PromotionPeriod = 1.5f;
    /// <summary>
    /// Starts at -1, which no frame count equals, so the first click is heard even in frame 0.
    /// </summary>
    int _clickFrame = -1;

    public static UI_Manager? instance => SingleInstance.Get(ref S.GlobalRefrence);

    protected override void OnCreate()
    {
        UnlockLevels();
        RewardCashShow();
    }

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        reward = 0;
        Invoke(nameof(dalay), 0.5f);
        isreward = false;
        audio = GetComponent<AudioSource>();
        RefreshControlButtons();
        // The close button is only ever switched on after the first menu start of a run, so on later visits the
        // cross-promotion panel would have no way out: it stays closed then.
        if (checkonce != 0) GameManager.SetActive(MarloAd, false);
        // Over every launch it became a chore: the first launch, then at most once a day (the home screen's button
        // still opens it).
        else if (MarloAd.IsAlive() && MarloAd!.ActiveSelf && !GameKeys.TakeCrossPromotionDay(Runtime.Current.LocalNow()))
            GameManager.SetActive(MarloAd, false);
        if (buttons.Length >= 2) ad1();
    }

    void dalay()
    {
        if (checkonce != 0) return;
        Invoke(nameof(closeBtn), 0f);
        checkonce = 1;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) GameKeys.ResetControlModeOnPause();
    }

    // ---- coins and level covers -----------------------------------------------------------------------------------

    public void RewardCashShow()
    {
        // Reads the balance afresh, so call this after each change to it, as the store does after
        // a purchase.
        string text = GameKeys.CoinBalance.ToString(CultureInfo.InvariantCulture);
        foreach (var t in RewardCoins) if (t.IsAlive()) t!.Value = text;
    }

    public void UnlockLevels()
    {
        // The smaller count keeps the loop inside the array: 3 open levels clear covers 0 to 2,
        // while 12 open levels with 10 covers clear all 10. Covers are never put back here.
        int n = Math.Min(GameKeys.UnlockedLevels, Levels.Length);
        for (int i = 0; i < n; i++) GameManager.SetActive(Levels[i], false);
    }

    /// <summary>
    /// Clears the covers on screen only; the stored number of open levels is not changed.
    /// </summary>
    public void InAppLevels() => GameManager.SetAllActive(Levels, false);

    // ---- panels ---------------------------------------------------------------------------------------------------

    public void EnablePanel(int index)
    {
        // Everything goes off first, so at most the requested panel ends up on; an index outside
        // the array leaves all of them closed.
        GameManager.SetAllActive(Refrence, false);
        if (index >= 0 && index < Refrence.Length) GameManager.SetActive(Refrence[index], true);
        switch (index)
        {
            case PanelHome:
                KoraAdManager.Instance?.ShowRewardedVideo();
                break;
            case PanelStore:
                ClickSound();
                checkcycleCharacters++;
                break;
            case PanelModes:
                ClickSound();
                KoraAdManager.Instance?.ShowBannerAds();
                break;
            case PanelLevels:
                // Delayed by 0.3 seconds, so checkInapp is still unchanged when the panel first
                // appears.
                Invoke(nameof(unlocklevels_inapp), 0.3f);
                break;
            case PanelHelp:
            case PanelSettings:
                ClickSound();
                break;
        }
    }

    public void ClickSound()
    {
        // Several bindings of one press may ask for the click; it sounds once.
        if (_clickFrame == Time.FrameCount) return;
        _clickFrame = Time.FrameCount;
        // The source is looked up in OnStart, so a menu object without one stays silent.
        if (audio.IsAlive() && audioClip.Length > 0 && audioClip[0] != null) audio!.PlayOneShot(audioClip[0]);
    }

    /// <summary>
    /// Lays the offer over the current panel, which stays on.
    /// </summary>
    public void inapp_Panal()
    {
        Show(PanelUnlockOffer);
        ClickSound();
    }

    /// <summary>
    /// Uses the return code once and clears it, so a stale one cannot misdirect the next visit.
    /// After coinsPanalSetting(4) the first call shows the characters and hides notice 0; a second
    /// call goes home.
    /// </summary>
    public void mega_Panal()
    {
        switch (CoinsStatus)
        {
            case 1: Show(PanelStore); CoinsStatus = 0; break;
            case 2: Show(PanelCharacters); CoinsStatus = 0; break;
            case 3: Show(PanelCycles); CoinsStatus = 0; break;
            case 4: Show(PanelCharacters); HideNotEnough(0); CoinsStatus = 0; break;
            case 5: Show(PanelCycles); HideNotEnough(1); CoinsStatus = 0; break;
            default: Show(PanelHome); break;
        }
        ClickSound();
    }

    /// <summary>
    /// Works like mega_Panal with its own code, so a pending coin return and a pending bundle
    /// return do not disturb each other.
    /// </summary>
    public void sale_Panal()
    {
        switch (BundlesStatus)
        {
            case 1: Show(PanelCharacters); BundlesStatus = 0; break;
            case 2: Show(PanelCycles); BundlesStatus = 0; break;
            default: Show(PanelStore); break;
        }
        ClickSound();
    }

    /// <summary>
    /// Only adds a panel; unlike EnablePanel it hides nothing and triggers none of the per-panel
    /// actions.
    /// </summary>
    void Show(int panel)
    {
        if (panel >= 0 && panel < Refrence.Length) GameManager.SetActive(Refrence[panel], true);
    }

    /// <summary>
    /// Entry 0 is the character notice and entry 1 the cycle notice, matching StoreHandler's order.
    /// </summary>
    static void HideNotEnough(int entry)
    {
        var store = StoreHandler.Instance;
        if (store != null && entry < store.NotEnough.Length) GameManager.SetActive(store.NotEnough[entry], false);
    }

    /// <summary>
    /// Must be called before the offer is closed, since mega_Panal reads the code at that point.
    /// </summary>
    public void coinsPanalSetting(int panal) => CoinsStatus = panal;
    public void one_() => BundlesStatus = 1;
    public void Two_() => BundlesStatus = 2;
    public void unlocklevels_inapp() => checkInapp = 1;

    public void Reward()
    {
        ClickSound();
        Log.Info("click");
        // Static, and set back to 0 by the next OnStart.
        reward = 1;
    }

    public void CustomLink(string Link) => ShareGameLink.OpenAndSay(Link);

    public void closeBtn() => GameManager.SetActive(MarloCloseBtn, true);
    public void closeMarloAd() => GameManager.SetActive(MarloAd, false);

    // ---- promotion buttons ----------------------------------------------------------------------------------------

    public void ad1()
    {
        SetEntry(buttons, 0, true);
        SetEntry(buttons, 1, false);
        // Each method schedules the other, so each button shows for 1.5 seconds and the pair
        // repeats every 3. Start the chain once only: a second call would run another set of
        // timers beside it.
        Invoke(nameof(ad2), PromotionPeriod);
    }

    public void ad2()
    {
        SetEntry(buttons, 1, true);
        SetEntry(buttons, 0, false);
        Invoke(nameof(ad1), PromotionPeriod);
    }

    static void SetEntry(GameObject?[] list, int i, bool on)
    {
        if (i < list.Length) GameManager.SetActive(list[i], on);
    }

    // ---- left/right paging ----------------------------------------------------------------------------------------

    public void left()
    {
        // Page 0 is the leftmost, so only the right arrow stays usable; right() mirrors this for
        // page 1.
        SetEntry(selection, 0, true);
        SetEntry(selection, 1, false);
        Arrow(RightBtn, true);
        Arrow(leftBtn, false);
    }

    public void right()
    {
        SetEntry(selection, 1, true);
        SetEntry(selection, 0, false);
        Arrow(leftBtn, true);
        Arrow(RightBtn, false);
    }

    /// <summary>
    /// The arrow stays visible but cannot be pressed and stops animating. Either component may be
    /// absent.
    /// </summary>
    static void Arrow(GameObject? arrow, bool on)
    {
        if (!arrow.IsAlive()) return;
        var b = arrow!.GetComponent<Button>();
        if (b != null) b.Interactable = on;
        var anim = arrow.GetComponent<Animator>();
        if (anim != null) anim.Enabled = on;
    }

    // ---- control-mode buttons -------------------------------------------------------------------------------------
    // Both pairs write the whole choice and show the mode in force the same way (its button cannot be pressed), so
    // whichever pair the player uses, the next level starts in the mode shown.

    public void tilt()
    {
        GameKeys.SelectTiltMode();
        GameKeys.MarkControlModeChosen();
        // Comes last because it reads back the mode just written.
        RefreshControlButtons();
    }

    public void buttonsControl()
    {
        GameKeys.SelectButtonsMode();
        RefreshControlButtons();
    }

    public void Select_tilt()
    {
        GameKeys.SelectTiltMode();
        GameKeys.MarkControlModeChosen();
        RefreshControlButtons();
    }

    public void Select_Handle()
    {
        GameKeys.SelectButtonsMode();
        RefreshControlButtons();
    }

    /// <summary>
    /// The button of the mode in force cannot be pressed (it shows green). With no stored mode that is buttons, the
    /// mode a first ride starts in, so the choice shows it without writing it.
    /// </summary>
    public void RefreshControlButtons()
    {
        if (GameKeys.TiltMode && !GameKeys.ButtonsMode) SetPair(tilt: false);
        else SetPair(tilt: true);
    }

    /// <summary>
    /// The argument says whether the tilt buttons can be pressed, not whether tilt is on: with tilt
    /// in force it is false, leaving only the other button of each pair usable.
    /// </summary>
    void SetPair(bool tilt)
    {
        GameManager.SetInteractable(tiltBtn, tilt);
        GameManager.SetInteractable(HandleBtn, !tilt);
        GameManager.SetInteractable(tilt_toggle, tilt);
        GameManager.SetInteractable(buttons_toggle, !tilt);
    }
}
