using System.Diagnostics;

namespace Freewheel.Desktop.Tests.Window;

/// <summary>
/// A private X server for window tests. The server picks a free display number itself and says which when it is
/// ready, so test runs side by side (or another server already on a number) never share or lose a display.
/// </summary>
public static class PrivateXvfb
{
    public static string? XvfbPath => new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Starts one; returns the process and its display (":N"), or null with why.</summary>
    public static (Process? Server, string? Display, string? Why) Start()
    {
        var path = XvfbPath;
        if (path == null) return (null, null, "no DISPLAY and Xvfb is not installed (apt-get install -y xvfb)");
        var server = Process.Start(new ProcessStartInfo(path, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result?.Trim(), out int number))
            return (server, ":" + number, null);
        if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
        return (null, null, "Xvfb did not start");
    }
}
