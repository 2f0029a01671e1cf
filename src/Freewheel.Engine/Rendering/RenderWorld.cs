namespace Freewheel.Engine;

/// <summary>
/// The live drawable things of the current application run (see <see cref="RenderState"/>). The renderer reads these
/// lists each frame without searching the scene.
/// </summary>
public static class RenderWorld
{
    static readonly RenderState Idle = new();
    static RenderState S => Runtime.CurrentOrNull?.Render ?? Idle;

    public static IReadOnlyList<MeshRenderer> MeshRenderers => S.MeshRenderers;
    public static IReadOnlyList<TrailRenderer> Trails => S.Trails;
    public static IReadOnlyList<ParticleSystem> Particles => S.Particles;
    public static IReadOnlyList<Light> Lights => S.Lights;

    /// <summary>Live cameras by depth (lowest first, then in the order they became live).</summary>
    public static IReadOnlyList<Camera> Cameras
    {
        get
        {
            var s = S;
            if (s.CamerasDirty) SortCameras(s);
            return s.Cameras;
        }
    }

    /// <summary>The first live directional light: the sun that casts the shadows.</summary>
    public static Light? Sun
    {
        get
        {
            foreach (var l in S.Lights) if (l.Type == LightType.Directional) return l;
            return null;
        }
    }

    static void Set<T>(List<T> list, T item, bool live) where T : class
    {
        if (live) { if (!list.Contains(item)) list.Add(item); }
        else list.Remove(item);
    }

    internal static void SetLive(MeshRenderer r, bool live) => Set(S.MeshRenderers, r, live);
    internal static void SetLive(TrailRenderer r, bool live) => Set(S.Trails, r, live);
    internal static void SetLive(ParticleSystem p, bool live) => Set(S.Particles, p, live);
    internal static void SetLive(Light l, bool live) => Set(S.Lights, l, live);

    internal static void SetLive(Camera c, bool live)
    {
        var s = S;
        Set(s.Cameras, c, live);
        s.CamerasDirty = true;
    }

    internal static void CameraDepthChanged() => S.CamerasDirty = true;

    static void SortCameras(RenderState s)
    {
        s.CamerasDirty = false;
        var cams = s.Cameras;
        // Insertion sort: stable and allocation-free for the handful of cameras a scene has.
        for (int i = 1; i < cams.Count; i++)
        {
            var c = cams[i];
            int j = i - 1;
            while (j >= 0 && cams[j].Depth > c.Depth) { cams[j + 1] = cams[j]; j--; }
            cams[j + 1] = c;
        }
    }
}
