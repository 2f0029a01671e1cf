using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Endless;

/// <summary>
/// The traffic: a fixed pool of car copies made when the scene starts; each frame a car left more than 45 m behind
/// the reference (the rider) moves to a random lane 200 to 389 m ahead of it.
/// </summary>
public class TrafficPooling : Behaviour
{
    [Serializable]
    public sealed class TrafficCars
    {
        public GameObject? trafficCar;
        public int frequence = 1;
        public TrafficCars() { }
        public TrafficCars(GameObject? template, int count) { trafficCar = template; frequence = count; }
    }

    // What this class keeps for one run, so that every run starts afresh and runs side by side share nothing.
    sealed class RunState
    {
        public TrafficPooling? GlobalRefrence;
    }
    static RunState S => Runtime.Current.State<RunState>();

    public static TrafficPooling? Instance => SingleInstance.Get(ref S.GlobalRefrence);

    public Transform? reference;
    /// <summary>Lane markers by increasing x. Their heading is the lane's direction of travel on a two-way road.</summary>
    public Transform?[] lines = Array.Empty<Transform?>();
    bool animateNow;
    public TrafficCars[] trafficCars = Array.Empty<TrafficCars>();
    public List<TrafficCar> _trafficCars = new();

    public const float BehindLimit = 45f;
    public const int AheadMin = 200, AheadMax = 389;
    /// <summary>Nearer than this along the road, in the same lane, two cars would overlap (the longest is a bus).</summary>
    public const float ClearGap = 14f;

    public bool AnimateNow => animateNow;

    PlayerHandler? _rider;
    bool _riderLooked;

    /// <summary>The rider has not yet been free to ride (the opening, the first ride's tutorial).</summary>
    public bool RiderWaiting
    {
        get
        {
            if (!_riderLooked && reference != null)
            {
                _riderLooked = true;
                _rider = reference.GetComponentInParent<PlayerHandler>() ?? reference.GetComponentInChildren<PlayerHandler>();
            }
            return _rider != null && !_rider.RidingStarted;
        }
    }

    protected override void OnStart()
    {
        animateNow = true;
        CreateTraffic();
    }

    public void CreateTraffic()
    {
        foreach (var entry in trafficCars)
        {
            var template = entry.trafficCar;
            if (template == null) continue;
            for (int i = 0; i < entry.frequence; i++)
            {
                var copy = Instantiate(template, template.Transform.Position, template.Transform.Rotation);
                var car = copy.GetComponent<TrafficCar>();
                if (car != null) _trafficCars.Add(car);
                copy.SetActive(true);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (animateNow) AnimateTraffic();
    }

    /// <summary>The first car of the pool is never moved.</summary>
    public void AnimateTraffic()
    {
        if (reference == null) return;
        float z = reference.Position.Z;
        for (int i = 1; i < _trafficCars.Count; i++)
        {
            var car = _trafficCars[i];
            if (z > car.Transform.Position.Z + BehindLimit) ReAlignTraffic(car);
        }
    }

    float LaneX(int lane) => lines[lane] != null ? lines[lane]!.Position.X : 0f;

    void FreePlace(TrafficCar moving, ref int lane, ref int ahead)
    {
        float from = reference!.Position.Z;
        int span = AheadMax - AheadMin + 1;
        for (int l = 0; l < lines.Length; l++)
        {
            int tryLane = (lane + l) % lines.Length;
            for (int k = 0; k < span; k++)
            {
                int tryAhead = AheadMin + (ahead - AheadMin + k) % span;
                if (Occupied(moving, LaneX(tryLane), from + tryAhead)) continue;
                (lane, ahead) = (tryLane, tryAhead);
                return;
            }
        }
        // The whole window is full: the drawn place stands.
    }

    bool Occupied(TrafficCar moving, float x, float z)
    {
        for (int i = 0; i < _trafficCars.Count; i++)
        {
            var other = _trafficCars[i];
            if (ReferenceEquals(other, moving) || !other.GameObject.ActiveInHierarchy) continue;
            var p = other.Transform.Position;
            if (MathF.Abs(p.X - x) < 1.5f && MathF.Abs(p.Z - z) < ClearGap) return true;
        }
        return false;
    }

    public void ReAlignTraffic(TrafficCar realignableObject)
    {
        if (lines.Length == 0 || reference == null) return;
        var rng = GameRandom.Shared;
        int lane = rng.Range(0, lines.Length);
        int ahead = rng.RangeInclusive(AheadMin, AheadMax);
        // A place another car already holds would put two cars inside each other: the nearest free place further
        // along the window (then from its start), in the drawn lane first, is taken instead; the draw stays as random.
        if (Occupied(realignableObject, LaneX(lane), reference.Position.Z + ahead))
            FreePlace(realignableObject, ref lane, ref ahead);
        float x = LaneX(lane), z = reference.Position.Z + ahead;
        realignableObject.currentLine = lane;
        var t = realignableObject.Transform;
        t.Position = new Vector3(x, t.Position.Y, z);
        // On a two-way road a car takes the heading of the lane it lands in, so it drives on its own side.
        var handler = GamePlayHandler.Instance;
        if (handler != null && handler.mode == GamePlayHandler.Mode.TwoWay && lines[lane] != null)
            realignableObject.HoldHeading(lines[lane]!.Rotation);
        realignableObject.SendMessage("OnReAligned");
    }
}
