using Freewheel.Engine;

namespace Freewheel.Game.Controls;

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

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        /// <summary>The on-screen buttons currently pressed; each adds its value to its axis while held.</summary>
        public readonly List<AxisTouchButton> HeldButtons = new();
        public MobileControlRig? ActiveRig;
        // The released keys' steering, stepped once a frame.
        public float Released;
        public int ReleasedFrame = -1;
    }
    static RunState S => Runtime.Current.State<RunState>();

    /// <summary>The rig whose roll binding decides the steering source (tilt mode when it is enabled).</summary>
    public static MobileControlRig? ActiveRig { get => S.ActiveRig; set => S.ActiveRig = value; }

    /// <summary>Seconds a released steering key or button takes to bring "Horizontal" from full back to zero, when
    /// no rig says otherwise.</summary>
    public const float DefaultButtonRelease = 0.25f;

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
        bool held = false;
        for (int i = 0; i < S.HeldButtons.Count; i++)
        {
            var b = S.HeldButtons[i];
            if (EngineObject.Alive(b) && b.IsActiveAndEnabled && b.axisName == name) { v += b.axisValue; held = true; }
        }
        if (name == Horizontal)
        {
            if (held) return Released(Maths.Clamp(v, -1f, 1f), true);
            if (TiltMode) return TiltHorizontal(ActiveRig!.rollBinding);
            float keys = KeyAxis(ControlAction.SteerLeft, ControlAction.SteerRight, out bool keyHeld);
            return Released(keys, keyHeld);
        }
        if (v != 0f) return Maths.Clamp(v, -1f, 1f);

        if (name == Vertical) return TiltMode ? Maths.Clamp(Input.LeftStick.Y, -1f, 1f) : KeyAxis(ControlAction.EaseOff, ControlAction.Accelerate, out _);
        return 0f;
    }

    /// <summary>
    /// Steering from keys and buttons: a press acts at once; a release eases back to zero over the rig's
    /// <see cref="MobileControlRig.buttonRelease"/>. The bicycle's own smoothing lets go of the steering slowly once
    /// the axis is near zero, so a key that dropped from full to zero at once carried the bicycle on for a second
    /// after a tap; eased down, the smoothing follows the axis and the slide stops where the tap ended.
    /// </summary>
    static float Released(float raw, bool held)
    {
        int frame = Time.FrameCount;
        if (frame == S.ReleasedFrame) return held ? raw : S.Released;
        S.ReleasedFrame = frame;
        // Held, even both ways at once (which cancel), the keys say exactly what they mean.
        if (held) return S.Released = raw;
        float seconds = EngineObject.Alive(ActiveRig) ? ActiveRig!.buttonRelease : DefaultButtonRelease;
        S.Released = seconds <= 0f ? 0f : Maths.MoveTowards(S.Released, 0f, Time.UnscaledDeltaTime / seconds);
        return S.Released;
    }

    /// <summary>The player's bound keys and pad buttons for the two ends of an axis.</summary>
    static float KeyAxis(ControlAction negative, ControlAction positive, out bool held)
    {
        float v = 0f;
        held = false;
        if (Input.GetAction(negative)) { v -= 1f; held = true; }
        if (Input.GetAction(positive)) { v += 1f; held = true; }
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

    internal static void Press(AxisTouchButton b) { if (!S.HeldButtons.Contains(b)) S.HeldButtons.Add(b); }
    internal static void Release(AxisTouchButton b) => S.HeldButtons.Remove(b);
    public static bool IsHeld(AxisTouchButton b) => S.HeldButtons.Contains(b);
}
