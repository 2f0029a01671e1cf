/*
 * Binds OpenGL functions by name at run time and wraps them for the renderer. Public members that
 * may be called first go through Load, which fills the shared static pointers once; a pointer left
 * null marks a function that was not found. The simple wrappers test their own pointer and do
 * nothing, or return false, null or 0. The multisample calls use theirs unchecked, so
 * HasMultisample must have returned true before them.
 */
using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// The OpenGL calls raylib's layer does not offer: a depth-only clear, flush and finish, the renderer's name, and the
/// multisampled render buffers of the antialiased scene target. Absent, callers fall back.
/// </summary>
internal static unsafe class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    public const uint ColorBufferBit = 0x00004000;
    public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00;
    public const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, Nearest = 0x2600;
    const uint MaxSamples = 0x8D57, RenderbufferSamples = 0x8CAB, RendererName = 0x1F01;

    /// <summary>
    /// Each signature has to mirror the C prototype, because the casts in Load are unchecked: a
    /// wrong parameter list would compile and then corrupt the call.
    /// </summary>
    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<void> _flush, _finish;
    static delegate* unmanaged<uint, byte*> _getString;
    static delegate* unmanaged<uint, int*, void> _getIntegerv;
    static delegate* unmanaged<int, uint*, void> _genRenderbuffers, _deleteRenderbuffers;
    static delegate* unmanaged<uint, uint, void> _bindRenderbuffer, _bindFramebuffer;
    static delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    static delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    static delegate* unmanaged<uint, uint, int*, void> _getRenderbufferParameteriv;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    static bool _tried;

    static void Load()
    {
        if (_tried) return;
        // Set before the search, so a failed search is remembered too and the libraries are not
        // probed again on every call.
        _tried = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            // A library without glClear is passed over. The first one that has it supplies the
            // other functions as well, and the loop stops there.
            if (!NativeLibrary.TryGetExport(lib, "glClear", out var c)) continue;
            _clear = (delegate* unmanaged<uint, void>)c;
            _flush = (delegate* unmanaged<void>)Find(lib, "glFlush");
            _finish = (delegate* unmanaged<void>)Find(lib, "glFinish");
            _getString = (delegate* unmanaged<uint, byte*>)Find(lib, "glGetString");
            _getIntegerv = (delegate* unmanaged<uint, int*, void>)Find(lib, "glGetIntegerv");
            _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find(lib, "glGenRenderbuffers");
            _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find(lib, "glDeleteRenderbuffers");
            _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find(lib, "glBindRenderbuffer");
            _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find(lib, "glBindFramebuffer");
            _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find(lib, "glRenderbufferStorageMultisample");
            _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find(lib, "glFramebufferRenderbuffer");
            _getRenderbufferParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Find(lib, "glGetRenderbufferParameteriv");
            _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find(lib, "glBlitFramebuffer");
            break;
        }
    }

    // Core entry points first, then through the window system's loader (where the library exports only GL 1.x).
    static IntPtr Find(IntPtr lib, string name)
    {
        if (NativeLibrary.TryGetExport(lib, name, out var p)) return p;
        // The loader is itself an export of the library, so on one that lacks it the lookup ends
        // in a zero pointer.
        if (NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var gpa))
        {
            // The loader expects a C string, and GetBytes adds no terminator, hence the explicit
            // zero.
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes) return ((delegate* unmanaged<byte*, IntPtr>)gpa)(b);
        }
        // Cast in Load, zero becomes the null pointer that the wrappers test for.
        return IntPtr.Zero;
    }

    /// <summary>
    /// Clears the depth of the bound draw framebuffer and leaves colour alone; false means nothing
    /// was cleared. GL applies the depth mask and scissor to clears, so depth writes must be on.
    /// </summary>
    public static bool ClearDepth()
    {
        Load();
        if (_clear == null) return false;
        _clear(DepthBufferBit);
        return true;
    }

    /// <summary>Sends the commands so far on to be drawn without waiting for them.</summary>
    public static void Flush()
    {
        Load();
        if (_flush != null) _flush();
    }

    /// <summary>Waits until everything sent so far is drawn.</summary>
    public static void Finish()
    {
        Load();
        if (_finish != null) _finish();
    }

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 19.1.7, 256 bits)"), or null before a context exists.</summary>
    public static string? Renderer()
    {
        Load();
        if (_getString == null) return null;
        var p = _getString(RendererName);
        return p == null ? null : Marshal.PtrToStringUTF8((IntPtr)p);
    }

    /// <summary>
    /// Also runs Load, so asking this first is what makes the unchecked calls below usable. The
    /// delete and parameter query functions are left out because their callers cope without them.
    /// </summary>
    public static bool HasMultisample
    {
        get
        {
            Load();
            return _genRenderbuffers != null && _renderbufferStorageMultisample != null && _framebufferRenderbuffer != null &&
                   _blitFramebuffer != null && _bindFramebuffer != null && _bindRenderbuffer != null;
        }
    }

    /// <summary>
    /// Needs a current GL context. The result is 0 when the query function is missing, and stays 0
    /// if GL rejects the query.
    /// </summary>
    public static int MaxSampleCount()
    {
        Load();
        if (_getIntegerv == null) return 0;
        int v = 0;
        _getIntegerv(MaxSamples, &v);
        return v;
    }

    /// <summary>A multisampled render buffer of <paramref name="samples"/> (or what the driver gives) attached to the bound framebuffer.</summary>
    public static uint AttachMultisampleBuffer(uint attachment, uint format, int samples, int width, int height, out int actualSamples)
    {
        uint rb = 0;
        _genRenderbuffers(1, &rb);
        _bindRenderbuffer(Renderbuffer, rb);
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        // Starts as the requested count, so that is what gets reported when the driver cannot be
        // asked. A driver may allocate more samples than requested.
        int got = samples;
        if (_getRenderbufferParameteriv != null) _getRenderbufferParameteriv(Renderbuffer, RenderbufferSamples, &got);
        actualSamples = got;
        _framebufferRenderbuffer(0x8D40, attachment, Renderbuffer, rb);
        // Only the binding point is reset; the framebuffer keeps its attachment. The caller owns
        // the returned id and releases it with DeleteRenderbuffer.
        _bindRenderbuffer(Renderbuffer, 0);
        return rb;
    }

    /// <summary>
    /// Accepts 0 as "no buffer", so an id that was never created can be passed in.
    /// </summary>
    public static void DeleteRenderbuffer(uint rb)
    {
        if (rb == 0 || _deleteRenderbuffers == null) return;
        _deleteRenderbuffers(1, &rb);
    }

    /// <summary>
    /// Takes the read and draw targets separately, which lets Blit have a different source and
    /// destination.
    /// </summary>
    public static void BindFramebuffer(uint target, uint fbo) => _bindFramebuffer(target, fbo);

    /// <summary>Copies (and resolves) the read framebuffer's colour into the draw framebuffer, same size.</summary>
    public static void Blit(int width, int height) => _blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
}
