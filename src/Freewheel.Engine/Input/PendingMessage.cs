namespace Freewheel.Engine;

/// <summary>A message by method name to the behaviours of the object with this name, with an optional argument.</summary>
public readonly record struct PendingMessage(string Object, string Method, object? Argument);
