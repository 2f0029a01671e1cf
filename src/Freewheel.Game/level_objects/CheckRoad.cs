using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.LevelObjects;

/// <summary>
/// A road that never ends: three pieces laid 100 units apart along +z; the one behind the rider is lifted 300 units
/// forward on request of a road switch.
/// </summary>
public class CheckRoad : Behaviour
{
    public const float PieceSpacing = 100f;
    public const float Leap = 300f;

    public Transform? startPos;
    public GameObject? reference;
    /// <summary>The three piece templates, in road order.</summary>
    public GameObject[] RoadPieces = Array.Empty<GameObject>();
    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public CheckRoad? ins;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static CheckRoad? ins { get => S.ins; set => S.ins = value; }
    public float trackSpeed;
    /// <summary>The pieces made from the templates, in road order.</summary>
    public List<GameObject> roads = new();
    public int index;
    public float[] roadLength = Array.Empty<float>();
    public float next;

    /// <summary>Kept for scene set-ups that list pieces one by one.</summary>
    public sealed class RoadObjects
    {
        public GameObject? roadObject;
    }

    protected override void OnStart()
    {
        ins = this;
        for (int i = 0; i < 3 && i < RoadPieces.Length; i++)
        {
            if (!EngineObject.Alive(RoadPieces[i])) continue;
            roads.Add(Instantiate(RoadPieces[i], new Vector3(0, 0, PieceSpacing * i), Quaternion.Identity));
        }
    }

    public void roadUpdate() => Move(0);
    public void roadUpdate1() => Move(1);
    public void roadUpdate2() => Move(2);

    void Move(int i)
    {
        if (i >= roads.Count || !EngineObject.Alive(roads[i])) return;
        var t = roads[i].Transform;
        var p = t.Position;
        t.Position = new Vector3(0, p.Y, p.Z + Leap);
    }
}
