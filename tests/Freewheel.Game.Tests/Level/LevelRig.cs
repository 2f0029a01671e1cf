using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Cameras;
using Freewheel.Game.Level;
using Freewheel.Game.Platform;
using Timer = Freewheel.Game.Level.Timer;

namespace Freewheel.Game.Tests.Level;

/// <summary>
/// A small gameplay scene: the level controller with every panel and text it drives, the main camera with its
/// opening glide and follow camera, the input rig and a trail. Fields are filled when the scene is built.
/// </summary>
public sealed class LevelRig
{
    public const float Dt = 1f / 60f;

    public Runtime Rt = null!;
    public string DataDir = "";
    public GameManager Gm = null!;
    public Timer Timer = null!;
    public GameObject[] Panels = new GameObject[7];
    public GameObject RemoveAds = null!, InHouse = null!, ScoreBar = null!, CoinImg = null!, Fade = null!, Hud = null!;
    public GameObject ControllerPanel = null!, Control1 = null!, Control2 = null!, TutorialPanel = null!;
    public GameObject ButtonTutorial = null!, TiltTutorial = null!, Revive = null!, Gameplay = null!;
    public GameObject[] LeftRight = new GameObject[4];
    public GameObject[] Stars = new GameObject[5];
    public GameObject[] LevelRoots = new GameObject[6];
    public GameObject[] Bonus = new GameObject[1], BonusObjects = new GameObject[1];
    public Button HandleBtn = null!, TiltBtn = null!;
    public Text WinText = null!, ScoreBarText = null!, CountText = null!, TutorialText = null!, LevelNo = null!, TimerText = null!;
    public Text BalanceText = null!;
    public GameObject MainCam = null!;
    public SmoothFollowCamera Follow = null!;
    public MobileControlRig Rig = null!;
    public TrailRenderer Trail = null!;
    public GameObject TimerBtn = null!;

    /// <summary>A fresh application run with prefs set before the scene starts, as the command line does.</summary>
    public static LevelRig Start(string mode, int level, Action<PrefsSetter>? prefs = null, string? dataDir = null,
        int[]? budgets = null)
    {
        var rig = new LevelRig();
        rig.DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "freewheel-level-tests", Guid.NewGuid().ToString("N"));
        rig.Rt = new Runtime(new RuntimeOptions
        {
            BuildList =
            {
                new SceneDefinition("Menu", _ => { }),
                new SceneDefinition("Level", s => rig.Build(budgets ?? new[] { 30, 40, 50, 3, 60 })),
                new SceneDefinition("Other", _ => { }),
            },
            DataDir = rig.DataDir,
            ClassStateAssemblies = { typeof(GameSetup).Assembly },
        });
        GameLayers.Declare();
        Prefs.SetString("Mode", mode);
        Prefs.SetInt("Levels", level);
        prefs?.Invoke(new PrefsSetter());
        rig.Rt.LoadSceneNow(1);
        rig.Rt.Frame(Dt); // the start-up calls
        return rig;
    }

    /// <summary>Loads the level scene again in the same run of the application.</summary>
    public void Reload()
    {
        Rt.LoadSceneNow(1);
        Rt.Frame(Dt);
    }

    public sealed class PrefsSetter
    {
        public void Int(string key, int v) => Prefs.SetInt(key, v);
        public void Str(string key, string v) => Prefs.SetString(key, v);
    }

    static GameObject Ui(string name, Transform? parent, bool active = true)
    {
        var go = new GameObject(name, ui: true);
        if (parent != null) go.Transform.SetParent(parent, false);
        if (!active) go.SetActive(false);
        return go;
    }

    static Text TextOn(string name, Transform parent, string value = "")
    {
        var t = Ui(name, parent).AddComponent<Text>();
        t.Value = value;
        return t;
    }

    static Button ButtonOn(string name, Transform parent)
    {
        var go = Ui(name, parent);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    void Build(int[] budgets)
    {
        var canvas = Ui("Canvas", null);
        canvas.AddComponent<Canvas>();
        var c = canvas.Transform;
        for (int i = 0; i < Panels.Length; i++) Panels[i] = Ui("Panel" + i, c, active: false);
        RemoveAds = Ui("RemoveAds", c, false);
        InHouse = Ui("InHouse", c, false);
        ScoreBar = Ui("ScoreBar", c, false);
        CoinImg = Ui("CoinImg", c, false);
        Fade = Ui("Fade", c, false);
        Hud = Ui("HUD", c, false);
        Revive = Ui("Revive", c, false);
        ControllerPanel = Ui("ControllerPanel", c, false);
        Control1 = Ui("Control1", c, false);
        Control2 = Ui("Control2", c, false);
        TutorialPanel = Ui("TutorialPanel", c, false);
        ButtonTutorial = Ui("ButtonTutorial", c, false);
        TiltTutorial = Ui("TiltTutorial", c, false);
        TimerBtn = Ui("TimerBtn", c, false);
        for (int i = 0; i < 4; i++) LeftRight[i] = Ui("LeftRight" + i, c, false);
        for (int i = 0; i < 5; i++) Stars[i] = Ui("Star" + i, c, false);
        HandleBtn = ButtonOn("HandleBtn", c);
        TiltBtn = ButtonOn("TiltBtn", c);
        WinText = TextOn("WinText", c, "start");
        ScoreBarText = TextOn("ScoreBarText", c);
        CountText = TextOn("CountText", c);
        TutorialText = TextOn("TutorialText", c);
        LevelNo = TextOn("LevelNo", c);
        TimerText = TextOn("TimerText", c);
        BalanceText = TextOn("BalanceText", c);

        Gameplay = new GameObject("gameplay");
        for (int i = 1; i < LevelRoots.Length; i++)
        {
            LevelRoots[i] = new GameObject("Level" + i);
            LevelRoots[i].Transform.Position = new System.Numerics.Vector3(0, 0, 100 * i);
            LevelRoots[i].SetActive(false);
        }
        Bonus[0] = new GameObject("bonus");
        BonusObjects[0] = new GameObject("bonusObject");

        MainCam = new GameObject("Main Camera") { Tag = GameLayers.MainCamera };
        MainCam.AddComponent<Camera>();
        var glide = MainCam.AddComponent<lerp_cam_main>();
        var from = new GameObject("CamFrom");
        var to = new GameObject("CamTo");
        to.Transform.Position = new System.Numerics.Vector3(0, 10, 0);
        glide.initialPos = from.Transform;
        glide.target.Add(to.Transform);
        glide.lerpCam = MainCam;
        Follow = MainCam.AddComponent<SmoothFollowCamera>();
        Follow.Enabled = false;

        var rigObject = new GameObject("MainMeunu");
        Rig = rigObject.AddComponent<MobileControlRig>();
        var trailObject = new GameObject("trail");
        Trail = trailObject.AddComponent<TrailRenderer>();
        Trail.Emitting = false;

        var gmObject = new GameObject("GameManager");
        Gm = gmObject.AddComponent<GameManager>();
        Timer = gmObject.AddComponent<Timer>();
        Timer.TotalTime = budgets;
        Timer.TimerText = TimerText;
        Timer.TimerBtn = TimerBtn;

        var gm = Gm;
        gm.Refrence = Panels;
        gm.removeadspanal = RemoveAds;
        gm.inhousead = InHouse;
        gm.ScoreBar = ScoreBar;
        gm.coinImg = CoinImg;
        gm.fade = Fade;
        gm.HUD = Hud;
        gm.RevivePanal = Revive;
        gm.controllerPanal = ControllerPanel;
        gm.Control1 = Control1;
        gm.control2 = Control2;
        gm.TutorialPanal = TutorialPanel;
        gm.buttonTutorial = ButtonTutorial;
        gm.tiltTutorial = TiltTutorial;
        gm.left_right = LeftRight;
        gm.stars = Stars;
        gm.HandleBtn = HandleBtn.GameObject;
        gm.tiltBtn = TiltBtn.GameObject;
        gm.winText = WinText;
        gm.Score_ = ScoreBarText;
        gm.Controller_Count = CountText;
        gm.Tutorial = TutorialText;
        gm.levelno = LevelNo;
        gm.Texts = new Text?[] { BalanceText };
        gm.Levels = LevelRoots;
        gm.bonus = Bonus;
        gm.bonusObjects = BonusObjects;
        gm.gameplay = Gameplay;
        gm.MainCam = MainCam;
        gm.MainMeunu = rigObject;
        gm.trail = trailObject;
        gm.NextToLoad = Enumerable.Repeat(2, 21).ToArray();
        gm.Button = new GameObject?[] { HandleBtn.GameObject, TiltBtn.GameObject };
    }

    // ---- running ------------------------------------------------------------------------------------------------

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Rt.Frame(Dt);
    }

    /// <summary>Runs frames until this many seconds of real time have passed since the run began.</summary>
    public void RunUntil(double realSeconds)
    {
        while (Time.UnscaledElapsedPrecise + 1e-9 < realSeconds) Rt.Frame(Dt);
    }

    public void RunFor(double realSeconds) => RunUntil(Time.UnscaledElapsedPrecise + realSeconds);
}
