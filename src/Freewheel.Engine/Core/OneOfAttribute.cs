namespace Freewheel.Engine;

/// <summary>
/// The only values a string parameter acts on (a switch over button names). A stored binding that passes any other
/// value would be a dead button, so it fails when it is bound.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class OneOfAttribute : Attribute
{
    public OneOfAttribute(params string[] values) { Values = values; }

    public IReadOnlyList<string> Values { get; }
}
