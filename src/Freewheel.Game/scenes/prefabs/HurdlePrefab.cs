/*
 * Builds a hurdle whose root carries the solid box, fail and changeHurdles, while a child carries
 * the mesh. Because the look hangs under the root, moving the root moves box and look together.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>A low hurdle that takes a new sideways place each time it is switched on; touching it is a fall.</summary>
public static class HurdlePrefab
{
    public const float Width = 2.4f;

    public static GameObject Build(Transform? parent, Vector3 position)
    {
        var hurdle = PrefabKit.Node("Hurdle", parent, position, GameLayers.Hurdle);
        // Uses the fail zones' height of 1.4, while the drawn bar ends at 1.11, so the box reaches
        // above the visible hurdle.
        PrefabKit.Box(hurdle, new Vector3(Width, FailZonePrefab.Height, 0.4f), new Vector3(0, FailZonePrefab.Height / 2, 0), false);
        var look = PrefabKit.Node("Look", hurdle.Transform, Vector3.Zero);
        PrefabKit.Draw(look, PrefabKit.SharedMesh("Hurdle", HurdleMesh));
        hurdle.AddComponent<fail>();
        hurdle.AddComponent<changeHurdles>();
        return hurdle;
    }

    static Mesh HurdleMesh()
    {
        var b = new MeshBuilder();
        var yellow = PrefabKit.Hex("#ffcc1a");
        b.AddBox(new Vector3(-Width / 2 + 0.08f, 0.55f, 0), new Vector3(0.14f, 1.1f, 0.14f), ArtColors.DarkMetal);
        b.AddBox(new Vector3(Width / 2 - 0.08f, 0.55f, 0), new Vector3(0.14f, 1.1f, 0.14f), ArtColors.DarkMetal);
        // Four segments of 0.6 with centres at x = -0.9, -0.3, 0.3 and 0.9 fill the width exactly.
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(-Width / 2 + (i + 0.5f) * Width / 4, 1f, 0), new Vector3(Width / 4, 0.22f, 0.1f), i % 2 == 0 ? yellow : ArtColors.Tyre);
        b.AddBox(new Vector3(0, 0.08f, 0), new Vector3(Width, 0.16f, 0.5f), ArtColors.DarkMetal);
        return b.ToMesh("Hurdle");
    }
}
