using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>Moves its object along its own forward axis at 10 units a second, one physics step at a time.</summary>
public class moveForward : Behaviour
{
    public float thrust;
    public Rigidbody? rb;

    protected override void OnStart() => rb = GetComponent<Rigidbody>();

    protected override void OnPhysicsStep() => Transform.Translate(0f, 0f, Time.DeltaTime * 10f);
}
