namespace Freewheel.Engine.Backends;

/// <summary>
/// The few file operations the preferences store needs. Every step of a save goes through here so that tests can make
/// any single step fail (as a crash or a full disk would) and check what is left on disk.
/// </summary>
public interface IPrefsFileSystem
{
    /// <summary>Whether a file (not a folder) exists at the path.</summary>
    bool Exists(string path);
    /// <summary>Whether a folder exists at the path.</summary>
    bool DirectoryExists(string path);
    /// <summary>
    /// Whether something other than a regular file stands at the path (a folder, a link, a FIFO, a socket): a save moves
    /// it aside before writing there.
    /// </summary>
    bool IsOtherThanFile(string path) => DirectoryExists(path);
    /// <summary>The regular file a link at the path leads to (a player's own link to a synced folder), or null.</summary>
    string? LinkedFile(string path) => null;
    /// <summary>What stands at the path, in words ("a folder", "a FIFO (named pipe)").</summary>
    string DescribeAt(string path) => DirectoryExists(path) ? "a folder" : "not a regular file";
    byte[] ReadAllBytes(string path);
    /// <summary>Creates the file anew (replacing a regular file there), writes the bytes and flushes them to the device before returning.</summary>
    void WriteAllBytesDurable(string path, byte[] bytes);
    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>, replacing it in one atomic step.</summary>
    void MoveReplace(string source, string destination);
    /// <summary>Renames a file or a folder without replacing: fails when <paramref name="destination"/> exists.</summary>
    void Move(string source, string destination);
    void Delete(string path);
    void CreateDirectory(string path);
    /// <summary>Flushes a folder's entries to the device, so that a rename in it survives a power cut.</summary>
    void SyncDirectory(string path);
}
