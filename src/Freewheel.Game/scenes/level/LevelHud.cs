using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Level;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Menu;
using Freewheel.Game.Controls;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Widgets;
using Timer = Freewheel.Game.Level.Timer;

namespace Freewheel.Game.Scenes.Level;

/// <summary>
/// The level scene's canvas: the play display and every panel, each button bound by method name and argument to the
/// level controller (or the prompt, the toggle, the bicycle) as a scene would store it.
/// </summary>
internal static class LevelHud
{
    /// <summary>Where the in-house panel's button leads.</summary>
    public const string MoreGamesLink = "https://freewheel.example/more-games";

    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Centre = new(0.5f, 0.5f);
    static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), Bottom = new(0.5f, 0);

    public static void Build(GameManager gm, Timer timer, bicycle_code? bike, LevelTheme theme, LevelRecord? record = null)
    {
        var canvasObject = new GameObject("Canvas", ui: true);
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;

        BuildHud(gm, timer, bike, canvas, theme);
        // The hand-over fade covers the play display but lies beneath everything else: its end waits on scaled time,
        // so a panel that stops time while it is up must stay in sight and answerable, and the start countdown must
        // show through it.
        gm.fade = UiKit.Panel("Fade", canvas, new Color(0, 0, 0, 0.9f));
        // What shows over play comes before the panels, which cover it when they open (a pause over a tutorial).
        StartCountdownPanel(canvas, gm.HUD?.Transform.Find("Speed")?.GameObject);
        TutorialPanel(gm, canvas);
        ControlPanel(gm, canvas);

        var panels = new GameObject?[7];
        panels[GameManager.PanelPause] = PausePanel(gm, canvas);
        panels[GameManager.PanelFailed] = FailedPanel(gm, canvas);
        panels[GameManager.PanelComplete] = CompletePanel(gm, canvas, record);
        panels[GameManager.PanelInstruction] = InstructionPanel(canvas);
        panels[GameManager.PanelCrash] = CrashOverlay(canvas);
        panels[GameManager.PanelRate] = RatePanel(gm, canvas);
        panels[GameManager.PanelReward] = RewardPanel(gm, canvas);
        gm.Refrence = panels;
        // The instruction shows over the opening camera move, for 2.5 s of real time.
        canvasObject.AddComponent<ShowTrigger>().OnShown.AddBinding(gm, "StartSequence", "InstructDisbale");

        RevivePanel(gm, canvas);
        RemoveAdsPanel(gm, canvas);
        InHousePanel(gm, canvas);
        TutorialPointers(canvas);
        gm.Button = PanelActions(canvas);
        // The play display's own buttons are for the pointer: keys steer and do stunts there.
        UiKit.NotNavigable(gm.HUD);
        UiKit.NotNavigable(gm.gameplay);
    }

    /// <summary>
    /// The panels' action buttons: locked by a click so a load is not asked for twice, unlocked by pause and resume.
    /// The control panel's mode buttons are not among them: their state says which mode is in force.
    /// </summary>
    static GameObject?[] PanelActions(Transform canvas)
    {
        var paths = new[]
        {
            "PausePanel/Resume", "PausePanel/Restart", "PausePanel/Menu",
            "FailedPanel/Restart", "FailedPanel/Skip", "FailedPanel/Menu",
            "CompletePanel/Next", "CompletePanel/Restart", "CompletePanel/Menu",
            "RevivePanel/Restart",
        };
        return paths.Select(p => (GameObject?)canvas.Find(p)?.GameObject).ToArray();
    }

    // ---- the play display ---------------------------------------------------------------------------------------

    static void BuildHud(GameManager gm, Timer timer, bicycle_code? bike, Transform canvas, LevelTheme theme)
    {
        var hud = UiKit.Node("HUD", canvas, active: false);
        hud.RectTransform!.Stretch();
        gm.HUD = hud;
        var h = hud.Transform;

        // Progress bar: its value is the bicycle's z, its maximum the finish's z.
        var barObject = UiKit.Box("ProgressBar", h, Top, new Vector2(520, 22), new Vector2(0, -24), new Color(0, 0, 0, 0.45f));
        var fill = UiKit.Box("Fill", barObject.Transform, Centre, Vector2.Zero, Vector2.Zero, theme.Accent);
        fill.RectTransform!.Stretch();
        var slider = barObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        var shown = barObject.AddComponent<SliderFill>();
        shown.slider = slider;
        shown.fill = fillImage;
        gm.slider = slider;
        gm.slider_ = barObject;

        gm.levelno = UiKit.Label("LevelNo", h, "LEVEL: 0", 30, TopLeft, new Vector2(260, 40), new Vector2(24, -18), TextAnchor.UpperLeft, bold: true);
        gm.hideText = gm.levelno.GameObject;

        // The counts keep their own texts (":" and the number); a caption before each makes them read "COINS:60".
        var coins = UiKit.Box("Coins", h, TopRight, new Vector2(220, 48), new Vector2(-104, -16), new Color(0, 0, 0, 0.45f));
        UiKit.Box("CoinIcon", coins.Transform, new Vector2(0, 0.5f), new Vector2(36, 36), new Vector2(8, 0), Color.FromHex("#f4c430"), SpriteShape.Coin);
        gm.Gameplay_Score = Captioned(coins.Transform, "CoinCount", "COINS", ":0", 30, 126, 84, 8);

        // The close-pass bonus pops up under the coin counter it adds to, clear of the buttons at the right edge.
        gm.ScoreUpdate = UiKit.Label("ScoreUpdate", h, CollisionStatus.BonusText, 40, TopRight, new Vector2(214, 44), new Vector2(-110, -68), TextAnchor.MiddleRight, color: Color.FromHex("#f4c430"), bold: true);
        gm.ScoreUpdate.GameObject.SetActive(false);

        var timerBtn = UiKit.Box("Timer", h, Top, new Vector2(190, 44), new Vector2(0, -58), new Color(0, 0, 0, 0.45f), active: false);
        timer.TimerBtn = timerBtn;
        timer.TimerText = Captioned(timerBtn.Transform, "TimerText", "TIME", "", 30, 100, 84, 10, hideEmpty: true);

        // Captioned like the counts, so the bar reads as the rider's health and not as progress.
        UiKit.Label("HealthCaption", h, "HEALTH", 20, TopLeft, new Vector2(100, 24), new Vector2(24, -62), TextAnchor.MiddleLeft, bold: true);
        var healthBack = UiKit.Box("Health", h, TopLeft, new Vector2(160, 20), new Vector2(112, -64), new Color(0, 0, 0, 0.5f));
        var health = UiKit.Box("HealthFill", healthBack.Transform, Centre, Vector2.Zero, Vector2.Zero, UiKit.GoodColor);
        health.RectTransform!.Stretch();
        var healthImage = health.GetComponent<Image>()!;
        healthImage.FillMethod = FillMethod.Horizontal;
        healthImage.FillAmount = 1f;
        gm.playerHealth = healthImage;
        var lives = UiKit.Node("LivesRow", h).Place(TopLeft, new Vector2(260, 30), new Vector2(24, -92));
        gm.CoillisionText = Captioned(lives.Transform, "Lives", "CHANCES", "", 24, 100, 160, 0, hideEmpty: true);

        var speedBox = UiKit.Box("Speed", h, Bottom, new Vector2(190, 48), new Vector2(0, 70), new Color(0, 0, 0, 0.45f));
        var speedText = UiKit.Label("Value", speedBox.Transform, "0 KM/H", 32, Centre, new Vector2(180, 44), Vector2.Zero, bold: true);
        speedText.ReserveChars(24);
        speedBox.AddComponent<SpeedReadout>().speedText = speedText;

        var legendBox = UiKit.Box("StuntLegend", h, new Vector2(0, 0.5f), new Vector2(250, 200), new Vector2(16, -20), new Color(0, 0, 0, 0.35f));
        var legend = hud.AddComponent<StuntLegend>();
        legend.box = legendBox;
        legend.legendText = UiKit.Label("Text", legendBox.Transform, "", 18, Centre, new Vector2(236, 190), Vector2.Zero, TextAnchor.MiddleLeft);
        legend.legendText.ReserveChars(StuntLegend.Capacity);

        gm.pauseButton = UiKit.Button("Pause", h, "II", TopRight, new Vector2(64, 64), new Vector2(-22, -22), shape: SpriteShape.Circle).Bind(gm, "Buttons", "Pause").GameObject;

        // The in-play controls: hidden at the finish and by a crash, back on a respawn. They sit beside the play
        // display, not in it, so the course objects can find them by name when they start (the display is still
        // hidden then).
        var controls = UiKit.Node("Controls", canvas);
        controls.RectTransform!.Stretch();
        gm.gameplay = controls;
        var c = controls.Transform;

        var accel = UiKit.Box("Accelerator", c, BottomRight, new Vector2(150, 150), new Vector2(-30, 30), UiKit.GoodColor, SpriteShape.Circle, raycast: true);
        UiKit.Label("AccelLabel", accel.Transform, "GO", 40, Centre, new Vector2(150, 150), Vector2.Zero, bold: true);
        var press = accel.AddComponent<PressRelease>();
        if (bike != null)
        {
            press.OnDown.AddBinding(bike, nameof(bicycle_code.OnPress));
            // Easing off is the ease-off key's; letting go of GO keeps the accelerator on, so a tap cannot leave
            // the bicycle crawling.
        }

        var inner = UiKit.Button("InnerView", c, "EYE", TopRight, new Vector2(84, 52), new Vector2(-22, -100), fontSize: 22).Bind(gm, "InnerView");
        var outer = UiKit.Button("OuterView", c, "BACK", TopRight, new Vector2(84, 52), new Vector2(-22, -100), fontSize: 22).Bind(gm, "OuterChange");
        outer.GameObject.SetActive(false);
        gm.CameraButtons = new GameObject?[] { inner.GameObject, outer.GameObject };

        UiKit.Button("ControlMode", c, "MODE", TopRight, new Vector2(84, 52), new Vector2(-22, -160), fontSize: 22).Bind(gm, "controller");

        var left = SteerButton("Left", c, BottomLeft, new Vector2(30, 30), -1f, "<");
        var right = SteerButton("Right", c, BottomLeft, new Vector2(200, 30), 1f, ">");
        var tiltIcon = UiKit.Label("TiltIcon", c, "TILT", 26, Bottom, new Vector2(200, 40), new Vector2(0, 24), bold: true);
        var buttonsIcon = UiKit.Label("ButtonsIcon", c, "BUTTONS", 22, Bottom, new Vector2(200, 40), new Vector2(0, 24));
        tiltIcon.GameObject.SetActive(false);
        buttonsIcon.GameObject.SetActive(false);
        left.SetActive(false);
        right.SetActive(false);
        gm.left_right = new GameObject?[] { left, right, tiltIcon.GameObject, buttonsIcon.GameObject };
    }

    /// <summary>
    /// A value with its caption in front, inside <paramref name="parent"/>: the caption, right-aligned, ends where the
    /// value, left-aligned, begins (<paramref name="split"/> from the parent's left edge).
    /// </summary>
    static Text Captioned(Transform parent, string name, string caption, string text, int size, float split,
        float valueWidth, float left, bool hideEmpty = false)
    {
        var mid = new Vector2(0, 0.5f);
        var label = UiKit.Label(name + "Caption", parent, caption, size * 2 / 3, mid, new Vector2(split - left, 40), new Vector2(left, 0), TextAnchor.MiddleRight, color: CaptionColor, bold: true);
        var value = UiKit.Label(name, parent, text, size, mid, new Vector2(valueWidth, 44), new Vector2(split, 0), TextAnchor.MiddleLeft, bold: true);
        if (hideEmpty) Follow(label, value);
        return value;
    }

    /// <summary>A caption and its value meeting at the panel's centre line, at height <paramref name="y"/>.</summary>
    static Text CentredCaption(Transform panel, string name, string caption, int size, float y, bool bold = false, string value = "")
    {
        UiKit.Label(name + "Caption", panel, caption, size * 3 / 4, new Vector2(0.5f, 0.5f), new Vector2(420, size + 12), new Vector2(-210, y), TextAnchor.MiddleRight, color: CaptionColor, bold: true);
        return UiKit.Label(name, panel, value, size, new Vector2(0.5f, 0.5f), new Vector2(420, size + 12), new Vector2(210, y), TextAnchor.MiddleLeft, bold: bold);
    }

    static void Follow(Text caption, Text value)
    {
        var show = value.GameObject.AddComponent<ShowWhenText>();
        show.value = value;
        show.caption = caption.GameObject;
        caption.GameObject.SetActive(false);
    }

    static readonly Color CaptionColor = Color.FromHex("#d8dde6");

    static GameObject SteerButton(string name, Transform parent, Vector2 anchor, Vector2 position, float value, string label)
    {
        var go = UiKit.Box(name, parent, anchor, new Vector2(150, 150), position, new Color(1, 1, 1, 0.35f), SpriteShape.Circle, raycast: true);
        var b = go.AddComponent<AxisTouchButton>();
        b.axisName = CrossInput.Horizontal;
        b.axisValue = value;
        UiKit.Label(name + " Label", go.Transform, label, 72, Centre, new Vector2(150, 150), Vector2.Zero, bold: true);
        return go;
    }

    // ---- panels -------------------------------------------------------------------------------------------------

    static Text Title(Transform panel, string text, Color? color = null) =>
        UiKit.Label("Title", panel, text, 64, Centre, new Vector2(900, 90), new Vector2(0, 200), color: color, bold: true);

    static GameObject PausePanel(GameManager gm, Transform canvas)
    {
        var p = UiKit.Panel("PausePanel", canvas, UiKit.PanelColor);
        var t = p.Transform;
        Title(t, "PAUSED");
        var balance = CentredCaption(t, "Balance", "YOUR COINS", 32, 120, bold: true);
        UiKit.Button("Resume", t, "RESUME", Centre, new Vector2(300, 70), new Vector2(0, 30), UiKit.GoodColor).Bind(gm, "Buttons", "Resume");
        UiKit.Button("Restart", t, "RESTART", Centre, new Vector2(300, 70), new Vector2(0, -60)).Bind(gm, "Buttons", "Restart");
        UiKit.Button("Menu", t, "MENU", Centre, new Vector2(300, 70), new Vector2(0, -150)).Bind(gm, "Buttons", "Menu");

        // The toggle's behaviour lives on an object of its own that is active from the first frame, so a stored
        // mute holds before anyone opens this panel; its two buttons stay here.
        var soundObject = UiKit.Node("Sound", canvas);
        var sound = soundObject.AddComponent<Sound>();
        // The toggle's argument means "muted": the shown button mutes, the other unmutes.
        sound.SoundOn = UiKit.Button("SoundOn", t, "SOUND ON", Centre, new Vector2(220, 56), new Vector2(0, -240)).Bind(sound, "AudioController", true).GameObject;
        sound.SoundOff = UiKit.Button("SoundOff", t, "SOUND OFF", Centre, new Vector2(220, 56), new Vector2(0, -240), UiKit.BadColor).Bind(sound, "AudioController", false).GameObject;
        AddTexts(gm, balance);
        return p;
    }

    static GameObject FailedPanel(GameManager gm, Transform canvas)
    {
        var p = UiKit.Panel("FailedPanel", canvas, new Color(0.25f, 0.04f, 0.04f, 0.85f));
        var t = p.Transform;
        Title(t, "LEVEL FAILED", Color.FromHex("#ff8a7a"));
        // What ended the ride, in words: the clock, the cars, a crash.
        gm.failReason = UiKit.Label("Reason", t, "", 30, Centre, new Vector2(1000, 40), new Vector2(0, 140), color: Color.FromHex("#ffd0c8"), bold: true);
        AddTexts(gm, CentredCaption(t, "Balance", "YOUR COINS", 32, 92, bold: true));
        UiKit.Button("Restart", t, "RESTART", Centre, new Vector2(300, 70), new Vector2(0, 30), UiKit.GoodColor).Bind(gm, "Buttons", "Restart");
        var skip = UiKit.Button("Skip", t, "SKIP LEVEL", Centre, new Vector2(300, 70), new Vector2(0, -60)).Bind(gm, "Skip_level");
        gm.skiplevelBtn = skip.GameObject;
        UiKit.Button("Menu", t, "MENU", Centre, new Vector2(300, 70), new Vector2(0, -150)).Bind(gm, "Buttons", "Menu");
        return p;
    }

    static GameObject CompletePanel(GameManager gm, Transform canvas, LevelRecord? record)
    {
        var p = UiKit.Panel("CompletePanel", canvas, new Color(0.03f, 0.18f, 0.08f, 0.85f));
        var t = p.Transform;
        UiKit.Label("Title", t, "LEVEL COMPLETE", 64, Centre, new Vector2(900, 90), new Vector2(0, 262), color: Color.FromHex("#9be59b"), bold: true);

        // The ride's stars: three dim outlines whose gold fills come in one after another.
        var gold = Color.FromHex("#f4c430");
        var fills = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            var pos = new Vector2(-130 + 130 * i, i == 1 ? 178 : 165);
            float size = i == 1 ? 110 : 92;
            var back = UiKit.Box("Rating" + (i + 1), t, Centre, new Vector2(size, size), pos, new Color(1, 1, 1, 0.18f), SpriteShape.Star);
            fills[i] = UiKit.Box("Fill", back.Transform, Centre, new Vector2(size, size), Vector2.Zero, gold, SpriteShape.Star, active: false);
        }
        // Twinkles around the stars.
        var twinkles = new GameObject?[5];
        var at = new[] { new Vector2(-270, 205), new Vector2(-215, 122), new Vector2(0, 112), new Vector2(215, 122), new Vector2(270, 205) };
        for (int i = 0; i < 5; i++)
            twinkles[i] = UiKit.Box("Star" + i, t, Centre, new Vector2(30, 30), at[i], Color.FromHex("#fff3b0"), SpriteShape.Star, active: false);
        gm.stars = twinkles;

        var time = UiKit.Label("RideTime", t, "", 32, Centre, new Vector2(320, 44), new Vector2(-170, 88), bold: true);
        var best = UiKit.Label("BestTime", t, "", 32, Centre, new Vector2(320, 44), new Vector2(170, 88), color: Color.FromHex("#cfe8cf"));
        var newBest = UiKit.Label("NewBest", t, "NEW BEST!", 30, Centre, new Vector2(300, 40), new Vector2(0, 48), color: gold, bold: true).GameObject;
        newBest.SetActive(false);
        // The balance is the bare number: a caption and the coin before it say what it counts.
        UiKit.Label("BalanceCaption", t, "YOUR COINS", 26, Centre, new Vector2(300, 44), new Vector2(-230, 10), TextAnchor.MiddleRight, color: Color.FromHex("#d8dde6"), bold: true);
        UiKit.Box("BalanceCoin", t, Centre, new Vector2(34, 34), new Vector2(-56, 10), gold, SpriteShape.Coin);
        gm.ScoreText = UiKit.Label("Balance", t, "", 30, Centre, new Vector2(200, 44), new Vector2(66, 10), TextAnchor.MiddleLeft, bold: true);
        UiKit.Button("Next", t, "NEXT", Centre, new Vector2(300, 66), new Vector2(0, -62), UiKit.GoodColor).Bind(gm, "Buttons", "Next");
        UiKit.Button("Restart", t, "RESTART", Centre, new Vector2(300, 66), new Vector2(0, -142)).Bind(gm, "Buttons", "Restart");
        UiKit.Button("Menu", t, "MENU", Centre, new Vector2(300, 66), new Vector2(0, -222)).Bind(gm, "Buttons", "Menu");
        UiKit.Button("RateUs", t, "RATE US", new Vector2(1, 0), new Vector2(200, 60), new Vector2(-30, 30), fontSize: 24)
            .Bind(gm, "StartSequence", "RateUsPanel");
        // The stars start twinkling when the panel first opens, and the ride's result fills in.
        var shown = p.AddComponent<ShowTrigger>().OnShown;
        shown.AddBinding(gm, "One");
        if (record != null)
        {
            record.TimeText = time;
            record.BestText = best;
            record.NewBest = newBest;
            record.StarFills = fills;
            shown.AddBinding(record, nameof(LevelRecord.ShowResult));
        }
        return p;
    }

    static GameObject InstructionPanel(Transform canvas)
    {
        var p = UiKit.Panel("InstructionPanel", canvas, new Color(0, 0, 0, 0.45f));
        p.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label("Text", p.Transform, "RIDE TO THE FINISH. TAKE THE COINS, MISS THE BARRIERS.", 32, Centre, new Vector2(1040, 60), new Vector2(0, -100), bold: true);
        return p;
    }

    static GameObject CrashOverlay(Transform canvas)
    {
        var p = UiKit.Panel("CrashOverlay", canvas, new Color(0.7f, 0.05f, 0.05f, 0.35f));
        p.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Label("Text", p.Transform, "CRASHED!", 80, Centre, new Vector2(900, 120), new Vector2(0, 120), bold: true);
        return p;
    }

    static GameObject RatePanel(GameManager gm, Transform canvas)
    {
        var p = UiKit.Panel("RatePanel", canvas, UiKit.PanelColor);
        var t = p.Transform;
        Title(t, "ENJOYING THE RIDE?");
        var rate = p.AddComponent<RateUsHandler>();
        rate.starsPack = UiKit.Label("Invite", t, "TAP THE STARS TO RATE", 30, Centre, new Vector2(600, 44), new Vector2(0, 120)).GameObject;
        var fills = new GameObject?[5];
        for (int i = 0; i < 5; i++)
        {
            var b = UiKit.Button("Star" + (i + 1), t, "", Centre, new Vector2(80, 80), new Vector2(-200 + 100 * i, 30), new Color(1, 1, 1, 0.25f), SpriteShape.Star);
            b.Bind(rate, "fill_start", i + 1);
            fills[i] = UiKit.Box("Fill", b.Transform, Centre, new Vector2(80, 80), Vector2.Zero, Color.FromHex("#f4c430"), SpriteShape.Star, active: false);
        }
        rate.fillStars = fills;
        rate.rateBtn = UiKit.Button("Rate", t, "RATE", Centre, new Vector2(240, 66), new Vector2(-140, -110), UiKit.GoodColor).Bind(rate, "RateUSDone").GameObject;
        rate.BackButton = UiKit.Button("Close", t, "CLOSE", Centre, new Vector2(240, 66), new Vector2(140, -110)).Bind(rate, "Close").GameObject;
        rate.rateBtn.SetActive(false);
        rate.BackButton.SetActive(false);
        return p;
    }

    static GameObject RewardPanel(GameManager gm, Transform canvas)
    {
        var p = UiKit.Panel("RewardPanel", canvas, new Color(0.05f, 0.1f, 0.2f, 0.85f));
        var t = p.Transform;
        Title(t, "COINS THIS RIDE", Color.FromHex("#f4c430"));
        gm.winText = CentredCaption(t, "WinText", "EARNED", 56, 90, bold: true, value: ": 0");
        gm.coinImg = UiKit.Box("CoinImg", t, Centre, new Vector2(90, 90), new Vector2(260, 90), Color.FromHex("#f4c430"), SpriteShape.Coin, active: false);

        var bar = UiKit.Box("ScoreBar", t, Centre, new Vector2(520, 80), new Vector2(0, -60), new Color(0, 0, 0, 0.5f), active: false);
        gm.Score_ = Captioned(bar.Transform, "ScoreText", "BALANCE", ": 0", 40, 250, 250, 20);
        var update = bar.AddComponent<UpdateScoreBar>();
        // Shown with the reward panel: the balance starts counting up at once.
        bar.AddComponent<ShowTrigger>().OnShown.AddBinding(update, "ScoreBar");
        gm.ScoreBar = bar;
        return p;
    }

    static void RevivePanel(GameManager gm, Transform canvas)
    {
        var p = UiKit.Panel("RevivePanel", canvas, UiKit.PanelColor);
        var t = p.Transform;
        Title(t, "REVIVE?");
        gm.reviveText = UiKit.Label("ReviveText", t, "", 30, Centre, new Vector2(1000, 50), new Vector2(0, 110));
        UiKit.Button("Revive", t, "REVIVE", Centre, new Vector2(300, 70), new Vector2(0, 10), UiKit.GoodColor).Bind(gm, "Revive").Bind(gm, "ReviveRider");
        UiKit.Button("Restart", t, "NO THANKS", Centre, new Vector2(300, 70), new Vector2(0, -80)).Bind(gm, "Buttons", "Restart").IsBackAction = true;
        gm.RevivePanal = p;
    }

    static void RemoveAdsPanel(GameManager gm, Transform canvas)
    {
        var p = UiKit.Panel("RemoveAdsPanel", canvas, UiKit.PanelColor);
        var t = p.Transform;
        Title(t, "RIDE WITHOUT ADS");
        UiKit.Label("Text", t, "NO PURCHASE IS NEEDED IN THIS EDITION.", 30, Centre, new Vector2(1000, 50), new Vector2(0, 110));
        UiKit.Button("Close", t, "CONTINUE", Centre, new Vector2(300, 70), new Vector2(0, -20), UiKit.GoodColor)
            .Bind(gm, "closeRemoveads").Bind(p, "SetActive", false);
        gm.removeadspanal = p;
    }

    static void ControlPanel(GameManager gm, Transform canvas)
    {
        var p = UiKit.Panel("ControlPanel", canvas, new Color(0, 0, 0, 0.55f));
        var t = p.Transform;
        gm.Controller_Count = UiKit.Label("Count", t, "3", 140, Centre, new Vector2(300, 180), new Vector2(0, 140), bold: true);
        gm.Control1 = UiKit.Label("ButtonsActive", t, "BUTTONS", 30, Centre, new Vector2(300, 40), new Vector2(-180, -40), color: Color.FromHex("#9be59b")).GameObject;
        gm.control2 = UiKit.Label("TiltActive", t, "TILT", 30, Centre, new Vector2(300, 40), new Vector2(180, -40), color: Color.FromHex("#9be59b")).GameObject;
        // Each mode button closes the simple panel and then switches with the countdown.
        gm.HandleBtn = UiKit.Button("HandleBtn", t, "BUTTONS", Centre, new Vector2(280, 70), new Vector2(-180, -110))
            .Bind(gm, "buttons").Bind(gm, "ChangeController1").GameObject;
        gm.tiltBtn = UiKit.Button("TiltBtn", t, "TILT", Centre, new Vector2(280, 70), new Vector2(180, -110))
            .Bind(gm, "tilt").Bind(gm, "ChangeController").GameObject;
        // Keeping the mode as it is: close the panel and let time run again.
        UiKit.Button("Keep", t, "KEEP", Centre, new Vector2(200, 56), new Vector2(0, -200)).Back().Bind(gm, "Revive").Bind(gm, "closeRemoveads");
        gm.controllerPanal = p;
    }

    static void TutorialPanel(GameManager gm, Transform canvas)
    {
        var p = UiKit.Node("TutorialPanel", canvas, active: false);
        p.RectTransform!.Stretch();
        var t = p.Transform;
        // Below the right-hand buttons (view, mode) and narrower than the gap between the side controls.
        gm.Tutorial = UiKit.Label("Text", t, "", 28, Top, new Vector2(960, 50), new Vector2(0, -236), bold: true);
        gm.buttonTutorial = UiKit.Box("ButtonsPicture", t, Centre, new Vector2(360, 120), new Vector2(0, 40), new Color(1, 1, 1, 0.3f), active: false);
        UiKit.Label("Arrows", gm.buttonTutorial.Transform, "<     >", 80, Centre, new Vector2(360, 120), Vector2.Zero, bold: true);
        gm.tiltTutorial = UiKit.Box("TiltPicture", t, Centre, new Vector2(200, 120), new Vector2(0, 40), new Color(1, 1, 1, 0.3f), active: false);
        UiKit.Label("Phone", gm.tiltTutorial.Transform, "~ TILT ~", 44, Centre, new Vector2(200, 120), Vector2.Zero, bold: true);
        gm.TutorialPanal = p;
    }

    /// <summary>Over everything but the panels that stop the game: the seconds until the ride starts.</summary>
    static void StartCountdownPanel(Transform canvas, GameObject? speedBox)
    {
        var holder = UiKit.Node(nameof(StartCountdown), canvas);
        holder.RectTransform!.Stretch();
        var panel = UiKit.Node("Panel", holder.Transform, active: false);
        panel.RectTransform!.Stretch();
        // Low in the middle, clear of the instruction and the tutorial above it and of the controls at the sides.
        var count = UiKit.Label("Count", panel.Transform, "", 64, Bottom, new Vector2(560, 90), new Vector2(0, 70), color: Color.FromHex("#f4c430"), bold: true);
        var cd = holder.AddComponent<StartCountdown>();
        cd.count = count;
        cd.panel = panel;
        // Both sit low in the middle: the speed, 0 until the ride starts, makes way for the count.
        cd.under = speedBox;
    }

    static void InHousePanel(GameManager gm, Transform canvas)
    {
        var p = UiKit.Panel("InHousePanel", canvas, new Color(0.08f, 0.05f, 0.18f, 0.92f));
        var t = p.Transform;
        Title(t, "EVERY LEVEL RIDDEN!", Color.FromHex("#f4c430"));
        UiKit.Label("Text", t, "NEW COURSES ARE ON THEIR WAY.", 30, Centre, new Vector2(1000, 50), new Vector2(0, 110));
        UiKit.Button("More", t, "MORE GAMES", Centre, new Vector2(300, 70), new Vector2(0, 0), UiKit.GoodColor).Bind(gm, "CustomLink", MoreGamesLink);
        UiKit.Button("Menu", t, "MENU", Centre, new Vector2(300, 70), new Vector2(0, -90)).Bind(gm, "Buttons", "Menu");
        gm.inhousead = p;
    }

    /// <summary>The first level's hand pointers (shown by the tutorial manager).</summary>
    static void TutorialPointers(Transform canvas)
    {
        var holder = UiKit.Node("TutorialPointers", canvas);
        holder.RectTransform!.Stretch();
        var tm = holder.AddComponent<TutorialManager>();
        var black = UiKit.Panel("BlackScreen", holder.Transform, new Color(0, 0, 0, 0.6f));
        var camHand = UiKit.Box("HandAtCamera", holder.Transform, TopRight, new Vector2(60, 60), new Vector2(-120, -100), Color.White, SpriteShape.Arrow, active: false);
        var accelHand = UiKit.Box("HandAtAccelerator", holder.Transform, BottomRight, new Vector2(70, 70), new Vector2(-200, 90), Color.White, SpriteShape.Arrow, active: false);
        var outside = UiKit.Node("OutsideCameraStep", holder.Transform);
        var during = UiKit.Node("DuringCameraStep", holder.Transform, active: false);
        tm.BlackScreen = new GameObject?[] { black };
        tm.HandPointer = new GameObject?[] { camHand, accelHand };
        tm.Disbale = new GameObject?[] { outside, during };
    }

    static void AddTexts(GameManager gm, Text text)
    {
        var list = gm.Texts.ToList();
        list.Add(text);
        gm.Texts = list.ToArray();
    }
}
