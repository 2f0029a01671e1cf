using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Freewheel.Engine;

namespace Freewheel.Desktop.Cli;

/// <summary>
/// Writes crash-&lt;time&gt;.txt in the state folder when something throws that nothing handles: on the main loop,
/// on another thread, or in a task nobody waited for. The report holds what a bug report needs (version, system,
/// renderer, seed, scene, the exception, the log's last lines); standard error says where it is, and a window shows a
/// last screen saying so. The run then exits with code 1.
/// </summary>
public sealed class CrashReporter
{
    /// <summary>The environment variable of the test hook: "1" throws on the main loop, "thread" on another thread, "task" in a forgotten task.</summary>
    public const string TestVariable = "FREEWHEEL_CRASH_TEST";
    public const int LogLines = 60;

    readonly object _gate = new();
    readonly ManualResetEventSlim _pickedUp = new();
    string? _pending;

    public LaunchOptions Options { get; }
    /// <summary>The folder the reports go to (the state folder, once known).</summary>
    public string Folder { get; set; }
    public string Renderer { get; set; } = "unknown";
    /// <summary>The run, once made: its scene and log go into the report.</summary>
    public Runtime? Runtime { get; set; }
    /// <summary>The log before the run took it over.</summary>
    public LogBuffer? StartLog { get; set; }
    /// <summary>True while a window's loop runs and can show a last screen for a crash on another thread.</summary>
    public bool WindowLoopRunning { get; set; }
    /// <summary>The report of a crash on another thread that the window's loop is to show, or null.</summary>
    public string? Pending { get { lock (_gate) return _pending; } }

    public CrashReporter(LaunchOptions options, string folder)
    {
        Options = options;
        Folder = folder;
    }

    /// <summary>Writes the report and says where on standard error; returns its path (null when it could not be written anywhere).</summary>
    public string? Report(Exception e, string where)
    {
        string text = Text(e, where, DateTime.Now);
        foreach (var folder in new[] { Folder, Path.GetTempPath() })
        {
            try
            {
                Directory.CreateDirectory(folder);
                string path = UniquePath(folder, DateTime.Now);
                using (var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                {
                    f.Write(new UTF8Encoding(false).GetBytes(text));
                    f.Flush(true);
                }
                Console.Error.WriteLine($"error: Freewheel stopped: {e.GetType().Name}: {FirstLine(e.Message)} ({where}); crash report: {path}");
                TryLog($"Crash ({where}): {e.GetType().Name}: {e.Message}; report written to {path}");
                return path;
            }
            catch (Exception io) when (io is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"error: could not write the crash report in {folder}: {io.Message}");
            }
        }
        Console.Error.WriteLine($"error: Freewheel stopped: {e}");
        return null;
    }

    static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl >= 0 ? s[..nl].TrimEnd() : s;
    }

    void TryLog(string line)
    {
        try
        {
            if ((Runtime?.LogLines ?? StartLog) is LogBuffer log) Log.WriteTo(log, LogLevel.Error, line);
            else Log.Write(LogLevel.Error, line, false);
        }
        catch (Exception) { /* a crash report must not fail on the log */ }
    }

    static string UniquePath(string folder, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"crash-{stamp}.txt");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"crash-{stamp}-{i}.txt");
        return path;
    }

    /// <summary>The report's text.</summary>
    public string Text(Exception e, string where, DateTime now)
    {
        var b = new StringBuilder();
        b.AppendLine("Freewheel crash report");
        b.AppendLine($"time: {now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}");
        b.AppendLine($"version: {BuildInfo.NameAndVersion}");
        b.AppendLine($"os: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
        b.AppendLine($"arguments: {(Options.Arguments.Count == 0 ? "(none)" : string.Join(" ", Options.Arguments))}");
        b.AppendLine($"renderer: {Renderer}");
        b.AppendLine($"seed: {Options.Seed}");
        b.AppendLine($"scene: {SceneText()}");
        b.AppendLine($"where: {where}");
        b.AppendLine();
        b.AppendLine("exception:");
        b.AppendLine(e.ToString());
        b.AppendLine();
        b.AppendLine("last log lines:");
        List<LogLine> lines;
        try { lines = (Runtime?.LogLines ?? StartLog)?.Recent(LogLines) ?? new List<LogLine>(); }
        catch (Exception) { lines = new List<LogLine>(); }
        foreach (var l in lines) b.AppendLine($"[{l.Level}] {l.Plain}");
        return b.ToString();
    }

    string SceneText()
    {
        try
        {
            var scene = Runtime?.ActiveScene;
            return scene == null || scene.Name.Length == 0 ? "(none yet)" : $"\"{scene.Name}\" (build index {scene.BuildIndex})";
        }
        catch (Exception) { return "(unknown)"; }
    }

    /// <summary>
    /// Installs the handlers for what throws off the main loop: another thread, or a task nobody waited for. Only the
    /// game's own process installs them (a test host running the game in-process keeps its own).
    /// </summary>
    public void InstallProcessHandlers()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, a) =>
            OffMainLoop(a.ExceptionObject as Exception ?? new Exception(a.ExceptionObject?.ToString()), "a background thread");
        TaskScheduler.UnobservedTaskException += (_, a) =>
        {
            a.SetObserved();
            Exception e = a.Exception.InnerExceptions.Count == 1 ? a.Exception.InnerExceptions[0] : a.Exception;
            // This runs on the finalizer thread, which must not be held (nor end the process: that waits on it).
            new Thread(() => OffMainLoop(e, "a background task nobody waited for")) { Name = "crash report" }.Start();
        };
    }

    // With a window, the main loop shows the last screen and exits; without one, this thread ends the process.
    void OffMainLoop(Exception e, string where)
    {
        string? path = Report(e, where);
        if (WindowLoopRunning)
        {
            lock (_gate) _pending = path ?? "(the report could not be written)";
            // The loop takes it within a frame; a loop that does not (stuck) is not waited for long.
            if (_pickedUp.Wait(TimeSpan.FromSeconds(3))) Thread.Sleep(Timeout.Infinite);
        }
        Environment.Exit(ExitCodes.Failed);
    }

    /// <summary>The window's loop has taken the pending crash: it shows the last screen, then ends the process.</summary>
    public void TakePending() => _pickedUp.Set();

    /// <summary>The test hook's exception, thrown outside any behaviour once the run has drawn its first frames.</summary>
    public static void TestHook(string? mode, int frame)
    {
        if (mode == null) return;
        // A forgotten task's failure surfaces when the task is collected (on the finalizer thread, not waited for
        // here: with a window, that thread waits for this loop to show the last screen).
        if (mode == "task" && frame > 3 && frame <= 600) GC.Collect();
        if (frame != 3) return;
        switch (mode)
        {
            case "1":
                throw new InvalidOperationException($"crash test ({TestVariable}=1): thrown on the main loop");
            case "thread":
                new Thread(() => throw new InvalidOperationException($"crash test ({TestVariable}=thread): thrown on another thread"))
                { IsBackground = true, Name = "crash test" }.Start();
                break;
            case "task":
                // Waited for without looking at its outcome (which would count as observing it), so the fault is
                // there to be found by the collections of the next frames however busy the thread pool is.
                var forgotten = Task.Run(new Action(() => throw new InvalidOperationException($"crash test ({TestVariable}=task): thrown in a forgotten task")));
                ((IAsyncResult)forgotten).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
                break;
        }
    }
}
