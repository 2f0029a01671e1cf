using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Endless;

/// <summary>A volume that stops one car while the rider is inside it, and lets it go again when the rider leaves.</summary>
public class TrafficController : Behaviour
{
    public TrafficCar? cars;
    public float MaxSpeed;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public TrafficController? ins;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static TrafficController? ins { get => S.ins; set => S.ins = value; }

    protected override void OnStart() => ins = this;

    protected override void OnTriggerEnter(Collider other) => Hold(other);
    protected override void OnTriggerStay(Collider other) => Hold(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (cars != null && PlayerBike.IsPlayer(other)) cars.maximumSpeed = MaxSpeed;
    }

    void Hold(Collider other)
    {
        if (cars != null && PlayerBike.IsPlayer(other)) cars.maximumSpeed = 0f;
    }
}
