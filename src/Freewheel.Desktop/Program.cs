/*
 * Turns the command line into one of four outcomes: usage text, an icon file, a run without a
 * window, or a windowed run, whose result becomes the process exit code. Help and icon writing
 * return before the launch checks.
 */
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
        if (o.WriteIconPath != null)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            if (Platform.GameIcon.WritePng(o.WriteIconPath)) return ExitCodes.Ok;
            Console.Error.WriteLine($"error: could not write {o.WriteIconPath}");
            return ExitCodes.Failed;
        }
        // Set before the checks and either host, so what they log also reaches the console.
        Log.EchoToConsole = true;
        try
        {
            LaunchChecks.Check(o);
            return o.Headless ? HeadlessHost.Run(o) : WindowHost.Run(o);
        }
        catch (UsageException e)
        {
            // A usage error found by the checks or a host ends the same way as a parse error.
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitCodes.Usage;
        }
    }
}
