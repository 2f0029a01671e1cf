using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>
/// Each physics step moves a fixed fraction (<see cref="cameraTrackingSpeed"/>) of the way to the player object in
/// all three axes, unless it already matches the player exactly in x and y.
/// </summary>
public class CameraController : Behaviour
{
    public GameObject? playerObject;
    public float cameraTrackingSpeed = 0.2f;
    public Vector3 lastTargetPosition;
    public Vector3 currentTargetPosition;
    public float currentLerpDistance;

    protected override void OnStart()
    {
        Vector3 p = EngineObject.Alive(playerObject) ? playerObject!.Transform.Position : Transform.Position;
        lastTargetPosition = p;
        currentTargetPosition = p;
        currentLerpDistance = 1f;
    }

    protected override void OnPhysicsStep()
    {
        if (!EngineObject.Alive(playerObject)) return;
        trackPlayer();
        currentLerpDistance += cameraTrackingSpeed;
        Transform.Position = Maths.Lerp(lastTargetPosition, currentTargetPosition, currentLerpDistance);
    }

    public void trackPlayer()
    {
        Vector3 c = Transform.Position;
        Vector3 p = playerObject!.Transform.Position;
        if (c.X == p.X && c.Y == p.Y)
        {
            currentLerpDistance = 1f;
            lastTargetPosition = c;
            currentTargetPosition = c;
        }
        else
        {
            currentLerpDistance = 0f;
            lastTargetPosition = c;
            currentTargetPosition = p;
        }
    }
}
