/*
 * Plays a timed script into the game's input, one frame at a time. Load reads the file and Parse
 * turns its lines into entries sorted by time, with ParseLine checking each line and choosing its
 * kind. Each call of Fill then walks the entries that are due and sets keys, axes, pad state and
 * focus on the frame's InputState, or queues clicks and messages. Fill relies on the sorted order
 * and on a flag per entry that keeps one-shot entries from repeating, so an instance plays its
 * script once. CompositeInput chains several such sources over the same state.
 */
using System.Globalization;
using System.Text.Json;
using Freewheel.Engine;
using Freewheel.Engine.Backends;

namespace Freewheel.Desktop.Cli;

/// <summary>
/// Timed input from a file, one JSON object a line: a key tap or hold, an axis value for a while, a UI click by
/// path, a message by method name to a named object, a pad button or stick axis, or the window losing or regaining
/// the focus. Times are real seconds since start. A line that cannot be read fails the whole script, naming the line.
/// </summary>
public sealed class ScriptInput : IInputBackend
{
    /// <summary>
    /// T is the start in seconds. In the kinds that have For, it is the length of the hold, and 0
    /// means a tap.
    /// </summary>
    public abstract record Entry(double T);
    public sealed record KeyEntry(double T, Key Key, double For) : Entry(T);
    public sealed record AxisEntry(double T, string Axis, float Value, double For) : Entry(T);
    public sealed record ClickEntry(double T, string Path) : Entry(T);
    public sealed record SendEntry(double T, string Object, string Method, object? Arg) : Entry(T);
    public sealed record PadEntry(double T, GamepadButton Button, double For) : Entry(T);
    public sealed record PadAxisEntry(double T, string Axis, float Value, double For) : Entry(T);
    public sealed record FocusEntry(double T, bool Focused) : Entry(T);

    /// <summary>The stick and trigger axes a script can hold (LeftY and RightY: −1 is up, as a pad reports it).</summary>
    public static readonly string[] PadAxes = { "LeftX", "LeftY", "RightX", "RightY", "LeftTrigger", "RightTrigger" };

    /// <summary>
    /// Must be in ascending order of T, because Fill stops at the first entry still to come.
    /// </summary>
    readonly List<Entry> _entries;
    /// <summary>
    /// Runs parallel to the entries by index: true once a click or message has been queued, or a
    /// key, button or axis has been applied. It is not reset, so the list must not be reordered or
    /// grown after construction.
    /// </summary>
    readonly bool[] _clicked;
    /// <summary>
    /// Null until the first focus entry falls due; up to then the focus the state already carries
    /// is left alone.
    /// </summary>
    bool? _focused;

    /// <summary>
    /// Takes the list as it is, without sorting or copying it; Parse sorts before it calls this.
    /// </summary>
    public ScriptInput(List<Entry> entries)
    {
        _entries = entries;
        _clicked = new bool[entries.Count];
    }

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>Fields no line kind has (a misspelt "for", say), by line: ignored, or the run refused under --strict.</summary>
    public List<string> UnknownFields { get; } = new();

    // Every field any kind of line reads.
    static readonly HashSet<string> KnownFields = new(StringComparer.Ordinal)
        { "t", "key", "for", "axis", "value", "click", "send", "method", "arg", "pad", "padAxis", "focus" };

    /// <summary>
    /// Failures to open or read the file become a UsageException that names the path, the same kind
    /// Parse throws for a bad line.
    /// </summary>
    public static ScriptInput Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read script {path}: {e.Message}");
        }
        return Parse(lines, path);
    }

    /// <summary>
    /// The name serves only in messages. Blank lines and lines starting with # or // are skipped
    /// but still counted, so the numbers reported match the file, counting from 1.
    /// </summary>
    public static ScriptInput Parse(IReadOnlyList<string> lines, string name)
    {
        var list = new List<Entry>();
        var unknown = new List<string>();
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#') || line.StartsWith("//", StringComparison.Ordinal)) continue;
            try
            {
                // Runs before the scan for unknown fields, because it refuses anything but a JSON
                // object and the scan can only enumerate an object's properties.
                list.Add(ParseLine(line));
                using var doc = JsonDocument.Parse(line);
                // Unknown fields are collected rather than thrown, which leaves the decision to
                // the caller. The check does not look at the line's kind: a "method" on a click
                // line passes unnoticed.
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (!KnownFields.Contains(p.Name))
                        unknown.Add($"{name} line {i + 1}: unknown field \"{p.Name}\" (fields: {string.Join(", ", KnownFields)})");
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                // JSON accessors throw InvalidOperationException on a value of the wrong type,
                // such as a number for "key"; catching it here gives that mistake a line number
                // too.
                throw new UsageException($"{name} line {i + 1}: {e.Message}");
            }
        }
        // Lines may stand in any order in the file. List.Sort is not stable, so entries with the
        // same "t" have no guaranteed order among themselves.
        list.Sort((a, b) => a.T.CompareTo(b.T));
        var script = new ScriptInput(list);
        script.UnknownFields.AddRange(unknown);
        return script;
    }

    /// <summary>
    /// The first kind found decides, in the order key, axis, click, send, pad, padAxis, focus: a
    /// line with both "key" and "click" becomes a key entry. Errors are thrown as exceptions
    /// without a position, which Parse adds.
    /// </summary>
    static Entry ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("each line must be a JSON object");
        if (!root.TryGetProperty("t", out var tEl) || tEl.ValueKind != JsonValueKind.Number || tEl.GetDouble() < 0)
            throw new FormatException("\"t\" (seconds, 0 or more) is required");
        double t = tEl.GetDouble();
        double dur = 0;
        // Checked for every kind, so a negative "for" is refused even on a click line, which has
        // no use for it.
        if (root.TryGetProperty("for", out var f))
        {
            if (f.ValueKind != JsonValueKind.Number || f.GetDouble() < 0) throw new FormatException("\"for\" must be a number of seconds");
            dur = f.GetDouble();
        }
        if (root.TryGetProperty("key", out var k))
        {
            var kn = k.GetString() ?? "";
            return new KeyEntry(t, ParseKey(kn), dur);
        }
        if (root.TryGetProperty("axis", out var ax))
        {
            var name = ax.GetString();
            if (string.IsNullOrEmpty(name)) throw new FormatException("\"axis\" needs a name");
            if (!root.TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.Number)
                throw new FormatException("an axis line needs a numeric \"value\"");
            float val = v.GetSingle();
            if (val < -1 || val > 1) throw new FormatException("axis values run from -1 to 1");
            return new AxisEntry(t, name, val, dur);
        }
        if (root.TryGetProperty("click", out var c))
        {
            var p = c.GetString();
            if (string.IsNullOrEmpty(p)) throw new FormatException("\"click\" needs an object path");
            return new ClickEntry(t, p);
        }
        if (root.TryGetProperty("send", out var sendEl))
        {
            var obj = sendEl.ValueKind == JsonValueKind.String ? sendEl.GetString() : null;
            if (string.IsNullOrEmpty(obj)) throw new FormatException("\"send\" needs an object name");
            if (!root.TryGetProperty("method", out var mEl) || mEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(mEl.GetString()))
                throw new FormatException("a send line needs a \"method\" name");
            object? arg = null;
            if (root.TryGetProperty("arg", out var aEl))
            {
                // A whole number that fits 32 bits is passed as an int, and any other number as a
                // double: 3 gives an int, 2.5 and 3000000000 give doubles. true, null, lists and
                // objects are refused.
                arg = aEl.ValueKind switch
                {
                    JsonValueKind.String => aEl.GetString(),
                    JsonValueKind.Number when aEl.TryGetInt32(out int i) => i,
                    JsonValueKind.Number => aEl.GetDouble(),
                    _ => throw new FormatException("\"arg\" must be a number or a string"),
                };
            }
            return new SendEntry(t, obj, mEl.GetString()!, arg);
        }
        if (root.TryGetProperty("pad", out var padEl))
        {
            var name = padEl.ValueKind == JsonValueKind.String ? padEl.GetString() ?? "" : "";
            if (!ControlBindings.TryParsePad(name, out var button))
                throw new FormatException($"unknown pad button '{name}' (South, East, West, North, Start, Back, Up, Down, Left, Right, LeftTrigger, RightTrigger)");
            return new PadEntry(t, button, dur);
        }
        if (root.TryGetProperty("padAxis", out var paEl))
        {
            var name = paEl.ValueKind == JsonValueKind.String ? paEl.GetString() ?? "" : "";
            // Matched in any letter case, but the entry stores the spelling from PadAxes, since
            // SetPadAxis compares exactly.
            int i = Array.FindIndex(PadAxes, a => string.Equals(a, name, StringComparison.OrdinalIgnoreCase));
            if (i < 0) throw new FormatException($"unknown pad axis '{name}' ({string.Join(", ", PadAxes)})");
            if (!root.TryGetProperty("value", out var v) || v.ValueKind != JsonValueKind.Number)
                throw new FormatException("a padAxis line needs a numeric \"value\"");
            float val = v.GetSingle();
            if (val < -1 || val > 1) throw new FormatException("axis values run from -1 to 1");
            return new PadAxisEntry(t, PadAxes[i], val, dur);
        }
        if (root.TryGetProperty("focus", out var fEl))
        {
            var what = fEl.ValueKind == JsonValueKind.String ? fEl.GetString() : null;
            return what switch
            {
                "lost" => new FocusEntry(t, false),
                "gained" => new FocusEntry(t, true),
                _ => throw new FormatException("\"focus\" is \"lost\" or \"gained\""),
            };
        }
        throw new FormatException("a line needs \"key\", \"axis\", \"click\", \"send\", \"pad\", \"padAxis\" or \"focus\"");
    }

    /// <summary>
    /// Tries a single digit, then the names of the Key enum in any letter case, then a few short
    /// aliases.
    /// </summary>
    public static Key ParseKey(string name)
    {
        // Must come before the enum parse, which would take "5" as the key whose numeric value is
        // 5 instead of the digit key.
        if (name.Length == 1 && char.IsDigit(name[0])) return Key.Digit0 + (name[0] - '0');
        // TryParse also accepts numbers that no member has, so the range check keeps out None,
        // Count and everything beyond them.
        if (Enum.TryParse<Key>(name, true, out var key) && key is > Key.None and < Key.Count) return key;
        switch (name.ToLowerInvariant())
        {
            case "rshift": return Key.RightShift;
            case "lshift": return Key.LeftShift;
            case "esc": return Key.Escape;
            case "return": return Key.Enter;
        }
        throw new FormatException($"unknown key '{name}'");
    }

    /// <summary>
    /// Meant to run once per frame: a tap lasts for one call, and a hold is set again on each call
    /// while it lasts. Time is unscaled, so the script goes on while the game's time scale is 0.
    /// </summary>
    public void Fill(InputState state)
    {
        double now = Time.UnscaledElapsedPrecise;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            // The small margin lets an entry start on its intended frame when the summed frame
            // times land a hair below T.
            if (e.T > now + 1e-9) break;
            switch (e)
            {
                case KeyEntry ke:
                    if (Holds(i, ke.T, ke.For, now)) state.SetKey(ke.Key, true);
                    break;
                case AxisEntry ae:
                    if (Holds(i, ae.T, ae.For, now)) state.SetAxis(ae.Axis, ae.Value);
                    break;
                case ClickEntry ce:
                    // Queued on the first frame at or after its time, then flagged so that later
                    // frames do not click again.
                    if (!_clicked[i]) { state.PendingClicks.Add(ce.Path); _clicked[i] = true; }
                    break;
                case SendEntry se:
                    if (!_clicked[i]) { state.PendingMessages.Add(new PendingMessage(se.Object, se.Method, se.Arg)); _clicked[i] = true; }
                    break;
                case PadEntry pe:
                    if (Holds(i, pe.T, pe.For, now)) state.SetGamepadButton(pe.Button, true);
                    break;
                case PadAxisEntry pa:
                    if (Holds(i, pa.T, pa.For, now)) SetPadAxis(state, pa.Axis, pa.Value);
                    break;
                case FocusEntry fe:
                    // Every past focus entry is replayed in time order on each frame, and the last
                    // one stands: with "lost" at 2 and "gained" at 5, the result is false at 3 s
                    // and true at 6 s.
                    _focused = fe.Focused;
                    break;
            }
        }
        // The window's focus as the script last said it, over what the devices report.
        if (_focused is bool focused) state.WindowFocused = focused;
    }

    // A tap holds its key, button or axis for one frame; "for" holds it that long.
    bool Holds(int i, double t, double hold, double now)
    {
        if (!(hold > 0 ? now < t + hold - 1e-9 : !_clicked[i])) return false;
        _clicked[i] = true;
        return true;
    }

    /// <summary>
    /// Changes one half of a stick and keeps the other, so a LeftX and a LeftY entry held together
    /// make a diagonal.
    /// </summary>
    static void SetPadAxis(InputState state, string axis, float value)
    {
        switch (axis)
        {
            case "LeftX": state.LeftStick = state.LeftStick with { X = value }; break;
            // The sign flips because scripts count up as -1 while the state's stick counts it as
            // positive: -1 in the script gives Y = 1.
            case "LeftY": state.LeftStick = state.LeftStick with { Y = -value }; break;
            case "RightX": state.RightStick = state.RightStick with { X = value }; break;
            case "RightY": state.RightStick = state.RightStick with { Y = -value }; break;
            case "LeftTrigger":
                // A trigger has no negative side, so values below 0 count as released. From 0.6 on
                // it also presses the trigger's button: 0.5 moves only the axis, 0.6 does both.
                state.LeftTrigger = Math.Max(0f, value);
                if (value >= 0.6f) state.SetGamepadButton(GamepadButton.LeftTrigger, true);
                break;
            case "RightTrigger":
                state.RightTrigger = Math.Max(0f, value);
                if (value >= 0.6f) state.SetGamepadButton(GamepadButton.RightTrigger, true);
                break;
        }
    }
}

/// <summary>Several input sources filling one frame in turn.</summary>
public sealed class CompositeInput(params IInputBackend?[] parts) : IInputBackend
{
    /// <summary>
    /// Null parts are skipped, so optional sources can be passed as they are. All parts write to
    /// the same state, so where two assign the same field the later one wins.
    /// </summary>
    public void Fill(InputState state)
    {
        foreach (var p in parts) p?.Fill(state);
    }
}
