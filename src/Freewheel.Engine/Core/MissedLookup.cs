namespace Freewheel.Engine;

/// <summary>A lookup by name that found nothing: in which scene, for what, and the behaviour type that asked when known.</summary>
public readonly record struct MissedLookup(string Scene, LookupKind Kind, string Name, string? Behaviour)
{
    public override string ToString() =>
        $"{Kind} \"{Name}\" not found{(Behaviour != null ? $" by {Behaviour}" : "")} in {Scene}";
}
