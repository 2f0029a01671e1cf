namespace Freewheel.Engine.Persistence;

/// <summary>Where the game keeps its files: preferences, log.</summary>
public static class DataFolder
{
    public const string AppFolderName = "freewheel";

    /// <summary>
    /// <paramref name="overrideDir"/> (the command line's data folder) when given; otherwise
    /// <c>$XDG_DATA_HOME/freewheel</c>, or <c>~/.local/share/freewheel</c> when that variable is unset or not absolute.
    /// </summary>
    public static string Resolve(string? overrideDir = null, Func<string, string?>? getEnv = null)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
        getEnv ??= Environment.GetEnvironmentVariable;
        string? xdg = getEnv("XDG_DATA_HOME");
        // The XDG rules say a relative value is to be ignored.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        string home = getEnv("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
