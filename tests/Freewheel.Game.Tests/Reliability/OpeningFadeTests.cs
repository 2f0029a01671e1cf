using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Reliability;

/// <summary>
/// The fade of the opening camera hand-over waits on scaled time; a panel that stops time while it is up must stay
/// answerable, or the fade never ends and covers the panel for good.
/// </summary>
public class OpeningFadeTests
{
    const float Dt = 1f / 60f;

    [Theory]
    [InlineData("control", "Canvas/ControlPanel/Keep")]
    [InlineData("pause", "Canvas/PausePanel/Resume")]
    public void A_panel_that_stops_time_during_the_opening_fade_can_be_answered_and_play_begins(string panel, string answer)
    {
        var rt = new Runtime(GameSetup.CreateOptions(Path.Combine(Path.GetTempPath(), "freewheel-fade", Guid.NewGuid().ToString("N")), 1));
        GameLayers.Declare();
        rt.Prefs.SetString("Mode", "LevelsBtn");
        rt.Prefs.SetInt("Levels", 2);
        rt.LoadSceneNow("LevelScene 1");
        var gm = GameManager.Instance!;
        for (int i = 0; i < 400 && !gm.fade!.ActiveSelf; i++) rt.Frame(Dt);
        Assert.True(gm.fade!.ActiveSelf);

        // In the frame the fade comes up, as a tap on the mode button or the pause key in that frame would.
        if (panel == "control") gm.controller(); else gm.Buttons("Pause");
        for (int i = 0; i < 120; i++) rt.Frame(Dt);
        Assert.Equal(0f, Time.TimeScale);

        var button = rt.FindAnyByName(answer)!;
        var centre = RectTransformUtility.LocalPointToScreenPoint(button.RectTransform!, button.RectTransform!.LocalRect.Center);
        var hit = rt.Events.RaycastUi(centre);
        Assert.True(hit != null && (hit == button || hit.Transform.IsChildOf(button.Transform)), $"{answer} is covered by {hit?.Transform.Path}");

        rt.Input.PendingClicks.Add(answer);
        for (int i = 0; i < 60; i++) rt.Frame(Dt);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gm.fade.ActiveSelf);
        Assert.True(gm.HUD!.ActiveSelf);
        Assert.Empty(rt.Exceptions);
    }
}
