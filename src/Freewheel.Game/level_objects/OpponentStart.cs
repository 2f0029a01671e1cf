using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;

namespace Freewheel.Game.LevelObjects;

/// <summary>
/// Holds an opponent rider at its place until the player's bicycle comes within <see cref="StartDistance"/> behind
/// it, then lets it ride off. Set off at the scene's start, an opponent placed far down the course stayed as far
/// ahead of a player riding barely faster, and was never met.
/// </summary>
public class OpponentStart : Behaviour
{
    /// <summary>How close the player comes (m, along the road) before the opponent sets off.</summary>
    public const float StartDistance = 15f;

    public moveForward? mover;
    public bool started;

    protected override void OnUpdate()
    {
        if (started) return;
        var player = bicycle_code.ins;
        if (!EngineObject.Alive(player) || ReferenceEquals(player!.GameObject, GameObject)) return;
        if (player.Transform.Position.Z < Transform.Position.Z - StartDistance) return;
        started = true;
        if (mover != null) mover.Enabled = true;
        Enabled = false;
    }
}
