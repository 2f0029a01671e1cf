using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>
/// The bicycle's meshes, each its own so wheels, crank and pedals can turn. Local frame: +z forward, +y up, the
/// ground at y = 0, the bottom bracket at <see cref="BottomBracket"/>. Wheel, crank and pedal meshes are centred on
/// their own axle, which runs along x.
/// </summary>
public static class BicycleArt
{
    public const float WheelRadius = 0.34f;
    public const float CrankLength = 0.17f;
    public static readonly Vector3 RearHub = new(0, WheelRadius, -0.52f);
    public static readonly Vector3 FrontHub = new(0, WheelRadius, 0.52f);
    public static readonly Vector3 BottomBracket = new(0, 0.3f, -0.04f);
    public static readonly Vector3 Saddle = new(0, 0.93f, -0.24f);
    public static readonly Vector3 Handlebar = new(0, 1.0f, 0.36f);

    /// <summary>Tubes, fork, saddle and bars. White parts take the skin texture of the bicycle material.</summary>
    public static Mesh Frame(Color accent)
    {
        var b = new MeshBuilder();
        var seatTop = new Vector3(0, 0.82f, -0.2f);
        var headTop = new Vector3(0, 0.84f, 0.36f);
        var headBottom = new Vector3(0, 0.66f, 0.4f);
        const float t = 0.028f;
        b.AddCylinder(BottomBracket, seatTop, t, 6, Color.White);
        b.AddCylinder(seatTop, headTop, t, 6, Color.White);
        b.AddCylinder(BottomBracket, headBottom, t * 1.2f, 6, Color.White);
        b.AddCylinder(headBottom, headTop, t * 1.3f, 6, accent);
        foreach (float x in new[] { -0.05f, 0.05f })
        {
            b.AddCylinder(BottomBracket, RearHub + new Vector3(x, 0, 0), t * 0.7f, 5, Color.White);
            b.AddCylinder(seatTop, RearHub + new Vector3(x, 0, 0), t * 0.7f, 5, Color.White);
            b.AddCylinder(headBottom + new Vector3(x * 0.6f, 0, 0), FrontHub + new Vector3(x, 0, 0), t * 0.8f, 5, accent);
        }
        b.AddCylinder(seatTop, Saddle - new Vector3(0, 0.04f, 0), t * 0.7f, 6, ArtColors.Metal);
        b.AddBox(Saddle, new Vector3(0.12f, 0.05f, 0.26f), ArtColors.Tyre);
        b.AddCylinder(headTop, Handlebar, t, 6, ArtColors.Metal);
        b.AddCylinder(Handlebar + new Vector3(-0.26f, 0, 0), Handlebar + new Vector3(0.26f, 0, 0), t, 6, ArtColors.Metal);
        b.AddCylinder(Handlebar + new Vector3(-0.3f, 0, 0), Handlebar + new Vector3(-0.2f, 0, 0), t * 1.4f, 6, ArtColors.Tyre);
        b.AddCylinder(Handlebar + new Vector3(0.2f, 0, 0), Handlebar + new Vector3(0.3f, 0, 0), t * 1.4f, 6, ArtColors.Tyre);
        b.AddCylinder(BottomBracket - new Vector3(0.06f, 0, 0), BottomBracket + new Vector3(0.06f, 0, 0), 0.045f, 8, ArtColors.DarkMetal);
        return b.ToMesh("BicycleFrame");
    }

    /// <summary>A spoked wheel around its axle (x), tyre, rim, hub and spokes.</summary>
    public static Mesh Wheel(int spokes = 12)
    {
        var b = new MeshBuilder();
        const int seg = 20;
        float r = WheelRadius;
        // Tyre and rim are closed tubes: one ring of faces per segment, no end discs where segments meet (they would
        // all be hidden inside the tube).
        Tube(b, r - 0.02f, 0.028f, seg, 5, ArtColors.Tyre);
        Tube(b, r - 0.05f, 0.012f, seg, 4, ArtColors.Metal);
        b.AddCylinder(new Vector3(-0.05f, 0, 0), new Vector3(0.05f, 0, 0), 0.03f, 8, ArtColors.DarkMetal);
        for (int i = 0; i < spokes; i++)
        {
            float a = 2 * MathF.PI * i / spokes;
            float side = i % 2 == 0 ? -0.03f : 0.03f;
            // Both ends sit inside the hub and the rim: no end faces.
            b.AddCylinder(new Vector3(side, 0, 0), new Vector3(0, MathF.Sin(a), MathF.Cos(a)) * (r - 0.05f), 0.004f, 3, ArtColors.Metal, capped: false);
        }
        return b.ToMesh("BicycleWheel");
    }

    // A ring-shaped tube around the x axis: radius around the axle, tube radius, segments around, sides of the tube.
    static void Tube(MeshBuilder b, float radius, float tube, int around, int sides, Color color)
    {
        Vector3 At(int i, int j)
        {
            float a = 2 * MathF.PI * i / around, t = 2 * MathF.PI * j / sides;
            var radial = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            return radial * (radius + tube * MathF.Cos(t)) + Vector3.UnitX * (tube * MathF.Sin(t));
        }
        for (int i = 0; i < around; i++)
            for (int j = 0; j < sides; j++)
            {
                Vector3 p00 = At(i, j), p10 = At(i + 1, j), p11 = At(i + 1, j + 1), p01 = At(i, j + 1);
                // Outward: away from the tube's centre line at this face.
                float am = 2 * MathF.PI * (i + 0.5f) / around;
                var centre = new Vector3(0, MathF.Sin(am), MathF.Cos(am)) * radius;
                var mid = (p00 + p10 + p11 + p01) * 0.25f;
                if (Vector3.Dot(Vector3.Cross(p10 - p00, p11 - p00), mid - centre) > 0) b.AddQuad(p00, p10, p11, p01, color);
                else b.AddQuad(p00, p01, p11, p10, color);
            }
    }

    /// <summary>The chainring and both crank arms around the bottom bracket axle (x); the right arm points down at angle 0.</summary>
    public static Mesh Crank()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0.07f, 0, 0), new Vector3(0.085f, 0, 0), 0.1f, 14, ArtColors.Metal);
        b.AddBox(new Vector3(0.1f, -CrankLength / 2, 0), new Vector3(0.02f, CrankLength, 0.035f), ArtColors.DarkMetal);
        b.AddBox(new Vector3(-0.1f, CrankLength / 2, 0), new Vector3(0.02f, CrankLength, 0.035f), ArtColors.DarkMetal);
        return b.ToMesh("BicycleCrank");
    }

    /// <summary>One pedal centred on its spindle.</summary>
    public static Mesh Pedal()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(0.09f, 0.025f, 0.07f), ArtColors.Tyre);
        b.AddCylinder(new Vector3(-0.05f, 0, 0), new Vector3(0.05f, 0, 0), 0.008f, 4, ArtColors.Metal);
        return b.ToMesh("BicyclePedal");
    }
}
