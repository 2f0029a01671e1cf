using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>A faint violet volume that switches off every pickup and hurdle it overlaps.</summary>
public static class SwitchOffPrefab
{
    public static GameObject Build(Transform? parent, Vector3 position, Vector3 size)
    {
        var volume = PrefabKit.Node("SwitchOff", parent, position);
        // Static triggers never meet each other; a body of its own lets the volume meet the pickups' triggers.
        PrefabKit.KinematicBody(volume);
        PrefabKit.Box(volume, size, new Vector3(0, size.Y / 2, 0), true);
        var look = PrefabKit.Node("Field", volume.Transform, new Vector3(0, size.Y / 2, 0));
        PrefabKit.Draw(look, PrefabKit.SharedMesh("SwitchOff", () =>
        {
            var b = new MeshBuilder();
            b.AddBox(Vector3.Zero, Vector3.One, new Color(0.75f, 0.5f, 1f));
            return b.ToMesh("SwitchOff");
        }), LevelMaterials.SwitchOffField);
        look.Transform.LocalScale = size;
        volume.AddComponent<HurdlesOff>();
        return volume;
    }
}
