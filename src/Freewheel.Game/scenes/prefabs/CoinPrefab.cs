using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;
using Freewheel.Game.Cameras;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Scenes.Prefabs;

/// <summary>A spinning gold coin at rider height, with its trigger and its (disabled) flight toward the rider.</summary>
public static class CoinPrefab
{
    /// <summary>Height of the coin's centre above the road: where the rider's body passes.</summary>
    public const float Height = 1f;
    /// <summary>Faster than the bicycle ever rides, so a pulled coin always catches up.</summary>
    public const float FlightSpeed = 45f;

    public static GameObject Build(Transform? parent, Vector3 position)
    {
        var coin = PrefabKit.Node("Coin", parent, position + new Vector3(0, Height, 0), GameLayers.Coins);
        coin.Layer = GameLayers.PickupLayer;
        // Wider than the coin itself: at speed a pass a hand's breadth beside it still reads as a pick-up.
        PrefabKit.Box(coin, new Vector3(1.2f, 1.6f, 1.2f), Vector3.Zero, true);
        var body = PrefabKit.Node("Body", coin.Transform, Vector3.Zero);
        // A course strings dozens of coins out ahead, most of them far off: there they are drawn lighter.
        PrefabKit.Draw(body, PrefabKit.SharedMesh("Coin", PickupArt.Coin)).FarMesh = PrefabKit.SharedMesh("CoinFar", PickupArt.CoinFar);
        body.Transform.LocalScale = new Vector3(1.3f);
        body.AddComponent<RotateBehaviour>().RotationAmount = new Vector3(0, 240f, 0);
        coin.AddComponent<CoinsBehaviour>();
        var flight = coin.AddComponent<coinMoveToward>();
        flight.speed = FlightSpeed;
        flight.Enabled = false;
        return coin;
    }
}
