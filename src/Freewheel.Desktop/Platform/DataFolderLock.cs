namespace Freewheel.Desktop.Platform;

/// <summary>
/// One copy of the game per data folder: two copies saving the same preferences file would each overwrite the other's
/// progress. The lock is an exclusive lock on <c>freewheel.lock</c> in the folder, which the system drops when the
/// process ends in any way (a kill included), so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "freewheel.lock";

    FileStream? _stream;

    DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null when another process (or another run in this one) holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataDir) => TryAcquire(dataDir, out _);

    /// <summary>
    /// The lock; or null with <paramref name="problem"/> null when another copy holds it; or null with the reason when
    /// no lock can be had at all (a read-only folder, something else in the lock file's place).
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
            stream.Flush();
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
    }
}
