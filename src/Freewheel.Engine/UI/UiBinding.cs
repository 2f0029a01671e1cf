/*
 * Keeps the calls of a UI event as data and makes them by reflection when the event fires. Invoke
 * turns the argument kind into a parameter type, BindingMethods finds and remembers a method that
 * accepts it, and Call runs it with the stored value or the event's own. A missing target or
 * method is logged as a warning, and an exception from the method goes to UiErrors, so the event's
 * other bindings still run. When an event is copied, CopyWith redirects the object references.
 */
using System.Reflection;

namespace Freewheel.Engine;

/// <summary>
/// A call stored with the scene: a method, by name, on a target component (or on a game object and, failing that,
/// on its behaviours, as a message would), with an optional fixed argument.
/// </summary>
public sealed class UiBinding
{
    public EngineObject? Target;
    public string Method = "";
    /// <summary>
    /// Chooses which value field below is read; the others are ignored. The factories set the kind
    /// and its field together, so code filling a binding by hand must do the same.
    /// </summary>
    public BindingArgument Argument;
    public string StringValue = "";
    public int IntValue;
    public float FloatValue;
    public bool BoolValue;
    public EngineObject? ObjectValue;

    public UiBinding() { }

    public UiBinding(EngineObject target, string method)
    {
        Target = target;
        Method = method;
    }

    public static UiBinding Call(EngineObject target, string method) => new(target, method);
    public static UiBinding Call(EngineObject target, string method, string value) => new(target, method) { Argument = BindingArgument.String, StringValue = value };
    public static UiBinding Call(EngineObject target, string method, int value) => new(target, method) { Argument = BindingArgument.Int, IntValue = value };
    public static UiBinding Call(EngineObject target, string method, float value) => new(target, method) { Argument = BindingArgument.Float, FloatValue = value };
    public static UiBinding Call(EngineObject target, string method, bool value) => new(target, method) { Argument = BindingArgument.Bool, BoolValue = value };
    public static UiBinding CallWithObject(EngineObject target, string method, EngineObject? value) => new(target, method) { Argument = BindingArgument.Object, ObjectValue = value };
    public static UiBinding CallWithValue(EngineObject target, string method) => new(target, method) { Argument = BindingArgument.Dynamic };

    /// <summary>
    /// When remap yields no engine object for a reference, the present one is kept, so a binding
    /// can go on pointing outside the copied tree.
    /// </summary>
    internal UiBinding CopyWith(Func<object?, object?> remap) => new()
    {
        Target = remap(Target) as EngineObject ?? Target,
        Method = Method,
        Argument = Argument,
        StringValue = StringValue,
        IntValue = IntValue,
        FloatValue = FloatValue,
        BoolValue = BoolValue,
        ObjectValue = remap(ObjectValue) as EngineObject ?? ObjectValue,
    };

    /// <summary>Type of the one parameter wanted, or null for a method without parameters.</summary>
    Type? ParameterType(Type? dynamicType) => Argument switch
    {
        BindingArgument.None => null,
        BindingArgument.String => typeof(string),
        BindingArgument.Int => typeof(int),
        BindingArgument.Float => typeof(float),
        BindingArgument.Bool => typeof(bool),
        BindingArgument.Object => ObjectValue?.GetType() ?? typeof(EngineObject),
        BindingArgument.Dynamic => dynamicType,
        _ => null,
    };

    /// <summary>The parameter the method is looked up with: null for none (and for a value binding on an event without a value).</summary>
    internal Type? ParameterFor(Type? dynamicType) =>
        Argument == BindingArgument.Dynamic && dynamicType == null ? null : ParameterType(dynamicType);

    /// <summary>
    /// Must stay in step with ParameterType, since the method is chosen by that type and then given
    /// this value. A null ObjectValue is looked up as EngineObject, so a method wanting a derived
    /// type is not matched.
    /// </summary>
    object? ArgumentValue(object? dynamicValue) => Argument switch
    {
        BindingArgument.String => StringValue,
        BindingArgument.Int => IntValue,
        BindingArgument.Float => FloatValue,
        BindingArgument.Bool => BoolValue,
        BindingArgument.Object => ObjectValue,
        BindingArgument.Dynamic => dynamicValue,
        _ => null,
    };

    /// <summary>Calls the bound method; failures are reported, never thrown.</summary>
    internal void Invoke(Behaviour? owner, Type? dynamicType, object? dynamicValue)
    {
        var target = Target;
        // Null and destroyed are tested apart so that the warning can say which it was.
        if (target is null || target.IsDestroyed)
        {
            Log.Warning($"UI binding {Method}: its target is {(target is null ? "missing" : "destroyed")}");
            return;
        }
        // For a slider's float event, a Dynamic binding looks for a float parameter and an Int
        // binding for an int one. Null asks for a method without parameters.
        var ptype = ParameterFor(dynamicType);
        bool wantsArg = ptype != null;
        var args = wantsArg ? new[] { ArgumentValue(dynamicValue) } : null;

        if (target is GameObject go)
        {
            // The object's own methods (such as SetActive) first, else every behaviour that has it, like a message.
            var own = BindingMethods.Find(typeof(GameObject), Method, ptype);
            // A match on the game object itself ends the call here; its behaviours are not
            // searched.
            if (own != null) { Call(owner, go, own, args); return; }
            bool any = false;
            // The loop runs over a snapshot because a called method may add or remove components.
            // One destroyed by an earlier call is still in the snapshot, hence the IsDestroyed
            // test.
            foreach (var c in go.Components.ToArray())
            {
                if (c is not Behaviour b || b.IsDestroyed) continue;
                var m = BindingMethods.Find(b.GetType(), Method, ptype);
                if (m == null) continue;
                // Records that a method was found, not that it succeeded: one that throws is
                // reported by Call and brings no warning below.
                any = true;
                Call(b, b, m, args);
            }
            if (!any) Log.Warning($"UI binding: no method {Describe(ptype, wantsArg)} on {go.Name} or its behaviours");
            return;
        }

        var method = BindingMethods.Find(target.GetType(), Method, ptype);
        if (method == null)
        {
            Log.Warning($"UI binding: no method {Describe(ptype, wantsArg)} on {target.Name}/{target.GetType().Name}");
            return;
        }
        // A failure is reported against the target if it is a behaviour, else against the event's
        // owner, which may be null.
        Call(target as Behaviour ?? owner, target, method, args);
    }

    /// <summary>
    /// Uses the runtime's type name, so a float binding to SetLevel reads "SetLevel(Single)".
    /// </summary>
    string Describe(Type? ptype, bool wantsArg) => wantsArg ? $"{Method}({ptype?.Name})" : $"{Method}()";

    static void Call(Behaviour? reportAs, object target, MethodInfo m, object?[]? args)
    {
        try { m.Invoke(target, args); }
        catch (Exception ex) { UiErrors.Report(reportAs, m.Name, ex); }
    }

    public override string ToString() => $"{Target?.Name ?? "?"}.{Method}({Argument})";
}

static class BindingMethods
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// Misses are stored as null too, so a failed lookup is not searched again. Access happens
    /// under the lock in Find.
    /// </summary>
    static readonly Dictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    /// <summary>A method by name with no parameter (<paramref name="parameter"/> null) or one that accepts it.</summary>
    public static MethodInfo? Find(Type type, string name, Type? parameter)
    {
        lock (Cache)
        {
            var key = (type, name, parameter);
            if (Cache.TryGetValue(key, out var found)) return found;
            found = null;
            // Goes from the most derived type to the base, one level at a time, because reflection
            // on a derived type leaves out the private methods of its bases. The most derived
            // match wins.
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    // Assignability is not numeric conversion: an int argument fits an int or
                    // object parameter, but not a float one.
                    if (parameter == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(parameter))
                    { found = m; break; }
                }
            }
            Cache[key] = found;
            return found;
        }
    }
}

static class UiErrors
{
    /// <summary>Reports through the runtime, against the behaviour concerned when there is one.</summary>
    public static void Report(Behaviour? who, string call, Exception ex)
    {
        // Reflection wraps what the method threw, so the inner exception is the one worth
        // reporting. Listeners are called directly and arrive unwrapped.
        if (ex is TargetInvocationException { InnerException: { } inner }) ex = inner;
        if (!Runtime.HasCurrent) { Log.Error($"UI call {call} failed: {ex.GetType().Name}: {ex.Message}"); return; }
        if (who != null) { Runtime.Current.ReportException(who, call, ex); return; }
        // With no behaviour to blame, the exception is still added to the runtime's list under a
        // general UI entry.
        Runtime.Current.Exceptions.Add(new BehaviourException("UI", "UiEvent", ex.Message));
        Log.Error($"Exception in UI listener {call}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }
}
