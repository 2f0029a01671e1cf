using Freewheel.Engine;

namespace Freewheel.Game.LevelObjects;

/// <summary>A volume that switches off every pickup or hurdle it overlaps; only their own timers bring them back.</summary>
public class HurdlesOff : Behaviour
{
    /// <summary>The tags of the objects that a switch-off volume clears.</summary>
    public static readonly string[] ClearedTags =
    {
        GameLayers.Coins, GameLayers.Hurdle, GameLayers.Checkpoint, GameLayers.Magnet, GameLayers.Ramp,
        GameLayers.Clock, GameLayers.Bomb,
    };

    public static bool Clears(string tag) => Array.IndexOf(ClearedTags, tag) >= 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Clears(other.GameObject.Tag)) other.GameObject.SetActive(false);
    }
}
