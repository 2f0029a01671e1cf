using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Scenes;

/// <summary>The start scene until the real menu lands: a camera looking at a patch of ground.</summary>
public static class PlaceholderMenuScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = GameLayers.MainCamera };
        cam.Transform.Position = new Vector3(0, 3, -8);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
    }
}
