using System.Runtime.InteropServices;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// Turns on a depth texture's compare mode, which raylib's texture parameters do not reach: two GL 1.1 calls,
/// found in the system's GL library (where every platform exports them). When they cannot be found the caller keeps
/// its hand-made comparison.
/// </summary>
internal static unsafe class GlDepthCompare
{
    const uint Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, Lequal = 0x0203;

    static readonly string[] Libraries = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    static readonly (IntPtr Bind, IntPtr Param)? Calls = Find();

    /// <summary>Whether the two calls were found (checked once; the shaders are built to match).</summary>
    public static bool Available => Calls != null;

    static (IntPtr, IntPtr)? Find()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) &&
                NativeLibrary.TryGetExport(lib, "glTexParameteri", out var param)) return (bind, param);
        }
        return null;
    }

    /// <summary>Sets compare-to-reference, less-or-equal on <paramref name="texture"/>; false when GL is not reachable.</summary>
    public static bool Enable(uint texture)
    {
        if (Calls is not { } calls) return false;
        var (bind, param) = calls;
        var bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        var texParameter = (delegate* unmanaged<uint, uint, int, void>)param;
        bindTexture(Texture2D, texture);
        texParameter(Texture2D, CompareMode, (int)CompareRefToTexture);
        texParameter(Texture2D, CompareFunc, (int)Lequal);
        bindTexture(Texture2D, 0);
        return true;
    }
}
