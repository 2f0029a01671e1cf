/*
 * Builds the solid obstacles of a course. Build clamps the width, then one switch gives the root a
 * box collider and the child "Look" a mesh for the chosen kind, and afterwards the root gets its
 * fail component whatever the kind. The mesh methods run as factories passed to
 * PrefabKit.SharedMesh, under names that include the width because the geometry depends on it.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Scenes.Prefabs;

public enum FailZoneKind { Barrier, Gap, Water }

/// <summary>
/// The parts of a course the bicycle must not touch. Each is a solid collider carrying <see cref="fail"/>, as wide as
/// the level asks, so a lane can stay free beside it. Gaps and water are solid too: the rider crashes at their edge.
/// </summary>
public static class FailZonePrefab
{
    /// <summary>Tall enough to meet the bicycle's body, not only its wheels.</summary>
    public const float Height = 1.4f;
    /// <summary>
    /// Base unit along z: a gap takes three of these and water four, while a barrier has its own
    /// 0.5.
    /// </summary>
    public const float Depth = 1f;

    public static GameObject Build(Transform? parent, Vector3 position, float width, FailZoneKind kind)
    {
        // Done before the width is used, so collider, mesh and mesh name agree: 0, -2 and 0.5 all
        // give a zone 0.5 wide.
        width = Math.Max(0.5f, width);
        var zone = PrefabKit.Node(kind.ToString(), parent, position);
        zone.Layer = GameLayers.HazardLayer;
        var look = PrefabKit.Node("Look", zone.Transform, Vector3.Zero);
        switch (kind)
        {
            case FailZoneKind.Barrier:
                // Centred at half its height, the box stands on the zone's origin and reaches from
                // 0 to 1.4.
                PrefabKit.Box(zone, new Vector3(width, Height, 0.5f), new Vector3(0, Height / 2, 0), false);
                PrefabKit.Draw(look, PrefabKit.SharedMesh("Barrier" + width, () => BarrierMesh(width)));
                break;
            case FailZoneKind.Gap:
                PrefabKit.Box(zone, new Vector3(width, Height, Depth * 3), new Vector3(0, Height / 2, 0), false);
                PrefabKit.Draw(look, PrefabKit.SharedMesh("Gap" + width, () => GapMesh(width, Depth * 3)));
                break;
            default:
                PrefabKit.Box(zone, new Vector3(width, Height, Depth * 4), new Vector3(0, Height / 2, 0), false);
                PrefabKit.Draw(look, PrefabKit.SharedMesh("WaterEdge" + width, () => WaterEdgeMesh(width, Depth * 4)));
                // Water needs a second node because its surface is drawn with the transparent
                // material, while the bed and banks keep the default one.
                var water = PrefabKit.Node("Water", zone.Transform, Vector3.Zero);
                PrefabKit.Draw(water, PrefabKit.SharedMesh("Water" + width, () => WaterMesh(width, Depth * 4)), LevelMaterials.Water);
                break;
        }
        zone.AddComponent<fail>();
        return zone;
    }

    static Mesh BarrierMesh(float width)
    {
        var b = new MeshBuilder();
        // At least two stripes, so both colours show: width 2.4 gives 4 stripes of 0.6, and width
        // 0.5 gives 2 of 0.25.
        int stripes = Math.Max(2, (int)(width / 0.5f));
        float sw = width / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var c = i % 2 == 0 ? ArtColors.KerbRed : ArtColors.LaneWhite;
            b.AddBox(new Vector3(-width / 2 + (i + 0.5f) * sw, 0.95f, 0), new Vector3(sw, 0.4f, 0.2f), c);
        }
        b.AddBox(new Vector3(-width / 2 + 0.1f, 0.5f, 0), new Vector3(0.12f, 1f, 0.12f), ArtColors.DarkMetal);
        b.AddBox(new Vector3(width / 2 - 0.1f, 0.5f, 0), new Vector3(0.12f, 1f, 0.12f), ArtColors.DarkMetal);
        b.AddBox(new Vector3(0, 0.35f, 0), new Vector3(width, 0.12f, 0.1f), ArtColors.LaneWhite);
        return b.ToMesh("Barrier");
    }

    static Mesh GapMesh(float width, float depth)
    {
        var b = new MeshBuilder();
        // A black pit in the road with hazard edges before and after.
        b.AddBox(new Vector3(0, 0.01f, 0), new Vector3(width, 0.02f, depth), PrefabKit.Hex("#0b0b0d"));
        b.AddBox(new Vector3(0, 0.02f, -depth / 2 - 0.15f), new Vector3(width, 0.03f, 0.3f), ArtColors.Gold);
        b.AddBox(new Vector3(0, 0.02f, depth / 2 + 0.15f), new Vector3(width, 0.03f, 0.3f), ArtColors.Gold);
        // Cones stand on the -z side only, 0.5 outside the pit and so beyond the collider. Width 3
        // puts them at x = -1.1, 0.1 and 1.3.
        for (float x = -width / 2 + 0.4f; x < width / 2; x += 1.2f)
            b.AddCone(new Vector3(x, 0f, -depth / 2 - 0.5f), new Vector3(x, 0.7f, -depth / 2 - 0.5f), 0.2f, 6, PrefabKit.Hex("#ff7a1a"));
        return b.ToMesh("Gap");
    }

    static Mesh WaterEdgeMesh(float width, float depth)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.01f, 0), new Vector3(width, 0.02f, depth), PrefabKit.Hex("#1c4a7a"));
        // The banks sit outside the given width, 0.2 on each side, so the drawn basin is wider
        // than the collider.
        b.AddBox(new Vector3(-width / 2 - 0.1f, 0.1f, 0), new Vector3(0.2f, 0.2f, depth), PrefabKit.Hex("#8d8a80"));
        b.AddBox(new Vector3(width / 2 + 0.1f, 0.1f, 0), new Vector3(0.2f, 0.2f, depth), PrefabKit.Hex("#8d8a80"));
        return b.ToMesh("WaterEdge");
    }

    static Mesh WaterMesh(float width, float depth)
    {
        var b = new MeshBuilder();
        // The slab spans 0.04 to 0.08 in height, above the bed's top at 0.02, so the two faces
        // don't coincide.
        b.AddBox(new Vector3(0, 0.06f, 0), new Vector3(width, 0.04f, depth), new Color(0.35f, 0.65f, 0.95f));
        return b.ToMesh("Water");
    }
}
