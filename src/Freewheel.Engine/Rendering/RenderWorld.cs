namespace Freewheel.Engine;

/// <summary>
/// The live drawable things of the current application run, kept up to date as components become live or stop
/// (their object's activation, enabling, destroying). The renderer reads these lists each frame without searching the
/// scene. Lists from an earlier run are dropped the first time the new run touches them.
/// </summary>
public static class RenderWorld
{
    static Runtime? _owner;
    static readonly List<MeshRenderer> _meshRenderers = new();
    static readonly List<TrailRenderer> _trails = new();
    static readonly List<ParticleSystem> _particles = new();
    static readonly List<Light> _lights = new();
    static readonly List<Camera> _cameras = new();
    static bool _camerasDirty;

    public static IReadOnlyList<MeshRenderer> MeshRenderers { get { Sync(); return _meshRenderers; } }
    public static IReadOnlyList<TrailRenderer> Trails { get { Sync(); return _trails; } }
    public static IReadOnlyList<ParticleSystem> Particles { get { Sync(); return _particles; } }
    public static IReadOnlyList<Light> Lights { get { Sync(); return _lights; } }

    /// <summary>Live cameras by depth (lowest first, then in the order they became live).</summary>
    public static IReadOnlyList<Camera> Cameras
    {
        get
        {
            Sync();
            if (_camerasDirty) SortCameras();
            return _cameras;
        }
    }

    /// <summary>The first live directional light: the sun that casts the shadows.</summary>
    public static Light? Sun
    {
        get
        {
            Sync();
            foreach (var l in _lights) if (l.Type == LightType.Directional) return l;
            return null;
        }
    }

    static void Sync()
    {
        var rt = Runtime.HasCurrent ? Runtime.Current : null;
        if (ReferenceEquals(rt, _owner)) return;
        _owner = rt;
        _meshRenderers.Clear(); _trails.Clear(); _particles.Clear(); _lights.Clear(); _cameras.Clear();
    }

    internal static void Set<T>(List<T> list, T item, bool live) where T : class
    {
        Sync();
        if (live) { if (!list.Contains(item)) list.Add(item); }
        else list.Remove(item);
    }

    internal static void SetLive(MeshRenderer r, bool live) => Set(_meshRenderers, r, live);
    internal static void SetLive(TrailRenderer r, bool live) => Set(_trails, r, live);
    internal static void SetLive(ParticleSystem p, bool live) => Set(_particles, p, live);
    internal static void SetLive(Light l, bool live) => Set(_lights, l, live);

    internal static void SetLive(Camera c, bool live)
    {
        Set(_cameras, c, live);
        _camerasDirty = true;
    }

    internal static void CameraDepthChanged() => _camerasDirty = true;

    static void SortCameras()
    {
        _camerasDirty = false;
        // Insertion sort: stable and allocation-free for the handful of cameras a scene has.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
    }
}
