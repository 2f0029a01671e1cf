using System.Collections;
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Controls;

namespace Freewheel.Game.Bike;

/// <summary>
/// The pedal crank: turns the crank and pedals with the bicycle's speed, sways the centre of mass and the rider's upper
/// body with the crank, holds the throttle open, and starts the stunts from their keys.
/// </summary>
public class pedalControls : Behaviour
{
    public bicycle_code? linkToBike;
    public IRiderStunts? linkToRider;
    public GameObject? pedalLeft;
    public GameObject? pedalRight;
    public GameObject? ctrlHub;
    public controlHub? outsideControls;
    public float energy;
    public Transform? CoM;
    public Transform? veloMan;
    public Transform? stuntBike;
    public bool stuntIsOn;
    public bool inStunt;
    /// <summary>Crank speed multiplier; the accelerator ramp raises it slowly and resets it to 1.</summary>
    public float pedals = 1f;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public pedalControls? ins;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static pedalControls? ins { get => S.ins; set => S.ins = value; }

    /// <summary>Degrees of crank turn per physics step per unit of speed figure.</summary>
    const float CrankRatio = 0.7f;

    protected override void OnStart()
    {
        ins = this;
        outsideControls = controlHub.FindInScene(out ctrlHub);
        linkToBike = GameObject.Find("rigid_bike")?.GetComponent<bicycle_code>();
        linkToRider = GameObject.Find("cyclist")?.GetComponent<IRiderStunts>();
    }

    protected override void OnUpdate()
    {
        // A paused ride starts nothing: the keys that work its panel are not stunts.
        if (Time.TimeScale > 0f)
        {
            if (Input.GetActionDown(ControlAction.Hop)) StartSequence(StuntBunnyHope());
            if (Input.GetActionDown(ControlAction.BackFlip)) StartSequence(StuntBackFlip360());
            if (Input.GetActionDown(ControlAction.TurnAround)) StartSequence(StuntTurnLeft180());
            if (Input.GetActionDown(ControlAction.ShiftRight)) StartSequence(StuntBunnyShiftRight());
            if (Input.GetActionDown(ControlAction.Hold)) StartSequence(StuntHoldForOneSecond());
            if (Input.GetActionDown(ControlAction.Wheelie)) StuntManual();
        }
        if (EngineObject.Alive(linkToBike)) linkToBike!.bikeSpeed = 10f;
    }

    protected override void OnPhysicsStep()
    {
        EnergyWaste();
        if (EngineObject.Alive(outsideControls)) outsideControls!.Vertical = 0.5f;

        float v = EngineObject.Alive(linkToBike) ? linkToBike!.bikeSpeed : 0f;
        float turn = v / CrankRatio * pedals;
        TurnCrank(turn, v / -CrankRatio * pedals);

        if (energy < 10f) energy += 0.01f;

        if (EngineObject.Alive(CoM) && EngineObject.Alive(veloMan) && MathF.Abs(CoM!.LocalPosition.X) < 0.1f)
        {
            var a = veloMan!.LocalEulerAngles;
            veloMan.LocalEulerAngles = new Vector3(a.X, a.Y, CoM.LocalPosition.X * 30f);
        }

        if (EngineObject.Alive(CoM))
        {
            var p = CoM!.LocalPosition;
            CoM.LocalPosition = p with { X = MathF.Abs(Transform.LocalRotation.X) / 30f - 0.02f };
        }
    }

    /// <summary>
    /// The left pedal takes its own angle because callers pass it with the opposite sign.
    /// </summary>
    void TurnCrank(float crankAndRight, float left)
    {
        Transform.Rotate(crankAndRight, 0, 0);
        if (EngineObject.Alive(pedalRight)) pedalRight!.Transform.Rotate(crankAndRight, 0, 0);
        if (EngineObject.Alive(pedalLeft)) pedalLeft!.Transform.Rotate(left, 0, 0);
    }

    /// <summary>Below zero energy the crank drags: it turns back by the shortfall and the energy recovers.</summary>
    public void EnergyWaste()
    {
        if (energy >= 0) return;
        float v = EngineObject.Alive(linkToBike) ? linkToBike!.bikeSpeed : 0f;
        // The drag grows with the shortfall: at energy -1 and speed 10, k is 16 and the crank gets
        // -6 / 0.7, about -8.6 degrees.
        float k = 15f - energy;
        TurnCrank(pedals * (v - k) / CrankRatio, pedals * (v - k) / -CrankRatio);
        energy -= 0.1f;
    }

    public void move()
    {
        if (!EngineObject.Alive(veloMan) || !EngineObject.Alive(outsideControls)) return;
        var p = veloMan!.LocalPosition;
        veloMan.LocalPosition = p with { X = outsideControls!.Horizontal / 10f };
    }

    public void StuntManual() => PlayStunt("manual");

    void PlayStunt(string name)
    {
        if (EngineObject.Alive(linkToRider as EngineObject)) linkToRider!.PlayStunt(name);
    }

    /// <summary>
    /// Looked up on each push; when null, the push is dropped but the sequence's waits and flags
    /// still run.
    /// </summary>
    Rigidbody? StuntBody => EngineObject.Alive(stuntBike) ? stuntBike!.GameObject.GetComponent<Rigidbody>() : null;

    /// <summary>The crank's right in the world: the axis the flips turn about.</summary>
    Vector3 CrankRight => Transform.Right;

    void Force(Vector3 f) => StuntBody?.AddForce(f);
    void Torque(Vector3 t) => StuntBody?.AddTorque(t);
    void RelativeForce(Vector3 f) => StuntBody?.AddRelativeForce(f);
    void RelativeTorque(Vector3 t) => StuntBody?.AddRelativeTorque(t);

    /// <summary>
    /// Upward speed (m/s) each stunt gives the bicycle, whatever its mass: the hop clears a 0.3 m hurdle, the hop
    /// to the side goes a little higher, the flips and the turn leave the road enough for the rider's trick to be
    /// seen in the air; none rises past 2.5 m, and each lands on its wheels.
    /// </summary>
    public const float HopLift = 3.6f, ShiftHopLift = 4.2f, TrickLift = 2.6f;

    /// <summary>An upward push for one physics step that changes the body's upward speed by <paramref name="speed"/>.</summary>
    void Lift(float speed)
    {
        var body = StuntBody;
        body?.AddForce(Vector3.UnitY * (body.Mass * speed / Time.FixedDeltaTime));
    }

    public IEnumerator StuntBunnyHope()
    {
        PlayStunt("bannyhope");
        Lift(HopLift);
        yield return new WaitSeconds(0.1f);
        Torque(CrankRight * -14000f);
        yield return new WaitSeconds(0.2f);
        Torque(CrankRight * 20000f);
    }

    public IEnumerator StuntBackFlip360()
    {
        PlayStunt("backflip360");
        stuntIsOn = true;
        inStunt = true;
        SetMarkerHeight(0);
        Lift(TrickLift);
        Torque(CrankRight * -3500f);
        yield return new WaitSeconds(0.1f);
        inStunt = false;
        stuntIsOn = false;
    }

    public IEnumerator StuntTurnLeft180()
    {
        PlayStunt("rightflip180");
        stuntIsOn = true;
        inStunt = true;
        SetMarkerHeight(0);
        Lift(TrickLift);
        RelativeTorque(Vector3.UnitY * 10000f);
        yield return new WaitSeconds(0.1f);
        for (int i = 0; i < 4; i++)
        {
            RelativeTorque(Vector3.UnitY * 10000f);
            yield return new WaitSeconds(0.1f);
        }
        RelativeTorque(Vector3.UnitY * 10000f);
        yield return new WaitSeconds(0.7f);
        inStunt = false;
        stuntIsOn = false;
    }

    public IEnumerator StuntBunnyShiftRight()
    {
        PlayStunt("bannyhope");
        Lift(ShiftHopLift);
        yield return new WaitSeconds(0.1f);
        RelativeTorque(Vector3.UnitX * -40000f);
        yield return new WaitSeconds(0.1f);
        RelativeTorque(Vector3.UnitY * 10000f);
        yield return new WaitSeconds(0.1f);
        RelativeForce(Vector3.UnitX * 240000f);
        yield return new WaitSeconds(0.2f);
        RelativeTorque(Vector3.UnitY * -30000f);
    }

    /// <summary>Holds the crash test off for half a second, unless a flip is still running then.</summary>
    public IEnumerator StuntHoldForOneSecond()
    {
        stuntIsOn = true;
        yield return new WaitSeconds(0.5f);
        // If the half turn starts 0.2 seconds into the hold, inStunt is still set here, and the
        // turn lowers stuntIsOn itself later.
        if (!inStunt) stuntIsOn = false;
    }

    void SetMarkerHeight(float yLocal)
    {
        if (!EngineObject.Alive(CoM)) return;
        var p = CoM!.LocalPosition;
        // Replaces y alone; x is rewritten by each physics step, which in turn keeps this height.
        CoM.LocalPosition = p with { Y = yLocal };
    }
}
