using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Ads;
using Freewheel.Game.Art;
using Freewheel.Game.Cameras;
using Freewheel.Game.Menu;

namespace Freewheel.Game.Scenes;

/// <summary>
/// The "MainMenu" scene: a sunlit roadside with the rider on the bicycle in front of the camera, the ad manager and
/// the back-button controller, the menu's behaviours each on an object of its own name, and every panel of the menu
/// (home, mode choice, level list, endless variants, store hub and pages, offers, help, settings, cross-promotion).
/// Every button is bound by method name and argument, as a stored scene would be.
/// </summary>
public static partial class MainMenuScene
{
    public const string Name = "MainMenu";
    /// <summary>Build indices the endless variant buttons load; the random choice picks below <see cref="SceneToLoad"/>.</summary>
    public const int FirstEndlessScene = 1, SceneToLoad = 5;
    public static readonly int[] CharacterPrices = { 0, 250, 500, 1000, 2000 };
    public static readonly int[] CyclePrices = { 0, 300, 600, 1200, 2500 };

    public const string MoreLink = "https://freewheel.example/more-games";
    public const string InhouseLink = "https://freewheel.example/games/trials";
    public const string InhouseLink2 = "https://freewheel.example/games/downhill";

    /// <summary>Where the stand is: the bicycle's origin on the road.</summary>
    static readonly Vector3 StandPosition = new(0f, 0f, 0f);
    /// <summary>
    /// Shared by the home model and both stand models, so the bicycle keeps its heading when the
    /// view changes from home to a store page.
    /// </summary>
    static readonly Quaternion StandRotation = Rotations.Euler(0f, -118f, 0f);

    public static void Build(Scene scene)
    {
        // Back at the menu, a day's ride is over: what is started from here is an ordinary run until the daily card says.
        Ghost.DailyRun.End();
        // The ad manager first: the controllers created after it find it when they are enabled.
        var adsObject = new GameObject(nameof(KoraAdManager));
        adsObject.AddComponent<KoraAdManager>();

        BuildWorld(out var camera, out var combined, out var characterStand, out var cycleStand, out var riderRenderer, out var cycleRenderers);

        var menuObject = new GameObject(nameof(MainMenu));
        var menu = menuObject.AddComponent<MainMenu>();
        menu.SceneToLoad = SceneToLoad;

        var uiObject = new GameObject(nameof(UI_Manager));
        uiObject.AddComponent<AudioSource>().PlayOnAwake = false;
        var ui = uiObject.AddComponent<UI_Manager>();
        ui.audioClip = new AudioClip?[] { SoundClips.Click() };

        var shareObject = new GameObject(nameof(ShareGameLink));
        var share = shareObject.AddComponent<ShareGameLink>();
        share.MoreLink = MoreLink;
        share.InhouseLink = InhouseLink;
        share.InhouseLink2 = InhouseLink2;

        var storeObject = new GameObject(nameof(StoreHandler));
        var store = storeObject.AddComponent<StoreHandler>();
        store.CharacterRend = riderRenderer;
        store.CycleRend = cycleRenderers;
        store.Character = Enumerable.Range(0, SkinTextures.Count).Select(i => (Texture2D?)SkinTextures.SharedRiderSkin(i)).ToArray();
        store.Cycle = Enumerable.Range(0, SkinTextures.Count).Select(i => (Texture2D?)SkinTextures.SharedBicycleSkin(i)).ToArray();
        store.CharacterPrice = (int[])CharacterPrices.Clone();
        store.CyclePrice = (int[])CyclePrices.Clone();
        store.Parent = new GameObject?[] { characterStand, cycleStand };
        store.CombinedObject = combined;

        var backObject = new GameObject(nameof(BackToNativeController));
        var back = backObject.AddComponent<BackToNativeController>();

        var cameraGlide = camera.GetComponent<lerp_cam_main>()!;
        BuildCanvas(new Parts(menu, ui, share, store, back, cameraGlide));
    }

    /// <summary>The behaviours the canvas binds to.</summary>
    sealed record Parts(MainMenu Menu, UI_Manager Ui, ShareGameLink Share, StoreHandler Store, BackToNativeController Back, lerp_cam_main Glide);

    // ---- the world ------------------------------------------------------------------------------------------------

    static void BuildWorld(out GameObject camera, out GameObject combined, out GameObject characterStand, out GameObject cycleStand,
        out MeshRenderer riderRenderer, out MeshRenderer[] cycleRenderers)
    {
        RenderSettings.AmbientColor = new Color(0.47f, 0.5f, 0.57f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = new Color(0.78f, 0.86f, 0.94f);
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 220f;
        RenderSettings.SkyTop = new Color(0.22f, 0.45f, 0.85f);
        RenderSettings.SkyHorizon = new Color(0.78f, 0.86f, 0.94f);
        SceneKit.Sun(new Color(1f, 0.96f, 0.88f), 42f, -140f);

        Scenery();

        // The camera glides slowly toward the stand while the home screen is up; the store pages turn their own.
        var start = new GameObject("CameraStart");
        start.Transform.Position = StandPosition + new Vector3(-3.2f, 1.7f, -3.6f);
        start.Transform.LookAt(StandPosition + new Vector3(-1.35f, 0.95f, 0.2f));
        var home = new GameObject("CameraHome");
        home.Transform.Position = StandPosition + new Vector3(-2.5f, 1.45f, -2.7f);
        home.Transform.LookAt(StandPosition + new Vector3(-1.05f, 0.9f, 0.2f));

        camera = new GameObject("Main Camera") { Tag = GameLayers.MainCamera };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClip = 400f;
        // The rider beside the menu stands about 4 m off: the finest shadows round it.
        cam.ShadowFocusDistance = 4f;
        cam.ShadowFocusRadius = 3.5f;
        camera.Transform.SetPositionAndRotation(start.Transform.Position, start.Transform.Rotation);
        var glide = camera.AddComponent<lerp_cam_main>();
        glide.initialPos = start.Transform;
        glide.target.Add(home.Transform);
        glide.lerpCam = camera;

        combined = RiderOnBicycle("CombinedObject", StandPosition, StandRotation, out riderRenderer, out var combinedFrames);
        characterStand = Stand("CharacterStand", new Vector3(0f, 0.95f, 0f), 4.0f, out var rider0, out var frames0);
        cycleStand = Stand("CycleStand", new Vector3(0f, 0.6f, 0f), 3.6f, out _, out var frames1);
        _ = rider0;
        cycleRenderers = combinedFrames.Concat(frames0).Concat(frames1).ToArray();
    }

    /// <summary>A store page's stand: the rider on the bicycle on a turntable, and an orbiting camera over the left of
    /// the screen (the page's card covers the right).</summary>
    static GameObject Stand(string name, Vector3 focus, float distance, out MeshRenderer rider, out MeshRenderer[] frames)
    {
        var stand = new GameObject(name);
        stand.Transform.Position = StandPosition;
        var disc = new GameObject("Turntable");
        disc.Transform.SetParent(stand.Transform, false);
        disc.Transform.LocalPosition = new Vector3(0f, -0.04f, 0f);
        disc.Transform.LocalScale = new Vector3(2.6f, 0.08f, 2.6f);
        var r = disc.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(PrimitiveType.Cylinder);
        r.SharedMaterial = MaterialLibrary.GetOrCreate("MenuTurntable", () => new Material("MenuTurntable", Color.FromHex("#39424f")));

        var model = RiderOnBicycle("Display", Vector3.Zero, StandRotation, out rider, out frames);
        model.Transform.SetParent(stand.Transform, false);

        var target = new GameObject("Focus");
        target.Transform.SetParent(stand.Transform, false);
        target.Transform.LocalPosition = focus;

        var camObject = new GameObject("StandCamera");
        camObject.Transform.SetParent(stand.Transform, false);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.FarClip = 300f;
        cam.Depth = 1f;
        cam.Viewport = new Rect(0f, 0f, 0.56f, 1f);
        // Close on the rider: the finest shadows over the turntable only.
        cam.ShadowFocusDistance = distance;
        cam.ShadowFocusRadius = 2.6f;
        camObject.Transform.Rotation = Rotations.Euler(14f, 35f, 0f);
        var orbit = camObject.AddComponent<CameraOrbit>();
        orbit.target = target.Transform;
        orbit.distance = distance;
        orbit.yMinLimit = 2f;
        orbit.yMaxLimit = 45f;
        orbit.rotationSpeed = 0.5f;
        stand.SetActive(false);
        return stand;
    }

    /// <summary>
    /// Builds a posed rider on a bicycle and picks out the renderers whose skins can change. The
    /// caller owns the returned root, and the rider is its child, so moving the root moves both.
    /// </summary>
    static GameObject RiderOnBicycle(string name, Vector3 position, Quaternion rotation, out MeshRenderer rider, out MeshRenderer[] frames)
    {
        var bike = BicycleModel.Build(name);
        bike.Transform.SetPositionAndRotation(position, rotation);
        var model = RiderModel.Build("rider_model", bike.Transform);
        var crank = bike.Transform.Find("crank")!;
        // The crank must turn before PoseLegs reads the pedals, since their world positions follow
        // it; in the other order the feet would miss the pedals.
        crank.LocalRotation = Rotations.Euler(35f, 0f, 0f);
        RiderModel.PoseLegs(model, crank.Find("pedal_left")!.Position, crank.Find("pedal_right")!.Position);
        var bicycleMaterial = ArtMaterials.Get(ArtMaterials.Bicycle);
        var riderMaterial = ArtMaterials.Get(ArtMaterials.Rider);
        // Renderers are chosen by material identity, so this has to run while the models still
        // carry the library materials. With no match, frames would be empty, but First below would
        // throw.
        frames = bike.GetComponentsInChildren<MeshRenderer>(true).Where(m => m.SharedMaterial == bicycleMaterial).ToArray();
        rider = model.GetComponentsInChildren<MeshRenderer>(true).First(m => m.SharedMaterial == riderMaterial);
        return bike;
    }

    static void Scenery()
    {
        var plain = ArtMaterials.Get(ArtMaterials.Plain);
        // The road, trees and lamps run on far into the fog: there they are drawn lighter, as on the courses.
        var road = RoadArt.RoadPiece(20f, 10f, 2, 14f);
        var roadFar = RoadArt.RoadPieceFar(RoadStyle.Default, 20f, 10f, 2, 14f);
        for (int i = -4; i < 12; i++) Place("Road " + i, road, new Vector3(0, 0, i * 20f), Quaternion.Identity, plain).FarMesh = roadFar;
        var trees = new[] { SceneryArt.Tree(0), SceneryArt.Tree(1), SceneryArt.Tree(2), SceneryArt.Tree(3) };
        var treesFar = new[] { SceneryArt.TreeFar(0), SceneryArt.TreeFar(1), SceneryArt.TreeFar(2), SceneryArt.TreeFar(3) };
        var rnd = new GameRandom(7);
        for (int i = 0; i < 44; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            var p = new Vector3(side * (7.5f + rnd.Value * 8f), 0, -60 + i * 6.5f + rnd.Value * 3);
            Place("Tree " + i, trees[i % trees.Length], p, Rotations.Euler(0, rnd.Value * 360, 0), plain).FarMesh = treesFar[i % trees.Length];
        }
        var lamp = SceneryArt.Lamp();
        var lampFar = SceneryArt.LampFar();
        for (int i = 0; i < 12; i++) Place("Lamp " + i, lamp, new Vector3(5.6f, 0, -50 + i * 24f), Rotations.Euler(0, 180, 0), plain).FarMesh = lampFar;
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            Place("Building " + i, SceneryArt.Building(i), new Vector3(side * (26 + rnd.Value * 6), 0, -40 + i * 22f),
                Rotations.Euler(0, rnd.Range(0, 4) * 90, 0), plain);
        }
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            Place("Hill " + i, SceneryArt.Hill(i), new Vector3(side * (55 + rnd.Value * 20), -0.5f, -60 + i * 40f), Quaternion.Identity, plain);
        }
        Place("Ground", Mesh.Primitive(PrimitiveType.Plane), new Vector3(0, -0.25f, 60), Quaternion.Identity, SceneKit.Grass)
            .Transform.LocalScale = new Vector3(50, 1, 50);
        Place("Coin", PickupArt.Coin(), new Vector3(1.8f, 1.0f, 4f), Rotations.Euler(0, 30, 0), plain);
        Place("Car", CarArt.Car(Color.FromHex("#2e6fd1")), new Vector3(2.5f, 0, 18f), Rotations.Euler(0, 180, 0), plain);
    }

    static MeshRenderer Place(string name, Mesh mesh, Vector3 pos, Quaternion rot, Material mat)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(pos, rot);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return r;
    }
}
