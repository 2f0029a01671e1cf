using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>Each physics step eases toward the player's position minus <see cref="_cameraOffset"/>.</summary>
public class PlayerFollow : Behaviour
{
    public Transform? PlayerTransform;
    public Vector3 _cameraOffset;
    public float topDistance = 9.5f;
    public float topHeight = 6f;
    public float topWidth = -1.2f;
    /// <summary>Fraction of the remaining way per second (0.01 … 1 in the scene editor).</summary>
    public float SmoothFactor = 0.5f;
    public float distance;
    public bool LookAtPlayer;

    protected override void OnPhysicsStep()
    {
        if (!EngineObject.Alive(PlayerTransform)) return;
        Vector3 desired = PlayerTransform!.Position - _cameraOffset;
        Transform.Position = Maths.Lerp(Transform.Position, desired, SmoothFactor * Time.DeltaTime);
    }
}
