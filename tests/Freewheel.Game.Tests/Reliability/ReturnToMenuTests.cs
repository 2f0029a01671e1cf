/*
 * Stops a ride by pause, failure, completion or the end of an endless run, then clicks that
 * panel's menu button and checks that the menu runs at normal time scale. Ways pairs each stop
 * with its button, Launch starts the ride, and Click and Seconds step the frames. Time must read 0
 * before the click, or the test would prove nothing.
 */
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Reliability;

/// <summary>Every way from a stopped level or endless ride back to the menu gives a running menu.</summary>
public class ReturnToMenuTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The mode is stored before the scene loads and has to match the kind of scene.
    /// </summary>
    static Runtime Launch(string scene = "LevelScene 1")
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-menu-return", Guid.NewGuid().ToString("N"));
        var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
        GameLayers.Declare();
        rt.Prefs.SetString("Mode", scene.StartsWith("Endless") ? "Endless" : "LevelsBtn");
        rt.Prefs.SetInt("Levels", 2);
        rt.LoadSceneNow(scene);
        return rt;
    }

    /// <summary>
    /// The click is only queued; the frame that follows carries it out.
    /// </summary>
    static void Click(Runtime rt, string path)
    {
        rt.Input.PendingClicks.Add(path);
        rt.Frame(Dt);
    }

    static void Seconds(Runtime rt, double s)
    {
        for (int i = 0; i < s / Dt; i++) rt.Frame(Dt);
    }

    /// <summary>
    /// The endless path is only a placeholder: the test replaces it with the panel's full path once
    /// the panel exists.
    /// </summary>
    public static TheoryData<string, string> Ways() => new()
    {
        { "pause", "Canvas/PausePanel/Menu" },
        { "fail", "Canvas/FailedPanel/Menu" },
        { "complete", "Canvas/CompletePanel/Menu" },
        { "endless game over", "GameOverPanel/Menu" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Leaving_a_stopped_ride_for_the_menu_gives_a_running_menu(string stop, string menuButton)
    {
        var rt = Launch(stop.StartsWith("endless") ? "Endless OneWay" : "LevelScene 1");
        Seconds(rt, 4);   // past the opening camera: the play display is up
        switch (stop)
        {
            case "pause": Click(rt, "Canvas/HUD/Pause"); break;
            case "fail": GameManager.Instance!.GameFailed(); break;
            case "complete": GameManager.Instance!.GameComplete(); break;
            case "endless game over":
                rt.FindAnyByName("rigid_bike")!.GetComponent<Freewheel.Game.Endless.PlayerHandler>()!.EndRun("test");
                Seconds(rt, 2);   // the game-over panel comes a real-time second later, and stops time
                menuButton = rt.FindAnyByName("GameOverPanel")!.Transform.Path + "/Menu";
                break;
        }
        rt.Frame(Dt);
        Assert.Equal(0f, Time.TimeScale);

        Click(rt, menuButton);
        // The load may take some frames after the click. The limit of 30 turns a load that never
        // comes into a failed name check instead of an endless loop.
        for (int i = 0; i < 30 && rt.ActiveScene.BuildIndex != 0; i++) rt.Frame(Dt);
        Assert.Equal("MainMenu", rt.ActiveScene.Name);
        rt.Frame(Dt);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(rt.Exceptions);
    }
}
