using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Bike;
using Freewheel.Game.Animation;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>
/// The player's bicycle as every riding scene uses it: "rigid_bike" (tag "Player") with its body, wheel colliders,
/// wheel meshes, fork parts and centre-of-mass marker, the crank "bicycle_pedals", the rider "cyclist", and the
/// input hub "gameScenario". The tuning values sit here, each with the reason it has that value.
/// </summary>
public static class BicyclePrefab
{
    // ---- tuning ------------------------------------------------------------------------------------------------

    /// <summary>Bicycle and rider as one body. The stunts' pushes are fixed, so this sets their size: Space lifts the
    /// bicycle about 10 cm, clearing both wheels for about a fifth of a second, and B's far larger push throws it some
    /// 8 m up and across to the lane edge in a three-second leap. Lighter, B leaves the screen; heavier, Space no
    /// longer leaves the ground.</summary>
    public const float Mass = 600f;
    /// <summary>Drive factor (×20 at start): at the top of the accelerator ramp the rear wheel gets about 700 N·m,
    /// which the tyre can put down, and the cruise settles near 40 km/h against the air resistance below.</summary>
    public const float LegsPower = 1f;
    /// <summary>Air resistance factor: drag grows with speed, so the speed levels off at a brisk cruise instead of
    /// rising for ever, and a stunt's upward kick dies away within a second or two.</summary>
    public const float AirRes = 6f;
    /// <summary>Start of the accelerator ramp; it grows ×e per second up to 50 times this, so full drive comes about
    /// four seconds after the press and the ride gathers speed smoothly.</summary>
    public const float PlayerSpeed = 1f;
    /// <summary>Lean past 55° either way is a fall (roll window 55 … 305); an ordinary lane change stays far below.</summary>
    public const float CrashRollFrom = 55f, CrashRollTo = 305f;
    /// <summary>Nose or tail past 60° is a fall; the heading pin keeps pitch near zero, so this guards a landing only.</summary>
    public const float CrashPitchFrom = 60f, CrashPitchTo = 300f;
    /// <summary>Centre of mass well below the wheels' force points while riding: the bicycle rights itself like a
    /// pendulum and stays upright on a flat road with nobody balancing it.</summary>
    public const float NormalCoM = -0.6f;
    /// <summary>After a fall the centre of mass goes up high, so the bicycle topples and lies down instead of
    /// springing back up.</summary>
    public const float CoMWhenCrashed = 0.9f;
    /// <summary>Sideways smoothing: each step covers 86 % of the way to the steering target (7 m/s sideways at full
    /// steer). With the input package's eased key release, a 0.2 s tap slides the bicycle about 2.2 m, a quarter of
    /// the road between the lane edges, and it stops there within 0.2 s; held, it crosses the road in 1.3 s.</summary>
    public const float MoveDuration = 43f;
    /// <summary>Spring rate per wheel: stiff, so the ride height barely changes with the drive and the stunts' pushes
    /// go into the bicycle rather than into the springs.</summary>
    public const float SpringRate = 60000f;
    /// <summary>Close to critical damping for half the mass on that spring (2·√(k·m/2) ≈ 12 000): bumps settle in one
    /// bounce without the wheels chattering.</summary>
    public const float Damper = 9000f;
    /// <summary>20 cm of travel, resting at 30 % of it: the bicycle sits 6 cm into its springs, so a hop of a few
    /// centimetres clears both wheels from the ground.</summary>
    public const float SuspensionTravel = 0.2f;
    public const float SpringRest = 0.3f;
    /// <summary>Front brake strength (×30 at start); carried for brake-reading components (the ride itself brakes
    /// only with the rear brake, which the skid marks show).</summary>
    public const float FrontBrakePower = 10f;
    /// <summary>Rider's mass once thrown off as a loose body.</summary>
    public const float RiderMass = 70f;
    /// <summary>The reach, in two boxes lifted 10 cm clear of the road: the wheels (thin, their fronts and backs at
    /// ±0.86 m) and bicycle and rider between them (bars at ±0.3 m, head at 1.75 m). Hazards count a touch of any of
    /// it, not only of the frame box.</summary>
    public static readonly (string Name, Vector3 Center, Vector3 Size)[] Reach =
    {
        ("reach_wheels", new Vector3(0, 0.43f, 0), new Vector3(0.12f, 0.66f, 1.74f)),
        ("reach_rider", new Vector3(0, 0.93f, 0), new Vector3(0.62f, 1.66f, 1.1f)),
    };

    /// <summary>Height of the wheel colliders' nodes above the body's origin (the ground): the hub height plus the
    /// spring's free travel at rest.</summary>
    static float ColliderHeight => BicycleArt.WheelRadius + SuspensionTravel - RestCompression;
    static float RestCompression => SpringRest * SuspensionTravel;

    /// <summary>Builds the bicycle at <paramref name="position"/> (its origin on the road) and the input hub.</summary>
    public static GameObject Build(Vector3 position)
    {
        var scenario = new GameObject("gameScenario");
        scenario.AddComponent<controlHub>();
        scenario.AddComponent<keyboardControls>();

        var bike = new GameObject("rigid_bike") { Tag = GameLayers.Player, Layer = GameLayers.PlayerLayer };
        bike.Transform.Position = position;
        var material = ArtMaterials.Get(ArtMaterials.Bicycle);
        var plain = ArtMaterials.Get(ArtMaterials.Plain);

        var body = Child("body", bike.Transform, Vector3.Zero);
        body.AddComponent<MeshRenderer>().Set(BicycleArt.Frame(ArtColors.DarkMetal), material);
        var box = body.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.72f, 0);
        box.Size = new Vector3(0.3f, 0.5f, 1.1f);

        var com = Child("CoM", bike.Transform, new Vector3(0, NormalCoM, 0));

        foreach (var (name, center, size) in Reach)
        {
            var reach = Child(name, bike.Transform, Vector3.Zero);
            reach.Layer = GameLayers.ReachLayer;
            var reachBox = reach.AddComponent<BoxCollider>();
            reachBox.IsTrigger = true;
            reachBox.Center = center;
            reachBox.Size = size;
        }

        var front = Wheel("coll_front_wheel", "front_wheel", bike.Transform, BicycleArt.FrontHub.Z, plain, out var frontMesh);
        var rear = Wheel("coll_rear_wheel", "rear_wheel", bike.Transform, BicycleArt.RearHub.Z, plain, out var rearMesh);
        // The bicycle places and spins the front visual itself; the rear one only needs turning.
        rearMesh.AddComponent<WheelSpin>().wheel = rear;

        // Lower fork legs ride with the front wheel; the upper fork is part of the frame.
        var forkDown = Child("suspensionFront_down", front.Transform, new Vector3(0, -RestCompression - 0.15f, 0));
        forkDown.AddComponent<MeshRenderer>().Set(Mesh.Primitive(PrimitiveType.Cube), plain);
        forkDown.Transform.LocalScale = new Vector3(0.12f, 0.14f, 0.03f);

        var skid = Child("skid_marks", rear.Transform, new Vector3(0, -ColliderHeight + 0.02f, 0));
        var trail = skid.AddComponent<TrailRenderer>();
        trail.StartColor = new Color(0.05f, 0.05f, 0.05f, 0.9f);
        trail.EndColor = new Color(0.05f, 0.05f, 0.05f, 0f);
        trail.StartWidth = trail.EndWidth = 0.06f;
        trail.Time = 3f;

        var body3 = bike.AddComponent<Rigidbody>();
        body3.Mass = Mass;

        var pedalsObject = Child("bicycle_pedals", bike.Transform, BicycleArt.BottomBracket);
        pedalsObject.AddComponent<MeshRenderer>().Set(BicycleArt.Crank(), plain);
        var pedalRight = Child("pedal_right", pedalsObject.Transform, new Vector3(0.14f, -BicycleArt.CrankLength, 0));
        pedalRight.AddComponent<MeshRenderer>().Set(BicycleArt.Pedal(), plain);
        var pedalLeft = Child("pedal_left", pedalsObject.Transform, new Vector3(-0.14f, BicycleArt.CrankLength, 0));
        pedalLeft.AddComponent<MeshRenderer>().Set(BicycleArt.Pedal(), plain);

        var cyclist = Child("cyclist", bike.Transform, Vector3.Zero);
        var model = RiderModel.Build("rider_model", cyclist.Transform);
        var animator = cyclist.AddComponent<Animator>();
        foreach (var t in new[] { RiderAnimation.BunnyHop, RiderAnimation.Manual, RiderAnimation.Backflip, RiderAnimation.TurnFlip })
            animator.Transitions.Add(new AnimatorTransition(t, t));
        var rider = cyclist.AddComponent<RiderAnimation>();
        rider.model = model.Transform;
        rider.animator = animator;
        rider.riderMass = RiderMass;

        var pedals = pedalsObject.AddComponent<pedalControls>();
        pedals.pedalLeft = pedalLeft;
        pedals.pedalRight = pedalRight;
        pedals.CoM = com.Transform;
        pedals.veloMan = model.Transform.Find("hips/torso");
        pedals.stuntBike = bike.Transform;

        var code = bike.AddComponent<bicycle_code>();
        code.coll_frontWheel = front;
        code.coll_rearWheel = rear;
        code.meshFrontWheel = frontMesh;
        code.meshRearWheel = rearMesh;
        code.crashAngle01 = CrashRollFrom;
        code.crashAngle02 = CrashRollTo;
        code.crashAngle03 = CrashPitchFrom;
        code.crashAngle04 = CrashPitchTo;
        code.CoM = com.Transform;
        code.normalCoM = NormalCoM;
        code.CoMWhenCrahsed = CoMWhenCrashed;
        code.suspensionFront_down = forkDown.Transform;
        code.frontBrakePower = FrontBrakePower;
        code.LegsPower = LegsPower;
        code.airRes = AirRes;
        code.playerSpeed = PlayerSpeed;
        code.moveDuration = MoveDuration;
        code.isplayer = true;
        code.bicycle = bike;

        // After the bicycle, so their steps read the speed figure the bicycle has just measured.
        bike.AddComponent<BicycleSound>().bike = code;
        var marks = skid.AddComponent<SkidMarks>();
        marks.bike = code;
        marks.trail = trail;
        marks.wheel = rear;
        return bike;
    }

    static WheelCollider Wheel(string colliderName, string meshName, Transform parent, float z, Material material, out GameObject mesh)
    {
        var node = Child(colliderName, parent, new Vector3(0, ColliderHeight, z));
        var wc = node.AddComponent<WheelCollider>();
        wc.Radius = BicycleArt.WheelRadius;
        wc.SuspensionDistance = SuspensionTravel;
        wc.SuspensionSpring = new WheelSpring(SpringRate, Damper, SpringRest);
        // Forces act where the tyre meets the road, still well above the riding centre of mass: this is what keeps it upright.
        wc.ForceAppPointDistance = 0f;
        // The visual is the collider's first child: the wheel visuals place it on the ground.
        mesh = Child(meshName, node.Transform, new Vector3(0, -(SuspensionTravel - RestCompression), 0));
        mesh.AddComponent<MeshRenderer>().Set(BicycleArt.Wheel(), material);
        return wc;
    }

    static GameObject Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name) { Layer = GameLayers.PlayerLayer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    static void Set(this MeshRenderer r, Mesh mesh, Material material)
    {
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
