using Freewheel.Engine;

namespace Freewheel.Game.Dev;

/// <summary>Counts what passes through the trigger on its object.</summary>
public sealed class GateProbe : Behaviour
{
    public int enters, exits;

    protected internal override void OnTriggerEnter(Collider other) => enters++;
    protected internal override void OnTriggerExit(Collider other) => exits++;
}
