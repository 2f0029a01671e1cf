using Freewheel.Engine;
using Freewheel.Game.Controls;

namespace Freewheel.Game.Bike;

/// <summary>
/// Speed as a skill on the desktop. The accelerator stays on as play begins; holding the ease-off key (Down, S, a pad
/// trigger, or the "Vertical" axis pulled back) lets go of it while held, with the rear brake, so the bicycle slows to
/// a crawl. Letting go, or the accelerate key (Up, W, the other trigger), turns the accelerator back on and the speed
/// comes back through its ramp. Only while the ride goes on: a frozen or paused bicycle is left as it is.
/// </summary>
public class SpeedControl : Behaviour
{
    /// <summary>How far the pad trigger or the axis must go to count as held.</summary>
    public const float Threshold = 0.6f;

    /// <summary>The accelerator is let go by this behaviour right now.</summary>
    public bool easing;
    controlHub? _hub;

    protected override void OnUpdate()
    {
        var bike = bicycle_code.ins;
        if (!Alive(bike)) { easing = false; return; }
        bool riding = Time.TimeScale > 0f && Alive(bike!.characterBody) && !bike.characterBody!.IsKinematic && !bike.crashed;
        float vertical = CrossInput.GetAxis(CrossInput.Vertical);
        bool ease = Input.GetAction(ControlAction.EaseOff) || Input.LeftTrigger >= Threshold || vertical <= -Threshold;
        bool accelerate = Input.GetActionDown(ControlAction.Accelerate) || Input.RightTrigger >= Threshold || vertical >= Threshold;

        if (ease && riding)
        {
            if (bike!.is_speed) bike.OnRelease();
            easing = true;
            return;
        }
        if (!easing && !accelerate) return;
        bool wasEasing = easing;
        easing = false;
        // Back on the accelerator: on letting go of the ease-off key, or at a press of the accelerate key.
        if (riding && !bike!.is_speed && (wasEasing || accelerate)) bike.OnPress();
    }

    protected override void OnLateUpdate()
    {
        // After the keys were copied into the hub this frame, so the next physics steps see the brake.
        if (!easing) return;
        if (!Alive(_hub)) _hub = controlHub.FindInScene(out _);
        if (Alive(_hub)) _hub!.rearBrakeOn = true;
    }
}
