/*
 * Checks that a state object asked for by its type belongs to one run: made on first request, then
 * reused, and apart from that of other runs and threads. TallyUser reaches it through the static
 * Runtime.StateOf, which resolves to the current run. Tally's starting values, 5 and a list
 * holding 1, tell fresh state from used.
 */
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

/// <summary>What a game keeps for one run, as its class-wide names reach it.</summary>
public sealed class Tally
{
    public int Count = 5;
    public readonly List<int> Items = new() { 1 };
}

public static class TallyUser
{
    public static int Count { get => Runtime.StateOf<Tally>().Count; set => Runtime.StateOf<Tally>().Count = value; }
}

public class RunStateTests
{
    [Fact]
    public void A_run_makes_its_state_once_and_a_new_run_starts_with_fresh_state()
    {
        var first = TestWorld.Start(_ => { });
        // ExistingState only looks and makes nothing, so it gives null until the next line asks
        // for the state.
        Assert.Null(first.ExistingState<Tally>());
        TallyUser.Count = 42;
        first.State<Tally>().Items.Add(2);
        Assert.Same(first.State<Tally>(), first.ExistingState<Tally>());

        var second = TestWorld.Start(_ => { });
        // Starting the second run made it the current one, so the same static name now reads 5,
        // not 42.
        Assert.Equal(5, TallyUser.Count);
        Assert.Equal(new[] { 1 }, second.State<Tally>().Items);
        // The first run keeps its own.
        Assert.Equal(42, first.State<Tally>().Count);
        Assert.Equal(new[] { 1, 2 }, first.State<Tally>().Items);
    }

    [Fact]
    public void Runs_on_other_threads_never_see_each_others_state()
    {
        var seen = new int[8];
        Parallel.For(0, seen.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            var rt = TestWorld.Start(_ => { });
            // From 5, a thousand increments must give 1005; a Tally shared between threads would
            // mix their counts.
            for (int k = 0; k < 1000; k++) TallyUser.Count++;
            rt.Frame(TestWorld.Dt);
            seen[i] = TallyUser.Count;
        });
        Assert.All(seen, n => Assert.Equal(1005, n));
    }

    sealed class A { }
    sealed class B { }
    sealed class C { }

    [Fact]
    public void Each_type_has_its_own_object_however_many_types_a_run_holds()
    {
        var rt = TestWorld.Start(_ => { });
        object a = rt.State<A>(), b = rt.State<B>(), c = rt.State<C>();
        Assert.Equal(3, new HashSet<object>(new[] { a, b, c }).Count);
        Assert.Same(a, rt.State<A>());
        Assert.Same(c, rt.State<C>());
    }
}
