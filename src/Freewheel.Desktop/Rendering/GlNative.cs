using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Rendering;

/// <summary>The OpenGL calls raylib's layer does not offer: a depth-only clear, flush and finish. Absent, callers fall back.</summary>
internal static unsafe class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    static delegate* unmanaged<uint, void> _clear;
    static delegate* unmanaged<void> _flush, _finish;
    static bool _tried;

    static void Load()
    {
        if (_tried) return;
        _tried = true;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glClear", out var c)) continue;
            _clear = (delegate* unmanaged<uint, void>)c;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var f)) _flush = (delegate* unmanaged<void>)f;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var w)) _finish = (delegate* unmanaged<void>)w;
            break;
        }
    }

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
}
