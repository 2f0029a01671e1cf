using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;
using Freewheel.Engine.Backends;

namespace Freewheel.Game.Tests.Cameras;

/// <summary>A fresh application run with one scene built by the test.</summary>
public static class CameraWorld
{
    public const float Dt = 1f / 60f;

    public static Runtime Start(Action<Scene> build, string sceneName = "Test")
    {
        return RunBuilder.Empty().Scene(sceneName, build).WithoutGameLayers().Start();
    }

    public static void Frames(this Runtime rt, int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) rt.Frame(dt);
    }

    public static GameObject Obj(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance, not the separate axes.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>Input the test sets by hand: the left mouse button, the pointer and its movement this frame.</summary>
public sealed class HandInput : IInputBackend
{
    public bool LeftButton;
    public Vector2 Pointer;
    /// <summary>
    /// Nothing resets this between frames: a test must zero it, or the same movement is reported
    /// again.
    /// </summary>
    public Vector2 Delta;
    public readonly HashSet<Key> Keys = new();

    public void Fill(InputState s)
    {
        s.SetMouseButton(0, LeftButton);
        s.PointerPosition = Pointer;
        s.PointerDelta = Delta;
        foreach (var k in Keys) s.SetKey(k, true);
    }
}
