using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>
/// The rider's body parts, each its own mesh hanging from its joint at the origin (limbs reach down −y), so a pose
/// is a rotation per joint. White parts take the rider skin texture; skin, hair and shoes keep their colours.
/// </summary>
public static class RiderArt
{
    public const float ThighLength = 0.44f;
    public const float ShinLength = 0.44f;
    public const float UpperArmLength = 0.3f;
    public const float ForearmLength = 0.28f;

    public static Mesh Torso()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.25f, 0), new Vector3(0.36f, 0.5f, 0.22f), Color.White);
        b.AddBox(new Vector3(0, 0.0f, 0), new Vector3(0.34f, 0.14f, 0.24f), Color.White * 0.6f + Color.Black.WithAlpha(0.4f));
        b.AddCylinder(new Vector3(0, 0.5f, 0), new Vector3(0, 0.58f, 0), 0.06f, 6, ArtColors.Skin);
        return b.ToMesh("RiderTorso");
    }

    public static Mesh Head()
    {
        var b = new MeshBuilder();
        b.AddSphere(new Vector3(0, 0.12f, 0), 0.12f, 8, 6, ArtColors.Skin);
        // Helmet.
        b.AddSphere(new Vector3(0, 0.16f, -0.01f), 0.135f, 8, 4, Color.White);
        b.AddBox(new Vector3(0, 0.1f, 0.11f), new Vector3(0.16f, 0.03f, 0.03f), ArtColors.Tyre);
        return b.ToMesh("RiderHead");
    }

    public static Mesh Limb(float length, float radius, Color color, string name)
    {
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, new Vector3(0, -length, 0), radius, radius * 0.8f, 6, color);
        return b.ToMesh(name);
    }

    public static Mesh Thigh() => Limb(ThighLength, 0.075f, Color.White * 0.35f + Color.Black.WithAlpha(0.65f), "RiderThigh");
    public static Mesh Shin() => Limb(ShinLength, 0.06f, ArtColors.Skin, "RiderShin");
    public static Mesh UpperArm() => Limb(UpperArmLength, 0.05f, Color.White, "RiderUpperArm");
    public static Mesh Forearm() => Limb(ForearmLength, 0.042f, ArtColors.Skin, "RiderForearm");

    public static Mesh Foot()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.03f, 0.05f), new Vector3(0.09f, 0.07f, 0.22f), ArtColors.Tyre);
        return b.ToMesh("RiderFoot");
    }
}
