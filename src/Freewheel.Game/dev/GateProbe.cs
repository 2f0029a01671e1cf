using Freewheel.Engine;

namespace Freewheel.Game.Dev;

/// <summary>Counts what passes through the trigger on its object.</summary>
public sealed class GateProbe : Behaviour
{
    public int enters, exits;

    protected override void OnTriggerEnter(Collider other) => enters++;
    protected override void OnTriggerExit(Collider other) => exits++;
}
