using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.LevelObjects;

/// <summary>A coin's flight toward the rider, switched on by a magnet zone.</summary>
public class coinMoveToward : Behaviour
{
    /// <summary>World units per second.</summary>
    public float speed = 1f;
    public Transform? target;
    public Transform? manager;
    public bool ischeck;

    protected override void OnStart() => ischeck = true;
    protected override void OnEnable() => ischeck = true;

    protected override void OnUpdate()
    {
        if (!ischeck) return;
        var player = GameObject.FindWithTag(GameLayers.Player);
        if (player == null) return;
        target = player.Transform;
        Transform.Position = Maths.MoveTowards(Transform.Position, target.Position, speed * Time.DeltaTime);
    }
}
