using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>
/// Orbiting chase camera: sits behind and above its target at a fixed downward tilt, turns with the target's angle
/// through critically damped smoothing, and pulls in when something on <see cref="lineOfSightMask"/> blocks the view.
/// </summary>
public class camFollow : Behaviour
{
    public float intendedHaight = 3f;
    public float intendedDistance = 3f;
    public float intendedBackAngle = 270f;
    public float intendedxPosition = 0f;
    public Transform? target;
    public Transform? player;
    public float smooth = 0.3f;
    public float distance = 5f;
    public float haight = 3f;
    public float Angle = 20f;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public bool reverse;
        public int Switch;
        public bool gangster;
    }
    static RunState S => Runtime.Current.State<RunState>();

    /// <summary>While set, the height and heading offset stop easing toward their intended values.</summary>
    public static bool reverse { get => S.reverse; set => S.reverse = value; }
    public float yVelocity;
    public static int Switch { get => S.Switch; set => S.Switch = value; }
    public float backAngle = 270f;
    public float lerpTime;
    public static bool gangster { get => S.gangster; set => S.gangster = value; }
    public int lineOfSightMask = 0;
    public float camDistance;

    protected override void OnStart()
    {
        reverse = false;
        lerpTime = 0.25f;
        gangster = false;
        if (SceneManager.ActiveScene.Name.Contains("quarneloGame"))
        {
            intendedHaight = 3f;
            intendedDistance = 6f;
            intendedxPosition = 0f;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!EngineObject.Alive(target)) return;
        var t = target!;
        if (!gangster && !reverse)
        {
            backAngle = intendedBackAngle;
            haight = Maths.Lerp(haight, intendedHaight, lerpTime);
        }

        float heading = Maths.SmoothDampAngle(Transform.EulerAngles.Y, t.LocalEulerAngles.Z + backAngle,
            ref yVelocity, smooth);
        Transform.EulerAngles = new Vector3(Angle, heading, 0f);
        Vector3 d = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);

        if (t.GameObject.Name.Contains("Bip01"))
        {
            distance = 0.75f;
            Vector3 origin = t.Position + new Vector3(0f, 0.25f, 0f);
            Transform.Position = origin + d * AdjustLineOfSight(origin, d);
        }
        else
        {
            distance = intendedDistance;
            Vector3 origin = t.Position + new Vector3(0f, haight, 0f);
            Transform.Position = t.Position + new Vector3(intendedxPosition, haight, 0f) + d * AdjustLineOfSight(origin, d);
        }
    }

    /// <summary>How far the camera may stand from <paramref name="target"/> along <paramref name="direction"/>.</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        camDistance = MathF.Abs(distance);
        // Trigger volumes (pickups, gates) are not scenery: they never block the view.
        if (lineOfSightMask != 0 &&
            Physics.Raycast(target, direction, out RaycastHit hit, camDistance, lineOfSightMask, QueryTriggers.Ignore))
            return hit.Distance;
        return distance;
    }
}
