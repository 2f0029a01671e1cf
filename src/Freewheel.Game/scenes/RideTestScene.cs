using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.Controls;
using Freewheel.Game.Scenes.Prefabs;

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
        SceneKit.Daylight();
        SceneKit.Road(RoadLength, 10f, -1);
        SceneKit.RoadSurface(RoadLength, 40f);
        SceneKit.Ground(RoadLength, 60, 10, SceneKit.Grass);
        var bike = BicyclePrefab.Build(Start);
        new GameObject("SpeedControl").AddComponent<SpeedControl>();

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
