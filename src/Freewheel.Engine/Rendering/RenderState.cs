namespace Freewheel.Engine;

/// <summary>
/// What one application run draws: the live drawable things, kept up to date as components become live or stop
/// (their object's activation, enabling, destroying), and the scene-wide look. <see cref="RenderWorld"/> and
/// <see cref="RenderSettings"/> read the current run's.
/// </summary>
public sealed class RenderState
{
    internal readonly List<MeshRenderer> MeshRenderers = new();
    /// <summary>Mesh renderers on live objects.</summary>
    public int MeshRendererCount => MeshRenderers.Count;
    internal readonly List<TrailRenderer> Trails = new();
    internal readonly List<ParticleSystem> Particles = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<Camera> Cameras = new();
    internal bool CamerasDirty;

    // The look: ambient light, distance fog and the sky gradient.
    internal Color AmbientColor;
    internal bool FogEnabled;
    internal Color FogColor;
    internal float FogStart;
    internal float FogEnd;
    internal Color SkyTop;
    internal Color SkyHorizon;
    internal Color SkyGround;

    public RenderState() => ResetLook();

    internal void ResetLook()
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
