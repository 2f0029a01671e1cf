using System.Globalization;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// The drawing quality the player chose (or the game chose on the first start): antialiasing, shadows and the scale
/// at which the 3D view is drawn before it is stretched to the window (the UI is always drawn at full size).
/// </summary>
public sealed record RenderQuality(Antialiasing Antialiasing, ShadowQuality Shadows, float Scale)
{
    public const float MinScale = 0.5f, MaxScale = 1f;

    /// <summary>
    /// What holds 60 frames a second in every scene on a software rasteriser (Mesa's llvmpipe, on a busy machine):
    /// the post filter instead of multisampling, which on such a renderer multiplies the cost of every pixel.
    /// </summary>
    public static RenderQuality Default { get; } = new(Antialiasing.Fxaa, ShadowQuality.Low, 1f);

    /// <summary>A hardware GPU has the headroom for everything.</summary>
    public static RenderQuality Hardware { get; } = new(Antialiasing.Msaa4x, ShadowQuality.High, 1f);

    /// <summary>The first start's choice, from the GL renderer's name: software rasterisers get the default.</summary>
    public static RenderQuality ForRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return Default;
        string r = renderer.ToLowerInvariant();
        bool software = r.Contains("llvmpipe") || r.Contains("softpipe") || r.Contains("swrast") || r.Contains("swiftshader") ||
                        r.Contains("software") || r.Contains("gdi generic");
        return software ? Default : Hardware;
    }

    public int Samples => Antialiasing switch { Antialiasing.Msaa2x => 2, Antialiasing.Msaa4x => 4, _ => 0 };

    public RenderQuality Clamped() => this with { Scale = float.IsFinite(Scale) ? Math.Clamp(Scale, MinScale, MaxScale) : 1f };

    public override string ToString() =>
        $"antialiasing {Name(Antialiasing)}, shadows {Shadows.ToString().ToLowerInvariant()}, render scale {(Scale * 100).ToString("0", CultureInfo.InvariantCulture)} %";

    public static string Name(Antialiasing a) => a switch
    {
        Antialiasing.Fxaa => "FXAA",
        Antialiasing.Msaa2x => "MSAA 2x",
        Antialiasing.Msaa4x => "MSAA 4x",
        _ => "off",
    };
}
