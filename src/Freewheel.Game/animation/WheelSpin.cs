using Freewheel.Engine;

namespace Freewheel.Game.Animation;

/// <summary>
/// Turns a wheel's visual with its collider's rotation rate, at the same rate the bicycle gives its front wheel, for
/// a wheel the bicycle's own visuals leave alone (the rear one, without a swing arm).
/// </summary>
public class WheelSpin : Behaviour
{
    public WheelCollider? wheel;

    protected override void OnPhysicsStep()
    {
        if (!EngineObject.Alive(wheel)) return;
        Transform.Rotate(wheel!.Rpm / 60f * 180f * Time.DeltaTime, 0, 0);
    }
}
