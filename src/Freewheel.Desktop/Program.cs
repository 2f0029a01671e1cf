/*
 * Turns the command line into one run of the game and the outcome into an exit code. Requests for
 * help, the version or an icon are answered first and return before the start proper begins.
 * Otherwise the launch checks, GameStart.Begin and the crash reporter follow in that order, and
 * the headless or window host takes over with the options, start and reporter; its return value
 * becomes the process's.
 */
using System.Reflection;
using Freewheel.Desktop.Cli;
using Freewheel.Engine;

namespace Freewheel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions o;
        try { o = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitCodes.Usage;
        }
        if (o.Help) { Console.WriteLine(CommandLine.Usage); return ExitCodes.Ok; }
        if (o.Version) { Console.WriteLine(BuildInfo.NameAndVersion); return ExitCodes.Ok; }
        if (o.WriteIconPath != null)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            if (Platform.GameIcon.WritePng(o.WriteIconPath, o.IconSize)) return ExitCodes.Ok;
            Console.Error.WriteLine($"error: could not write {o.WriteIconPath}");
            return ExitCodes.Failed;
        }
        Log.EchoToConsole = true;
        // Both are declared outside the try so that the handlers can tell from null how far the
        // start got.
        GameStart? start = null;
        CrashReporter? crash = null;
        try
        {
            LaunchChecks.Check(o);
            // Folders, lock and log come before the window, so that whatever stops the start is in the log.
            start = GameStart.Begin(o);
            crash = new CrashReporter(o, start.Folders.State) { StartLog = start.Log };
            // Only the game's own process: a host that runs the game inside itself (the tests) keeps its own handlers.
            if (Assembly.GetEntryAssembly() == typeof(Program).Assembly) crash.InstallProcessHandlers();
            return o.Headless ? HeadlessHost.Run(o, start, crash) : WindowHost.Run(o, start, crash);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitCodes.Usage;
        }
        catch (Exception e) when (crash != null)
        {
            // Reached only once the reporter exists. It runs before the finally block, so the
            // report is made while the start is still undisposed.
            crash.Report(e, "the main loop");
            return ExitCodes.Failed;
        }
        finally
        {
            start?.Dispose();
        }
    }
}
