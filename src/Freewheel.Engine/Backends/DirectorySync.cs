using System.Runtime.InteropServices;

namespace Freewheel.Engine.Backends;

/// <summary>
/// fsync(2) on a folder, which .NET does not offer (it refuses to open folders). Without it a rename can be lost to a
/// power cut even though the renamed file's bytes were flushed. Best effort: file systems that cannot do it are skipped.
/// </summary>
internal static partial class DirectorySync
{
    public static void Flush(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int fd;
        try { fd = Open(path, 0 /* O_RDONLY */); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        if (fd < 0) return;
        try { _ = Fsync(fd); }
        finally { _ = Close(fd); }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
