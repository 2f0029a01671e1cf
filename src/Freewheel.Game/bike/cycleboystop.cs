using Freewheel.Engine;
using Freewheel.Game.Bike;

namespace Freewheel.Game.Bike;

// The class name is the one scenes refer to.
#pragma warning disable CS8981
/// <summary>Holds the scene's bicycle for whatever the object is wired to; it takes it when created.</summary>
public class cycleboystop : Behaviour
#pragma warning restore CS8981
{
    public bicycle_code? Player;
    public float speed;

    protected override void OnCreate() => Player = GameObject.Find("rigid_bike")?.GetComponent<bicycle_code>();
}
