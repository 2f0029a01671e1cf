using Freewheel.Engine;

namespace Freewheel.Game.Platform;

/// <summary>
/// The input-controls package: the virtual axes "Horizontal" and "Vertical" and key states, fed from the on-screen
/// buttons, the tilt roll binding and the desktop devices. Values are worked out when read, from this frame's input.
/// </summary>
public static class CrossInput
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>Pointer offset from the window centre, as a fraction of half the width, that counts as full tilt.</summary>
    public const float PointerFullTilt = 0.6f;

    /// <summary>The on-screen buttons currently pressed; each adds its value to its axis while held.</summary>
    static readonly List<AxisTouchButton> HeldButtons = new();

    /// <summary>The rig whose roll binding decides the steering source (tilt mode when it is enabled).</summary>
    public static MobileControlRig? ActiveRig;

    public static bool TiltMode => EngineObject.Alive(ActiveRig) && ActiveRig!.IsActiveAndEnabled && ActiveRig.rollBinding.enabled;

    /// <summary>
    /// The axis value, −1 … 1. An axis a script sets this frame wins; otherwise held on-screen buttons, then the
    /// devices of the current mode (keys and d-pad in buttons mode, tilt, pointer offset or left stick in tilt mode).
    /// </summary>
    public static float GetAxis(string name)
    {
        float scripted = Input.GetAxisRaw(name);
        if (scripted != 0f) return scripted;

        float v = 0f;
        for (int i = 0; i < HeldButtons.Count; i++)
        {
            var b = HeldButtons[i];
            if (EngineObject.Alive(b) && b.IsActiveAndEnabled && b.axisName == name) v += b.axisValue;
        }
        if (v != 0f) return Maths.Clamp(v, -1f, 1f);

        if (name == Horizontal) return TiltMode ? TiltHorizontal(ActiveRig!.rollBinding) : KeyAxis(Key.Left, Key.A, GamepadButton.DpadLeft, Key.Right, Key.D, GamepadButton.DpadRight);
        if (name == Vertical) return TiltMode ? Maths.Clamp(Input.LeftStick.Y, -1f, 1f) : KeyAxis(Key.Down, Key.S, GamepadButton.DpadDown, Key.Up, Key.W, GamepadButton.DpadUp);
        return 0f;
    }

    static float KeyAxis(Key neg1, Key neg2, GamepadButton negPad, Key pos1, Key pos2, GamepadButton posPad)
    {
        float v = 0f;
        if (Input.GetKey(neg1) || Input.GetKey(neg2) || Input.GetGamepadButton(negPad)) v -= 1f;
        if (Input.GetKey(pos1) || Input.GetKey(pos2) || Input.GetGamepadButton(posPad)) v += 1f;
        return v;
    }

    /// <summary>The strongest of the three tilt sources: device roll, gamepad left stick, pointer offset.</summary>
    static float TiltHorizontal(TiltRollBinding binding)
    {
        float v = binding.Map(Input.Acceleration.X);
        float stick = Input.LeftStick.X;
        if (MathF.Abs(stick) > MathF.Abs(v)) v = stick;
        var state = Runtime.Current.Input;
        if (state.PointerPresent && state.ScreenWidth > 0)
        {
            float half = state.ScreenWidth / 2f;
            float offset = (state.PointerPosition.X - half) / (half * PointerFullTilt);
            offset = binding.Map(offset);
            if (MathF.Abs(offset) > MathF.Abs(v)) v = offset;
        }
        return Maths.Clamp(v, -1f, 1f);
    }

    public static bool GetKey(Key key) => Input.GetKey(key);
    public static bool GetKeyDown(Key key) => Input.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Input.GetKeyUp(key);

    internal static void Press(AxisTouchButton b) { if (!HeldButtons.Contains(b)) HeldButtons.Add(b); }
    internal static void Release(AxisTouchButton b) => HeldButtons.Remove(b);
    public static bool IsHeld(AxisTouchButton b) => HeldButtons.Contains(b);
}
