using Freewheel.Engine;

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

    public static void EnableFollowCamera(GameObject? mainCam) { }

    public static void SetFollowTarget(GameObject? mainCam, Transform? target) { }

    public static void SetRollBinding(GameObject? rig, bool on) { }
}
