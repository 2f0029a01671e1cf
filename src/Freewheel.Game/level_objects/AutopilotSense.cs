using Freewheel.Engine;

namespace Freewheel.Game.LevelObjects;

/// <summary>What a rider should make of a level object it sees ahead.</summary>
public enum AutopilotWish { None, Take, Avoid, Ride }

/// <summary>
/// How an autopilot reads the level objects by their tags and behaviours: take coins, clocks and magnets, avoid
/// bombs, fail zones, hurdles and cars, ride the ramps' launch zones. A switch pad is taken too, and what it will
/// clear is no longer in the way.
/// </summary>
public static class AutopilotSense
{
    public static AutopilotWish Of(Collider c)
    {
        var own = c.GameObject;
        var owner = LevelContact.ObjectOf(c);
        if (own.CompareTag(GameLayers.Power) || own.CompareTag(GameLayers.Ramp)) return AutopilotWish.Ride;
        if (own.GetComponent<SwitchPad>() is { pressed: false }) return AutopilotWish.Take;
        if (SwitchPad.WillClear(owner) || (own != owner && SwitchPad.WillClear(own))) return AutopilotWish.None;
        if (Is(own, owner, GameLayers.Coins) || Is(own, owner, GameLayers.Clock) || Is(own, owner, GameLayers.Magnet))
            return AutopilotWish.Take;
        if (Is(own, owner, GameLayers.Bomb) || Is(own, owner, GameLayers.UseableCars) || Is(own, owner, GameLayers.Hurdle)
            || own.GetComponent<fail>() != null || owner.GetComponent<fail>() != null)
            return AutopilotWish.Avoid;
        return AutopilotWish.None;
    }

    static bool Is(GameObject own, GameObject owner, string tag) => own.CompareTag(tag) || owner.CompareTag(tag);
}
