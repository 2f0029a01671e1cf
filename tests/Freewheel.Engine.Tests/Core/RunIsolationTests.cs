/*
 * Plays two runs on two threads with different settings and compares a snapshot of each one's
 * state at the end. RunOnce starts a run, derives its settings from the id, waits at a shared gate
 * and then plays its frames, all on the thread that called it. State leaking between the runs
 * would show up as a value that belongs to the other id.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

/// <summary>Each application run keeps its own engine state, so runs on other threads never see it.</summary>
public class RunIsolationTests
{
    sealed class Ticker : Behaviour
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// A record compares by value, so one Assert.Equal covers the whole snapshot.
    /// </summary>
    sealed record Seen(int Frames, float TimeScale, double Elapsed, string Layer, int Draw, Vector3 Gravity,
        bool AudioPaused, int Materials, string LastLog, int Cameras, int Updates);

    static Seen RunOnce(int id, int frames, float timeScale, ManualResetEventSlim go)
    {
        Ticker? t = null;
        var rt = TestWorld.Start(_ =>
        {
            t = new GameObject("t" + id).AddComponent<Ticker>();
            // The id sets the number of cameras, and of materials further down, so the two runs
            // must end with 1 and 2 of each.
            for (int i = 0; i < id; i++) new GameObject("cam" + i).AddComponent<Camera>();
        });
        Layers.Define(8, "Layer of run " + id);
        global::Freewheel.Engine.Physics.Gravity = new Vector3(0, -id, 0);
        AudioSystem.ListenerPaused = id % 2 == 0;
        for (int i = 0; i < id; i++) MaterialLibrary.GetOrCreate($"m{i}", () => new Material($"m{i}", Color.White));
        Time.TimeScale = timeScale;
        int draw = GameRandom.Shared.Range(0, 1_000_000);
        // Holds the frames back until both threads have been started, so that the runs can
        // overlap.
        go.Wait();
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(1f / 60f);
            Log.Info($"run {id} frame {i}");
        }
        return new Seen(Time.FrameCount, Time.TimeScale, Time.ElapsedPrecise, Layers.LayerToName(8), draw, global::Freewheel.Engine.Physics.Gravity,
            AudioSystem.ListenerPaused, MaterialLibrary.All.Count, Log.Recent()[^1].Text, RenderWorld.Cameras.Count, t!.Updates);
    }

    [Fact]
    public void Runs_on_two_threads_keep_their_own_clocks_layers_physics_audio_assets_and_log()
    {
        using var go = new ManualResetEventSlim(false);
        Seen? ra = null, rb = null;
        Exception? failure = null;
        // A throw on a thread of its own would end the test process: keep it and fail the test with it.
        Thread Run(Action body) => new(() => { try { body(); } catch (Exception e) { failure = e; go.Set(); } });
        var a = Run(() => ra = RunOnce(1, 120, 1f, go));
        var b = Run(() => rb = RunOnce(2, 90, 0.5f, go));
        a.Start(); b.Start();
        go.Set();
        // Both threads must have ended before their results and the failure are read.
        a.Join(); b.Join();
        Assert.Null(failure);
        Assert.NotNull(ra);
        Assert.NotNull(rb);

        // Elapsed and Draw are taken from the result itself, so this comparison does not test
        // them; the checks below do.
        Assert.Equal(new Seen(120, 1f, ra.Elapsed, "Layer of run 1", ra.Draw, new Vector3(0, -1, 0), false, 1, "run 1 frame 119", 1, 120), ra);
        Assert.Equal(new Seen(90, 0.5f, rb.Elapsed, "Layer of run 2", rb.Draw, new Vector3(0, -2, 0), true, 2, "run 2 frame 89", 2, 90), rb);
        Assert.Equal(120 / 60.0, ra.Elapsed, 4);
        // 90 frames of 1/60 s at half speed come to 0.75 s of scaled time.
        Assert.Equal(90 / 60.0 * 0.5, rb.Elapsed, 4);
        // The same seed gives the same draw in every run, whatever ran beside it.
        Assert.Equal(ra.Draw, rb.Draw);
    }
}
