using Raylib_cs;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// One build of the lit shader (textured or not, shadow-receiving or not) with its uniform locations, and the frame
/// and view whose uniforms it last received, so each build gets them once, when first used.
/// </summary>
internal sealed class LitVariant
{
    public Shader Shader;
    public int SunDir, SunColor, Ambient, Emission, Flags, FogColor, FogRange, CamPos, Texel, LightVP;
    public int FrameStamp = -1, ViewStamp = -1;

    public static LitVariant Load(bool textured, bool shadows, bool pcf)
    {
        var s = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(textured, shadows, pcf));
        return new LitVariant
        {
            Shader = s,
            SunDir = Raylib.GetShaderLocation(s, "sunDir"),
            SunColor = Raylib.GetShaderLocation(s, "sunColor"),
            Ambient = Raylib.GetShaderLocation(s, "ambient"),
            Emission = Raylib.GetShaderLocation(s, "emission"),
            Flags = Raylib.GetShaderLocation(s, "flags"),
            FogColor = Raylib.GetShaderLocation(s, "fogColor"),
            FogRange = Raylib.GetShaderLocation(s, "fogRange"),
            CamPos = Raylib.GetShaderLocation(s, "camPos"),
            Texel = Raylib.GetShaderLocation(s, "shadowTexel"),
            LightVP = Raylib.GetShaderLocation(s, "lightVP"),
        };
    }
}
