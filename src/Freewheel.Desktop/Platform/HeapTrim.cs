using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// Hands memory the C heap holds free back to the system. The GL driver (a software one above all) frees big buffers
/// when a scene goes or the drawing quality or window size changes, but the C heap keeps the pages, scattered between
/// live blocks, for later use: without this a window's resident size only ever ratchets up by what the largest
/// moment needed. Called at moments that already cost a frame (a scene shown, a setting applied), and by a window
/// every 120 frames in time the frame would have waited anyway.
/// </summary>
internal static partial class HeapTrim
{
    /// <summary>Blocks this large or larger get pages of their own (see <see cref="KeepLargeBlocksApart"/>).</summary>
    public const int LargeBlockBytes = 2 * 1024 * 1024;

    const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>
    /// Gives every block of <see cref="LargeBlockBytes"/> or more pages of its own, returned to the system the moment
    /// it is freed. By default the C library raises that bound to the size of each large block freed, so the next
    /// buffer of that size (a multisampled view, a shadow map, a window's image after a resize) comes from the heap
    /// and stays there once freed: switching multisampling on and off twice then kept its buffers. Smaller blocks,
    /// the ones a frame takes and gives back, stay in the heap. A bound the player set (MALLOC_MMAP_THRESHOLD_) is
    /// left alone. Called before the window opens.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") != null) return;
        try { _ = MallOpt(MmapThreshold, LargeBlockBytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* another C library */ }
    }

    public static void ReleaseFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* another C library */ }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
