using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Engine.Backends;

namespace Freewheel.Desktop.Cli;

/// <summary>
/// One run of the game as the command line asked for it: the runtime, the stored mode and level, the start scene,
/// scripted or autopilot input, the stop condition and the report. The window and the headless loop both drive it.
/// </summary>
public sealed class GameSession
{
    public const string LogFileName = "freewheel.log";

    public LaunchOptions Options { get; }
    public Runtime Runtime { get; }
    public string DataDir { get; }
    readonly ScriptInput? _script;
    readonly IInputBackend? _autopilot;

    GameSession(LaunchOptions options, Runtime runtime, string dataDir, ScriptInput? script, IInputBackend? autopilot)
    {
        Options = options;
        Runtime = runtime;
        DataDir = dataDir;
        _script = script;
        _autopilot = autopilot;
    }

    /// <summary>Builds the run. Bad option values throw <see cref="UsageException"/>.</summary>
    public static GameSession Create(LaunchOptions o, IInputBackend? devices = null)
    {
        var script = o.ScriptPath != null ? ScriptInput.Load(o.ScriptPath) : null;
        string dataDir = Path.GetFullPath(o.DataDir ?? DataPaths.DefaultDataDir());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot use data folder {dataDir}: {e.Message}");
        }
        var options = GameSetup.CreateOptions(dataDir, o.Seed, Path.Combine(dataDir, LogFileName));
        options.Headless = o.Headless;
        // A window run opens links in the desktop's browser; a headless run only logs them.
        if (!o.Headless) options.LinkLauncher = new Platform.DesktopLinkLauncher();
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
        // As the menu would, before the first scene starts.
        if (o.Mode != null) Freewheel.Game.Level.GameKeys.ModeText = o.Mode;
        if (o.Level != null) Freewheel.Game.Level.GameKeys.Level = o.Level.Value;
        var autopilot = o.Autoplay ? GameSetup.CreateAutopilot() : null;
        if (o.Autoplay && autopilot == null) Log.Warning("The autopilot is not available in this build; riding without it");
        var session = new GameSession(o, rt, dataDir, script, autopilot);
        rt.InputBackend = new CompositeInput(devices, script, autopilot);
        rt.LoadSceneNow(startIndex);
        return session;
    }

    /// <summary>True once the asked-for seconds or frames have run, or the game quit.</summary>
    public bool Done =>
        Runtime.QuitRequested ||
        (Options.Frames is int f && Time.FrameCount >= f) ||
        (Options.Seconds is float s && Time.UnscaledElapsedPrecise + 1e-9 >= s);

    public void Frame(float realDt) => Runtime.Frame(realDt);

    /// <summary>Writes the report when asked for and returns the exit code (1 when strict and anything threw).</summary>
    public int Finish(IReadOnlyList<double>? frameTimesMs = null)
    {
        Runtime.Shutdown();
        if (Options.ReportPath != null)
        {
            try { Report.Write(Options.ReportPath, Report.Build(Runtime, Options.Watch, frameTimesMs)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"error: cannot write report {Options.ReportPath}: {e.Message}");
                return 1;
            }
        }
        Log.CloseFile();
        if (Options.Strict && Runtime.Exceptions.Count > 0)
        {
            Console.Error.WriteLine($"error: {Runtime.Exceptions.Count} exception(s) in behaviours (--strict)");
            return 1;
        }
        return 0;
    }
}
