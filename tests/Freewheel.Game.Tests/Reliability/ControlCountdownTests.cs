using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Reliability;

/// <summary>
/// The control panel serves both the 3-2-1 countdown after a crash or a switch and the mode button's panel, which
/// stops time. A countdown that ends in the very frame the mode button is pressed must not take away the panel that
/// has just stopped time.
/// </summary>
public class ControlCountdownTests
{
    const float Dt = 1f / 60f;

    static (Runtime rt, GameManager gm) Launch()
    {
        var rt = new Runtime(GameSetup.CreateOptions(Path.Combine(Path.GetTempPath(), "freewheel-countdown", Guid.NewGuid().ToString("N")), 1));
        GameLayers.Declare();
        rt.Prefs.SetString("Mode", "LevelsBtn");
        rt.Prefs.SetInt("Levels", 2);
        rt.LoadSceneNow("LevelScene 1");
        var gm = GameManager.Instance!;
        for (int i = 0; i < 240; i++) rt.Frame(Dt);
        // A crash's countdown, as the fail zones start it; the player keeps the mode, so it runs on unseen.
        gm.controllerPanal!.SetActive(true);
        gm.change1();
        rt.Input.PendingClicks.Add("Canvas/ControlPanel/Keep");
        rt.Frame(Dt);
        Assert.False(gm.controllerPanal.ActiveSelf);
        return (rt, gm);
    }

    [Fact]
    public void The_mode_button_pressed_as_a_countdown_ends_leaves_its_panel_up()
    {
        var (rt, gm) = Launch();
        int framesToOne = 0;
        while (gm.Controller_Count!.Value != "1") { rt.Frame(Dt); framesToOne++; }

        // The countdown's end is 0.9 s after "1": press the mode button in each frame around it.
        for (int offset = 50; offset <= 58; offset++)
        {
            (rt, gm) = Launch();
            for (int i = 0; i < framesToOne + offset - 1; i++) rt.Frame(Dt);
            rt.Input.PendingClicks.Add("Canvas/Controls/ControlMode");
            for (int i = 0; i < 120; i++)
            {
                rt.Frame(Dt);
                Assert.True(Time.TimeScale != 0f || gm.controllerPanal!.ActiveSelf, $"pressed {offset} frames after \"1\": time stopped with no panel");
            }
            Assert.Equal(0f, Time.TimeScale);
            rt.Input.PendingClicks.Add("Canvas/ControlPanel/Keep");
            rt.Frame(Dt);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Empty(rt.Exceptions);
        }
    }
}
