using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Animation;
using Freewheel.Game.Art;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.Content;
using Freewheel.Game.Ghost;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes.Level;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Controls;
using Freewheel.Game.Menu;
using Freewheel.Game.Widgets;
using Timer = Freewheel.Game.Level.Timer;

namespace Freewheel.Game.Scenes;

/// <summary>
/// Builds a level scene ("LevelScene 1" … "LevelScene 4"): the road and its theme, the bicycle, the cameras, the
/// level controller with its timer, one course root per level of the scene (with its finish line, checkpoint gate
/// and placed objects, from content/levels.json) and the canvas with the play display and every panel.
/// </summary>
public static class LevelSceneBuilder
{
    public const string ScenePrefix = "LevelScene ";
    public const int LevelsPerScene = 5;
    /// <summary>Where the bicycle starts: on the road, just above it, so the wheels settle onto their springs.</summary>
    public static readonly Vector3 Start = new(0, 0.05f, 0);
    /// <summary>The checkpoint gate stands beside the road; its trigger reaches across all of it.</summary>
    public static readonly Vector3 GateSize = new(24f, 6f, 1f);

    public static string SceneName(int sceneNumber) => ScenePrefix + sceneNumber;

    /// <summary>The scene a level is played in when the level file does not say: five levels to a scene.</summary>
    public static int SceneNumberOfLevel(int level) => Math.Clamp((level - 1) / LevelsPerScene + 1, 1, 4);

    /// <summary>The builder for level scene <paramref name="sceneNumber"/>, reading the shipped level file.</summary>
    public static Action<Scene> For(int sceneNumber) => scene => Build(scene, sceneNumber, LevelData.Default);

    public static void Build(Scene scene, int sceneNumber, LevelData data)
    {
        var theme = LevelTheme.ForScene(sceneNumber);
        var levels = data.ForScene(SceneName(sceneNumber)).ToList();
        float roadLength = (levels.Count == 0 ? 300f : levels.Max(l => l.Length)) + 80f;

        ApplyTheme(theme);
        var road = BuildRoad(theme, roadLength, sceneNumber);

        var bike = BicyclePrefab.Build(Start);
        var bikeCode = bike.GetComponent<bicycle_code>();
        var trailObject = RideTrail.Build(bike, theme.Accent);

        new GameObject("SpeedControl").AddComponent<SpeedControl>();
        var rig = new GameObject("MainMeunu");
        rig.AddComponent<MobileControlRig>();
        var shake = new GameObject("CameraShake");
        shake.AddComponent<CameraShake>();

        var gmObject = new GameObject("GameManager");
        var audio = gmObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var gm = gmObject.AddComponent<GameManager>();
        var timer = gmObject.AddComponent<Timer>();

        var record = new GameObject(nameof(LevelRecord)).AddComponent<LevelRecord>();

        var mainCam = BuildCameras(gm, bike, theme);
        // The main camera rides under the shake, which stays at the origin but for its jitter: the follow camera
        // adds the jitter to its place, so it moves the view.
        mainCam.Transform.SetParent(shake.Transform, false);
        gm.MainCam = mainCam;
        gm.shake = shake;
        gm.player = bike;
        gm.player_ = bike.Transform;
        gm.trail = trailObject;
        gm.MainMeunu = rig;
        gm.trafficCarsLayer = 1 << GameLayers.TrafficCarLayer;
        gm.audioClip = new AudioClip?[GameManager.SoundSlots];
        Freewheel.Game.Music.MusicPlayer.Ensure();
        gm.audioClip[GameManager.SoundBell] = SoundClips.Bell();
        gm.audioClip[GameManager.SoundEffect] = SoundClips.Click();
        gm.audioClip[GameManager.SoundCoin] = SoundClips.Coin();
        gm.audioClip[GameManager.SoundCrash] = SoundClips.Crash();
        gm.audioClip[GameManager.SoundClock] = SoundClips.Clock();
        gm.JumpSounds = new AudioClip?[GameManager.JumpSound + 1];
        gm.JumpSounds[GameManager.JumpSound] = SoundClips.Jump();

        var checkpointSound = SoundClips.Checkpoint();
        var roots = new GameObject?[LevelsPerScene * 4 + 1];
        foreach (var level in levels)
        {
            if (level.Level >= roots.Length) continue;
            roots[level.Level] = BuildCourse(level, theme, gm, record, bike, audio, checkpointSound);
        }
        gm.Levels = roots;

        // The bonus runs ride the pooled road with its festival kinds: it replaces the scene's road look at those
        // levels; their courses switch the pool on, and every other level keeps it off.
        if (levels.Any(l => l.Level is 5 or 13))
        {
            var pooled = BonusRoadPrefab.Pool(bike.Transform, theme.RoadLook, theme.Verge);
            gm.bonus = new GameObject?[] { road };
            gm.bonusObjects = new GameObject?[] { pooled };
            foreach (var l in levels)
                if (l.Level is 5 or 13 && roots[l.Level] is { } root) root.GetComponent<LevelCourse>()!.bonusRoad = pooled;
        }

        timer.TotalTime = Budgets(data);
        gm.NextToLoad = NextScenes(data);

        LevelHud.Build(gm, timer, bikeCode, theme, record);
        BuildRideKeeping(gm, bike, record, roots);
    }

    /// <summary>The ride's recorder, the kept best's ghost with its gap on the play display, and the replay player.</summary>
    static void BuildRideKeeping(GameManager gm, GameObject bike, LevelRecord record, GameObject?[] roots)
    {
        var gates = new Transform?[roots.Length];
        for (int i = 0; i < roots.Length; i++) gates[i] = roots[i]?.GetComponent<LevelCourse>()?.gate?.Transform;

        var recorder = new GameObject(nameof(RideRecorder)).AddComponent<RideRecorder>();
        recorder.record = record;
        recorder.bike = bike.Transform;
        recorder.wheel = BikeWheels.Named(bike.Transform, "rear_wheel");
        recorder.rider = bike.GetComponentsInChildren<RiderAnimation>(true).FirstOrDefault();
        recorder.gates = gates;

        var ghost = GhostRider.Build(bike, record);
        ghost.gates = gates;
        if (gm.HUD != null)
        {
            ghost.gapText = UiKit.Label("GhostGap", gm.HUD.Transform, "", 40, new Vector2(0.5f, 1f), new Vector2(260, 56),
                new Vector2(0, -150), bold: true);
            ghost.gapText.GameObject.SetActive(false);
        }

        new GameObject(nameof(ReplayPlayer)).AddComponent<ReplayPlayer>();
        BuildReplayViewer(gm, bike, recorder);
        BuildTargets(gm, record);
    }

    /// <summary>WATCH REPLAY on the complete and failed panels, its camera and its own bar of controls.</summary>
    static void BuildReplayViewer(GameManager gm, GameObject bike, RideRecorder recorder)
    {
        var viewer = new GameObject(nameof(ReplayViewer)).AddComponent<ReplayViewer>();
        viewer.bike = bike;
        viewer.recorder = recorder;
        var camObject = new GameObject("ReplayCamera");
        var cam = camObject.AddComponent<Camera>();
        cam.Depth = 10;
        cam.FarClip = 450f;
        camObject.SetActive(false);
        viewer.camera = cam;

        foreach (int panel in new[] { GameManager.PanelComplete, GameManager.PanelFailed })
        {
            if (panel >= gm.Refrence.Length || gm.Refrence[panel] is not { } root) continue;
            UiKit.Button("WatchReplay", root.Transform, "WATCH REPLAY", new Vector2(0, 0), new Vector2(260, 60), new Vector2(30, 30), fontSize: 24)
                .Bind(viewer, nameof(ReplayViewer.Watch), panel);
        }

        var canvas = gm.HUD?.Transform.Parent;
        if (canvas == null) return;
        var bar = UiKit.Box("ReplayBar", canvas, new Vector2(0.5f, 0), new Vector2(1180, 150), new Vector2(0, 20), UiKit.PanelColor, active: false);
        viewer.bar = bar;
        var b = bar.Transform;
        viewer.readout = UiKit.Label("Readout", b, "", 26, new Vector2(0.5f, 1), new Vector2(1100, 40), new Vector2(0, -8), bold: true);
        viewer.readout.ReserveChars(96);
        var track = UiKit.Box("TimeBar", b, new Vector2(0.5f, 1), new Vector2(1100, 18), new Vector2(0, -58), new Color(1, 1, 1, 0.18f));
        var fill = UiKit.Box("Fill", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Color.FromHex("#5ec8ff"));
        fill.RectTransform!.Stretch();
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.FillMethod = FillMethod.Horizontal;
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        var shown = track.AddComponent<SliderFill>();
        shown.slider = slider;
        shown.fill = fillImage;
        viewer.timeBar = slider;
        var buttons = new (string Name, string Label, string Method)[]
        {
            ("Back", "<<", nameof(ReplayViewer.Back)), ("Pause", "PAUSE", nameof(ReplayViewer.TogglePause)),
            ("Forward", ">>", nameof(ReplayViewer.Forward)), ("Slower", "SLOWER", nameof(ReplayViewer.Slower)),
            ("Faster", "FASTER", nameof(ReplayViewer.Faster)), ("Camera", "CAMERA", nameof(ReplayViewer.NextView)),
            ("Close", "CLOSE", nameof(ReplayViewer.Leave)),
        };
        for (int i = 0; i < buttons.Length; i++)
            UiKit.Button(buttons[i].Name, b, buttons[i].Label, new Vector2(0.5f, 0), new Vector2(150, 48), new Vector2(-480 + i * 160, 14), fontSize: 22)
                .Bind(viewer, buttons[i].Method);
    }

    /// <summary>The level's times to beat before the ride (on the instruction) and what the ride beat (complete panel).</summary>
    static void BuildTargets(GameManager gm, LevelRecord record)
    {
        if (GameManager.PanelInstruction < gm.Refrence.Length && gm.Refrence[GameManager.PanelInstruction] is { } instruction)
            record.TargetsLine = UiKit.Label("Targets", instruction.Transform, "", 26, new Vector2(0.5f, 0.5f), new Vector2(1100, 40),
                new Vector2(0, -160), color: Color.FromHex("#ffe08a"), bold: true);
        if (GameManager.PanelComplete < gm.Refrence.Length && gm.Refrence[GameManager.PanelComplete] is { } complete)
            record.TargetText = UiKit.Label("Target", complete.Transform, "", 26, new Vector2(0.5f, 0.5f), new Vector2(900, 40),
                new Vector2(0, -300), color: Color.FromHex("#ffe08a"), bold: true);
    }

    // ---- the world ----------------------------------------------------------------------------------------------

    internal static void ApplyTheme(LevelTheme theme)
    {
        RenderSettings.AmbientColor = theme.Ambient;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = theme.Fog;
        // The fog closes in at 260 m: the renderer draws nothing past it, which keeps the busy town at 60 frames a second.
        RenderSettings.FogStart = 60f;
        RenderSettings.FogEnd = 260f;
        RenderSettings.SkyTop = theme.SkyTop;
        RenderSettings.SkyHorizon = theme.SkyHorizon;
        RenderSettings.SkyGround = theme.Ground;

        SceneKit.Sun(theme.Sun, theme.SunPitch, theme.SunYaw);
    }

    /// <returns>The road's look, which a bonus run swaps for its own.</returns>
    static GameObject BuildRoad(LevelTheme theme, float length, int seed)
    {
        var plain = ArtMaterials.Get(ArtMaterials.Plain);
        // The verge is grass; where the theme has none, the ground shows through.
        var road = new GameObject("Road");
        SceneKit.Road(length, theme.Verge, -2, road.Transform, theme.RoadLook);
        SceneKit.RoadSurface(length, 80f);
        SceneKit.Ground(length, 80, 20, MaterialLibrary.GetOrCreate("Ground " + theme.Name, () => new Material("Ground " + theme.Name, theme.Ground)));

        // Scenery on both sides, the theme's kinds in turn, placed the same way every time.
        var rng = new GameRandom(1000 + seed);
        var scenery = new GameObject("Scenery");
        var tint = theme.SceneryTint;
        Material? sceneryMaterial = tint == Color.White ? null
            : MaterialLibrary.GetOrCreate("Scenery " + theme.Name, () => new Material("Scenery " + theme.Name, tint));
        int k = 0;
        for (float z = -30f; z < length + 60f; z += theme.SceneryEvery)
        {
            foreach (int side in new[] { -1, 1 })
            {
                string type = theme.Scenery[k++ % theme.Scenery.Length];
                var (near, far) = LevelTheme.Distance(type);
                float x = side * rng.Range(near, far);
                // Fences and lamps keep their line; the rest stand a little off the beat.
                float dz = type is "fence" or "lamp" or "nightlamp" ? 0f : rng.Range(-3f, 3f);
                Scenery.Place(type, scenery.Transform, new Vector3(x, 0, z + dz), k, sceneryMaterial);
            }
        }
        return road;
    }

    internal static GameObject BuildCameras(GameManager gm, GameObject bike, LevelTheme theme)
    {
        var cam = new GameObject("Camera") { Tag = GameLayers.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.FarClip = 450f;
        camera.BackgroundColor = theme.SkyHorizon;

        // The opening glide: from high over the start toward a place behind the rider; the follow camera takes over.
        var from = new GameObject("CamOpeningFrom");
        from.Transform.Position = new Vector3(-9f, 9f, -14f);
        from.Transform.LookAt(new Vector3(0, 1f, 6f));
        var to = new GameObject("CamOpeningTo");
        to.Transform.Position = new Vector3(0f, 2.2f, -4.5f);
        to.Transform.LookAt(new Vector3(0, 1f, 2f));
        cam.Transform.SetPositionAndRotation(from.Transform.Position, from.Transform.Rotation);
        var glide = cam.AddComponent<lerp_cam_main>();
        glide.initialPos = from.Transform;
        glide.target.Add(to.Transform);
        glide.lerpCam = cam;

        var follow = cam.AddComponent<SmoothFollowCamera>();
        follow.target = bike.Transform;
        follow.Enabled = false;
        // After the follow camera, so its widening and sway sit on the follow's view of each frame.
        var feel = cam.AddComponent<SpeedFeel>();
        feel.target = bike.Transform;
        feel.follow = follow;

        var inner = BikeCamera("InnerCamera", bike, new Vector3(0, 1.55f, 0.25f), new Vector3(0, 1.2f, 12f), 1);
        gm.CameraView = new Camera?[] { inner.GetComponent<Camera>(), camera };

        gm.cams = new GameObject?[]
        {
            BikeCamera("FinishCam0", bike, new Vector3(4.5f, 1.4f, 1f), new Vector3(0, 0.9f, 0), 2),
            BikeCamera("FinishCam1", bike, new Vector3(-3.5f, 2.2f, 9f), new Vector3(0, 0.9f, 0), 2),
            BikeCamera("FinishCam2", bike, new Vector3(0f, 9f, -6f), new Vector3(0, 0.5f, 3f), 2),
        };
        return cam;
    }

    static GameObject BikeCamera(string name, GameObject bike, Vector3 local, Vector3 lookAtLocal, int depth)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(bike.Transform, false);
        go.Transform.LocalPosition = local;
        go.Transform.LookAt(bike.Transform.TransformPoint(lookAtLocal));
        var c = go.AddComponent<Camera>();
        c.Depth = depth;
        c.FarClip = 450f;
        go.SetActive(false);
        return go;
    }

    // ---- courses ------------------------------------------------------------------------------------------------

    static GameObject BuildCourse(CourseLevel level, LevelTheme theme, GameManager gm, LevelRecord record, GameObject bike, AudioSource audio, AudioClip checkpointSound)
    {
        // The root stands at the finish: its z is the end of the progress bar.
        var root = new GameObject("Level " + level.Level);
        root.Transform.Position = new Vector3(0, 0, level.Length);
        var course = root.AddComponent<LevelCourse>();
        course.level = level.Level;
        course.collisionChances = level.CollisionChances;

        BuildFinish(root, theme, gm, record);
        course.gate = BuildGate(level, bike, audio, checkpointSound);

        foreach (var entry in level.Objects)
            CoursePlacer.Place(new PlaceContext(entry, root.Transform, level.Length, theme));

        root.SetActive(false);
        return root;
    }

    static void BuildFinish(GameObject root, LevelTheme theme, GameManager gm, LevelRecord record)
    {
        var finish = new GameObject("FinishLine");
        finish.Transform.SetParent(root.Transform, false);
        var box = finish.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 2f, 0);
        box.Size = new Vector3(12f, 4f, 2f);
        // The bell rings as the rider crosses the line.
        var point = finish.AddComponent<FinishPoint>();
        point.OnDie.AddBinding(gm, "OnBellSound");
        point.OnDie.AddBinding(record, nameof(LevelRecord.Finished));

        var post = Mesh.Primitive(PrimitiveType.Cube);
        foreach (var (name, pos, scale) in new[]
                 {
                     ("PostL", new Vector3(-5.2f, 2f, 0), new Vector3(0.3f, 4f, 0.3f)),
                     ("PostR", new Vector3(5.2f, 2f, 0), new Vector3(0.3f, 4f, 0.3f)),
                     ("Banner", new Vector3(0, 4.2f, 0), new Vector3(10.8f, 0.8f, 0.15f)),
                     ("Line", new Vector3(0, 0.02f, 0), new Vector3(8.8f, 0.02f, 0.6f)),
                 })
        {
            var part = new GameObject(name);
            part.Transform.SetParent(finish.Transform, false);
            part.Transform.LocalPosition = pos;
            part.Transform.LocalScale = scale;
            var mr = part.AddComponent<MeshRenderer>();
            mr.Mesh = post;
            mr.SharedMaterial = name == "Banner"
                ? MaterialLibrary.GetOrCreate("Finish " + theme.Name, () => new Material("Finish " + theme.Name, theme.Accent))
                : MaterialLibrary.GetOrCreate("FinishWhite", () => new Material("FinishWhite", Color.White));
        }
    }

    /// <summary>
    /// The checkpoint gate is an object of its own (no parent), so its position is its place on the course; the
    /// course root switches it on with its level.
    /// </summary>
    static GameObject BuildGate(CourseLevel level, GameObject bike, AudioSource audio, AudioClip sound)
    {
        var gate = new GameObject("CheckPoint " + level.Level) { Tag = GameLayers.Checkpoint };
        gate.Transform.Position = new Vector3(CheckPoint.ParkedX, 0, level.Checkpoint);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, GateSize.Y / 2, 0);
        box.Size = GateSize;
        var cp = gate.AddComponent<CheckPoint>();
        cp.Check_point = gate;
        cp.player = bike;
        cp.au = audio;
        cp.checkpoint = sound;

        // The arch spans the road wherever the gate stands (it stands 7.6 to the right of the road's centre).
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        var mat = MaterialLibrary.GetOrCreate("Checkpoint", () => new Material("Checkpoint", Color.FromHex("#2a9df4")));
        foreach (var (name, pos, scale) in new[]
                 {
                     ("PostL", new Vector3(-CheckPoint.ParkedX - 5f, 1.8f, 0), new Vector3(0.25f, 3.6f, 0.25f)),
                     ("PostR", new Vector3(-CheckPoint.ParkedX + 5f, 1.8f, 0), new Vector3(0.25f, 3.6f, 0.25f)),
                     ("Bar", new Vector3(-CheckPoint.ParkedX, 3.7f, 0), new Vector3(10.3f, 0.35f, 0.2f)),
                 })
        {
            var part = new GameObject(name);
            part.Transform.SetParent(gate.Transform, false);
            part.Transform.LocalPosition = pos;
            part.Transform.LocalScale = scale;
            var mr = part.AddComponent<MeshRenderer>();
            mr.Mesh = cube;
            mr.SharedMaterial = mat;
        }
        gate.SetActive(false);
        return gate;
    }

    /// <summary>Seconds allowed for level n at index n − 1.</summary>
    static int[] Budgets(LevelData data)
    {
        var budgets = new int[Math.Max(data.MaxLevel, GameManager.LastLevel)];
        foreach (var l in data.Levels) budgets[l.Level - 1] = l.Time;
        return budgets;
    }

    /// <summary>Build index to load after level n: the scene of level n + 1, and for the last level its own.</summary>
    static int[] NextScenes(LevelData data)
    {
        int max = Math.Max(data.MaxLevel, GameManager.LastLevel);
        var next = new int[max + 1];
        for (int n = 1; n <= max; n++)
        {
            int following = n == GameManager.LastLevel ? n : n + 1;
            string scene = data.Get(following)?.Scene ?? SceneName(SceneNumberOfLevel(following));
            int index = Runtime.Current.IndexOfScene(scene, false);
            next[n] = index >= 0 ? index : 0;
        }
        return next;
    }
}
