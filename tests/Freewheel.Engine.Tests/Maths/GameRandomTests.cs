/*
 * Checks the game's random generator: its raw output, its repeatability from a seed, and the
 * bounds and spread of the values derived from it. The tests of GameRandom create their own
 * generators with fixed seeds, so a result that passes once passes on every run.
 * SharedGameRandomTests covers the process-wide source instead, and sits in a collection that runs
 * apart because other tests could draw from it or reseed it in between.
 */
using System.Numerics;

namespace Freewheel.Engine.Tests.Maths;

public sealed class GameRandomTests
{
    [Fact]
    public void The_generator_is_xoshiro128_starstar()
    {
        // Worked by hand from the published algorithm, starting from the state (1, 2, 3, 4).
        var r = new GameRandom(1, 2, 3, 4);
        // The first output takes the second state word: 2 * 5 = 10, rotated left by 7 gives 1280,
        // times 9 gives 11520. The state then becomes (7, 0, 1026, 12288), whose second word makes
        // the next output 0. After one more step that word is 1029, and 1029 * 5 * 128 * 9 =
        // 5927040.
        Assert.Equal([11520u, 0u, 5927040u], new[] { r.NextUInt(), r.NextUInt(), r.NextUInt() });
    }

    [Fact]
    public void A_seed_always_gives_the_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        // ToArray draws the numbers once; a lazy query would draw new ones from the generator at
        // each comparison.
        var fromA = Enumerable.Range(0, 1000).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(fromA, Enumerable.Range(0, 1000).Select(_ => b.NextUInt()));
        Assert.NotEqual(fromA, Enumerable.Range(0, 1000).Select(_ => c.NextUInt()));

        // Pinned: a change here changes every recorded run of the game.
        var pinned = new GameRandom(2024);
        // Both draws come from one generator, so their order is part of what is pinned: swapping
        // them would give other numbers.
        Assert.Equal([PinnedFirst, PinnedSecond], new[] { pinned.Range(0, 1000), pinned.RangeInclusive(200, 389) });

        // The generator has already made 1000 draws, so matching its first value shows that Reseed
        // restores the whole state.
        a.Reseed(42);
        Assert.Equal(fromA[0], a.NextUInt());
    }

    const int PinnedFirst = 129, PinnedSecond = 260;

    [Theory]
    [InlineData(1, 6)]
    [InlineData(200, 389)]
    [InlineData(-3, 3)]
    [InlineData(5, 5)]
    public void RangeInclusive_hits_both_ends_and_never_leaves_the_range(int min, int max)
    {
        var r = new GameRandom(1234);
        // Both ends count: 200 to 389 is 190 values and 5 to 5 is one. With 2000 draws per value,
        // each count should come out near 2000, whatever the size of the range.
        int n = max - min + 1;
        var counts = new int[n];
        int draws = n * 2000;
        for (int i = 0; i < draws; i++)
        {
            int v = r.RangeInclusive(min, max);
            Assert.InRange(v, min, max);
            // Shifts the value to a zero-based index, so with a minimum of -3 the value -3 lands
            // in slot 0 and 3 in slot 6.
            counts[v - min]++;
        }
        Assert.True(counts[0] > 0 && counts[n - 1] > 0);
        // Uniform: every value within 15 % of its share (a fixed seed, so this never flickers).
        Assert.All(counts, c => Assert.InRange(c, 1700, 2300));
    }

    [Fact]
    public void Range_excludes_its_maximum()
    {
        var r = new GameRandom(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 3000; i++) seen.Add(r.Range(1, 4));
        Assert.Equal([1, 2, 3], seen.Order());
        // An empty range gives its minimum instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        // Any int passes this check; the point is that a range of 2^32 values, whose size
        // overflows 32 bits, can be drawn from without an exception.
        Assert.InRange(r.RangeInclusive(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue);
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Float_ranges_stay_inside_both_ends()
    {
        var r = new GameRandom(5);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = r.Range(-4.2f, 4.2f);
            Assert.InRange(v, -4.2f, 4.2f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
            Assert.InRange(r.Value, 0f, 1f);
        }
        // The last 0.1 at either end is about 1.2 % of the width of 8.4, so some 240 of the 20000
        // draws should fall there.
        Assert.True(lo < -4.1f && hi > 4.1f);
        Assert.Equal(3f, r.Range(3f, 3f));
    }

    [Fact]
    public void Points_fall_inside_the_circle_and_sphere_and_on_the_sphere()
    {
        var r = new GameRandom(11);
        var quadrants = new HashSet<(bool, bool)>();
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < 4000; i++)
        {
            Vector2 c = r.InsideUnitCircle;
            Assert.True(c.LengthSquared() <= 1f);
            // The pair of signs names the quadrant, so four distinct pairs mean that points fell
            // on all sides of the centre.
            quadrants.Add((c.X > 0, c.Y > 0));
            Assert.True(r.InsideUnitSphere.LengthSquared() <= 1f);
            Vector3 s = r.OnUnitSphere;
            Assert.Equal(1f, s.Length(), 1e-5f);
            sum += s;
        }
        Assert.Equal(4, quadrants.Count);
        // Evenly spread directions nearly cancel out: the mean of 4000 has a typical length of
        // about 1/√4000, or 0.016, well under the limit.
        Assert.True((sum / 4000f).Length() < 0.05f, "directions are not spread evenly");
    }
}

/// <summary>The shared source is process-wide (every application start reseeds it): run apart from all other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedRandomCollection
{
    public const string Name = "Shared random source";
}

[Collection(SharedRandomCollection.Name)]
public sealed class SharedGameRandomTests
{
    [Fact]
    public void The_shared_source_restarts_with_its_seed()
    {
        var expected = new GameRandom(7);
        GameRandom.ResetShared(7);
        Assert.Equal(expected.Range(0, 1_000_000), GameRandom.Shared.Range(0, 1_000_000));
        // The shared source has moved on by one draw, so equality with a fresh generator shows
        // that Seed also restarts it.
        GameRandom.Seed(7);
        Assert.Equal(new GameRandom(7).Value, GameRandom.Shared.Value);
    }
}
