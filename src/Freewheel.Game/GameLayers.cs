using Freewheel.Engine;

namespace Freewheel.Game;

/// <summary>The tags and layers the game's objects carry, declared in one place.</summary>
public static class GameLayers
{
    public const string Player = "Player";
    public const string UseableCars = "UseableCars";
    public const string Coins = "coins";
    public const string Magnet = "magnet";
    public const string Bomb = "bomb";
    public const string Clock = "clock";
    public const string Power = "power";
    public const string Hurdle = "hurdle";
    public const string Checkpoint = "checkpoint";
    public const string Ramp = "Ramp";
    public const string TrafficCarVolume = "TrafficCarVolume";
    public const string MainCamera = "MainCamera";

    public const int TrafficCarLayer = 8;
    public const int AsphaltLayer = 9;
    public const int PlayerLayer = 10;
    public const int PickupLayer = 11;
    /// <summary>The boxes that reach ahead of each traffic car; the scoring rays look past them.</summary>
    public const int TrafficCarVolumeLayer = 12;
    /// <summary>What costs the rider a life on touch in a level: fail zones, bombs and the course's cars.</summary>
    public const int HazardLayer = 13;
    /// <summary>The bicycle's reach: a trigger around wheels, frame and rider that meets hazards only.</summary>
    public const int ReachLayer = 14;

    public static void Declare()
    {
        Layers.Define(TrafficCarLayer, "TrafficCar");
        Layers.Define(AsphaltLayer, "Asphalt");
        Layers.Define(PlayerLayer, "Player");
        Layers.Define(PickupLayer, "Pickup");
        Layers.Define(TrafficCarVolumeLayer, TrafficCarVolume);
        Layers.Define(HazardLayer, "Hazard");
        Layers.Define(ReachLayer, "Reach");
        // The reach meets nothing but hazards: coins, gates and the finish see the frame alone, once.
        for (int layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(ReachLayer, layer, layer != HazardLayer);
    }
}
