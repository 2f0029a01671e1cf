/*
 * Checks a stored binding without invoking it, giving a message for the first fault found or null
 * when it resolves. Fault chooses the receiver and looks up the method, ArgumentFault then tests
 * fixed text arguments, and NoMethod and Describe word the messages. Holder is a separate lookup
 * that finds which component field holds a given event, using field lists cached per type under a
 * lock.
 */
using System.Collections;
using System.Reflection;

namespace Freewheel.Engine;

/// <summary>
/// Resolves a stored binding the way <see cref="UiBinding"/> calls it, without calling it: the method on the target
/// (or on the game object, then its behaviours), the argument it takes, and names passed as arguments.
/// </summary>
internal static class BindingResolver
{
    /// <summary>Why the binding would not reach a method, or null when it resolves.</summary>
    public static string? Fault(UiBinding b, Type? valueType)
    {
        var target = b.Target;
        // This tests the reference itself, so a destroyed target passes it and gets its own
        // message below.
        if (target is null) return $"{b.Method} has no target";
        if (target.IsDestroyed) return $"the target of {b.Method}, {Describe(target)}, is destroyed";
        var ptype = b.ParameterFor(valueType);

        if (target is GameObject go)
        {
            // A match on GameObject itself settles the check: the behaviours are not searched and
            // the argument is not examined.
            if (BindingMethods.Find(typeof(GameObject), b.Method, ptype) != null) return null;
            bool any = false;
            foreach (var c in go.Components)
            {
                if (c is not Behaviour behaviour || c.IsDestroyed) continue;
                var m = BindingMethods.Find(behaviour.GetType(), b.Method, ptype);
                if (m == null) continue;
                any = true;
                // Each matching behaviour has to accept the argument, so one fault rejects the
                // binding even if an earlier behaviour passed.
                var fault = ArgumentFault(b, m, behaviour);
                if (fault != null) return fault;
            }
            if (any) return null;
            // Nothing matched, so the message draws on the same types that were searched:
            // GameObject and the behaviours not destroyed.
            var types = new List<Type> { typeof(GameObject) };
            foreach (var c in go.Components) if (c is Behaviour && !c.IsDestroyed) types.Add(c.GetType());
            return NoMethod(b.Method, ptype, types, $"{go.Transform.Path} or its behaviours");
        }

        var method = BindingMethods.Find(target.GetType(), b.Method, ptype);
        if (method == null) return NoMethod(b.Method, ptype, new[] { target.GetType() }, Describe(target));
        return ArgumentFault(b, method, target);
    }

    /// <summary>A name or value passed as a fixed text argument that the method cannot act on.</summary>
    static string? ArgumentFault(UiBinding b, MethodInfo m, EngineObject receiver)
    {
        // Only text stored in the binding can be judged ahead of time; other argument kinds pass
        // here.
        if (b.Argument != BindingArgument.String) return null;
        var ps = m.GetParameters();
        if (ps.Length != 1) return null;
        var value = b.StringValue;
        var names = ps[0].GetCustomAttribute<NamesMethodAttribute>();
        if (names != null)
        {
            // The name is looked up on the receiver's runtime type. The method found must take no
            // parameters and, when Sequence is set, return something assignable to IEnumerator, so
            // a void method passes only without Sequence.
            var named = MessageCache.Find(receiver.GetType(), value, null);
            bool ok = named != null && named.GetParameters().Length == 0 &&
                      (!names.Sequence || typeof(IEnumerator).IsAssignableFrom(named.ReturnType));
            if (!ok)
                return $"{Describe(receiver)} has no {(names.Sequence ? "sequence" : "method")} {value}() for {m.Name}({value})";
        }
        var oneOf = ps[0].GetCustomAttribute<OneOfAttribute>();
        if (oneOf != null && !oneOf.Values.Contains(value))
            return $"{m.Name} on {Describe(receiver)} does not act on \"{value}\" (it takes {string.Join(", ", oneOf.Values.Select(v => $"\"{v}\""))})";
        return null;
    }

    /// <summary>
    /// Gathers same-named methods, private ones included, to tell a wrong name from a wrong
    /// parameter. If Show takes a string and the binding passes an int, the message ends "takes
    /// (String), not (Int32)"; with no Show at all it reads "no method Show(Int32)". A null ptype
    /// prints as empty brackets.
    /// </summary>
    static string NoMethod(string name, Type? ptype, IEnumerable<Type> types, string where)
    {
        var others = new List<string>();
        foreach (var t in types)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.Name == name && !m.IsGenericMethodDefinition)
                    others.Add($"({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})");
        var call = $"{name}({ptype?.Name})";
        if (others.Count == 0) return $"no method {call} on {where}";
        return $"{name} on {where} takes {string.Join(" or ", others.Distinct())}, not ({ptype?.Name})";
    }

    /// <summary>An object by path; a component by its object's path and its type.</summary>
    public static string Describe(EngineObject o) => o switch
    {
        GameObject go => go.Transform.Path,
        Component { _gameObject: { } go } c => $"{go.Transform.Path} ({c.GetType().Name})",
        _ => o.GetType().Name,
    };

    // ---- who holds an event -------------------------------------------------------------------------------------

    static readonly Dictionary<Type, FieldInfo[]> EventFields = new();

    /// <summary>The object path and member ("Canvas/PausePanel/Resume", "Button.OnClick") holding the event, or null.</summary>
    public static (string Path, string Member)? Holder(IEnumerable<GameObject> objects, UiEventBase ev)
    {
        foreach (var go in objects)
        {
            foreach (var c in go.Components)
            {
                foreach (var f in FieldsOf(c.GetType()))
                {
                    // Matches by identity, so an equal but separate event is not mistaken for this
                    // one.
                    if (!ReferenceEquals(f.GetValue(c), ev)) continue;
                    // For the backing field <OnClick>k__BackingField, MemberName finds '>' at
                    // index 8 and keeps characters 1 to 7, giving "Button.OnClick".
                    return (go.Transform.Path, $"{c.GetType().Name}.{MemberName(f)}");
                }
            }
        }
        return null;
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        // The lock covers both the lookup and the insert, since a Dictionary must not be read
        // while another thread writes to it.
        lock (EventFields)
        {
            if (EventFields.TryGetValue(type, out var found)) return found;
            var list = new List<FieldInfo>();
            // Reflection on a derived type leaves out private fields of its bases, so each level
            // is visited in turn; DeclaredOnly keeps inherited fields from being listed twice.
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(UiEventBase).IsAssignableFrom(f.FieldType)) list.Add(f);
            return EventFields[type] = list.ToArray();
        }
    }

    // A property's backing field is "<OnClick>k__BackingField".
    static string MemberName(FieldInfo f) =>
        f.Name.StartsWith('<') && f.Name.IndexOf('>') is > 1 and var end ? f.Name[1..end] : f.Name;
}
