using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;

namespace Freewheel.Game.Cameras;

/// <summary>
/// The stock follow camera: stays <see cref="distance"/> behind and <see cref="height"/> above its target, easing
/// its height and heading toward the target's, and looks at the target. Under a camera shake (a parent that
/// carries <see cref="CameraShake"/>) the shake's jitter adds to that place, so the view shakes.
/// </summary>
public class SmoothFollowCamera : Behaviour
{
    public Transform? target;
    /// <summary>Distance behind the target on the ground plane.</summary>
    public float distance = 4.5f;
    public float height = 2.2f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    /// <summary>Aim this far above the target's origin, so the rider, not the road, sits in the middle.</summary>
    public float lookHeight = 1f;

    Transform? _parentSeen;
    Transform? _shake;

    /// <summary>The shake's offset from where it rests (the origin), or zero when not under a shake.</summary>
    Vector3 Jitter()
    {
        var parent = Transform.Parent;
        if (!ReferenceEquals(parent, _parentSeen))
        {
            _parentSeen = parent;
            _shake = parent != null && parent.GameObject.GetComponent<CameraShake>() != null ? parent : null;
        }
        return _shake != null ? _shake.Position : Vector3.Zero;
    }

    protected override void OnLateUpdate()
    {
        if (!EngineObject.Alive(target)) return;
        var t = target!;
        float dt = Time.DeltaTime;
        var tp = t.Position;

        float wantedHeading = t.EulerAngles.Y;
        float wantedHeight = tp.Y + height;
        float currentHeading = Transform.EulerAngles.Y;
        var jitter = Jitter();
        float currentHeight = Transform.Position.Y - jitter.Y;

        currentHeading = Maths.LerpAngle(currentHeading, wantedHeading, rotationDamping * dt);
        currentHeight = Maths.Lerp(currentHeight, wantedHeight, heightDamping * dt);

        var back = Vector3.Transform(-Vector3.UnitZ, Rotations.Euler(0, currentHeading, 0)) * distance;
        Transform.Position = new Vector3(tp.X + back.X, currentHeight, tp.Z + back.Z) + jitter;
        Transform.LookAt(tp + new Vector3(0, lookHeight, 0));
    }

    /// <summary>Puts the camera at its resting place behind the target at once (scene start, respawn).</summary>
    public void SnapToTarget()
    {
        if (!EngineObject.Alive(target)) return;
        var t = target!;
        var back = Vector3.Transform(-Vector3.UnitZ, Rotations.Euler(0, t.EulerAngles.Y, 0)) * distance;
        Transform.Position = t.Position + back + new Vector3(0, height, 0) + Jitter();
        Transform.LookAt(t.Position + new Vector3(0, lookHeight, 0));
    }
}
