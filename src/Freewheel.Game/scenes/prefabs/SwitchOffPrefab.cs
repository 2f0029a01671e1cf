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

    public static readonly Vector3 PadSize = new(2.6f, 0.12f, 2.2f);

    /// <summary>
    /// A volume that waits switched off until the rider rolls over its pad, at <paramref name="padPosition"/>: the
    /// way through a wall of bombs or hurdles is to take the pad first.
    /// </summary>
    public static GameObject BuildWithPad(Transform? parent, Vector3 position, Vector3 size, Vector3 padPosition)
    {
        var volume = Build(parent, position, size);
        volume.SetActive(false);

        var pad = PrefabKit.Node("SwitchPad", parent, padPosition);
        // Tall enough for a rider's eye to meet, though only the plate shows.
        PrefabKit.Box(pad, new Vector3(PadSize.X, 2f, PadSize.Z), new Vector3(0, 1f, 0), true);
        var plate = PrefabKit.Node("Plate", pad.Transform, Vector3.Zero);
        PrefabKit.Draw(plate, PrefabKit.SharedMesh("SwitchPadPlate", PlateMesh));
        var top = PrefabKit.Node("Top", pad.Transform, Vector3.Zero);
        PrefabKit.Draw(top, PrefabKit.SharedMesh("SwitchPadTop", TopMesh), LevelMaterials.Glow);
        var sw = pad.AddComponent<SwitchPad>();
        sw.target = volume;
        sw.top = top;
        return pad;
    }

    static Mesh PlateMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.04f, 0), new Vector3(PadSize.X, 0.08f, PadSize.Z), new Color(0.18f, 0.16f, 0.22f));
        // Chevrons pointing ahead, toward what the pad clears.
        for (int i = 0; i < 2; i++)
        {
            float z = -0.5f + i * 0.8f;
            b.AddBox(new Vector3(-0.42f, 0.09f, z), new Vector3(0.9f, 0.02f, 0.22f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), new Color(1f, 0.85f, 0.2f));
            b.AddBox(new Vector3(0.42f, 0.09f, z), new Vector3(0.9f, 0.02f, 0.22f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.7f), new Color(1f, 0.85f, 0.2f));
        }
        return b.ToMesh("SwitchPadPlate");
    }

    static Mesh TopMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.14f, 0.75f), new Vector3(1.6f, 0.1f, 0.4f), new Color(0.75f, 0.5f, 1f));
        return b.ToMesh("SwitchPadTop");
    }
}
