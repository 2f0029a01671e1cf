using System.Diagnostics;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Scenes;

namespace Freewheel.Bench;

/// <summary>
/// A game scene run headless: frame cost and bytes allocated per frame in steady state, then the same with each
/// behaviour type switched off in turn, to show which one allocates. Usage: scene ["Scene Name"] [Mode] [Level]
/// </summary>
public static class SceneBench
{
    public static void Run() => Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static void Run(string[] args)
    {
        string scene = args.Length > 0 ? args[0] : "LevelScene 1";
        var dir = Directory.CreateTempSubdirectory("freewheel-scenebench-").FullName;
        var rt = new Runtime(GameSetup.CreateOptions(dir, 1));
        GameLayers.Declare();
        rt.Prefs.SetString("Mode", args.Length > 1 ? args[1] : "Levels");
        rt.Prefs.SetInt("Levels", args.Length > 2 ? int.Parse(args[2]) : 1);
        rt.InputBackend = GameSetup.CreateAutopilot();
        rt.LoadSceneNow(rt.IndexOfScene(scene, true));
        const float dt = 1f / 60f;
        for (int i = 0; i < 240; i++) rt.Frame(dt); // past the opening hand-over
        var (ms, bytes) = Measure(rt, 300);
        Console.WriteLine($"{scene}: {ms:0.000} ms per frame, {bytes:0} bytes allocated per frame");
        // Which behaviour types allocate: switch each off for a stretch and compare.
        var byType = new Dictionary<Type, List<Behaviour>>();
        foreach (var go in rt.Objects)
            foreach (var c in go.Components)
                if (c is Behaviour b && b.Enabled) (byType.TryGetValue(b.GetType(), out var l) ? l : byType[b.GetType()] = new()).Add(b);
        foreach (var (type, list) in byType.OrderBy(k => k.Key.Name))
        {
            foreach (var b in list) b.Enabled = false;
            var (_, without) = Measure(rt, 60);
            foreach (var b in list) if (b.IsAlive()) b.Enabled = true;
            if (bytes - without > 32) Console.WriteLine($"  {type.Name,-28} {bytes - without,6:0} bytes per frame");
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static (double ms, double bytes) Measure(Runtime rt, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames);
    }
}
