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
        Log.EchoToConsole = true;
        try
        {
            LaunchChecks.Check(o);
            return o.Headless ? HeadlessHost.Run(o) : WindowHost.Run(o);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitCodes.Usage;
        }
    }
}
