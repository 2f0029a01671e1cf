using System.Diagnostics;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Bench;

/// <summary>
/// Memory over many scene loads in one run: every scene of the build list in turn (as a player arrives at it), each
/// played for a few frames, with the managed heap after a full collection and the process's resident memory taken
/// along the way. Flat means no load leaves anything behind. Usage: loads [N] (default 10000)
/// </summary>
public static class LoadsBench
{
    public static void Run() => Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static void Run(string[] args)
    {
        int loads = args.Length > 0 ? int.Parse(args[0]) : 10_000;
        var dir = Directory.CreateTempSubdirectory("freewheel-loads-").FullName;
        var rt = new Runtime(Game(dir));
        GameLayers.Declare();
        Freewheel.Game.Host.DesktopHost.Install(Freewheel.Game.Host.HostAds.Off);
        AudioSystem.Output = new Freewheel.Engine.Backends.SilentAudioOutput();
        rt.InputBackend = GameSetup.CreateAutopilot();
        var list = GameSetup.BuildList();
        var arrivals = list.Select(d => (
            Mode: LevelData.Default.ForScene(d.Name).Any() ? "Levels" : d.Name.StartsWith("Endless", StringComparison.Ordinal) ? "Endless" : null,
            Level: LevelData.Default.ForScene(d.Name).Select(l => l.Level).DefaultIfEmpty(0).Min())).ToArray();
        // Levels of a scene taken in turn too, so every level's objects are built and thrown away.
        var levelsOf = list.Select(d => LevelData.Default.ForScene(d.Name).Select(l => l.Level).ToArray()).ToArray();
        // Taken after whole rounds of the build list, so every figure is taken in the same scene.
        int round = list.Count;
        int warm = Math.Max(round, Math.Min(200, loads / 10) / round * round);
        int every = Math.Max(round, loads / 10 / round * round);
        long heap0 = 0, rss0 = 0;
        var sw = Stopwatch.StartNew();
        Console.WriteLine($"{loads} loads over {list.Count} scenes, 3 frames each");
        for (int i = 0; i < loads; i++)
        {
            int s = i % list.Count;
            var (mode, _) = arrivals[s];
            if (mode == null) { rt.Prefs.DeleteKey(GameKeys.Mode); rt.Prefs.DeleteKey(GameKeys.Levels); }
            else
            {
                rt.Prefs.SetString(GameKeys.Mode, mode);
                var lv = levelsOf[s];
                rt.Prefs.SetInt(GameKeys.Levels, lv.Length > 0 ? lv[(i / list.Count) % lv.Length] : 0);
            }
            rt.LoadSceneNow(s);
            for (int f = 0; f < 3; f++) rt.Frame(1f / 60f);
            if (i + 1 == warm)
            {
                (heap0, rss0) = Measure();
                Console.WriteLine($"  after {warm,6} loads: heap {heap0 / 1024.0:0} KB, resident {rss0 / 1048576.0:0.0} MB (baseline)");
            }
            else if (i + 1 > warm && (i + 1 - warm) % every == 0)
            {
                var (heap, rss) = Measure();
                double per = (heap - heap0) / (double)(i + 1 - warm);
                Console.WriteLine($"  after {i + 1,6} loads: heap {heap / 1024.0:0} KB ({per:+0.0;-0.0} B a load since the baseline), resident {rss / 1048576.0:0.0} MB, {sw.Elapsed.TotalSeconds:0} s");
            }
        }
        rt.Shutdown();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static (long Heap, long Rss) Measure()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long heap = GC.GetTotalMemory(true);
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return (heap, p.WorkingSet64);
    }

    // As the game runs: preference saves written in the background.
    static RuntimeOptions Game(string dir)
    {
        var o = GameSetup.CreateOptions(dir, 1);
        o.BackgroundPrefsWrites = true;
        return o;
    }
}
