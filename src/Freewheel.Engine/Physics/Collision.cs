namespace Freewheel.Engine;

/// <summary>What a collision call reports. (Placeholder until the physics layer lands.)</summary>
public sealed class Collision
{
}
