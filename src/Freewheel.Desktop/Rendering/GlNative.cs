using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Rendering;

/// <summary>The two OpenGL calls raylib's layer does not offer: a depth-only clear. Absent, the caller falls back.</summary>
internal static unsafe class GlNative
{
    const uint DepthBufferBit = 0x00000100;
    static delegate* unmanaged<uint, void> _clear;
    static bool _tried;

    public static bool ClearDepth()
    {
        if (!_tried)
        {
            _tried = true;
            foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (NativeLibrary.TryGetExport(lib, "glClear", out var f)) { _clear = (delegate* unmanaged<uint, void>)f; break; }
            }
        }
        if (_clear == null) return false;
        _clear(DepthBufferBit);
        return true;
    }
}
