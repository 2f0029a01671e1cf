/*
 * Draws the simulated ads and gives the network its clock. AdNetwork creates the screen when a
 * load starts or an ad is displayed, calls Showing when a slot goes on screen and Refresh when one
 * leaves it. The slots hold the state and the objects here only mirror it, so a slot must change
 * before the screen is told. Button presses travel back through AdNetwork.Close and
 * AdNetwork.Click. OnUpdate passes unscaled frame time to AdNetwork.Tick, which is what lets a
 * load finish.
 */
using System.Globalization;
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Host;
using Freewheel.Game.Widgets;

namespace Freewheel.Game.Ads;

/// <summary>
/// The simulated ad network's screen, kept across scene loads above every other canvas: a top banner strip, a
/// rewarded-video card with a countdown and a close button, an interstitial card and a medium rectangle, each marked
/// plainly as a placeholder. It also drives the network's loads in real time, so they go on while the game is paused.
/// </summary>
public sealed class AdPlaceholder : Behaviour
{
    public const string ObjectName = "AdNetwork";
    /// <summary>
    /// One below the notice's order, so the notices the click handlers raise are ordered above the
    /// ad that was clicked.
    /// </summary>
    public const int SortingOrder = ScreenNotice.SortingOrder - 1;
    /// <summary>Seconds a placeholder video runs before its reward counts as earned.</summary>
    public const float VideoSeconds = 5f;

    public GameObject? Banner, RewardedCard, InterstitialCard, Mrec;
    public Text? Countdown;
    float _videoLeft;
    /// <summary>
    /// The second last written to the label. -1 can't come out of UpdateCountdown, which clamps at
    /// 0, so resetting to it forces the next call to write.
    /// </summary>
    int _shownSecond = -1;

    static readonly Color AdYellow = Color.FromHex("#ffd23f");
    static readonly Color Card = new(0.1f, 0.12f, 0.17f, 0.97f);

    /// <summary>
    /// Also true before any video has run, because the time left starts at 0; it means something
    /// only while the rewarded slot is showing.
    /// </summary>
    public bool VideoWatched => _videoLeft <= 0f;

    internal static AdPlaceholder Create()
    {
        var root = new GameObject(ObjectName, ui: true);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        root.RectTransform!.Stretch();
        var screen = root.AddComponent<AdPlaceholder>();
        screen.Build(root.Transform);
        // If a scene load destroyed this object, loads in progress would stall until AdNetwork
        // next had cause to create a screen.
        DontDestroyOnLoad(root);
        return screen;
    }

    void Build(Transform root)
    {
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);

        // Banner: a strip at the top centre, clear of the corners where the game keeps its own buttons.
        Banner = UiKit.Box("Banner", root, top, new Vector2(640, AdNetwork.BannerHeight), new Vector2(0, -4), new Color(0.97f, 0.97f, 0.94f, 0.96f), raycast: true);
        Badge(Banner.Transform, new Vector2(0f, 0.5f), new Vector2(34, 0));
        UiKit.Label("Text", Banner.Transform, "Placeholder banner: no real ad is shown", 20, centre, new Vector2(500, 40), new Vector2(30, 0),
            color: new Color(0.15f, 0.17f, 0.22f)).Outline = false;
        // A fully transparent button the size of the strip makes the whole banner clickable.
        UiKit.Button("Click", Banner.Transform, "", centre, new Vector2(640, AdNetwork.BannerHeight), Vector2.Zero, new Color(1, 1, 1, 0))
            .Bind(this, nameof(ClickBanner)).Navigable = false;   // keys never land on an ad by passing over it
        Banner.SetActive(false);

        RewardedCard = FullScreenCard(root, "RewardedVideo", "REWARDED VIDEO",
            "A video ad would play here.\nThis is a placeholder: no real ad is shown\nand watching it grants nothing.", nameof(CloseVideo));
        // The lookup relies on the child name "Card" given in FullScreenCard; change both
        // together.
        Countdown = UiKit.Label("Countdown", RewardedCard.Transform.Find("Card")!, "", 26, centre, new Vector2(480, 40), new Vector2(0, -70), color: AdYellow, bold: true);
        UiKit.Button("LearnMore", RewardedCard.Transform.Find("Card")!, "LEARN MORE", centre, new Vector2(220, 56), new Vector2(0, -135), UiKit.ButtonColor, fontSize: 22)
            .Bind(this, nameof(ClickVideo));

        InterstitialCard = FullScreenCard(root, "Interstitial", "INTERSTITIAL",
            "A full-screen ad would show here.\nThis is a placeholder: no real ad is shown.", nameof(CloseInterstitial));

        Mrec = UiKit.Box("Mrec", root, new Vector2(1f, 0f), new Vector2(300, 250), new Vector2(-170, 145), new Color(0.97f, 0.97f, 0.94f, 0.96f), raycast: true);
        Badge(Mrec.Transform, new Vector2(0f, 1f), new Vector2(34, -24));
        UiKit.Label("Text", Mrec.Transform, "Placeholder\nmedium rectangle", 22, centre, new Vector2(260, 90), Vector2.Zero,
            color: new Color(0.15f, 0.17f, 0.22f)).Outline = false;
        Mrec.SetActive(false);
    }

    static void Badge(Transform parent, Vector2 anchor, Vector2 position)
    {
        var b = UiKit.Box("AdBadge", parent, anchor, new Vector2(48, 28), position, AdYellow);
        UiKit.Label("Text", b.Transform, "AD", 18, new Vector2(0.5f, 0.5f), new Vector2(48, 28), Vector2.Zero, color: new Color(0.1f, 0.1f, 0.1f), bold: true).Outline = false;
    }

    /// <summary>
    /// Returns the dimmed backing rather than the card inside it, so switching that one object
    /// shows or hides both. The close argument is the name of the method on this class that the X
    /// button calls.
    /// </summary>
    GameObject FullScreenCard(Transform root, string name, string title, string body, string close)
    {
        var dim = UiKit.Panel(name, root, new Color(0f, 0f, 0f, 0.72f));
        var centre = new Vector2(0.5f, 0.5f);
        var card = UiKit.Box("Card", dim.Transform, centre, new Vector2(620, 400), Vector2.Zero, Card);
        card.GetComponent<Image>()!.Sprite!.CornerRadius = 0.04f;
        Badge(card.Transform, new Vector2(0f, 1f), new Vector2(44, -30));
        UiKit.Label("Title", card.Transform, title, 28, new Vector2(0.5f, 1f), new Vector2(420, 40), new Vector2(0, -26), bold: true);
        UiKit.Label("Marking", card.Transform, "PLACEHOLDER AD", 18, new Vector2(0.5f, 1f), new Vector2(420, 26), new Vector2(0, -66), color: AdYellow, bold: true);
        UiKit.Label("Body", card.Transform, body, 22, centre, new Vector2(560, 120), new Vector2(0, 40), color: new Color(0.85f, 0.88f, 0.93f));
        UiKit.Button("Close", card.Transform, "X", new Vector2(1f, 1f), new Vector2(52, 52), new Vector2(-34, -34), UiKit.BadColor, SpriteShape.Circle, 24)
            .Bind(this, close);
        return dim;
    }

    /// <summary>Brings the placeholders in line with the network's slots.</summary>
    internal void Refresh()
    {
        GameManagerSafe(Banner, AdNetwork.BannerSlot.State == AdSlotState.Showing);
        GameManagerSafe(RewardedCard, AdNetwork.RewardedSlot.State == AdSlotState.Showing);
        GameManagerSafe(InterstitialCard, AdNetwork.InterstitialSlot.State == AdSlotState.Showing);
        GameManagerSafe(Mrec, AdNetwork.MrecSlot.State == AdSlotState.Showing);
    }

    /// <summary>
    /// Skips objects that are gone and those already in the wanted state.
    /// </summary>
    static void GameManagerSafe(GameObject? go, bool on)
    {
        if (go.IsAlive() && go!.ActiveSelf != on) go.SetActive(on);
    }

    internal void Showing(AdSlot slot)
    {
        if (slot == AdNetwork.RewardedSlot)
        {
            // The countdown is reset before Refresh reveals the card, so a second video opens at 5
            // s and not with the previous one's finished text.
            _videoLeft = VideoSeconds;
            _shownSecond = -1;
            UpdateCountdown();
        }
        Refresh();
    }

    protected override void OnUpdate()
    {
        // A listener told here that a video has loaded may show it at once; the block below then
        // takes this frame's time off the new countdown too.
        AdNetwork.Tick(Time.UnscaledDeltaTime);
        if (RewardedCard.IsAlive() && RewardedCard!.ActiveSelf && _videoLeft > 0f)
        {
            _videoLeft -= Time.UnscaledDeltaTime;
            UpdateCountdown();
        }
    }

    void UpdateCountdown()
    {
        if (!Countdown.IsAlive()) return;
        // Rounding up keeps 4.2 s reading as 5, and 0 appears only once the time has run out, in
        // step with VideoWatched. The clamp covers a last frame that overshoots below zero.
        int second = (int)MathF.Ceiling(MathF.Max(0f, _videoLeft));
        // The text is rebuilt once per displayed second, not each frame.
        if (second == _shownSecond) return;
        _shownSecond = second;
        Countdown!.Value = second > 0
            ? "Reward in " + second.ToString(CultureInfo.InvariantCulture) + " s"
            : "Video finished: close it to go on";
    }

    /// <summary>
    /// Closed early, the listener hears only the closed event, with false; after the countdown it
    /// hears finished first, then closed with true.
    /// </summary>
    public void CloseVideo() => AdNetwork.Close(AdType.RewardedVideo, VideoWatched);
    /// <summary>
    /// Close reads the flag for the rewarded slot only, so the value passed here has no effect.
    /// </summary>
    public void CloseInterstitial() => AdNetwork.Close(AdType.Interstitial, true);
    public void ClickBanner()
    {
        AdNetwork.Click(AdType.Banner);
        ScreenNotice.Show("Placeholder ad: nothing to open");
    }

    /// <summary>
    /// The slot stays on screen after a click, so the countdown keeps running.
    /// </summary>
    public void ClickVideo()
    {
        AdNetwork.Click(AdType.RewardedVideo);
        ScreenNotice.Show("Placeholder ad: nothing to open");
    }
}
