using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Platform;

/// <summary>What the display's OpenGL offers, asked before the window is made.</summary>
/// <param name="Enough">True when a context of the version the renderer needs could be made (or nothing could be asked).</param>
/// <param name="Version">The version offered ("3.3", "2.1"), when it could be read.</param>
/// <param name="Renderer">The driver's renderer name ("llvmpipe (LLVM 15.0.6, 256 bits)"), when it could be read.</param>
public sealed record GlSupport(bool Enough, string? Version, string? Renderer)
{
    public const int NeededMajor = 3, NeededMinor = 3;

    /// <summary>The one line that names a context that is too old: "OpenGL 3.3 is needed, this system offers 2.1 (llvmpipe)".</summary>
    public string Problem
    {
        get
        {
            string offers = Version != null ? $"this system offers {Version}" : "this system could not make such a context";
            string who = Renderer != null ? $" ({ShortRenderer(Renderer)})" : "";
            return $"OpenGL {NeededMajor}.{NeededMinor} is needed, {offers}{who}";
        }
    }

    /// <summary>"llvmpipe (LLVM 15.0.6, 256 bits)" → "llvmpipe".</summary>
    public static string ShortRenderer(string renderer)
    {
        int paren = renderer.IndexOf(" (", StringComparison.Ordinal);
        return (paren > 0 ? renderer[..paren] : renderer).Trim();
    }

    /// <summary>"2.1 Mesa 22.3.6" → "2.1"; "4.6.0 NVIDIA 535" → "4.6".</summary>
    public static string? ShortVersion(string? version)
    {
        if (string.IsNullOrWhiteSpace(version)) return null;
        var first = version.Trim().Split(' ')[0].Split('.');
        return first.Length >= 2 ? $"{first[0]}.{first[1]}" : first[0];
    }
}

/// <summary>
/// Asks the X display's GLX for the context the renderer needs (OpenGL 3.3, core profile) before the window library
/// is given the job: when that context cannot be made, the window library goes on with no window and crashes the
/// process. Failing, it makes an ordinary context to read the version that is offered, so the message can name it.
/// It asks on the connection the display probe opened, which the window host keeps open until its window is made:
/// the driver then stays loaded for the window library rather than being loaded twice.
/// </summary>
internal static unsafe partial class GlProbe
{
    const int GlxRenderType = 0x8011, GlxRgbaBit = 0x1, GlxDrawableType = 0x8010, GlxPbufferBit = 0x4, GlxDoubleBuffer = 5;
    const int GlxRgbaType = 0x8014, GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;
    const uint GlVersion = 0x1F02, GlRenderer = 0x1F01;
    const string LibGl = "libGL.so.1", LibX11 = "libX11.so.6";

    /// <summary>
    /// The support found on the open display <paramref name="dpy"/> (which stays open), or null when it cannot be asked
    /// (no GLX): the window library decides then.
    /// </summary>
    public static GlSupport? Probe(IntPtr dpy)
    {
        if (dpy == IntPtr.Zero) return null;
        try { return ProbeDisplay(dpy); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    static GlSupport? ProbeDisplay(IntPtr dpy)
    {
        // A refused context is an X error, whose default handler ends the process: ours ignores it while probing.
        var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IgnoreError);
        IntPtr* configs = null;
        try
        {
            int* attribs = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxPbufferBit, GlxDoubleBuffer, 0, 0 };
            int count = 0;
            configs = glXChooseFBConfig(dpy, XDefaultScreen(dpy), attribs, &count);
            if (configs == null || count == 0) return null;
            IntPtr config = configs[0];

            var create = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            IntPtr ctx = IntPtr.Zero;
            if (create != null)
            {
                int* want = stackalloc int[] { ContextMajor, GlSupport.NeededMajor, ContextMinor, GlSupport.NeededMinor,
                    ContextProfileMask, CoreProfileBit, 0 };
                ctx = create(dpy, config, IntPtr.Zero, 1, want);
                XSync(dpy, 0);
            }
            bool enough = ctx != IntPtr.Zero;
            if (!enough)
            {
                ctx = glXCreateNewContext(dpy, config, GlxRgbaType, IntPtr.Zero, 1);
                XSync(dpy, 0);
            }
            if (ctx == IntPtr.Zero) return new GlSupport(enough, null, null);
            var (version, renderer) = Read(dpy, config, ctx);
            glXDestroyContext(dpy, ctx);
            XSync(dpy, 0);
            return new GlSupport(enough, GlSupport.ShortVersion(version), renderer);
        }
        finally
        {
            if (configs != null) XFree((IntPtr)configs);
            XSetErrorHandler(previous);
        }
    }

    // Made current on a one-pixel off-screen buffer, the context answers what it is.
    static (string? Version, string? Renderer) Read(IntPtr dpy, IntPtr config, IntPtr ctx)
    {
        int* size = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
        nuint pbuffer = glXCreatePbuffer(dpy, config, size);
        XSync(dpy, 0);
        if (pbuffer == 0) return (null, null);
        try
        {
            if (glXMakeContextCurrent(dpy, pbuffer, pbuffer, ctx) == 0) return (null, null);
            var getString = (delegate* unmanaged[Cdecl]<uint, byte*>)glXGetProcAddressARB("glGetString");
            string? version = null, renderer = null;
            if (getString != null)
            {
                version = Marshal.PtrToStringUTF8((IntPtr)getString(GlVersion));
                renderer = Marshal.PtrToStringUTF8((IntPtr)getString(GlRenderer));
            }
            glXMakeContextCurrent(dpy, 0, 0, IntPtr.Zero);
            return (version, renderer);
        }
        finally
        {
            glXDestroyPbuffer(dpy, pbuffer);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int IgnoreError(IntPtr display, IntPtr errorEvent) => 0;

    [LibraryImport(LibX11)]
    private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport(LibX11)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);
    [LibraryImport(LibX11)]
    private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(LibX11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(LibGl)]
    private static partial IntPtr* glXChooseFBConfig(IntPtr display, int screen, int* attribs, int* count);
    [LibraryImport(LibGl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);
    [LibraryImport(LibGl)]
    private static partial IntPtr glXCreateNewContext(IntPtr display, IntPtr config, int renderType, IntPtr share, int direct);
    [LibraryImport(LibGl)]
    private static partial void glXDestroyContext(IntPtr display, IntPtr ctx);
    [LibraryImport(LibGl)]
    private static partial nuint glXCreatePbuffer(IntPtr display, IntPtr config, int* attribs);
    [LibraryImport(LibGl)]
    private static partial void glXDestroyPbuffer(IntPtr display, nuint pbuffer);
    [LibraryImport(LibGl)]
    private static partial int glXMakeContextCurrent(IntPtr display, nuint draw, nuint read, IntPtr ctx);
}
