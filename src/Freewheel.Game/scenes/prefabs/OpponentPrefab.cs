using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Animation;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>
/// An opponent rider: the bicycle and rider of the player's prefab on its own <see cref="bicycle_code"/>, waiting
/// until the player comes near, then riding ahead at a steady 10 m/s and dodging sideways by its rays.
/// </summary>
public static class OpponentPrefab
{
    /// <summary>Reach of the four probe rays: a lane and a half to each side, a bicycle length and a half ahead.</summary>
    public const float RayLength = 3.5f;
    public const float SideStepSpeed = 2.5f;

    public static GameObject Build(Transform? parent, Vector3 position)
    {
        var bike = BicyclePrefab.Build(position);
        // The prefab brings an input hub of its own, made just before the bicycle; the opponent takes no input.
        GameObject? hub = null;
        foreach (var o in bike.Scene?.Objects ?? (IReadOnlyList<GameObject>)Array.Empty<GameObject>())
            if (o.Name == "gameScenario" && o.InstanceId < bike.InstanceId && (hub == null || o.InstanceId > hub.InstanceId)) hub = o;
        if (hub != null) EngineObject.DestroyImmediate(hub);
        bike.Name = "opponent_bike";
        bike.Tag = Tags.Untagged;
        bike.Layer = 0;
        if (parent != null) bike.Transform.SetParent(parent, true);

        // The bicycle behaviour stays as the opponent's record (its power figure) but does not run: a running one
        // would take the class-wide player slot and steer by the player's hub.
        var bikeNamespace = typeof(bicycle_code).Namespace;
        var animationNamespace = typeof(RiderAnimation).Namespace;
        foreach (var b in bike.GetComponentsInChildren<Behaviour>(true))
            if (b.GetType().Namespace == bikeNamespace || b.GetType().Namespace == animationNamespace) b.Enabled = false;
        var code = bike.GetComponent<bicycle_code>()!;
        code.isplayer = false;
        code.opponent_power = 1f;

        var body = bike.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        bike.Transform.Position = position + new Vector3(0, 0.35f, 0);
        var mover = bike.AddComponent<moveForward>();
        mover.Enabled = false;
        // It waits for the player to come near, so it is met wherever the course places it.
        bike.AddComponent<OpponentStart>().mover = mover;
        var rays = bike.AddComponent<CheckRays>();
        rays.origin = RayLength;
        rays.speed = SideStepSpeed;
        rays.opponent = bike;
        return bike;
    }
}
