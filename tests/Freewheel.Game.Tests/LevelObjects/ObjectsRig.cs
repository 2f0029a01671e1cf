using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Tests.Level;
using Timer = Freewheel.Game.Level.Timer;

namespace Freewheel.Game.Tests.LevelObjects;

/// <summary>
/// A level scene from <see cref="LevelSceneBuilder"/> with a small course (<see cref="TestCourse"/>), for the level
/// objects that the test's own builder adds after it. The handles are found by name in the built scene. The
/// bicycle is the real one, parked: half a metre over the road with gravity off and its own logic switched off, so
/// only the objects under test move it (they switch its logic on again where the game does).
/// </summary>
public sealed class ObjectsRig
{
    public const float Dt = 1f / 60f;
    /// <summary>Where the bicycle waits: its wheels clear of the road, so nothing but the objects moves it.</summary>
    public static readonly Vector3 ParkedAt = new(0, 0.5f, 0);
    /// <summary>The respawn place once the rider has passed the course's checkpoint.</summary>
    public static readonly Vector3 SpawnPos = new(0, 1, TestCourse.Checkpoint);

    public Runtime Rt = null!;
    public GameManager Gm = null!;
    public Timer Timer = null!;
    public GameObject Player = null!;
    public Rigidbody Body = null!;
    /// <summary>The frame box, which is what touches the objects.</summary>
    public BoxCollider Frame = null!;
    public bicycle_code Bike = null!;
    /// <summary>The equipment a course with bombs, cars or ramps gives the bicycle: the tumble, the launch-zone
    /// handler and the collision budget.</summary>
    public RotateBehaviour Spin = null!;
    public CollisionManager Jumps = null!;
    public BikeCollisionStatus Status = null!;
    public WheelCollider FrontWheel = null!;
    public GameObject[] Panels = new GameObject[7];
    public GameObject ControllerPanel = null!, Revive = null!, Controls = null!;
    public Image Health = null!;
    public TrailRenderer Trail = null!;
    public Text GameplayScore = null!, CollisionText = null!, Countdown = null!;
    public GameObject Camera = null!;
    public SmoothFollowCamera Follow = null!;
    /// <summary>The checkpoint gate of the level played; null in a scene that does not hold the level.</summary>
    public CheckPoint? Gate;

    public static ObjectsRig Start(string mode, int level = 2, Action<ObjectsRig, Scene>? build = null,
        string sceneName = "LevelScene 1", Action? prefs = null, LevelData? course = null)
    {
        var rig = new ObjectsRig();
        var data = course ?? TestCourse.Plain;
        int sceneNumber = sceneName.StartsWith(LevelSceneBuilder.ScenePrefix, StringComparison.Ordinal)
            ? int.Parse(sceneName[LevelSceneBuilder.ScenePrefix.Length..], System.Globalization.CultureInfo.InvariantCulture)
            : 1;
        rig.Rt = RunBuilder.Empty().DataDir(null, "freewheel-objects-tests").Scene(sceneName, s =>
        {
            LevelSceneBuilder.Build(s, sceneNumber, data);
            rig.Bind(s, Prefs.GetInt(GameKeys.Levels));
            rig.Park();
            build?.Invoke(rig, s);
        }).Create();
        // A course does not start in neither mode (it goes back to the menu): such a mode is written once it runs,
        // as the objects read it when they act.
        bool neither = GameKeys.ModeOf(mode) == ModeKind.Neither;
        Prefs.SetString(GameKeys.Mode, neither ? "Levels" : mode);
        Prefs.SetInt(GameKeys.Levels, level);
        // No tutorials or control panels in the way of the objects' timing.
        Prefs.SetInt(GameKeys.Initial1, 1);
        Prefs.SetInt(GameKeys.Initial2, 1);
        prefs?.Invoke();
        rig.Rt.LoadSceneNow(0);
        rig.Rt.Frame(Dt);
        if (neither) Prefs.SetString(GameKeys.Mode, mode);
        // The parked bicycle's logic never started, so it has not registered itself.
        bicycle_code.ins = rig.Bike;
        return rig;
    }

    /// <summary>Loads the scene again in the same run of the application.</summary>
    public void Reload()
    {
        Rt.LoadSceneNow(0);
        Rt.Frame(Dt);
        bicycle_code.ins = Bike;
    }

    void Park()
    {
        // Every object kind may be built here, so the bicycle carries what the placers of bombs, cars and ramps add.
        BikeEquipment.Equip(Player);
        Spin = Player.GetComponent<RotateBehaviour>()!;
        Jumps = Player.GetComponent<CollisionManager>()!;
        Status = Player.GetComponent<BikeCollisionStatus>()!;
        Player.Transform.Position = ParkedAt;
        Body.UseGravity = false;
        Bike.Enabled = false;
    }

    /// <summary>Fills the handles from the scene just built (each load builds it anew).</summary>
    void Bind(Scene s, int level)
    {
        Gm = ScenePath.Find<GameManager>(s, "GameManager");
        Timer = ScenePath.Find<Timer>(s, "GameManager");
        Player = ScenePath.Find(s, "rigid_bike");
        Body = ScenePath.Find<Rigidbody>(s, "rigid_bike");
        Frame = ScenePath.Find<BoxCollider>(s, "rigid_bike/body");
        Bike = ScenePath.Find<bicycle_code>(s, "rigid_bike");
        FrontWheel = ScenePath.Find<WheelCollider>(s, "rigid_bike/coll_front_wheel");
        Trail = ScenePath.Find<TrailRenderer>(s, "rigid_bike/trail");
        for (int i = 0; i < Panels.Length; i++) Panels[i] = ScenePath.Find(s, LevelRig.PanelPaths[i]);
        ControllerPanel = ScenePath.Find(s, "Canvas/ControlPanel");
        Countdown = ScenePath.Find<Text>(s, "Canvas/ControlPanel/Count");
        Revive = ScenePath.Find(s, "Canvas/RevivePanel");
        Controls = ScenePath.Find(s, "Canvas/" + fail.ControlsPanelName);
        Health = ScenePath.Find<Image>(s, "Canvas/HUD/Health/HealthFill");
        GameplayScore = ScenePath.Find<Text>(s, "Canvas/HUD/Coins/CoinCount");
        CollisionText = ScenePath.Find<Text>(s, "Canvas/HUD/LivesRow/Lives");
        Camera = ScenePath.Find(s, "CameraShake/Camera");
        Follow = ScenePath.Find<SmoothFollowCamera>(s, "CameraShake/Camera");
        Gate = ScenePath.Root(s, "CheckPoint " + level)?.GetComponent<CheckPoint>();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Rt.Frame(Dt); }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds)
    {
        int n = (int)Math.Round(seconds / Dt);
        Frames(n);
    }

    /// <summary>The bicycle's frame box entering a trigger volume of <paramref name="target"/>.</summary>
    public void Touch(Behaviour target) => ContactCalls.TriggerEnter(target, Frame);

    /// <summary>The rider passes the course's checkpoint gate: a respawn then puts it at <see cref="SpawnPos"/>.</summary>
    public void PassCheckpoint()
    {
        Assert.NotNull(Gate);
        Touch(Gate!);
    }

    public void Collide(Behaviour target, Collider other)
    {
        ContactCalls.CollisionEnter(target, new Collision(other));
    }

    /// <summary>The bicycle running into <paramref name="target"/>'s solid collider.</summary>
    public void Hit(Behaviour target) => Collide(target, Frame);

    public int LogCount(string line) => Log.Recent().Count(l => l.Plain == line);

    /// <summary>How many times the level controller's source has played the clip named <paramref name="clip"/> once.</summary>
    public static int OneShots(string clip) => LevelRig.OneShots(clip);
}
