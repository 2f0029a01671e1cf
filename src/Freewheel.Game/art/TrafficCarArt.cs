using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>
/// Low-poly traffic: a hatchback, a van, a lorry and a bus, each facing +z with its wheels on the ground at y = 0.
/// The bodies carry no wheels: the wheels are meshes of their own, so the car can spin them.
/// </summary>
public static class TrafficCarArt
{
    /// <summary>Body size (width, height, length), wheel radius and the axles' z positions of each model.</summary>
    public readonly record struct Shape(Vector3 Size, float WheelRadius, float WheelWidth, float[] Axles, float Track);

    /// <summary>
    /// Unlisted values fall through to the bus, as they do in Body, so a new model needs an arm in
    /// both. Axles run from front to rear and vary in number (the truck has three). The array is
    /// new on each call, so two shapes of the same model don't compare equal: the record compares
    /// arrays by reference.
    /// </summary>
    public static Shape ShapeOf(TrafficCarModel model) => model switch
    {
        TrafficCarModel.Hatchback => new(new Vector3(1.75f, 1.45f, 3.8f), 0.32f, 0.22f, new[] { 1.2f, -1.15f }, 0.78f),
        TrafficCarModel.Van => new(new Vector3(1.95f, 2.15f, 4.9f), 0.36f, 0.24f, new[] { 1.65f, -1.55f }, 0.86f),
        TrafficCarModel.Truck => new(new Vector3(2.3f, 3.0f, 7.6f), 0.5f, 0.32f, new[] { 2.75f, -1.6f, -2.75f }, 0.98f),
        _ => new(new Vector3(2.4f, 3.1f, 10.6f), 0.5f, 0.32f, new[] { 3.6f, -3.0f }, 1.02f),
    };

    public static Mesh Body(TrafficCarModel model, Color paint) => Body(model, paint, far: false);

    /// <summary>
    /// <see cref="Body"/> as it is drawn from far off: the same boxes and colours, with its lamps and side windows
    /// (thin slabs of which only the outer face can be seen there) as flat plates.
    /// </summary>
    public static Mesh BodyFar(TrafficCarModel model, Color paint) => Body(model, paint, far: true);

    static Mesh Body(TrafficCarModel model, Color paint, bool far)
    {
        var b = new Builder(far);
        switch (model)
        {
            case TrafficCarModel.Hatchback: Hatchback(b, paint); break;
            case TrafficCarModel.Van: Van(b, paint); break;
            case TrafficCarModel.Truck: Truck(b, paint); break;
            default: Bus(b, paint); break;
        }
        return b.Mesh.ToMesh(model switch
        {
            TrafficCarModel.Hatchback => "Hatchback",
            TrafficCarModel.Van => "Van",
            TrafficCarModel.Truck => "Truck",
            _ => "Bus",
        } + (far ? "Far" : ""));
    }

    // A mesh builder that, for the far stand-in, lays a thin slab (a lamp, a side window) down as its outer face only.
    sealed class Builder(bool far)
    {
        public readonly MeshBuilder Mesh = new();

        public void AddBox(Vector3 center, Vector3 size, Color color) => Mesh.AddBox(center, size, color);

        public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color) => Mesh.AddBox(center, size, rotation, color);

        /// <summary>A slab thin along <paramref name="outward"/> (a unit axis), seen only from that side.</summary>
        public void AddSlab(Vector3 center, Vector3 size, Vector3 outward, Color color)
        {
            if (!far) { Mesh.AddBox(center, size, color); return; }
            var n = outward;
            var face = center + n * (MathF.Abs(Vector3.Dot(size, n)) / 2);
            var across = MathF.Abs(n.X) > 0.5f ? new Vector3(0, 0, size.Z / 2) : new Vector3(size.X / 2, 0, 0);
            var up = new Vector3(0, size.Y / 2, 0);
            Plate(Mesh, n, color, face - across - up, face + across - up, face + across + up, face - across + up);
        }
    }

    static readonly Color Dark = Color.FromHex("#26282c");
    static readonly Color HeadLamp = Color.FromHex("#fff6d0");
    static readonly Color TailLamp = Color.FromHex("#e0302a");

    static void Hatchback(Builder b, Color paint)
    {
        var s = ShapeOf(TrafficCarModel.Hatchback).Size;
        b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(s.X, 0.5f, s.Z), paint);
        b.AddBox(new Vector3(0, 0.28f, 0), new Vector3(s.X - 0.1f, 0.14f, s.Z - 0.3f), Dark);
        // Cabin set back, with a raked windscreen and a near-upright tailgate.
        b.AddBox(new Vector3(0, 1.05f, -0.35f), new Vector3(s.X - 0.16f, 0.5f, 2.1f), paint * 0.96f);
        b.AddBox(new Vector3(0, 1.05f, 0.76f), new Vector3(s.X - 0.3f, 0.44f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.55f), ArtColors.Glass);
        b.AddBox(new Vector3(0, 1.05f, -1.42f), new Vector3(s.X - 0.3f, 0.42f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f), ArtColors.Glass);
        SideWindows(b, s.X - 0.16f, 1.05f, -0.35f, 1.8f, 0.34f);
        Lamps(b, s.X, 0.62f, s.Z, 0.3f);
        Bumpers(b, s.X, 0.35f, s.Z);
    }

    static void Van(Builder b, Color paint)
    {
        var s = ShapeOf(TrafficCarModel.Van).Size;
        b.AddBox(new Vector3(0, 0.32f, 0), new Vector3(s.X - 0.1f, 0.16f, s.Z - 0.3f), Dark);
        b.AddBox(new Vector3(0, 1.2f, -0.3f), new Vector3(s.X, 1.7f, s.Z - 0.6f), paint);
        // The bonnet and a tall raked windscreen in front of the box.
        b.AddBox(new Vector3(0, 0.72f, s.Z / 2 - 0.45f), new Vector3(s.X, 0.7f, 0.9f), paint);
        b.AddBox(new Vector3(0, 1.5f, s.Z / 2 - 0.9f), new Vector3(s.X - 0.2f, 0.8f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), ArtColors.Glass);
        b.AddSlab(new Vector3(-s.X / 2 - 0.01f, 1.5f, 1.2f), new Vector3(0.02f, 0.6f, 1.0f), -Vector3.UnitX, ArtColors.Glass);
        b.AddSlab(new Vector3(s.X / 2 + 0.01f, 1.5f, 1.2f), new Vector3(0.02f, 0.6f, 1.0f), Vector3.UnitX, ArtColors.Glass);
        // A stripe along the sides.
        b.AddBox(new Vector3(0, 1.0f, -0.6f), new Vector3(s.X + 0.02f, 0.18f, s.Z - 1.8f), Color.White * 0.92f);
        Lamps(b, s.X, 0.8f, s.Z, 0.35f);
        Bumpers(b, s.X, 0.4f, s.Z);
    }

    static void Truck(Builder b, Color paint)
    {
        var s = ShapeOf(TrafficCarModel.Truck).Size;
        float front = s.Z / 2;
        // Chassis, the cab at the front, the cargo box behind it.
        b.AddBox(new Vector3(0, 0.62f, 0), new Vector3(s.X - 0.4f, 0.3f, s.Z - 0.2f), Dark);
        b.AddBox(new Vector3(0, 1.45f, front - 1.0f), new Vector3(s.X, 1.9f, 2.0f), paint);
        b.AddSlab(new Vector3(0, 1.95f, front + 0.005f), new Vector3(s.X - 0.3f, 0.75f, 0.02f), Vector3.UnitZ, ArtColors.Glass);
        b.AddSlab(new Vector3(-s.X / 2 - 0.01f, 1.95f, front - 0.7f), new Vector3(0.02f, 0.6f, 0.9f), -Vector3.UnitX, ArtColors.Glass);
        b.AddSlab(new Vector3(s.X / 2 + 0.01f, 1.95f, front - 0.7f), new Vector3(0.02f, 0.6f, 0.9f), Vector3.UnitX, ArtColors.Glass);
        b.AddBox(new Vector3(0, 0.95f, front - 0.02f), new Vector3(s.X - 0.5f, 0.4f, 0.06f), Dark);
        b.AddBox(new Vector3(0, 1.75f, -1.05f), new Vector3(s.X, 2.5f, s.Z - 2.3f), Color.FromHex("#e9e6dd"));
        b.AddBox(new Vector3(0, 2.7f, -1.05f), new Vector3(s.X + 0.02f, 0.25f, s.Z - 2.4f), paint);
        Lamps(b, s.X, 0.85f, s.Z, 0.35f);
        Bumpers(b, s.X, 0.45f, s.Z);
    }

    static void Bus(Builder b, Color paint)
    {
        var s = ShapeOf(TrafficCarModel.Bus).Size;
        b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(s.X - 0.1f, 0.3f, s.Z - 0.2f), Dark);
        b.AddBox(new Vector3(0, 1.75f, 0), new Vector3(s.X, 2.5f, s.Z), paint);
        // A band of windows down each side, a big windscreen, a destination board.
        b.AddSlab(new Vector3(-s.X / 2 - 0.01f, 2.15f, 0.2f), new Vector3(0.02f, 0.9f, s.Z - 1.6f), -Vector3.UnitX, ArtColors.Glass);
        b.AddSlab(new Vector3(s.X / 2 + 0.01f, 2.15f, 0.2f), new Vector3(0.02f, 0.9f, s.Z - 1.6f), Vector3.UnitX, ArtColors.Glass);
        b.AddSlab(new Vector3(0, 1.95f, s.Z / 2 + 0.01f), new Vector3(s.X - 0.2f, 1.3f, 0.02f), Vector3.UnitZ, ArtColors.Glass);
        b.AddSlab(new Vector3(0, 2.78f, s.Z / 2 + 0.02f), new Vector3(s.X - 0.6f, 0.3f, 0.02f), Vector3.UnitZ, Color.FromHex("#ffb030"));
        b.AddBox(new Vector3(0, 3.05f, 0), new Vector3(s.X - 0.3f, 0.12f, s.Z - 0.6f), Color.White * 0.9f);
        Lamps(b, s.X, 0.75f, s.Z, 0.4f);
        Bumpers(b, s.X, 0.4f, s.Z);
    }

    static void SideWindows(Builder b, float width, float y, float z, float length, float height)
    {
        b.AddSlab(new Vector3(-width / 2 - 0.01f, y, z), new Vector3(0.02f, height, length), -Vector3.UnitX, ArtColors.Glass);
        b.AddSlab(new Vector3(width / 2 + 0.01f, y, z), new Vector3(0.02f, height, length), Vector3.UnitX, ArtColors.Glass);
    }

    static void Lamps(Builder b, float width, float y, float length, float size)
    {
        float x = width / 2 - size * 0.8f;
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddSlab(new Vector3(side * x, y, length / 2 + 0.01f), new Vector3(size, size * 0.45f, 0.04f), Vector3.UnitZ, HeadLamp);
            b.AddSlab(new Vector3(side * x, y, -length / 2 - 0.01f), new Vector3(size, size * 0.45f, 0.04f), -Vector3.UnitZ, TailLamp);
        }
    }

    static void Bumpers(Builder b, float width, float y, float length)
    {
        b.AddBox(new Vector3(0, y, length / 2 + 0.03f), new Vector3(width - 0.05f, 0.16f, 0.08f), Dark);
        b.AddBox(new Vector3(0, y, -length / 2 - 0.03f), new Vector3(width - 0.05f, 0.16f, 0.08f), Dark);
    }

    /// <summary>A wheel turning about x, centred on its hub; the rim's spokes show it turning.</summary>
    public static Mesh Wheel(float radius, float width)
    {
        var b = new MeshBuilder();
        // The axle runs along x through the origin, so turning the mesh about x spins it without a
        // wobble.
        b.AddCylinder(new Vector3(-width / 2, 0, 0), new Vector3(width / 2, 0, 0), radius, 12, ArtColors.Tyre);
        // Hub and spokes are flat plates on the tyre's faces: only their outer faces can be seen, and a street of
        // traffic turns dozens of wheels every frame.
        float face = width / 2 + 0.01f;
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0, 0);
            const int seg = 10;
            float hub = radius * 0.6f;
            for (int i = 0; i < seg; i++)
            {
                float a0 = 2 * MathF.PI * i / seg, a1 = 2 * MathF.PI * (i + 1) / seg;
                // The fan's points go round in the same direction on both sides, which is the
                // right winding for only one of them; Facing swaps the other.
                Facing(b, n, ArtColors.Metal, new Vector3(side * face, 0, 0),
                    new Vector3(side * face, MathF.Cos(a0) * hub, MathF.Sin(a0) * hub), new Vector3(side * face, MathF.Cos(a1) * hub, MathF.Sin(a1) * hub));
            }
            // Another 0.01 out, so the bars don't flicker against the hub. Their corners reach
            // about 0.557 of the radius, inside even the flats of the ten-sided hub (0.6 × cos 18°
            // ≈ 0.571), so a longer bar would overhang it.
            float x = side * (face + 0.01f), l = radius * 0.55f, w = radius * 0.09f;
            Plate(b, n, ArtColors.DarkMetal, new Vector3(x, -l, -w), new Vector3(x, l, -w), new Vector3(x, l, w), new Vector3(x, -l, w));
            Plate(b, n, ArtColors.DarkMetal, new Vector3(x, -w, -l), new Vector3(x, w, -l), new Vector3(x, w, l), new Vector3(x, -w, l));
        }
        return b.ToMesh("TrafficWheel");
    }

    /// <summary>
    /// <see cref="Wheel"/> as it is drawn from far off, a few pixels across: the tyre and the hubs in their colours with
    /// fewer facets; the spokes, too fine to see there, left out.
    /// </summary>
    public static Mesh WheelFar(float radius, float width)
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(-width / 2, 0, 0), new Vector3(width / 2, 0, 0), radius * 1.04f, 8, ArtColors.Tyre);
        float face = width / 2 + 0.01f, hub = radius * 0.6f;
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0, 0);
            const int seg = 6;
            for (int i = 0; i < seg; i++)
            {
                float a0 = 2 * MathF.PI * i / seg, a1 = 2 * MathF.PI * (i + 1) / seg;
                Facing(b, n, ArtColors.Metal, new Vector3(side * face, 0, 0),
                    new Vector3(side * face, MathF.Cos(a0) * hub, MathF.Sin(a0) * hub), new Vector3(side * face, MathF.Cos(a1) * hub, MathF.Sin(a1) * hub));
            }
        }
        return b.ToMesh("TrafficWheelFar");
    }

    // A triangle turned to face along n.
    static void Facing(MeshBuilder b, Vector3 n, Color color, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        // The cross product points out of the front. For (0,0,0), (0,1,0), (0,0,1) it is +x, so
        // with n = -x the dot product is -1 and the last two corners change places.
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n) < 0) (p1, p2) = (p2, p1);
        b.AddTriangle(p0, p1, p2, color);
    }

    /// <summary>
    /// Splits a flat four-cornered plate along p0-p2. The corners must follow the outline, but
    /// either direction will do, since each half is turned to n by itself.
    /// </summary>
    static void Plate(MeshBuilder b, Vector3 n, Color color, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        Facing(b, n, color, p0, p1, p2);
        Facing(b, n, color, p0, p2, p3);
    }
}
