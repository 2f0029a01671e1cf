/*
 * Builds a clock pickup as two nodes: the root, raised 1 above the given position, holds the
 * trigger box and ClockBehaviour, and its child holds the turning mesh.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Cameras;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>A turning alarm clock at rider height: ten more seconds on the level timer.</summary>
public static class ClockPrefab
{
    public static GameObject Build(Transform? parent, Vector3 position)
    {
        var clock = PrefabKit.Node("Clock", parent, position + new Vector3(0, 1f, 0), GameLayers.Clock);
        clock.Layer = GameLayers.PickupLayer;
        PrefabKit.Box(clock, new Vector3(1.4f, 1.8f, 1.4f), Vector3.Zero, true);
        var body = PrefabKit.Node("Body", clock.Transform, Vector3.Zero);
        PrefabKit.Draw(body, PrefabKit.SharedMesh("Clock", PickupArt.Clock));
        // Scale and spin go on the child, so the root's trigger box keeps its 1.4 by 1.8 by 1.4
        // size and stays unturned.
        body.Transform.LocalScale = new Vector3(1.8f);
        body.AddComponent<RotateBehaviour>().RotationAmount = new Vector3(0, 150f, 0);
        clock.AddComponent<ClockBehaviour>();
        return clock;
    }
}
