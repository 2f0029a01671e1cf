using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>
/// Eases its x toward <see cref="objectToFollow"/> each frame and adds <see cref="_cameraOffset"/>'s y and z to its
/// own position every frame.
/// </summary>
public class heroCamera : Behaviour
{
    public Transform? heroShip;
    public float smooth = 2.5f;
    public float distance = -70f;
    public float minHorizontal, maxHorizontal, minVertical, maxVertical;
    public Vector3 position;
    public Vector3 _cameraOffset;
    public GameObject? objectToFollow;

    protected override void OnStart()
    {
        if (EngineObject.Alive(heroShip)) position = heroShip!.Position;
    }

    protected override void OnUpdate()
    {
        if (!EngineObject.Alive(objectToFollow)) return;
        Vector3 p = Transform.Position;
        Vector3 q = p + _cameraOffset;
        float x = Maths.Lerp(p.X, objectToFollow!.Transform.Position.X, smooth * Time.DeltaTime);
        Transform.Position = new Vector3(x, q.Y, q.Z);
    }
}
