namespace Freewheel.Desktop.Rendering;

/// <summary>GLSL 330 sources: the lit surface shader and the depth-only shader of the shadow pass (the post pass has its own, <see cref="PostFilter"/>).</summary>
internal static class Shaders
{
    const string LitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform mat4 lightNearVP;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform float unlit;
        uniform vec3 fog;         // x: start, y: 1 / (end - start), z: 1 with fog, 0 without
        #ifdef BY_CORNER
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform float lumaOut;
        out vec4 fragColor;       // the finished colour, luma or alpha in a
        #else
        out vec4 fragAmbient;     // rgb: the colour under ambient light (all of it when unlit), a: alpha
        #endif
        #ifdef SHADOWS
        out vec3 fragSun;         // what the sun adds where it reaches
        #endif
        #ifndef BY_CORNER
        out float fragFog;        // how much of the fog's colour
        #endif
        #ifdef TEXTURED
        out vec2 fragUv;
        #endif
        #ifdef SHADOWS
        out vec3 fragLight;       // shadow map position and the depth to compare, bias taken off
        out vec3 fragLightNear;   // the same in the near map
        #endif
        void main()
        {
            // The art is flat shaded (a face's corners share its normal; the few smooth meshes are finely divided),
            // so light worked out per corner is the light of the whole face: each pixel is left only the shadow
            // test, the texture and the fog.
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vec4 base = colDiffuse * vertexColor;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float ndl = max(dot(n, -sunDir), 0.0);
            float lit = 1.0 - unlit;
            vec3 sun = base.rgb * sunColor * (ndl * lit);
        #if defined(BY_CORNER)
            // Nothing shades it, no texture and no fog edge crosses its faces (it lies wholly before the fog or wholly
            // in it): each face's colour is worked out at its corners, and its pixels are left only to take it.
            vec3 c = base.rgb * mix(vec3(1.0), ambient, lit) + sun + emission;
            c = mix(c, fogColor, clamp((length(wp.xyz - camPos) - fog.x) * fog.y * fog.z, 0.0, 1.0));
            fragColor = vec4(c, mix(base.a, dot(c, vec3(0.299, 0.587, 0.114)), lumaOut));
        #elif defined(SHADOWS)
            fragAmbient = vec4(base.rgb * mix(vec3(1.0), ambient, lit), base.a);
            fragSun = sun;
        #else
            // Nothing shades it, so the sun's share is all of it: one colour less to carry to every pixel.
            fragAmbient = vec4(base.rgb * mix(vec3(1.0), ambient, lit) + sun, base.a);
        #endif
            // Fog by corner: a face's pixels lie between its corners' distances, and the faces are small beside the
            // distances where fog shows, so each pixel is left a blend instead of a distance to work out.
            // (Left unclamped, so a face that reaches into the fog starts it where it starts.)
        #ifndef BY_CORNER
            fragFog = (length(wp.xyz - camPos) - fog.x) * fog.y * fog.z;
        #endif
        #ifdef TEXTURED
            fragUv = vertexTexCoord;
        #endif
        #ifdef SHADOWS
            // The light's projection is orthographic (w stays 1), so its coordinates interpolate exactly.
            float bias = max(0.004 * (1.0 - ndl), 0.0008);
            vec3 p = (lightVP * wp).xyz * 0.5 + 0.5;
            fragLight = vec3(p.xy, p.z - bias);
            vec3 q = (lightNearVP * wp).xyz * 0.5 + 0.5;
            fragLightNear = vec3(q.xy, q.z - bias * 0.5);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitFragmentSource = """
        #version 330
        in vec4 fragAmbient;
        #ifdef SHADOWS
        in vec3 fragSun;
        #endif
        in float fragFog;
        #ifdef TEXTURED
        in vec2 fragUv;
        #endif
        #ifdef SHADOWS
        in vec3 fragLight;
        in vec3 fragLightNear;
        #endif
        uniform sampler2D texture0;
        uniform SHADOW_SAMPLER texture1;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform float lumaOut;    // 1: opaque, drawn without blending, its luma left in alpha for the post filter
        out vec4 finalColor;

        void main()
        {
            vec3 c = fragAmbient.rgb;
        #ifdef SHADOWS
            // One tap either way: on a software rasteriser every extra texture read costs a visible share of the
            // frame. With the sampler comparing, it compares against the four nearest texels and blends the results
            // (percentage-closer filtering): soft, even edges for the cost of the single read. The texture holds the
            // near map in its left half and the wide one in its right: a point the near map covers reads it there,
            // chosen before the one read.
            vec3 n = fragLightNear;
            bool near = all(lessThan(abs(n.xy - 0.5), vec2(0.48)));
            vec3 p = near ? vec3(n.x * 0.5, n.y, n.z) : vec3(0.5 + fragLight.x * 0.5, fragLight.y, fragLight.z);
        #ifdef PCF
            float s = texture(texture1, p);
        #else
            float s = p.z > texture(texture1, p.xy).r ? 0.0 : 1.0;
        #endif
            // Outside the maps nothing is known to shade it.
            float sh = (near || (all(lessThan(abs(fragLight.xy - 0.5), vec2(0.5))) && fragLight.z < 1.0)) ? s : 1.0;
            c += fragSun * sh;
        #endif
            float a = fragAmbient.a;
            // A texture read costs every pixel on a software rasteriser, even behind a branch not taken, so textured
            // and plain surfaces are separate builds of this shader.
        #ifdef TEXTURED
            vec4 t = texture(texture0, fragUv);
            c *= t.rgb;
            a *= t.a;
        #endif
            c += emission;
            c = mix(c, fogColor, clamp(fragFog, 0.0, 1.0));
            finalColor = vec4(c, mix(a, dot(c, vec3(0.299, 0.587, 0.114)), lumaOut));
        }
        """;

    /// <summary>The lit vertex shader built for textured surfaces, shadow-receiving ones, both or neither.</summary>
    public static string LitVertexFor(bool textured, bool shadows) => WithDefines(LitVertexSource, Defines(textured, shadows));

    /// <summary>
    /// The lit vertex shader's build that finishes each corner's colour (light, emission, fog, luma): for plain
    /// surfaces that receive no shadow and lie wholly before the fog or wholly in it (most of a view, and nearly all
    /// of it far off), whose pixels then only take the colour (<see cref="ByCornerFragment"/>).
    /// </summary>
    public static string LitVertexByCorner => WithDefines(LitVertexSource, "#define BY_CORNER\n");

    public const string ByCornerFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// The lit fragment shader built for textured surfaces, shadow-receiving ones, both or neither; <paramref name="pcf"/>
    /// when the shadow map's sampler compares depths itself.
    /// </summary>
    public static string LitFragmentFor(bool textured, bool shadows, bool pcf) =>
        WithDefines(LitFragmentSource, Defines(textured, shadows) +
            (pcf ? "#define PCF\n#define SHADOW_SAMPLER sampler2DShadow\n" : "#define SHADOW_SAMPLER sampler2D\n"));

    static string Defines(bool textured, bool shadows) => (textured ? "#define TEXTURED\n" : "") + (shadows ? "#define SHADOWS\n" : "");

    static string WithDefines(string source, string defines)
    {
        int at = source.IndexOf('\n') + 1; // after the #version line
        return source[..at] + defines + source[at..];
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
}
