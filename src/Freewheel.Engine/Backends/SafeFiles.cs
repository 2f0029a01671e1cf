using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Freewheel.Engine.Backends;

/// <summary>What is at a path, without following a link there.</summary>
public enum FileKind { Missing, File, Directory, Link, Fifo, Socket, Device, Other }

/// <summary>
/// Opening the data folder's files without being led astray by what someone left there: a link is never followed (it
/// could point at any file of the user's), a FIFO or a device is never opened for reading (an open would wait for a
/// writer that never comes), and only regular files are read or appended to. On Linux through libc (open with
/// O_NOFOLLOW | O_NONBLOCK, then the type of what was opened); elsewhere through .NET's own checks.
/// </summary>
public static partial class SafeFiles
{
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000, StatxType = 0x1;
    const int ORdOnly = 0, OWrOnly = 1, ORdWr = 2, OCreat = 0x40, OAppend = 0x400, ONonBlock = 0x800,
        ODirectory = 0x10000, ONoFollow = 0x20000, OCloExec = 0x80000;
    const int ELoop = 40, ENoEnt = 2, EWouldBlock = 11;
    const int LockEx = 2, LockNb = 4;

    static bool Native => OperatingSystem.IsLinux();

    /// <summary>What is at <paramref name="path"/> itself (a link is reported as a link).</summary>
    public static FileKind KindOf(string path)
    {
        if (Native && Statx(AtFdCwd, path, AtSymlinkNoFollow, out var st, out _)) return KindOfMode(st.Mode);
        if (Native) return FileKind.Missing;
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileKind.Link;
        if (Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.File : FileKind.Missing;
    }

    /// <summary>Something other than a regular file is at the path (a folder, a link, a FIFO, a socket, a device).</summary>
    public static bool IsOtherThanFile(string path) => KindOf(path) is not (FileKind.File or FileKind.Missing);

    /// <summary>"a folder", "a symbolic link", ...: what the player is told stands where a file should.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.Fifo => "a FIFO (named pipe)",
        FileKind.Socket => "a socket",
        FileKind.Device => "a device",
        FileKind.File => "a file",
        FileKind.Missing => "nothing",
        _ => "not a regular file",
    };

    /// <summary>The whole of a regular file; anything else at the path throws an <see cref="IOException"/> saying what it is.</summary>
    public static byte[] ReadAllBytes(string path)
    {
        if (!Native)
        {
            var kind = KindOf(path);
            if (kind is not (FileKind.File or FileKind.Missing)) throw NotAFile(path, kind);
            return File.ReadAllBytes(path);
        }
        using var stream = OpenRegular(path, ORdOnly, 0);
        var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    /// <summary>Reads a regular file as text (UTF-8, a byte-order mark accepted) under the same rules.</summary>
    public static string ReadAllText(string path) => new StreamReader(new MemoryStream(ReadAllBytes(path)), System.Text.Encoding.UTF8, true).ReadToEnd();

    /// <summary>A regular file opened for appending (made when missing), never through a link.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (!Native) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        // Unbuffered: a line either reaches the file in one write or is known not to have.
        return OpenRegular(path, OWrOnly | OAppend | OCreat, FileAccess.Write, bufferSize: 0);
    }

    /// <summary>
    /// A new file, made exclusively: anything already at the path (a link included, which is not followed) makes it
    /// fail rather than be written through.
    /// </summary>
    public static FileStream CreateNew(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>
    /// A regular file opened for reading and writing (made when missing) and locked exclusively, never through a link;
    /// null when another open of it holds the lock.
    /// </summary>
    public static FileStream? OpenLocked(string path)
    {
        if (!Native) return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var s = OpenRegular(path, ORdWr | OCreat, FileAccess.ReadWrite);
        if (Flock((int)s.SafeFileHandle.DangerousGetHandle(), LockEx | LockNb) == 0) return s;
        int errno = Marshal.GetLastPInvokeError();
        s.Dispose();
        if (errno == EWouldBlock) return null;
        throw new IOException($"cannot lock {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
    }

    /// <summary>
    /// An exclusive lock on a folder itself (held through an open handle of it), which no file inside can take away;
    /// null when another holds it. Throws where a folder cannot be locked this way.
    /// </summary>
    public static SafeFileHandle? LockFolder(string path)
    {
        if (!Native) throw new PlatformNotSupportedException("folder locks are made on Linux only");
        int fd = Open(path, ORdOnly | ODirectory | OCloExec, 0);
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockEx | LockNb) == 0) return handle;
        int errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        if (errno == EWouldBlock) return null;
        throw Failure(path, errno);
    }

    /// <summary>
    /// Renames whatever is at the path (a link as itself) to <c>NAME.corrupt-yyyyMMddHHmmss</c>, with a counter when
    /// taken; returns the new name. Throws when it cannot be moved.
    /// </summary>
    public static string MoveAside(string path)
    {
        string baseName = $"{path}.corrupt-{DateTime.Now.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture)}";
        string target = baseName;
        for (int n = 1; KindOf(target) != FileKind.Missing; n++) target = $"{baseName}-{n}";
        if (KindOf(path) == FileKind.Directory) Directory.Move(path, target);
        else File.Move(path, target, overwrite: false);
        return target;
    }

    static FileStream OpenRegular(string path, int flags, FileAccess access, int bufferSize = 4096)
    {
        int fd = Open(path, flags | ONoFollow | ONonBlock | OCloExec, 0b110_100_100);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ELoop) throw NotAFile(path, FileKind.Link);
            if (errno == ENoEnt) throw new FileNotFoundException($"Could not find file '{path}'.", path);
            var kind = KindOf(path);
            if (kind is not (FileKind.File or FileKind.Missing)) throw NotAFile(path, kind);
            throw Failure(path, errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Statx(fd, "", AtEmptyPath, out var st, out int err))
        {
            handle.Dispose();
            throw Failure(path, err);
        }
        var what = KindOfMode(st.Mode);
        if (what != FileKind.File)
        {
            handle.Dispose();
            throw NotAFile(path, what);
        }
        return new FileStream(handle, access == 0 ? FileAccess.Read : access, bufferSize);
    }

    static IOException NotAFile(string path, FileKind kind) => new NotARegularFileException(path, kind);

    static IOException Failure(string path, int errno) => new($"{path}: {Marshal.GetPInvokeErrorMessage(errno)}");

    static FileKind KindOfMode(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.File,
        0x4000 => FileKind.Directory,
        0xA000 => FileKind.Link,
        0x1000 => FileKind.Fifo,
        0xC000 => FileKind.Socket,
        0x2000 or 0x6000 => FileKind.Device,
        _ => FileKind.Other,
    };

    static unsafe bool Statx(int dirFd, string path, int flags, out StatxResult result, out int errno)
    {
        result = default;
        errno = 0;
        byte* buf = stackalloc byte[256];
        int rc;
        try { rc = StatxNative(dirFd, path, flags, StatxType, buf); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { errno = ENoEnt; return false; }
        if (rc != 0) { errno = Marshal.GetLastPInvokeError(); return false; }
        // struct statx: stx_mode at offset 28, the same on every architecture.
        result = new StatxResult(*(ushort*)(buf + 28));
        return true;
    }

    readonly record struct StatxResult(ushort Mode);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int StatxNative(int dirFd, string path, int flags, int mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}

/// <summary>Something other than a regular file stands at a path where the game keeps a file.</summary>
public sealed class NotARegularFileException(string path, FileKind kind)
    : IOException($"{path} is {SafeFiles.Describe(kind)}, not a file")
{
    public string Path { get; } = path;
    public FileKind Kind { get; } = kind;
}
