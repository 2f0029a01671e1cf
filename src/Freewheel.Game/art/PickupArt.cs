using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Art;

/// <summary>Things to pick up or avoid: the coin, the time clock and the bomb, each centred on its origin.</summary>
public static class PickupArt
{
    /// <summary>A gold disc standing upright, facing ±z, 0.6 m across.</summary>
    public static Mesh Coin()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0, -0.04f), new Vector3(0, 0, 0.04f), 0.3f, 14, ArtColors.Gold);
        b.AddCylinder(new Vector3(0, 0, -0.05f), new Vector3(0, 0, 0.05f), 0.2f, 14, Color.FromHex("#ffd966"));
        return b.ToMesh("Coin");
    }

    /// <summary>
    /// <see cref="Coin"/> as it is drawn from far off, a few pixels across: the same rim and face in their colours with
    /// half the triangles.
    /// </summary>
    public static Mesh CoinFar()
    {
        var b = new MeshBuilder();
        // Fewer facets sit inside the round they stand for: a little wider, they fill the same outline.
        b.AddCylinder(new Vector3(0, 0, -0.04f), new Vector3(0, 0, 0.04f), 0.3f * 1.04f, 8, ArtColors.Gold);
        b.AddCylinder(new Vector3(0, 0, -0.05f), new Vector3(0, 0, 0.05f), 0.2f * 1.08f, 6, Color.FromHex("#ffd966"));
        return b.ToMesh("CoinFar");
    }

    /// <summary>An alarm clock: round face, two hands, bells on top.</summary>
    public static Mesh Clock()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0, -0.08f), new Vector3(0, 0, 0.08f), 0.32f, 14, Color.FromHex("#2f7fd8"));
        b.AddCylinder(new Vector3(0, 0, -0.1f), new Vector3(0, 0, -0.08f), 0.26f, 14, Color.White);
        b.AddBox(new Vector3(0, 0.09f, -0.11f), new Vector3(0.03f, 0.18f, 0.01f), Color.Black);
        b.AddBox(new Vector3(0.06f, 0, -0.11f), new Vector3(0.12f, 0.03f, 0.01f), Color.Black);
        b.AddSphere(new Vector3(-0.2f, 0.3f, 0), 0.08f, 6, 4, ArtColors.Gold);
        b.AddSphere(new Vector3(0.2f, 0.3f, 0), 0.08f, 6, 4, ArtColors.Gold);
        b.AddCylinder(new Vector3(-0.15f, -0.25f, 0), new Vector3(-0.22f, -0.38f, 0), 0.025f, 4, ArtColors.DarkMetal);
        b.AddCylinder(new Vector3(0.15f, -0.25f, 0), new Vector3(0.22f, -0.38f, 0), 0.025f, 4, ArtColors.DarkMetal);
        return b.ToMesh("Clock");
    }

    /// <summary>A round black bomb with a fuse and a glowing tip.</summary>
    public static Mesh Bomb()
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 0.35f, 10, 7, Color.FromHex("#222428"));
        b.AddCylinder(new Vector3(0, 0.3f, 0), new Vector3(0, 0.42f, 0), 0.09f, 8, ArtColors.DarkMetal);
        b.AddCylinder(new Vector3(0, 0.42f, 0), new Vector3(0.06f, 0.56f, 0.02f), 0.015f, 4, ArtColors.Bark);
        b.AddSphere(new Vector3(0.07f, 0.58f, 0.02f), 0.04f, 5, 3, Color.FromHex("#ff9a1f"));
        return b.ToMesh("Bomb");
    }
}
