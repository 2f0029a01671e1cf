/*
 * Checks how the start screen turns a level number into a scene, first through the mapping alone
 * and then by clicking its buttons. Start loads scene 0 over a new data folder, and the click
 * tests read the outcome from the stored prefs, the active scene and the quit flag.
 */
using Freewheel.Engine;
using Freewheel.Game.Menu;

namespace Freewheel.Game.Tests.Menu;

public class StartScreenTests
{
    [Theory]
    [InlineData(1, 5)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(15, 7)]
    [InlineData(16, 8)]
    [InlineData(20, 8)]
    [InlineData(21, 8)]   // "Levels" may hold 21 after the last level: it still rides the last scene
    public void Each_level_is_ridden_in_its_scene(int level, int buildIndex)
    {
        Assert.Equal(buildIndex, StartScreen.SceneForLevel(level));
    }

    static Runtime Start(int unlocked)
    {
        var rt = new Runtime(GameSetup.CreateOptions(Directory.CreateTempSubdirectory("freewheel-start-").FullName, 1));
        GameLayers.Declare();
        // Zero leaves the key unset, so that case plays as a first run and expects level 1.
        if (unlocked > 0) rt.Prefs.SetInt("Unlocklevels", unlocked);
        rt.LoadSceneNow(0);
        rt.Frame(1f / 60f);
        return rt;
    }

    /// <summary>
    /// The next level is one past the unlocked count, 7 giving 8, but 20 stays at 20.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "LevelScene 1")]
    [InlineData(7, 8, "LevelScene 2")]
    [InlineData(20, 20, "LevelScene 4")]
    public void Play_stores_the_mode_button_and_the_next_level_and_loads_its_scene(int unlocked, int level, string scene)
    {
        var rt = Start(unlocked);
        Assert.True(EventSystem.Current.ClickPath("Canvas/LevelsBtn"));
        for (int i = 0; i < 5; i++) rt.Frame(1f / 60f);
        Assert.Equal("LevelsBtn", Prefs.GetString("Mode"));
        Assert.Equal(level, Prefs.GetInt("Levels"));
        Assert.Equal(scene, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Quit_ends_the_run()
    {
        var rt = Start(0);
        Assert.True(EventSystem.Current.ClickPath("Canvas/QuitBtn"));
        Assert.True(rt.QuitRequested);
    }
}
