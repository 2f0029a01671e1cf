using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// The game's random source: xoshiro128** seeded through SplitMix64, so a seed gives the same sequence on every run
/// and every .NET version. <see cref="Shared"/> is the one the game draws from; each application run has its own,
/// seeded with the run's seed.
/// </summary>
public sealed class GameRandom
{
    // Outside any run (a bare test) the shared source is this one.
    static GameRandom _idle = new(1);

    uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>A generator in a given raw state, to check the algorithm against known outputs.</summary>
    internal GameRandom(uint s0, uint s1, uint s2, uint s3) => (_s0, _s1, _s2, _s3) = (s0, s1, s2, s3);

    /// <summary>The current application run's source, seeded with the run's seed.</summary>
    public static GameRandom Shared => Runtime.CurrentOrNull?.Random ?? _idle;

    /// <summary>Reseeds the shared source.</summary>
    public static void Seed(int seed) => Shared.Reseed(seed);

    /// <summary>A fresh shared source (the current run's is reseeded; outside a run the idle one is replaced).</summary>
    public static void ResetShared(int seed)
    {
        if (Runtime.CurrentOrNull is { } rt) rt.Random.Reseed(seed);
        else _idle = new GameRandom(seed);
    }

    public void Reseed(int seed)
    {
        ulong x = (ulong)(uint)seed;
        ulong a = SplitMix64(ref x), b = SplitMix64(ref x);
        _s0 = (uint)a; _s1 = (uint)(a >> 32); _s2 = (uint)b; _s3 = (uint)(b >> 32);
        // SplitMix64 cannot produce an all-zero state from consecutive outputs in practice; guard anyway, since
        // xoshiro would then return zeros for ever.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>32 uniformly random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in 0 … n − 1 without modulo bias (Lemire's multiply-and-reject).</summary>
    uint Below(ulong n)
    {
        ulong m = (ulong)NextUInt() * n;
        uint low = (uint)m;
        if (low < n)
        {
            uint threshold = (uint)((0x1_0000_0000UL - n) % n);
            while (low < threshold)
            {
                m = (ulong)NextUInt() * n;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    /// <summary>Uniform integer from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1; the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        return (int)(minInclusive + (long)Below((ulong)((long)maxExclusive - minInclusive)));
    }

    /// <summary>Uniform integer from a to b, both included (in either order).</summary>
    public int RangeInclusive(int a, int b)
    {
        if (b < a) (a, b) = (b, a);
        ulong n = (ulong)((long)b - a + 1);
        if (n > uint.MaxValue) return (int)NextUInt();
        return (int)(a + (long)Below(n));
    }

    /// <summary>Uniform float from min to max, both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        if (t >= 1f) return max;
        float v = min + (max - min) * t;
        // Rounding must not carry the result past an end.
        return min <= max ? Maths.Clamp(v, min, max) : Maths.Clamp(v, max, min);
    }

    /// <summary>Uniform in 0 … 1, both ends included: 24 random bits over 2²⁴ − 1, every value exact in a float.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform point inside the unit disc (rejection sampling: plain arithmetic, so it repeats exactly).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>Uniform direction: a point inside the ball, away from the centre, scaled to length 1.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                float sq = p.LengthSquared();
                if (sq <= 1f && sq > 1e-6f) return p / MathF.Sqrt(sq);
            }
        }
    }

    float Signed() => Value * 2f - 1f;
}
