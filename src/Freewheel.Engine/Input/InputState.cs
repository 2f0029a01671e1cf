using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// This frame's input, filled by the input back end (devices on the desktop, a script in headless runs).
/// Pointer positions are in window pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    readonly bool[] _held = new bool[(int)Key.Count], _prev = new bool[(int)Key.Count];
    readonly bool[] _pad = new bool[(int)GamepadButton.Count], _padPrev = new bool[(int)GamepadButton.Count];
    readonly bool[] _mouse = new bool[3], _mousePrev = new bool[3];
    readonly Dictionary<string, float> _axes = new();
    readonly List<string> _axisNames = new();
    readonly bool[] _keysRead = new bool[(int)Key.Count];
    readonly bool[] _consumed = new bool[(int)Key.Count], _padConsumed = new bool[(int)GamepadButton.Count];
    readonly List<string> _axesRead = new();

    public Vector2 PointerPosition { get; set; }
    public Vector2 PointerDelta { get; set; }
    public float Wheel { get; set; }
    /// <summary>Whether a pointer (mouse) is over the window at all.</summary>
    public bool PointerPresent { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    /// <summary>The analogue triggers, 0 … 1.</summary>
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }
    /// <summary>Whether the window has the keyboard focus (a script can say it lost it).</summary>
    public bool WindowFocused { get; set; } = true;
    /// <summary>Device tilt as an acceleration vector (x: roll to the right is positive), −1 … 1 per axis.</summary>
    public Vector3 Acceleration { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>UI clicks asked for by path (scripts); the event system takes them.</summary>
    public List<string> PendingClicks { get; } = new();
    /// <summary>Messages asked for by object name (scripts, the host); the runtime delivers them after the UI.</summary>
    public List<PendingMessage> PendingMessages { get; } = new();

    internal void BeginFrame()
    {
        Array.Copy(_held, _prev, _held.Length);
        Array.Copy(_pad, _padPrev, _pad.Length);
        Array.Copy(_mouse, _mousePrev, _mouse.Length);
        // Every source states what is held this frame; several sources add up.
        Array.Clear(_held); Array.Clear(_pad); Array.Clear(_mouse);
        Array.Clear(_consumed); Array.Clear(_padConsumed);
        foreach (var n in _axisNames) _axes[n] = 0f;
        PointerDelta = Vector2.Zero;
        Wheel = 0;
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0f;
    }

    internal void EndFill() { }

    public void SetKey(Key key, bool held) { if (key > Key.None && key < Key.Count) _held[(int)key] = held; }
    public void SetGamepadButton(GamepadButton b, bool held) => _pad[(int)b] = held;
    public void SetMouseButton(int button, bool held) { if (button is >= 0 and < 3) _mouse[button] = held; }

    /// <summary>Sets a named axis for this frame (cleared at the start of the next).</summary>
    public void SetAxis(string name, float value)
    {
        if (!_axes.ContainsKey(name)) _axisNames.Add(name);
        _axes[name] = Math.Clamp(value, -1f, 1f);
    }

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;
    public bool HasAxis(string name) => _axes.ContainsKey(name);

    /// <summary>Notes that game code read a key (tools that drive the game, such as random play, press those).</summary>
    internal void NoteRead(Key k) => _keysRead[(int)k] = true;

    internal void NoteRead(string axis)
    {
        for (int i = 0; i < _axesRead.Count; i++) if (_axesRead[i] == axis) return;
        _axesRead.Add(axis);
    }

    /// <summary>Whether game code has read this key in this run.</summary>
    public bool WasRead(Key k) => k > Key.None && k < Key.Count && _keysRead[(int)k];

    /// <summary>The axis names game code has read in this run.</summary>
    public IReadOnlyList<string> AxesRead => _axesRead;

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _held[(int)k] && !_prev[(int)k] && !_consumed[(int)k];
    public bool GetKeyUp(Key k) => !_held[(int)k] && _prev[(int)k];
    public bool GetGamepadButton(GamepadButton b) => _pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _pad[(int)b] && !_padPrev[(int)b] && !_padConsumed[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => !_pad[(int)b] && _padPrev[(int)b];

    /// <summary>
    /// The UI took this frame's press of the key: it no longer reads as pressed this frame (held still reads held),
    /// so a key that pressed a button does not also act in the game behind it.
    /// </summary>
    public void Consume(Key k) { if (k > Key.None && k < Key.Count) _consumed[(int)k] = true; }
    public void Consume(GamepadButton b) { if (b >= 0 && b < GamepadButton.Count) _padConsumed[(int)b] = true; }
    public bool IsConsumed(Key k) => k > Key.None && k < Key.Count && _consumed[(int)k];

    /// <summary>Any key pressed this frame (and not taken by the UI), or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown()
    {
        for (var k = Key.None + 1; k < Key.Count; k++) if (GetKeyDown(k)) return k;
        return Key.None;
    }

    /// <summary>Any pad button pressed this frame (and not taken by the UI), or null.</summary>
    public GamepadButton? FirstPadButtonDown()
    {
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++) if (GetGamepadButtonDown(b)) return b;
        return null;
    }
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _mouse[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _mouse[b] && !_mousePrev[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !_mouse[b] && _mousePrev[b];
}
