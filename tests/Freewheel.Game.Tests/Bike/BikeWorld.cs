using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Scenes;
using Freewheel.Engine.Backends;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Tests.Bike;

/// <summary>A fresh application run with one scene built by the test, and input the test sets by hand.</summary>
public static class BikeWorld
{
    public const float Dt = 1f / 60f;

    public static Runtime Start(Action<Scene> build, TestInput? input = null)
    {
        var rt = RunBuilder.Empty().Scene("Test", build).Create();
        if (input != null) rt.InputBackend = input;
        rt.LoadSceneNow(0);
        return rt;
    }

    /// <summary>The real "Ride Test" scene, as the game starts it.</summary>
    public static Runtime StartRideTest(TestInput? input = null)
    {
        var rt = GameSetup.Start(RunBuilder.Game().Options(), RideTestScene.Name);
        if (input != null) rt.InputBackend = input;
        return rt;
    }

    public static void Frames(this Runtime rt, int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) rt.Frame(dt);
    }

    public static void Seconds(this Runtime rt, float seconds, float dt = Dt) => rt.Frames((int)MathF.Round(seconds / dt), dt);

    /// <summary>A flat road slab whose top is at y = 0.</summary>
    public static GameObject Ground(float length = 400f)
    {
        var slab = new GameObject("Ground") { Layer = GameLayers.AsphaltLayer };
        var box = slab.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.5f, length / 2 - 20f);
        box.Size = new Vector3(40, 1, length + 40);
        return slab;
    }

    /// <summary>Ground plus the bicycle prefab at the origin.</summary>
    public static void Ride(Scene s)
    {
        Ground();
        BicyclePrefab.Build(new Vector3(0, 0.05f, 0));
    }

    public static controlHub Hub => GameObject.Find("gameScenario")!.GetComponent<controlHub>()!;
    public static bicycle_code Bike => GameObject.Find("rigid_bike")!.GetComponent<bicycle_code>()!;
    public static pedalControls Pedals => GameObject.Find("bicycle_pedals")!.GetComponent<pedalControls>()!;
}

/// <summary>Keys held and axes set by the test; each frame states them again, as a device would.</summary>
public sealed class TestInput : IInputBackend
{
    public readonly HashSet<Key> Keys = new();
    public readonly Dictionary<string, float> Axes = new();
    public bool LeftButton;
    public Vector2 Pointer;
    public bool PointerPresent;

    public void Fill(InputState s)
    {
        foreach (var k in Keys) s.SetKey(k, true);
        foreach (var (name, v) in Axes) s.SetAxis(name, v);
        s.SetMouseButton(0, LeftButton);
        s.PointerPosition = Pointer;
        s.PointerPresent = PointerPresent;
    }

    /// <summary>Holds a key for exactly one frame.</summary>
    public void Tap(Runtime rt, Key key)
    {
        Keys.Add(key);
        rt.Frame(BikeWorld.Dt);
        Keys.Remove(key);
    }
}
