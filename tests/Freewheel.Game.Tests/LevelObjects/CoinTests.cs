/*
 * Collects coins on a scene started by ObjectsRig and checks the payment, the return after a delay
 * and the flight towards the rider. A touch pays into two sums, the controller's score for this
 * ride and the stored balance under GameKeys.Score, then disarms the coin through isonce. The
 * stored mode decides whether the coin hides and how long it stays away. The delays and the flight
 * run on game time, so a time scale of 0 holds both.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.LevelObjects;

public class CoinTests
{
    static (ObjectsRig rig, CoinsBehaviour[] coins) Ride(string mode, int coins = 1) => Ride(mode, coins, _ => { });

    /// <summary>
    /// The extra step runs inside the build callback, after the coins are made, so a test can hand
    /// the controller further objects before Start returns. The coins lie a metre apart, sideways
    /// and ahead.
    /// </summary>
    static (ObjectsRig rig, CoinsBehaviour[] coins) Ride(string mode, int coins, Action<ObjectsRig> more)
    {
        var made = new List<CoinsBehaviour>();
        var rig = ObjectsRig.Start(mode, build: (r, _) =>
        {
            for (int i = 0; i < coins; i++)
                made.Add(CoinPrefab.Build(null, new Vector3(i, 0, 20 + i)).GetComponent<CoinsBehaviour>()!);
            more(r);
        });
        return (rig, made.ToArray());
    }

    [Theory]
    [InlineData("Levels", 15.0)]
    [InlineData("ModeLevels", 15.0)]
    [InlineData("Endless", 25.0)]
    public void A_coin_pays_ten_and_ten_then_comes_back_after_the_delay_of_its_mode(string mode, double delay)
    {
        // The level scene has no pick-up animation for the controller to trigger: the test gives it one.
        Animator effect = null!;
        var (rig, coins) = Ride(mode, 1, r =>
        {
            var go = new GameObject("CoinEffect");
            effect = go.AddComponent<Animator>();
            r.Gm.CoinCollectEffect = go;
        });
        var coin = coins[0];
        // A balance that differs from the ride's score keeps the two sums apart: 100 becomes 110
        // while the score goes from 0 to 10.
        Prefs.SetInt(GameKeys.Score, 100);
        // One-shots are counted as a difference, so sounds played earlier do not matter.
        int rung = ObjectsRig.OneShots("coin");
        rig.Touch(coin);

        Assert.Equal(10f, rig.Gm.score);
        Assert.Equal(110, Prefs.GetInt(GameKeys.Score));
        Assert.Equal(":10", rig.GameplayScore.Value);
        Assert.Equal(1, effect.GetTriggerCount("isCoin"));
        Assert.Equal(rung + 1, ObjectsRig.OneShots("coin"));
        Assert.False(coin.GameObject.ActiveSelf);

        rig.Touch(coin); // gone and disarmed: a second touch pays nothing
        Assert.Equal(10f, rig.Gm.score);
        Assert.Equal(110, Prefs.GetInt(GameKeys.Score));

        // For a delay of 15 s the looks are at 14.9 s and 15.1 s.
        rig.RunFor(delay - 0.1);
        Assert.False(coin.GameObject.ActiveSelf);
        rig.RunFor(0.2);
        Assert.True(coin.GameObject.ActiveSelf);
        Assert.True(coin.isonce);
        rig.Touch(coin);
        Assert.Equal(20f, rig.Gm.score);
        Assert.Equal(":20", rig.GameplayScore.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Menu")]
    public void With_neither_mode_a_coin_pays_once_and_stays_where_it_is_disarmed(string mode)
    {
        var (rig, coins) = Ride(mode);
        var coin = coins[0];
        var at = coin.Transform.Position;
        rig.Touch(coin);
        Assert.Equal(10, Prefs.GetInt(GameKeys.Score));
        Assert.True(coin.GameObject.ActiveSelf);
        Assert.Equal(at, coin.Transform.Position);

        // Longer than both delays, 15 s and 25 s: no return is pending that would arm the coin
        // again.
        rig.RunFor(30);
        rig.Touch(coin);
        Assert.Equal(10, Prefs.GetInt(GameKeys.Score));
        Assert.Equal(10f, rig.Gm.score);
        Assert.False(coin.isonce);
    }

    [Fact]
    public void Two_coins_in_one_frame_pay_twenty_and_twenty()
    {
        var (rig, coins) = Ride("Levels", 2);
        // No frame runs between the two touches, so neither payment may wait for one or overwrite
        // the other.
        rig.Touch(coins[0]);
        rig.Touch(coins[1]);
        Assert.Equal(20f, rig.Gm.score);
        Assert.Equal(20, Prefs.GetInt(GameKeys.Score));
        Assert.Equal(":20", rig.GameplayScore.Value);
    }

    [Fact]
    public void Only_the_player_collects()
    {
        var (rig, coins) = Ride("Levels");
        var stranger = new GameObject("car").AddComponent<BoxCollider>();
        // The contact is delivered directly with a collider that is not the rider's.
        ContactCalls.TriggerEnter(coins[0], stranger);
        Assert.Equal(0, Prefs.GetInt(GameKeys.Score));
        Assert.True(coins[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pulled_coin_flies_at_its_speed_without_overshooting_and_comes_back_home_with_its_flight_off()
    {
        var (rig, coins) = Ride("Levels");
        var coin = coins[0];
        var home = coin.Transform.LocalPosition;
        var flight = coin.GetComponent<coinMoveToward>()!;
        flight.speed = 6f;
        flight.Enabled = true;
        float before = Vector3.Distance(coin.Transform.Position, rig.Player.Transform.Position);
        rig.Frames(30);
        float after = Vector3.Distance(coin.Transform.Position, rig.Player.Transform.Position);
        // 30 frames are half a second, and 6 units a second over that time make 3 units.
        Assert.Equal(3f, before - after, 2);

        rig.RunFor(4); // longer than the way: it ends on the rider, whose frame collects it
        Assert.Equal(10f, rig.Gm.score);
        Assert.False(coin.GameObject.ActiveSelf);
        // The coin is already back at its place while hidden, so it reappears there and not where
        // it was caught.
        Assert.Equal(home, coin.Transform.LocalPosition);
        Assert.False(flight.Enabled);

        rig.RunFor(15.1);
        Assert.True(coin.GameObject.ActiveSelf);
        Assert.False(flight.Enabled);
        // A flight left on would pull the returned coin away again within these frames.
        rig.Frames(30);
        Assert.Equal(home, coin.Transform.LocalPosition);
    }

    [Fact]
    public void A_pause_stops_the_flight_and_holds_the_return()
    {
        var (rig, coins) = Ride("Levels", 2);
        // One coin waits for its return and the other is in flight, so a single pause tests both.
        rig.Touch(coins[0]);
        var flying = coins[1];
        flying.GetComponent<coinMoveToward>()!.Enabled = true;
        rig.Frames(1);
        var at = flying.Transform.Position;

        Time.TimeScale = 0f;
        // Far more than the 15 s delay: a return on unscaled time would have happened by now.
        rig.RunFor(40);
        Assert.Equal(at, flying.Transform.Position);
        Assert.False(coins[0].GameObject.ActiveSelf);

        Time.TimeScale = 1f;
        rig.RunFor(15.1);
        Assert.True(coins[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_score_bar_forwarder_counts_the_balance_up_on_the_controller()
    {
        var rig = ObjectsRig.Start("Levels");
        var bar = new GameObject("Bar", ui: true);
        var text = bar.AddComponent<Text>();
        rig.Gm.Score_ = text;
        Prefs.SetInt(GameKeys.Score, 40);
        bar.AddComponent<UpdateScoreBar>().ScoreBar();
        rig.Frames(3);
        // Only the end of the text is compared, so whatever stands before the balance is left
        // open.
        Assert.EndsWith("40", text.Value);
    }
}
