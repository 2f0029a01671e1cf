using System.Diagnostics;
using Freewheel.Desktop.Cli;
using Freewheel.Engine;

namespace Freewheel.Bench;

/// <summary>
/// Hours of play in minutes: a scene ridden headless by the autopilot at a fixed 1/60 s frame, a new ride started
/// (the scene loaded again) whenever one ends, with managed memory after a full collection, live objects, behaviours,
/// delayed calls, sequences, drawables and the largest groups of objects by name printed every ten simulated minutes.
/// Flat figures mean nothing leaks and no pool grows. Usage: soak [MINUTES] [endless|levels|"Scene Name"] [Level]:
/// "endless" (the default) rides the four endless variants in turn (a quarter of the time each), "levels" levels 1 to 20 in turn, each in its own
/// scene; a scene name rides that scene (with that level) again and again.
/// </summary>
public static class SoakBench
{
    const float Dt = 1f / 60f;
    const double SampleMinutes = 10;
    /// <summary>A ride is over when time has stood still this long (a panel: complete, failed, game over).</summary>
    const double StoppedSeconds = 3;

    public static void Run() => Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    public static void Run(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 120;
        string scene = args.Length > 1 ? args[1] : "endless";
        int level = args.Length > 2 ? int.Parse(args[2]) : 1;
        string what = scene switch
        {
            "levels" => "levels 1 to 20 in turn",
            "endless" => "the four endless variants, a quarter of the time each",
            _ => $"\"{scene}\" level {level}",
        };
        bool allLevels = scene == "levels", allEndless = scene == "endless";
        string[] variants = { "OneWay", "TwoWay", "TimeAttack", "Bomb" };
        var dir = Directory.CreateTempSubdirectory("freewheel-soak-").FullName;
        // The game's own headless run (its data folder, lock, preferences writer, sound output and autopilot), so that
        // what grows in it shows here.
        string firstScene = allLevels ? "LevelScene 1" : allEndless ? "Endless " + variants[0] : scene;
        var session = GameSession.Create(new LaunchOptions
        {
            Headless = true, Autoplay = true, DataDir = dir, Seed = 1, Scene = firstScene,
            Mode = firstScene.StartsWith("Endless", StringComparison.Ordinal) ? "Endless" : "Levels", Level = level,
        });
        var rt = session.Runtime;
        int ride = 0, variant = 0;

        void Ride()
        {
            if (allLevels)
            {
                level = ride % Freewheel.Game.Level.GameManager.LastLevel + 1;
                scene = Freewheel.Game.Scenes.LevelSceneBuilder.SceneName(Freewheel.Game.Scenes.LevelSceneBuilder.SceneNumberOfLevel(level));
            }
            if (allEndless) scene = "Endless " + variants[variant];
            ride++;
            rt.Prefs.SetString("Mode", scene.StartsWith("Endless", StringComparison.Ordinal) ? "Endless" : "Levels");
            rt.Prefs.SetInt("Levels", level);
            rt.LoadSceneNow(rt.IndexOfScene(scene, true));
        }

        Ride();
        Console.WriteLine($"soak: {what}, {minutes} simulated minutes, frame {Dt:0.0000} s");
        Console.WriteLine($"{"min",5} {"rides",6} {"km",7} {"MB",8} {"objects",8} {"behav.",7} {"invokes",8} {"seqs",5} {"render",7} {"threw",6}  largest groups");
        long frames = (long)(minutes * 60 / Dt);
        long perSample = (long)(SampleMinutes * 60 / Dt);
        int rides = 1;
        double stoppedFor = 0;
        GameObject? bike = null;
        float? lastZ = null;
        double metres = 0;
        var wall = Stopwatch.StartNew();
        Sample(rt, 0, rides, 0);
        for (long f = 1; f <= frames; f++)
        {
            session.Frame(Dt);
            // Distance ridden, so that flat figures cannot come from a rider standing still.
            bike ??= rt.FindAnyByName("rigid_bike");
            if (bike != null)
            {
                float z = bike.Transform.Position.Z;
                if (lastZ is float was && z > was && z - was < 2) metres += z - was;
                lastZ = z;
            }
            stoppedFor = Time.TimeScale == 0f ? stoppedFor + Dt : 0;
            // An endless ride the autopilot never loses would keep the other variants out of the soak: each has a
            // quarter of the time, a ride that ends starting that variant again.
            bool variantsTurn = false;
            if (allEndless && (int)Math.Min(variants.Length - 1, f * variants.Length / frames) is int now && now != variant)
            {
                variant = now;
                variantsTurn = true;
            }
            if (stoppedFor >= StoppedSeconds || variantsTurn)
            {
                Ride();
                bike = null;
                lastZ = null;
                rides++;
                stoppedFor = 0;
            }
            if (f % perSample == 0) Sample(rt, f * Dt / 60, rides, metres);
        }
        wall.Stop();
        Console.WriteLine($"{frames} frames in {wall.Elapsed.TotalSeconds:0.0} s ({frames / wall.Elapsed.TotalSeconds:0} frames a second), {rides} rides, {rt.Exceptions.Count} exceptions");
        foreach (var e in rt.Exceptions.Take(5)) Console.WriteLine($"  {e.Object}/{e.Behaviour}: {e.Message}");
        session.Finish();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void Sample(Runtime rt, double minute, int rides, double metres)
    {
        long bytes = GC.GetTotalMemory(forceFullCollection: true);
        var objects = rt.Objects.ToList();
        // Pools show up as many objects of one name: their counts must stay put from ride to ride.
        var groups = objects.GroupBy(o => TrimNumber(o.Name)).OrderByDescending(g => g.Count()).Take(4)
            .Select(g => $"{g.Key} {g.Count()}");
        Console.WriteLine($"{minute,5:0} {rides,6} {metres / 1000,7:0.0} {bytes / 1048576.0,8:0.0} {objects.Count,8} {rt.LiveBehaviourCount,7} {rt.PendingInvokeCount,8} " +
                          $"{rt.RunningSequenceCount,5} {rt.Render.MeshRendererCount,7} {rt.Exceptions.Count,6}  {string.Join(", ", groups)}");
    }

    static string TrimNumber(string name)
    {
        int end = name.Length;
        while (end > 0 && (char.IsDigit(name[end - 1]) || name[end - 1] is ' ' or '(' or ')' or '_')) end--;
        return end == 0 ? name : name[..end];
    }
}
