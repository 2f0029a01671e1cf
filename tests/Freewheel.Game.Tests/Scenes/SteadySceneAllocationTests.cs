using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Scenes;

/// <summary>
/// Scenes played as the scenes bench plays them: a first visit long enough for whatever happens once in a process,
/// then a second visit whose frames after a 2 s warm-up allocate nothing on the game thread (HUD counters that
/// change, traffic and road pieces recycled, the autopilot's look-ahead, coins and pickups collected on the levels).
/// The bytes are the game thread's own, so tests running alongside do not count; the preferences are written by the
/// writer thread as in the game.
/// </summary>
public class SteadySceneAllocationTests
{
    const float Dt = 1f / 60f;

    [Theory]
    [InlineData("MainMenu", null, 0)]
    [InlineData("Endless OneWay", "Endless", 0)]
    [InlineData("Endless TwoWay", "Endless", 0)]
    [InlineData("Endless TimeAttack", "Endless", 0)]
    [InlineData("Endless Bomb", "Endless", 0)]
    // Coins collected as the bicycle rides on, checkpoints, a magnet picked up (level 11), clocks.
    [InlineData("LevelScene 1", "Levels", 1)]
    [InlineData("LevelScene 2", "Levels", 6)]
    [InlineData("LevelScene 3", "Levels", 11)]
    [InlineData("LevelScene 4", "Levels", 16)]
    [InlineData("Physics Sandbox", null, 0)]
    [InlineData("Ride Test", null, 0)]
    [InlineData("Objects Test", null, 0)]
    public void A_revisited_scene_allocates_nothing_a_frame(string scene, string? mode, int level)
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-steady", Guid.NewGuid().ToString("N"));
        try
        {
            var rt = RunBuilder.Game().DataDir(dir).BackgroundPrefsWrites().Create();
            Freewheel.Game.Host.DesktopHost.Install(Freewheel.Game.Host.HostAds.Off);
            // As a window without a sound device plays (the default output keeps what it plays, for tests).
            AudioSystem.Output = new Freewheel.Engine.Backends.SilentAudioOutput();
            if (mode != null) rt.Prefs.SetString(GameKeys.Mode, mode);
            if (level > 0) rt.Prefs.SetInt(GameKeys.Levels, level);
            rt.InputBackend = GameSetup.CreateAutopilot();
            int index = rt.IndexOfScene(scene, true);
            rt.LoadSceneNow(index);
            for (int i = 0; i < 1320; i++) rt.Frame(Dt);
            rt.LoadSceneNow(index);
            for (int i = 0; i < 121; i++) rt.Frame(Dt);
            // Frame by frame, so a failure says when it happened.
            var perFrame = new long[1200];
            for (int i = 0; i < perFrame.Length; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                rt.Frame(Dt);
                perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            long bytes = perFrame.Sum();
            Assert.Empty(rt.Exceptions);
            Assert.True(bytes == 0, $"{scene}: {bytes} bytes over 1200 steady frames (frame:bytes "
                + string.Join(", ", perFrame.Select((b, i) => (b, i)).Where(f => f.b != 0).Select(f => $"{f.i}:{f.b}")) + "); the log's last lines: "
                + string.Join(" | ", rt.LogLines.Recent(12).Select(l => $"[{l.Frame}] {l.Plain}")));
            rt.Shutdown();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
