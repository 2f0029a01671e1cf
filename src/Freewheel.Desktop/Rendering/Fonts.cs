using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// A TrueType font from the system (DejaVu, Liberation or Noto under /usr/share/fonts), else raylib's built-in one.
/// Strings are turned into UTF-8 once and kept, so drawing the same text every frame allocates nothing.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    const int BaseSize = 48;
    static readonly string[] Regular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    };
    static readonly string[] BoldFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf", "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf", "/usr/share/fonts/noto/NotoSans-Bold.ttf",
    };

    readonly Dictionary<string, byte[]> _utf8 = new();
    bool _ownsRegular, _ownsBold;

    public Font Normal { get; }
    public Font Bold { get; }
    public string? Source { get; }

    public Fonts()
    {
        (Normal, Source, _ownsRegular) = LoadFirst(Regular);
        (Bold, _, _ownsBold) = LoadFirst(BoldFiles);
        if (!_ownsBold) { Bold = Normal; }
    }

    static (Font, string?, bool) LoadFirst(string[] candidates)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var f = Raylib.LoadFontEx(path, BaseSize, null, 0);
            if (f.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            return (f, path, true);
        }
        return (Raylib.GetFontDefault(), null, false);
    }

    byte[] Bytes(string s)
    {
        if (_utf8.TryGetValue(s, out var b)) return b;
        if (_utf8.Count > 4096) _utf8.Clear(); // changing texts (timers, scores) must not grow this forever
        b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        _utf8[s] = b;
        return b;
    }

    static float Spacing(float size) => size / 20f;

    public Vector2 Measure(string text, float size, bool bold)
    {
        fixed (byte* p = Bytes(text)) return Raylib.MeasureTextEx(bold ? Bold : Normal, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws at a top-left point in raylib screen coordinates (y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, bool bold, Raylib_cs.Color color)
    {
        fixed (byte* p = Bytes(text)) Raylib.DrawTextEx(bold ? Bold : Normal, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (_ownsBold) Raylib.UnloadFont(Bold);
        if (_ownsRegular) Raylib.UnloadFont(Normal);
    }
}
