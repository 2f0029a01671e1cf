namespace Freewheel.Engine.Backends;

/// <summary>
/// The few file operations the preferences store needs. Every step of a save goes through here so that tests can make
/// any single step fail (as a crash or a full disk would) and check what is left on disk.
/// </summary>
public interface IPrefsFileSystem
{
    bool Exists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the device before returning.</summary>
    void WriteAllBytesDurable(string path, byte[] bytes);
    /// <summary>Copies a file and flushes the copy to the device; the target is overwritten.</summary>
    void CopyDurable(string source, string destination);
    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>, replacing it in one atomic step.</summary>
    void MoveReplace(string source, string destination);
    /// <summary>Renames without replacing: fails when <paramref name="destination"/> exists.</summary>
    void Move(string source, string destination);
    void Delete(string path);
    void CreateDirectory(string path);
}
