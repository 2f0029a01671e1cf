using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Freewheel.Engine;

/// <summary>
/// Class-wide fields live for one application run. The first run of the process records every static field's initial
/// value in the given assemblies (after the type initialisers ran); each later run puts them back. Collections are
/// restored as fresh copies of their initial contents, so a list filled in one run starts the next one as it began.
/// (.NET will not run a type initialiser twice, hence the recording.)
/// </summary>
public static class ClassState
{
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    static readonly Dictionary<Assembly, List<Action>> Restorers = new();
    static readonly MethodInfo Clone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static void Reset(IEnumerable<Assembly> assemblies)
    {
        lock (Restorers)
        {
            foreach (var asm in assemblies)
            {
                if (!Restorers.TryGetValue(asm, out var list))
                {
                    Restorers[asm] = Record(asm); // first run: the values are the initial ones
                    continue;
                }
                foreach (var restore in list) restore();
            }
        }
    }

    static List<Action> Record(Assembly asm)
    {
        var list = new List<Action>();
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters || type.IsEnum || type.IsInterface) continue;
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue; // lambda caches and the like
            FieldInfo[] fields;
            try { fields = type.GetFields(Statics); } catch (TypeLoadException) { continue; }
            if (fields.All(f => f.IsLiteral)) continue;
            try { RuntimeHelpers.RunClassConstructor(type.TypeHandle); } catch (TypeInitializationException) { continue; }
            foreach (var f in fields)
            {
                if (f.IsLiteral) continue;
                var initial = f.GetValue(null);
                if (f.IsInitOnly)
                {
                    // A read-only field keeps its object; put its contents back instead.
                    var restore = ContentRestorer(initial);
                    if (restore != null) list.Add(restore);
                    continue;
                }
                var fresh = Fresh(initial);
                list.Add(() => f.SetValue(null, fresh()));
            }
        }
        return list;
    }

    static Func<object?> Fresh(object? initial)
    {
        switch (initial)
        {
            case null: return () => null;
            case string or Delegate or Type: return () => initial;
            case Array a: { var snap = (Array)a.Clone(); return () => snap.Clone(); }
            default:
                if (initial.GetType().IsValueType) return () => initial;
                // Collections and other objects: a shallow copy of the initial state each run.
                var snapshot = Clone.Invoke(initial, null);
                if (initial is IList or IDictionary)
                {
                    var type = initial.GetType();
                    var items = initial is IDictionary d ? (object)new Hashtable(d) : new ArrayList((IList)initial);
                    return () => Rebuild(type, items);
                }
                return () => Clone.Invoke(snapshot, null);
        }
    }

    static object? Rebuild(Type type, object items)
    {
        var obj = Activator.CreateInstance(type)!;
        if (obj is IDictionary d) foreach (DictionaryEntry e in (Hashtable)items) d[e.Key] = e.Value;
        else if (obj is IList l) foreach (var e in (ArrayList)items) l.Add(e);
        return obj;
    }

    static Action? ContentRestorer(object? initial)
    {
        switch (initial)
        {
            case IDictionary d:
            {
                var snap = new Hashtable(d);
                return () => { d.Clear(); foreach (DictionaryEntry e in snap) d[e.Key] = e.Value; };
            }
            case IList l when !l.IsFixedSize && !l.IsReadOnly:
            {
                var snap = new ArrayList(l);
                return () => { l.Clear(); foreach (var e in snap) l.Add(e); };
            }
            default: return null;
        }
    }
}
