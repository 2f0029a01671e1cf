namespace Freewheel.Engine.Java;

/// <summary>
/// The Java classes the desktop offers in the current application run, by fully qualified name. The game's platform
/// layer fills it; each run starts with none.
/// </summary>
public static class JavaClassRegistry
{
    static readonly Dictionary<string, JavaClassDefinition> IdleClasses = new(StringComparer.Ordinal);
    static Dictionary<string, JavaClassDefinition> Classes => Runtime.CurrentOrNull?.JavaClasses ?? IdleClasses;
    static object Gate => Classes;

    /// <summary>Adds a class, or replaces the one of that name.</summary>
    public static void Register(string className, JavaClassDefinition definition)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(definition);
        lock (Gate) Classes[className] = definition;
    }

    public static bool IsRegistered(string className)
    {
        lock (Gate) return className != null && Classes.ContainsKey(className);
    }

    /// <summary>Forgets every class (a fresh run of the application starts with none).</summary>
    public static void Clear()
    {
        lock (Gate) Classes.Clear();
    }

    internal static JavaClassDefinition Find(string className)
    {
        if (string.IsNullOrEmpty(className)) throw new JavaException("Java class name is empty");
        lock (Gate)
        {
            return Classes.TryGetValue(className, out var def)
                ? def
                : throw new JavaException($"Java class not found: {className}");
        }
    }

    internal static object? ReadStatic(string className, string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var def = Find(className);
        if (!def.TryGetStatic(field, out var read))
            throw new JavaException($"No static field \"{field}\" in Java class {className}");
        return Guard(className, field, read);
    }

    /// <summary>Failures inside a stand-in surface as <see cref="JavaException"/>, as a Java-side exception would.</summary>
    internal static object? Guard(string className, string member, Func<object?> body)
    {
        try
        {
            return body();
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new JavaException($"{className}.{member} threw {e.GetType().Name}: {e.Message}", e);
        }
    }

    internal static T As<T>(object? value, string what)
    {
        if (value is T t) return t;
        if (value is null && default(T) is null) return default!;
        string actual = value is null ? "null" : value.GetType().Name;
        throw new JavaException($"{what} is {actual}, not {typeof(T).Name}");
    }
}
