/*
 * Gathers the state of a run into one JSON object and writes it to disk. Build reads the seed,
 * scene, clocks, preferences, exceptions and recent log from the runtime, and hands each watch
 * path to Watch, which finds an object and a component by name and then steps through members by
 * reflection. TryMember takes one such step, and ToJson turns the value reached into a small JSON
 * form. An object, component or member that is not found gives null and a logged warning, so one
 * bad watch does not cost the rest of the report.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Freewheel.Engine;

namespace Freewheel.Desktop.Cli;

/// <summary>The JSON report written at exit.</summary>
public static class Report
{
    public static JsonObject Build(Runtime rt, IReadOnlyList<string> watches, FrameTimes? frameTimes)
    {
        var prefs = new JsonObject();
        // Integers stay JSON numbers; a value of another type is written as its text.
        foreach (var (k, v) in rt.Prefs.Entries())
            prefs[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create(v?.ToString());
        var watch = new JsonObject();
        // Watches are resolved before the log is collected below, so that the warnings they raise
        // can still appear in the report.
        foreach (var w in watches) watch[w] = Watch(rt, w);
        var exceptions = new JsonArray();
        foreach (var e in rt.Exceptions)
            exceptions.Add(new JsonObject { ["object"] = e.Object, ["behaviour"] = e.Behaviour, ["message"] = e.Message });
        var log = new JsonArray();
        foreach (var l in Log.Recent(200)) log.Add(l.Plain);
        var report = new JsonObject
        {
            ["seed"] = rt.Options.Seed,
            ["scene"] = new JsonObject { ["name"] = rt.ActiveScene.Name, ["buildIndex"] = rt.ActiveScene.BuildIndex },
            ["frames"] = Time.FrameCount,
            ["time"] = Round(Time.ElapsedPrecise),
            ["unscaledTime"] = Round(Time.UnscaledElapsedPrecise),
            ["timeScale"] = Time.TimeScale,
            ["prefs"] = prefs,
            ["watch"] = watch,
            ["exceptions"] = exceptions,
            ["log"] = log,
            ["focus"] = rt.Events.Navigation.Focused?.Transform.Path,
        };
        // Without frame times the key is left out altogether, not written as null.
        if (frameTimes?.ToJson() is JsonObject ft) report["frameTimeMs"] = ft;
        return report;
    }

    static double Round(double v) => Math.Round(v, 4);

    /// <summary>
    /// Expects the array in ascending order and q from 0 to 1. It interpolates between the two
    /// nearest ranks: for 10, 20, 30, 40 and q = 0.5 the position is 1.5, so the result is 20 + (30
    /// - 20) * 0.5 = 25. An empty array gives 0.
    /// </summary>
    public static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    public static void Write(string path, JsonObject report)
    {
        var full = Path.GetFullPath(path);
        // The text goes to a neighbour file first and is then moved over the target, so a write
        // that fails halfway leaves an earlier report whole.
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(tmp, full, true);
    }

    // ---- watch paths -------------------------------------------------------------------------------------------

    /// <summary>OBJECT/Component/member.member…; null when any part is missing (the log says which).</summary>
    public static JsonNode? Watch(Runtime rt, string path)
    {
        var parts = path.Split('/');
        // The object name may itself hold slashes (a child path): the component is the second-to-last part.
        string member = parts[^1];
        string comp = parts[^2];
        // "A/B/Comp/pos.x" splits into the object "A/B", the component "Comp" and the member chain
        // "pos.x".
        string objName = string.Join('/', parts[..^2]);
        var go = rt.FindAnyByName(objName);
        if (go == null) return Missing(path, $"no object '{objName}'");
        // "GameObject" in the component's place, in any letter case, means the object itself, so
        // its own members can be watched.
        object? cur = string.Equals(comp, "GameObject", StringComparison.OrdinalIgnoreCase) ? go : go.GetComponent(comp);
        if (cur == null) return Missing(path, $"no component '{comp}' on '{objName}'");
        foreach (var m in member.Split('.'))
        {
            // A member that exists but holds null ends the chain quietly with null; only a name
            // that cannot be resolved is logged.
            if (cur == null) return null;
            if (!TryMember(cur, m, out cur)) return Missing(path, $"no member '{m}' on {comp}");
        }
        return ToJson(cur, 0);
    }

    static JsonNode? Missing(string path, string why)
    {
        Log.Warning($"watch {path}: {why}");
        return null;
    }

    // Class-wide members too (a hit count kept for the whole ride, a field turned into a forwarding property).
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic |
        BindingFlags.IgnoreCase;

    static bool TryMember(object obj, string name, out object? value)
    {
        value = null;
        int index = -1;
        int br = name.IndexOf('[');
        // "items[2]" becomes the name "items" and index 2. When the brackets hold no integer the
        // name keeps them, and the lookup below finds nothing.
        if (br > 0 && name.EndsWith(']') && int.TryParse(name[(br + 1)..^1], out index)) name = name[..br];
        // One-letter names on vectors and quaternions are answered here without reflection; a
        // letter that is not a component fails at once.
        switch (obj)
        {
            case Vector3 v when name.Length == 1:
                value = char.ToLowerInvariant(name[0]) switch { 'x' => v.X, 'y' => v.Y, 'z' => v.Z, _ => null };
                return value != null;
            case Vector2 v2 when name.Length == 1:
                value = char.ToLowerInvariant(name[0]) switch { 'x' => v2.X, 'y' => v2.Y, _ => null };
                return value != null;
            case Quaternion q when name.Length == 1:
                value = char.ToLowerInvariant(name[0]) switch { 'x' => q.X, 'y' => q.Y, 'z' => q.Z, 'w' => q.W, _ => null };
                return value != null;
        }
        // Climbs from the runtime type to its bases, one declaring type at a time: reflection on a
        // derived type does not return the private fields of its bases, and this way the most
        // derived declaration wins. Within one type a field is preferred to a property.
        for (var t = obj.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(name, Flags | BindingFlags.DeclaredOnly);
            if (f != null) { value = f.GetValue(obj); return Index(ref value, index); }
            var p = t.GetProperty(name, Flags | BindingFlags.DeclaredOnly);
            // Indexers are passed over, because they cannot be read without arguments.
            if (p != null && p.GetIndexParameters().Length == 0) { value = p.GetValue(obj); return Index(ref value, index); }
        }
        return false;
    }

    /// <summary>
    /// Applies the optional subscript to the value just read. A negative index means none was asked
    /// for; a value that is not a list, or an index past its end, fails the step.
    /// </summary>
    static bool Index(ref object? value, int index)
    {
        if (index < 0) return true;
        if (value is IList list && index < list.Count) { value = list[index]; return true; }
        return false;
    }

    /// <summary>
    /// The order of the cases matters: a string is also enumerable and an enum is also convertible,
    /// so both must be matched before those general cases. NaN and the infinities become null,
    /// since JSON has no numbers for them.
    /// </summary>
    public static JsonNode? ToJson(object? v, int depth)
    {
        switch (v)
        {
            case null: return null;
            case bool b: return JsonValue.Create(b);
            case int i: return JsonValue.Create(i);
            case long l: return JsonValue.Create(l);
            case float f: return float.IsFinite(f) ? JsonValue.Create(Math.Round((double)f, 5)) : null;
            case double d: return double.IsFinite(d) ? JsonValue.Create(Math.Round(d, 5)) : null;
            case string s: return JsonValue.Create(s);
            case Enum e: return JsonValue.Create(e.ToString());
            case Vector3 v3: return new JsonArray(R(v3.X), R(v3.Y), R(v3.Z));
            case Vector2 v2: return new JsonArray(R(v2.X), R(v2.Y));
            case Quaternion q: return new JsonArray(R(q.X), R(q.Y), R(q.Z), R(q.W));
            case GameObject go:
                return new JsonObject { ["name"] = go.Name, ["active"] = go.IsAlive() && go.ActiveInHierarchy };
            case Component c:
                // Name and active state are read only from a live component; a destroyed one shows
                // a null name and false.
                bool alive = c.IsAlive();
                return new JsonObject { ["name"] = alive ? c.Name : null, ["active"] = alive && c.GameObject.ActiveInHierarchy };
            // Lists expand at depths 0, 1 and 2; one nested deeper falls through to its plain
            // text, which also stops a list that contains itself.
            case IEnumerable en when depth < 3:
                var arr = new JsonArray();
                foreach (var e in en) arr.Add(ToJson(e, depth + 1));
                return arr;
            // Remaining convertible types, such as byte or decimal, come out as JSON strings, with
            // a decimal point whatever the machine's culture.
            case IConvertible conv: return JsonValue.Create(conv.ToString(System.Globalization.CultureInfo.InvariantCulture));
            default: return JsonValue.Create(v.ToString());
        }
    }

    static JsonNode? R(float f) => float.IsFinite(f) ? JsonValue.Create(Math.Round((double)f, 5)) : null;
}
