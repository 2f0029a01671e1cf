namespace Freewheel.Engine;

/// <summary>
/// Marks a string parameter that names a method of the receiving behaviour (a sequence to start, a delayed call to
/// cancel), so a stored binding that passes the name is checked against the behaviour when it is bound.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class NamesMethodAttribute : Attribute
{
    /// <summary>The named method must be a sequence: no parameters, returning an iterator.</summary>
    public bool Sequence { get; init; }
}
