namespace Freewheel.Desktop.Platform;

/// <summary>The process's resident size, as the system counts it (what a player's task manager shows).</summary>
internal static class ResidentSize
{
    /// <summary>Resident kilobytes now (VmRSS), or null where the system does not say.</summary>
    public static long? Kilobytes()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var digits = line.AsSpan(6).Trim();
                int space = digits.IndexOf(' ');
                return long.TryParse(space < 0 ? digits : digits[..space], out long kb) ? kb : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
