using Freewheel.Engine;

namespace Freewheel.Game.LevelObjects;

/// <summary>
/// A road switch: the rider crossing it moves the next road piece in turn. All switches share one counter, which
/// carries over from one scene load to the next.
/// </summary>
public class CheckTrigger : Behaviour
{
    public const float RestSeconds = 2f;

    /// <summary>The switch fired and is resting.</summary>
    public bool ischeck;
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public int check;
    }
    static RunState S => Runtime.Current.State<RunState>();

    /// <summary>Which piece moves next: 1, 2, 3 → piece 0, 1, 2; anything else moves none.</summary>
    public static int check { get => S.check; set => S.check = value; }

    protected override void OnStart() => ischeck = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LevelContact.Is(other, GameLayers.Player) || ischeck) return;
        var road = CheckRoad.ins;
        bool haveRoad = EngineObject.Alive(road);
        switch (check)
        {
            case 1: if (haveRoad) road!.roadUpdate(); check = 2; break;
            case 2: if (haveRoad) road!.roadUpdate1(); check = 3; break;
            case 3: if (haveRoad) road!.roadUpdate2(); check = 1; break;
            default: check = 1; break;
        }
        Invoke(nameof(Bool_OFf), RestSeconds);
        ischeck = true;
    }

    public void Bool_OFf() => ischeck = false;
}
