using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Tests.Level;

/// <summary>Levels 5 and 13 ride the festival road in place of their scene's road; the other levels never see it.</summary>
public class BonusRunTests
{
    static Runtime Launch(string scene, int level)
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-level-e2e", Guid.NewGuid().ToString("N"));
        var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
        GameLayers.Declare();
        rt.Prefs.SetString(GameKeys.Mode, "Levels");
        rt.Prefs.SetInt(GameKeys.Levels, level);
        rt.LoadSceneNow(rt.IndexOfScene(scene, true));
        rt.Frame(1f / 60f);
        return rt;
    }

    static GameObject Named(string name) =>
        SceneManager.ActiveScene.GetRootGameObjects().Single(o => o.Name == name);

    [Theory]
    [InlineData("LevelScene 1", 5, true)]
    [InlineData("LevelScene 1", 4, false)]
    [InlineData("LevelScene 3", 13, true)]
    [InlineData("LevelScene 3", 11, false)]
    public void The_festival_road_replaces_the_road_look_only_on_a_bonus_run(string scene, int level, bool bonus)
    {
        var rt = Launch(scene, level);
        Assert.Equal(!bonus, Named("Road").ActiveSelf);
        var festival = Named("BonusRoad");
        Assert.Equal(bonus, festival.ActiveSelf);
        // Its coins are real coins, and the ground under the wheels stays either way.
        Assert.True(festival.GetComponentsInChildren<CoinsBehaviour>(true).Length > 50);
        Assert.True(Named("Road Surface").ActiveSelf);
        Assert.Empty(rt.Exceptions);
    }

    [Fact]
    public void Scenes_without_a_bonus_run_carry_no_festival_road()
    {
        Launch("LevelScene 2", 6);
        Assert.DoesNotContain(SceneManager.ActiveScene.GetRootGameObjects(), o => o.Name == "BonusRoad");
        Assert.Empty(GameManager.Instance!.bonusObjects);
    }
}
