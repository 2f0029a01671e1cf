namespace Freewheel.Desktop.Cli;

/// <summary>
/// Checks made before a run starts, so that a run of minutes does not end by failing to write what it was asked for.
/// </summary>
public static class LaunchChecks
{
    /// <summary>Throws <see cref="UsageException"/> when the report or the screenshot could not be written.</summary>
    public static void Check(LaunchOptions o)
    {
        if (o.ReportPath != null) CheckWritable(o.ReportPath, "the report");
        if (o.ScreenshotPath != null) CheckWritable(o.ScreenshotPath, "the screenshot");
        if (o.ContentDir != null && !Directory.Exists(o.ContentDir))
            throw new UsageException($"--content {o.ContentDir}: no such folder");
    }

    /// <summary>Makes a file beside it in its folder (which must exist: a mistyped path must not leave folders behind), then removes that file again.</summary>
    public static void CheckWritable(string path, string what)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"cannot write {what} to '{path}': {e.Message}");
        }
        if (Directory.Exists(full)) throw new UsageException($"cannot write {what} to {full}: it is a folder");
        string probe = $"{full}.{Environment.ProcessId}.probe";
        try
        {
            string folder = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(folder)) throw new UsageException($"cannot write {what} to {full}: the folder {folder} does not exist");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file tried is ours, not the player's: the message names the path that was asked for.
            throw new UsageException($"cannot write {what} to {full}: {e.Message.Replace(probe, full)}");
        }
    }
}
