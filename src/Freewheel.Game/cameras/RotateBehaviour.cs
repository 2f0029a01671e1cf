using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>Spins its object about its own axes at <see cref="RotationAmount"/> degrees per second.</summary>
public class RotateBehaviour : Behaviour
{
    public Vector3 RotationAmount;

    protected override void OnUpdate() => Transform.Rotate(RotationAmount * Time.DeltaTime, Space.Self);
}
