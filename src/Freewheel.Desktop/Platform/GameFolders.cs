namespace Freewheel.Desktop.Platform;

/// <summary>
/// Where the game keeps its files, as Linux desktops expect: progress (and its lock) in the data folder, settings.json
/// in the config folder, the log and crash reports in the state folder, screenshots in the pictures folder. Given
/// <c>--data-dir</c>, everything lives in that one folder (screenshots under its screenshots/).
/// </summary>
public sealed record GameFolders(string Data, string Config, string State, string Screenshots, bool OneFolder)
{
    public const string AppFolder = "freewheel";

    /// <summary>The folders for this command line and environment (<paramref name="env"/> reads a variable; tests pass their own).</summary>
    public static GameFolders Resolve(string? dataDir, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (dataDir != null)
        {
            var one = Path.GetFullPath(dataDir);
            return new GameFolders(one, one, one, Path.Combine(one, "screenshots"), true);
        }
        string home = env("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Path.Combine(Base(env, "XDG_DATA_HOME", home, ".local", "share"), AppFolder);
        string config = Path.Combine(Base(env, "XDG_CONFIG_HOME", home, ".config"), AppFolder);
        string state = Path.Combine(Base(env, "XDG_STATE_HOME", home, ".local", "state"), AppFolder);
        string pictures = PicturesDir(env, home, Base(env, "XDG_CONFIG_HOME", home, ".config")) ?? Path.Combine(data, "screenshots");
        return new GameFolders(data, config, state, pictures, false);
    }

    // A relative value is not a valid base folder and is ignored, as the base-directory rules say.
    static string Base(Func<string, string?> env, string variable, string home, params string[] fallback)
    {
        var v = env(variable);
        if (!string.IsNullOrWhiteSpace(v) && Path.IsPathRooted(v)) return v;
        return Path.Combine(new[] { home }.Concat(fallback).ToArray());
    }

    /// <summary>
    /// XDG_PICTURES_DIR from the environment, else from user-dirs.dirs (what xdg-user-dir reads); null when neither
    /// names a folder other than home itself (the desktop's user folders are not set up).
    /// </summary>
    static string? PicturesDir(Func<string, string?> env, string home, string configHome)
    {
        string? value = env("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(value))
        {
            try
            {
                var file = Path.Combine(configHome, "user-dirs.dirs");
                if (File.Exists(file))
                    foreach (var raw in File.ReadLines(file))
                    {
                        var line = raw.Trim();
                        if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                        value = line["XDG_PICTURES_DIR=".Length..].Trim('"');
                    }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { value = null; }
        }
        if (string.IsNullOrWhiteSpace(value)) return null;
        value = value.Replace("$HOME", home, StringComparison.Ordinal);
        if (!Path.IsPathRooted(value)) return null;
        value = Path.TrimEndingDirectorySeparator(value);
        return value == Path.TrimEndingDirectorySeparator(home) ? null : value;
    }

    /// <summary>
    /// Moves settings.json and the log from the data folder, where earlier versions kept them, to their own folders,
    /// once (a file already in the new place is left alone, and so is the old one then). Returns what was moved, for
    /// the log, which opens after this.
    /// </summary>
    public List<string> MoveOldFiles()
    {
        var moved = new List<string>();
        if (OneFolder) return moved;
        foreach (var (name, to) in new[]
        {
            (DesktopSettings.FileName, Config),
            (Cli.GameSession.LogFileName, State),
            (Cli.GameSession.LogFileName + ".1", State),
        })
        {
            string from = Path.Combine(Data, name), target = Path.Combine(to, name);
            if (from == target || !File.Exists(from) || File.Exists(target)) continue;
            try
            {
                Directory.CreateDirectory(to);
                File.Move(from, target);
                moved.Add($"moved {from} to {target}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                moved.Add($"could not move {from} to {target}: {e.Message}");
            }
        }
        return moved;
    }

    public override string ToString() => OneFolder ? $"data {Data}" : $"data {Data}, config {Config}, state {State}, screenshots {Screenshots}";
}
