namespace Freewheel.Engine;

/// <summary>Scene-wide look: ambient light, distance fog and the sky gradient.</summary>
public static class RenderSettings
{
    public static Color AmbientColor;
    public static bool FogEnabled;
    public static Color FogColor;
    public static float FogStart;
    public static float FogEnd;
    public static Color SkyTop;
    public static Color SkyHorizon;
    public static Color SkyGround;

    static RenderSettings() => Reset();

    public static void Reset()
    {
        AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        FogEnabled = false;
        FogColor = new Color(0.75f, 0.82f, 0.9f);
        FogStart = 60f;
        FogEnd = 300f;
        SkyTop = new Color(0.25f, 0.5f, 0.9f);
        SkyHorizon = new Color(0.78f, 0.87f, 0.96f);
        SkyGround = new Color(0.4f, 0.42f, 0.4f);
    }
}
