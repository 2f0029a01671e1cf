using System.Diagnostics;
using Freewheel.Engine.Backends;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// Opens links with the desktop's opener. The link is one entry of the argument list and no shell is involved, so its
/// characters are never interpreted.
/// </summary>
public sealed class DesktopLinkLauncher : ILinkLauncher
{
    public const string DefaultOpener = "xdg-open";

    public DesktopLinkLauncher(string opener = DefaultOpener) => Opener = opener;

    public string Opener { get; }

    public ProcessStartInfo StartInfo(string url)
    {
        var info = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    public void Launch(string url)
    {
        // Not waited for: the opener may stay running for as long as the browser does.
        using var process = Process.Start(StartInfo(url))
            ?? throw new InvalidOperationException($"{Opener} did not start");
    }
}
