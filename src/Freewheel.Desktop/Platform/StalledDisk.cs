using Freewheel.Engine.Backends;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// The test hook of a disk that stopped answering (a network folder whose server went away): with
/// <see cref="TestVariable"/>=1 every write of a save waits for ever, while reads and the rest still work. It lets the
/// checks see from outside that no frame waits on the disk and that a second Ctrl+C ends such a run at once.
/// </summary>
public sealed class StalledDisk(IPrefsFileSystem inner) : IPrefsFileSystem
{
    public const string TestVariable = "FREEWHEEL_STALLED_DISK_TEST";

    public static bool Asked => Environment.GetEnvironmentVariable(TestVariable) == "1";

    public bool Exists(string path) => inner.Exists(path);
    public bool DirectoryExists(string path) => inner.DirectoryExists(path);
    public bool IsOtherThanFile(string path) => inner.IsOtherThanFile(path);
    public string? LinkedFile(string path) => inner.LinkedFile(path);
    public string DescribeAt(string path) => inner.DescribeAt(path);
    public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);
    public void WriteAllBytesDurable(string path, byte[] bytes) => Thread.Sleep(Timeout.Infinite);
    public void MoveReplace(string source, string destination) => inner.MoveReplace(source, destination);
    public void Move(string source, string destination) => inner.Move(source, destination);
    public void Delete(string path) => inner.Delete(path);
    public void CreateDirectory(string path) => inner.CreateDirectory(path);
    public void SyncDirectory(string path) => inner.SyncDirectory(path);
}
