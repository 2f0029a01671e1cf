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
            return 2;
        }
        if (o.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (o.WriteIconPath != null)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            if (Platform.GameIcon.WritePng(o.WriteIconPath)) return 0;
            Console.Error.WriteLine($"error: could not write {o.WriteIconPath}");
            return 1;
        }
        Log.EchoToConsole = true;
        try
        {
            return o.Headless ? HeadlessHost.Run(o) : WindowHost.Run(o);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
    }
}
