namespace Freewheel.Engine.Backends;

/// <summary>No files at all: a run that must not touch a data folder (another copy of the game owns it) starts empty and saves nowhere.</summary>
public sealed class DiscardingPrefsFileSystem : IPrefsFileSystem
{
    public static readonly DiscardingPrefsFileSystem Instance = new();

    public bool Exists(string path) => false;
    public bool DirectoryExists(string path) => false;
    public byte[] ReadAllBytes(string path) => throw new FileNotFoundException(path);
    public void WriteAllBytesDurable(string path, byte[] bytes) { }
    public void MoveReplace(string source, string destination) { }
    public void Move(string source, string destination) { }
    public void Delete(string path) { }
    public void CreateDirectory(string path) { }
    public void SyncDirectory(string path) { }
}
