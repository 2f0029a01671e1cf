using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.Reliability;

/// <summary>Every way from a stopped level back to the menu gives a running menu.</summary>
public class ReturnToMenuTests
{
    const float Dt = 1f / 60f;

    static Runtime Launch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-menu-return", Guid.NewGuid().ToString("N"));
        var rt = new Runtime(GameSetup.CreateOptions(dir, seed: 1));
        GameLayers.Declare();
        rt.Prefs.SetString("Mode", "LevelsBtn");
        rt.Prefs.SetInt("Levels", 2);
        rt.LoadSceneNow("LevelScene 1");
        return rt;
    }

    static void Click(Runtime rt, string path)
    {
        rt.Input.PendingClicks.Add(path);
        rt.Frame(Dt);
    }

    static void Seconds(Runtime rt, double s)
    {
        for (int i = 0; i < s / Dt; i++) rt.Frame(Dt);
    }

    public static TheoryData<string, string> Ways() => new()
    {
        { "pause", "Canvas/PausePanel/Menu" },
        { "fail", "Canvas/FailedPanel/Menu" },
        { "complete", "Canvas/CompletePanel/Menu" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Leaving_a_stopped_level_for_the_menu_gives_a_running_menu(string stop, string menuButton)
    {
        var rt = Launch();
        Seconds(rt, 4);   // past the opening camera: the play display is up
        switch (stop)
        {
            case "pause": Click(rt, "Canvas/HUD/Pause"); break;
            case "fail": GameManager.Instance!.GameFailed(); break;
            case "complete": GameManager.Instance!.GameComplete(); break;
        }
        rt.Frame(Dt);
        Assert.Equal(0f, Time.TimeScale);

        Click(rt, menuButton);
        for (int i = 0; i < 30 && rt.ActiveScene.BuildIndex != 0; i++) rt.Frame(Dt);
        Assert.Equal("MainMenu", rt.ActiveScene.Name);
        rt.Frame(Dt);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(rt.Exceptions);
    }
}
