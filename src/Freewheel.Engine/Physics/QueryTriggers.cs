namespace Freewheel.Engine;

/// <summary>Whether a ray cast may stop at trigger volumes.</summary>
public enum QueryTriggers
{
    Collide,
    Ignore,
}
