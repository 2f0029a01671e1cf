namespace Freewheel.Desktop.Cli;

/// <summary>No window, no audio: fixed frame time, as fast as it can.</summary>
public static class HeadlessHost
{
    public static int Run(LaunchOptions o)
    {
        o.Headless = true;
        var session = GameSession.Create(o);
        if (o.Seconds == null && o.Frames == null && o.RandomPlayEvents == null && session.RefusedWith == null)
            Console.Error.WriteLine("Running headless until the game quits (use --seconds or --frames to stop)");
        while (!session.Done) session.Frame(o.Dt);
        return session.Finish();
    }
}
