/*
 * Builds a one-scene runtime in code, with no game content, so the figures show what the engine
 * itself spends on dispatching updates, delayed calls and sequences. Spinner and Timers do almost
 * nothing per call for that reason. Run warms up for 600 frames, then takes time and allocated
 * bytes over the next 3,000.
 */
using System.Collections;
using System.Diagnostics;
using Freewheel.Engine;

namespace Freewheel.Bench;

/// <summary>
/// The engine's own frame cost: 2,000 objects each with an update behaviour, 200 repeating delayed calls and 200
/// running sequences, and the bytes allocated per frame once warmed up.
/// </summary>
public static class EngineBench
{
    sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void OnUpdate() => Angle += Time.DeltaTime;
    }

    sealed class Timers : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// Tick is found by name, so nameof keeps the string right through a rename. At 60 frames a
        /// second a 0.05 s interval is due about every third frame.
        /// </summary>
        protected override void OnStart()
        {
            InvokeRepeating(nameof(Tick), 0.01f, 0.05f);
            StartSequence(Loop());
        }
        void Tick() => Ticks++;
        /// <summary>
        /// The iterator object is created once in OnStart; each resume yields null, which allocates
        /// nothing, so any steady garbage comes from elsewhere.
        /// </summary>
        IEnumerator Loop() { while (true) yield return null; }
    }

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-bench-").FullName;
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList =
            {
                new SceneDefinition("Bench", _ =>
                {
                    for (int i = 0; i < 2000; i++) new GameObject("o" + i).AddComponent<Spinner>();
                    for (int i = 0; i < 200; i++) new GameObject("t" + i).AddComponent<Timers>();
                }),
            },
            DataDir = dir,
        });
        rt.LoadSceneNow(0);
        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++) rt.Frame(dt); // warm up: JIT, list growth
        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Frame(dt);
        sw.Stop();
        // Read before the printing below, whose string formatting would otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"engine frame: {sw.Elapsed.TotalMilliseconds / frames:0.000} ms (2000 updates, 200 delayed calls, 200 sequences; aim < 0.5 ms)");
        Console.WriteLine($"allocated per frame: {(double)bytes / frames:0.0} bytes (aim: 0)");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
