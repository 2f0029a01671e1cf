using Freewheel.Engine;
using Freewheel.Game.Platform;

namespace Freewheel.Game.Level;

/// <summary>
/// What the level logic does to the player's bicycle, its camera and the input rig, in one place: freezing and
/// releasing it, holding its z, pressing the accelerator, the follow camera and the tilt roll binding.
/// </summary>
internal static class PlayerBike
{
    /// <summary>Holds the bicycle where it is along the road (the remove-ads offer, the first moments of a respawn).</summary>
    public static void FreezeZ(GameObject? bike) { }

    public static void ReleaseConstraints(GameObject? bike) { }

    /// <summary>The player's bicycle stops dead (kinematic) until released.</summary>
    public static void Freeze() { }

    public static void Release() { }

    /// <summary>The accelerator is held for the player from now on.</summary>
    public static void Press() { }

    public static void EnableFollowCamera(GameObject? mainCam)
    {
        var follow = mainCam.IsAlive() ? mainCam!.GetComponent<SmoothFollowCamera>() : null;
        if (follow != null) follow.Enabled = true;
    }

    public static void SetFollowTarget(GameObject? mainCam, Transform? target)
    {
        var follow = mainCam.IsAlive() ? mainCam!.GetComponent<SmoothFollowCamera>() : null;
        if (follow != null) follow.target = target;
    }

    /// <summary>Tilt steering on or off: the rig's roll binding feeds the steering axis while enabled.</summary>
    public static void SetRollBinding(GameObject? rig, bool on)
    {
        var r = rig.IsAlive() ? rig!.GetComponentInChildren<MobileControlRig>(true) : null;
        if (r != null) r.rollBinding.enabled = on;
    }
}
