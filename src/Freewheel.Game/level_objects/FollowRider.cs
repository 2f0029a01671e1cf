using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.LevelObjects;

/// <summary>Keeps its object on the rider's bicycle (a volume that must travel with the rider without being part of its body).</summary>
public class FollowRider : Behaviour
{
    public Vector3 offset;
    Transform? _rider;

    protected override void OnEnable() => Follow();
    protected override void OnPhysicsStep() => Follow();
    protected override void OnUpdate() => Follow();

    void Follow()
    {
        if (!EngineObject.Alive(_rider)) _rider = GameObject.FindWithTag(GameLayers.Player)?.Transform;
        if (_rider == null) return;
        Transform.Position = _rider.Position + offset;
    }
}
