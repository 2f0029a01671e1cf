using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Cameras;
using Freewheel.Game.Controls;

namespace Freewheel.Game.Level;

/// <summary>
/// What the level logic does to the player's bicycle, its camera and the input rig, in one place: freezing and
/// releasing it, holding its z, pressing the accelerator, the follow camera and the tilt roll binding.
/// </summary>
internal static class PlayerBike
{
    static Rigidbody? BodyOf(GameObject? bike) => bike.IsAlive() ? bike!.GetComponent<Rigidbody>() : null;

    static Rigidbody? PlayerBody
    {
        get
        {
            var b = bicycle_code.ins;
            if (!b.IsAlive()) return null;
            return b!.characterBody.IsAlive() ? b.characterBody : b.GetComponent<Rigidbody>();
        }
    }

    /// <summary>Holds the bicycle where it is along the road (the remove-ads offer, the first moments of a respawn).</summary>
    public static void FreezeZ(GameObject? bike)
    {
        var body = BodyOf(bike);
        if (body != null) body.Constraints = RigidbodyConstraints.FreezePositionZ;
    }

    public static void ReleaseConstraints(GameObject? bike)
    {
        var body = BodyOf(bike);
        if (body != null) body.Constraints = RigidbodyConstraints.None;
    }

    /// <summary>The player's bicycle stops dead (kinematic) until released.</summary>
    public static void Freeze()
    {
        var body = PlayerBody;
        if (body != null) body.IsKinematic = true;
    }

    public static void Release()
    {
        var body = PlayerBody;
        if (body != null) body.IsKinematic = false;
    }

    /// <summary>The accelerator is held for the player from now on.</summary>
    public static void Press()
    {
        var b = bicycle_code.ins;
        if (b.IsAlive()) b!.OnPress();
    }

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

    /// <summary>
    /// The player's bicycle touched a trigger: its colliders may sit on child objects, so the object that counts is
    /// the body's ("rigid_bike", tagged "Player").
    /// </summary>
    public static bool IsPlayer(Collider other)
    {
        if (other.GameObject.CompareTag(GameLayers.Player)) return true;
        var body = other.AttachedRigidbody;
        return body != null && body.GameObject.CompareTag(GameLayers.Player);
    }
}
