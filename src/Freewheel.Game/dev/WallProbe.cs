using Freewheel.Engine;

namespace Freewheel.Game.Dev;

/// <summary>Counts collisions with its object and keeps the speed of the last one.</summary>
public sealed class WallProbe : Behaviour
{
    public int hits;
    public float lastRelativeSpeed;

    protected override void OnCollisionEnter(Collision collision)
    {
        hits++;
        lastRelativeSpeed = collision.RelativeVelocity.Length();
    }
}
