/*
 * Puts together a title screen over a still roadside view. Build sets the light, fog and camera,
 * scatters scenery from a seeded random sequence, poses the rider on the bicycle and then calls
 * BuildTitle. BuildTitle lays the text and three buttons over the view and binds the buttons by
 * method name to a StartScreen on the canvas. Place is the shared helper that turns a mesh, pose
 * and material into a scene object.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Menu;
using Freewheel.Game.Scenes.Level;
using Freewheel.Game.Art;

namespace Freewheel.Game.Scenes;

/// <summary>
/// The start scene until the real menu lands: a title screen with a sunlit stretch of road, trees, buildings, lamps
/// and hills, the bicycle with its rider in the foreground, the title and a line of text.
/// </summary>
public static class PlaceholderMenuScene
{
    public static void Build(Scene scene)
    {
        RenderSettings.AmbientColor = new Color(0.45f, 0.48f, 0.55f);
        RenderSettings.FogEnabled = true;
        // Matches SkyHorizon so that far scenery fades into the sky, and the fog is complete at
        // 220, before the far clip of 400 can show a hard edge.
        RenderSettings.FogColor = new Color(0.78f, 0.86f, 0.94f);
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 220f;
        RenderSettings.SkyTop = new Color(0.22f, 0.45f, 0.85f);
        RenderSettings.SkyHorizon = new Color(0.78f, 0.86f, 0.94f);

        var cam = new GameObject("Main Camera") { Tag = GameLayers.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 400f;
        cam.Transform.Position = new Vector3(2.6f, 1.7f, -2.6f);
        cam.Transform.LookAt(new Vector3(-0.3f, 0.8f, 1.6f));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
        sun.Transform.Rotation = Rotations.Euler(new Vector3(48, -35, 0));

        var plain = ArtMaterials.Get(ArtMaterials.Plain);
        var road = RoadArt.RoadPiece(20f, 10f, 2, 14f);
        // Thirteen pieces spaced 20 apart, from z = -20, just behind the camera, to z = 220.
        for (int i = -1; i < 12; i++) Place("Road " + i, road, new Vector3(0, 0, i * 20f), Quaternion.Identity, plain);

        var trees = new[] { SceneryArt.Tree(0), SceneryArt.Tree(1), SceneryArt.Tree(2), SceneryArt.Tree(3) };
        // A fixed seed repeats the layout on each run. Trees, buildings and hills draw from this
        // one sequence in turn, so changing the number of trees also moves the buildings and
        // hills.
        var rnd = new GameRandom(7);
        for (int i = 0; i < 36; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // Even trees go to negative x. The random part spreads them from 7.5 to 15.5 off the
            // centre line and by up to 3 along it, so the rows do not look ruled.
            var p = new Vector3(side * (7.5f + rnd.Value * 8f), 0, -6 + i * 6.5f + rnd.Value * 3);
            Place("Tree " + i, trees[i % trees.Length], p, Rotations.Euler(new Vector3(0, rnd.Value * 360, 0)), plain);
        }
        var lamp = SceneryArt.Lamp();
        for (int i = 0; i < 10; i++)
            Place("Lamp " + i, lamp, new Vector3(-5.6f, 0, 4 + i * 24f), Quaternion.Identity, plain);
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? 1 : -1;
            // Turned by whole quarter turns to stay square to the road, and set at least 26 out,
            // beyond the furthest tree.
            Place("Building " + i, SceneryArt.Building(i), new Vector3(side * (26 + rnd.Value * 6), 0, 30 + i * 22f),
                Rotations.Euler(new Vector3(0, rnd.Range(0, 4) * 90, 0)), plain);
        }
        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            Place("Hill " + i, SceneryArt.Hill(i), new Vector3(side * (55 + rnd.Value * 20), -0.5f, 40 + i * 40f), Quaternion.Identity, plain);
        }
        // Lies 0.25 below the road so the surfaces do not fight for the same depth. Place returns
        // the object, which lets the scale be set in the same statement.
        Place("Ground", Mesh.Primitive(PrimitiveType.Plane), new Vector3(0, -0.25f, 120), Quaternion.Identity, MaterialLibrary.GetOrCreate("Ground", () => new Material("Ground", ArtColors.Grass)))
            .Transform.LocalScale = new Vector3(40, 1, 40);

        var bike = BicycleModel.Build("bicycle_model");
        bike.Transform.Position = new Vector3(0.4f, 0, 1.2f);
        bike.Transform.Rotation = Rotations.Euler(new Vector3(0, -20, 0));
        var rider = RiderModel.Build("rider_model", bike.Transform);
        var crank = bike.Transform.Find("crank")!;
        // Turn the crank first: PoseLegs is given the pedals' world positions, which depend on
        // both this angle and the bicycle's pose set above.
        crank.LocalRotation = Rotations.Euler(new Vector3(35, 0, 0));
        RiderModel.PoseLegs(rider, crank.Find("pedal_left")!.Position, crank.Find("pedal_right")!.Position);
        Place("Coin", PickupArt.Coin(), new Vector3(-1.6f, 1.0f, 5f), Rotations.Euler(new Vector3(0, 30, 0)), plain);
        Place("Car", CarArt.Car(Color.FromHex("#2e6fd1")), new Vector3(-2.5f, 0, 16f), Quaternion.Identity, plain);

        BuildTitle();
    }

    static GameObject Place(string name, Mesh mesh, Vector3 pos, Quaternion rot, Material mat)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(pos, rot);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return go;
    }

    static void BuildTitle()
    {
        // The second argument gives the object a RectTransform, which the Stretch call below
        // relies on.
        var canvasGo = new GameObject("Canvas", true);
        canvasGo.AddComponent<Canvas>();
        canvasGo.RectTransform!.Stretch();

        var band = new GameObject("Band", true);
        band.Transform.SetParent(canvasGo.Transform, false);
        var br = band.RectTransform!;
        // Anchored to both top corners with its pivot on the top edge, the band hangs from the top
        // of the screen. A width delta of 0 then means the full canvas width, and 190 is its
        // height.
        br.AnchorMin = new Vector2(0, 1); br.AnchorMax = new Vector2(1, 1); br.Pivot = new Vector2(0.5f, 1);
        br.SizeDelta = new Vector2(0, 190); br.AnchoredPosition = Vector2.Zero;
        // Added before the labels so that it is drawn behind them; their offsets of 20 and 140
        // both fall within its 190 units.
        band.AddComponent<Image>().Color = new Color(0.05f, 0.08f, 0.14f, 0.45f);

        UiKit.TopLabel(canvasGo.Transform, "Title", "Freewheel", 96, new Vector2(0, -20), 130, true, new Color(1f, 0.86f, 0.25f));
        UiKit.TopLabel(canvasGo.Transform, "Subtitle", "Ride the road. Mind the bombs.", 34, new Vector2(0, -140), 44, false, Color.White);

        // Created before the buttons because each Bind call needs it as the target.
        var start = canvasGo.AddComponent<StartScreen>();
        var bottom = new Vector2(0.5f, 0f);
        var play = UiKit.Button("LevelsBtn", canvasGo.Transform, "PLAY", bottom, new Vector2(420, 90), new Vector2(0, 150), UiKit.GoodColor, fontSize: 38);
        play.Bind(start, nameof(StartScreen.Play), "LevelsBtn");
        start.PlayLabel = play.GetComponentInChildren<Text>(includeInactive: true); // the scene is not live yet
        // At 200 wide and centred on -110 and 110, this button and QUIT leave a gap of 20 and
        // together span 420, the width of PLAY above them.
        UiKit.Button("Levels1Btn", canvasGo.Transform, "LEVEL 1", bottom, new Vector2(200, 64), new Vector2(-110, 60))
            .Bind(start, nameof(StartScreen.PlayFirst), "Levels1Btn");
        UiKit.Button("QuitBtn", canvasGo.Transform, "QUIT", bottom, new Vector2(200, 64), new Vector2(110, 60), UiKit.BadColor)
            .Bind(start, nameof(StartScreen.Quit));
    }
}
