using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// An emitter of short-lived particles (sparks, dust, an explosion burst), simulated in world space as engine data
/// each frame with its own seeded random source, so runs repeat exactly. The renderer draws each particle as a small
/// camera-facing square.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public const int Capacity = 1024;

    public Color StartColor = Color.White;
    /// <summary>Colour a particle fades to at the end of its life.</summary>
    public Color EndColor = new(1, 1, 1, 0);
    public float StartSize = 0.2f;
    public float EndSize = 0.05f;
    public float StartSpeed = 5f;
    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 1f;
    /// <summary>Multiplies the world's downward 9.81 m/s².</summary>
    public float Gravity = 1f;
    /// <summary>Particles a second while playing.</summary>
    public float EmissionRate = 10f;
    /// <summary>Particles emitted at once each time it starts playing.</summary>
    public int Burst;
    /// <summary>Seconds of emission of one cycle; with <see cref="Loop"/> cycles repeat.</summary>
    public float Duration = 5f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    /// <summary>0: every particle leaves along the object's up axis; 1: in all directions.</summary>
    public float Spread = 0.5f;
    public int Seed = 1;

    readonly Vector3[] _pos = new Vector3[Capacity];
    readonly Vector3[] _vel = new Vector3[Capacity];
    readonly float[] _age = new float[Capacity];
    readonly GameRandom _random = new(1);
    // Live state stays with its buffers: a copy made by Instantiate starts empty and stopped.
    [NonSerialized] int _count;
    [NonSerialized] float _playTime, _emitDebt;
    [NonSerialized] bool _playing;

    public bool IsPlaying => _playing;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;

    public Vector3 GetPosition(int i) => _pos[i];
    /// <summary>0 at birth … 1 at the end of life.</summary>
    public float GetLife01(int i) => Lifetime > 0 ? Math.Clamp(_age[i] / Lifetime, 0f, 1f) : 1f;
    public Color GetColor(int i) => Color.Lerp(StartColor, EndColor, GetLife01(i));
    public float GetSize(int i) => StartSize + (EndSize - StartSize) * GetLife01(i);

    public void Play()
    {
        if (!_playing) _random.Reseed(Seed);
        _playing = true;
        _playTime = 0;
        _emitDebt = 0;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; particles already out live their life. With <paramref name="clear"/> they vanish too.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        var origin = Transform.Position;
        var up = Transform.Up;
        for (int k = 0; k < n && _count < Capacity; k++)
        {
            var dir = up * (1 - Spread) + _random.InsideUnitSphere * (Spread * 1.5f);
            if (dir.LengthSquared() < 1e-8f) dir = up;
            _pos[_count] = origin;
            _vel[_count] = Vector3.Normalize(dir) * StartSpeed * (0.6f + 0.4f * _random.Value);
            _age[_count] = 0;
            _count++;
        }
    }

    protected internal override void OnLiveChanged(bool live) => RenderWorld.SetLive(this, live);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        // Age and move; dead particles are replaced by the last one.
        var g = new Vector3(0, -9.81f * Gravity * dt, 0);
        for (int i = 0; i < _count; i++)
        {
            _age[i] += dt;
            if (_age[i] >= Lifetime)
            {
                _count--;
                _pos[i] = _pos[_count]; _vel[i] = _vel[_count]; _age[i] = _age[_count];
                i--;
                continue;
            }
            _vel[i] += g;
            _pos[i] += _vel[i] * dt;
        }
        if (!_playing) return;
        _playTime += dt;
        if (_playTime > Duration)
        {
            if (Loop) { _playTime -= Duration; if (Burst > 0) Emit(Burst); }
            else { _playing = false; return; }
        }
        _emitDebt += EmissionRate * dt;
        int n = (int)_emitDebt;
        if (n > 0) { _emitDebt -= n; Emit(n); }
    }
}
