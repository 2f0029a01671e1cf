using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

/// <summary>
/// Alone: tests running alongside fill the process-wide caches and the physics engine's shared counters at moments of
/// their own, which would show here as allocations the measured code did not make.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyAllocationCollection
{
    public const string Name = "Steady allocation";
}

/// <summary>
/// What a ride does over and over (pickups that hide, ask for their return and come back) allocates nothing once
/// each has done it once.
/// </summary>
[Collection(SteadyAllocationCollection.Name)]
public class SteadyAllocationTests
{
    sealed class Pickup : Behaviour
    {
        public int Back;
        public void Return() { Back++; GameObject.SetActive(true); }
        public void Nudge() => Back += 10;
    }

    static long Allocated(Action a)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static (Runtime rt, List<Pickup> pickups) Course(int n)
    {
        var pickups = new List<Pickup>();
        var rt = TestWorld.Start(_ =>
        {
            for (int i = 0; i < n; i++)
            {
                var go = new GameObject("pickup" + i);
                go.Transform.Position = new Vector3(i * 3f, 0, 0);
                go.AddComponent<BoxCollider>().IsTrigger = true;
                pickups.Add(go.AddComponent<Pickup>());
            }
            new GameObject("ground").AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        });
        rt.Frames(3);
        return (rt, pickups);
    }

    [Fact]
    public void Pickups_of_a_new_scene_hide_and_ask_for_their_return_without_allocating()
    {
        // The first pickup ever collected teaches the process its method; the others are new to the run's calls.
        var (rt, pickups) = Course(40);
        pickups[0].GameObject.SetActive(false);
        pickups[0].Invoke(nameof(Pickup.Return), 0.1f);
        rt.Frames(30);
        void Round()
        {
            for (int i = 0; i < pickups.Count; i++)
            {
                pickups[i].GameObject.SetActive(false);
                pickups[i].Invoke(nameof(Pickup.Return), 0.1f);
                rt.Frame(TestWorld.Dt);
            }
            rt.Frames(30);
        }
        Round();
        long bytes = Allocated(() => { for (int i = 0; i < 5; i++) Round(); });
        Assert.All(pickups, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.Equal(7, pickups[0].Back);
        Assert.Equal(6, pickups[39].Back);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Static_colliders_that_go_and_come_back_allocate_nothing_and_are_hit_again()
    {
        var (rt, pickups) = Course(10);
        void Cycle()
        {
            foreach (var p in pickups) p.GameObject.SetActive(false);
            rt.Frames(2);
            foreach (var p in pickups) p.GameObject.SetActive(true);
            rt.Frames(2);
        }
        Cycle();
        long bytes = Allocated(() => { for (int i = 0; i < 20; i++) Cycle(); });
        Assert.Equal(0, bytes);
        // Back in the world: a ray finds the last one where it stands, and none while they are away.
        Assert.True(Freewheel.Engine.Physics.Raycast(new Vector3(27f, 5f, 0), -Vector3.UnitY, out var hit, 10f, ~0, QueryTriggers.Collide));
        Assert.Same(pickups[9].GameObject, hit.Collider!.GameObject);
        foreach (var p in pickups) p.GameObject.SetActive(false);
        Assert.True(Freewheel.Engine.Physics.Raycast(new Vector3(27f, 5f, 0), -Vector3.UnitY, out hit, 10f, ~0, QueryTriggers.Collide));
        Assert.Equal("ground", hit.Collider!.GameObject.Name);
    }

    [Fact]
    public void A_body_moving_past_pickups_destroyed_one_by_one_allocates_nothing()
    {
        // The rider is a body moved every step (its shapes go out of the broad phase and back in); each pickup
        // destroyed leaves the broad phase for good.
        var (rt, pickups) = Course(60);
        var go = new GameObject("rider");
        go.AddComponent<BoxCollider>();
        var rider = go.AddComponent<Rigidbody>();
        rider.IsKinematic = true;
        int next = 0;
        void Pass(int n)
        {
            for (int i = 0; i < n; i++, next++)
            {
                rider.Transform.Position = new Vector3(next * 3f, 3f, 0);
                EngineObject.Destroy(pickups[next].GameObject);
                rt.Frames(2);
            }
        }
        Pass(4);
        long bytes = Allocated(() => Pass(50));
        Assert.Equal(0, bytes);
        Assert.Empty(rt.Exceptions);
        Assert.False(EngineObject.Alive(pickups[53].GameObject));
        Assert.True(EngineObject.Alive(pickups[54].GameObject));
    }

    sealed class Toucher : Behaviour
    {
        public int Touches;
        protected internal override void OnCollisionEnter(Collision collision) => Touches++;
    }

    /// <summary>
    /// What a world does for the first time during play: a body built switched off comes on, or the first contact
    /// (of a box with the ground; of one box landing on another, the ground and both boxes built after the world's
    /// spare bodies have all been taken, as the later bodies of a busy scene are; and the first contact of two
    /// shapes on a thread that has never simulated one, as a game whose first scenes only ride on wheels).
    /// </summary>
    [Theory]
    [InlineData("switched on")]
    [InlineData("first contact")]
    [InlineData("first contact past the stock")]
    [InlineData("first contact on a new thread")]
    public void A_new_worlds_first_time_allocates_nothing(string what)
    {
        // A first world meets it all once, for what the process does once (code compiled, types read).
        FirstTime(what);
        var (bytes, rt, toucher) = what == "first contact on a new thread" ? OnNewThread(() => FirstTime(what)) : FirstTime(what);
        Assert.Empty(rt.Exceptions);
        if (what != "switched on") Assert.True(toucher.Touches > 0, "the box never touched what is under it");
        Assert.Equal(0, bytes);
    }

    static T OnNewThread<T>(Func<T> run)
    {
        T result = default!;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try { result = run(); }
            catch (Exception ex) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex); }
        });
        thread.Start();
        thread.Join();
        failure?.Throw();
        return result;
    }

    static (long bytes, Runtime rt, Toucher toucher) FirstTime(string what)
    {
        GameObject? zone = null;
        Toucher? toucher = null;
        bool contact = what != "switched on", pastStock = what == "first contact past the stock";
        var rt = TestWorld.Start(_ =>
        {
            // Parked far apart, without shapes: they take the bodies the world keeps in stock.
            for (int i = 0; pastStock && i < PhysicsWorld.SpareBodyStock; i++)
            {
                var parked = new GameObject("parked" + i);
                parked.Transform.Position = new Vector3(1000f + i * 10f, 0, 0);
                parked.AddComponent<Rigidbody>().IsKinematic = true;
            }
            new GameObject("ground").AddComponent<BoxCollider>().Size = new Vector3(50, 1, 50);
            if (pastStock)
            {
                var under = new GameObject("under");
                under.Transform.Position = new Vector3(0, 1f, 0);
                under.AddComponent<BoxCollider>();
                under.AddComponent<Rigidbody>();
            }
            var box = new GameObject("box");
            box.Transform.Position = new Vector3(0, !contact ? 40f : pastStock ? 3f : 2f, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().UseGravity = contact;
            toucher = box.AddComponent<Toucher>();
            // Built off, with its own body and trigger, as a pickup's zone that follows the rider.
            zone = new GameObject("zone");
            zone.Transform.Position = new Vector3(10, 5, 0);
            zone.AddComponent<Rigidbody>().IsKinematic = true;
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.AddComponent<Pickup>();
            zone.SetActive(false);
        });
        rt.Frames(2);
        long bytes = Allocated(() =>
        {
            if (what == "switched on")
            {
                zone!.SetActive(true);
                rt.Frames(3);
                zone.SetActive(false);
                rt.Frames(3);
                zone.SetActive(true);
            }
            rt.Frames(90);
        });
        return (bytes, rt, toucher!);
    }

    [Fact]
    public void A_message_by_name_reaches_its_method_and_a_throw_in_it_is_reported_with_its_own_exception()
    {
        Thrower? t = null;
        var rt = TestWorld.Start(_ => t = new GameObject("t").AddComponent<Thrower>());
        rt.Frames(1);
        t!.GameObject.SendMessage(nameof(Thrower.Count));
        t.GameObject.SendMessage(nameof(Thrower.Count));
        Assert.Equal(2, t.Counted);
        t.GameObject.SendMessage(nameof(Thrower.Boom));
        var e = Assert.Single(rt.Exceptions);
        Assert.Contains("boom", e.Message);
    }

    sealed class Thrower : Behaviour
    {
        public int Counted;
        public void Count() => Counted++;
        public void Boom() => throw new InvalidOperationException("boom");
    }
}
