using System.Diagnostics;
using Freewheel.Desktop;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;
using Raylib_cs;
using Freewheel.Game;
using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Bench;

/// <summary>
/// Memory over many scene loads in one run: every scene of the build list in turn (as a player arrives at it), each
/// played for a few frames, with the managed heap after a full collection and the process's resident memory taken
/// along the way. Flat means no load leaves anything behind. With --window the frames are drawn too, through the
/// game's renderer in a window, so what the drawing side keeps per scene (its GPU copies) is counted as well.
/// Usage: loads [N] [--window] (default 10000)
/// </summary>
public static class LoadsBench
{
    public static void Run() => Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static void Run(string[] args)
    {
        bool window = args.Contains("--window");
        var numbers = args.Where(a => a != "--window").ToArray();
        int loads = numbers.Length > 0 ? int.Parse(numbers[0], System.Globalization.CultureInfo.InvariantCulture) : 10_000;
        FrontEnd? front = null;
        if (window)
        {
            if (WindowHost.NoDisplayReason() is string why) { Console.Error.WriteLine("loads --window: " + why); ScenesBench.Exit = 1; return; }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(0);
            Raylib.InitWindow(1280, 720, "Freewheel loads bench");
            front = new FrontEnd();
        }
        try { Loads(loads, front); }
        finally
        {
            if (front != null)
            {
                front.Dispose();
                Raylib.CloseWindow();
            }
        }
    }

    static void Loads(int loads, FrontEnd? front)
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-loads-").FullName;
        var rt = new Runtime(Game(dir));
        GameLayers.Declare();
        Freewheel.Game.Host.DesktopHost.Install(Freewheel.Game.Host.HostAds.Off);
        AudioSystem.Output = new Freewheel.Engine.Backends.SilentAudioOutput();
        rt.InputBackend = GameSetup.CreateAutopilot();
        rt.RenderBackend = front;
        var list = GameSetup.BuildList();
        var arrivals = list.Select(d => (
            Mode: LevelData.Default.ForScene(d.Name).Any() || d.Name == Freewheel.Game.Scenes.ObjectsTestScene.Name ? "Levels"
                : d.Name.StartsWith("Endless", StringComparison.Ordinal) ? "Endless" : null,
            Level: LevelData.Default.ForScene(d.Name).Select(l => l.Level).DefaultIfEmpty(0).Min())).ToArray();
        // Levels of a scene taken in turn too, so every level's objects are built and thrown away.
        var levelsOf = list.Select(d => LevelData.Default.ForScene(d.Name).Select(l => l.Level).ToArray()).ToArray();
        // Taken after whole rounds of the build list, so every figure is taken in the same scene.
        int round = list.Count;
        int warm = Math.Max(round, Math.Min(200, loads / 10) / round * round);
        int every = Math.Max(round, loads / 20 / round * round);
        long heap0 = 0, rss0 = 0;
        var sw = Stopwatch.StartNew();
        Console.WriteLine($"{loads} loads over {list.Count} scenes, 3 frames each{(front != null ? ", drawn in a window" : ", headless")}");
        for (int i = 0; i < loads; i++)
        {
            int s = i % list.Count;
            var (mode, _) = arrivals[s];
            if (mode == null) { rt.Prefs.DeleteKey(GameKeys.Mode); rt.Prefs.DeleteKey(GameKeys.Levels); }
            else
            {
                rt.Prefs.SetString(GameKeys.Mode, mode);
                var lv = levelsOf[s];
                rt.Prefs.SetInt(GameKeys.Levels, lv.Length > 0 ? lv[(i / list.Count) % lv.Length] : mode == "Levels" ? 1 : 0);
            }
            rt.LoadSceneNow(s);
            for (int f = 0; f < 3; f++)
            {
                if (front != null) Raylib.BeginDrawing();
                rt.Frame(1f / 60f);
                if (front != null) Raylib.EndDrawing();
            }
            if (i + 1 == warm)
            {
                (heap0, rss0) = Measure();
                Console.WriteLine($"  after {warm,6} loads: heap {heap0 / 1024.0:0} KB, resident {rss0 / 1048576.0:0.0} MB (baseline){Gpu(front)}");
            }
            else if (i + 1 > warm && (i + 1 - warm) % every == 0)
            {
                var (heap, rss) = Measure();
                double per = (heap - heap0) / (double)(i + 1 - warm);
                Console.WriteLine($"  after {i + 1,6} loads: heap {heap / 1024.0:0} KB ({per:+0.0;-0.0} B a load since the baseline), resident {rss / 1048576.0:0.0} MB, {sw.Elapsed.TotalSeconds:0} s{Gpu(front)}");
            }
        }
        rt.RenderBackend = null;
        rt.Shutdown();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static string Gpu(FrontEnd? front) => front == null ? "" : $", GPU copies: {front.Scene.Cache.LiveMeshes} meshes, {front.Scene.Cache.LiveTextures} textures";

    static (long Heap, long Rss) Measure()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Aggressive: the collector also gives back the memory it keeps free for the allocations to come, so resident
        // memory is what is alive, not where the collector happened to be in trimming its spare regions.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(false);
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
