using System.Numerics;
using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Game.Bike;
using Freewheel.Game.Controls;
using Freewheel.Game.Endless;

namespace Freewheel.Game.Pilot;

/// <summary>
/// Rides an endless road for the player (--autoplay), as a good player would: it watches the traffic ahead, keeps
/// the accelerator on, and each frame picks the lane that stays clear longest over the next few seconds, preferring
/// one that passes close beside cars in the next lane (the near misses that score). It steers through the
/// "Horizontal" axis only, as a player's keys would.
/// </summary>
public sealed class EndlessAutopilot : IInputBackend
{
    /// <summary>How far ahead in time it plans, seconds.</summary>
    public const float Horizon = 3.2f;
    const float Step = 0.1f;
    /// <summary>The bicycle's half width and length with the rider, and the room it wants around a car.</summary>
    const float BikeHalfWidth = 0.45f, BikeHalfLength = 1.0f, Margin = 0.3f, LengthMargin = 1.2f;
    /// <summary>The side rays' reach, less a little so the pass is sure to be seen.</summary>
    const float RayReach = 1.85f;

    readonly float[] _lanes;
    readonly float[] _score;
    TrafficCar?[] _cars = Array.Empty<TrafficCar?>();
    Rigidbody?[] _bodies = Array.Empty<Rigidbody?>();
    float[] _halfWidth = Array.Empty<float>(), _halfLength = Array.Empty<float>();
    TrafficPooling? _pool;
    int _target = -1;

    /// <summary>The lane it is heading for (index, left to right) and its steering last frame.</summary>
    public int TargetLane => _target;
    public float Steering { get; private set; }

    public EndlessAutopilot(float[]? laneCentres = null)
    {
        _lanes = laneCentres ?? new[] { -3.75f, -1.25f, 1.25f, 3.75f };
        _score = new float[_lanes.Length];
    }

    public void Fill(InputState state)
    {
        Steering = 0f;
        var bike = bicycle_code.ins;
        if (!bike.IsAlive() || !bike!.IsActiveAndEnabled || bike.crashed) return;
        var body = bike.characterBody;
        if (body == null || body.IsKinematic) return;
        var player = bike.GetComponent<PlayerHandler>();
        if (player != null && player.GameOver) return;
        var pool = TrafficPooling.Instance;
        if (pool == null) return;
        Refresh(pool);

        var p = bike.Transform.Position;
        float vb = MathF.Max(2f, body.Velocity.Z);
        float slide = SlideSpeed(bike, 1f) * 0.8f;
        int here = Nearest(p.X);
        if (_target < 0) _target = here;

        int best = -1;
        float bestScore = float.NegativeInfinity;
        for (int c = 0; c < _lanes.Length; c++)
        {
            float clear = ClearFor(p, vb, _lanes[c], slide);
            float score;
            if (clear < Horizon) score = -1000f + clear * 100f;
            else score = NearMissPotential(p, vb, _lanes[c]) - 0.15f * MathF.Abs(_lanes[c] - p.X);
            if (c == _target) score += 0.2f; // no dithering between equals
            _score[c] = score;
            if (score > bestScore) { bestScore = score; best = c; }
        }
        if (best >= 0) _target = best;
        SteerTo(bike, _lanes[_target] - p.X, state);
    }

    void Refresh(TrafficPooling pool)
    {
        var list = pool._trafficCars;
        if (ReferenceEquals(pool, _pool) && _cars.Length == list.Count) return;
        _pool = pool;
        _target = -1;
        int n = list.Count;
        _cars = new TrafficCar?[n];
        _bodies = new Rigidbody?[n];
        _halfWidth = new float[n];
        _halfLength = new float[n];
        for (int i = 0; i < n; i++)
        {
            var car = list[i];
            _cars[i] = car;
            _bodies[i] = car.GetComponent<Rigidbody>();
            var size = car.bodyCollider != null ? car.bodyCollider.Size : new Vector3(2f, 1.5f, 4.5f);
            _halfWidth[i] = size.X / 2f;
            _halfLength[i] = size.Z / 2f;
        }
    }

    /// <summary>Seconds the path toward lane x stays clear of every car (the horizon when it never meets one).</summary>
    float ClearFor(Vector3 bike, float vb, float laneX, float slide)
    {
        for (float t = 0f; t <= Horizon; t += Step)
        {
            float bx = MoveTowards(bike.X, laneX, slide * t);
            float bz = bike.Z + vb * t;
            for (int i = 0; i < _cars.Length; i++)
            {
                var car = _cars[i];
                if (car == null || !car.GameObject.ActiveInHierarchy) continue;
                var cp = car.Transform.Position;
                var cv = _bodies[i] != null ? _bodies[i]!.Velocity : Vector3.Zero;
                float dx = cp.X + cv.X * t - bx;
                float dz = cp.Z + cv.Z * t - bz;
                if (MathF.Abs(dx) < _halfWidth[i] + BikeHalfWidth + Margin && MathF.Abs(dz) < _halfLength[i] + BikeHalfLength + LengthMargin)
                    return t;
            }
        }
        return float.PositiveInfinity;
    }

    /// <summary>The cars this lane would pass within the side rays' reach over the horizon, sooner counting more.</summary>
    float NearMissPotential(Vector3 bike, float vb, float laneX)
    {
        float sum = 0f;
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            if (car == null || !car.GameObject.ActiveInHierarchy) continue;
            var cp = car.Transform.Position;
            float gap = MathF.Abs(cp.X - laneX) - _halfWidth[i];
            if (gap < BikeHalfWidth + Margin || gap > RayReach) continue;
            float vz = _bodies[i] != null ? _bodies[i]!.Velocity.Z : 0f;
            float closing = vb - vz;
            if (closing <= 0.5f) continue;
            float dz = cp.Z - bike.Z;
            if (dz < -_halfLength[i]) continue; // already passed
            float t = dz / closing;
            if (t > Horizon * 2f) continue;
            sum += 1f - t / (Horizon * 2f) * 0.5f;
        }
        return sum;
    }

    int Nearest(float x)
    {
        int best = 0;
        for (int i = 1; i < _lanes.Length; i++)
            if (MathF.Abs(_lanes[i] - x) < MathF.Abs(_lanes[best] - x)) best = i;
        return best;
    }

    static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    void SteerTo(bicycle_code bike, float error, InputState state)
    {
        float steer = SteerFor(bike, error);
        Steering = steer;
        if (steer != 0f) state.SetAxis(CrossInput.Horizontal, steer);
    }

    // The level autopilot's steering, with a slightly wider dead band: traffic lanes need no finer aim.
    static float SlideSpeed(bicycle_code bike, float s) => Autopilot.SlideSpeed(bike, s);
    static float SteerFor(bicycle_code bike, float error) => Autopilot.SteerFor(bike, error, 0.05f);
}
