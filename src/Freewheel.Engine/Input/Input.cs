using System.Numerics;

namespace Freewheel.Engine;

/// <summary>Read-only view of this frame's input for game code.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static bool GetKey(Key k) { var s = S; s.NoteRead(k); return s.GetKey(k); }
    public static bool GetKeyDown(Key k) { var s = S; s.NoteRead(k); return s.GetKeyDown(k); }
    public static bool GetKeyUp(Key k) { var s = S; s.NoteRead(k); return s.GetKeyUp(k); }
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static Vector2 MousePosition => S.PointerPosition;
    public static Vector2 MouseDelta => S.PointerDelta;
    public static float MouseWheel => S.Wheel;
    public static int TouchCount => 0;
    public static Vector3 Acceleration => S.Acceleration;
    public static Vector2 LeftStick => S.LeftStick;
    public static bool GetGamepadButton(GamepadButton b) => S.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetGamepadButtonDown(b);
    /// <summary>Whether a key or the pad button bound to the action is held (the player's bindings).</summary>
    public static bool GetAction(ControlAction a) { var rt = Runtime.Current; NoteBound(rt, a); return rt.Bindings.Held(rt.Input, a); }
    /// <summary>Whether a key or the pad button bound to the action went down this frame.</summary>
    public static bool GetActionDown(ControlAction a) { var rt = Runtime.Current; NoteBound(rt, a); return rt.Bindings.Pressed(rt.Input, a); }
    public static float LeftTrigger => S.LeftTrigger;
    public static float RightTrigger => S.RightTrigger;

    static void NoteBound(Runtime rt, ControlAction a)
    {
        var b = rt.Bindings[a];
        if (b.Key1 != Key.None) rt.Input.NoteRead(b.Key1);
        if (b.Key2 != Key.None) rt.Input.NoteRead(b.Key2);
    }
    /// <summary>A named axis as the back end or a script set it this frame.</summary>
    public static float GetAxisRaw(string name) { var s = S; s.NoteRead(name); return s.GetAxis(name); }
    public static int ScreenWidth => S.ScreenWidth;
    public static int ScreenHeight => S.ScreenHeight;
}
