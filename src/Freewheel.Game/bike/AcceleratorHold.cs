using Freewheel.Engine;
using Freewheel.Game.Bike;

namespace Freewheel.Game.Bike;

/// <summary>Presses the player's accelerator once the bicycle is up, as the level start would; for scenes without one.</summary>
public class AcceleratorHold : Behaviour
{
    public bool pressed;

    protected override void OnUpdate()
    {
        if (pressed || !EngineObject.Alive(bicycle_code.ins)) return;
        bicycle_code.ins!.OnPress();
        pressed = true;
    }
}
