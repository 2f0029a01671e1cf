using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>Turns its object to face <see cref="Main_Camera"/> every frame, when one is set.</summary>
public class LookTowardsCamera : Behaviour
{
    public Camera? Main_Camera;

    protected override void OnUpdate()
    {
        if (EngineObject.Alive(Main_Camera)) Transform.LookAt(Main_Camera!.Transform.Position);
    }
}
