/*
 * Checks the order in which a frame calls into behaviours, when start and the physics steps run,
 * and that an exception in one behaviour does not end the frame. The tests play a small scene
 * frame by frame and compare the recorded calls with a literal list. Ordered keeps a list of its
 * own, while Recorder.Calls is shared between recorders, so tests that read it clear it before
 * building their scene. Frame lengths are picked against the 0.02 s physics step, so that the
 * number of steps is known in advance.
 */
using System.Collections;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

public class FrameOrderTests
{
    sealed class Ordered : Behaviour
    {
        public List<string> Log = new();
        /// <summary>
        /// Asks for a zero-delay call and a sequence at start, so that both come due in the second
        /// frame and their places in the order can be read there.
        /// </summary>
        protected internal override void OnStart()
        {
            Log.Add("start");
            Invoke(nameof(Delayed), 0f);
            StartSequence(Seq());
        }
        protected internal override void OnPhysicsStep() => Log.Add("step");
        protected internal override void OnUpdate() => Log.Add("update");
        protected internal override void OnLateUpdate() => Log.Add("late");
        void Delayed() => Log.Add("invoke");
        /// <summary>
        /// Yields before it logs, so its first entry appears when the frame loop resumes it, not
        /// when it is started.
        /// </summary>
        IEnumerator Seq() { while (true) { yield return null; Log.Add("sequence"); } }
    }

    [Fact]
    public void A_frame_runs_steps_then_updates_then_delayed_calls_then_sequences_then_late_updates()
    {
        Ordered? o = null;
        var rt = TestWorld.Start(_ => o = new GameObject("o").AddComponent<Ordered>());
        // A frame of 0.02 s holds exactly one physics step, which gives one "step" entry per
        // frame.
        rt.Frame(0.02f); // frame 1: start runs before the first step
        rt.Frame(0.02f); // frame 2: the delayed call and the sequence come due
        Assert.Equal(new[] { "start", "step", "update", "late", "step", "update", "invoke", "sequence", "late" }, o!.Log);
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_and_for_behaviours_added_later()
    {
        Recorder.Calls.Clear();
        var rt = TestWorld.Start(_ => new GameObject("a").AddComponent<Recorder>().Label = "a");
        // A 0.01 s frame is shorter than a physics step, so the first frame has none and a's first
        // five calls are not broken up by one.
        rt.Frames(3, 0.01f);
        // Added between frames, b gets its start in the next frame, just ahead of its first
        // update.
        var b = new GameObject("b").AddComponent<Recorder>();
        b.Label = "b";
        rt.Frames(2, 0.01f);
        var a = Recorder.Calls.Where(c => c.StartsWith("a.")).ToList();
        Assert.Equal(new[] { "a.create", "a.enable", "a.start", "a.update", "a.late" }, a.Take(5));
        Assert.Single(a, c => c == "a.start");
        // b was created and enabled under its default label, before the test renamed it.
        var bl = Recorder.Calls.Where(c => c.StartsWith("b.") && !c.Contains("step")).ToList();
        Assert.Equal(new[] { "b.start", "b.update", "b.late" }, bl.Take(3));
        Assert.Single(bl, c => c == "b.start");
    }

    [Fact]
    public void A_disabled_behaviour_starts_when_first_enabled()
    {
        Recorder.Calls.Clear();
        Recorder? r = null;
        // Turned off while the scene is still being built, the behaviour is created but not
        // enabled, so r.create is the only call until the test enables it.
        var rt = TestWorld.Start(_ => { r = new GameObject("a").AddComponent<Recorder>(); r.Enabled = false; });
        rt.Frames(2);
        Assert.Equal(new[] { "r.create" }, Recorder.Calls);
        r!.Enabled = true;
        rt.Frame(TestWorld.Dt);
        Assert.Equal(new[] { "r.create", "r.enable", "r.start", "r.update", "r.late" }, Recorder.Calls.Where(c => !c.Contains("step")));
    }

    [Theory]
    [InlineData(1f, 60, 50)]     // one second at 60 fps: 50 steps of 0.02 s
    [InlineData(0.5f, 60, 25)]
    [InlineData(0f, 60, 0)]      // no step at time scale 0
    [InlineData(1f, 1, 16)]      // a 1 s hitch is capped at 1/3 s: 16 steps, 0.0133 s carried
    public void Physics_steps_follow_scaled_time(float scale, int frames, int expectedSteps)
    {
        Recorder.Calls.Clear();
        var rt = TestWorld.Start(_ => new GameObject("a").AddComponent<Recorder>());
        Time.TimeScale = scale;
        // The single-frame case passes a whole second to test the cap; the others play 1/60 s per
        // frame.
        rt.Frames(frames, frames == 1 ? 1f : 1f / 60f);
        var steps = Recorder.Calls.Where(c => c.StartsWith("r.step")).ToList();
        Assert.Equal(expectedSteps, steps.Count);
        // The time scale changes how many steps run, never their length: 60 frames at half speed
        // are 0.5 s of scaled time, and 0.5 / 0.02 = 25 steps.
        Assert.All(steps, s => Assert.Equal("r.step dt=0.02", s));
    }

    sealed class Thrower : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Counts before it throws, so Updates shows that the behaviour is still called in later
        /// frames after failing.
        /// </summary>
        protected internal override void OnUpdate() { Updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void An_exception_is_logged_with_the_object_and_counted_and_the_frame_goes_on()
    {
        Recorder.Calls.Clear();
        Thrower? t = null;
        var rt = TestWorld.Start(_ =>
        {
            t = new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Recorder>();
        });
        rt.Frames(3);
        Assert.Equal(3, t!.Updates);
        Assert.Equal(3, rt.Exceptions.Count);
        // The record holds the object's name, the behaviour's type name and the exception's
        // message, and is compared by value.
        Assert.Equal(new BehaviourException("bad", "Thrower", "boom"), rt.Exceptions[0]);
        Assert.Equal(3, Recorder.Calls.Count(c => c == "r.update"));
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.Contains("bad/Thrower"));
    }

    [Fact]
    public void Objects_built_with_the_scene_see_each_other_when_created()
    {
        GameObject? seen = null;
        var rt = TestWorld.Start(_ =>
        {
            // Found is assigned after AddComponent returns and is still called, because OnCreate
            // waits until the scene callback has finished; by then "second" exists too.
            new GameObject("first").AddComponent<FindsOther>().Found = g => seen = g;
            new GameObject("second");
        });
        Assert.NotNull(seen);
        Assert.Equal("second", seen!.Name);
    }

    sealed class FindsOther : Behaviour
    {
        public Action<GameObject?>? Found;
        protected internal override void OnCreate() => Found?.Invoke(GameObject.Find("second"));
    }
}
