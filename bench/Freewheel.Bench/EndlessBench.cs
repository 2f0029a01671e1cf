using System.Diagnostics;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Scenes;

namespace Freewheel.Bench;

/// <summary>
/// The endless scenes with their full traffic, headless, the autopilot riding: simulated frame time (mean and 99th
/// percentile) and bytes allocated per frame, once the run is under way. Usage: endless [seconds to measure]
/// </summary>
public static class EndlessBench
{
    public static void Run() => Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static void Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 30f;
        foreach (var variant in new[] { "OneWay", "TwoWay", "TimeAttack", "Bomb" })
        {
            var dir = Directory.CreateTempSubdirectory("freewheel-endlessbench-").FullName;
            var rt = new Runtime(GameSetup.CreateOptions(dir, 7));
            GameLayers.Declare();
            rt.InputBackend = GameSetup.CreateAutopilot();
            rt.LoadSceneNow(rt.IndexOfScene("Endless " + variant, true));
            const float dt = 1f / 60f;
            // Past the opening, the first tutorial and the first recycling of road and cars.
            for (int i = 0; i < 20 * 60; i++) rt.Frame(dt);
            int frames = (int)(seconds * 60);
            // A timed run ends at 100 s; it is measured for as long as it lasts.
            if (variant == "TimeAttack") frames = Math.Min(frames, 75 * 60);
            var times = new double[frames];
            int allocating = 0;
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                long at = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                rt.Frame(dt);
                times[i] = sw.Elapsed.TotalMilliseconds;
                if (GC.GetAllocatedBytesForCurrentThread() != at) allocating++;
            }
            double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
            Array.Sort(times);
            double mean = times.Average(), p99 = times[(int)(frames * 0.99)];
            Console.WriteLine($"Endless {variant,-10}: {mean:0.000} ms mean, {p99:0.000} ms p99 per simulated frame, {bytes:0.0} bytes allocated per frame; {allocating} of {frames} frames allocated");
            if (args.Contains("why")) Why(rt);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Which behaviour types allocate: each switched off in turn for a stretch, compared with all on.</summary>
    static void Why(Runtime rt)
    {
        const int frames = 900;
        double Bytes()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
            return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        }
        double all = Bytes();
        var byType = new Dictionary<Type, List<Behaviour>>();
        foreach (var go in rt.Objects)
            foreach (var c in go.Components)
                if (c is Behaviour b && b.Enabled) (byType.TryGetValue(b.GetType(), out var l) ? l : byType[b.GetType()] = new()).Add(b);
        foreach (var (type, list) in byType.OrderBy(k => k.Key.Name))
        {
            foreach (var b in list) b.Enabled = false;
            double without = Bytes();
            foreach (var b in list) if (b.IsAlive()) b.Enabled = true;
            if (all - without > 2) Console.WriteLine($"  {type.Name,-28} {all - without,6:0.0} bytes per frame");
        }
    }
}
