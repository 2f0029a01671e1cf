using Freewheel.Engine.Persistence;
using Freewheel.Engine.Backends;

namespace Freewheel.Engine.Tests.Persistence;

/// <summary>Stands for the process dying in the middle of a file operation.</summary>
sealed class SimulatedCrash : Exception
{
    public SimulatedCrash() : base("simulated crash") { }
}

/// <summary>
/// Files in memory. Every call is one numbered step; <see cref="CrashAtStep"/> makes that step throw, and with
/// <see cref="TornWrites"/> a write or copy leaves half its bytes behind first, as a crash in mid-write would.
/// </summary>
sealed class MemoryPrefsFileSystem : IPrefsFileSystem
{
    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    public readonly HashSet<string> Directories = new(StringComparer.Ordinal);
    public readonly List<string> Steps = new();
    public int? CrashAtStep;
    public bool TornWrites;
    /// <summary>When set, every write, copy and rename throws this (a full or read-only disk).</summary>
    public Exception? WriteFailure;
    public int Writes;

    void Step(string what, Action? torn = null)
    {
        int n = Steps.Count;
        Steps.Add(what);
        if (CrashAtStep == n)
        {
            if (TornWrites) torn?.Invoke();
            throw new SimulatedCrash();
        }
    }

    void CheckWritable()
    {
        if (WriteFailure != null) throw WriteFailure;
    }

    static byte[] Half(byte[] b) => b[..(b.Length / 2)];

    public bool Exists(string path)
    {
        Step($"exists {path}");
        return Files.ContainsKey(path);
    }

    public bool DirectoryExists(string path)
    {
        Step($"exists-dir {path}");
        return Directories.Contains(path);
    }

    public void SyncDirectory(string path) => Step($"sync {path}");

    public byte[] ReadAllBytes(string path)
    {
        Step($"read {path}");
        return Files.TryGetValue(path, out var b) ? b.ToArray() : throw new FileNotFoundException(path);
    }

    public void WriteAllBytesDurable(string path, byte[] bytes)
    {
        Step($"write {path}", () => Files[path] = Half(bytes));
        CheckWritable();
        Files[path] = bytes.ToArray();
        Writes++;
    }

    public void MoveReplace(string source, string destination)
    {
        Step($"replace {source} {destination}");
        CheckWritable();
        if (!Files.Remove(source, out var b)) throw new FileNotFoundException(source);
        Files[destination] = b;
    }

    public void Move(string source, string destination)
    {
        Step($"move {source} {destination}");
        CheckWritable();
        if (Files.ContainsKey(destination) || Directories.Contains(destination)) throw new IOException($"{destination} exists");
        if (Directories.Remove(source)) { Directories.Add(destination); return; }
        if (!Files.Remove(source, out var b)) throw new FileNotFoundException(source);
        Files[destination] = b;
    }

    public void Delete(string path)
    {
        Step($"delete {path}");
        CheckWritable();
        Files.Remove(path);
    }

    public void CreateDirectory(string path)
    {
        Step($"mkdir {path}");
        Directories.Add(path);
    }
}
