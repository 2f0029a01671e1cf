using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Endless;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>
/// Traffic-car templates: the body mesh, spinning wheel meshes, a rigid body and the car's own driving behaviour.
/// Templates are built switched off; the traffic pool switches its copies on.
/// </summary>
public static class TrafficCarPrefab
{
    /// <summary>
    /// The body box reaches this far below the road: the near-miss rays leave from the bicycle's centre of mass, which
    /// sits under the road surface. Cars do not collide with the road (their height is held), so this costs nothing.
    /// </summary>
    public const float BelowRoad = 1.2f;

    /// <summary>Base top speed (m/s) and mass (kg) of each model: traffic the bicycle can overtake.</summary>
    public static (float speed, float mass) Tuning(TrafficCarModel model) => model switch
    {
        TrafficCarModel.Hatchback => (6.5f, 1100f),
        TrafficCarModel.Van => (6f, 1900f),
        TrafficCarModel.Truck => (5f, 8000f),
        _ => (4.5f, 11000f),
    };

    public static GameObject Build(TrafficCarModel model, string paintHex, Vector3 position, float heading)
    {
        var shape = TrafficCarArt.ShapeOf(model);
        var car = new GameObject("Traffic " + model + " " + paintHex.TrimStart('#'));
        car.Transform.SetPositionAndRotation(position, Rotations.Euler(0, heading, 0));

        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(shape.Size.X, shape.Size.Y + BelowRoad, shape.Size.Z);
        box.Center = new Vector3(0, (shape.Size.Y - BelowRoad) / 2f, 0);

        var body = PrefabKit.Node("Body", car.Transform, Vector3.Zero);
        PrefabKit.Draw(body, PrefabKit.SharedMesh("Traffic" + model + paintHex, () => TrafficCarArt.Body(model, Color.FromHex(paintHex))))
            .FarMesh = PrefabKit.SharedMesh("TrafficFar" + model + paintHex, () => TrafficCarArt.BodyFar(model, Color.FromHex(paintHex)));

        var wheelMesh = PrefabKit.SharedMesh("TrafficWheel" + shape.WheelRadius, () => TrafficCarArt.Wheel(shape.WheelRadius, shape.WheelWidth));
        // A street of traffic turns dozens of wheels, most of them far off: there they are drawn lighter.
        var wheelFar = PrefabKit.SharedMesh("TrafficWheelFar" + shape.WheelRadius, () => TrafficCarArt.WheelFar(shape.WheelRadius, shape.WheelWidth));
        var wheels = new List<Transform?>();
        int n = 0;
        foreach (float z in shape.Axles)
            foreach (float side in new[] { -1f, 1f })
            {
                var w = PrefabKit.Node("Wheel" + n++, car.Transform, new Vector3(side * (shape.Size.X / 2 - shape.WheelWidth / 2 + 0.02f), shape.WheelRadius, z));
                PrefabKit.Draw(w, wheelMesh).FarMesh = wheelFar;
                wheels.Add(w.Transform);
            }

        var (speed, mass) = Tuning(model);
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = false;

        var tc = car.AddComponent<TrafficCar>();
        tc.bodyCollider = box;
        tc.maximumSpeed = speed;
        tc.wheelModels = wheels.ToArray();
        car.SetActive(false);
        return car;
    }
}
