namespace Freewheel.Engine.Java;

/// <summary>
/// A desktop stand-in for one Java class: its static fields, its constructor and its instance methods. Built with the
/// fluent methods and handed to <see cref="JavaClassRegistry.Register"/>.
/// </summary>
public sealed class JavaClassDefinition
{
    readonly Dictionary<string, Func<object?>> _statics = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object, object?[], object?>> _methods = new(StringComparer.Ordinal);
    Func<object?[], object>? _constructor;

    /// <summary>A static field with a fixed value.</summary>
    public JavaClassDefinition Static(string name, object? value) => Static(name, () => value);

    /// <summary>A static field read afresh each time (such as the current activity, which may change).</summary>
    public JavaClassDefinition Static(string name, Func<object?> read)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(read);
        _statics[name] = read;
        return this;
    }

    /// <summary>Makes the desktop-side state of a new object from the constructor's arguments.</summary>
    public JavaClassDefinition Constructor(Func<object?[], object> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _constructor = create;
        return this;
    }

    /// <summary>An instance method; the body gets the object's state (what the constructor made) and the arguments.</summary>
    public JavaClassDefinition Method(string name, Func<object, object?[], object?> body)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(body);
        _methods[name] = body;
        return this;
    }

    /// <summary>An instance method that does not need the object's state.</summary>
    public JavaClassDefinition Method(string name, Func<object?[], object?> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Method(name, (_, args) => body(args));
    }

    internal bool TryGetStatic(string name, out Func<object?> read) => _statics.TryGetValue(name, out read!);
    internal bool TryGetMethod(string name, out Func<object, object?[], object?> body) => _methods.TryGetValue(name, out body!);
    internal Func<object?[], object>? ConstructorBody => _constructor;
}
