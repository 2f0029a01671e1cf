using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>Keeps its object turned toward <see cref="PlayerTransform"/>, once per physics step.</summary>
public class followParent : Behaviour
{
    public Transform? PlayerTransform;
    public GameObject? player;
    public float rotationDamping;
    public float heightDamping;
    public Vector3 offset;

    protected override void OnPhysicsStep()
    {
        if (EngineObject.Alive(PlayerTransform)) Transform.LookAt(PlayerTransform!.Position);
    }
}
