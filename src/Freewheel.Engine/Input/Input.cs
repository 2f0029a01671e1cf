/*
 * Forwards game code's input queries to the current run's InputState and keeps no state itself.
 * Key and axis queries also record what was asked, which WasRead and AxesRead then report.
 */
using System.Numerics;

namespace Freewheel.Engine;

/// <summary>Read-only view of this frame's input for game code.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access, not cached, so calls follow whichever run is current.
    /// </summary>
    static InputState S => Runtime.Current.Input;
    public static bool GetKey(Key k) { var s = S; s.NoteRead(k); return s.GetKey(k); }
    /// <summary>
    /// Compares with the copy BeginFrame took: a key held for three frames gives true, false,
    /// false.
    /// </summary>
    public static bool GetKeyDown(Key k) { var s = S; s.NoteRead(k); return s.GetKeyDown(k); }
    public static bool GetKeyUp(Key k) { var s = S; s.NoteRead(k); return s.GetKeyUp(k); }
    /// <summary>
    /// Button numbers outside 0 to 2 give false instead of throwing.
    /// </summary>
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
    /// <summary>A named axis as the back end or a script set it this frame.</summary>
    public static float GetAxisRaw(string name) { var s = S; s.NoteRead(name); return s.GetAxis(name); }
    public static int ScreenWidth => S.ScreenWidth;
    public static int ScreenHeight => S.ScreenHeight;
}
