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
/// frame as a ratio to "Empty" drawn in the same window, alternated block by block (median to median, p99 to p99), plus the cold start of the game to
/// its first menu frame. Usage: scenes [--json FILE] [--rounds N] [--no-window] [--no-cold-start] [--game PATH] [--aa A] [--shadows S]
/// [--scale S] [--only NAME,...] (the last four to try other qualities or a few scenes; the default quality otherwise)
/// </summary>
public static class ScenesBench
{
    const float Dt = 1f / 60f;
    const int WarmupFrames = 120, SimFrames = 600, WarmLoads = 5, SteadyFrames = 1200;
    // Drawn frames are counted once the renderer has settled on the scene: it merges objects that have stood still
    // for StaticBatcher.StableFrames frames into batches, a one-off cost a little after the scene appears (as the
    // window runs' reports leave out their first two seconds).
    const int DrawSettleFrames = StaticBatcher.StableFrames + 10, DrawFrames = 90;

    // The budgets the figures are held to.
    public const double SimP99Budget = 1.0, LoadBudgetMs = 200, DrawMedianBudget = 2.0, DrawP99Budget = 3.0, ColdStartBudgetMs = 1000;

    /// <summary>One scene of the build list with the stored state a player arrives with.</summary>
    internal sealed record Entry(int Index, string Scene, string? Mode, int Level)
    {
        public string Label => Level > 0 ? $"{Scene} (level {Level})" : Scene;
    }

    sealed class Result
    {
        public required Entry Entry;
        public double SimMean, SimP99, Bytes, FirstVisitBytes, LoadCold, LoadWarm;
        public double? DrawMedianRatio, DrawP99Ratio, DrawMedianMs, DrawP99Ms, EmptyMedianMs, EmptyP99Ms;
        public readonly List<double> Drawn = new(), EmptyDrawn = new();
    }

    public static int Exit;

    public static void Run() => Exit = Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static int Run(string[] args)
    {
        string? json = null, game = null, only = null;
        int rounds = 3;
        bool window = true, cold = true;
        var quality = RenderQuality.Default;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json" when i + 1 < args.Length: json = args[++i]; break;
                case "--rounds" when i + 1 < args.Length: rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--game" when i + 1 < args.Length: game = args[++i]; break;
                case "--no-window": window = false; break;
                case "--no-cold-start": cold = false; break;
                case "--aa" when i + 1 < args.Length: quality = quality with { Antialiasing = Enum.Parse<Antialiasing>(args[++i], true) }; break;
                case "--shadows" when i + 1 < args.Length: quality = quality with { Shadows = Enum.Parse<ShadowQuality>(args[++i], true) }; break;
                case "--scale" when i + 1 < args.Length: quality = quality with { Scale = float.Parse(args[++i], CultureInfo.InvariantCulture) }; break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                default:
                    Console.Error.WriteLine($"scenes: unknown argument '{args[i]}'; usage: scenes [--json FILE] [--rounds N] [--no-window] [--no-cold-start] [--game PATH] [--aa off|fxaa|msaa2x|msaa4x] [--shadows off|low|high] [--scale S] [--only NAME,...]");
                    return 2;
            }
        }

        var entries = Entries();
        // For looking at a few scenes while working on them; the figures that count come from every scene.
        if (only != null) entries = entries.Where(e => e.Scene == EmptyScene.Name || only.Split(',').Any(n => e.Scene.Contains(n.Trim(), StringComparison.OrdinalIgnoreCase))).ToList();
        var results = entries.Select(e => new Result { Entry = e }).ToList();
        Console.WriteLine($"{entries.Count} scenes; simulated frames headless, {Dt * 1000:0.00} ms each");
        Simulate(results);

        double? coldStart = null, firstSceneMs = null;
        string? coldWith = null, drawNote = null;
        if (!window) drawNote = "no drawn frames (--no-window)";
        else if (WindowHost.NoDisplayReason() is string why) drawNote = "no drawn frames: " + why;
        else
        {
            drawNote = Draw(results, rounds, quality);
            if (cold) (coldStart, firstSceneMs, coldWith) = ColdStart(game);
        }

        int failures = Print(results, coldStart, firstSceneMs, coldWith, drawNote);
        if (json != null) WriteJson(json, results, coldStart, firstSceneMs, coldWith, drawNote);
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Read from the build list, so scenes added later are measured too: level scenes at their first level, endless
    /// scenes in endless mode, the rest with a fresh store.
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
    /// Each round: for every scene, a block of "Empty" then a block of the scene, so both see the same load of a busy
    /// machine. Every block starts after the scene's 2 s warm-up (simulated, not drawn) and a few drawn frames that
    /// upload its meshes. Frames are timed from their start to the end of the buffer swap, with vertical sync off.
    /// </summary>
    static string Draw(List<Result> results, int rounds, RenderQuality quality)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No vertical sync: a frame's time is its work, not a wait for the display.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(1280, 720, "Freewheel scenes bench");
        if (!Raylib.IsWindowReady()) return "no drawn frames: the window could not be opened";
        string note;
        var dir = Directory.CreateTempSubdirectory("freewheel-scenes-draw-").FullName;
        try
        {
            var rt = NewRun(dir);
            using var front = new FrontEnd();
            front.Quality = quality;
            var empty = results.FirstOrDefault(r => r.Entry.Scene == EmptyScene.Name)?.Entry ?? throw new InvalidOperationException("no \"Empty\" scene in the build list");
            note = $"{Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {quality}, {rounds} rounds of {DrawFrames} frames, renderer {GlNative.Renderer() ?? "unknown"}";
            Console.WriteLine($"drawn frames: {note}");
            for (int round = 0; round < rounds; round++)
            {
                foreach (var r in results)
                {
                    if (r.Entry == empty) continue;
                    Block(rt, front, empty, r.EmptyDrawn);
                    Block(rt, front, r.Entry, r.Drawn);
                }
            }
            rt.RenderBackend = null;
            rt.Shutdown();
        }
        finally
        {
            Raylib.CloseWindow();
            TryDelete(dir);
        }
        foreach (var r in results)
        {
            if (r.Entry.Scene == EmptyScene.Name)
            {
                // Its own figures against every "Empty" block of the run.
                var all = results.SelectMany(x => x.EmptyDrawn).ToArray();
                if (all.Length == 0) continue;
                r.DrawMedianMs = Percentile(all, 0.5);
                r.DrawP99Ms = Percentile(all, 0.99);
                r.DrawMedianRatio = 1;
                r.DrawP99Ratio = 1;
                continue;
            }
            if (r.Drawn.Count == 0 || r.EmptyDrawn.Count == 0) continue;
            // Like for like: each statistic against the same statistic of the "Empty" blocks drawn beside this scene's,
            // so a stall of the shared machine weighs on both sides of the ratio.
            r.EmptyMedianMs = Percentile(r.EmptyDrawn, 0.5);
            r.EmptyP99Ms = Percentile(r.EmptyDrawn, 0.99);
            r.DrawMedianMs = Percentile(r.Drawn, 0.5);
            r.DrawP99Ms = Percentile(r.Drawn, 0.99);
            r.DrawMedianRatio = r.DrawMedianMs / r.EmptyMedianMs;
            r.DrawP99Ratio = r.DrawP99Ms / r.EmptyP99Ms;
        }
        return note;
    }

    static void Block(Runtime rt, FrontEnd front, Entry e, List<double> into)
    {
        rt.RenderBackend = null;
        Load(rt, e);
        for (int i = 0; i < WarmupFrames; i++) rt.Frame(Dt);
        rt.RenderBackend = front;
        for (int i = 0; i < DrawSettleFrames + DrawFrames; i++)
        {
            if (i == DrawSettleFrames) RenderProfile.Reset();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            RenderProfile.BeginFrame();
            rt.Frame(Dt);
            Raylib.EndDrawing();
            RenderProfile.End(RenderProfile.Pass.Swap);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i >= DrawSettleFrames) into.Add(ms);
        }
        // With FREEWHEEL_RENDER_PROFILE set, each block's passes, as the game logs them at exit.
        if (RenderProfile.On) Console.Error.WriteLine($"{e.Scene}: {RenderProfile.Summary()}");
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

    static int Print(List<Result> results, double? coldStart, double? firstScene, string? coldWith, string? drawNote)
    {
        int failures = 0;
        string Mark(bool ok) { if (!ok) failures++; return ok ? " " : "!"; }
        Console.WriteLine();
        Console.WriteLine("drawn ratios like for like: the scene's median over the median of the \"Empty\" blocks drawn beside it, its p99 over their p99");
        Console.WriteLine("| scene | sim mean ms | sim p99 ms | bytes/frame | load cold ms | load warm ms | drawn median × Empty median | drawn p99 × Empty p99 |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in results)
        {
            string med = r.DrawMedianRatio is double m ? $"{m:0.00}{Mark(m <= DrawMedianBudget)}" : "–";
            string p99 = r.DrawP99Ratio is double q ? $"{q:0.00}{Mark(q <= DrawP99Budget)}" : "–";
            Console.WriteLine($"| {r.Entry.Label} | {r.SimMean:0.000} | {r.SimP99:0.000}{Mark(r.SimP99 < SimP99Budget)} | " +
                              $"{BytesText(r.Bytes)}{Mark(r.Bytes == 0)} | {r.LoadCold:0.0}{Mark(r.LoadCold < LoadBudgetMs)} | " +
                              $"{r.LoadWarm:0.0}{Mark(r.LoadWarm < LoadBudgetMs)} | {med} | {p99} |");
        }
        Console.WriteLine();
        Console.WriteLine($"bytes/frame: allocated on the game thread over {SteadyFrames} frames of a second visit, after a {WarmupFrames}-frame warm-up; \"!\" marks a figure over budget");
        var empty = results.FirstOrDefault(r => r.Entry.Scene == EmptyScene.Name);
        if (empty?.DrawMedianMs is double em) Console.WriteLine($"\"Empty\" drawn: median {em:0.00} ms, p99 {empty.DrawP99Ms:0.00} ms");
        if (drawNote != null) Console.WriteLine($"drawn frames: {drawNote}");
        if (coldStart is double c) Console.WriteLine($"cold start to the first menu frame: {c:0} ms{Mark(c < ColdStartBudgetMs)} ({coldWith})");
        if (firstScene is double f) Console.WriteLine($"first level of a run (\"LevelScene 1\" from the menu), load to first frame on screen: {f:0} ms{Mark(f < LoadBudgetMs)}");
        Console.WriteLine(failures == 0 ? "every figure within budget" : $"{failures} figure(s) over budget (marked !)");
        return failures;
    }

    static void WriteJson(string path, List<Result> results, double? coldStart, double? firstScene, string? coldWith, string? drawNote)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var stream = File.Create(full);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("machine", $"{Environment.ProcessorCount} cores, {Environment.OSVersion}");
        if (drawNote != null) w.WriteString("drawn", drawNote);
        Num(w, "coldStartMs", coldStart);
        if (coldWith != null) w.WriteString("coldStartGame", coldWith);
        Num(w, "firstSceneLoadMs", firstScene);
        var empty = results.FirstOrDefault(r => r.Entry.Scene == EmptyScene.Name);
        Num(w, "emptyDrawMedianMs", empty?.DrawMedianMs);
        Num(w, "emptyDrawP99Ms", empty?.DrawP99Ms);
        w.WriteString("drawRatios", "drawMedianRatio: median over the median of the Empty blocks drawn beside the scene; drawP99Ratio: p99 over their p99");
        w.WriteStartArray("scenes");
        foreach (var r in results)
        {
            w.WriteStartObject();
            w.WriteString("scene", r.Entry.Scene);
            if (r.Entry.Level > 0) w.WriteNumber("level", r.Entry.Level);
            if (r.Entry.Mode != null) w.WriteString("mode", r.Entry.Mode);
            Num(w, "simMeanMs", r.SimMean);
            Num(w, "simP99Ms", r.SimP99);
            // Exact: the bytes counted over the window, divided by its frames (a single byte shows).
            w.WriteNumber("bytesPerFrame", r.Bytes);
            w.WriteNumber("bytesPerFrameFirstVisit", r.FirstVisitBytes);
            Num(w, "loadColdMs", r.LoadCold);
            Num(w, "loadWarmMs", r.LoadWarm);
            Num(w, "drawMedianRatio", r.DrawMedianRatio);
            Num(w, "drawP99Ratio", r.DrawP99Ratio);
            Num(w, "drawMedianMs", r.DrawMedianMs);
            Num(w, "drawP99Ms", r.DrawP99Ms);
            Num(w, "emptyDrawMedianMs", r.EmptyMedianMs);
            Num(w, "emptyDrawP99Ms", r.EmptyP99Ms);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        Console.WriteLine($"wrote {full}");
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
