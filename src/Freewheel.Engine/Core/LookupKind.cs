namespace Freewheel.Engine;

/// <summary>What a lookup by name was after.</summary>
public enum LookupKind
{
    /// <summary>An active object by name or path (<see cref="GameObject.Find"/>).</summary>
    Object,
    /// <summary>An active object by tag.</summary>
    Tag,
    /// <summary>A delayed call's method, by name.</summary>
    DelayedCall,
    /// <summary>A sequence method, by name.</summary>
    Sequence,
}
