using Freewheel.Desktop.Cli;

namespace Freewheel.Desktop;

/// <summary>The windowed game. (Placeholder until the desktop front end lands.)</summary>
public static class WindowHost
{
    public static int Run(LaunchOptions o)
    {
        Console.Error.WriteLine("error: the window is not available in this build; run with --headless");
        return 1;
    }
}
