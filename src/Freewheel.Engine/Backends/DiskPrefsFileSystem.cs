/*
 * Carries out the preferences store's file steps with the .NET file calls, keeping no state, so
 * one shared instance serves. A rename lasts through a power cut only if the bytes were flushed
 * before it and the folder is synced after it.
 */
namespace Freewheel.Engine.Backends;

/// <summary>The real file system. On Linux <see cref="File.Move(string, string, bool)"/> is a rename(2), which is atomic.</summary>
public sealed class DiskPrefsFileSystem : IPrefsFileSystem
{
    public static readonly DiskPrefsFileSystem Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public void WriteAllBytesDurable(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        // Pushes the bytes past the system's cache to the device, so a later rename can't expose a
        // file whose contents were never stored.
        stream.Flush(flushToDisk: true);
    }

    public void MoveReplace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination)
    {
        // File.Move can't move a folder, hence the test; both branches throw if the destination
        // exists.
        if (Directory.Exists(source)) Directory.Move(source, destination);
        else File.Move(source, destination, overwrite: false);
    }

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void SyncDirectory(string path) => DirectorySync.Flush(path);
}
