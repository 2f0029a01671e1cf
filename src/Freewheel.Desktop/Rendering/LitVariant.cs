using System.Numerics;
using Raylib_cs;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// One build of the lit shader (textured or not, shadow-receiving or not, or lit by corner) with its uniform
/// locations, the frame and view whose uniforms it last received (so each build gets them once, when first used), and
/// the per-draw values it holds now, so a draw sends only those that changed.
/// </summary>
internal sealed class LitVariant
{
    public Shader Shader;
    public bool ReceivesShadows;
    public int SunDir, SunColor, Ambient, Emission, Unlit, FogColor, Fog, LumaOut, CamPos, LightVP, LightNearVP, Mvp, Model, Normal, ColDiffuse;
    public int FrameStamp = -1, ViewStamp = -1;

    // Uniforms keep their values between uses of the program; these mirror them once Has is set.
    public bool Has, LastIdentity;
    public Vector4 LastDiffuse;
    public Vector3 LastEmission;
    public float LastUnlit, LastLumaOut;

    public static LitVariant Load(bool textured, bool shadows, bool pcf) =>
        Load(Shaders.LitVertexFor(textured, shadows), Shaders.LitFragmentFor(textured, shadows, pcf), shadows);

    /// <summary>The build that lights, fogs and finishes each corner (plain, unshadowed surfaces; see <see cref="Shaders.LitVertexByCorner"/>).</summary>
    public static LitVariant LoadByCorner() => Load(Shaders.LitVertexByCorner, Shaders.ByCornerFragment, shadows: false);

    static LitVariant Load(string vertex, string fragment, bool shadows)
    {
        var s = Raylib.LoadShaderFromMemory(vertex, fragment);
        // The surface texture on unit 0, the shadow map on unit 1, for good.
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "texture0"), 0, ShaderUniformDataType.Sampler2D);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "texture1"), 1, ShaderUniformDataType.Sampler2D);
        return new LitVariant
        {
            Shader = s,
            ReceivesShadows = shadows,
            SunDir = Raylib.GetShaderLocation(s, "sunDir"),
            SunColor = Raylib.GetShaderLocation(s, "sunColor"),
            Ambient = Raylib.GetShaderLocation(s, "ambient"),
            Emission = Raylib.GetShaderLocation(s, "emission"),
            Unlit = Raylib.GetShaderLocation(s, "unlit"),
            FogColor = Raylib.GetShaderLocation(s, "fogColor"),
            Fog = Raylib.GetShaderLocation(s, "fog"),
            LumaOut = Raylib.GetShaderLocation(s, "lumaOut"),
            CamPos = Raylib.GetShaderLocation(s, "camPos"),
            LightVP = Raylib.GetShaderLocation(s, "lightVP"),
            LightNearVP = Raylib.GetShaderLocation(s, "lightNearVP"),
            Mvp = Raylib.GetShaderLocation(s, "mvp"),
            Model = Raylib.GetShaderLocation(s, "matModel"),
            Normal = Raylib.GetShaderLocation(s, "matNormal"),
            ColDiffuse = Raylib.GetShaderLocation(s, "colDiffuse"),
        };
    }
}
