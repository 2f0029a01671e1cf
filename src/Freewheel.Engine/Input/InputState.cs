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
    readonly List<string> _axesRead = new();

    public Vector2 PointerPosition { get; set; }
    public Vector2 PointerDelta { get; set; }
    public float Wheel { get; set; }
    /// <summary>Whether a pointer (mouse) is over the window at all.</summary>
    public bool PointerPresent { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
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
        foreach (var n in _axisNames) _axes[n] = 0f;
        PointerDelta = Vector2.Zero;
        Wheel = 0;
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
    public bool GetKeyDown(Key k) => _held[(int)k] && !_prev[(int)k];
    public bool GetKeyUp(Key k) => !_held[(int)k] && _prev[(int)k];
    public bool GetGamepadButton(GamepadButton b) => _pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _pad[(int)b] && !_padPrev[(int)b];
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _mouse[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _mouse[b] && !_mousePrev[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !_mouse[b] && _mousePrev[b];
}
