using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>
/// The magnet: a pickup on the road and, once per scene, the zone that travels with the rider and pulls coins in.
/// </summary>
public static class MagnetPrefab
{
    /// <summary>The zone reaches one lane to each side and a few metres ahead of the rider.</summary>
    public static readonly Vector3 ZoneSize = new(10f, 4f, 16f);

    static Mesh PickupMesh() => PrefabKit.SharedMesh("Magnet", () =>
    {
        var b = new MeshBuilder();
        var red = PrefabKit.Hex("#d8342c");
        var steel = PrefabKit.Hex("#dfe4ea");
        // A horseshoe: two legs and a bow, with silver pole tips.
        b.AddBox(new Vector3(-0.22f, 0.05f, 0), new Vector3(0.16f, 0.5f, 0.16f), red);
        b.AddBox(new Vector3(0.22f, 0.05f, 0), new Vector3(0.16f, 0.5f, 0.16f), red);
        b.AddBox(new Vector3(0, 0.34f, 0), new Vector3(0.6f, 0.16f, 0.16f), red);
        b.AddBox(new Vector3(-0.22f, -0.28f, 0), new Vector3(0.16f, 0.16f, 0.16f), steel);
        b.AddBox(new Vector3(0.22f, -0.28f, 0), new Vector3(0.16f, 0.16f, 0.16f), steel);
        return b.ToMesh("Magnet");
    });

    static Mesh FieldMesh() => PrefabKit.SharedMesh("MagnetField", () =>
    {
        var b = new MeshBuilder();
        // Rings around the rider: a soft halo that reads from the chase camera.
        for (int i = 0; i < 3; i++)
            b.AddFrustum(new Vector3(0, 0.2f + i * 0.6f, 0), new Vector3(0, 0.3f + i * 0.6f, 0), 1.6f - i * 0.2f, 1.6f - i * 0.2f, 18, new Color(0.55f, 0.85f, 1f), false);
        return b.ToMesh("MagnetField");
    });

    /// <summary>The zone, switched off until a pickup switches it on. One per scene is enough.</summary>
    public static GameObject BuildZone(Transform? parent)
    {
        var zone = PrefabKit.Node("MagnetZone", parent, Vector3.Zero);
        PrefabKit.KinematicBody(zone);
        PrefabKit.Box(zone, ZoneSize, new Vector3(0, ZoneSize.Y / 2, ZoneSize.Z / 4), true);
        zone.AddComponent<FollowRider>();
        var effect = PrefabKit.Node("MagnetEffect", zone.Transform, Vector3.Zero);
        PrefabKit.Draw(effect, FieldMesh(), LevelMaterials.MagnetField);
        effect.AddComponent<RotateBehaviour>().RotationAmount = new Vector3(0, 90f, 0);
        var movement = zone.AddComponent<CoinsMovement>();
        movement.Activatorobject = zone;
        movement.effect = effect;
        zone.SetActive(false);
        return zone;
    }

    public static GameObject BuildPickup(Transform? parent, Vector3 position, GameObject? zone)
    {
        var pickup = PrefabKit.Node("Magnet", parent, position + new Vector3(0, 1f, 0), GameLayers.Magnet);
        pickup.Layer = GameLayers.PickupLayer;
        PrefabKit.Box(pickup, new Vector3(1.4f, 1.8f, 1.4f), Vector3.Zero, true);
        var body = PrefabKit.Node("Body", pickup.Transform, Vector3.Zero);
        PrefabKit.Draw(body, PickupMesh());
        body.Transform.LocalScale = new Vector3(1.4f);
        body.AddComponent<RotateBehaviour>().RotationAmount = new Vector3(0, 180f, 0);
        var attract = pickup.AddComponent<CoinsAttract>();
        attract.Coins_Activator = zone;
        attract.Effect = zone != null ? zone.Transform.Find("MagnetEffect")?.GameObject : null;
        return pickup;
    }
}
