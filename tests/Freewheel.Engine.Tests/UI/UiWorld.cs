using System.Numerics;
using Freewheel.Engine;
using Freewheel.Engine.Backends;

namespace Freewheel.Engine.Tests.UI;

/// <summary>A pointer the test moves and presses; the event system sees it through the input back end.</summary>
public sealed class TestPointer : IInputBackend
{
    public Vector2 Position;
    public bool Held;
    public int ScreenWidth = 1280, ScreenHeight = 720;

    public void Fill(InputState state)
    {
        state.PointerPosition = Position;
        state.SetMouseButton(0, Held);
        state.ScreenWidth = ScreenWidth;
        state.ScreenHeight = ScreenHeight;
    }
}

/// <summary>A fresh run with a UI scene and a scripted pointer.</summary>
public sealed class UiWorld
{
    public const float Dt = 1f / 60f;
    public Runtime Runtime { get; }
    public TestPointer Pointer { get; } = new();

    public UiWorld(Action<Scene> build)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            BuildList = { new SceneDefinition("T", build) },
            DataDir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N")),
        });
        Runtime.InputBackend = Pointer;
        Runtime.LoadSceneNow(0);
    }

    /// <summary>One frame, then the event system's pass over its input (processing twice in a frame is harmless).</summary>
    public void Frame()
    {
        Runtime.Frame(Dt);
        EventSystem.Current.Process(Runtime.Input);
    }

    public void MoveTo(float x, float y) { Pointer.Position = new Vector2(x, y); Frame(); }
    public void Press() { Pointer.Held = true; Frame(); }
    public void Release() { Pointer.Held = false; Frame(); }
    public void ClickAt(float x, float y) { MoveTo(x, y); Press(); Release(); }

    public static GameObject Canvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name, ui: true);
        go.AddComponent<Canvas>().SortingOrder = order;
        return go;
    }

    /// <summary>A UI element with an image, placed by its bottom-left corner in canvas units.</summary>
    public static GameObject Box(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, ui: true);
        go.Transform.SetParent(parent.Transform, false);
        go.RectTransform!.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        go.AddComponent<Image>();
        return go;
    }

    public static GameObject ButtonBox(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = Box(name, parent, x, y, w, h);
        go.AddComponent<Button>();
        return go;
    }
}
