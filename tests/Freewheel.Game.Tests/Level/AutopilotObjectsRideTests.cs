/*
 * Runs a whole level without a window: the real game options, a fixed seed, the autopilot as input
 * and frames of a fixed 1/60 s. The loop steps the runtime until the completion panel opens and
 * gathers what happened on the way; the assertions then read the end state of the game manager,
 * the bicycle, the log and the preferences.
 */
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.Level;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Level;

/// <summary>The autopilot on the development course that holds one of each level object, as the command line runs it.</summary>
public class AutopilotObjectsRideTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void Rides_the_objects_course_to_the_finish_touching_no_bomb_fail_zone_or_car_and_takes_most_coins()
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-level-e2e", Guid.NewGuid().ToString("N"));
        var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
        GameLayers.Declare();
        rt.Prefs.SetString(GameKeys.Mode, "Levels");
        rt.Prefs.SetInt(GameKeys.Levels, 1);
        rt.InputBackend = GameSetup.CreateAutopilot();
        rt.LoadSceneNow(rt.IndexOfScene(ObjectsTestScene.Name, true));
        rt.Frame(Dt);
        // Counted before the ride, so the total does not depend on what becomes of coins once they
        // are taken.
        int coins = EngineObject.FindObjectsOfType<CoinsBehaviour>().Count;
        Assert.True(coins > 20);

        var gm = GameManager.Instance!;
        var complete = gm.Refrence[GameManager.PanelComplete]!;
        bool crashed = false, revived = false;
        float ridden = 0f;
        // Gives up after 14400 frames, 240 s of game time, so a stuck bicycle fails the test with
        // its furthest z instead of hanging it.
        for (int i = 0; i < 240 * 60 && !complete.ActiveSelf; i++)
        {
            rt.Frame(Dt);
            var bike = bicycle_code.ins!;
            // Gathered frame by frame, because a crash followed by a respawn could leave no trace
            // in the end state.
            crashed |= bike.crashed;
            revived |= gm.RevivePanal!.ActiveSelf;
            ridden = MathF.Max(ridden, bike.Transform.Position.Z);
        }

        Assert.True(complete.ActiveSelf, $"not finished; furthest z {ridden}");
        Assert.False(crashed);
        Assert.False(revived);
        Assert.Equal(0, GameManager.count); // neither a fail zone nor a bomb
        Assert.DoesNotContain(Log.Recent(), l => l.Plain.StartsWith("Bomb hit"));
        var cars = bicycle_code.ins!.GetComponent<BikeCollisionStatus>()!;
        Assert.Equal(gm.TotalCollisionChances, cars.CurrentChance);
        Assert.Equal(1f, gm.playerHealth!.FillAmount);
        Assert.True(gm.score >= 0.8f * coins * CoinsBehaviour.Pay, $"score {gm.score} of {coins} coins");
        Assert.Equal((int)gm.score, rt.Prefs.GetInt(GameKeys.Score));
        Assert.Empty(rt.Exceptions);
    }
}
