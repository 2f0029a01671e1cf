using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// The game's own typeface (DejaVu Sans, regular and bold, shipped in content/fonts beside its licence), rasterised once
/// into atlases at a few sizes so that text is drawn from the nearest larger one: crisp at 1280 x 720 and at full
/// screen alike. Nothing is read from the system's font folders. Strings are turned into UTF-8 once and kept, so
/// drawing the same text every frame allocates nothing.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Atlas sizes in pixels; text picks the smallest at least its own size (the largest above it).</summary>
    internal static readonly int[] AtlasSizes = { 24, 48, 96 };

    /// <summary>Every character the atlases hold: Latin-1 and the few signs the game's texts use beyond it.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2212, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, // − … – — ‘ ’ “ ” •
            0x2190, 0x2191, 0x2192, 0x2193, 0x2264, 0x2265, 0x2248, 0x20AC, 0x2122, // ← ↑ → ↓ ≤ ≥ ≈ € ™
            0x0394, 0x2713, 0x2715, 0x2605, // Δ ✓ ✕ ★
        });
        return list.ToArray();
    }

    /// <summary>The folder the typeface is read from: the game's own, never the system's.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    readonly Dictionary<string, byte[]> _utf8 = new();
    readonly Font[] _regular, _bold;
    Shader _outline;
    bool _hasOutline;
    int _stepLoc = -1, _outlineStep = -1;

    /// <summary>Where the typeface came from, for the log.</summary>
    public string Source { get; }
    /// <summary>Milliseconds the atlases took to make, and the bytes their textures hold.</summary>
    public double LoadMs { get; }
    public long AtlasBytes { get; }

    public Fonts() : this(Folder) { }

    public Fonts(string folder)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _regular = LoadAtlases(Path.Combine(folder, RegularFile));
        _bold = LoadAtlases(Path.Combine(folder, BoldFile));
        foreach (var f in _regular.Concat(_bold)) AtlasBytes += (long)f.Texture.Width * f.Texture.Height * 2;
        LoadMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Source = Path.Combine(folder, RegularFile);
        _outline = Raylib.LoadShaderFromMemory(null, OutlineFragment);
        _hasOutline = _outline.Id != 0 && _outline.Id != Rlgl.GetShaderIdDefault();
        if (_hasOutline) _stepLoc = Raylib.GetShaderLocation(_outline, "step");
    }

    /// <summary>The atlas to draw text of <paramref name="size"/> pixels from.</summary>
    public Font For(float size, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < set.Length - 1; i++) if (AtlasSizes[i] >= size * 0.95f) return set[i];
        return set[^1];
    }

    /// <summary>Reads the file and makes one atlas per size, with room around each glyph for the outline's reach.</summary>
    static Font[] LoadAtlases(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"the game's typeface is missing: {path} (the game's folder is incomplete; install it again)", path);
        var data = File.ReadAllBytes(path);
        var have = FontCoverage.Codepoints(data);
        var missing = Codepoints.Where(c => !have.Contains(c)).ToArray();
        if (missing.Length > 0)
            Freewheel.Engine.Log.Warning($"font {Path.GetFileName(path)} has no glyph for {string.Join(" ", missing.Select(c => $"U+{c:X4}"))}");
        var fonts = new Font[AtlasSizes.Length];
        fixed (byte* bytes = data)
        fixed (int* cps = Codepoints)
        {
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                int size = AtlasSizes[i];
                int padding = Math.Max(4, StepTexels(size) + 2);
                var glyphs = Raylib.LoadFontData(bytes, data.Length, size, cps, Codepoints.Length, FontType.Default);
                if (glyphs == null) throw new InvalidDataException($"the game's typeface could not be read: {path}");
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, padding, 0);
                var font = new Font
                {
                    BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = padding,
                    Glyphs = glyphs, Recs = recs, Texture = Raylib.LoadTextureFromImage(atlas),
                };
                Raylib.UnloadImage(atlas);
                // Each glyph's own bitmap is in the atlas now and nothing draws from it: only its metrics are kept.
                // (Unloading the font skips the images left empty.)
                for (int g = 0; g < Codepoints.Length; g++)
                {
                    Raylib.UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = default;
                }
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                fonts[i] = font;
            }
        }
        return fonts;
    }

    // The outline's reach in atlas texels: a sixteenth of the text's size, whatever size the atlas was made at.
    static int StepTexels(int atlasSize) => atlasSize % 16 == 0 ? atlasSize / 16 : 0;

    // Outlined text in one pass: each glyph quad lays down the glyph over its outline, the outline being the glyph's
    // coverage a step left, right, up and down, combined as four dark copies laid over each other would be (one minus
    // the product of what each lets through). The result is the text drawn over its outline exactly as two passes
    // would leave it, for one quad per glyph. The step is a sixteenth of the atlas's size in texels (see OnePass), and
    // the four neighbours are read texel by texel: on a software rasteriser a filtered read costs four. A pixel whose
    // centre falls on a texel's edge takes the texel after it, into an image as onto the window (left to rounding,
    // the two differed there by a texel of outline).
    const float OutlineAlpha = 0.8f;
    const string OutlineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform int step;
        out vec4 finalColor;
        float at(ivec2 p, ivec2 size) { return texelFetch(texture0, clamp(p, ivec2(0), size - 1), 0).a; }
        void main()
        {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(fragTexCoord * vec2(size) + 0.001);
            float a = fragColor.a * 0.8;
            float k = (1.0 - a * at(p + ivec2(step, 0), size)) * (1.0 - a * at(p - ivec2(step, 0), size))
                    * (1.0 - a * at(p + ivec2(0, step), size)) * (1.0 - a * at(p - ivec2(0, step), size));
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
        _outlineStep = -1;
        Raylib.EndShaderMode();
    }

    // One pass where the step is a whole number of the atlas's texels and each glyph's quad reaches that far beyond it.
    bool OnePass(Font font, float size, float step)
    {
        int texels = StepTexels(font.BaseSize);
        return _hasOutline && texels > 0 && texels <= font.GlyphPadding - 1 && MathF.Abs(step * font.BaseSize / size - texels) < 0.01f;
    }

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="color"/> over a dark outline a step of <paramref name="step"/>
    /// pixels around it.
    /// </summary>
    public void DrawOutlined(string text, Vector2 topLeft, float size, bool bold, float step, Raylib_cs.Color color)
    {
        var font = For(size, bold);
        if (OnePass(font, size, step))
        {
            if (!_outlineOn) { Raylib.BeginShaderMode(_outline); _outlineOn = true; }
            int texels = StepTexels(font.BaseSize);
            if (texels != _outlineStep)
            {
                // Glyphs already queued were laid out for the old step: they go first.
                Rlgl.DrawRenderBatchActive();
                _outlineStep = texels;
                Raylib.SetShaderValue(_outline, _stepLoc, &texels, ShaderUniformDataType.Int);
            }
            Draw(text, topLeft, size, bold, color);
            return;
        }
        // Other steps: four dark copies, then the text.
        EndOutline();
        var dark = new Raylib_cs.Color(0, 0, 0, (int)(color.A * OutlineAlpha));
        Draw(text, topLeft + new Vector2(-step, 0), size, bold, dark);
        Draw(text, topLeft + new Vector2(step, 0), size, bold, dark);
        Draw(text, topLeft + new Vector2(0, -step), size, bold, dark);
        Draw(text, topLeft + new Vector2(0, step), size, bold, dark);
        Draw(text, topLeft, size, bold, color);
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
        fixed (byte* p = Bytes(text)) return Raylib.MeasureTextEx(For(size, bold), (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws at a top-left point in raylib screen coordinates (y down).</summary>
    public void Draw(string text, Vector2 topLeft, float size, bool bold, Raylib_cs.Color color)
    {
        fixed (byte* p = Bytes(text)) Raylib.DrawTextEx(For(size, bold), (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (_hasOutline) Raylib.UnloadShader(_outline);
        foreach (var f in _regular) Raylib.UnloadFont(f);
        foreach (var f in _bold) Raylib.UnloadFont(f);
    }
}
