using Freewheel.Engine;
using Freewheel.Game.Bike;

namespace Freewheel.Game.Cameras;

/// <summary>Holds the scene's bicycle for whatever the object is wired to; it takes it when created.</summary>
public class cycleboystop : Behaviour
{
    public bicycle_code? Player;
    public float speed;

    protected internal override void OnCreate() => Player = GameObject.Find("rigid_bike")?.GetComponent<bicycle_code>();
}
