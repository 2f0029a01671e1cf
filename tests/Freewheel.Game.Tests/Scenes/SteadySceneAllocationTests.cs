using Freewheel.Engine;
using Freewheel.Game.Content;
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

    /// <summary>
    /// The build list in one run, as the scenes bench plays it: each scene a first time for 1320 frames, loaded five
    /// times more, then after a 2 s warm-up 1200 frames that allocate nothing. A scene played after others meets
    /// the run as they left it (the random draws made, the records kept), so its ride is another than alone: the
    /// traffic of "Endless TwoWay" after "Endless OneWay" is where two cars first touch late in the window.
    /// </summary>
    [Fact]
    public void The_build_list_played_in_one_run_allocates_nothing_a_frame_on_second_visits()
    {
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-steady", Guid.NewGuid().ToString("N"));
        try
        {
            var rt = RunBuilder.Game().DataDir(dir).BackgroundPrefsWrites().Create();
            Freewheel.Game.Host.DesktopHost.Install(Freewheel.Game.Host.HostAds.Off);
            AudioSystem.Output = new Freewheel.Engine.Backends.SilentAudioOutput();
            rt.InputBackend = GameSetup.CreateAutopilot();
            var found = new List<string>();
            var list = GameSetup.BuildList();
            for (int index = 0; index < list.Count; index++)
            {
                string scene = list[index].Name;
                void Load()
                {
                    // The stored state a player arrives with: a level scene at its first level, the objects course
                    // at level 1, an endless scene in endless mode, the rest with neither.
                    var levels = LevelData.Default.ForScene(scene).Select(l => l.Level).ToList();
                    int level = levels.Count > 0 ? levels.Min() : scene == ObjectsTestScene.Name ? 1 : 0;
                    string? mode = level > 0 ? "Levels" : scene.StartsWith("Endless", StringComparison.Ordinal) ? "Endless" : null;
                    if (mode == null)
                    {
                        rt.Prefs.DeleteKey(GameKeys.Mode);
                        rt.Prefs.DeleteKey(GameKeys.Levels);
                    }
                    else
                    {
                        rt.Prefs.SetString(GameKeys.Mode, mode);
                        rt.Prefs.SetInt(GameKeys.Levels, level);
                    }
                    rt.LoadSceneNow(index);
                    rt.Frame(Dt);
                }
                Load();
                for (int i = 0; i < 1320; i++) rt.Frame(Dt);
                for (int i = 0; i < 5; i++) Load();
                for (int i = 0; i < 120; i++) rt.Frame(Dt);
                var frames = new List<string>();
                long bytes = 0;
                for (int i = 0; i < 1200; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    rt.Frame(Dt);
                    long made = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (made != 0) frames.Add($"{i}:{made}");
                    bytes += made;
                }
                if (bytes != 0) found.Add($"{scene}: {bytes} bytes (frame:bytes {string.Join(", ", frames)})");
            }
            Assert.Empty(rt.Exceptions);
            Assert.True(found.Count == 0, "over 1200 steady frames of a second visit: " + string.Join("; ", found) + "; the log's last lines: "
                + string.Join(" | ", rt.LogLines.Recent(12).Select(l => $"[{l.Frame}] {l.Plain}")));
            rt.Shutdown();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
