namespace Freewheel.Engine.Java;

/// <summary>
/// An object of a Java class. On the desktop it pairs the class name with the state that the class's stand-in
/// constructor made; method calls go to the stand-in's methods with that state.
/// </summary>
public sealed class JavaObject : IDisposable
{
    /// <summary>Creates an object of the class with the given constructor arguments.</summary>
    public JavaObject(string className, params object?[] args)
    {
        var def = JavaClassRegistry.Find(className);
        var create = def.ConstructorBody ?? throw new JavaException($"Java class {className} has no constructor");
        ClassName = className;
        args ??= [null];
        Instance = JavaClassRegistry.Guard(className, "<init>", () => create(args))
                   ?? throw new JavaException($"Constructor of {className} made no object");
    }

    JavaObject(string className, object instance)
    {
        ClassName = className;
        Instance = instance;
    }

    /// <summary>
    /// An existing object seen as an object of a registered class, without running a constructor; for static fields that
    /// hold objects (an activity, a singleton).
    /// </summary>
    public static JavaObject Wrap(string className, object instance)
    {
        JavaClassRegistry.Find(className);
        ArgumentNullException.ThrowIfNull(instance);
        return new JavaObject(className, instance);
    }

    public string ClassName { get; }

    /// <summary>The desktop-side state of the object.</summary>
    public object Instance { get; }

    public void Call(string method, params object?[] args) => Invoke(method, args);

    public T Call<T>(string method, params object?[] args) =>
        JavaClassRegistry.As<T>(Invoke(method, args), $"Result of {ClassName}.{method}");

    public T GetStatic<T>(string field) =>
        JavaClassRegistry.As<T>(JavaClassRegistry.ReadStatic(ClassName, field), $"Static field {ClassName}.{field}");

    object? Invoke(string method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        var def = JavaClassRegistry.Find(ClassName);
        if (!def.TryGetMethod(method, out var body))
            throw new JavaException($"No method \"{method}\" in Java class {ClassName}");
        // A lone null argument arrives as a null array; Java would see one null argument.
        object?[] actual = args ?? [null];
        return JavaClassRegistry.Guard(ClassName, method, () => body(Instance, actual));
    }

    public void Dispose() { }

    public override string ToString() => $"JavaObject({ClassName})";
}
