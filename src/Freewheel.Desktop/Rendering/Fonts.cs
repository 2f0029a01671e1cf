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
    Shader _outline;
    bool _hasOutline;
    int _locReach;

    public Font Normal { get; }
    public Font Bold { get; }
    public string? Source { get; }

    public Fonts()
    {
        (Normal, Source, _ownsRegular) = LoadFirst(Regular);
        (Bold, _, _ownsBold) = LoadFirst(BoldFiles);
        if (!_ownsBold) { Bold = Normal; }
        _outline = Raylib.LoadShaderFromMemory(null, OutlineFragment);
        _hasOutline = _outline.Id != 0 && _outline.Id != Rlgl.GetShaderIdDefault();
        if (_hasOutline) _locReach = Raylib.GetShaderLocation(_outline, "reach");
    }

    // The four copies of an outline, one a step left, right, up and down, blended in one pass: the same colour laid
    // four times with alphas a1..a4 is that colour laid once with 1 - (1 - a1)(1 - a2)(1 - a3)(1 - a4). One quad
    // per glyph instead of four, each pixel blended once.
    const string OutlineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 reach;
        out vec4 finalColor;
        void main()
        {
            float a = fragColor.a;
            float k = (1.0 - a * texture(texture0, fragTexCoord + vec2(reach.x, 0.0)).a)
                    * (1.0 - a * texture(texture0, fragTexCoord - vec2(reach.x, 0.0)).a)
                    * (1.0 - a * texture(texture0, fragTexCoord + vec2(0.0, reach.y)).a)
                    * (1.0 - a * texture(texture0, fragTexCoord - vec2(0.0, reach.y)).a);
            finalColor = vec4(fragColor.rgb, 1.0 - k);
        }
        """;

    /// <summary>
    /// Draws the outline of <paramref name="text"/>: the text a step of <paramref name="step"/> pixels left, right, up
    /// and down, in <paramref name="color"/>, under where it is drawn itself.
    /// </summary>
    public void DrawOutline(string text, Vector2 topLeft, float size, bool bold, float step, Raylib_cs.Color color)
    {
        var font = bold ? Bold : Normal;
        // In the glyph atlas a step is step / scale texels; each glyph's quad reaches its padding beyond the glyph,
        // so the one pass sees all of its outline while the step stays within that padding (and clear of the next
        // glyph in the atlas). Otherwise, and for raylib's own font, the four copies as they are.
        float texels = step * font.BaseSize / size;
        if (!_hasOutline || texels > font.GlyphPadding - 1 || font.Texture.Width == 0)
        {
            Draw(text, topLeft + new Vector2(-step, 0), size, bold, color);
            Draw(text, topLeft + new Vector2(step, 0), size, bold, color);
            Draw(text, topLeft + new Vector2(0, -step), size, bold, color);
            Draw(text, topLeft + new Vector2(0, step), size, bold, color);
            return;
        }
        Raylib.BeginShaderMode(_outline);
        Raylib.SetShaderValue(_outline, _locReach, new Vector2(texels / font.Texture.Width, texels / font.Texture.Height), ShaderUniformDataType.Vec2);
        Draw(text, topLeft, size, bold, color);
        Raylib.EndShaderMode();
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
        if (_hasOutline) Raylib.UnloadShader(_outline);
        if (_ownsBold) Raylib.UnloadFont(Bold);
        if (_ownsRegular) Raylib.UnloadFont(Normal);
    }
}
