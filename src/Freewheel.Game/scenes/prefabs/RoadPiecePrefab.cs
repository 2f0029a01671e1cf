using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>
/// The scrolling road: three piece templates of 100 m (an arch over the road, lamps and trees beside it, a road
/// switch across the start) and the road object that lays them at z = 0, 100 and 200.
/// </summary>
public static class RoadPiecePrefab
{
    public const float Length = CheckRoad.PieceSpacing;

    public static GameObject Build(Transform? parent)
    {
        // Templates wait under an inactive holder; the road's copies are made at its start.
        var holder = PrefabKit.Node("RoadPieceTemplates", parent, new Vector3(0, -50, 0));
        var pieces = new GameObject[3];
        for (int i = 0; i < 3; i++) pieces[i] = Piece(holder.Transform, i);
        holder.SetActive(false);

        var road = PrefabKit.Node("ScrollingRoad", parent, Vector3.Zero);
        road.AddComponent<CheckRoad>().RoadPieces = pieces;
        return road;
    }

    static GameObject Piece(Transform holder, int index)
    {
        var piece = PrefabKit.Node("RoadPiece" + index, holder, Vector3.Zero);
        var arch = PrefabKit.Node("Arch", piece.Transform, new Vector3(0, 0, 2));
        PrefabKit.Draw(arch, PrefabKit.SharedMesh("RoadArch" + index, () => ArchMesh(index)));
        for (int k = 0; k < 4; k++)
        {
            float z = 12 + k * 25;
            var lamp = PrefabKit.Node("Lamp", piece.Transform, new Vector3(k % 2 == 0 ? -6.5f : 6.5f, 0, z));
            PrefabKit.Draw(lamp, PrefabKit.SharedMesh("lamp", SceneryArt.Lamp));
            var tree = PrefabKit.Node("Tree", piece.Transform, new Vector3(k % 2 == 0 ? 9f : -9f, 0, z + 10));
            PrefabKit.Draw(tree, PrefabKit.SharedMesh("tree" + (k + index) % 5, () => SceneryArt.Tree((k + index) % 5)));
        }
        var sw = PrefabKit.Node("RoadSwitch", piece.Transform, new Vector3(0, 0, 2));
        PrefabKit.Box(sw, new Vector3(12f, 4f, 1f), new Vector3(0, 2f, 0), true);
        sw.AddComponent<CheckTrigger>();
        return piece;
    }

    static Mesh ArchMesh(int index)
    {
        var b = new MeshBuilder();
        var colour = index switch { 0 => PrefabKit.Hex("#2f7fd8"), 1 => PrefabKit.Hex("#3fa55a"), _ => PrefabKit.Hex("#d8342c") };
        b.AddBox(new Vector3(-5.6f, 2.6f, 0), new Vector3(0.5f, 5.2f, 0.5f), ArtColors.DarkMetal);
        b.AddBox(new Vector3(5.6f, 2.6f, 0), new Vector3(0.5f, 5.2f, 0.5f), ArtColors.DarkMetal);
        b.AddBox(new Vector3(0, 5.2f, 0), new Vector3(11.7f, 0.8f, 0.5f), colour);
        return b.ToMesh("RoadArch");
    }
}
