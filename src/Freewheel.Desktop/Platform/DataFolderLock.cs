using Freewheel.Engine.Backends;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// One copy of the game per data folder: two copies saving the same preferences file would each overwrite the other's
/// progress. The lock is an exclusive lock on the data folder itself and on <c>freewheel.lock</c> in it, both of which
/// the system drops when the process ends in any way (a kill included), so a crash never leaves the folder locked.
/// The folder's own lock holds even when the lock file is removed or replaced while the game runs; the file is never
/// opened through a link (one planted there could point at any file of the user's, which would be overwritten).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "freewheel.lock";

    FileStream? _stream;
    Microsoft.Win32.SafeHandles.SafeFileHandle? _folder;

    DataFolderLock(FileStream? stream, Microsoft.Win32.SafeHandles.SafeFileHandle? folder)
    {
        _stream = stream;
        _folder = folder;
    }

    /// <summary>The lock, or null when another process (or another run in this one) holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataDir) => TryAcquire(dataDir, out _);

    /// <summary>
    /// The lock; or null with <paramref name="problem"/> null when another copy holds it; or null with the reason when
    /// no lock can be had at all (a read-only folder, something else in the lock file's place).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? problem)
    {
        // A copy that is closing holds the lock a moment longer, and so does a process this one is starting, until it
        // has replaced itself with its program (the lock's handles are closed then): a held lock is asked for again
        // for up to a second before another copy is said to have it.
        for (int attempt = 0; ; attempt++)
        {
            var held = TryOnce(dataDir, out problem, out bool elsewhere);
            if (held != null || !elsewhere || attempt >= RetryAttempts) return held;
            Thread.Sleep(RetryMilliseconds);
        }
    }

    const int RetryAttempts = 20, RetryMilliseconds = 50;

    static DataFolderLock? TryOnce(string dataDir, out string? problem, out bool elsewhere)
    {
        problem = null;
        elsewhere = false;
        var path = Path.Combine(dataDir, FileName);
        Microsoft.Win32.SafeHandles.SafeFileHandle? folder = null;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                folder = SafeFiles.LockFolder(dataDir);
                if (folder == null) { elsewhere = true; return null; }
            }
            catch (IOException) { folder = null; /* the lock file alone, as elsewhere */ }
        }
        try
        {
            FileStream? stream;
            try { stream = SafeFiles.OpenLocked(path); }
            catch (NotARegularFileException e)
            {
                // Whatever stands in the lock file's place is moved aside, never opened; the folder's lock holds meanwhile.
                string aside = SafeFiles.MoveAside(path);
                Freewheel.Engine.Log.Warning($"Found {SafeFiles.Describe(e.Kind)} at {path}; kept it as {aside}.");
                stream = SafeFiles.OpenLocked(path);
            }
            if (stream == null)
            {
                folder?.Dispose();
                elsewhere = true;
                return null;
            }
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
            stream.Flush();
            return new DataFolderLock(stream, folder);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            folder?.Dispose();
            elsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (folder != null) return new DataFolderLock(null, folder);
            problem = e.Message;
            return null;
        }
    }

    // The lock is taken by someone else: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        _folder?.Dispose();
        _folder = null;
    }
}
