namespace Freewheel.Desktop.Rendering;

/// <summary>GLSL 330 sources: the lit surface shader and the depth-only shader of the shadow pass.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLight;
        void main()
        {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            fragPos = wp.xyz;
            fragUv = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragLight = lightVP * wp;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitFragmentSource = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLight;
        uniform sampler2D texture0;
        uniform SHADOW_SAMPLER texture1;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec4 flags;       // x: unlit + 2 when textured, y: receives shadows, z: shadows on, w: fog on
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 camPos;
        uniform float shadowTexel;
        out vec4 finalColor;

        #ifdef SHADOWS
        float lit(float ndl)
        {
            vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
            if (p.z >= 1.0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - ndl), 0.0008);
            // One tap either way: on a software rasteriser every extra texture read costs a visible share of the
            // frame. With the sampler comparing, it compares against the four nearest texels and blends the results
            // (percentage-closer filtering): soft, even edges for the cost of the single read.
        #ifdef PCF
            return texture(texture1, vec3(p.xy, p.z - bias));
        #else
            return (p.z - bias > texture(texture1, p.xy).r) ? 0.0 : 1.0;
        #endif
        }
        #endif

        void main()
        {
            // Vertex colour only, unless built TEXTURED: a texture read costs every pixel on a software rasteriser,
            // even behind a branch not taken, so textured and plain surfaces are separate builds of this shader.
            vec4 base = colDiffuse * fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragUv);
        #endif
            vec3 c = base.rgb;
            if (mod(flags.x, 2.0) < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, -sunDir), 0.0);
        #ifdef SHADOWS
                float sh = (flags.y > 0.5 && flags.z > 0.5 && ndl > 0.0) ? lit(ndl) : 1.0;
        #else
                float sh = 1.0;
        #endif
                c = base.rgb * (ambient + sunColor * ndl * sh);
            }
            c += emission;
            if (flags.w > 0.5)
            {
                float f = clamp((length(fragPos - camPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                c = mix(c, fogColor, f);
            }
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// The lit fragment shader built for textured surfaces, shadow-receiving ones, both or neither; <paramref name="pcf"/>
    /// when the shadow map's sampler compares depths itself.
    /// </summary>
    public static string LitFragmentFor(bool textured, bool shadows, bool pcf)
    {
        int at = LitFragmentSource.IndexOf('\n') + 1; // after the #version line
        return LitFragmentSource[..at] + (textured ? "#define TEXTURED\n" : "") + (shadows ? "#define SHADOWS\n" : "") +
               (pcf ? "#define PCF\n#define SHADOW_SAMPLER sampler2DShadow\n" : "#define SHADOW_SAMPLER sampler2D\n") +
               LitFragmentSource[at..];
    }

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// The post filter: where the four corner samples (each a bilinear blend of four pixels) show an edge, blend along
    /// it; flat areas keep their pixel. Two to four extra reads on edge pixels only.
    /// </summary>
    public const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 m = texture(texture0, uv).rgb;
            float lNW = luma(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
            float lNE = luma(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
            float lSW = luma(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
            float lSE = luma(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
            float lM = luma(m);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.04, lMax * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 dir = vec2((lSW + lSE) - (lNW + lNE), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lMin || lb > lMax) ? a : b, 1.0);
        }
        """;
}
