using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>A camera that keeps looking at an aiming point and can shake its local position for a while.</summary>
public class SmoothFollowBB : Behaviour
{
    public Transform? target;
    public float distance;
    public Transform? camTransform;
    /// <summary>Seconds of shaking left.</summary>
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public bool isShakeAllow;
    public Vector3 originalPos;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public SmoothFollowBB? instance;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static SmoothFollowBB? instance { get => S.instance; set => S.instance = value; }

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (target == null) target = GameObject.Find("CamHelper")?.Transform;
        if (camTransform == null) camTransform = Transform;
    }

    protected override void OnEnable()
    {
        // Enabling can come before the start that fills camTransform; the object's own node is the default then.
        originalPos = (camTransform ?? Transform).LocalPosition;
    }

    // Leaving mid-shake would otherwise take the shaken spot as the rest position on the next enable.
    protected override void OnDisable()
    {
        if (!isShakeAllow || !EngineObject.Alive(camTransform)) return;
        var cam = camTransform!;
        cam.LocalPosition = new Vector3(originalPos.X, originalPos.Y, cam.LocalPosition.Z);
    }

    protected override void OnLateUpdate()
    {
        if (EngineObject.Alive(target)) Transform.LookAt(target!.Position);
    }

    protected override void OnUpdate()
    {
        if (!EngineObject.Alive(camTransform)) return;
        var cam = camTransform!;
        if (shakeDuration > 0f && Time.TimeScale > 0.0001f)
        {
            isShakeAllow = true;
            Vector2 a = GameRandom.Shared.InsideUnitCircle;
            Vector2 b = GameRandom.Shared.InsideUnitCircle;
            cam.LocalPosition = new Vector3(originalPos.X + a.X, originalPos.Y + b.Y, cam.LocalPosition.Z);
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else if (shakeDuration <= 0f && isShakeAllow)
        {
            shakeDuration = 0f;
            isShakeAllow = false;
            cam.LocalPosition = new Vector3(originalPos.X, originalPos.Y, cam.LocalPosition.Z);
        }
    }
}
