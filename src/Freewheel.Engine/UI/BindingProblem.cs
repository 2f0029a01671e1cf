namespace Freewheel.Engine;

/// <summary>A stored binding that does not resolve: the scene, the path of the object holding the event, the method and why.</summary>
public sealed record BindingProblem(string Scene, string Path, string Method, string Message)
{
    public override string ToString() => Message;
}
