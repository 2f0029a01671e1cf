using Freewheel.Engine;

namespace Freewheel.Game.Platform;

/// <summary>The input package's rig in a scene: holds the tilt roll binding that selects tilt steering.</summary>
public class MobileControlRig : Behaviour
{
    public TiltRollBinding rollBinding = new();

    protected internal override void OnEnable() => CrossInput.ActiveRig = this;

    protected internal override void OnDisable()
    {
        if (ReferenceEquals(CrossInput.ActiveRig, this)) CrossInput.ActiveRig = null;
    }
}
