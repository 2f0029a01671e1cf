namespace Freewheel.Engine;

/// <summary>What a persistent binding passes to its method.</summary>
public enum BindingArgument
{
    /// <summary>Nothing: the method takes no parameter.</summary>
    None,
    String, Int, Float, Bool,
    /// <summary>An engine object reference (a game object or a component).</summary>
    Object,
    /// <summary>The event's own value (a slider's value, a toggle's state).</summary>
    Dynamic,
}
