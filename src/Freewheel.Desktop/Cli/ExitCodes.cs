namespace Freewheel.Desktop.Cli;

/// <summary>The process exit codes (the README lists them).</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The run went wrong: a behaviour threw under --strict, random play found a stuck state, the report or screenshot could not be written, no display, an OpenGL too old, a crash (a report was written).</summary>
    public const int Failed = 1;
    public const int Usage = 2;
    /// <summary>The game's content (levels.json) is broken: the start-up check named what.</summary>
    public const int BrokenContent = 3;
    /// <summary>Another copy of the game holds the data folder.</summary>
    public const int DataFolderInUse = 4;
    /// <summary>The run ended with progress the final save could not write (a read-only or full disk).</summary>
    public const int NotSaved = 5;
    /// <summary>Stopped by a signal after saving: 128 + the signal number, as shells report it (130 for SIGINT, 143 for SIGTERM).</summary>
    public static int Signal(int number) => 128 + number;
}
