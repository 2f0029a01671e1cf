using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Cameras;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>Cars that cost a life when hit: parked ones, and ones that drive at a steady 10 m/s along their heading.</summary>
public static class CarPrefab
{
    public const float ProbeHeight = 0.8f;

    static readonly string[] Paints = { "#d83a34", "#2f6fd0", "#f0c02a", "#3fa55a", "#e8e8e8" };

    /// <param name="heading">Yaw in degrees: 0 drives along +z with the rider, 180 comes toward it.</param>
    public static GameObject Build(Transform? parent, Vector3 position, float heading, bool moving, int paint = 0)
    {
        var car = PrefabKit.Node(moving ? "MovingCar" : "ParkedCar", parent, position, GameLayers.UseableCars);
        car.Layer = GameLayers.HazardLayer;
        car.Transform.LocalRotation = Rotations.Euler(0, heading, 0);
        PrefabKit.Box(car, new Vector3(1.9f, 1.5f, 4.1f), new Vector3(0, 0.8f, 0), false);
        string hex = Paints[((paint % Paints.Length) + Paints.Length) % Paints.Length];
        var body = PrefabKit.Node("Body", car.Transform, Vector3.Zero);
        PrefabKit.Draw(body, PrefabKit.SharedMesh("Car" + hex, () => CarArt.Car(Color.FromHex(hex))))
            .FarMesh = PrefabKit.SharedMesh("CarFar" + hex, () => CarArt.CarFar(Color.FromHex(hex)));
        // Passing close by at speed pays a bonus: the probes look out to both sides from the car's middle, at the
        // height of the rider's legs (from inside the car's own box, which they do not see).
        var probe = PrefabKit.Node(nameof(CollisionStatus), car.Transform, new Vector3(0, ProbeHeight, 0));
        probe.AddComponent<CollisionStatus>();
        if (moving)
        {
            PrefabKit.KinematicBody(car);
            car.AddComponent<moveForward>();
        }
        return car;
    }
}
