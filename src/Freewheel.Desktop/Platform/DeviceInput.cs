using System.Numerics;
using Freewheel.Engine;
using Raylib_cs;
using Freewheel.Engine.Backends;
using GamepadButton = Freewheel.Engine.GamepadButton;
using RButton = Raylib_cs.GamepadButton;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// Keyboard, mouse and gamepad through raylib. The pointer is reported with the origin at the bottom left, y up.
/// Tilt comes from the gamepad's left stick when it is moved, else from the pointer's offset from the window centre.
/// </summary>
internal sealed class DeviceInput : IInputBackend
{
    static readonly (Key key, KeyboardKey rl)[] Keys = BuildKeys();
    static readonly (GamepadButton engine, RButton rl)[] Buttons =
    {
        (GamepadButton.South, RButton.RightFaceDown), (GamepadButton.East, RButton.RightFaceRight),
        (GamepadButton.West, RButton.RightFaceLeft), (GamepadButton.North, RButton.RightFaceUp),
        (GamepadButton.DpadLeft, RButton.LeftFaceLeft), (GamepadButton.DpadRight, RButton.LeftFaceRight),
        (GamepadButton.DpadUp, RButton.LeftFaceUp), (GamepadButton.DpadDown, RButton.LeftFaceDown),
        (GamepadButton.Start, RButton.MiddleRight), (GamepadButton.Select, RButton.MiddleLeft),
        (GamepadButton.LeftShoulder, RButton.LeftTrigger1), (GamepadButton.RightShoulder, RButton.RightTrigger1),
    };

    const float StickDeadZone = 0.15f;
    Vector2 _lastPointer;
    bool _havePointer;

    /// <summary>Keys the desktop shell itself uses; the game sees them too, but none of them is one it reads.</summary>
    public static bool IsShellKey(Key k) => k is Key.F1 or Key.F11 or Key.F12;

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
        });
        return list.ToArray();
    }

    public void Fill(InputState s)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        s.ScreenWidth = w; s.ScreenHeight = h;
        foreach (var (key, rl) in Keys) s.SetKey(key, Raylib.IsKeyDown(rl));

        var m = Raylib.GetMousePosition();
        var pointer = new Vector2(m.X, h - m.Y);
        s.PointerPresent = Raylib.IsCursorOnScreen();
        s.PointerDelta = _havePointer ? pointer - _lastPointer : Vector2.Zero;
        s.PointerPosition = pointer;
        _lastPointer = pointer; _havePointer = true;
        s.Wheel = Raylib.GetMouseWheelMove();
        s.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        s.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        s.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        var stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
            foreach (var (b, rl) in Buttons) s.SetGamepadButton(b, Raylib.IsGamepadButtonDown(0, rl));
            s.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 and read +1 pressed home; as buttons, well past half-way.
            s.LeftTrigger = TriggerValue(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            s.RightTrigger = TriggerValue(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            s.SetGamepadButton(GamepadButton.LeftTrigger, s.LeftTrigger >= 0.6f || Raylib.IsGamepadButtonDown(0, RButton.LeftTrigger2));
            s.SetGamepadButton(GamepadButton.RightTrigger, s.RightTrigger >= 0.6f || Raylib.IsGamepadButtonDown(0, RButton.RightTrigger2));
        }
        s.LeftStick = stick;
        s.WindowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

        // Tilt: the stick when it is moved, else the pointer's place across the window (−1 left edge … +1 right edge).
        float tilt = stick.X != 0 ? stick.X : TiltFromPointer(pointer.X, w);
        var acc = s.Acceleration;
        s.Acceleration = new Vector3(tilt, acc.Y, acc.Z);
    }

    /// <summary>The raylib key for one of ours, or null.</summary>
    public static KeyboardKey? RaylibKey(Key k)
    {
        foreach (var (key, rl) in Keys) if (key == k) return rl;
        return null;
    }

    /// <summary>A pad button went down this frame (the first pad).</summary>
    public static bool IsPadButtonPressed(GamepadButton b)
    {
        if (!Raylib.IsGamepadAvailable(0)) return false;
        foreach (var (engine, rl) in Buttons) if (engine == b) return Raylib.IsGamepadButtonPressed(0, rl);
        return b switch
        {
            GamepadButton.LeftTrigger => Raylib.IsGamepadButtonPressed(0, RButton.LeftTrigger2),
            GamepadButton.RightTrigger => Raylib.IsGamepadButtonPressed(0, RButton.RightTrigger2),
            _ => false,
        };
    }

    static float TriggerValue(float axis) => Math.Clamp((axis + 1f) * 0.5f, 0f, 1f);

    /// <summary>
    /// Adds the pad mappings in <c>SDL_GAMECONTROLLERCONFIG</c> (one mapping a line, in the usual controller-database
    /// form), so a pad the built-in list does not know still has its buttons in place. False when there were none.
    /// </summary>
    public static bool AddMappingsFromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG");
        if (string.IsNullOrWhiteSpace(text)) return false;
        int added = Raylib.SetGamepadMappings(text);
        Log.Info($"pad mappings from SDL_GAMECONTROLLERCONFIG: {(added > 0 ? added + " added" : "none could be read")}");
        return added > 0;
    }

    /// <summary>−1 at the left edge, 0 at the centre, +1 at the right edge.</summary>
    public static float TiltFromPointer(float x, int width) =>
        width <= 0 ? 0f : Math.Clamp((x - width * 0.5f) / (width * 0.5f), -1f, 1f);
}
