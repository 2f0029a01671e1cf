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
    public static DataFolderLock? TryAcquire(string dataDir)
    {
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
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
