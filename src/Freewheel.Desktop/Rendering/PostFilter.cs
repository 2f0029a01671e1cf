using System.Numerics;
using Raylib_cs;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// The one pass that puts the offscreen view on the window: a plain copy, or the edge filter; either of them with the
/// still UI's image laid over in the same pass (see <see cref="UiCache"/>), so a cached UI costs one read a pixel
/// instead of a blended pass of its own. Each combination is its own build of the shader, made on first use.
/// </summary>
internal sealed class PostFilter : IDisposable
{
    // Index bits: 1 the filter, 2 the view drawn at a lower scale than the window, 4 a UI image over it.
    readonly Shader[] _builds = new Shader[8];
    readonly int[] _locTexel = new int[8], _locUi = new int[8];
    readonly bool[] _tried = new bool[8], _ok = new bool[8];

    /// <summary>
    /// Puts <paramref name="image"/> (the view, its luma in alpha) onto the window, filtered or not, with
    /// <paramref name="ui"/> (premultiplied, window size) over it when given. False when no build of the shader for
    /// this works here (the caller then copies plainly).
    /// </summary>
    public bool Draw(RenderTexture2D image, int w, int h, int screenW, int screenH, bool filter, bool scaled, Texture2D? ui)
    {
        int i = (filter ? 1 : 0) | (scaled ? 2 : 0) | (ui != null ? 4 : 0);
        if (i == 0) return false;
        if (!Ensure(i)) return false;
        var s = _builds[i];
        Raylib.BeginShaderMode(s);
        if (_locTexel[i] >= 0) Raylib.SetShaderValue(s, _locTexel[i], new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        if (ui is Texture2D u) Raylib.SetShaderValueTexture(s, _locUi[i], u);
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom up.
        Raylib.DrawTexturePro(image.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        return true;
    }

    bool Ensure(int i)
    {
        if (_tried[i]) return _ok[i];
        _tried[i] = true;
        var s = Raylib.LoadShaderFromMemory(null, Source((i & 1) != 0, (i & 2) != 0, (i & 4) != 0));
        _ok[i] = s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();
        if (!_ok[i]) return false;
        _builds[i] = s;
        _locTexel[i] = Raylib.GetShaderLocation(s, "texel");
        _locUi[i] = Raylib.GetShaderLocation(s, "ui");
        return true;
    }

    /// <summary>
    /// The fragment shader. At full scale each window pixel is one texel of the view, read as it is (no filtering);
    /// the filter first compares the luma the scene pass left in alpha at the four diagonal neighbours and leaves
    /// flat areas there, five plain reads a pixel; only where it finds an edge does it blend along it (two filtered
    /// reads). At a lower scale the view is stretched through filtered reads and the luma worked out from them.
    /// </summary>
    internal static string Source(bool filter, bool scaled, bool ui)
    {
        var sb = new System.Text.StringBuilder("#version 330\n");
        if (filter) sb.Append("#define FILTER\n");
        if (scaled) sb.Append("#define SCALED\n");
        if (ui) sb.Append("#define UI\n");
        sb.Append(Body);
        return sb.ToString();
    }

    const string Body = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;   // the view: rgb, and (drawn by the scene pass) its luma in alpha
        uniform vec2 texel;           // one texel of the view, in texture coordinates
        #ifdef UI
        uniform sampler2D ui;         // the UI at window size, premultiplied
        #endif
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        #ifdef SCALED
        vec3 view(vec2 uv) { return texture(texture0, uv).rgb; }
        #endif

        vec3 scene()
        {
        #ifdef SCALED
            vec2 uv = fragTexCoord;
            vec3 m = view(uv);
        #ifdef FILTER
            float lM = luma(m);
            float lNW = luma(view(uv + vec2(-0.5, -0.5) * texel));
            float lNE = luma(view(uv + vec2(0.5, -0.5) * texel));
            float lSW = luma(view(uv + vec2(-0.5, 0.5) * texel));
            float lSE = luma(view(uv + vec2(0.5, 0.5) * texel));
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.0625, lMax * 0.166)) return m;
            vec2 dir = vec2((lSW + lSE) - (lNW + lNE), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
            return 0.5 * (view(uv - dir / 6.0) + view(uv + dir / 6.0));
        #else
            return m;
        #endif
        #else
            // Texel by texel: this window pixel and its four neighbours, nothing filtered. (A software rasteriser runs
            // both sides of a branch for a block of pixels, so what the edges need must come from these same reads.)
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec4 c = texelFetch(texture0, p, 0);
        #ifdef FILTER
            ivec2 last = textureSize(texture0, 0) - 1;
            vec4 n = texelFetch(texture0, min(p + ivec2(0, 1), last), 0);
            vec4 s = texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0);
            vec4 e = texelFetch(texture0, min(p + ivec2(1, 0), last), 0);
            vec4 w = texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0);
            float lMin = min(c.a, min(min(n.a, s.a), min(e.a, w.a)));
            float lMax = max(c.a, max(max(n.a, s.a), max(e.a, w.a)));
            float range = lMax - lMin;
            // Contrast below a sixth of the brightest (or below a sixteenth at all) is no edge.
            if (range < max(0.0625, lMax * 0.166)) return c.rgb;
            // The edge runs across the larger second difference; the pixel blends towards the neighbour on its far
            // side, as far as its own contrast with its four neighbours says it is cut by the edge (a fifth of the way
            // at least, which softens straight edges and their steps alike; half at most).
            bool horizontal = abs(n.a + s.a - 2.0 * c.a) >= abs(e.a + w.a - 2.0 * c.a);
            vec4 a = horizontal ? n : e, b = horizontal ? s : w;
            vec4 far = abs(a.a - c.a) >= abs(b.a - c.a) ? a : b;
            float sub = clamp(abs((n.a + s.a + e.a + w.a) * 0.25 - c.a) / range, 0.0, 1.0);
            sub = sub * sub * (3.0 - 2.0 * sub);
            return mix(c.rgb, far.rgb, clamp(sub * sub * 0.75, 0.2, 0.5));
        #else
            return c.rgb;
        #endif
        #endif
        }

        void main()
        {
            vec3 c = scene();
        #ifdef UI
            // The window pixel is the UI image's texel: both are the window's size, stored the same way up.
            vec4 u = texelFetch(ui, ivec2(gl_FragCoord.xy), 0);
            c = u.rgb + c * (1.0 - u.a);
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    public void Dispose()
    {
        for (int i = 0; i < _builds.Length; i++)
            if (_ok[i]) Raylib.UnloadShader(_builds[i]);
        Array.Clear(_ok);
        Array.Clear(_tried);
    }
}
