namespace Freewheel.Engine;

/// <summary>Scene-wide look of the current application run: ambient light, distance fog and the sky gradient.</summary>
public static class RenderSettings
{
    static readonly RenderState Idle = new();
    static RenderState S => Runtime.CurrentOrNull?.Render ?? Idle;

    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }
    public static bool FogEnabled { get => S.FogEnabled; set => S.FogEnabled = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }
    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }
    public static Color SkyTop { get => S.SkyTop; set => S.SkyTop = value; }
    public static Color SkyHorizon { get => S.SkyHorizon; set => S.SkyHorizon = value; }
    public static Color SkyGround { get => S.SkyGround; set => S.SkyGround = value; }

    /// <summary>Puts the default look back (a new run starts with it).</summary>
    public static void Reset() => S.ResetLook();
}
