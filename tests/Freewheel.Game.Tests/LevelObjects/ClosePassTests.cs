/*
 * Rides the bicycle down a level past one parked car and watches the play display for the
 * close-pass bonus. The car's sideways distance decides the case: 3 m is within reach of the
 * probes, 7 m is not. The paid case then compares score, coin counter and stored wallet, which
 * have to agree.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Tests.Level;

namespace Freewheel.Game.Tests.LevelObjects;

/// <summary>The real ride past the course's cars: a close pass at speed pays, and the play display shows it.</summary>
public class CarClosePassTests
{
    [Theory]
    [InlineData(3f)] // within the probes' 5 m: paid
    [InlineData(7f)] // a wide berth: nothing
    public void Passing_a_car_close_at_speed_pays_the_bonus_and_shows_it(float carX)
    {
        // Far enough down the road for the bicycle to gain speed; the paid case checks that it
        // passed within a paying band.
        const float carZ = 160f;
        var rig = LevelRig.Start("Levels", 2, p => p.Int("initial1", 1), build: (_, _) =>
            CarPrefab.Build(null, new Vector3(carX, 0, carZ), 0f, moving: false));
        var popup = rig.Find<Text>("Canvas/HUD/ScoreUpdate");
        var counter = rig.Find<Text>("Canvas/HUD/Coins/CoinCount");
        bool shown = false;
        while (rig.Player.Transform.Position.Z < carZ + 10f)
        {
            Assert.True(Time.UnscaledElapsedPrecise < 60, "never passed the car");
            rig.Frames(1);
            // Looked at in every frame, since the pop-up goes out by itself and may be gone by the
            // end of the loop.
            if (popup.GameObject.ActiveInHierarchy) { shown = true; Assert.Equal("+10", popup.Value); }
        }
        float speed = rig.Bike.playerSpeed;
        bool paid = carX < 5f;
        if (paid)
        {
            Assert.True(CollisionStatus.InBonusBand(speed), "passed at " + speed + ", outside the paying band");
            Assert.True(shown);
            Assert.True(rig.Gm.score >= CollisionStatus.Bonus);
            // The probes can pay more than once on the way past, so the score is a whole number of
            // bonuses and at least one.
            Assert.Equal(0f, rig.Gm.score % CollisionStatus.Bonus);
            Assert.Equal(":" + rig.Gm.score, counter.Value);
            Assert.Equal((int)rig.Gm.score, Prefs.GetInt("Score")); // paid into the wallet
            rig.RunFor(1.2);
            Assert.False(popup.GameObject.ActiveInHierarchy);
        }
        else
        {
            Assert.False(shown);
            Assert.Equal(0f, rig.Gm.score);
        }
    }
}
