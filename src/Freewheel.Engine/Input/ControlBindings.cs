namespace Freewheel.Engine;

/// <summary>What a player can do with a key or a pad button; each has two keys and one pad button.</summary>
public enum ControlAction
{
    SteerLeft, SteerRight, EaseOff, Accelerate, Hop, BackFlip, TurnAround, ShiftRight, Hold, Wheelie,
    Pause, CameraView, Restart, Screenshot, FullScreen,
    Count,
}

/// <summary>One action's binding: up to two keys and a pad button (<see cref="Key.None"/> / null for none).</summary>
public readonly record struct ControlBinding(Key Key1, Key Key2, GamepadButton? Pad)
{
    public bool Has(Key k) => k != Key.None && (Key1 == k || Key2 == k);
}

/// <summary>
/// The player's key and pad bindings, one per <see cref="ControlAction"/>: read by the game each frame, changed by the
/// controls page (a key or button already bound elsewhere is refused, naming its action), stored by the desktop in
/// its settings file. One instance per application run (<see cref="Runtime.Bindings"/>).
/// </summary>
public sealed class ControlBindings
{
    /// <summary>Keys the menus and the shell keep for themselves: back, the log console.</summary>
    public static bool IsReserved(Key k) => k is Key.Escape or Key.F1;

    /// <summary>
    /// No pad button is kept: South and East press and go back on the menus' screens, where no action is read, so a
    /// ride may use them too (South is the hop).
    /// </summary>
    public static bool IsReserved(GamepadButton b) => false;

    static readonly ControlBinding[] DefaultTable = BuildDefaults();

    static ControlBinding[] BuildDefaults()
    {
        var t = new ControlBinding[(int)ControlAction.Count];
        t[(int)ControlAction.SteerLeft] = new(Key.Left, Key.A, GamepadButton.DpadLeft);
        t[(int)ControlAction.SteerRight] = new(Key.Right, Key.D, GamepadButton.DpadRight);
        t[(int)ControlAction.EaseOff] = new(Key.Down, Key.S, GamepadButton.LeftTrigger);
        t[(int)ControlAction.Accelerate] = new(Key.Up, Key.W, GamepadButton.RightTrigger);
        t[(int)ControlAction.Hop] = new(Key.Space, Key.None, GamepadButton.South);
        t[(int)ControlAction.BackFlip] = new(Key.N, Key.None, GamepadButton.North);
        t[(int)ControlAction.TurnAround] = new(Key.M, Key.None, GamepadButton.West);
        t[(int)ControlAction.ShiftRight] = new(Key.B, Key.None, GamepadButton.RightShoulder);
        t[(int)ControlAction.Hold] = new(Key.H, Key.None, GamepadButton.LeftShoulder);
        t[(int)ControlAction.Wheelie] = new(Key.Digit2, Key.None, null);
        t[(int)ControlAction.Pause] = new(Key.P, Key.None, GamepadButton.Start);
        t[(int)ControlAction.CameraView] = new(Key.Tab, Key.None, GamepadButton.Select);
        t[(int)ControlAction.Restart] = new(Key.R, Key.None, null);
        t[(int)ControlAction.Screenshot] = new(Key.F12, Key.None, null);
        t[(int)ControlAction.FullScreen] = new(Key.F11, Key.None, null);
        return t;
    }

    public static ControlBinding Default(ControlAction a) => DefaultTable[(int)a];

    readonly ControlBinding[] _table = (ControlBinding[])DefaultTable.Clone();
    bool _showLegend = true;

    /// <summary>Counts every change, so displays that show bindings know when to rewrite themselves.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after any change (a binding, a reset, the legend switch).</summary>
    public event Action? Changed;

    /// <summary>Whether the ride shows the small legend of stunt keys.</summary>
    public bool ShowLegend
    {
        get => _showLegend;
        set
        {
            if (_showLegend == value) return;
            _showLegend = value;
            Bump();
        }
    }

    public ControlBinding this[ControlAction a] => _table[(int)a];

    /// <summary>The action a key is bound to (other than <paramref name="except"/>), or null.</summary>
    public ControlAction? ActionOf(Key k, ControlAction? except = null)
    {
        if (k == Key.None) return null;
        for (int i = 0; i < _table.Length; i++)
            if ((ControlAction)i != except && _table[i].Has(k)) return (ControlAction)i;
        return null;
    }

    public ControlAction? ActionOf(GamepadButton b, ControlAction? except = null)
    {
        for (int i = 0; i < _table.Length; i++)
            if ((ControlAction)i != except && _table[i].Pad == b) return (ControlAction)i;
        return null;
    }

    /// <summary>
    /// Binds key slot 0 or 1 of an action. Refused (false, with the reason) for a reserved key or one another action
    /// uses; binding the key the other slot holds swaps nothing and is refused too. <see cref="Key.None"/> clears the slot.
    /// </summary>
    public bool TryBindKey(ControlAction a, int slot, Key k, out string? refusal)
    {
        refusal = null;
        var b = _table[(int)a];
        if (k != Key.None)
        {
            if (IsReserved(k)) { refusal = $"{KeyName(k)} is kept for the menus"; return false; }
            if (ActionOf(k, a) is ControlAction other) { refusal = $"{KeyName(k)} is already used by {Label(other)}"; return false; }
            if ((slot == 0 ? b.Key2 : b.Key1) == k) { refusal = $"{KeyName(k)} is already bound to {Label(a)}"; return false; }
        }
        _table[(int)a] = slot == 0 ? b with { Key1 = k } : b with { Key2 = k };
        Bump();
        return true;
    }

    public bool TryBindPad(ControlAction a, GamepadButton? button, out string? refusal)
    {
        refusal = null;
        if (button is GamepadButton pb)
        {
            if (IsReserved(pb)) { refusal = $"{PadName(pb)} is kept for the menus"; return false; }
            if (ActionOf(pb, a) is ControlAction other) { refusal = $"{PadName(pb)} is already used by {Label(other)}"; return false; }
        }
        _table[(int)a] = _table[(int)a] with { Pad = button };
        Bump();
        return true;
    }

    public void ResetToDefaults()
    {
        Array.Copy(DefaultTable, _table, _table.Length);
        _showLegend = true;
        Bump();
    }

    void Bump()
    {
        Version++;
        Changed?.Invoke();
    }

    // ---- reading the devices ------------------------------------------------------------------------------------

    public bool Held(InputState s, ControlAction a)
    {
        var b = _table[(int)a];
        return (b.Key1 != Key.None && s.GetKey(b.Key1)) || (b.Key2 != Key.None && s.GetKey(b.Key2)) ||
               (b.Pad is GamepadButton p && s.GetGamepadButton(p));
    }

    public bool Pressed(InputState s, ControlAction a)
    {
        var b = _table[(int)a];
        return (b.Key1 != Key.None && s.GetKeyDown(b.Key1)) || (b.Key2 != Key.None && s.GetKeyDown(b.Key2)) ||
               (b.Pad is GamepadButton p && s.GetGamepadButtonDown(p));
    }

    // ---- names and the stored form ------------------------------------------------------------------------------

    public static string Label(ControlAction a) => a switch
    {
        ControlAction.SteerLeft => "Steer left",
        ControlAction.SteerRight => "Steer right",
        ControlAction.EaseOff => "Ease off",
        ControlAction.Accelerate => "Accelerate",
        ControlAction.Hop => "Bunny hop",
        ControlAction.BackFlip => "Back flip",
        ControlAction.TurnAround => "Turn 180",
        ControlAction.ShiftRight => "Shift right",
        ControlAction.Hold => "Hold stunt",
        ControlAction.Wheelie => "Wheelie",
        ControlAction.Pause => "Pause",
        ControlAction.CameraView => "Camera view",
        ControlAction.Restart => "Restart bike",
        ControlAction.Screenshot => "Screenshot",
        ControlAction.FullScreen => "Full screen",
        _ => a.ToString(),
    };

    // Names made once, so displays can show bindings every frame without making strings.
    static readonly string[] KeyNames = Enumerable.Range(0, (int)Key.Count).Select(i => MakeKeyName((Key)i)).ToArray();
    static readonly string[] PadNames = Enumerable.Range(0, (int)GamepadButton.Count).Select(i => MakePadName((GamepadButton)i)).ToArray();

    /// <summary>A key as players read it: "A", "2", "Space", "Left".</summary>
    public static string KeyName(Key k) => k > Key.None && k < Key.Count ? KeyNames[(int)k] : "-";

    static string MakeKeyName(Key k) => k switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        _ => k.ToString(),
    };

    /// <summary>A pad button by its script name: South, East, West, North, Start, Back, Up, Down, Left, Right, triggers.</summary>
    public static string PadName(GamepadButton? b) => b is GamepadButton p && p >= 0 && p < GamepadButton.Count ? PadNames[(int)p] : "-";

    static string MakePadName(GamepadButton? b) => b switch
    {
        null => "-",
        GamepadButton.Select => "Back",
        GamepadButton.DpadUp => "Up",
        GamepadButton.DpadDown => "Down",
        GamepadButton.DpadLeft => "Left",
        GamepadButton.DpadRight => "Right",
        GamepadButton.LeftShoulder => "LeftShoulder",
        GamepadButton.RightShoulder => "RightShoulder",
        _ => b.Value.ToString(),
    };

    /// <summary>A pad button as a label shows it, short: the shoulders and triggers as LB, RB, LT, RT.</summary>
    public static string PadLabel(GamepadButton? b) => b switch
    {
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        _ => PadName(b),
    };

    public static bool TryParsePad(string name, out GamepadButton button)
    {
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            if (string.Equals(PadName(b), name, StringComparison.OrdinalIgnoreCase) ||
                string.Equals(b.ToString(), name, StringComparison.OrdinalIgnoreCase)) { button = b; return true; }
        button = default;
        return false;
    }

    /// <summary>The stored form: action name → [key1, key2, pad] (names; "" for none).</summary>
    public Dictionary<string, string[]> ToStored()
    {
        var d = new Dictionary<string, string[]>();
        for (int i = 0; i < _table.Length; i++)
        {
            var b = _table[i];
            d[((ControlAction)i).ToString()] = new[] { Stored(b.Key1), Stored(b.Key2), b.Pad is GamepadButton p ? PadName(p) : "" };
        }
        return d;
    }

    static string Stored(Key k) => k == Key.None ? "" : k.ToString();

    /// <summary>
    /// Takes stored bindings over the defaults, action by action. An entry that names an unknown key or button, a
    /// reserved key, or a key another action already took is left at its default; each problem is returned.
    /// </summary>
    public List<string> Load(IReadOnlyDictionary<string, string[]>? stored, bool? showLegend)
    {
        var problems = new List<string>();
        Array.Copy(DefaultTable, _table, _table.Length);
        if (showLegend is bool sl) _showLegend = sl;
        if (stored != null)
        {
            var taken = new ControlBinding[_table.Length];
            var read = new bool[_table.Length];
            foreach (var (name, slots) in stored)
            {
                if (!Enum.TryParse<ControlAction>(name, out var a) || a < 0 || a >= ControlAction.Count) { problems.Add($"unknown action \"{name}\""); continue; }
                if (slots == null || slots.Length != 3) { problems.Add($"{name}: needs [key, key, pad button]"); continue; }
                if (!TryKey(slots[0], out var k1) || !TryKey(slots[1], out var k2)) { problems.Add($"{name}: unknown key"); continue; }
                GamepadButton? pad = null;
                if (!string.IsNullOrEmpty(slots[2]))
                {
                    if (!TryParsePad(slots[2], out var pb)) { problems.Add($"{name}: unknown pad button \"{slots[2]}\""); continue; }
                    pad = pb;
                }
                if (IsReserved(k1) || IsReserved(k2) || (k1 != Key.None && k1 == k2)) { problems.Add($"{name}: a reserved or repeated key"); continue; }
                taken[(int)a] = new ControlBinding(k1, k2, pad);
                read[(int)a] = true;
            }
            // Every key and button used once: of two stored actions that share one, the later keeps its default.
            for (int i = 0; i < taken.Length; i++)
                for (int j = i + 1; j < taken.Length; j++)
                    if (read[i] && read[j] && Clash(taken[i], taken[j]))
                    {
                        problems.Add($"{(ControlAction)j} shares a key or button with {(ControlAction)i}");
                        read[j] = false;
                    }
            for (int i = 0; i < taken.Length; i++) _table[i] = read[i] ? taken[i] : DefaultTable[i];
            // Defaults put back beside stored bindings can still clash: the stored side yields.
            for (int i = 0; i < _table.Length; i++)
                for (int j = 0; j < _table.Length; j++)
                    if (i != j && read[i] && !read[j] && Clash(_table[i], _table[j]))
                    {
                        problems.Add($"{(ControlAction)i} clashes with the default of {(ControlAction)j}");
                        _table[i] = DefaultTable[i];
                        read[i] = false;
                    }
        }
        Bump();
        return problems;
    }

    static bool Clash(ControlBinding a, ControlBinding b) =>
        b.Has(a.Key1) || b.Has(a.Key2) || (a.Pad != null && a.Pad == b.Pad);

    static bool TryKey(string? name, out Key k)
    {
        k = Key.None;
        if (string.IsNullOrEmpty(name)) return true;
        return Enum.TryParse(name, true, out k) && k > Key.None && k < Key.Count;
    }
}
