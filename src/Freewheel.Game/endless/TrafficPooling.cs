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

    static TrafficPooling? GlobalRefrence;
    public static TrafficPooling? Instance => SingleInstance.Get(ref GlobalRefrence);

    public Transform? reference;
    /// <summary>Lane markers by increasing x. Their heading is the lane's direction of travel on a two-way road.</summary>
    public Transform?[] lines = Array.Empty<Transform?>();
    bool animateNow;
    public TrafficCars[] trafficCars = Array.Empty<TrafficCars>();
    public List<TrafficCar> _trafficCars = new();

    public const float BehindLimit = 45f;
    public const int AheadMin = 200, AheadMax = 389;

    public bool AnimateNow => animateNow;

    protected internal override void OnStart()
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

    protected internal override void OnUpdate()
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

    public void ReAlignTraffic(TrafficCar realignableObject)
    {
        if (lines.Length == 0 || reference == null) return;
        var rng = GameRandom.Shared;
        int lane = rng.Range(0, lines.Length);
        realignableObject.currentLine = lane;
        var t = realignableObject.Transform;
        float x = lines[lane] != null ? lines[lane]!.Position.X : 0f;
        t.Position = new Vector3(x, t.Position.Y, reference.Position.Z + rng.RangeInclusive(AheadMin, AheadMax));
        // On a two-way road a car takes the heading of the lane it lands in, so it drives on its own side.
        var handler = GamePlayHandler.Instance;
        if (handler != null && handler.mode == GamePlayHandler.Mode.TwoWay && lines[lane] != null)
            realignableObject.HoldHeading(lines[lane]!.Rotation);
        realignableObject.SendMessage("OnReAligned");
    }
}
