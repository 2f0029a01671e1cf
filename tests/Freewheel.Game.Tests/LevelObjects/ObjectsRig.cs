using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.Level;
using Freewheel.Game.Platform;
using Timer = Freewheel.Game.Level.Timer;

namespace Freewheel.Game.Tests.LevelObjects;

/// <summary>
/// A small ride: the level controller with the panels, texts and sounds the level objects use, a stand-in bicycle
/// tagged "Player" (a body with a frame box on a child, as on the real bicycle), the "Camera" with its follow camera
/// and a checkpoint. Extra objects are added by the test's own builder.
/// </summary>
public sealed class ObjectsRig
{
    public const float Dt = 1f / 60f;
    public static readonly Vector3 SpawnPos = new(0, 1, 40);

    public Runtime Rt = null!;
    public GameManager Gm = null!;
    public Timer Timer = null!;
    public GameObject Player = null!;
    public Rigidbody Body = null!;
    public BoxCollider Frame = null!;
    public bicycle_code Bike = null!;
    public RotateBehaviour Spin = null!;
    public WheelCollider FrontWheel = null!;
    public GameObject[] Panels = new GameObject[7];
    public GameObject ControllerPanel = null!, Revive = null!, Controls = null!;
    public Image Health = null!;
    public TrailRenderer Trail = null!;
    public Text GameplayScore = null!, ScoreUpdate = null!, CollisionText = null!, Countdown = null!;
    public Animator CoinEffect = null!;
    public GameObject Camera = null!;
    public SmoothFollowCamera Follow = null!;
    public AudioClip[] Clips = null!;

    public static ObjectsRig Start(string mode, int level = 2, Action<ObjectsRig, Scene>? build = null,
        string sceneName = "T", Action? prefs = null)
    {
        var rig = new ObjectsRig();
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-objects-tests", Guid.NewGuid().ToString("N"));
        rig.Rt = new Runtime(new RuntimeOptions
        {
            BuildList = { new SceneDefinition(sceneName, s => { rig.Build(); build?.Invoke(rig, s); }) },
            DataDir = dir,
            ClassStateAssemblies = { typeof(GameSetup).Assembly },
        });
        GameLayers.Declare();
        Prefs.SetString("Mode", mode);
        Prefs.SetInt("Levels", level);
        // No tutorials or control panels in the way of the objects' timing.
        Prefs.SetInt("initial1", 1);
        Prefs.SetInt("initial2", 1);
        prefs?.Invoke();
        rig.Rt.LoadSceneNow(0);
        rig.Rt.Frame(Dt);
        bicycle_code.ins = rig.Bike;
        return rig;
    }

    /// <summary>Loads the scene again in the same run of the application.</summary>
    public void Reload(Action<ObjectsRig, Scene>? build = null)
    {
        Rt.LoadSceneNow(0);
        Rt.Frame(Dt);
        bicycle_code.ins = Bike;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Rt.Frame(Dt); }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds)
    {
        int n = (int)Math.Round(seconds / Dt);
        Frames(n);
    }

    /// <summary>The bicycle's frame box entering a trigger volume of <paramref name="target"/>.</summary>
    public void Touch(Behaviour target) => target.OnTriggerEnter(Frame);

    public void Collide(Behaviour target, Collider other)
    {
        var c = new Collision { Collider = other };
        target.OnCollisionEnter(c);
    }

    /// <summary>The bicycle running into <paramref name="target"/>'s solid collider.</summary>
    public void Hit(Behaviour target) => Collide(target, Frame);

    public int LogCount(string line) => Log.Recent().Count(l => l.Plain == line);

    static GameObject Ui(string name, Transform parent, bool active)
    {
        var go = new GameObject(name, ui: true);
        go.Transform.SetParent(parent, false);
        if (!active) go.SetActive(false);
        return go;
    }

    void Build()
    {
        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var c = canvas.Transform;
        for (int i = 0; i < Panels.Length; i++) Panels[i] = Ui("Panel" + i, c, false);
        ControllerPanel = Ui("ControllerPanel", c, false);
        Revive = Ui("Revive", c, false);
        Controls = Ui(Freewheel.Game.LevelObjects.fail.ControlsPanelName, c, true);
        Health = Ui("Health", c, true).AddComponent<Image>();
        GameplayScore = Ui("GameplayScore", c, true).AddComponent<Text>();
        ScoreUpdate = Ui("ScoreUpdate", c, false).AddComponent<Text>();
        CollisionText = Ui("CollisionText", c, true).AddComponent<Text>();
        Countdown = Ui("Countdown", c, true).AddComponent<Text>();
        var effect = Ui("CoinEffect", c, true);
        CoinEffect = effect.AddComponent<Animator>();

        Player = new GameObject("rigid_bike") { Tag = GameLayers.Player, Layer = GameLayers.PlayerLayer };
        Player.Transform.Position = new Vector3(0, 0.5f, 0);
        Body = Player.AddComponent<Rigidbody>();
        Body.UseGravity = false;
        var frame = new GameObject("body");
        frame.Transform.SetParent(Player.Transform, false);
        Frame = frame.AddComponent<BoxCollider>();
        Frame.Size = new Vector3(0.3f, 0.5f, 1.1f);
        var wheel = new GameObject("coll_front_wheel");
        wheel.Transform.SetParent(Player.Transform, false);
        FrontWheel = wheel.AddComponent<WheelCollider>();
        // The bicycle's own logic is not under test: it stays off, and only carries the fields the objects use.
        Bike = Player.AddComponent<bicycle_code>();
        Bike.Enabled = false;
        Bike.coll_frontWheel = FrontWheel;
        Bike.bicycle = Player;
        Spin = Player.AddComponent<RotateBehaviour>();
        Spin.RotationAmount = new Vector3(0, 0, 360);
        Spin.Enabled = false;

        var trail = new GameObject("trail");
        Trail = trail.AddComponent<TrailRenderer>();

        Camera = new GameObject("Camera");
        Follow = Camera.AddComponent<SmoothFollowCamera>();
        Follow.target = Player.Transform;

        var cp = new GameObject("CheckPoint");
        var checkPoint = cp.AddComponent<CheckPoint>();
        checkPoint.player = Player;
        checkPoint.spawnPos = SpawnPos;

        var gmObject = new GameObject("GameManager");
        var audio = gmObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        Gm = gmObject.AddComponent<GameManager>();
        Timer = gmObject.AddComponent<Timer>();
        Clips = new[] { "bell", "effect", "coin", "crash", "clock" }
            .Select(n => AudioClip.Create(n, new float[2205], 22050)).ToArray();
        Gm.audio = audio;
        Gm.audioClip = Clips;
        Gm.JumpSounds = new AudioClip?[] { AudioClip.Create("jump", new float[2205], 22050) };
        Gm.Refrence = Panels;
        Gm.controllerPanal = ControllerPanel;
        Gm.Controller_Count = Countdown;
        Gm.RevivePanal = Revive;
        Gm.playerHealth = Health;
        Gm.trail = trail;
        Gm.player = Player;
        Gm.player_ = Player.Transform;
        Gm.MainCam = Camera;
        Gm.Gameplay_Score = GameplayScore;
        Gm.ScoreUpdate = ScoreUpdate;
        Gm.CoillisionText = CollisionText;
        Gm.CoinCollectEffect = effect;
        Gm.TotalCollisionChances = 3;
    }
}
