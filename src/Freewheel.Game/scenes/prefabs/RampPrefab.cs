using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>
/// A jump ramp: a sloped deck the wheels roll up, with a "power" launch zone over its top end that gives the push.
/// </summary>
public static class RampPrefab
{
    public const float Length = 7f;
    public const float Rise = 0.9f;
    public const float Width = 3.2f;

    public static GameObject Build(Transform? parent, Vector3 position)
    {
        var ramp = PrefabKit.Node("Ramp", parent, position, GameLayers.Ramp);
        float angle = MathF.Atan2(Rise, Length);
        float slope = MathF.Sqrt(Length * Length + Rise * Rise);
        const float thick = 0.4f;
        // The deck is a tilted slab whose top face runs from the road (z = 0) to the lip (z = Length, y = Rise).
        var deck = PrefabKit.Node("Deck", ramp.Transform, Vector3.Zero, GameLayers.Ramp);
        deck.Layer = GameLayers.AsphaltLayer;
        var up = new Vector3(0, MathF.Cos(angle), -MathF.Sin(angle));
        deck.Transform.LocalPosition = new Vector3(0, Rise / 2, Length / 2) - up * (thick / 2);
        deck.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        PrefabKit.Box(deck, new Vector3(Width, thick, slope), Vector3.Zero, false);
        PrefabKit.Draw(deck, PrefabKit.SharedMesh("RampDeck", () => DeckMesh(slope, thick)));

        var power = PrefabKit.Node("Power", ramp.Transform, new Vector3(0, Rise + 0.8f, Length - 1f), GameLayers.Power);
        PrefabKit.Box(power, new Vector3(Width, 2.2f, 2f), Vector3.Zero, true);
        return ramp;
    }

    static Mesh DeckMesh(float slope, float thick)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(Width, thick, slope), PrefabKit.Hex("#c9a15a"));
        // Chevrons on the deck point the way up.
        for (float z = -slope / 2 + 0.8f; z < slope / 2 - 0.4f; z += 1.4f)
        {
            b.AddBox(new Vector3(-0.55f, thick / 2 + 0.01f, z), new Vector3(1.1f, 0.02f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f), ArtColors.Tyre);
            b.AddBox(new Vector3(0.55f, thick / 2 + 0.01f, z), new Vector3(1.1f, 0.02f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f), ArtColors.Tyre);
        }
        b.AddBox(new Vector3(-Width / 2 - 0.08f, 0.05f, 0), new Vector3(0.16f, thick + 0.1f, slope), ArtColors.Gold);
        b.AddBox(new Vector3(Width / 2 + 0.08f, 0.05f, 0), new Vector3(0.16f, thick + 0.1f, slope), ArtColors.Gold);
        return b.ToMesh("RampDeck");
    }
}
