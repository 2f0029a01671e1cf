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
    }

    // Outlined text in one pass: each glyph quad lays down the glyph over its outline, the outline being the glyph's
    // coverage a step left, right, up and down, combined as four dark copies laid over each other would be (one minus
    // the product of what each lets through). The result is the text drawn over its outline exactly as two passes
    // would leave it, for one quad per glyph. The step is always OutlineTexels texels of the atlas (see OnePass), and
    // the four neighbours are read texel by texel: on a software rasteriser a filtered read costs four.
    const int OutlineTexels = 3;
    const float OutlineAlpha = 0.8f;
    const string OutlineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        float at(ivec2 p, ivec2 size) { return texelFetch(texture0, clamp(p, ivec2(0), size - 1), 0).a; }
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(fragTexCoord * vec2(size));
            float a = fragColor.a * 0.8;
            float k = (1.0 - a * at(p + ivec2(3, 0), size)) * (1.0 - a * at(p - ivec2(3, 0), size))
                    * (1.0 - a * at(p + ivec2(0, 3), size)) * (1.0 - a * at(p - ivec2(0, 3), size));
            float fill = fragColor.a * texture(texture0, fragTexCoord).a;
            float alpha = fill + (1.0 - k) * (1.0 - fill);
            finalColor = vec4(alpha > 0.0 ? fragColor.rgb * (fill / alpha) : vec3(0.0), alpha);
        }
        """;

    bool _outlineOn;

    /// <summary>
    /// Leaves the one-pass outline shader if it is on: before anything else is drawn. Outlined texts one after another
    /// share it (and one draw).
    /// </summary>
    public void EndOutline()
    {
        if (!_outlineOn) return;
        _outlineOn = false;
        Raylib.EndShaderMode();
    }

    // One pass where the step is OutlineTexels texels of the atlas and each glyph's quad reaches that far beyond it.
    bool OnePass(Font font, float size, float step) =>
        _hasOutline && font.Texture.Width != 0 && OutlineTexels <= font.GlyphPadding - 1
        && MathF.Abs(step * font.BaseSize / size - OutlineTexels) < 0.01f;

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="color"/> over a dark outline a step of <paramref name="step"/>
    /// pixels around it.
    /// </summary>
    public void DrawOutlined(string text, Vector2 topLeft, float size, bool bold, float step, Raylib_cs.Color color)
    {
        if (OnePass(bold ? Bold : Normal, size, step))
        {
            if (!_outlineOn) { Raylib.BeginShaderMode(_outline); _outlineOn = true; }
            Draw(text, topLeft, size, bold, color);
            return;
        }
        // Other steps, and raylib's own font: four dark copies, then the text.
        EndOutline();
        var dark = new Raylib_cs.Color(0, 0, 0, (int)(color.A * OutlineAlpha));
        Draw(text, topLeft + new Vector2(-step, 0), size, bold, dark);
        Draw(text, topLeft + new Vector2(step, 0), size, bold, dark);
        Draw(text, topLeft + new Vector2(0, -step), size, bold, dark);
        Draw(text, topLeft + new Vector2(0, step), size, bold, dark);
        Draw(text, topLeft, size, bold, color);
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
