using System.Diagnostics;
using Freewheel.Engine;

namespace Freewheel.Bench;

/// <summary>
/// Lookups by name that find nothing, every frame: the run records each once, so steady state must allocate nothing.
/// 200 behaviours each look for a missing name and a missing tag every frame, among 2,000 objects.
/// </summary>
public static class LookupBench
{
    sealed class Seeker : Behaviour
    {
        public int Misses;
        protected override void OnUpdate()
        {
            if (GameObject.Find("NotInThisScene") == null) Misses++;
            if (GameObject.FindWithTag("NoSuchTag") == null) Misses++;
        }
    }

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-bench-").FullName;
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList =
            {
                new SceneDefinition("Lookups", _ =>
                {
                    for (int i = 0; i < 1800; i++) new GameObject("o" + i);
                    for (int i = 0; i < 200; i++) new GameObject("s" + i).AddComponent<Seeker>();
                }),
            },
            DataDir = dir,
        });
        rt.LoadSceneNow(0);
        const float dt = 1f / 60f;
        for (int i = 0; i < 120; i++) rt.Frame(dt); // warm up: JIT, the first misses recorded
        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Frame(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"failed lookups: {sw.Elapsed.TotalMilliseconds * 1000 / (frames * 400):0.00} us each (a scan of 2,000 objects), {rt.MissedLookups.Count} recorded");
        Console.WriteLine($"allocated per frame: {(double)bytes / frames:0.0} bytes (aim: 0)");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
