using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

public class DelayedCallTests
{
    sealed class Caller : Behaviour
    {
        public List<int> FiredAt = new();
        public void Fire() => FiredAt.Add(Time.FrameCount);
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
        rt.Frames(framesLater + 5);
        Assert.Equal(new[] { start + framesLater }, c.FiredAt);
    }

    [Fact]
    public void A_delayed_call_waits_while_time_is_stopped()
    {
        var (rt, c) = World();
        c.Invoke("Fire", 0.1f);
        Time.TimeScale = 0;
        rt.Frames(100);
        Assert.Empty(c.FiredAt);
        Time.TimeScale = 1;
        rt.Frames(7);
        Assert.Single(c.FiredAt);
    }

    [Fact]
    public void A_delayed_call_still_fires_after_its_object_was_deactivated()
    {
        var (rt, c) = World();
        c.Invoke("Fire", 0.1f);
        c.GameObject.SetActive(false);
        rt.Frames(10);
        Assert.Single(c.FiredAt);
    }

    [Fact]
    public void A_delayed_call_dies_with_a_destroyed_object()
    {
        var (rt, c) = World();
        c.Invoke("Fire", 0.1f);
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
        c.Invoke("NoSuchMethod", 0);
        rt.Frames(2);
        Assert.Single(c.FiredAt);
        Assert.True(c.FiredAt[0] < 0);
        Assert.Contains(Log.Recent(), l => l.Text.Contains("NoSuchMethod"));
    }
}
