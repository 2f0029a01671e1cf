/*
 * Builds in code a road scene in which ten cameras watch one bicycle. Build runs its steps in
 * order because later ones need what earlier ones return: the bicycle is the target for props and
 * cameras, and the camera and sign arrays end up in the switcher. A camera is known by its index,
 * which ties together CameraNames, Titles, the calls in BuildCameras and the switcher's array. The
 * class keeps no state between builds; after Build the attached components do the work.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Cameras;
using Freewheel.Game.Dev;
using Freewheel.Game.Bike;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Scenes;

/// <summary>
/// Development scene: the player's bicycle rides a long straight road while the number keys switch between the follow
/// cameras, the auxiliary cameras and the stock follow camera. Beside the road the motion behaviours run on props:
/// a waypoint tour, a mover, spinners and signs that turn to the bicycle and to the camera.
/// </summary>
public static class CameraTestScene
{
    public const string Name = "Camera Test";
    /// <summary>
    /// Shared by the drawn road, the ground, the riding surface and the row of trees and lamps, so
    /// one edit lengthens them together.
    /// </summary>
    const float RoadLength = 800f;

    /// <summary>Names of the camera objects, in the order of the keys 1…9, 0.</summary>
    public static readonly string[] CameraNames =
    {
        "Cam camFollow", "Cam SmoothFollow", "Cam SmoothFollowBB", "Cam CameraOrbit", "Cam CharacterCamera",
        "Cam CameraController", "Cam heroCamera", "Cam PlayerFollow", "Cam followParent", "Cam SmoothFollowCamera",
    };

    /// <summary>
    /// Parallel to CameraNames: entry i is the caption of camera i, so reordering one list means
    /// reordering the other and the indices passed to Cam.
    /// </summary>
    static readonly string[] Titles =
    {
        "camFollow: chase camera", "SmoothFollow: side-following camera", "SmoothFollowBB: aiming camera (shakes on first view)",
        "CameraOrbit: orbit view (drag to turn)", "CharacterCamera: damped follow", "CameraController: 20 % a step",
        "heroCamera: sideways easing", "PlayerFollow: 1 % a step", "followParent: trackside camera",
        "SmoothFollowCamera: stock follow camera",
    };

    public static void Build(Scene scene)
    {
        SceneKit.Daylight();

        BuildRoad();
        var bike = BuildRider();
        var signs = BuildProps(bike.Transform);
        var cameras = BuildCameras(bike);
        BuildSwitcher(cameras, signs);
    }

    // ---- the ride ------------------------------------------------------------------------------------------------

    static void BuildRoad()
    {
        var plain = ArtMaterials.Get(ArtMaterials.Plain);
        SceneKit.Road(RoadLength, 10f, -1);
        SceneKit.Ground(RoadLength, 60, 10, SceneKit.Grass);
        var tree = SceneryArt.Tree(1);
        var lamp = SceneryArt.Lamp();
        // 800 / 25 gives 32 steps, i = 0 to 31. Trees alternate left (even i) and right (odd i),
        // from z = 8 to z = 783. Even steps also add a lamp on the left, so lamps stand 50 apart,
        // from z = 0 to z = 750.
        for (int i = 0; i < RoadLength / 25f; i++)
        {
            Place("Tree " + i, tree, new Vector3(i % 2 == 0 ? -14f : 14f, 0, i * 25f + 8f), plain);
            if (i % 2 == 0) Place("Lamp " + i, lamp, new Vector3(-5.6f, 0, i * 25f), plain);
        }
    }

    /// <summary>The player's bicycle on the road's surface, with the accelerator held from the start.</summary>
    static GameObject BuildRider()
    {
        // This surface is a separate call from the road drawn in BuildRoad, and it is in place
        // before the bicycle is made at y = 0.05.
        SceneKit.RoadSurface(RoadLength, 40f);

        var bike = BicyclePrefab.Build(new Vector3(0, 0.05f, 0));
        new GameObject("Accelerator").AddComponent<AcceleratorHold>();
        new GameObject("Bicycle Holder").AddComponent<cycleboystop>();
        return bike;
    }

    // ---- the motion behaviours on props ----------------------------------------------------------------------------

    static LookTowardsCamera[] BuildProps(Transform bike)
    {
        var plain = ArtMaterials.Get(ArtMaterials.Plain);
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        // Materials are looked up by name and the factory supplies a missing one, so a material
        // already stored under the same name decides the colour seen here.
        var orange = MaterialLibrary.GetOrCreate("Prop Orange", () => new Material("Prop Orange", Color.FromHex("#f08a24")));
        var teal = MaterialLibrary.GetOrCreate("Prop Teal", () => new Material("Prop Teal", Color.FromHex("#1fa3a3")));
        var white = MaterialLibrary.GetOrCreate("Prop Sign", () => new Material("Prop Sign", Color.FromHex("#f4f1e8")));

        // A waypoint tour round a square on the left verge, once.
        var tour = Place("Tour", cube, new Vector3(-8, 0.5f, 20), orange);
        var move = tour.AddComponent<Move>();
        // Four points and four orients, written as pairs: keep the arrays the same length. The
        // first point equals the position given to Place, so the tour begins where the cube
        // stands.
        move.points = new[] { new Vector3(-8, 0.5f, 20), new Vector3(-8, 2.5f, 40), new Vector3(-12, 0.5f, 40), new Vector3(-12, 2.5f, 20) };
        move.orients = new[] { new Vector3(0, 0, 0), new Vector3(0, 90, 0), new Vector3(30, 180, 0), new Vector3(0, 270, 0) };
        move.accuracy = 0.02f;

        // A box that keeps pace beside the bicycle on the right verge.
        var mover = Place("Mover", cube, new Vector3(7, 0.5f, 0), teal);
        mover.AddComponent<moveForward>();

        // Spinners at three rates and about three axes.
        var spins = new[] { new Vector3(0, 90, 0), new Vector3(45, 0, 0), new Vector3(0, 30, 120) };
        // Even spinners are teal at x = -7, odd ones orange at x = 8, at z = 60, 130 and 200. The
        // loop follows the length of spins, so a new entry there adds a spinner.
        for (int i = 0; i < spins.Length; i++)
        {
            var s = Place("Spinner " + i, cube, new Vector3(i % 2 == 0 ? -7f : 8f, 1.5f, 60 + i * 70), i % 2 == 0 ? teal : orange);
            s.AddComponent<RotateBehaviour>().RotationAmount = spins[i];
        }

        // Signs on posts: one turns to the bicycle, the others to whichever camera is on.
        var lookAt = Place("Sign LooK_At", cube, new Vector3(-7, 2f, 110), white);
        lookAt.Transform.LocalScale = new Vector3(2.4f, 1.4f, 0.1f);
        lookAt.AddComponent<LooK_At>().target = bike;
        // These signs get no target here. They are collected so that the switcher can receive them
        // as facingSigns; they stand at z = 35, 155 and 275.
        var facing = new List<LookTowardsCamera>();
        for (int i = 0; i < 3; i++)
        {
            var sign = Place("Sign LookTowardsCamera " + i, cube, new Vector3(7.5f, 2f, 35 + i * 120), white);
            sign.Transform.LocalScale = new Vector3(2.4f, 1.4f, 0.1f);
            facing.Add(sign.AddComponent<LookTowardsCamera>());
        }
        Place("Post", cube, new Vector3(-7, 0.6f, 110), white).Transform.LocalScale = new Vector3(0.15f, 1.2f, 0.15f);
        return facing.ToArray();
    }

    // ---- the cameras -----------------------------------------------------------------------------------------------

    static GameObject[] BuildCameras(GameObject bike)
    {
        var b = bike.Transform;
        // Each slot must be filled once by a Cam call below. BuildSwitcher calls SetActive on
        // every slot, so a gap would fail there on null, and a repeated index would leave the
        // earlier camera active and out of the switcher's reach.
        var cams = new GameObject[CameraNames.Length];
        // The parent is set before the local position and angles, so these are relative to it;
        // without a parent they are world values. The object is returned so that the caller can
        // add the motion component.
        GameObject Cam(int index, Vector3 position, Vector3 angles, Transform? parent = null)
        {
            var go = new GameObject(CameraNames[index]) { Tag = GameLayers.MainCamera };
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = position;
            go.Transform.LocalEulerAngles = angles;
            var c = go.AddComponent<Camera>();
            c.FieldOfView = 60f;
            c.FarClip = 500f;
            cams[index] = go;
            return go;
        }

        var chase = Cam(0, b.Position + new Vector3(0, 3.5f, -5.6f), new Vector3(20, 0, 0)).AddComponent<camFollow>();
        chase.target = b;
        chase.intendedBackAngle = 0f; // the bicycle rides along +z: straight behind it
        chase.intendedHaight = 1.5f;
        chase.intendedDistance = 6f;
        chase.haight = 1.5f;

        var side = Cam(1, b.Position + new Vector3(0, 3, -7), new Vector3(15, 0, 0)).AddComponent<SmoothFollow>();
        side.hoodCam = b;
        // Repeats the offset used for the starting position, so change the two together.
        side._cameraOffset = new Vector3(0, 3, -7);

        var helper = new GameObject("CamHelper");
        helper.Transform.SetParent(b, false);
        helper.Transform.LocalPosition = new Vector3(0, 1, 3);
        // The only camera parented to the bicycle: its position is in the bicycle's own space, and
        // it is carried along whatever its component does.
        var aiming = Cam(2, new Vector3(0, 2.2f, -5), new Vector3(10, 0, 0), b).AddComponent<SmoothFollowBB>();
        aiming.shakeDuration = 1.5f;

        var orbit = Cam(3, b.Position + new Vector3(0, 3, -9), new Vector3(20, 0, 0)).AddComponent<CameraOrbit>();
        orbit.target = b;
        orbit.distance = 9f;
        orbit.rotationSpeed = 2f;

        var damped = Cam(4, b.Position + new Vector3(0, 2.7f, -6), new Vector3(20, 0, 0)).AddComponent<CharacterCamera>();
        damped.target = b;
        // Times Distance this is (0, 0.45, -1) * 6 = (0, 2.7, -6), the very offset the camera
        // starts from.
        damped.offsetRotate = new Vector3(0, 0.45f, -1f);
        damped.Distance = 6f;
        damped.Smooth = 0.6f;

        // The controller closes in on what it follows, so it follows a point behind and above the bicycle.
        var anchor = new GameObject("CamAnchor");
        anchor.Transform.SetParent(b, false);
        anchor.Transform.LocalPosition = new Vector3(0, 2.5f, -6.5f);
        // Starts exactly on the anchor. The anchor's world position is read here, so the anchor
        // must be parented and placed first.
        var stepper = Cam(5, anchor.Transform.Position, new Vector3(12, 0, 0)).AddComponent<CameraController>();
        stepper.playerObject = anchor;

        // A fixed world position, not one measured from the bicycle; it lies behind only because
        // the bicycle starts near the origin.
        var hero = Cam(6, new Vector3(0, 4, -12), new Vector3(10, 0, 0)).AddComponent<heroCamera>();
        hero.heroShip = b;
        hero.objectToFollow = bike;
        // No push: the bicycle starts slowly, and a camera creeping forward every frame would pass it.
        hero._cameraOffset = Vector3.Zero;

        var lagging = Cam(7, b.Position + new Vector3(0, 3, -7), new Vector3(8, 0, 0)).AddComponent<PlayerFollow>();
        lagging.PlayerTransform = b;
        // The opposite sign to the other offsets: this is bicycle minus camera. The camera starts
        // at the bicycle plus (0, 3, -7), which leaves (0, -3, 7).
        lagging._cameraOffset = new Vector3(0, -3, 7);

        var trackside = Cam(8, new Vector3(10, 5, 90), Vector3.Zero);
        trackside.Transform.LookAt(b.Position);
        var turner = trackside.AddComponent<followParent>();
        turner.PlayerTransform = b;
        turner.player = bike;

        var stock = Cam(9, Vector3.Zero, Vector3.Zero).AddComponent<SmoothFollowCamera>();
        stock.target = b;
        // Must follow the target assignment; the camera was created at the origin and relies on
        // this call for its first pose.
        stock.SnapToTarget();

        return cams;
    }

    static void BuildSwitcher(GameObject[] cameras, LookTowardsCamera[] signs)
    {
        var canvasGo = new GameObject("Canvas", true);
        canvasGo.AddComponent<Canvas>();
        canvasGo.RectTransform!.Stretch();
        var title = Label(canvasGo.Transform, "Camera Name", 34, new Vector2(0, -16));
        Label(canvasGo.Transform, "Hint", 22, new Vector2(0, -60)).Value = "Keys 1-9 and 0 switch cameras";

        var switcher = new GameObject("CameraSwitcher").AddComponent<CameraSwitcher>();
        switcher.cameras = cameras;
        switcher.titles = Titles;
        switcher.label = title;
        switcher.facingSigns = signs;
        switcher.startCamera = 0;
        // Cameras are created active, so this leaves only the starting one on: camera 0 here, with
        // 1 to 9 off. It reads startCamera, which must be set before it.
        for (int i = 0; i < cameras.Length; i++) cameras[i].SetActive(i == switcher.startCamera);
    }

    /// <summary>
    /// Anchoring to both top corners with a zero width delta makes the box as wide as its parent,
    /// and the top pivot makes a negative pos.Y the drop from the top edge. The height is the font
    /// size plus 12, so 46 for size 34.
    /// </summary>
    static Text Label(Transform parent, string name, int size, Vector2 pos)
    {
        var go = new GameObject(name, true);
        go.Transform.SetParent(parent, false);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, size + 12); rt.AnchoredPosition = pos;
        var t = go.AddComponent<Text>();
        t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Outline = true; t.Color = Color.White;
        return t;
    }

    static GameObject Place(string name, Mesh mesh, Vector3 pos, Material mat)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return go;
    }
}
