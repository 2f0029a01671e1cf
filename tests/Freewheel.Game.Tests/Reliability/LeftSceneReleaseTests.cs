using System.Runtime.CompilerServices;
using Freewheel.Engine;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Reliability;

/// <summary>
/// A scene left for the menu is gone from memory: nothing the run keeps (its single instances, its caches) holds on
/// to an object of it. A single instance that kept itself held a whole ridden level alive in the menu.
/// </summary>
public class LeftSceneReleaseTests
{
    const float Dt = 1f / 60f;

    static void Seconds(Runtime rt, double s)
    {
        for (int i = 0; i < s / Dt; i++) rt.Frame(Dt);
    }

    // Not inlined, so that no local of the test's own frame keeps an object of the scene reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static List<(string Name, WeakReference Ref)> Watch(Runtime rt) =>
        rt.ActiveScene.Objects.Select(o => (o.Name, new WeakReference(o))).ToList();

    [Theory]
    [InlineData("LevelScene 1", 1)]
    [InlineData("LevelScene 3", 12)]
    [InlineData("Endless OneWay", 0)]
    public void A_ride_left_for_the_menu_keeps_none_of_its_objects(string scene, int level)
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-left-scene", Guid.NewGuid().ToString("N"));
        var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
        GameLayers.Declare();
        rt.Prefs.SetString("Mode", level == 0 ? "Endless" : "LevelsBtn");
        if (level > 0) rt.Prefs.SetInt("Levels", level);
        rt.LoadSceneNow(scene);
        Seconds(rt, 4);   // past the opening: the bicycle, its camera and the play display have all set themselves up
        var watched = Watch(rt);
        Assert.NotEmpty(watched);

        rt.LoadSceneNow("MainMenu");
        Seconds(rt, 1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var kept = watched.Where(w => w.Ref.IsAlive).Select(w => w.Name).ToList();
        Assert.True(kept.Count == 0, $"the menu still holds {kept.Count} of {watched.Count} objects of {scene}: {string.Join(", ", kept.Take(8))}");
        Assert.Empty(rt.Exceptions);
        rt.Shutdown();
    }
}
