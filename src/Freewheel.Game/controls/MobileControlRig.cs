using Freewheel.Engine;

namespace Freewheel.Game.Controls;

/// <summary>The input package's rig in a scene: holds the tilt roll binding that selects tilt steering.</summary>
public class MobileControlRig : Behaviour
{
    public TiltRollBinding rollBinding = new();
    /// <summary>Seconds a released steering key or on-screen button takes to bring the steering from full to zero.</summary>
    public float buttonRelease = CrossInput.DefaultButtonRelease;

    protected override void OnEnable() => CrossInput.ActiveRig = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(CrossInput.ActiveRig, this)) CrossInput.ActiveRig = null;
    }
}
