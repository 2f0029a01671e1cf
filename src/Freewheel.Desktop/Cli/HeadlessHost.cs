namespace Freewheel.Desktop.Cli;

/// <summary>No window, no audio: fixed frame time, as fast as it can.</summary>
public static class HeadlessHost
{
    public static int Run(LaunchOptions o, GameStart? start = null, CrashReporter? crash = null)
    {
        o.Headless = true;
        start?.WriteStartLine(o, "none (headless)");
        var session = GameSession.Create(o, start: start);
        if (crash != null) crash.Runtime = session.Runtime;
        if (o.Seconds == null && o.Frames == null && o.RandomPlayEvents == null && session.RefusedWith == null)
            Console.Error.WriteLine("Running headless until the game quits (use --seconds or --frames to stop)");
        try
        {
            while (!session.Done) session.Frame(o.Dt);
        }
        catch (Exception e) when (crash != null)
        {
            // Progress made before the fault is kept; the report names the fault.
            crash.Report(e, "the main loop");
            try { session.Finish(); }
            catch (Exception again) { Console.Error.WriteLine($"error: finishing after the crash failed too: {again.Message}"); }
            return ExitCodes.Failed;
        }
        return session.Finish();
    }
}
