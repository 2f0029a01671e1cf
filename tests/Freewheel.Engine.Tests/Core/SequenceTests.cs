/*
 * Checks when sequences start, resume and end, using a behaviour that stamps each mark with the
 * frame number. World gives each test a runtime and a Host that has already lived through one
 * frame. The iterator methods mark the host before and after a wait, so the list of marks shows
 * both whether a part ran and in which frame. Frames last 1/60 s, which turns the waits into frame
 * counts: 0.05 s is three frames and 0.1 s is six.
 */
using System.Collections;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

public class SequenceTests
{
    sealed class Host : Behaviour
    {
        public List<string> Marks = new();
        /// <summary>
        /// The stamp has the form "before@12", which lets a test compare the text and the exact
        /// frame in one step.
        /// </summary>
        public void Mark(string m) => Marks.Add($"{m}@{Time.FrameCount}");
    }

    static (Runtime rt, Host h) World()
    {
        Host? h = null;
        var rt = TestWorld.Start(_ => h = new GameObject("host").AddComponent<Host>());
        // One frame passes before the host is handed over, so the tests start sequences on an
        // object already in play.
        rt.Frame(TestWorld.Dt);
        return (rt, h!);
    }

    static IEnumerator Waits(Host h, object wait)
    {
        // Runs inside StartSequence itself, up to the first yield, so this mark carries the frame
        // of the caller.
        h.Mark("before");
        yield return wait;
        h.Mark("after");
    }

    [Fact]
    public void The_first_part_runs_at_once_and_a_null_wait_resumes_next_frame()
    {
        var (rt, h) = World();
        int f = Time.FrameCount;
        h.StartSequence(Waits(h, null!));
        Assert.Equal(new[] { $"before@{f}" }, h.Marks);
        rt.Frame(TestWorld.Dt);
        Assert.Equal($"after@{f + 1}", h.Marks[1]);
    }

    [Fact]
    public void A_wait_of_zero_scaled_seconds_resumes_on_the_next_frame_at_time_scale_zero()
    {
        var (rt, h) = World();
        Time.TimeScale = 0;
        int f = Time.FrameCount;
        h.StartSequence(Waits(h, new WaitSeconds(0)));
        // Three frames run, but the second mark must carry f + 1: a later resume would also give
        // two marks and is told apart only by the stamp.
        rt.Frames(3);
        Assert.Equal(new[] { $"before@{f}", $"after@{f + 1}" }, h.Marks);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_and_real_time_waits_run_on()
    {
        var (rt, h) = World();
        Time.TimeScale = 0;
        var hostScaled = new GameObject("scaled").AddComponent<Host>();
        hostScaled.StartSequence(Waits(hostScaled, new WaitSeconds(0.5f)));
        h.StartSequence(Waits(h, new WaitRealSeconds(0.5f)));
        // Forty frames are about 0.67 s, enough for the real-time wait of 0.5 s, while scaled time
        // gains nothing.
        rt.Frames(40);
        Assert.Equal(2, h.Marks.Count);           // real time ran
        Assert.Single(hostScaled.Marks);           // scaled time stood still
        Time.TimeScale = 1;
        // Half a second is 30 frames; the extra one leaves room for rounding in the summed frame
        // times.
        rt.Frames(31);
        Assert.Equal(2, hostScaled.Marks.Count);
    }

    [Fact]
    public void A_sequence_ends_when_its_object_is_deactivated_but_not_when_the_behaviour_is_disabled()
    {
        var (rt, h) = World();
        var s = h.StartSequence(Waits(h, new WaitSeconds(0.1f)));
        h.Enabled = false;
        rt.Frames(10);
        Assert.Equal(2, h.Marks.Count);            // disabling the behaviour did not end it
        h.Enabled = true;
        var s2 = h.StartSequence(Waits(h, new WaitSeconds(0.1f)));
        // Off and on again with no frame between: deactivation ends the sequence at once, and
        // reactivation does not revive it.
        h.GameObject.SetActive(false);
        h.GameObject.SetActive(true);
        rt.Frames(10);
        Assert.True(s2.IsDone);
        Assert.Equal(3, h.Marks.Count);            // "after" of the second never ran
    }

    static IEnumerator Outer(Host h)
    {
        h.Mark("outer");
        // Yielding an enumerator runs it as an inner sequence, and this one goes on only when that
        // has ended.
        yield return Inner(h);
        h.Mark("outer-after");
    }

    static IEnumerator Inner(Host h)
    {
        yield return new WaitSeconds(0.05f);
        h.Mark("inner");
    }

    [Fact]
    public void Nested_sequences_resume_the_outer_one_when_the_inner_one_ends()
    {
        var (rt, h) = World();
        int f = Time.FrameCount;
        h.StartSequence(Outer(h));
        rt.Frames(5);
        // The wait of 0.05 s ends three frames after the start, and the outer sequence resumes in
        // that same frame, not one later.
        Assert.Equal(new[] { $"outer@{f}", $"inner@{f + 3}", $"outer-after@{f + 3}" }, h.Marks);
    }

    [Fact]
    public void Waiting_on_another_sequence_and_stopping_one_or_all()
    {
        var (rt, h) = World();
        var a = h.StartSequence(Waits(h, new WaitSeconds(1f)));
        var b = h.StartSequence(WaitOn(h, a));
        // Stopping a sequence also counts as its end for those waiting on it; left alone, it would
        // have kept the waiter for about 60 frames.
        h.StopSequence(a);
        rt.Frames(2);
        Assert.Contains(h.Marks, m => m.StartsWith("waited"));
        var c = h.StartSequence(Waits(h, new WaitSeconds(1f)));
        h.StopAllSequences();
        // No frame runs in between, so stopping must mark the handle as done immediately.
        Assert.True(c.IsDone);
    }

    static IEnumerator WaitOn(Host h, Sequence s)
    {
        yield return s;
        h.Mark("waited");
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object()
    {
        var (rt, h) = World();
        h.GameObject.SetActive(false);
        // The caller still gets a handle, already done, and not even the part before the first
        // yield has run.
        var s = h.StartSequence(Waits(h, null!));
        Assert.True(s.IsDone);
        Assert.Empty(h.Marks);
    }
}
