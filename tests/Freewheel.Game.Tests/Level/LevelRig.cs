using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Game;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;
using Freewheel.Game.Controls;
using Timer = Freewheel.Game.Level.Timer;

namespace Freewheel.Game.Tests.Level;

/// <summary>
/// The level scene as players get it, built by <see cref="LevelSceneBuilder"/> from a small course
/// (<see cref="TestCourse"/>): build index 0 is an empty menu, 1 … 4 are "LevelScene 1" … "LevelScene 4". The
/// handles below are found by name in the built scene after every load, never wired by hand, so a builder that
/// loses or renames a piece fails here.
/// </summary>
public sealed class LevelRig
{
    public const float Dt = 1f / 60f;
    public const string MenuScene = "MainMenu";

    public Runtime Rt = null!;
    public string DataDir = "";
    public LevelData Course = null!;

    public GameManager Gm = null!;
    public Timer Timer = null!;
    /// <summary>Indexed like the controller's panels: <see cref="GameManager.PanelPause"/> …</summary>
    public GameObject[] Panels = new GameObject[7];
    public GameObject RemoveAds = null!, InHouse = null!, ScoreBar = null!, CoinImg = null!, Fade = null!, Hud = null!;
    public GameObject ControllerPanel = null!, Control1 = null!, Control2 = null!, TutorialPanel = null!;
    public GameObject ButtonTutorial = null!, TiltTutorial = null!, Revive = null!, Gameplay = null!;
    /// <summary>Left, right, the tilt icon and the buttons icon.</summary>
    public GameObject[] LeftRight = new GameObject[4];
    public GameObject[] Stars = new GameObject[5];
    public Button HandleBtn = null!, TiltBtn = null!;
    public Text WinText = null!, ScoreBarText = null!, CountText = null!, TutorialText = null!, LevelNo = null!, TimerText = null!;
    /// <summary>The balance on the pause panel.</summary>
    public Text BalanceText = null!;
    public GameObject MainCam = null!;
    public SmoothFollowCamera Follow = null!;
    public MobileControlRig Rig = null!;
    public TrailRenderer Trail = null!;
    public GameObject TimerBtn = null!;
    public GameObject Player = null!;
    public bicycle_code Bike = null!;
    public AudioSource Audio = null!;

    /// <summary>Each panel of the controller by its path, at its index.</summary>
    public static readonly string[] PanelPaths = new string[7];

    static LevelRig()
    {
        PanelPaths[GameManager.PanelPause] = "Canvas/PausePanel";
        PanelPaths[GameManager.PanelFailed] = "Canvas/FailedPanel";
        PanelPaths[GameManager.PanelComplete] = "Canvas/CompletePanel";
        PanelPaths[GameManager.PanelInstruction] = "Canvas/InstructionPanel";
        PanelPaths[GameManager.PanelCrash] = "Canvas/CrashOverlay";
        PanelPaths[GameManager.PanelRate] = "Canvas/RatePanel";
        PanelPaths[GameManager.PanelReward] = "Canvas/RewardPanel";
    }

    /// <summary>
    /// A fresh application run with prefs set before the scene starts, as the command line does, in the scene that
    /// plays <paramref name="level"/> in <paramref name="course"/> (by default <see cref="TestCourse.Plain"/>).
    /// <paramref name="build"/> adds to the scene after the builder.
    /// </summary>
    public static LevelRig Start(string mode, int level, Action<PrefsSetter>? prefs = null, string? dataDir = null,
        LevelData? course = null, Action<LevelRig, Scene>? build = null)
    {
        var rig = new LevelRig { Course = course ?? TestCourse.Plain };
        var run = RunBuilder.Empty().DataDir(dataDir, "freewheel-level-tests").Scene(MenuScene, _ => { });
        rig.DataDir = run.Folder;
        for (int n = 1; n <= 4; n++)
        {
            int sceneNumber = n;
            run.Scene(LevelSceneBuilder.SceneName(n), s =>
            {
                LevelSceneBuilder.Build(s, sceneNumber, rig.Course);
                rig.Bind(s);
                build?.Invoke(rig, s);
            });
        }
        rig.Rt = run.Create();
        Prefs.SetString(GameKeys.Mode, mode);
        Prefs.SetInt(GameKeys.Levels, level);
        prefs?.Invoke(new PrefsSetter());
        string scene = rig.Course.Get(level)?.Scene ?? LevelSceneBuilder.SceneName(LevelSceneBuilder.SceneNumberOfLevel(level));
        rig.Rt.LoadSceneNow(rig.Rt.IndexOfScene(scene, true));
        rig.Rt.Frame(Dt); // the start-up calls
        return rig;
    }

    /// <summary>Loads the level scene again in the same run of the application.</summary>
    public void Reload()
    {
        Rt.LoadSceneNow(SceneManager.ActiveScene.BuildIndex);
        Rt.Frame(Dt);
    }

    public sealed class PrefsSetter
    {
        public void Int(string key, int v) => Prefs.SetInt(key, v);
        public void Str(string key, string v) => Prefs.SetString(key, v);
    }

    // ---- finding ------------------------------------------------------------------------------------------------

    Scene _scene = null!;

    /// <summary>An object of the level scene by its path; fails naming the path when there is none.</summary>
    public GameObject Find(string path) => ScenePath.Find(_scene, path);

    public T Find<T>(string path) where T : class => ScenePath.Find<T>(_scene, path);

    /// <summary>The course root of level <paramref name="n"/> ("Level n"), present only in the scene that plays it.</summary>
    public GameObject LevelRoot(int n) => Find("Level " + n);

    /// <summary>Every course root of the scene.</summary>
    public IEnumerable<GameObject> LevelRoots =>
        _scene.GetRootGameObjects().Where(o => o.Name.StartsWith("Level ", StringComparison.Ordinal));

    /// <summary>Fills the handles from a level scene just built (each load of one builds it anew).</summary>
    void Bind(Scene scene)
    {
        _scene = scene;
        Gm = Find<GameManager>("GameManager");
        Timer = Find<Timer>("GameManager");
        Audio = Find<AudioSource>("GameManager");
        for (int i = 0; i < Panels.Length; i++) Panels[i] = Find(PanelPaths[i]);
        RemoveAds = Find("Canvas/RemoveAdsPanel");
        InHouse = Find("Canvas/InHousePanel");
        ScoreBar = Find("Canvas/RewardPanel/ScoreBar");
        CoinImg = Find("Canvas/RewardPanel/CoinImg");
        WinText = Find<Text>("Canvas/RewardPanel/WinText");
        ScoreBarText = Find<Text>("Canvas/RewardPanel/ScoreBar/ScoreText");
        Fade = Find("Canvas/Fade");
        Hud = Find("Canvas/HUD");
        LevelNo = Find<Text>("Canvas/HUD/LevelNo");
        TimerBtn = Find("Canvas/HUD/Timer");
        TimerText = Find<Text>("Canvas/HUD/Timer/TimerText");
        Revive = Find("Canvas/RevivePanel");
        ControllerPanel = Find("Canvas/ControlPanel");
        CountText = Find<Text>("Canvas/ControlPanel/Count");
        Control1 = Find("Canvas/ControlPanel/ButtonsActive");
        Control2 = Find("Canvas/ControlPanel/TiltActive");
        HandleBtn = Find<Button>("Canvas/ControlPanel/HandleBtn");
        TiltBtn = Find<Button>("Canvas/ControlPanel/TiltBtn");
        TutorialPanel = Find("Canvas/TutorialPanel");
        TutorialText = Find<Text>("Canvas/TutorialPanel/Text");
        ButtonTutorial = Find("Canvas/TutorialPanel/ButtonsPicture");
        TiltTutorial = Find("Canvas/TutorialPanel/TiltPicture");
        Gameplay = Find("Canvas/Controls");
        LeftRight = new[] { "Left", "Right", "TiltIcon", "ButtonsIcon" }.Select(n => Find("Canvas/Controls/" + n)).ToArray();
        Stars = Enumerable.Range(0, 5).Select(i => Find("Canvas/CompletePanel/Star" + i)).ToArray();
        BalanceText = Find<Text>("Canvas/PausePanel/Balance");
        MainCam = Find("CameraShake/Camera");
        Follow = Find<SmoothFollowCamera>("CameraShake/Camera");
        Rig = Find<MobileControlRig>("MainMeunu");
        Player = Find("rigid_bike");
        Bike = Find<bicycle_code>("rigid_bike");
        Trail = Find<TrailRenderer>("rigid_bike/trail");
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

    /// <summary>How many times the level controller's source has played the clip named <paramref name="clip"/> once.</summary>
    public static int OneShots(string clip) =>
        ((RecordingAudioOutput)AudioSystem.Output).Entries.Count(e => e.Kind == AudioEntryKind.OneShot && e.Source == "GameManager" && e.Clip == clip);
}
