using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Endless;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Scenes;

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
    public void The_pooled_festival_road_replaces_the_road_look_only_on_a_bonus_run(string scene, int level, bool bonus)
    {
        var rt = Launch(scene, level);
        Assert.Equal(!bonus, Named("Road").ActiveSelf);
        Assert.Equal(bonus, Named("BonusRoad").ActiveSelf);
        // The ground under the wheels stays either way.
        Assert.True(Named("Road Surface").ActiveSelf);
        var laid = SceneManager.ActiveScene.GetRootGameObjects().Where(o => o.Name == "All Roads").ToList();
        if (!bonus)
        {
            // The pool never lays its road on another level.
            Assert.Empty(laid);
            return;
        }
        var pool = RoadPooling.ins!;
        Assert.Equal(BonusRoadPrefab.Kinds * BonusRoadPrefab.PoolCopies, pool.roads.Count);
        // The festival kinds stand in for the scene's own, measured at 40 m and laid end to end from behind the start.
        Assert.All(pool.roads, r => Assert.StartsWith("BonusRoad", r.Name));
        Assert.All(pool.roadLength, l => Assert.Equal(BonusRoadPrefab.Length, l, 2));
        for (int i = 0; i < pool.roads.Count; i++)
            Assert.Equal(BonusRoadPrefab.FirstPieceZ + i * BonusRoadPrefab.Length, pool.roads[i].Transform.Position.Z, 2);
        Assert.True(pool.roads.Sum(r => r.GetComponentsInChildren<CoinsBehaviour>(true).Length) >= 50);
        Assert.Empty(rt.Exceptions);
    }

    [Fact]
    public void The_pool_keeps_the_festival_road_ahead_of_the_rider_to_the_finish()
    {
        var rt = Launch("LevelScene 1", 5);
        rt.InputBackend = GameSetup.CreateAutopilot();
        var bike = GameObject.Find("rigid_bike")!;
        float finish = GameManager.Instance!.Levels[5]!.Transform.Position.Z;
        for (int i = 0; i < 100 * 60 && bike.Transform.Position.Z < finish - 10; i++)
        {
            rt.Frame(1f / 60f);
            if (i % 30 != 0) continue;
            float z = bike.Transform.Position.Z;
            // Road under the wheels and a good stretch ahead: some piece covers each of these places.
            foreach (float ahead in new[] { 0f, 100f, 200f })
                Assert.Contains(RoadPooling.ins!.roads, r => r.Transform.Position.Z <= z + ahead && z + ahead < r.Transform.Position.Z + BonusRoadPrefab.Length);
        }
        Assert.True(bike.Transform.Position.Z >= finish - 10);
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
