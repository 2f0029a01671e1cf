using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Tests.Level;

namespace Freewheel.Game.Tests.LevelObjects;

/// <summary>
/// The real bicycle ridden into a parked car on the level scene by a rider who does not steer away: the hit costs one
/// chance and the ride goes on through the car, instead of the bicycle staying pressed against it.
/// </summary>
public class CarHitTests
{
    const float CarZ = 40f, CarHalfLength = 2.05f;

    [Theory]
    [InlineData("head on", 0f, 0f)]
    [InlineData("one wheel's width on its corner", 0.9f, 0f)]
    [InlineData("on its far side", -1.1f, 0f)]
    [InlineData("a car turned to face the rider", 0f, 180f)]
    public void A_rider_who_hits_a_parked_car_rides_on_after_one_counted_hit(string what, float lane, float heading)
    {
        GameObject car = null!;
        var rig = LevelRig.Start("Levels", 2, p => p.Int("initial1", 1), build: (r, s) =>
        {
            BikeEquipment.EquipIn(s);
            car = CarPrefab.Build(null, new Vector3(0, 0, CarZ), heading, moving: false);
            r.Player.Transform.Position = r.Player.Transform.Position with { X = lane };
        });
        var status = rig.Player.GetComponent<BikeCollisionStatus>()!;
        var box = car.GetComponent<BoxCollider>()!;
        int chances = status.CurrentChance;

        double hitAt = -1;
        while (rig.Player.Transform.Position.Z < CarZ + CarHalfLength + 3f)
        {
            Assert.True(Time.UnscaledElapsedPrecise < 40, what + ": never reached the car");
            rig.Frames(1);
            if (hitAt < 0 && status.CurrentChance < chances) hitAt = Time.UnscaledElapsedPrecise;
            // Held against the car, the rider stood still for half a minute until it crept off the bumper.
            if (hitAt >= 0) Assert.True(Time.UnscaledElapsedPrecise - hitAt < 4, what + ": still held by the car at z " + rig.Player.Transform.Position.Z);
        }
        Assert.True(hitAt >= 0, what + ": passed the car without hitting it");
        Assert.Equal(chances - 1, status.CurrentChance);
        Assert.False(rig.Panels[GameManager.PanelFailed].ActiveSelf);

        // Clear of it, the car is solid again for whoever meets it next.
        rig.Frames(30);
        Assert.True(box.Enabled);
        Assert.True(car.Transform.Find("Body")!.GameObject.ActiveSelf);
        Assert.Equal(chances - 1, status.CurrentChance);
    }

    [Fact]
    public void A_car_hit_during_the_grace_is_free_and_lets_the_rider_through_too()
    {
        GameObject first = null!, second = null!;
        var rig = LevelRig.Start("Levels", 2, p => p.Int("initial1", 1), build: (r, s) =>
        {
            BikeEquipment.EquipIn(s);
            first = CarPrefab.Build(null, new Vector3(0, 0, CarZ), 0f, moving: false);
            second = CarPrefab.Build(null, new Vector3(0, 0, CarZ + 2 * CarHalfLength + 1f), 0f, moving: false);
        });
        var status = rig.Player.GetComponent<BikeCollisionStatus>()!;
        int chances = status.CurrentChance;
        float beyond = second.Transform.Position.Z + CarHalfLength + 3f;
        rig.RunFor(30);
        Assert.True(rig.Player.Transform.Position.Z > beyond, "held at z " + rig.Player.Transform.Position.Z);
        Assert.Equal(chances - 1, status.CurrentChance);
    }
}
