namespace Freewheel.Engine.Java;

/// <summary>A Java class loaded by name. Loading an unknown class throws <see cref="JavaException"/> at once.</summary>
public sealed class JavaClass : IDisposable
{
    public JavaClass(string className)
    {
        JavaClassRegistry.Find(className);
        ClassName = className;
    }

    public string ClassName { get; }

    public T GetStatic<T>(string field) =>
        JavaClassRegistry.As<T>(JavaClassRegistry.ReadStatic(ClassName, field), $"Static field {ClassName}.{field}");

    /// <summary>Nothing to release on the desktop; kept so that game code can hold classes in using blocks.</summary>
    public void Dispose() { }

    public override string ToString() => $"JavaClass({ClassName})";
}
