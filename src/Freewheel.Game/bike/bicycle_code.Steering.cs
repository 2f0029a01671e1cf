using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;
using Freewheel.Game.Level;

namespace Freewheel.Game.Bike;

// Steering as a sideways slide between the lane edges, the wheel and fork visuals, the suspension restoration and the
// button hooks.
public partial class bicycle_code
{
    /// <summary>The lane edges: the bicycle's world x stays within ±this.</summary>
    public const float LaneEdge = 4.4f;

    /// <summary>
    /// Moves the bicycle sideways toward the steered side. The gain depends on how hard the player steers, in bands
    /// that are tuned by feel rather than rising steadily.
    /// </summary>
    public void Steer(float Steer_value)
    {
        float s = Steer_value;
        float dt = Time.DeltaTime;

        var pos = Transform.Position;
        pos.X = Maths.Clamp(pos.X, -LaneEdge, LaneEdge);
        Transform.Position = pos;

        sensitivity = SteeringGain(s, dt, sensitivity);

        var hub = outsideControls;
        if (pos.X >= LaneEdge || pos.X <= -LaneEdge)
        {
            if (EngineObject.Alive(hub)) hub!.HorizontalMassShift = 0;
            StopAtEdge(pos.X);
            var shake = ShakeOfLevel();
            if (shake != null) shake.Effect = true;
            Invoke(nameof(shake_off), 0.001f);
        }
        else if (EngineObject.Alive(hub))
        {
            hub!.HorizontalMassShift = Maths.Clamp(s * 6f, -3f, 3f);
        }

        var target = new Vector3(pos.X + sensitivity * s * dt, pos.Y, pos.Z);
        var moved = Maths.Lerp(pos, target, moveDuration * dt);
        // The slide itself must not carry the bicycle past an edge either, or it would show beyond it until the
        // next step's clamp.
        moved.X = Maths.Clamp(moved.X, -LaneEdge, LaneEdge);
        Transform.Position = moved;
    }

    /// <summary>The edge is a wall: no sideways speed carries the body through it during the world step.</summary>
    void StopAtEdge(float x)
    {
        if (!EngineObject.Alive(characterBody) || characterBody!.IsKinematic) return;
        var v = characterBody.Velocity;
        if ((x >= LaneEdge && v.X > 0) || (x <= -LaneEdge && v.X < 0)) characterBody.Velocity = v with { X = 0 };
    }

    // Whatever the physics did in the frame's steps, the bicycle is never shown beyond a lane edge.
    protected override void OnLateUpdate()
    {
        var p = Transform.Position;
        if (p.X > LaneEdge || p.X < -LaneEdge) Transform.Position = p with { X = Maths.Clamp(p.X, -LaneEdge, LaneEdge) };
    }

    /// <summary>
    /// The gain for a smoothed steering value, first matching band wins; outside every band the current gain is kept.
    /// The negative side's third band reaches down to −0.4 while the positive side's stops short of 0.4.
    /// </summary>
    public static float SteeringGain(float s, float dt, float current)
    {
        if ((s >= 0.1f && s <= 0.2f) || (s >= -0.2f && s <= -0.1f)) return dt * 40f;
        if ((s >= 0.2f && s <= 0.3f) || (s >= -0.3f && s <= -0.2f)) return dt * 2.2f * 45f;
        if ((s >= 0.3f && s < 0.4f) || (s >= -0.4f && s <= -0.3f)) return dt * 3f * 50f;
        if ((s >= 0.4f && s <= 0.5f) || (s >= -0.5f && s <= -0.4f)) return dt * 4.4f * 55f;
        if ((s >= 0.5f && s <= 0.6f) || (s >= -0.6f && s <= -0.5f)) return dt * 5f * 55f;
        if ((s >= 0.6f && s <= 0.7f) || (s >= -0.7f && s <= -0.6f)) return dt * 6.6f * 55f;
        if ((s >= 0.7f && s <= 0.8f) || (s >= -0.8f && s <= -0.7f)) return dt * 7f * 45f;
        if ((s >= 0.8f && s <= 0.9f) || (s >= -0.9f && s <= -0.8f)) return dt * 8.8f * 40f;
        if ((s >= 0.9f && s <= 1f) || (s >= -1f && s <= -0.9f)) return dt * 9.9f * 40f;
        return current;
    }

    CameraShake? ShakeOfLevel()
    {
        var holder = Level()?.ShakeHolder;
        return EngineObject.Alive(holder) ? holder!.GetComponent<CameraShake>() : null;
    }

    public void shake_off()
    {
        var shake = ShakeOfLevel();
        if (shake != null) shake.Effect = false;
    }

    /// <summary>Sensitivity from the slider; the bounds are compared in double precision against its float value.</summary>
    public void slidee()
    {
        if (!EngineObject.Alive(sliderValue)) return;
        sensitivity = SliderSensitivity(sliderValue!.Value, sensitivity);
    }

    public static float SliderSensitivity(float value, float current)
    {
        double v = value;
        if (v >= 0 && v <= 0.1) return 3.4f;
        if (v >= 0.1 && v <= 0.3) return 3.6f;
        if (v >= 0.3 && v <= 0.5) return 3.8f;
        if (v >= 0.5 && v <= 0.7) return 4.0f;
        if (v >= 0.7 && v <= 0.9) return 4.2f;
        if (v >= 0.9 && v <= 1) return 4.4f;
        return current;
    }

    /// <summary>Places a wheel's visual (child 0 of the collider) on the ground under it and spins it.</summary>
    public void ApplyLocalPositionToVisuals(WheelCollider collider)
    {
        var ct = collider.Transform;
        if (ct.ChildCount == 0) return;
        var visual = ct.GetChild(0);

        wheelCCenter = ct.TransformPoint(collider.Center);
        string name = collider.GameObject.Name;
        if (rearPend || name != "coll_rear_wheel")
        {
            var up = ct.Up;
            float reach = collider.SuspensionDistance + collider.Radius;
            if (Physics.Raycast(wheelCCenter, -up, out hit, reach, WheelRayMask, QueryTriggers.Ignore))
            {
                visual.Position = hit.Point + up * collider.Radius;
                if (name == "coll_front_wheel") isFrontWheelInAir = false;
            }
            else
            {
                visual.Position = wheelCCenter - up * collider.SuspensionDistance;
                if (name == "coll_front_wheel") isFrontWheelInAir = true;
            }
        }

        var a = visual.LocalEulerAngles;
        visual.LocalEulerAngles = new Vector3(a.X, collider.SteerAngle - a.Z, a.Z);
        visual.Rotate(collider.Rpm / 60f * 180f * Time.DeltaTime, 0, 0);
    }

    /// <summary>The wheel rays see the world, not the bicycle's own parts.</summary>
    static int WheelRayMask => ~(1 << GameLayers.PlayerLayer);

    void ForkAndWheelColour()
    {
        if (!EngineObject.Alive(suspensionFront_down) || !EngineObject.Alive(meshFrontWheel)) return;
        var fork = suspensionFront_down!;
        var wheel = meshFrontWheel!.Transform;
        var f = fork.LocalPosition;
        fork.LocalPosition = new Vector3(f.X, wheel.LocalPosition.Y - 0.15f, f.Z);
        var w = wheel.LocalPosition;
        wheel.LocalPosition = w with { Z = w.Z + (fork.LocalPosition.Y + 0.4f) / -5f };
        PaintBlack(meshFrontWheel);
        PaintBlack(meshRearWheel);
    }

    static void PaintBlack(GameObject? wheel)
    {
        if (!EngineObject.Alive(wheel)) return;
        var r = wheel!.GetComponentInChildren<MeshRenderer>(true);
        if (r != null) r.Material.Color = Color.Black;
    }

    public void RearSuspensionRestoration()
    {
        if (!EngineObject.Alive(coll_rearWheel)) return;
        var spring = coll_rearWheel!.SuspensionSpring;
        spring.Spring = normalRearSuspSpring;
        coll_rearWheel.SuspensionSpring = spring;
    }

    /// <summary>Weakens the front spring once, then brings it back 500 at a time on each call.</summary>
    public void FrontSuspensionRestoration(int sprWeakness)
    {
        if (!EngineObject.Alive(coll_frontWheel)) return;
        var spring = coll_frontWheel!.SuspensionSpring;
        if (forgeBlocked)
        {
            spring.Spring = sprWeakness;
            forgeBlocked = false;
        }
        if (spring.Spring < normalFrontSuspSpring) spring.Spring += 500;
        coll_frontWheel.SuspensionSpring = spring;
    }

    /// <summary>Linear interpolation by time since <see cref="timeStartedLerping"/>; a zero span lands at the end.</summary>
    public Vector3 lerp(Vector3 start, Vector3 end, float timeStart, float lerpTime)
    {
        float t = lerpTime > 0 ? (Time.DeltaTime - timeStartedLerping) / lerpTime : 1f;
        return Vector3.Lerp(start, end, Maths.Clamp01(t));
    }

    public void Right() => isright = true;
    public void left() => isleft = true;
}
