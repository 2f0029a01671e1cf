/*
 * Runs one scene headless on autopilot, lets it settle for 240 frames, then measures it in two
 * ways at once. Run reads the current thread's allocation counter around each frame, while the
 * nested Listener tallies the runtime's sampled allocation events by type. The listener is created
 * after the settling frames, so loading and start-up stay out of its tally. Byte figures cover the
 * calling thread alone; samples come from the whole process.
 */
using System.Diagnostics.Tracing;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Bench;

/// <summary>
/// Which types a scene allocates in steady state, from the runtime's allocation samples (one about every 100 KB),
/// over many frames. Usage: alloc ["Scene Name"] [frames]
/// </summary>
public static class AllocBench
{
    /// <summary>
    /// Element 0 is the program and element 1 the benchmark's name, so the scene name starts at
    /// element 2.
    /// </summary>
    public static void Run() => Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static void Run(string[] args)
    {
        string scene = args.Length > 0 ? args[0] : "LevelScene 1";
        int frames = args.Length > 1 ? int.Parse(args[1]) : 20000;
        var dir = Directory.CreateTempSubdirectory("freewheel-alloc-").FullName;
        var rt = new Runtime(Game(dir));
        GameLayers.Declare();
        Freewheel.Game.Host.DesktopHost.Install(Freewheel.Game.Host.HostAds.Off);
        // The lowest level played in this scene. A scene without levels gives 0 instead of making
        // Min throw, and then only the Endless check can set a mode.
        var level = LevelData.Default.ForScene(scene).Select(l => l.Level).DefaultIfEmpty(0).Min();
        if (level > 0) { rt.Prefs.SetString(GameKeys.Mode, "Levels"); rt.Prefs.SetInt(GameKeys.Levels, level); }
        else if (scene.StartsWith("Endless", StringComparison.Ordinal)) rt.Prefs.SetString(GameKeys.Mode, "Endless");
        rt.InputBackend = GameSetup.CreateAutopilot();
        AudioSystem.Output = new Freewheel.Engine.Backends.SilentAudioOutput();
        rt.LoadSceneNow(rt.IndexOfScene(scene, true));
        for (int i = 0; i < 240; i++) rt.Frame(1f / 60f);
        using var listener = new Listener();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Room for 64 with at most 60 entries added, so the list never grows and adds no bytes of
        // its own while frames are measured.
        var spots = new List<(int Frame, long Bytes)>(64);
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            rt.Frame(1f / 60f);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (b > 0 && spots.Count < 60) spots.Add((i + 240, b));
        }
        Console.WriteLine("frames that allocated (frame: bytes): " + string.Join(", ", spots.Select(s => $"{s.Frame}: {s.Bytes}")));
        long after = GC.GetAllocatedBytesForCurrentThread();
        Console.WriteLine($"{scene}: {(after - before) / (double)frames:0.0} bytes per frame on this thread over {frames} frames");
        foreach (var (type, n) in listener.Types.OrderByDescending(k => k.Value)) Console.WriteLine($"  {n,4} samples  {type}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    sealed class Listener : EventListener
    {
        public readonly Dictionary<string, int> Types = new();

        /// <summary>
        /// Also called for sources that already exist when the listener is constructed, which is
        /// how the runtime's own source is found. Allocation ticks are raised only at Verbose
        /// level.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime appends a version to the event's name, as in
            // GCAllocationTick_V4.
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            var name = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            // Events can arrive on whichever thread allocated, so the count is updated under a
            // lock.
            lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
        }
    }

    // As the game runs: preference saves written in the background.
    static RuntimeOptions Game(string dir)
    {
        var o = GameSetup.CreateOptions(dir, 1);
        o.BackgroundPrefsWrites = true;
        return o;
    }
}
