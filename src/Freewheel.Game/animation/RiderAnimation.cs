using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Bike;

namespace Freewheel.Game.Animation;

/// <summary>
/// The rider on the bicycle: plays the stunt poses, leans with the steering and the sideways weight, keeps the feet on
/// the pedals, throws the rider off as a loose body when the bicycle crashes and seats the rider again on a restart.
/// Sits on "cyclist"; the drawn rider is its child <see cref="model"/>.
/// </summary>
public class RiderAnimation : Behaviour, IRiderStunts
{
    public const string BunnyHop = "bunnyHop";
    public const string Manual = "manual";
    public const string Backflip = "backflip360";
    public const string TurnFlip = "rightflip180";

    public Transform? model;
    public Animator? animator;
    public bicycle_code? bike;
    public controlHub? outsideControls;
    public pedalControls? pedals;
    /// <summary>Lean in degrees at full steering, and per unit of sideways weight.</summary>
    public float leanPerSteer = 12f;
    public float leanPerShift = 4f;
    /// <summary>How fast the lean follows the input, per second.</summary>
    public float leanSpeed = 6f;
    public float riderMass = 70f;

    /// <summary>Seconds each stunt pose takes.</summary>
    public const float HopTime = 0.5f, ManualTime = 1.0f, BackflipTime = 0.8f, TurnTime = 1.2f;

    public bool isThrown;
    public string currentPose = "";
    public float poseTime;
    public float lean;

    Transform? _seat;
    Vector3 _seatPosition;
    Quaternion _seatRotation;
    Rigidbody? _looseBody;
    CapsuleCollider? _looseShape;

    protected override void OnStart()
    {
        animator ??= GetComponent<Animator>();
        model ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        var bikeObject = GameObject.Find("rigid_bike");
        bike ??= bikeObject?.GetComponent<bicycle_code>();
        outsideControls ??= controlHub.FindInScene(out _);
        pedals ??= GameObject.Find("bicycle_pedals")?.GetComponent<pedalControls>();
        _seat = Transform.Parent;
        _seatPosition = Transform.LocalPosition;
        _seatRotation = Transform.LocalRotation;
    }

    /// <summary>Plays a stunt by name; names without an animation do nothing.</summary>
    public void PlayStunt(string stuntName)
    {
        string? trigger = stuntName switch
        {
            "bannyhope" => BunnyHop,
            "manual" => Manual,
            "backflip360" => Backflip,
            "rightflip180" => TurnFlip,
            _ => null,
        };
        if (trigger == null) return;
        if (EngineObject.Alive(animator)) animator!.SetTrigger(trigger);
        currentPose = trigger;
        poseTime = 0f;
    }

    protected override void OnLateUpdate()
    {
        var hub = EngineObject.Alive(outsideControls) ? outsideControls : null;
        bool crashed = EngineObject.Alive(bike) && bike!.crashed;

        if (!isThrown && crashed) ThrowOff();
        else if (isThrown && hub != null && hub.restartBike) PutBack();
        if (isThrown) return;

        float wanted = 0f;
        if (hub != null) wanted = -(hub.Horizontal * leanPerSteer + hub.HorizontalMassShift * leanPerShift);
        lean = Maths.Lerp(lean, wanted, leanSpeed * Time.DeltaTime);
        Transform.LocalRotation = _seatRotation * Rotations.Euler(0, 0, lean);

        ApplyPose();
        // Mid-flip the feet leave the pedals; otherwise they follow the crank.
        if (!Flipping) KeepFeetOnPedals();
    }

    /// <summary>The pose of the running stunt, on the model under the lean: each one a clear, readable move.</summary>
    void ApplyPose()
    {
        if (!EngineObject.Alive(model)) return;
        var m = model!;
        var offset = Vector3.Zero;
        var turn = Quaternion.Identity;
        float duration = currentPose switch { BunnyHop => HopTime, Manual => ManualTime, Backflip => BackflipTime, TurnFlip => TurnTime, _ => 0f };
        if (duration > 0f)
        {
            poseTime += Time.DeltaTime;
            float u = Maths.Clamp01(poseTime / duration);
            float arc = MathF.Sin(u * MathF.PI);
            switch (currentPose)
            {
                case BunnyHop:
                    // Crouch, then spring up off the saddle.
                    offset = new Vector3(0, u < 0.3f ? -0.12f * (u / 0.3f) : 0.25f * arc, 0);
                    turn = Rotations.Euler(-10f * arc, 0, 0);
                    break;
                case Manual:
                    // Weight far back, arms straight: the front of the bicycle would come up.
                    turn = Rotations.Euler(-25f * arc, 0, 0);
                    offset = new Vector3(0, 0, -0.15f * arc);
                    break;
                case Backflip:
                    turn = Rotations.Euler(-360f * u, 0, 0);
                    offset = new Vector3(0, 0.6f * arc, 0);
                    break;
                case TurnFlip:
                    turn = Rotations.Euler(0, 180f * arc, 0);
                    offset = new Vector3(0, 0.4f * arc, 0);
                    break;
            }
            if (u >= 1f) currentPose = "";
        }
        // Turn about the rider's middle, not the feet of the model, so a flip stays above the bicycle.
        m.LocalPosition = offset + PosePivot - Vector3.Transform(PosePivot, turn);
        m.LocalRotation = turn;
    }

    /// <summary>Roughly the rider's centre, on the saddle: the point the stunt poses turn about.</summary>
    static readonly Vector3 PosePivot = new(0, 1.05f, -0.1f);

    bool Flipping => currentPose is Backflip or TurnFlip;

    void KeepFeetOnPedals()
    {
        if (!EngineObject.Alive(model) || !EngineObject.Alive(pedals)) return;
        var p = pedals!;
        if (!EngineObject.Alive(p.pedalLeft) || !EngineObject.Alive(p.pedalRight)) return;
        RiderModel.PoseLegs(model!.GameObject, p.pedalLeft!.Transform.Position, p.pedalRight!.Transform.Position);
    }

    /// <summary>The rider leaves the bicycle as a loose body carried on by the bicycle's momentum.</summary>
    void ThrowOff()
    {
        isThrown = true;
        currentPose = "";
        var bikeBody = bike != null ? bike.characterBody : null;
        Transform.SetParent(null, true);
        _looseShape = GameObject.AddComponent<CapsuleCollider>();
        _looseShape.Center = new Vector3(0, 1.0f, 0);
        _looseShape.Radius = 0.25f;
        _looseShape.Height = 1.6f;
        _looseBody = GameObject.AddComponent<Rigidbody>();
        _looseBody.Mass = riderMass;
        var v = EngineObject.Alive(bikeBody) ? bikeBody!.Velocity : Vector3.Zero;
        _looseBody.Velocity = v + new Vector3(0, 2f, 0);
        _looseBody.AngularVelocity = new Vector3(2f, 0, 1.5f);
    }

    /// <summary>Back on the saddle: the loose body goes and the rider follows the bicycle again.</summary>
    void PutBack()
    {
        isThrown = false;
        if (EngineObject.Alive(_looseBody)) EngineObject.DestroyImmediate(_looseBody);
        if (EngineObject.Alive(_looseShape)) EngineObject.DestroyImmediate(_looseShape);
        _looseBody = null;
        _looseShape = null;
        if (EngineObject.Alive(_seat)) Transform.SetParent(_seat, false);
        Transform.LocalPosition = _seatPosition;
        Transform.LocalRotation = _seatRotation;
        lean = 0f;
    }
}
