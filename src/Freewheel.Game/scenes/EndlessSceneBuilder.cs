using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.Endless;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes.Level;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Controls;
using Timer = Freewheel.Game.Level.Timer;

namespace Freewheel.Game.Scenes;

/// <summary>
/// Builds an endless scene ("Endless OneWay" … "Endless Bomb"): the level controller and bicycle of a level scene
/// with its cameras and canvas, the run controller set to the scene's variant, the pooled road with its scenery, the
/// traffic pool with its lanes and car models, and the endless display and game-over panel.
/// </summary>
public static class EndlessSceneBuilder
{
    public const string ScenePrefix = "Endless ";
    public static readonly Vector3 Start = new(EndlessRoadArt.LaneWidth / 2, 0.05f, 0);
    /// <summary>
    /// The relative speed (m/s) and the accelerator figure above which a pass scores and a hit counts as hard: a hit
    /// from behind at a walking pace is a nudge, riding into a car is a crash.
    /// </summary>
    public const float GainThreshold = 4f;

    public static string SceneName(GamePlayHandler.Mode mode) => ScenePrefix + mode;

    public static Action<Scene> For(GamePlayHandler.Mode mode) => scene => Build(scene, mode);

    public static void Build(Scene scene, GamePlayHandler.Mode mode)
    {
        Ghost.DailyRun.SeedScene(mode);
        var look = EndlessLooks.For(mode);
        bool twoWay = mode == GamePlayHandler.Mode.TwoWay;
        LevelSceneBuilder.ApplyTheme(look);
        // Cars hold their height, so they need not touch the road; their boxes reach below it for the scoring rays.
        Physics.IgnoreLayerCollision(GameLayers.TrafficCarLayer, GameLayers.AsphaltLayer);
        // Nothing reacts to the cars' forward boxes meeting the road or other cars: no need to report it.
        Physics.IgnoreLayerCollision(GameLayers.TrafficCarVolumeLayer, GameLayers.AsphaltLayer);
        Physics.IgnoreLayerCollision(GameLayers.TrafficCarVolumeLayer, GameLayers.TrafficCarLayer);

        var bike = BicyclePrefab.Build(Start);
        var bikeCode = bike.GetComponent<bicycle_code>()!;
        var player = bike.AddComponent<PlayerHandler>();
        var trail = Trail(bike, look);

        new GameObject("SpeedControl").AddComponent<SpeedControl>();
        var rig = new GameObject("MainMeunu");
        rig.AddComponent<MobileControlRig>();
        var shake = new GameObject("CameraShake");
        shake.AddComponent<CameraShake>();

        var gmObject = new GameObject("GameManager");
        var audio = gmObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var gm = gmObject.AddComponent<GameManager>();
        // The level clock has nothing to time here; the display gets its slot all the same.
        var timer = gmObject.AddComponent<Timer>();
        timer.Enabled = false;
        gm.minSpeedForGainScore = GainThreshold;
        gm.trafficCarsLayer = 1 << GameLayers.TrafficCarLayer;
        gm.player = bike;
        gm.player_ = bike.Transform;
        gm.trail = trail;
        gm.MainMeunu = rig;
        gm.shake = shake;
        gm.audioClip = new AudioClip?[GameManager.SoundSlots];
        Freewheel.Game.Music.MusicPlayer.Ensure();
        gm.audioClip[GameManager.SoundBell] = SoundClips.Bell();
        gm.audioClip[GameManager.SoundEffect] = SoundClips.Click();
        gm.audioClip[GameManager.SoundCoin] = SoundClips.Coin();
        gm.audioClip[GameManager.SoundCrash] = SoundClips.Crash();
        gm.audioClip[GameManager.SoundClock] = SoundClips.Clock();
        gm.JumpSounds = new AudioClip?[GameManager.JumpSound + 1];
        gm.JumpSounds[GameManager.JumpSound] = SoundClips.Jump();
        gm.MainCam = LevelSceneBuilder.BuildCameras(gm, bike, look);

        LevelHud.Build(gm, timer, bikeCode, look);

        var handlerObject = new GameObject("GamePlayHandler");
        handlerObject.AddComponent<GamePlayHandler>().selectedModeIndex = (int)mode;

        var kinds = new List<GameObject>();
        var holder = new GameObject("RoadKinds");
        for (int k = 0; k < 3; k++)
        {
            var kind = EndlessRoadKit.Kind($"Road {look.Name} {k}", look, k, twoWay);
            kind.Transform.SetParent(holder.Transform, true);
            kinds.Add(kind);
        }
        EndlessRoadKit.Lay(bike.Transform, kinds);

        Traffic(bike.Transform, twoWay, mode);

        EndlessHudBuilder.Build(gm, player, mode, look);
    }

    // The same streak as the level ride's, in the variant's colour.
    static GameObject Trail(GameObject bike, LevelTheme look) => RideTrail.Build(bike, look.Accent);

    /// <summary>What the traffic is made of: model, paint, and how many of each there are.</summary>
    static readonly (TrafficCarModel model, string paint)[] Fleet =
    {
        (TrafficCarModel.Hatchback, "#d83a34"), (TrafficCarModel.Hatchback, "#2f6fd0"), (TrafficCarModel.Hatchback, "#f0c02a"),
        (TrafficCarModel.Hatchback, "#3fa55a"), (TrafficCarModel.Hatchback, "#e8e8e8"), (TrafficCarModel.Hatchback, "#8a4fc8"),
        (TrafficCarModel.Van, "#f2f2f2"), (TrafficCarModel.Van, "#2b7a8c"), (TrafficCarModel.Van, "#d8742a"),
        (TrafficCarModel.Truck, "#c8372d"), (TrafficCarModel.Truck, "#2f4f8f"),
        (TrafficCarModel.Bus, "#f4b400"), (TrafficCarModel.Bus, "#3a8f4a"),
    };

    /// <summary>The opening's cars: how many, where the first stands (m ahead), the gap between them, their pace (m/s).</summary>
    public const int OpeningCars = 3;
    public const float OpeningFirstZ = 20f, OpeningGap = 16f, OpeningSpeed = 3f;

    static void Traffic(Transform bike, bool twoWay, GamePlayHandler.Mode mode)
    {
        var go = new GameObject("TrafficPooling");
        var pool = go.AddComponent<TrafficPooling>();
        pool.reference = bike;

        var lanes = new GameObject("Lanes");
        pool.lines = new Transform?[EndlessRoadArt.Lanes];
        for (int i = 0; i < EndlessRoadArt.Lanes; i++)
        {
            var lane = new GameObject("Lane " + i);
            lane.Transform.SetParent(lanes.Transform, false);
            lane.Transform.Position = new Vector3(EndlessRoadArt.LaneX(i), 0, 0);
            // On a two-way road the left-hand lanes come toward the rider.
            if (twoWay && i < EndlessRoadArt.Lanes / 2) lane.Transform.Rotation = Rotations.Euler(0, 180, 0);
            pool.lines[i] = lane.Transform;
        }

        // One copy of each template, the templates spread out down the road. The first car is never recycled: it
        // starts behind the rider and follows at a distance. The next few stand in the outer lanes (clear of the rider's
        // line) a short way ahead and go slowly until first moved on, so the rider meets traffic in the first seconds.
        // The run's random source places them: each seed its own opening.
        var rng = GameRandom.Shared;
        var entries = new List<TrafficPooling.TrafficCars>();
        for (int i = 0; i < Fleet.Length; i++)
        {
            var (model, paint) = Fleet[i];
            bool opening = i >= 1 && i <= OpeningCars;
            int lane = i == 0 ? EndlessRoadArt.Lanes - 1
                : opening ? (rng.Range(0, 2) == 0 ? 0 : EndlessRoadArt.Lanes - 1)
                : rng.Range(0, EndlessRoadArt.Lanes);
            float z = i == 0 ? -40f
                : opening ? OpeningFirstZ + (i - 1) * OpeningGap + rng.Range(0f, 6f)
                : 70f + i * 24f + rng.Range(0f, 8f);
            float heading = twoWay && lane < EndlessRoadArt.Lanes / 2 ? 180f : 0f;
            var template = TrafficCarPrefab.Build(model, paint, new Vector3(EndlessRoadArt.LaneX(lane), 0, z), heading);
            var car = template.GetComponent<TrafficCar>()!;
            car.currentLine = lane;
            if (opening) car.openingSpeed = OpeningSpeed;
            entries.Add(new TrafficPooling.TrafficCars(template, 1));
        }
        pool.trafficCars = entries.ToArray();
    }
}
