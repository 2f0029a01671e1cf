using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// A ribbon left behind a moving object. The engine keeps the points (position and birth time, scaled time) and drops
/// those older than <see cref="Time"/>; the renderer draws a strip through them, widening from the tail to the head.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    public const int MaxPoints = 256;

    /// <summary>Seconds a point lives.</summary>
    public float Time = 0.5f;
    public float StartWidth = 0.3f;
    public float EndWidth = 0f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    /// <summary>While false no new points are added; the old ones still fade out.</summary>
    public bool Emitting = true;
    /// <summary>A new point is added once the object has moved this far from the last one.</summary>
    public float MinVertexDistance = 0.1f;
    /// <summary>The ribbon stands upright (its width along the world's up) instead of facing the camera: a streak
    /// behind a wheel seen from a chase camera, rather than a band lying toward the viewer.</summary>
    public bool Upright;

    // A ring of points, oldest at _head. Not copied by Instantiate: a copy starts with an empty trail.
    readonly Vector3[] _pos = new Vector3[MaxPoints];
    readonly float[] _born = new float[MaxPoints];
    [NonSerialized] int _head, _count;

    public int PositionCount => _count;

    /// <summary>The i-th point, oldest first.</summary>
    public Vector3 GetPosition(int i) => _pos[(_head + i) % MaxPoints];

    /// <summary>Seconds since the i-th point (oldest first) was added.</summary>
    public float GetAge(int i) => Now - _born[(_head + i) % MaxPoints];

    static float Now => global::Freewheel.Engine.Time.Elapsed;

    public void Clear() { _head = 0; _count = 0; }

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            for (int i = 0; i < _count; i++) b.Encapsulate(GetPosition(i));
            b.Expand(Math.Max(StartWidth, EndWidth));
            return b;
        }
    }

    protected internal override void OnLiveChanged(bool live) => RenderWorld.SetLive(this, live);

    protected internal override void OnLateUpdate()
    {
        float now = Now;
        while (_count > 0 && now - _born[_head] > Time)
        {
            _head = (_head + 1) % MaxPoints;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0)
        {
            var last = _pos[(_head + _count - 1) % MaxPoints];
            if (Vector3.DistanceSquared(last, p) < MinVertexDistance * MinVertexDistance) return;
        }
        if (_count == MaxPoints) { _head = (_head + 1) % MaxPoints; _count--; }
        int at = (_head + _count) % MaxPoints;
        _pos[at] = p;
        _born[at] = now;
        _count++;
    }
}
