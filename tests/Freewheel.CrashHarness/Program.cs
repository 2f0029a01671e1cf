using Freewheel.Engine.Backends;
using Freewheel.Engine.Persistence;

namespace Freewheel.CrashHarness;

/// <summary>
/// Saves the preferences of a data folder again and again, each save raising "Progress" by one, and says so on
/// standard output once each save has returned ("saved N steps write,replace,..."), with the file-system steps it took. With
/// <c>--die-at SAVE STEP HOW</c> it kills itself (SIGKILL, nothing flushed or cleaned up) at step STEP of save SAVE:
/// <c>before</c> the step, <c>torn</c> in the middle of it (a write leaves half its bytes), or <c>after</c> it.
/// Usage: Freewheel.CrashHarness DATA_DIR SAVES|forever [--die-at SAVE STEP before|torn|after]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: Freewheel.CrashHarness DATA_DIR SAVES|forever [--die-at SAVE STEP before|torn|after]"); return 2; }
        string dir = args[0];
        int saves = args[1] == "forever" ? int.MaxValue : int.Parse(args[1]);
        var fs = new DyingFileSystem();
        if (args.Length >= 6 && args[2] == "--die-at")
        {
            fs.DieAtSave = int.Parse(args[3]);
            fs.DieAtStep = int.Parse(args[4]);
            fs.How = args[5];
        }
        var store = new PrefsStore(Path.Combine(dir, PrefsStore.DefaultFileName), fs);
        int progress = store.GetInt("Progress");
        for (int i = 1; i <= saves; i++)
        {
            progress++;
            store.SetInt("Progress", progress);
            // Varying sizes, so that a torn or stale file cannot pass for a whole one by chance.
            store.SetString("Padding", new string((char)('a' + progress % 26), 4000 + progress % 997));
            fs.BeginSave(i);
            store.Save();
            if (store.IsDirty) { Console.Error.WriteLine($"save {i} failed"); return 1; }
            Console.Out.WriteLine($"saved {progress} steps {string.Join(',', fs.StepNames)}");
            Console.Out.Flush();
        }
        return 0;
    }
}

/// <summary>The real disk, with one chosen step of one chosen save turned into the process's death.</summary>
sealed class DyingFileSystem : IPrefsFileSystem
{
    readonly DiskPrefsFileSystem _disk = DiskPrefsFileSystem.Instance;
    int _save, _step;
    public int DieAtSave = -1, DieAtStep = -1;
    public string How = "before";

    public List<string> StepNames { get; } = new();

    public void BeginSave(int save)
    {
        _save = save;
        _step = 0;
        StepNames.Clear();
    }

    void Step(string name, Action? torn = null)
    {
        StepNames.Add(name);
        int n = _step++;
        if (_save != DieAtSave || n != DieAtStep) return;
        if (How == "before") Die();
        if (How == "torn" && torn != null) { torn(); Die(); }
        if (How == "after") _dieAfter = true;
    }

    bool _dieAfter;

    void After()
    {
        if (_dieAfter) Die();
    }

    static void Die()
    {
        Console.Out.Flush();
        System.Diagnostics.Process.GetCurrentProcess().Kill();
        Thread.Sleep(Timeout.Infinite);
    }

    static void WriteHalf(string path, byte[] bytes)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        f.Write(bytes, 0, bytes.Length / 2);
        f.Flush(true);
    }

    public bool Exists(string path) { Step("exists"); var r = _disk.Exists(path); After(); return r; }
    public bool DirectoryExists(string path) { Step("exists-dir"); var r = _disk.DirectoryExists(path); After(); return r; }
    public byte[] ReadAllBytes(string path) { Step("read"); var r = _disk.ReadAllBytes(path); After(); return r; }
    public void WriteAllBytesDurable(string path, byte[] bytes) { Step("write", () => WriteHalf(path, bytes)); _disk.WriteAllBytesDurable(path, bytes); After(); }
    public void MoveReplace(string source, string destination) { Step("replace"); _disk.MoveReplace(source, destination); After(); }
    public void Move(string source, string destination) { Step("move"); _disk.Move(source, destination); After(); }
    public void Delete(string path) { Step("delete"); _disk.Delete(path); After(); }
    public void CreateDirectory(string path) { Step("mkdir"); _disk.CreateDirectory(path); After(); }
    public void SyncDirectory(string path) { Step("sync"); _disk.SyncDirectory(path); After(); }
}
