using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Scenes;

/// <summary>
/// Development scene: one camera clearing to the sky and nothing else. The reference frame that every drawn scene's
/// cost is measured against on the same machine, in the same run.
/// </summary>
public static class EmptyScene
{
    public const string Name = "Empty";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = GameLayers.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Sky;
        camera.FarClip = 300f;
        cam.Transform.Position = new Vector3(0f, 1.6f, 0f);
        cam.Transform.LookAt(new Vector3(0f, 1.6f, 10f));
    }
}
