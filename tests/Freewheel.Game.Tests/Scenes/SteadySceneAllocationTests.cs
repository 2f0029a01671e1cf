using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.Scenes;

/// <summary>
/// Scenes played as the scenes bench plays them: a first visit long enough for whatever happens once in a process,
/// then a second visit whose frames after a 2 s warm-up allocate nothing on the game thread (HUD counters that
/// change, traffic and road pieces recycled, the autopilot's look-ahead).
/// </summary>
public class SteadySceneAllocationTests
{
    const float Dt = 1f / 60f;

    [Theory]
    [InlineData("MainMenu", null)]
    [InlineData("Endless TwoWay", "Endless")]
    [InlineData("Endless TimeAttack", "Endless")]
    [InlineData("Endless Bomb", "Endless")]
    [InlineData("Ride Test", null)]
    [InlineData("Objects Test", null)]
    public void A_revisited_scene_allocates_nothing_a_frame(string scene, string? mode)
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-steady", Guid.NewGuid().ToString("N"));
        try
        {
            var options = GameSetup.CreateOptions(dir, seed: 1);
            options.BackgroundPrefsWrites = true;
            var rt = new Runtime(options);
            GameLayers.Declare();
            Freewheel.Game.Platform.DesktopHost.Install(Freewheel.Game.Platform.HostAds.Off);
            // As a window without a sound device plays (the default output keeps what it plays, for tests).
            AudioSystem.Output = new Freewheel.Engine.Backends.SilentAudioOutput();
            if (mode != null) rt.Prefs.SetString(GameKeys.Mode, mode);
            rt.InputBackend = GameSetup.CreateAutopilot();
            int index = rt.IndexOfScene(scene, true);
            rt.LoadSceneNow(index);
            for (int i = 0; i < 1320; i++) rt.Frame(Dt);
            rt.LoadSceneNow(index);
            for (int i = 0; i < 121; i++) rt.Frame(Dt);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1200; i++) rt.Frame(Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Empty(rt.Exceptions);
            Assert.True(bytes == 0, $"{scene}: {bytes} bytes over 1200 steady frames");
            rt.Shutdown();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
