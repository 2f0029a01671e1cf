using System.Diagnostics;
using System.Globalization;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine;
using Freewheel.Game;
using Freewheel.Game.Scenes;
using Raylib_cs;

namespace Freewheel.Bench;

/// <summary>
/// What the UI costs a drawn frame, scene by scene, in a window at the default quality: short blocks of frames taking
/// turns without the UI, with all of it drawn straight (FREEWHEEL_UI_CACHE=0), and as the game draws it (the still
/// part from its image, what keeps changing live over it), so the three meet the same load of a busy machine. Prints
/// each way's median frame and the UI's share (a way's median less the median without the UI), and how many
/// elements were drawn live.
/// Usage: ui [--only NAME,...] [--rounds N] [--size WxH]
/// </summary>
public static class UiBench
{
    const float Dt = 1f / 60f;
    const int WarmupFrames = 240, SettleFrames = 30, BlockFrames = 20;
    static readonly string[] Ways = { "no UI", "straight", "image" };

    public static void Run()
    {
        var args = Environment.GetCommandLineArgs().Skip(2).ToArray();
        string? only = null;
        int rounds = 12, w = 1280, h = 720;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--rounds" when i + 1 < args.Length: rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--size" when i + 1 < args.Length:
                    var p = args[++i].Split('x');
                    w = int.Parse(p[0], CultureInfo.InvariantCulture);
                    h = int.Parse(p[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: ui [--only NAME,...] [--rounds N] [--size WxH]");
                    ScenesBench.Exit = 2;
                    return;
            }
        }
        var names = only?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // The game's scenes, or any named ones (the objects course too).
        var entries = ScenesBench.Entries().Where(e => names == null ? e.IsGame : names.Contains(e.Scene)).ToList();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(w, h, "Freewheel UI bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("ui: the window could not be opened"); ScenesBench.Exit = 1; return; }
        var dir = Directory.CreateTempSubdirectory("freewheel-ui-bench-").FullName;
        try
        {
            Console.WriteLine($"UI cost at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {RenderQuality.Default}, {rounds} rounds of {BlockFrames} frames each way");
            Console.WriteLine($"  {"scene",-24} {"no UI",8} {"straight",9} {"image",8}   UI straight   UI image   live");
            foreach (var e in entries) Measure(e, rounds, dir);
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static void Measure(ScenesBench.Entry e, int rounds, string dir)
    {
        MaterialLibrary.Reset();
        RenderSettings.Reset();
        var rt = new Runtime(GameSetup.CreateOptions(Path.Combine(dir, e.Scene), 1));
        GameLayers.Declare();
        Freewheel.Game.Host.DesktopHost.Install(Freewheel.Game.Host.HostAds.Off);
        AudioSystem.Output = new Freewheel.Engine.Backends.SilentAudioOutput();
        rt.InputBackend = GameSetup.CreateAutopilot();
        using var front = new FrontEnd { Quality = RenderQuality.Default };
        if (e.Mode == null) { rt.Prefs.DeleteKey(GameKeys.Mode); rt.Prefs.DeleteKey(GameKeys.Levels); }
        else { rt.Prefs.SetString(GameKeys.Mode, e.Mode); rt.Prefs.SetInt(GameKeys.Levels, e.Level); }
        rt.LoadSceneNow(e.Index);
        for (int i = 0; i < WarmupFrames; i++) rt.Frame(Dt);
        rt.RenderBackend = front;
        var times = Ways.Select(_ => new List<double>()).ToArray();
        long live = 0, liveFrames = 0;
        for (int i = 0; i < SettleFrames; i++) Frame(rt);
        for (int r = 0; r < rounds; r++)
        {
            for (int k = 0; k < Ways.Length; k++)
            {
                // Each way in turn goes first, so none always follows the same one.
                int way = (k + r) % Ways.Length;
                front.DrawUi = way != 0;
                front.CacheStillUi = way == 2;
                // A couple of frames for the image to settle after a change of way.
                Frame(rt);
                Frame(rt);
                for (int i = 0; i < BlockFrames; i++)
                {
                    times[way].Add(Frame(rt));
                    if (way == 2) { live += front.UiParts.Live; liveFrames++; }
                }
            }
        }
        rt.RenderBackend = null;
        rt.Shutdown();
        var med = times.Select(t => Median(t)).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {e.Label,-24} {med[0],8:0.00} {med[1],9:0.00} {med[2],8:0.00}   {med[1] - med[0],8:0.00} ms  {med[2] - med[0],6:0.00} ms   {live / (double)Math.Max(1, liveFrames),4:0.0}"));
    }

    static double Frame(Runtime rt)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        rt.Frame(Dt);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s[s.Count / 2];
    }
}
