using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.LevelObjects;

/// <summary>Puts its object at a random sideways position each time it is enabled.</summary>
public class changeHurdles : Behaviour
{
    /// <summary>The scene whose narrower road takes a narrower band.</summary>
    public const string NarrowScene = "LevelScene 4";

    protected override void OnEnable()
    {
        float x = SceneManager.ActiveScene.Name == NarrowScene
            ? GameRandom.Shared.Range(-2f, 3.6f)
            : GameRandom.Shared.Range(-4.2f, 4.2f);
        var p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
