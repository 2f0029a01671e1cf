using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// Hands memory the C heap holds free back to the system. The GL driver (a software one above all) frees big buffers
/// when a scene goes or the drawing quality or window size changes, but the C heap keeps the pages, scattered between
/// live blocks, for later use: without this a window's resident size only ever ratchets up by what the largest
/// moment needed. Called at moments that already cost a frame (a scene shown, a setting applied).
/// </summary>
internal static partial class HeapTrim
{
    public static void ReleaseFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* another C library */ }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
