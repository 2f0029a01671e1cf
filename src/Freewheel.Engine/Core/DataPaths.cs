/*
 * Works out the per-user data folder path; it neither creates the folder nor checks that it
 * exists.
 */
namespace Freewheel.Engine;

public static class DataPaths
{
    /// <summary>$XDG_DATA_HOME/freewheel, else ~/.local/share/freewheel.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative value such as "data" falls through to the home folder, as it would depend on
        // the working directory.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "freewheel");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "freewheel");
    }
}
