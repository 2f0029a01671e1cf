using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// What every physics world of one application run shares: gravity, the table of layers that do not collide, and the
/// members that a world hands on to the next scene's world (objects kept across scene loads).
/// </summary>
public sealed class PhysicsSettings
{
    internal Vector3 Gravity = Engine.Physics.DefaultGravity;
    internal readonly int[] IgnoreRows = new int[32];
    internal readonly List<Component> Orphans = new();
}
