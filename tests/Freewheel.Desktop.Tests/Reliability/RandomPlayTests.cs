using System.Diagnostics;
using System.Text.Json.Nodes;
using Freewheel.Desktop;

namespace Freewheel.Desktop.Tests.Reliability;

/// <summary>
/// Seeded random play, headless and strict, through the game's own command (--random-play), from the menu, each level
/// scene and an endless scene, the runs side by side. A short form here; FREEWHEEL_RANDOM_EVENTS=100000 runs the long form
/// (the events shared among the runs; FREEWHEEL_RANDOM_SEED=K for other seeds). One menu run starts as a player with
/// every level unlocked and coins to spend.
/// </summary>
public class RandomPlayTests
{
    const int ShortFormEventsPerRun = 1000;

    static int EventsPerRun(int runs) =>
        int.TryParse(Environment.GetEnvironmentVariable("FREEWHEEL_RANDOM_EVENTS"), out int total) && total > 0
            ? Math.Max(1, total / runs)
            : ShortFormEventsPerRun;

    /// <summary>FREEWHEEL_RANDOM_SEED shifts every run's seed, for a long form that plays other games.</summary>
    static int SeedShift => int.TryParse(Environment.GetEnvironmentVariable("FREEWHEEL_RANDOM_SEED"), out int s) ? s : 0;

    /// <param name="Prefs">The preferences file the run starts from; null for a fresh installation.</param>
    sealed record Run(int Seed, string Scene, int Level, string? Prefs = null);

    // Every level unlocked and coins to spend: the menu then leads to all four level scenes and the store can sell.
    const string Veteran = """{"version":1,"entries":{"Score":{"int":100000},"Unlocklevels":{"int":20}}}""";

    static readonly Run[] Runs =
    {
        // Whether 1000 events from a fresh menu reach the store, a level and an endless ride is the seed's luck: with
        // keys working the menus, 7 of seeds 1-10 reach all three (3 of seeds 1-8 did when Escape quit at once, seed 1
        // among them); seed 1 no longer does.
        new(9, "MainMenu", 1),
        new(2, "LevelScene 2", 7),
        new(3, "LevelScene 3", 12),
        new(4, "LevelScene 4", 18),
        new(5, "Endless TwoWay", 1),
        // The same luck for a sale in 1000 events: seed 6 no longer buys (with keys working the menus, and one button
        // fewer on the steering screen, its events went into quits from the home screen).
        new(7, "MainMenu", 1, Veteran),
    };

    [Fact]
    public async Task Random_play_throws_nothing_and_never_gets_stuck()
    {
        int events = EventsPerRun(Runs.Length);
        var root = Directory.CreateTempSubdirectory("freewheel-random-").FullName;
        var results = await Task.WhenAll(Runs.Select(r => Play(r, events, root)));
        foreach (var (run, code, err, report) in results)
        {
            string what = $"seed {run.Seed} from \"{run.Scene}\": exit {code}\n{err}";
            Assert.True(code == 0, what);
            var rp = report["randomPlay"]!.AsObject();
            Assert.Equal(events, (int)rp["events"]!);
            Assert.Empty(rp["stuck"]!.AsArray());
            Assert.Empty(report["exceptions"]!.AsArray());
            var visits = rp["sceneVisits"]!.AsObject();
            // Every run finds its way to the menu and out of it again.
            Assert.True(visits.ContainsKey("MainMenu") && visits.Any(v => v.Key != "MainMenu"), what + "\n" + visits.ToJsonString());
            if (run.Scene != "MainMenu") Assert.True(visits.ContainsKey(run.Scene));
            else if (run.Prefs != null)
            {
                // With coins to spend the store sells: skins beyond the ones every player starts with are bought.
                var bought = report["prefs"]!.AsObject().Where(p => p.Key.Contains("IsUnlock", StringComparison.Ordinal) && !p.Key.EndsWith('0')).ToList();
                Assert.True(bought.Count > 0, what + "\nnothing was bought: " + report["prefs"]!.ToJsonString());
            }
            else
            {
                // From the menu it reaches the store, a level and an endless ride.
                Assert.Contains(rp["screensSeen"]!.AsArray(), n => (string?)n == "Canvas/StorePanel");
                Assert.Contains(visits, v => v.Key.StartsWith("LevelScene", StringComparison.Ordinal));
                Assert.Contains(visits, v => v.Key.StartsWith("Endless", StringComparison.Ordinal));
            }
        }
        Directory.Delete(root, true);
    }

    static async Task<(Run, int, string, JsonObject)> Play(Run run, int events, string root)
    {
        var report = Path.Combine(root, $"r{run.Seed}.json");
        var data = Directory.CreateDirectory(Path.Combine(root, "d" + run.Seed)).FullName;
        if (run.Prefs != null) File.WriteAllText(Path.Combine(data, "prefs.json"), run.Prefs);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "--headless", "--strict", "--random-play", events.ToString(),
                     "--seed", (run.Seed + SeedShift).ToString(), "--scene", run.Scene, "--mode", "LevelsBtn", "--level", run.Level.ToString(),
                     "--data-dir", data, "--report", report })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        using var ends = game.EndsWithTest();
        var err = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        await game.WaitForExitAsync();
        string errText = await err;
        await output;
        var json = File.Exists(report) ? JsonNode.Parse(File.ReadAllText(report))!.AsObject() : new JsonObject();
        return (run, game.ExitCode, string.Join("\n", errText.Split('\n').Where(l => !l.StartsWith("whelee")).TakeLast(20)), json);
    }
}
