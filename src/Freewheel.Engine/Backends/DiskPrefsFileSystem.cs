namespace Freewheel.Engine.Backends;

/// <summary>
/// The real file system. On Linux <see cref="File.Move(string, string, bool)"/> is a rename(2), which is atomic (and
/// replaces a link at the destination rather than writing through it). Only regular files are read, and files are
/// written by making them anew, so a link, a FIFO or a folder left at a path is never followed, waited on or written into.
/// </summary>
public sealed class DiskPrefsFileSystem : IPrefsFileSystem
{
    public static readonly DiskPrefsFileSystem Instance = new();

    public bool Exists(string path) => SafeFiles.KindOf(path) == FileKind.File;

    public bool DirectoryExists(string path) => SafeFiles.KindOf(path) == FileKind.Directory;

    public bool IsOtherThanFile(string path) => SafeFiles.IsOtherThanFile(path);

    public string DescribeAt(string path) => SafeFiles.Describe(SafeFiles.KindOf(path));

    public string? LinkedFile(string path)
    {
        if (SafeFiles.KindOf(path) != FileKind.Link) return null;
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true) is FileInfo target && SafeFiles.KindOf(target.FullName) == FileKind.File
                ? target.FullName : null;
        }
        catch (IOException) { return null; }
    }

    public byte[] ReadAllBytes(string path) => SafeFiles.ReadAllBytes(path);

    public void WriteAllBytesDurable(string path, byte[] bytes)
    {
        // A leftover regular file (a save a crash cut short) goes; anything else there makes the exclusive create fail.
        if (SafeFiles.KindOf(path) == FileKind.File) File.Delete(path);
        using var stream = SafeFiles.CreateNew(path);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void MoveReplace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Move(string source, string destination)
    {
        // A link, FIFO or socket is renamed as itself (rename(2) never follows); a folder through the folder call.
        if (SafeFiles.KindOf(source) == FileKind.Directory) Directory.Move(source, destination);
        else if (SafeFiles.KindOf(destination) != FileKind.Missing) throw new IOException($"{destination} already exists");
        else File.Move(source, destination, overwrite: false);
    }

    public void Delete(string path) => File.Delete(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void SyncDirectory(string path) => DirectorySync.Flush(path);
}
