using System.Runtime.InteropServices;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Engine.Backends;
using Freewheel.Desktop.Platform;
using Freewheel.Game.Scenes;

namespace Freewheel.Desktop.Cli;

/// <summary>
/// One run of the game as the command line asked for it: the data folder and its lock, the runtime, the stored mode
/// and level, the start scene (or the screen saying why the game cannot start), scripted, random or autopilot input,
/// the stop condition, signals, the report and the exit code. The window and the headless loop both drive it.
/// </summary>
public sealed class GameSession
{
    public const string LogFileName = "freewheel.log";
    /// <summary>The environment variable that holds the ad network's application key.</summary>
    public const string AdsKeyVariable = "FREEWHEEL_ADS_APP_KEY";

    public LaunchOptions Options { get; }
    public Runtime Runtime { get; }
    public string DataDir { get; }
    /// <summary>Set when the game cannot start: the exit code the run ends with (the problem screen shows why).</summary>
    public int? RefusedWith { get; private set; }
    /// <summary>The random input of <c>--random-play</c>, with what its checks found.</summary>
    public RandomPlay? RandomPlay { get; }

    readonly ScriptInput? _script;
    readonly IInputBackend? _autopilot;
    readonly DataFolderLock? _lock;
    readonly List<PosixSignalRegistration> _signals = new();
    int _stopSignal;
    bool _screenshotFailed;

    GameSession(LaunchOptions options, Runtime runtime, string dataDir, ScriptInput? script, IInputBackend? autopilot,
        DataFolderLock? folderLock, RandomPlay? random)
    {
        Options = options;
        Runtime = runtime;
        DataDir = dataDir;
        _script = script;
        _autopilot = autopilot;
        _lock = folderLock;
        RandomPlay = random;
    }

    /// <summary>The data folder the run uses: --data-dir, else the default one.</summary>
    public static string ResolveDataDir(LaunchOptions o) => GameFolders.Resolve(o.DataDir).Data;

    /// <summary>The run's folders (data, config, state, screenshots).</summary>
    public GameFolders Folders { get; private set; } = null!;

    /// <summary>
    /// Builds the run. Bad option values throw <see cref="UsageException"/>. A data folder held by another copy of the
    /// game gives a run that only shows so (headless: one that ends at once) with <see cref="RefusedWith"/> set, and so
    /// does content that fails the start-up check. <paramref name="beforeFirstScene"/> runs on the new runtime before
    /// the first scene is built (the window adds its settings rows there, so the settings panel shows them).
    /// <paramref name="start"/> is what the host made before its window (folders, lock, log); made here when not given.
    /// </summary>
    public static GameSession Create(LaunchOptions o, IInputBackend? devices = null, Action<Runtime>? beforeFirstScene = null,
        GameStart? start = null)
    {
        var script = o.ScriptPath != null ? ScriptInput.Load(o.ScriptPath) : null;
        if (script is { UnknownFields.Count: > 0 })
        {
            // A misspelt field would make the line do something else than meant, silently.
            if (o.Strict) throw new UsageException(string.Join("; ", script.UnknownFields) + " (--strict)");
            foreach (var u in script.UnknownFields) Log.Warning(u + "; ignored");
        }
        bool own = start == null;
        if (start == null)
        {
            start = GameStart.Begin(o);
            start.WriteStartLine(o, o.Headless ? "none (headless)" : "unknown");
        }
        try
        {
            var session = CreateWith(o, devices, beforeFirstScene, start, script);
            session.Folders = start.Folders;
            return session;
        }
        catch
        {
            if (own) start.Dispose();
            throw;
        }
    }

    static GameSession CreateWith(LaunchOptions o, IInputBackend? devices, Action<Runtime>? beforeFirstScene, GameStart start, ScriptInput? script)
    {
        // Each launch draws new traffic and hurdles unless a seed is asked for (the start took one from the clock
        // then); the log and the report keep the seed so that any run can be replayed.
        int seed = o.Seed ??= SeedFromClock();
        string dataDir = start.Folders.Data;
        string? contentDir = o.ContentDir != null ? Path.GetFullPath(o.ContentDir) : null;

        string? lockProblem = start.LockProblem;
        if (start.HeldElsewhere)
        {
            // The other copy owns the preferences and the log: this run touches neither.
            string line = $"another copy of Freewheel is using the data folder {dataDir}; close it first, or start this one with its own --data-dir";
            Console.Error.WriteLine("error: " + line);
            var refusedOptions = new RuntimeOptions
            {
                BuildList = { StartupProblemScene.Definition("Freewheel is already running",
                    new[] { $"Another copy of Freewheel is using the data folder {dataDir}. Close it first, or start this one with its own --data-dir." },
                    "Your progress is safe: only one copy at a time may save it.") },
                DataDir = dataDir,
                PrefsFileSystem = DiscardingPrefsFileSystem.Instance,
                Seed = seed,
                Headless = o.Headless,
                Log = start.Log,
            };
            var refusedRun = new Runtime(refusedOptions);
            GameLayers.Declare();
            return Refused(o, devices, refusedRun, dataDir, ExitCodes.DataFolderInUse, null);
        }

        var folderLock = start.TakeLock();
        try
        {
            var options = GameSetup.CreateOptions(dataDir, seed, null, contentDir);
            options.Log = start.Log;
            options.Headless = o.Headless;
            // The disk is never waited for in a frame; scene loads, pause and quit still save before going on.
            options.BackgroundPrefsWrites = true;
            if (StalledDisk.Asked) options.PrefsFileSystem = new StalledDisk(DiskPrefsFileSystem.Instance);
            // A window run opens links in the desktop's browser; a headless run only logs them, and so does random
            // play, which would otherwise open the player's browser at every link it happens to press.
            if (!o.Headless && o.RandomPlayEvents == null) options.LinkLauncher = new DesktopLinkLauncher();
            int startIndex = 0;
            if (o.Scene != null)
            {
                startIndex = options.BuildList.FindIndex(s => s.Name == o.Scene);
                if (startIndex < 0 && int.TryParse(o.Scene, out int idx) && idx >= 0 && idx < options.BuildList.Count) startIndex = idx;
                if (startIndex < 0)
                    throw new UsageException($"unknown scene '{o.Scene}'; scenes: {string.Join(", ", options.BuildList.Select((s, i) => $"{i} \"{s.Name}\""))}");
            }
            var rt = new Runtime(options);
            GameLayers.Declare();
            Log.Info($"seed: {seed}");
            GameSetup.AddSettings(rt.UserSettings);
            Freewheel.Game.GameKeys.ClampStored();
            // The engine's default output records every call for tests to read back; over hours of headless play that
            // record would grow without end. A window puts its sound device (or silence) in place of this.
            AudioSystem.Output = new SilentAudioOutput();
            // A folder that cannot hold the lock (read-only, say) is played without it, as the preferences are.
            if (lockProblem != null)
                Log.Warning($"Could not lock the data folder {dataDir} ({lockProblem}); another copy started on it could overwrite this one's progress");

            var problems = GameSetup.ContentProblems();
            if (problems.Count > 0)
            {
                // Play would strand the player on an empty scene: say what is broken, on screen and in the log.
                foreach (var p in problems) Log.Error("Level data: " + p);
                Console.Error.WriteLine($"error: the level data cannot be used ({problems.Count} problem{(problems.Count == 1 ? "" : "s")}; see above)");
                options.BuildList.Add(StartupProblemScene.Definition("The level data is damaged",
                    problems.Prepend("In " + Freewheel.Game.Content.LevelData.DefaultPath + ":").ToList(),
                    "Reinstall the game, or fix the file named above. Your progress is not touched."));
                return Refused(o, devices, rt, dataDir, ExitCodes.BrokenContent, folderLock);
            }

            // The ad network's key comes from the environment only, so it is never written into the data folder.
            rt.Settings.AdsAppKey = Environment.GetEnvironmentVariable(AdsKeyVariable) ?? "";
            Freewheel.Game.Host.DesktopHost.Install(o.Ads switch
            {
                AdsAnswer.On => Freewheel.Game.Host.HostAds.On,
                AdsAnswer.Silent => Freewheel.Game.Host.HostAds.Silent,
                AdsAnswer.Absent => Freewheel.Game.Host.HostAds.Absent,
                _ => Freewheel.Game.Host.HostAds.Off,
            });
            // As the menu would, before the first scene starts.
            if (o.Mode != null) Freewheel.Game.GameKeys.ModeText = o.Mode;
            if (o.Level != null) Freewheel.Game.GameKeys.Level = o.Level.Value;
            var autopilot = o.Autoplay ? GameSetup.CreateAutopilot() : null;
            if (o.Autoplay && autopilot == null) Log.Warning("The autopilot is not available in this build; riding without it");
            var random = o.RandomPlayEvents is int events ? new RandomPlay(rt, seed, events) : null;
            // The bindings live in settings.json beside the window's settings, headless runs included, so a
            // remapped key holds after a restart; each change is written at once.
            string configDir = start.Folders.Config;
            DesktopSettings.Load(configDir).ApplyControls(rt.Bindings);
            rt.Bindings.Changed += () =>
            {
                try { Directory.CreateDirectory(configDir); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"settings: could not make {configDir} for the controls: {e.Message}");
                    return;
                }
                var stored = DesktopSettings.Load(configDir);
                stored.Store(rt.Bindings);
                stored.Save(configDir);
            };
            var session = new GameSession(o, rt, dataDir, script, autopilot, folderLock, random);
            rt.InputBackend = new CompositeInput(devices, script, random, autopilot);
            session.ListenForSignals();
            beforeFirstScene?.Invoke(rt);
            if (o.Date != null || o.Daily) Freewheel.Game.Ghost.DailyRun.Get().dateOverride = o.Date;
            if (o.Daily) Freewheel.Game.Ghost.DailyRun.Begin(o.Date ?? DateOnly.FromDateTime(DateTime.Now));
            if (o.Replay != null) Freewheel.Game.Ghost.ReplayRequest.Start(o.Replay);
            rt.LoadSceneNow(startIndex);
            Freewheel.Game.Host.SaveProblemBanner.Install();
            return session;
        }
        catch
        {
            folderLock?.Dispose();
            throw;
        }
    }

    /// <summary>A seed that differs from launch to launch, from the clock's ticks.</summary>
    public static int SeedFromClock()
    {
        long t = DateTime.UtcNow.Ticks ^ Environment.TickCount64 ^ ((long)Environment.ProcessId << 32);
        return (int)(t ^ (t >> 32)) & int.MaxValue;
    }

    static GameSession Refused(LaunchOptions o, IInputBackend? devices, Runtime rt, string dataDir, int exitCode, DataFolderLock? folderLock)
    {
        var session = new GameSession(o, rt, dataDir, null, null, folderLock, null) { RefusedWith = exitCode };
        rt.InputBackend = devices;
        session.ListenForSignals();
        if (!o.Headless) rt.LoadSceneNow(rt.BuildList.Count - 1);
        return session;
    }

    // SIGINT (Ctrl+C) and SIGTERM end the run at the end of the frame, through the same save as a quit. A second one
    // ends it at once, whatever the game's thread is doing (a save stuck on a disk that does not answer, say), and
    // says what had reached the disk.
    void ListenForSignals()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        foreach (var (signal, number) in new[] { (PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15) })
        {
            _signals.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                ctx.Cancel = true;
                if (Interlocked.CompareExchange(ref _stopSignal, number, 0) != 0) StopAtOnce(number);
            }));
        }
    }

    void StopAtOnce(int number)
    {
        var prefs = Runtime.Prefs;
        string what = RefusedWith == ExitCodes.DataFolderInUse ? "nothing was saved (another copy owns the data folder)"
            : prefs.IsDirty ? $"the progress since the last save was NOT saved{(prefs.LastFailure is string f ? $" ({f})" : "")}"
            : "all progress had been saved";
        string line = $"Stopped at once by a second signal {number}; {what}";
        try { Log.Warning(line); } catch (Exception) { /* the log is best effort here */ }
        Console.Error.WriteLine(line);
        Environment.Exit(ExitCodes.Signal(number));
    }

    /// <summary>The signal that asked the run to stop, or 0.</summary>
    public int StopSignal => Volatile.Read(ref _stopSignal);

    /// <summary>True once the asked-for seconds, frames or random events have run, the game quit, or a signal came.</summary>
    public bool Done =>
        Volatile.Read(ref _stopSignal) != 0 ||
        Runtime.QuitRequested ||
        (RefusedWith != null && Options.Headless) ||
        (RandomPlay?.Finished ?? false) ||
        (Options.Frames is int f && Time.FrameCount >= f) ||
        (Options.Seconds is float s && Time.UnscaledElapsedPrecise + 1e-9 >= s);

    readonly string? _crashTest = Environment.GetEnvironmentVariable(CrashReporter.TestVariable);

    public void Frame(float realDt)
    {
        Runtime.Frame(realDt);
        RandomPlay?.AfterFrame();
        CrashReporter.TestHook(_crashTest, Time.FrameCount);
    }

    /// <summary>The window could not write the screenshot asked for with --screenshot.</summary>
    public void ScreenshotFailed(string why)
    {
        _screenshotFailed = true;
        Console.Error.WriteLine("error: " + why);
    }

    /// <summary>
    /// Saves, writes the report when asked for, releases the data folder and returns the exit code: the signal's
    /// (128 + n), the refusal's, 1 when the report or screenshot could not be written, when strict and anything threw,
    /// or when random play found a stuck state; else 0.
    /// </summary>
    public int Finish(FrameTimes? frameTimes = null, System.Text.Json.Nodes.JsonObject? gpu = null, System.Text.Json.Nodes.JsonObject? memory = null)
    {
        try
        {
            // The last save may wait longer for a slow disk: nothing is drawn any more.
            Runtime.Prefs.SaveWait = TimeSpan.FromSeconds(5);
            Runtime.Shutdown();
            int code = ExitCodes.Ok;
            if (Options.ReportPath != null)
            {
                try
                {
                    var report = Report.Build(Runtime, Options.Watch, frameTimes);
                    if (RandomPlay != null) report["randomPlay"] = RandomPlay.ToJson();
                    if (gpu != null) report["gpu"] = gpu;
                    if (memory != null) report["memory"] = memory;
                    Report.Write(Options.ReportPath, report);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"error: cannot write report {Options.ReportPath}: {e.Message}");
                    code = ExitCodes.Failed;
                }
            }
            if (_screenshotFailed) code = ExitCodes.Failed;
            if (Options.Strict && Runtime.Exceptions.Count > 0)
            {
                Console.Error.WriteLine($"error: {Runtime.Exceptions.Count} exception(s) in behaviours (--strict)");
                code = ExitCodes.Failed;
            }
            // A scripted click that a pointer could not have made did not happen: a script that relied on it failed.
            if (Options.Strict && Runtime.Events.CoveredClicks > 0)
            {
                Console.Error.WriteLine($"error: {Runtime.Events.CoveredClicks} scripted click(s) refused: something covers the element (see the log) (--strict)");
                code = ExitCodes.Failed;
            }
            if (Options.Strict && Runtime.InputMisses.Count > 0)
            {
                Console.Error.WriteLine($"error: {Runtime.InputMisses.Count} scripted input(s) reached nothing (--strict): {string.Join("; ", Runtime.InputMisses.Take(10))}");
                code = ExitCodes.Failed;
            }
            if (RandomPlay is { Stuck.Count: > 0 } rp)
            {
                Console.Error.WriteLine($"error: random play found {rp.Stuck.Count} stuck state(s): {string.Join("; ", rp.Stuck)}");
                code = ExitCodes.Failed;
            }
            if (RefusedWith is int refused) code = refused;
            else if (Runtime.Prefs.IsDirty)
            {
                // The last of the player's progress is not on the disk: said, and never ended as a success.
                string why = Runtime.Prefs.LastFailure ?? "the save did not finish";
                Log.Error($"Progress could not be saved: {why}");
                Console.Error.WriteLine($"error: progress could not be saved to {Runtime.Prefs.FilePath}: {why}");
                code = ExitCodes.NotSaved;
            }
            if (_stopSignal != 0)
            {
                // Only what happened is said: a copy refused the folder saves nothing, and a failed save stays unsaved.
                if (RefusedWith == ExitCodes.DataFolderInUse) Log.Info($"Stopped by signal {_stopSignal}; nothing saved (another copy owns the data folder)");
                else if (Runtime.Prefs.IsDirty) Log.Warning($"Stopped by signal {_stopSignal}; the preferences could not be saved (see above)");
                else Log.Info($"Stopped by signal {_stopSignal}; preferences saved");
                code = ExitCodes.Signal(_stopSignal);
            }
            return code;
        }
        finally
        {
            Log.CloseFile();
            Log.EndStart();
            Release();
        }
    }

    /// <summary>Lets go of the data folder and the signals without finishing (a window that never opened).</summary>
    public void Release()
    {
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
        _lock?.Dispose();
    }
}
