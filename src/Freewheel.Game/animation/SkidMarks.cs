using Freewheel.Engine;
using Freewheel.Game.Bike;

namespace Freewheel.Game.Animation;

/// <summary>Leaves a dark trail under the rear wheel while the rear brake is held at speed with the wheel on the ground.</summary>
public class SkidMarks : Behaviour
{
    public bicycle_code? bike;
    public WheelCollider? wheel;
    public TrailRenderer? trail;
    /// <summary>Below this speed figure a braking wheel leaves no mark.</summary>
    public float minSpeed = 0.5f;
    public float measuredSpeed;

    protected override void OnStart()
    {
        trail ??= GetComponent<TrailRenderer>();
        wheel ??= GetComponentInParent<WheelCollider>();
        if (trail != null) trail.Emitting = false;
    }

    protected override void OnPhysicsStep()
    {
        if (EngineObject.Alive(bike)) measuredSpeed = bike!.bikeSpeed;
    }

    protected override void OnUpdate()
    {
        if (!EngineObject.Alive(trail)) return;
        var hub = EngineObject.Alive(bike) ? bike!.outsideControls : null;
        bool braking = hub != null && EngineObject.Alive(hub) && hub.rearBrakeOn;
        bool grounded = !EngineObject.Alive(wheel) || wheel!.IsGrounded;
        trail!.Emitting = braking && grounded && measuredSpeed >= minSpeed;
    }
}
