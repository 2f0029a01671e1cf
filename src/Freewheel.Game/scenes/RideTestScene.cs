using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Platform;

namespace Freewheel.Game.Scenes;

/// <summary>
/// Development scene: the player's bicycle on a long straight road between lane edges at x = ±4.4, with the stock
/// follow camera, the accelerator held from the start and on-screen left and right buttons (← → and A D too).
/// The stunt keys (Space, N, M, B, P, 2) and the rider keys (F V E Q X R, right Shift) all work here.
/// </summary>
public static class RideTestScene
{
    public const string Name = "Ride Test";
    public const float RoadLength = 1200f;
    /// <summary>Where the bicycle starts: on the road, just above it, so the wheels settle onto their springs.</summary>
    public static readonly Vector3 Start = new(0, 0.05f, 0);

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientColor = new Color(0.45f, 0.48f, 0.55f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = new Color(0.78f, 0.86f, 0.94f);
        RenderSettings.FogStart = 60f;
        RenderSettings.FogEnd = 320f;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
        sun.Transform.Rotation = Rotations.Euler(50, -30, 0);

        BuildRoad();
        var bike = BicyclePrefab.Build(Start);

        var cam = new GameObject("Main Camera") { Tag = GameLayers.MainCamera };
        cam.AddComponent<Camera>().FarClip = 400f;
        var follow = cam.AddComponent<SmoothFollowCamera>();
        follow.target = bike.Transform;
        follow.SnapToTarget();

        // Buttons mode: the rig is there with its roll binding off.
        new GameObject("MainMeunu").AddComponent<MobileControlRig>();
        new GameObject("Accelerator").AddComponent<AcceleratorHold>();
        BuildButtons();
    }

    static void BuildRoad()
    {
        var plain = ArtMaterials.Get(ArtMaterials.Plain);
        var piece = RoadArt.RoadPiece(20f, 10f, 2, 10f);
        for (int i = -1; i < RoadLength / 20f; i++)
        {
            var r = new GameObject("Road " + i) { Layer = GameLayers.AsphaltLayer };
            r.Transform.Position = new Vector3(0, 0, i * 20f);
            var mr = r.AddComponent<MeshRenderer>();
            mr.Mesh = piece;
            mr.SharedMaterial = plain;
        }
        // One flat slab under the whole road for the wheels to stand on; its top is the road surface.
        var slab = new GameObject("Road Surface") { Layer = GameLayers.AsphaltLayer };
        var box = slab.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.5f, RoadLength / 2f - 20f);
        box.Size = new Vector3(40f, 1f, RoadLength + 40f);

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.25f, RoadLength / 2);
        ground.Transform.LocalScale = new Vector3(60, 1, RoadLength / 10f + 10);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Mesh.Primitive(PrimitiveType.Plane);
        gr.SharedMaterial = MaterialLibrary.GetOrCreate("Ground", () => new Material("Ground", ArtColors.Grass));
    }

    static void BuildButtons()
    {
        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        Button(canvas, "Left", new Vector2(0, 0), new Vector2(40, 40), -1f, "<");
        Button(canvas, "Right", new Vector2(1, 0), new Vector2(-40, 40), 1f, ">");
    }

    static void Button(GameObject canvas, string name, Vector2 anchor, Vector2 offset, float value, string label)
    {
        var go = new GameObject(name, ui: true);
        go.Transform.SetParent(canvas.Transform, false);
        go.RectTransform!.Place(anchor, new Vector2(150, 150), offset);
        go.AddComponent<Image>().Color = new Color(1, 1, 1, 0.35f);
        var b = go.AddComponent<AxisTouchButton>();
        b.axisName = CrossInput.Horizontal;
        b.axisValue = value;
        var text = new GameObject(name + " Label", ui: true);
        text.Transform.SetParent(go.Transform, false);
        text.RectTransform!.Stretch();
        var t = text.AddComponent<Text>();
        t.Value = label;
        t.FontSize = 72;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
    }
}
