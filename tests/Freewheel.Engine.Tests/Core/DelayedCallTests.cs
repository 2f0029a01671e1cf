/*
 * Checks calls scheduled by method name on a behaviour: when they fire, what stops them and which
 * method they reach. World builds a scene with one object and plays a frame, so a test begins with
 * a running behaviour. Firings are recorded as frame numbers and compared with the frame in which
 * the call was asked for. Delays count scaled time, so a test steers them through both
 * Time.TimeScale and the number of frames it plays.
 */
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

public class DelayedCallTests
{
    sealed class Caller : Behaviour
    {
        public List<int> FiredAt = new();
        public void Fire() => FiredAt.Add(Time.FrameCount);
        /// <summary>
        /// Stores the negated frame number, so the sign tells this private method from Fire; that
        /// needs a frame count above zero, which World provides.
        /// </summary>
        void Hidden() => FiredAt.Add(-Time.FrameCount);
    }

    static (Runtime rt, Caller c) World()
    {
        Caller? c = null;
        var rt = TestWorld.Start(_ => c = new GameObject("caller").AddComponent<Caller>());
        rt.Frame(TestWorld.Dt);
        return (rt, c!);
    }

    [Theory]
    [InlineData(1f, 0.5f, 30)]    // 0.5 s at 60 fps
    [InlineData(0.5f, 0.5f, 60)]  // half speed: twice the frames
    [InlineData(1f, 0f, 1)]       // a delay of 0 fires in the next frame
    [InlineData(0f, 0f, 1)]       // ... even at time scale 0
    public void A_delayed_call_counts_scaled_time(float scale, float delay, int framesLater)
    {
        var (rt, c) = World();
        Time.TimeScale = scale;
        int start = Time.FrameCount;
        c.Invoke("Fire", delay);
        // Plays five frames more than needed, so a second firing would show up in the list as well
        // as a late one.
        rt.Frames(framesLater + 5);
        Assert.Equal(new[] { start + framesLater }, c.FiredAt);
    }

    [Fact]
    public void A_delayed_call_waits_while_time_is_stopped()
    {
        var (rt, c) = World();
        c.Invoke("Fire", 0.1f);
        Time.TimeScale = 0;
        // These 100 frames are far longer than the 0.1 s delay in real time, but at scale 0 none
        // of it is counted.
        rt.Frames(100);
        Assert.Empty(c.FiredAt);
        Time.TimeScale = 1;
        // 0.1 s is 6 frames at 60 fps, and the seventh is slack.
        rt.Frames(7);
        Assert.Single(c.FiredAt);
    }

    [Fact]
    public void A_delayed_call_still_fires_after_its_object_was_deactivated()
    {
        var (rt, c) = World();
        c.Invoke("Fire", 0.1f);
        // Deactivating leaves the pending call in place, unlike destroying the object, which drops
        // it.
        c.GameObject.SetActive(false);
        rt.Frames(10);
        Assert.Single(c.FiredAt);
    }

    [Fact]
    public void A_delayed_call_dies_with_a_destroyed_object()
    {
        var (rt, c) = World();
        c.Invoke("Fire", 0.1f);
        // The object is gone at the end of the next frame, well before the sixth, in which the
        // call would be due.
        EngineObject.Destroy(c.GameObject);
        rt.Frames(10);
        Assert.Empty(c.FiredAt);
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void Repeating_calls_fire_each_period_until_cancelled_by_name()
    {
        var (rt, c) = World();
        int start = Time.FrameCount;
        c.InvokeRepeating("Fire", 0.1f, 0.25f);
        Assert.True(c.IsInvoking("Fire"));
        // 6 frames reach the first call at 0.1 s, and 15 more make up each 0.25 s period, so the
        // third call falls in the last frame played.
        rt.Frames(6 + 15 + 15);
        Assert.Equal(new[] { start + 6, start + 21, start + 36 }, c.FiredAt);
        c.CancelInvoke("Fire");
        Assert.False(c.IsInvoking("Fire"));
        rt.Frames(60);
        Assert.Equal(3, c.FiredAt.Count);
    }

    [Fact]
    public void Private_methods_can_be_invoked_and_unknown_names_are_logged()
    {
        var (rt, c) = World();
        c.Invoke("Hidden", 0);
        // A name without a method does not throw here; it only leaves a line in the log, and the
        // call to Hidden still fires.
        c.Invoke("NoSuchMethod", 0);
        rt.Frames(2);
        Assert.Single(c.FiredAt);
        Assert.True(c.FiredAt[0] < 0);
        Assert.Contains(Log.Recent(), l => l.Text.Contains("NoSuchMethod"));
    }

    sealed class Relay : Behaviour
    {
        public List<string> Fired = new();
        public void Ping() => Fired.Add(Name + ".Ping");
        public void Pong() => Fired.Add(Name + ".Pong");
    }

    [Fact]
    public void Reused_delayed_calls_reach_the_method_and_behaviour_they_were_asked_for()
    {
        // Calls that ended are kept for later ones: after many rounds of asking, cancelling and firing across two
        // behaviours and two methods, each call must still reach exactly what it named, and a destroyed
        // behaviour's call must never fire.
        Relay? a = null, b = null, gone = null;
        var rt = TestWorld.Start(_ =>
        {
            a = new GameObject("a").AddComponent<Relay>();
            b = new GameObject("b").AddComponent<Relay>();
            gone = new GameObject("gone").AddComponent<Relay>();
        });
        rt.Frame(TestWorld.Dt);
        var expected = new List<string>();
        for (int round = 0; round < 150; round++)
        {
            // The four cases cover both methods on both behaviours, so a reused call that kept an
            // old target or method would put a wrong entry in one of the lists.
            var (target, method) = (round % 4) switch { 0 => (a!, "Ping"), 1 => (b!, "Pong"), 2 => (a!, "Pong"), _ => (b!, "Ping") };
            target.Invoke(method, 0f);
            // Every fifth round also asks for the other method and cancels it at once, so
            // cancelling by name must spare the call made just before it.
            if (round % 5 == 0) { target.Invoke(method == "Ping" ? "Pong" : "Ping", 0f); target.CancelInvoke(method == "Ping" ? "Pong" : "Ping"); }
            // The 0.2 s delay is 12 frames, so the object is destroyed first; the later rounds
            // play enough frames for the call to fire if it had survived.
            if (round == 40) { gone!.Invoke("Ping", 0.2f); EngineObject.Destroy(gone.GameObject); }
            expected.Add($"{target.GameObject.Name}.{method}");
            // A zero delay fires in the next frame, so two frames finish this round's call before
            // another is asked for.
            rt.Frame(TestWorld.Dt);
            rt.Frame(TestWorld.Dt);
        }
        var fired = a!.Fired.Concat(b!.Fired).ToList();
        // Each behaviour keeps its own list, so the expected calls are split by object name, which
        // preserves their order within each.
        Assert.Equal(expected.Where(e => e.StartsWith("a.")), a.Fired);
        Assert.Equal(expected.Where(e => e.StartsWith("b.")), b.Fired);
        Assert.Equal(expected.Count, fired.Count);
        Assert.Empty(gone!.Fired);
    }
}
