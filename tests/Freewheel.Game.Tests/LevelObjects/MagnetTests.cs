/*
 * Checks the coin magnet on a level scene whose bicycle is parked, so contacts are handed in as
 * direct trigger calls rather than ridden into. Ride builds the zone, its pickup and two coins
 * through the rig's build callback. Touching the pickup switches the zone on, the first coin to
 * enter the zone starts its countdown, and the countdown switches the zone off again. Time moves
 * only when a test runs frames.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.LevelObjects;

public class MagnetTests
{
    sealed class Course
    {
        public ObjectsRig Rig = null!;
        public CoinsAttract Pickup = null!;
        public CoinsMovement Zone = null!;
        public GameObject Effect = null!;
        public CoinsBehaviour[] Coins = null!;
    }

    static Course Ride()
    {
        var k = new Course();
        // The handles are filled inside the build callback, which runs during the scene load, so
        // they are set by the time Start returns.
        k.Rig = ObjectsRig.Start("Levels", build: (_, _) =>
        {
            var zone = MagnetPrefab.BuildZone(null);
            k.Zone = zone.GetComponent<CoinsMovement>()!;
            k.Effect = zone.Transform.Find("MagnetEffect")!.GameObject;
            k.Pickup = MagnetPrefab.BuildPickup(null, new Vector3(0, 0, 10), zone).GetComponent<CoinsAttract>()!;
            k.Coins = new[]
            {
                CoinPrefab.Build(null, new Vector3(2, 0, 30)).GetComponent<CoinsBehaviour>()!,
                CoinPrefab.Build(null, new Vector3(-2, 0, 40)).GetComponent<CoinsBehaviour>()!,
            };
        });
        return k;
    }

    [Fact]
    public void The_pickup_switches_the_zone_and_its_effect_on_and_is_gone_for_good()
    {
        var k = Ride();
        Assert.False(k.Zone.GameObject.ActiveSelf);
        k.Rig.Touch(k.Pickup);
        Assert.True(k.Zone.GameObject.ActiveSelf);
        Assert.True(k.Effect.ActiveSelf);
        // Destruction is checked after a further frame, not straight after the touch.
        k.Rig.Frames(1);
        Assert.True(k.Pickup.IsDestroyed);
    }

    [Fact]
    public void The_magnet_time_counts_from_the_first_pulled_coin_and_a_zone_that_meets_none_stays_on()
    {
        var k = Ride();
        k.Rig.Touch(k.Pickup);
        k.Rig.RunFor(20);
        Assert.True(k.Zone.GameObject.ActiveSelf); // no coin met: no countdown

        var first = k.Coins[0].GetComponent<Collider>()!;
        ContactCalls.TriggerEnter(k.Zone, first);
        Assert.True(k.Coins[0].GetComponent<coinMoveToward>()!.Enabled);
        k.Rig.RunFor(3);
        // A second coin does not restart the count.
        ContactCalls.TriggerEnter(k.Zone, k.Coins[1].GetComponent<Collider>()!);
        // 3 s and then 3.9 s make 6.9 s since the first coin, and the zone is still on. The next
        // 0.2 s takes it to 7.1 s, past the end. Had the second coin restarted the count, only 4.1
        // s would have passed.
        k.Rig.RunFor(3.9);
        Assert.True(k.Zone.GameObject.ActiveSelf);
        k.Rig.RunFor(0.2);
        Assert.False(k.Zone.GameObject.ActiveSelf);
        Assert.False(k.Effect.ActiveSelf);
        // Switching off also puts the time and the flag back, so a later pickup begins a full
        // count.
        Assert.Equal(CoinsMovement.MagnetTime, k.Zone.timeLeft);
        Assert.False(k.Zone.ischeck);
        // Both pulled coins reached the rider and were collected.
        Assert.Equal(20, Prefs.GetInt(GameKeys.Score));
    }

    [Fact]
    public void The_zone_ignores_whatever_is_not_a_coin()
    {
        var k = Ride();
        k.Rig.Touch(k.Pickup);
        var bomb = BombPrefab.Build(null, new Vector3(0, 0, 50));
        ContactCalls.TriggerEnter(k.Zone, bomb.GetComponent<Collider>()!);
        Assert.False(k.Zone.ischeck);
    }
}
