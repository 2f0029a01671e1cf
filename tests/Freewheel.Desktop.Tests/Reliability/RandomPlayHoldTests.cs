using Freewheel.Desktop.Cli;
using Freewheel.Engine;
using Freewheel.Engine.Services;
using Freewheel.Game.Menu;

namespace Freewheel.Desktop.Tests.Reliability;

/// <summary>
/// Random play leaves the settings it is told to hold as they were, by pointer, by a click anywhere and by keys on a
/// focused row, while it still works every other row of the settings panel.
/// </summary>
[Collection(StandardErrorCollection.Name)]
public class RandomPlayHoldTests
{
    static readonly string[] Held = { SettingsService.WindowSize, SettingsService.Fullscreen, SettingsService.MasterVolume, SettingsService.MusicVolume };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Held_settings_are_never_changed_and_the_others_still_are(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-hold-").FullName;
        try
        {
            var o = new LaunchOptions { Headless = true, DataDir = dir, Seed = seed, RandomPlayEvents = 1500 };
            var session = GameSession.Create(o);
            session.RandomPlay!.Hold(Held);
            var changed = new HashSet<string>();
            session.Runtime.UserSettings.Changed += row => changed.Add(row.Key);
            var before = Held.ToDictionary(k => k, k => session.Runtime.UserSettings.Find(k)!.Display);
            int opened = 0;
            while (!session.Done)
            {
                // Back at the menu with no panel up: the settings panel again, so the events go where the rows are.
                if (session.Runtime.ActiveScene.BuildIndex == 0 && UI_Manager.instance is { } ui && session.RandomPlay.PanelUp() == null)
                {
                    ui.closeMarloAd();
                    ui.EnablePanel(UI_Manager.PanelSettings);
                    opened++;
                }
                session.Frame(o.Dt);
            }
            Assert.True(opened > 0, "the settings panel was never opened");
            foreach (var k in Held)
            {
                Assert.DoesNotContain(k, changed);
                Assert.Equal(before[k], session.Runtime.UserSettings.Find(k)!.Display);
            }
            // The rest of the panel is still played: rows not held do change.
            Assert.Contains(changed, k => k is SettingsService.EffectsVolume or SettingsService.FrameRate or SettingsService.ReduceMotion);
            Assert.Empty(session.RandomPlay.Stuck);
            session.Finish();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
