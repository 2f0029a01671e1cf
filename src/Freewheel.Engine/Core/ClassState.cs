using System.Reflection;
using System.Runtime.CompilerServices;

namespace Freewheel.Engine;

/// <summary>
/// Class-wide fields live for one application run. A new run puts every static field of the given assemblies back to
/// its initial value: fields are cleared, then each type's static initialiser runs again.
/// </summary>
public static class ClassState
{
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static void Reset(IEnumerable<Assembly> assemblies)
    {
        foreach (var asm in assemblies)
        {
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types) ResetType(type);
        }
    }

    public static void ResetType(Type type)
    {
        if (type.ContainsGenericParameters || type.IsEnum || type.IsInterface) return;
        if (type.GetCustomAttribute<CompilerGeneratedAttribute>() != null) return; // lambda caches and the like
        var fields = type.GetFields(Statics);
        bool any = false;
        foreach (var f in fields)
        {
            if (f.IsLiteral || f.IsInitOnly) continue;
            if (f.GetCustomAttribute<CompilerGeneratedAttribute>() != null && f.Name.Contains("BackingField") == false) continue;
            any = true;
            f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        }
        if (!any) return;
        // Run the initialiser again so fields with initial values get them back.
        var init = type.TypeInitializer;
        if (init != null)
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle); // first run, if it never ran
            init.Invoke(null, null);
        }
    }
}
