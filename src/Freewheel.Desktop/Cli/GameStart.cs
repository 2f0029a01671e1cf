using Freewheel.Desktop.Platform;
using Freewheel.Engine;

namespace Freewheel.Desktop.Cli;

/// <summary>
/// What a run has before its window or runtime: its folders (old files moved into place), the data folder's lock and
/// the log file, open from here on, so that whatever stops the start (no display, an OpenGL too old, a crash) is in
/// the log. A copy refused the data folder opens no log: the copy that holds the folder owns it.
/// </summary>
public sealed class GameStart : IDisposable
{
    public const string LogFileName = GameSession.LogFileName;

    public GameFolders Folders { get; }
    /// <summary>The lock on the data folder, or null (another copy holds it, or no lock can be had: <see cref="LockProblem"/>).</summary>
    public DataFolderLock? Lock { get; private set; }
    /// <summary>Why no lock could be had at all (a read-only folder), or null.</summary>
    public string? LockProblem { get; }
    /// <summary>True when another copy of the game holds the data folder.</summary>
    public bool HeldElsewhere { get; }
    /// <summary>The run's log: the runtime goes on writing to it.</summary>
    public LogBuffer Log { get; } = new();
    public string LogPath => Path.Combine(Folders.State, LogFileName);
    bool _startLineWritten;

    GameStart(GameFolders folders, DataFolderLock? folderLock, string? lockProblem)
    {
        Folders = folders;
        Lock = folderLock;
        LockProblem = lockProblem;
        HeldElsewhere = folderLock == null && lockProblem == null;
    }

    /// <summary>Resolves and makes the folders, takes the lock and opens the log. A data folder that cannot be made is a <see cref="UsageException"/>.</summary>
    public static GameStart Begin(LaunchOptions o)
    {
        // Without --seed the run's seed comes from the clock, taken now so the start line names it.
        o.Seed ??= GameSession.SeedFromClock();
        GameFolders folders;
        try
        {
            if (o.RandomPlayEvents != null && o.DataDir == null)
            {
                // Random play presses everything: it would spend the player's coins, rebind their keys and change their
                // settings. Without a folder of its own it plays as a new player in a fresh one, kept for its log.
                o.DataDir = Directory.CreateTempSubdirectory("freewheel-random-play-").FullName;
                Console.Error.WriteLine($"random play: playing in a fresh data folder, {o.DataDir} (yours is not touched; --data-dir chooses one)");
            }
            folders = GameFolders.Resolve(o.DataDir);
            Directory.CreateDirectory(folders.Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot use data folder {o.DataDir ?? "(the default one)"}: {e.Message}");
        }
        var folderLock = DataFolderLock.TryAcquire(folders.Data, out string? lockProblem);
        var start = new GameStart(folders, folderLock, lockProblem);
        start.Log.Verbose = o.Verbose;
        Engine.Log.BeginStart(start.Log);
        if (start.HeldElsewhere) return start;
        var moved = folders.MoveOldFiles();
        Engine.Log.OpenFile(start.LogPath);
        start._moved = moved;
        return start;
    }

    List<string> _moved = new();

    /// <summary>
    /// The first line of this run in the log: version, arguments, seed, renderer and folders; then what was moved
    /// from the old places. Written once.
    /// </summary>
    public void WriteStartLine(LaunchOptions o, string renderer)
    {
        if (_startLineWritten) return;
        _startLineWritten = true;
        string args = o.Arguments.Count == 0 ? "(none)" : string.Join(" ", o.Arguments.Select(Quote));
        Engine.Log.FileOnly(LogLevel.Info, $"==== {BuildInfo.NameAndVersion} started: arguments {args}; seed {o.Seed}; renderer {renderer}; {Folders}");
        foreach (var line in _moved) Engine.Log.Info("Files: " + line);
        _moved.Clear();
    }

    static string Quote(string a) => a.Length == 0 || a.Any(char.IsWhiteSpace) ? $"\"{a}\"" : a;

    /// <summary>Hands the lock to the session that now owns it (it releases it at the end).</summary>
    public DataFolderLock? TakeLock()
    {
        var l = Lock;
        Lock = null;
        return l;
    }

    public void Dispose()
    {
        Lock?.Dispose();
        Lock = null;
        Engine.Log.CloseFile();
        Engine.Log.EndStart();
    }
}
