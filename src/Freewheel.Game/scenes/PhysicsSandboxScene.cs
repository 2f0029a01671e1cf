/*
 * Builds a small scene entirely in code for watching colliders, rigid bodies, a trigger and wheel
 * suspension at work. Build lays out the camera, light, ground, falling box, gate and wall, then
 * has BuildCart assemble the cart, and last passes the box, cart and both probes to BuildReadout,
 * which wires them into an on-screen readout. Collision shapes sit on the root objects, while the
 * drawn meshes are separate children made by Visual and Wheel, so each size is given once for
 * physics and once for drawing and the two must be kept in step.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Scenes.Level;
using Freewheel.Game.Dev;
using Freewheel.Game.Widgets;

namespace Freewheel.Game.Scenes;

/// <summary>
/// The physics layer on its own: a box dropped onto a flat ground, a four-wheeled cart driven along +z through a
/// trigger gate at z = 10 into a wall at z = 30.
/// </summary>
public static class PhysicsSandboxScene
{
    public const string Name = "Physics Sandbox";

    /// <summary>
    /// SpringRest is a fraction of Travel, not a length: 0.5 of 0.25 puts the rest point 0.125
    /// along the suspension.
    /// </summary>
    const float WheelRadius = 0.35f, Travel = 0.25f, SpringRest = 0.5f;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = GameLayers.MainCamera };
        cam.AddComponent<Camera>().FarClip = 300f;
        cam.Transform.Position = new Vector3(11f, 7f, -7f);
        cam.Transform.LookAt(new Vector3(0f, 0.5f, 13f));
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Type = LightType.Directional;
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);

        var ground = new GameObject("Ground");
        // Half the slab's thickness below zero, so its top face lies at y = 0, the level that the
        // other heights here are measured from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 20f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 120f);
        Visual(ground, new Vector3(40f, 1f, 120f), Vector3.Zero, new Color(0.35f, 0.37f, 0.4f));

        var box = new GameObject("Box");
        // Off to the side at x = -5, since the gate's volume reaches only to x = -4 and the box
        // must not set it off as it falls.
        box.Transform.Position = new Vector3(-5f, 5f, 5f);
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        box.AddComponent<Rigidbody>();
        Visual(box, Vector3.One, Vector3.Zero, new Color(0.85f, 0.55f, 0.2f));

        var gate = new GameObject("Gate");
        gate.Transform.Position = new Vector3(0f, 1.5f, 10f);
        var volume = gate.AddComponent<BoxCollider>();
        volume.Size = new Vector3(8f, 3f, 1f);
        // As a trigger the volume reports the cart without stopping it; a solid one would end the
        // run at z = 9.5, short of the wall.
        volume.IsTrigger = true;
        gate.AddComponent<GateProbe>();
        // Only a thin beam is drawn, raised 1.5 to y = 3, the top edge of the trigger volume, so
        // the opening below it looks passable.
        Visual(gate, new Vector3(8.4f, 0.2f, 0.2f), new Vector3(0f, 1.5f, 0f), new Color(0.2f, 0.75f, 0.3f));

        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 30f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        wall.AddComponent<WallProbe>();
        Visual(wall, new Vector3(10f, 2f, 1f), Vector3.Zero, new Color(0.7f, 0.25f, 0.2f));

        var cart = BuildCart();
        // Comes last because the readout needs the finished objects; the probes were added above,
        // so neither lookup gives null.
        BuildReadout(box.Transform, cart.Transform, gate.GetComponent<GateProbe>()!, wall.GetComponent<WallProbe>()!);
    }

    static void BuildReadout(Transform box, Transform cart, GateProbe gate, WallProbe wall)
    {
        var canvas = new GameObject("Canvas", true);
        canvas.AddComponent<Canvas>();
        UiKit.TopLabel(canvas.Transform, "Title", Name, 44, new Vector2(0, -16), 60, true, new Color(1f, 0.86f, 0.25f));
        // Starts 78 below the top edge, just under the title, which covers 16 to 76.
        var readout = UiKit.TopLabel(canvas.Transform, "Readout", "", 24, new Vector2(0, -78), 36, false, Color.White);
        var r = canvas.AddComponent<SandboxReadout>();
        r.Target = readout; r.Box = box; r.Cart = cart; r.Gate = gate; r.Wall = wall;
    }

    static GameObject BuildCart()
    {
        var cart = new GameObject("Cart");
        var frame = cart.AddComponent<BoxCollider>();
        frame.Center = new Vector3(0f, 0.9f, 0f);
        frame.Size = new Vector3(1.4f, 0.4f, 2f);
        cart.AddComponent<Rigidbody>().Mass = 400f;
        Visual(cart, frame.Size, frame.Center, new Color(0.2f, 0.4f, 0.8f));
        // Wheel origins at the height where the suspension rests at its target with the cart's origin on the ground.
        float height = WheelRadius + Travel - SpringRest * Travel;
        // Numbers the wheels left side first and rear before front: wheel_0 is at (-0.6, -0.8),
        // wheel_3 at (0.6, 0.8).
        int i = 0;
        foreach (var x in new[] { -0.6f, 0.6f })
            foreach (var z in new[] { -0.8f, 0.8f })
            {
                var node = new GameObject("wheel_" + i++);
                node.Transform.SetParent(cart.Transform, false);
                node.Transform.LocalPosition = new Vector3(x, height, z);
                var w = node.AddComponent<WheelCollider>();
                w.Radius = WheelRadius;
                w.SuspensionDistance = Travel;
                w.SuspensionSpring = new WheelSpring(40000f, 4000f, SpringRest);
                // Draws the tyre at the suspension's rest point: 0.475 - 0.125 = 0.35, one radius
                // above the ground, so it appears to touch the road.
                Wheel(node, new Vector3(0f, -SpringRest * Travel, 0f));
            }
        cart.AddComponent<CartMotor>();
        return cart;
    }

    /// <summary>A drawn tyre: a cylinder turned onto its side.</summary>
    static void Wheel(GameObject owner, Vector3 center)
    {
        var v = new GameObject(owner.Name + "_visual");
        v.Transform.SetParent(owner.Transform, false);
        v.Transform.LocalPosition = center;
        // The quarter turn about z lays the cylinder's long axis along x, the cart's axle
        // direction.
        v.Transform.LocalRotation = Rotations.Euler(0, 0, 90);
        v.Transform.LocalScale = new Vector3(2f * WheelRadius, 0.2f, 2f * WheelRadius);
        var r = v.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(PrimitiveType.Cylinder);
        var tyre = new Color(0.12f, 0.12f, 0.13f);
        r.SharedMaterial = MaterialLibrary.GetOrCreate("Sandbox tyre", () => new Material("Sandbox tyre", tyre));
    }

    /// <summary>A drawn box as a child, so that scaling the drawing leaves the collider alone.</summary>
    static void Visual(GameObject owner, Vector3 size, Vector3 center, Color color)
    {
        var v = new GameObject(owner.Name + "_visual");
        v.Transform.SetParent(owner.Transform, false);
        v.Transform.LocalPosition = center;
        v.Transform.LocalScale = size;
        var r = v.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Primitive(PrimitiveType.Cube);
        // The colour is part of the name, so boxes of different colours get separate materials and
        // those of one colour share theirs.
        r.SharedMaterial = MaterialLibrary.GetOrCreate("Sandbox " + color, () => new Material("Sandbox " + color, color));
    }
}
