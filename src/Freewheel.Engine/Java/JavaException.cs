namespace Freewheel.Engine.Java;

/// <summary>What the Java bridge throws for an unknown class, field or method, or when a Java-side call fails.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string message) : base(message) { }
    public JavaException(string message, Exception inner) : base(message, inner) { }
}
