namespace Freewheel.Engine.Backends;

/// <summary>Headless runs never start a browser: the link is only logged.</summary>
public sealed class LoggingLinkLauncher : ILinkLauncher
{
    public List<string> Opened { get; } = new();

    public bool OpensBrowser => false;

    public void Launch(string url)
    {
        Opened.Add(url);
        Log.Info($"Would open link {url}");
    }
}
