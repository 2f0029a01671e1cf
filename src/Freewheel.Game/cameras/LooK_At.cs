using Freewheel.Engine;

namespace Freewheel.Game.Cameras;

/// <summary>Turns its object to face <see cref="target"/> every frame.</summary>
public class LooK_At : Behaviour
{
    public Transform? target;

    protected override void OnUpdate()
    {
        if (EngineObject.Alive(target)) Transform.LookAt(target!.Position);
    }
}
