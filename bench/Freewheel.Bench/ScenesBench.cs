using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Freewheel.Desktop;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;
using Raylib_cs;

namespace Freewheel.Bench;

/// <summary>
/// Every scene of the build list measured in one process: the simulated frame (mean and p99 after a 2 s warm-up, bytes
/// allocated per frame), the scene load (first in the process, and again), and, when a display is there, the drawn
/// frame, block by block in alternation with "Empty" (a camera clearing to the sky) and with the scene's floor (its
/// triangle count as one plane in one draw, offscreen and copied to the window, see <see cref="DrawFloor"/>), plus
/// the post filter against a plain copy and the cold start of the game to its first menu frame.
/// Usage: scenes [--json FILE] [--markdown [FILE]] [--rounds N] [--size WxH[,WxH]] [--no-window] [--no-cold-start]
/// [--game PATH] [--aa A] [--shadows S] [--scale S] [--only NAME,...] (the last four to try other qualities or a few
/// scenes; the default quality otherwise). --markdown rewrites the generated tables of FILE (default: the README).
/// </summary>
public static class ScenesBench
{
    const float Dt = 1f / 60f;
    const int WarmupFrames = 120, SimFrames = 600, WarmLoads = 5, SteadyFrames = 1200;
    // Drawn frames are counted once the renderer has settled on the scene: it merges objects that have stood still
    // for StaticBatcher.StableFrames frames into batches, a one-off cost a little after the scene appears (as the
    // window runs' reports leave out their first two seconds). A block's p99 is its second slowest frame.
    const int DrawSettleFrames = StaticBatcher.StableFrames + 10, DrawFrames = 120, FloorSettleFrames = 10;

    // The budgets the figures are held to. The floor and pacing budgets hold for the game scenes (the development
    // scenes are measured and shown all the same).
    public const double SimP99Budget = 1.0, LoadBudgetMs = 200, DrawMedianBudget = 2.0, DrawP99Budget = 3.0, ColdStartBudgetMs = 1000,
        FloorBudget = 2.0, JitterBudget = 1.5, FilterBudget = 1.5;

    /// <summary>One scene of the build list with the stored state a player arrives with.</summary>
    internal sealed record Entry(int Index, string Scene, string? Mode, int Level)
    {
        public string Label => Level > 0 ? $"{Scene} (level {Level})" : Scene;
        public bool IsGame => Index < GameSetup.FirstDevelopmentScene;
    }

    /// <summary>One scene's drawn frames at one window size.</summary>
    sealed class Drawn
    {
        public readonly List<double> Scene = new(), Empty = new(), Floor = new(), Jitters = new(), FloorJitters = new();
        public long TriangleSum;
        public int TriangleFrames, FloorTriangles;
        public double? MedianMs, P99Ms, EmptyMedianMs, EmptyP99Ms, FloorMs, FloorP99Ms, MedianRatio, P99Ratio, FloorRatio, Jitter, FloorJitter;
        public int Triangles => TriangleFrames == 0 ? 0 : (int)(TriangleSum / TriangleFrames);
    }

    sealed class Result
    {
        public required Entry Entry;
        public double SimMean, SimP99, Bytes, FirstVisitBytes, LoadCold, LoadWarm;
        public readonly List<Drawn> Draws = new();
        public Drawn? First => Draws.Count > 0 ? Draws[0] : null;
    }

    /// <summary>The post filter against a plain copy of the same image, both timed alone, at one window size.</summary>
    sealed class CopyFigures
    {
        public required string Size;
        public readonly List<double> Filter = new(), Plain = new(), Ratios = new();
        public double FilterMs => Percentile(Filter, 0.5);
        public double PlainMs => Percentile(Plain, 0.5);
        // Each frame's pair timed back to back, so both meet the same moment of a busy machine; the median of them.
        public double Ratio => Ratios.Count > 0 ? Percentile(Ratios, 0.5) : 0;
    }

    sealed class DrawRun
    {
        public string? Note;
        public readonly List<string> Sizes = new();
        public readonly List<CopyFigures> Copies = new();
    }

    public static int Exit;

    public static void Run() => Exit = Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static int Run(string[] args)
    {
        string? json = null, game = null, only = null, markdown = null;
        int rounds = 3;
        bool window = true, cold = true, sizesGiven = false;
        var sizes = new List<(int W, int H)> { (1280, 720) };
        var quality = RenderQuality.Default;
        const string usage = "usage: scenes [--json FILE] [--markdown [FILE]] [--rounds N] [--size WxH[,WxH...]] [--no-window] [--no-cold-start] [--game PATH] [--aa off|fxaa|msaa2x|msaa4x] [--shadows off|low|high] [--scale S] [--only NAME,...]";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json" when i + 1 < args.Length: json = args[++i]; break;
                case "--markdown":
                    markdown = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
                    break;
                case "--rounds" when i + 1 < args.Length: rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--size" when i + 1 < args.Length:
                    if (!TryParseSizes(args[++i], out sizes)) { Console.Error.WriteLine($"scenes: '{args[i]}' is not a list of sizes like 1280x720,1920x1080; {usage}"); return 2; }
                    sizesGiven = true;
                    break;
                case "--game" when i + 1 < args.Length: game = args[++i]; break;
                case "--no-window": window = false; break;
                case "--no-cold-start": cold = false; break;
                case "--aa" when i + 1 < args.Length: quality = quality with { Antialiasing = Enum.Parse<Antialiasing>(args[++i], true) }; break;
                case "--shadows" when i + 1 < args.Length: quality = quality with { Shadows = Enum.Parse<ShadowQuality>(args[++i], true) }; break;
                case "--scale" when i + 1 < args.Length: quality = quality with { Scale = float.Parse(args[++i], CultureInfo.InvariantCulture) }; break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                default:
                    Console.Error.WriteLine($"scenes: unknown argument '{args[i]}'; {usage}");
                    return 2;
            }
        }
        // The README's tables show both window sizes the budgets are held at.
        if (markdown != null && !sizesGiven) sizes = new() { (1280, 720), (1920, 1080) };
        string? readme = null;
        if (markdown != null)
        {
            readme = markdown.Length > 0 ? markdown : RepoRoot() is string root ? Path.Combine(root, "README.md") : null;
            if (readme == null || !File.Exists(readme)) { Console.Error.WriteLine($"scenes: --markdown: no file {(readme ?? "README.md")} to write the tables into"); return 2; }
            if (Markdown.Problem(File.ReadAllText(readme)) is string why) { Console.Error.WriteLine($"scenes: --markdown: {readme}: {why}"); return 2; }
        }

        var entries = Entries();
        // For looking at a few scenes while working on them; the figures that count come from every scene.
        if (only != null) entries = entries.Where(e => e.Scene == EmptyScene.Name || only.Split(',').Any(n => e.Scene.Contains(n.Trim(), StringComparison.OrdinalIgnoreCase))).ToList();
        var results = entries.Select(e => new Result { Entry = e }).ToList();
        string loadBefore = LoadAverage();
        Console.WriteLine($"{entries.Count} scenes; simulated frames headless, {Dt * 1000:0.00} ms each; load average {loadBefore}");
        Simulate(results);

        double? coldStart = null, firstSceneMs = null;
        string? coldWith = null;
        var run = new DrawRun();
        if (!window) run.Note = "no drawn frames (--no-window)";
        else if (WindowHost.NoDisplayReason() is string why) run.Note = "no drawn frames: " + why;
        else
        {
            Draw(results, rounds, quality, sizes, run);
            if (cold) (coldStart, firstSceneMs, coldWith) = ColdStart(game);
        }
        string load = $"load average {loadBefore} before, {LoadAverage()} after";

        int failures = Print(results, coldStart, firstSceneMs, coldWith, run, load);
        if (json != null) WriteJson(json, results, coldStart, firstSceneMs, coldWith, run, load);
        if (readme != null)
        {
            var text = File.ReadAllText(readme);
            text = Markdown.Replace(text, Markdown.SimBlock, SimTable(results, marks: false) + "\n" + SimNotes(results, coldStart, firstSceneMs, load));
            if (run.Sizes.Count > 0) text = Markdown.Replace(text, Markdown.DrawnBlock, DrawnTables(results, run, marks: false));
            File.WriteAllText(readme, text);
            Console.WriteLine($"wrote the tables into {Path.GetFullPath(readme)}");
        }
        return failures == 0 ? 0 : 1;
    }

    static bool TryParseSizes(string text, out List<(int W, int H)> sizes)
    {
        sizes = new();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var wh = part.Split('x');
            if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
                !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                return false;
            sizes.Add((w, h));
        }
        return sizes.Count > 0;
    }

    // The machine's load while the figures were taken: other jobs weigh on every figure of a shared machine.
    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    /// <summary>
    /// Read from the build list, so scenes added later are measured too: level scenes at their first level, endless
    /// scenes in endless mode, the objects course at level 1, the rest with a fresh store.
    /// </summary>
    internal static List<Entry> Entries()
    {
        var list = GameSetup.BuildList();
        var entries = new List<Entry>();
        for (int i = 0; i < list.Count; i++)
        {
            var name = list[i].Name;
            var levels = LevelData.Default.ForScene(name).Select(l => l.Level).ToList();
            if (levels.Count > 0) entries.Add(new Entry(i, name, "Levels", levels.Min()));
            else if (name.StartsWith("Endless", StringComparison.Ordinal)) entries.Add(new Entry(i, name, "Endless", 0));
            // A level course of its own: without a level chosen it goes back to the menu, as a level scene does.
            else if (name == ObjectsTestScene.Name) entries.Add(new Entry(i, name, "Levels", 1));
            else entries.Add(new Entry(i, name, null, 0));
        }
        return entries;
    }

    static Runtime NewRun(string dir)
    {
        MaterialLibrary.Reset();
        RenderSettings.Reset();
        var rt = new Runtime(Game(dir));
        GameLayers.Declare();
        Freewheel.Game.Host.DesktopHost.Install(Freewheel.Game.Host.HostAds.Off);
        // As a window with no sound device plays: nothing kept (the recording output is for tests).
        AudioSystem.Output = new Freewheel.Engine.Backends.SilentAudioOutput();
        // The autopilot rides where there is a bicycle and leaves other scenes alone.
        rt.InputBackend = GameSetup.CreateAutopilot();
        return rt;
    }

    static void Arrive(Runtime rt, Entry e)
    {
        if (e.Mode == null) { rt.Prefs.DeleteKey(GameKeys.Mode); rt.Prefs.DeleteKey(GameKeys.Levels); return; }
        rt.Prefs.SetString(GameKeys.Mode, e.Mode);
        rt.Prefs.SetInt(GameKeys.Levels, e.Level);
    }

    /// <summary>A load as the player waits for it: building the scene and its first frame (where it starts).</summary>
    static double Load(Runtime rt, Entry e)
    {
        Arrive(rt, e);
        long t0 = Stopwatch.GetTimestamp();
        rt.LoadSceneNow(e.Index);
        rt.Frame(Dt);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    // ---- headless ------------------------------------------------------------------------------------------------

    static void Simulate(List<Result> results)
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-scenes-").FullName;
        try
        {
            var rt = NewRun(dir);
            var times = new double[SimFrames];
            foreach (var r in results)
            {
                r.LoadCold = Load(rt, r.Entry);
                for (int i = 0; i < WarmupFrames; i++) rt.Frame(Dt);
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < SimFrames; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    rt.Frame(Dt);
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                r.FirstVisitBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)SimFrames;
                r.SimMean = times.Average();
                r.SimP99 = Percentile(times, 0.99);
                // The first visit goes on as long as the steady window will be, so whatever the scene does for the
                // first time in the process (a first message by name, a first pickup of a kind) happens here.
                for (int i = SimFrames; i < SteadyFrames; i++) rt.Frame(Dt);
                var warm = new double[WarmLoads];
                for (int i = 0; i < WarmLoads; i++) warm[i] = Load(rt, r.Entry);
                r.LoadWarm = Percentile(warm, 0.5);
                // Steady state: the scene as it plays once the process has met it (its code compiled, the caches
                // of the run filled), after the same warm-up, over twice as many frames. What the first visit
                // allocated in its timed frames is printed beside it.
                for (int i = 0; i < WarmupFrames; i++) rt.Frame(Dt);
                bytes0 = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < SteadyFrames; i++) rt.Frame(Dt);
                r.Bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)SteadyFrames;
                Console.WriteLine($"  {r.Entry.Label,-30} sim {r.SimMean,6:0.000} ms, p99 {r.SimP99,6:0.000} ms, {BytesText(r.Bytes),6} B/frame (first visit {BytesText(r.FirstVisitBytes)}), load {r.LoadCold,6:0.0} / {r.LoadWarm,6:0.0} ms");
            }
            rt.Shutdown();
        }
        finally { TryDelete(dir); }
    }

    // ---- drawn ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// At each window size, each round: for every scene a block of "Empty", a block of the scene, then a block of its
    /// floor (as many triangles as the scene's block sent), so all three see the same load of a busy machine. Every
    /// scene block starts after the scene's 2 s warm-up (simulated, not drawn) and a few drawn frames that upload its
    /// meshes. Frames are timed from their start to the end of the buffer swap, with vertical sync off.
    /// </summary>
    static void Draw(List<Result> results, int rounds, RenderQuality quality, List<(int W, int H)> sizes, DrawRun run)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No vertical sync: a frame's time is its work, not a wait for the display.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(sizes[0].W, sizes[0].H, "Freewheel scenes bench");
        if (!Raylib.IsWindowReady()) { run.Note = "no drawn frames: the window could not be opened"; return; }
        var dir = Directory.CreateTempSubdirectory("freewheel-scenes-draw-").FullName;
        try
        {
            var rt = NewRun(dir);
            using var front = new FrontEnd();
            using var floor = new DrawFloor();
            front.Quality = quality;
            var empty = results.FirstOrDefault(r => r.Entry.Scene == EmptyScene.Name)?.Entry ?? throw new InvalidOperationException("no \"Empty\" scene in the build list");
            var notes = new List<string>();
            foreach (var (w, h) in sizes)
            {
                if (!Resize(w, h)) { Console.Error.WriteLine($"scenes: the window could not be made {w}x{h}; skipped"); continue; }
                string size = $"{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}";
                run.Sizes.Add(size);
                notes.Add(size);
                Console.WriteLine($"drawn frames at {size}: {quality}, {rounds} rounds of {DrawFrames} frames");
                var copies = new CopyFigures { Size = size };
                run.Copies.Add(copies);
                foreach (var r in results) r.Draws.Add(new Drawn());
                for (int round = 0; round < rounds; round++)
                {
                    foreach (var r in results)
                    {
                        if (r.Entry == empty) continue;
                        var d = r.Draws[^1];
                        var emptyDrawn = results.First(x => x.Entry == empty).Draws[^1];
                        Block(rt, front, empty, d.Empty, emptyDrawn.Jitters, null, null);
                        emptyDrawn.Scene.AddRange(d.Empty.TakeLast(DrawFrames));
                        Block(rt, front, r.Entry, d.Scene, d.Jitters, d, round == 0 ? copies : null);
                        FloorBlock(floor, d.Triangles, d.Floor, d.FloorJitters);
                        d.FloorTriangles = floor.Triangles;
                    }
                }
                Figures(results, empty);
            }
            run.Note = $"{string.Join(" and ", notes)}, {quality}, {rounds} rounds of {DrawFrames} frames, renderer {GlNative.Renderer() ?? "unknown"}";
            rt.RenderBackend = null;
            rt.Shutdown();
        }
        finally
        {
            Raylib.CloseWindow();
            TryDelete(dir);
        }
    }

    // The window at this size; the window system may take a few frames to give it.
    static bool Resize(int w, int h)
    {
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
        for (int i = 0; i < 120 && (Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        return Raylib.GetRenderWidth() == w && Raylib.GetRenderHeight() == h;
    }

    static void Figures(List<Result> results, Entry empty)
    {
        foreach (var r in results)
        {
            var d = r.Draws[^1];
            if (r.Entry == empty)
            {
                // Its own figures over every "Empty" block of this size.
                if (d.Scene.Count == 0) continue;
                d.MedianMs = Percentile(d.Scene, 0.5);
                d.P99Ms = Percentile(d.Scene, 0.99);
                d.MedianRatio = d.P99Ratio = 1;
                d.Jitter = d.Jitters.Count > 0 ? Percentile(d.Jitters, 0.5) : null;
                continue;
            }
            if (d.Scene.Count == 0 || d.Empty.Count == 0) continue;
            // Like for like: each statistic against the same statistic of the blocks drawn beside this scene's, so a
            // stall of the shared machine weighs on both sides of the ratio.
            d.EmptyMedianMs = Percentile(d.Empty, 0.5);
            d.EmptyP99Ms = Percentile(d.Empty, 0.99);
            d.MedianMs = Percentile(d.Scene, 0.5);
            d.P99Ms = Percentile(d.Scene, 0.99);
            d.MedianRatio = d.MedianMs / d.EmptyMedianMs;
            d.P99Ratio = d.P99Ms / d.EmptyP99Ms;
            if (d.Floor.Count > 0)
            {
                d.FloorMs = Percentile(d.Floor, 0.5);
                d.FloorP99Ms = Percentile(d.Floor, 0.99);
                d.FloorRatio = d.MedianMs / d.FloorMs;
            }
            d.Jitter = d.Jitters.Count > 0 ? Percentile(d.Jitters, 0.5) : null;
            d.FloorJitter = d.FloorJitters.Count > 0 ? Percentile(d.FloorJitters, 0.5) : null;
        }
    }

    static void Block(Runtime rt, FrontEnd front, Entry e, List<double> into, List<double> jitters, Drawn? counts, CopyFigures? copies)
    {
        rt.RenderBackend = null;
        Load(rt, e);
        for (int i = 0; i < WarmupFrames; i++) rt.Frame(Dt);
        rt.RenderBackend = front;
        var block = new List<double>(DrawFrames);
        int uiDraws0 = front.UiCacheDraws;
        long bytes0 = 0;
        int batches0 = 0;
        for (int i = 0; i < DrawSettleFrames + DrawFrames; i++)
        {
            if (i == DrawSettleFrames) { RenderProfile.Reset(); bytes0 = GC.GetAllocatedBytesForCurrentThread(); batches0 = front.Scene.BatchUploads; }
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            RenderProfile.BeginFrame();
            rt.Frame(Dt);
            Raylib.EndDrawing();
            RenderProfile.End(RenderProfile.Pass.Swap);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i < DrawSettleFrames) continue;
            block.Add(ms);
            if (counts != null) { counts.TriangleSum += front.Scene.Triangles; counts.TriangleFrames++; }
        }
        into.AddRange(block);
        // For looking at a block's pacing frame by frame.
        if (Environment.GetEnvironmentVariable("FREEWHEEL_BENCH_FRAMES") == "1")
            Console.Error.WriteLine($"{e.Scene} frames ({(GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)DrawFrames:0} B a drawn frame, {front.Scene.BatchUploads - batches0} batch uploads): {string.Join(' ', block.Select(ms => ms.ToString("0.0", CultureInfo.InvariantCulture)))}");
        jitters.Add(Jitter(block));
        // With FREEWHEEL_RENDER_PROFILE set, each block's passes, as the game logs them at exit.
        if (RenderProfile.On) Console.Error.WriteLine($"{e.Scene}: {RenderProfile.Summary()}; still UI drawn {front.UiCacheDraws - uiDraws0} times");
        // The post filter and a plain copy of this scene's own image, each timed alone (the GL finished before and
        // after), taking turns which goes first.
        if (copies != null && e.IsGame && front.StartCopyTimer(out var timer))
        {
            for (int i = 0; i < 40; i++)
            {
                timer.PlainFirst = i % 2 == 0;
                Raylib.BeginDrawing();
                rt.Frame(Dt);
                Raylib.EndDrawing();
                if (timer.FilterMs > 0 && timer.PlainMs > 0)
                {
                    copies.Filter.Add(timer.FilterMs);
                    copies.Plain.Add(timer.PlainMs);
                    copies.Ratios.Add(timer.FilterMs / timer.PlainMs);
                }
            }
            front.StopCopyTimer();
        }
    }

    // A block's own p99 over its own median.
    static double Jitter(List<double> block) => Percentile(block, 0.99) / Percentile(block, 0.5);

    static void FloorBlock(DrawFloor floor, int triangles, List<double> into, List<double> jitters)
    {
        var block = new List<double>(DrawFrames);
        for (int i = 0; i < FloorSettleFrames + DrawFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            floor.Draw(triangles);
            Raylib.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i >= FloorSettleFrames) block.Add(ms);
        }
        into.AddRange(block);
        jitters.Add(Jitter(block));
    }

    // ---- cold start ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The game started as a player starts it, in a fresh data folder: milliseconds from launch to its first menu
    /// frame on screen (the line it logs after that frame's swap, seen by this process), and the time the game logs
    /// for the first level of the run, chosen in the menu as a player would, from its load to its first frame on
    /// screen. The median of three launches each.
    /// </summary>
    static (double? ColdMs, double? FirstSceneMs, string? With) ColdStart(string? game)
    {
        var (file, prefix) = FindGame(game);
        if (file == null) return (null, null, null);
        var script = Path.Combine(Path.GetTempPath(), $"freewheel-to-level-{Environment.ProcessId}.txt");
        File.WriteAllText(script,
            // The cross-promotion card the menu opens with covers the menu until it is closed, as a player closes it.
            "{\"t\":1,\"send\":\"UI_Manager\",\"method\":\"closeMarloAd\"}\n" +
            "{\"t\":1.5,\"click\":\"Canvas/HomePanel/Column/Play\"}\n" +
            "{\"t\":2,\"click\":\"Canvas/ModePanel/Levels\"}\n" +
            "{\"t\":2.5,\"click\":\"Canvas/LevelsPanel/Page1/Level1\"}\n" +
            "{\"t\":3,\"click\":\"Canvas/LevelsPanel/PlayBar/Play\"}\n");
        var cold = new List<double>();
        var scene = new List<double>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                if (Launch(file, prefix, "--frames 2", null, out double ms, out _)) cold.Add(ms);
                if (Launch(file, prefix, $"--seconds 5 --script \"{script}\"", "LevelScene 1", out _, out double? sceneMs) && sceneMs is double s) scene.Add(s);
            }
        }
        finally { File.Delete(script); }
        return (cold.Count > 0 ? Percentile(cold, 0.5) : null, scene.Count > 0 ? Percentile(scene, 0.5) : null, file == "dotnet" ? prefix.Trim().Trim('"') : file);
    }

    static bool Launch(string file, string prefix, string args, string? sceneName, out double firstFrameMs, out double? sceneMs)
    {
        firstFrameMs = 0;
        sceneMs = null;
        var dir = Directory.CreateTempSubdirectory("freewheel-coldstart-").FullName;
        try
        {
            var psi = new ProcessStartInfo(file, $"{prefix}--data-dir \"{dir}\" {args}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            long t0 = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi)!;
            // The log goes to either stream; each line is looked at as it arrives.
            bool seen = false;
            double first = 0;
            double? shown = null;
            var gate = new object();
            void Line(string? line)
            {
                if (line == null) return;
                double now = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                lock (gate)
                {
                    if (!seen && line.Contains(WindowHost.FirstFrameLine, StringComparison.Ordinal)) { first = now; seen = true; }
                    int at = sceneName == null || !line.Contains($"\"{sceneName}\"", StringComparison.Ordinal) ? -1 : line.IndexOf(WindowHost.SceneShownLine, StringComparison.Ordinal);
                    if (at >= 0 && shown == null)
                    {
                        var rest = line[(at + WindowHost.SceneShownLine.Length)..].Trim().Split(' ')[0];
                        if (double.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) shown = v;
                    }
                }
            }
            p.OutputDataReceived += (_, e) => Line(e.Data);
            p.ErrorDataReceived += (_, e) => Line(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(30_000)) { p.Kill(true); return false; }
            p.WaitForExit();
            lock (gate) { firstFrameMs = first; sceneMs = shown; return seen && p.ExitCode == 0; }
        }
        finally { TryDelete(dir); }
    }

    /// <summary>The release build when it has been made, else the game's own build output.</summary>
    internal static (string? File, string Prefix) FindGame(string? game)
    {
        if (game != null) return game.EndsWith(".dll", StringComparison.Ordinal) ? ("dotnet", $"\"{game}\" ") : (game, "");
        var root = RepoRoot();
        if (root == null) return (null, "");
        var release = Path.Combine(root, "dist", "freewheel-linux-x64", "freewheel");
        if (OperatingSystem.IsLinux() && File.Exists(release)) return (release, "");
        var dll = Path.Combine(root, "src", "Freewheel.Desktop", "bin", "Release", "net10.0", "freewheel.dll");
        return File.Exists(dll) ? ("dotnet", $"\"{dll}\" ") : (null, "");
    }

    static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Freewheel.slnx"))) return d.FullName;
        return null;
    }

    // ---- output --------------------------------------------------------------------------------------------------

    static int Print(List<Result> results, double? coldStart, double? firstScene, string? coldWith, DrawRun run, string load)
    {
        Console.WriteLine();
        Console.WriteLine(SimTable(results, marks: true));
        Console.WriteLine();
        Console.WriteLine(SimNotes(results, coldStart, firstScene, load));
        if (run.Sizes.Count > 0) { Console.WriteLine(); Console.WriteLine(DrawnTables(results, run, marks: true)); }
        if (run.Note != null) Console.WriteLine($"drawn frames: {run.Note}");
        if (coldWith != null) Console.WriteLine($"cold start measured with {coldWith}");
        int failures = Failures(results, coldStart, firstScene, run);
        Console.WriteLine(failures == 0 ? "every figure within budget" : $"{failures} figure(s) over budget (marked !)");
        return failures;
    }

    static int Failures(List<Result> results, double? coldStart, double? firstScene, DrawRun run)
    {
        int n = 0;
        foreach (var r in results)
        {
            if (!(r.SimP99 < SimP99Budget)) n++;
            if (r.Bytes != 0) n++;
            if (!(r.LoadCold < LoadBudgetMs)) n++;
            if (!(r.LoadWarm < LoadBudgetMs)) n++;
            foreach (var d in r.Draws)
            {
                if (d.MedianRatio > DrawMedianBudget) n++;
                if (d.P99Ratio > DrawP99Budget) n++;
                if (!r.Entry.IsGame) continue;
                if (d.FloorRatio > FloorBudget) n++;
                if (d.Jitter > JitterBudget) n++;
            }
        }
        foreach (var c in run.Copies) if (c.Filter.Count > 0 && c.Ratio > FilterBudget) n++;
        if (coldStart >= ColdStartBudgetMs) n++;
        if (firstScene >= LoadBudgetMs) n++;
        return n;
    }

    static string Mark(bool ok, bool marks) => marks && !ok ? "!" : "";

    /// <summary>The simulated frames, allocations and loads, one row a scene.</summary>
    static string SimTable(List<Result> results, bool marks)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("| scene | sim mean ms | sim p99 ms | bytes/frame | bytes/frame, first visit | load cold ms | load warm ms |");
        sb.Append("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var r in results)
        {
            sb.AppendLine();
            sb.Append(CultureInfo.InvariantCulture, $"| {r.Entry.Label} | {r.SimMean:0.000} | {r.SimP99:0.000}{Mark(r.SimP99 < SimP99Budget, marks)} | " +
                $"{BytesText(r.Bytes)}{Mark(r.Bytes == 0, marks)} | {BytesText(r.FirstVisitBytes)} | {r.LoadCold:0.0}{Mark(r.LoadCold < LoadBudgetMs, marks)} | " +
                $"{r.LoadWarm:0.0}{Mark(r.LoadWarm < LoadBudgetMs, marks)} |");
        }
        return sb.ToString();
    }

    static string SimNotes(List<Result> results, double? coldStart, double? firstScene, string load)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Simulated headless at {Dt * 1000:0.00} ms a frame; sim mean and p99 over {SimFrames} frames after a {WarmupFrames}-frame warm-up; " +
            $"bytes/frame allocated on the game thread over {SteadyFrames} frames of a second visit (the first visit's beside it); load cold: the first in the process, warm: the median of {WarmLoads} more. " +
            $"Budgets: sim p99 under {SimP99Budget:0} ms, 0 bytes a frame, loads under {LoadBudgetMs:0} ms.");
        if (coldStart is double c) sb.Append(CultureInfo.InvariantCulture, $" Cold start to the first menu frame on screen: {c:0} ms (budget {ColdStartBudgetMs:0} ms).");
        if (firstScene is double f) sb.Append(CultureInfo.InvariantCulture, $" The first level of a run chosen in the menu, load to its first frame on screen: {f:0} ms.");
        sb.Append(CultureInfo.InvariantCulture, $" {Environment.ProcessorCount} cores, {load}.");
        return sb.ToString();
    }

    /// <summary>The drawn frames, a table for each window size, and the post filter against a plain copy.</summary>
    static string DrawnTables(List<Result> results, DrawRun run, bool marks)
    {
        var sb = new System.Text.StringBuilder();
        for (int si = 0; si < run.Sizes.Count; si++)
        {
            if (si > 0) sb.AppendLine().AppendLine();
            sb.AppendLine(CultureInfo.InvariantCulture, $"At {run.Sizes[si].Replace("x", " × ")}:").AppendLine();
            sb.AppendLine("| scene | triangles | median ms | p99 ms | floor ms | median × floor | jitter (p99 / median) | floor's jitter | median × Empty | p99 × Empty p99 |");
            sb.Append("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
            foreach (var r in results)
            {
                if (si >= r.Draws.Count) continue;
                var d = r.Draws[si];
                bool game = r.Entry.IsGame;
                sb.AppendLine();
                sb.Append(CultureInfo.InvariantCulture, $"| {r.Entry.Label} | {(d.TriangleFrames > 0 ? d.Triangles.ToString(CultureInfo.InvariantCulture) : "–")} | {Ms(d.MedianMs)} | {Ms(d.P99Ms)} | {Ms(d.FloorMs)} | " +
                    $"{Ratio(d.FloorRatio)}{Mark(!game || !(d.FloorRatio > FloorBudget), marks)} | {Ratio(d.Jitter)}{Mark(!game || !(d.Jitter > JitterBudget), marks)} | {Ratio(d.FloorJitter)} | " +
                    $"{Ratio(d.MedianRatio)}{Mark(!(d.MedianRatio > DrawMedianBudget), marks)} | {Ratio(d.P99Ratio)}{Mark(!(d.P99Ratio > DrawP99Budget), marks)} |");
            }
        }
        if (run.Copies.Any(c => c.Filter.Count > 0))
        {
            sb.AppendLine().AppendLine().AppendLine("The post filter alone against a plain copy of the same image to the window (each pass timed alone on the game scenes' own images, back to back: medians, and the median of the pairs' ratios):").AppendLine();
            sb.AppendLine("| window | filter ms | plain copy ms | filter × copy |");
            sb.Append("|---|---:|---:|---:|");
            foreach (var c in run.Copies.Where(c => c.Filter.Count > 0))
                sb.AppendLine().Append(CultureInfo.InvariantCulture, $"| {c.Size.Replace("x", " × ")} | {c.FilterMs:0.00} | {c.PlainMs:0.00} | {c.Ratio:0.00}{Mark(c.Ratio <= FilterBudget, marks)} |");
        }
        if (run.Note != null) sb.AppendLine().AppendLine().Append(CultureInfo.InvariantCulture, $"Drawn: {run.Note}.");
        return sb.ToString();
    }

    static string Ms(double? v) => v is double d ? d.ToString("0.00", CultureInfo.InvariantCulture) : "–";
    static string Ratio(double? v) => v is double d ? d.ToString("0.00", CultureInfo.InvariantCulture) : "–";

    static void WriteJson(string path, List<Result> results, double? coldStart, double? firstScene, string? coldWith, DrawRun run, string load)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var stream = File.Create(full);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("machine", $"{Environment.ProcessorCount} cores, {Environment.OSVersion}");
        w.WriteString("load", load);
        if (run.Note != null) w.WriteString("drawn", run.Note);
        Num(w, "coldStartMs", coldStart);
        if (coldWith != null) w.WriteString("coldStartGame", coldWith);
        Num(w, "firstSceneLoadMs", firstScene);
        var empty = results.FirstOrDefault(r => r.Entry.Scene == EmptyScene.Name)?.First;
        Num(w, "emptyDrawMedianMs", empty?.MedianMs);
        Num(w, "emptyDrawP99Ms", empty?.P99Ms);
        w.WriteString("drawRatios", "drawMedianRatio: median over the median of the Empty blocks drawn beside the scene; drawP99Ratio: p99 over their p99; " +
                                    "drawFloorRatio: median over the median of the scene's floor blocks; drawJitter: the median over the scene's blocks of its p99 over its median (floorJitter: the same of its floor's blocks)");
        w.WriteStartArray("postFilter");
        foreach (var c in run.Copies.Where(c => c.Filter.Count > 0))
        {
            w.WriteStartObject();
            w.WriteString("size", c.Size);
            Num(w, "filterMs", c.FilterMs);
            Num(w, "plainCopyMs", c.PlainMs);
            Num(w, "filterCopyRatio", c.Ratio);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("scenes");
        foreach (var r in results)
        {
            w.WriteStartObject();
            w.WriteString("scene", r.Entry.Scene);
            if (r.Entry.Level > 0) w.WriteNumber("level", r.Entry.Level);
            if (r.Entry.Mode != null) w.WriteString("mode", r.Entry.Mode);
            w.WriteBoolean("gameScene", r.Entry.IsGame);
            Num(w, "simMeanMs", r.SimMean);
            Num(w, "simP99Ms", r.SimP99);
            // Exact: the bytes counted over the window, divided by its frames (a single byte shows).
            w.WriteNumber("bytesPerFrame", r.Bytes);
            w.WriteNumber("bytesPerFrameFirstVisit", r.FirstVisitBytes);
            Num(w, "loadColdMs", r.LoadCold);
            Num(w, "loadWarmMs", r.LoadWarm);
            // The first window size at the top, every size in drawnAt.
            DrawnFields(w, r.First ?? new Drawn());
            if (r.Draws.Count > 0)
            {
                w.WriteStartArray("drawnAt");
                for (int i = 0; i < r.Draws.Count && i < run.Sizes.Count; i++)
                {
                    w.WriteStartObject();
                    w.WriteString("size", run.Sizes[i]);
                    DrawnFields(w, r.Draws[i]);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        Console.WriteLine($"wrote {full}");
    }

    static void DrawnFields(Utf8JsonWriter w, Drawn d)
    {
        Num(w, "drawMedianRatio", d.MedianRatio);
        Num(w, "drawP99Ratio", d.P99Ratio);
        Num(w, "drawMedianMs", d.MedianMs);
        Num(w, "drawP99Ms", d.P99Ms);
        Num(w, "emptyDrawMedianMs", d.EmptyMedianMs);
        Num(w, "emptyDrawP99Ms", d.EmptyP99Ms);
        Num(w, "floorMs", d.FloorMs);
        Num(w, "floorP99Ms", d.FloorP99Ms);
        Num(w, "drawFloorRatio", d.FloorRatio);
        Num(w, "drawJitter", d.Jitter);
        Num(w, "floorJitter", d.FloorJitter);
        if (d.TriangleFrames > 0) { w.WriteNumber("triangles", d.Triangles); w.WriteNumber("floorTriangles", d.FloorTriangles); }
    }

    // Exactly 0 reads "0"; anything else shows at least its first significant digit, so it cannot round to 0.
    static string BytesText(double b) => b == 0 ? "0" : b >= 0.1 ? b.ToString("0.0", CultureInfo.InvariantCulture) : b.ToString("0.0###", CultureInfo.InvariantCulture);

    static void Num(Utf8JsonWriter w, string name, double? v)
    {
        if (v is double d) w.WriteNumber(name, Math.Round(d, 4));
        else w.WriteNull(name);
    }

    internal static double Percentile(IReadOnlyList<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        if (sorted.Length == 0) return 0;
        // Nearest rank: p99 of 600 frames is the 594th, so six frames may be slower.
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    internal static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // As the game runs: preference saves written in the background.
    static RuntimeOptions Game(string dir)
    {
        var o = GameSetup.CreateOptions(dir, 1);
        o.BackgroundPrefsWrites = true;
        return o;
    }
}
