using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>Smooth-damped follow at a fixed offset from <see cref="target"/>, looking at it, per physics step.</summary>
public class CharacterCamera : Behaviour
{
    public Transform? target;
    public float Distance = 5f;
    public float Height = 3f;
    /// <summary>Smoothing time, seconds.</summary>
    public float Smooth = 6f;
    public float ShakeDuration;
    public float ShakeAmplitude;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public CharacterCamera? instance;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public Transform? _transform;
    public Quaternion shakeIntenivity = Quaternion.Identity;
    /// <summary>Direction of the offset from the target; its length is scaled by <see cref="Distance"/>.</summary>
    public Vector3 offsetRotate;
    /// <summary>State of the smoothing, carried from step to step.</summary>
    public Vector3 Velocity = new(1f, 1f, 1f);

    public static CharacterCamera? Instance => SingleInstance.Get(ref S.instance);

    protected override void OnStart() => _transform = Transform;

    protected override void OnDisable() => S.instance = null;

    protected override void OnPhysicsStep()
    {
        if (!EngineObject.Alive(target)) return;
        Vector3 desired = target!.Position + offsetRotate * Distance;
        Transform.Position = Maths.SmoothDamp(Transform.Position, desired, ref Velocity, Smooth, float.PositiveInfinity,
            Time.DeltaTime);
        Transform.LookAt(target.Position);
    }

    public void smooth_() { }
}
