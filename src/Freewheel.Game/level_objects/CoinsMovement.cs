using Freewheel.Engine;

namespace Freewheel.Game.LevelObjects;

/// <summary>
/// The magnet zone that travels with the rider: every coin it meets flies to the rider. The 7 s count from the first
/// coin pulled, so a zone that never meets a coin stays on.
/// </summary>
public class CoinsMovement : Behaviour
{
    public const float MagnetTime = 7f;

    public Transform? target;
    public float speed = 1f;
    /// <summary>Switched off when the magnet ends (the zone itself, or its parent).</summary>
    public GameObject? Activatorobject;
    public GameObject? effect;
    /// <summary>The countdown runs.</summary>
    public bool ischeck;
    public bool ismove;
    public string triggerName = "coins";
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public CoinsMovement? ins;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static CoinsMovement? ins { get => S.ins; set => S.ins = value; }
    public float timeLeft = MagnetTime;

    protected override void OnStart()
    {
        ins = this;
        ischeck = false;
        ismove = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LevelContact.Is(other, GameLayers.Coins)) return;
        ischeck = true;
        var flight = other.GameObject.GetComponent<coinMoveToward>();
        if (flight != null) flight.Enabled = true;
    }

    protected override void OnUpdate()
    {
        if (!ischeck) return;
        timeLeft -= Time.DeltaTime;
        if (timeLeft < 0f)
        {
            Activator_off();
            ischeck = false;
            timeLeft = MagnetTime;
        }
    }

    public void Activator_off()
    {
        if (EngineObject.Alive(effect)) effect!.SetActive(false);
        if (EngineObject.Alive(Activatorobject)) Activatorobject!.SetActive(false);
    }
}
