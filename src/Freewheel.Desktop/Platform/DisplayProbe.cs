using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, before the window library tries: given a server that is not
/// there, the library crashes the process inside window creation instead of failing.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when a display answers (or cannot be probed: the window library then decides).</summary>
    public static string? Problem()
    {
        var why = Problem(out IntPtr display);
        Close(display);
        return why;
    }

    /// <summary>As <see cref="Problem()"/>, handing over the connection it opened (zero when none): <see cref="Close"/> it.</summary>
    public static string? Problem(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland) ? "no display available (set DISPLAY or use --headless)" : null;
        IntPtr display;
        try { display = Open(x); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (display == IntPtr.Zero) return $"the display {x} does not answer (is its X server running? or use --headless)";
        connection = display;
        return null;
    }

    public static void Close(IntPtr connection)
    {
        if (connection != IntPtr.Zero) _ = XCloseDisplay(connection);
    }

    /// <summary>
    /// A connection to the display, or zero. A busy server now and then turns a connection away and takes the next
    /// one, so a refusal is tried again twice before it counts.
    /// </summary>
    public static IntPtr Open(string name)
    {
        for (int attempt = 0; ; attempt++)
        {
            IntPtr display = XOpenDisplay(name);
            if (display != IntPtr.Zero || attempt == 2) return display;
            Thread.Sleep(20);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
