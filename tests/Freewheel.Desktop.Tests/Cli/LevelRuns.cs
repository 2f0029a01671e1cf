using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Freewheel.Desktop;

namespace Freewheel.Desktop.Tests.Cli;

/// <summary>
/// Every level ridden headless from the command line, as a player would start it: once by the autopilot and, from
/// level 2 on, once with no input at all. The runs go in parallel processes (a run of the game owns its process), so
/// the whole set takes about as long as the longest few rides.
/// </summary>
public sealed class LevelRuns : IDisposable
{
    public const int LastLevel = 20;
    /// <summary>The remove-ads offer stops play at the start of these levels until it is closed.</summary>
    static readonly int[] OfferLevels = { 3, 9 };

    public static readonly string[] Watches =
    {
        "GameManager/Timer/x", "GameManager/Timer/TotalTime", "rigid_bike/Transform/position.z",
        "CompletePanel/GameObject/activeSelf", "FailedPanel/GameObject/activeSelf", "RevivePanel/GameObject/activeSelf",
    };

    readonly string _dir = Directory.CreateTempSubdirectory("freewheel-levels-").FullName;
    public ConcurrentDictionary<int, Run> Autopilot { get; } = new();
    public ConcurrentDictionary<int, Run> NoInput { get; } = new();

    public sealed record Run(int Level, int ExitCode, JsonObject? Report, string Error)
    {
        public JsonNode? Watch(string path) => Report?["watch"]?[path];
        public bool Is(string panel) => (bool?)Watch(panel + "/GameObject/activeSelf") == true;
        public int SecondsLeft => (int?)Watch("GameManager/Timer/x") ?? 0;
        public int Budget => (int?)Watch("GameManager/Timer/TotalTime")?[Level - 1] ?? 0;
        public JsonObject Prefs => Report?["prefs"]?.AsObject() ?? new JsonObject();
        public string Describe() => Report == null ? $"exit {ExitCode}, no report: {Error}"
            : $"exit {ExitCode}, left {SecondsLeft} of {Budget} s, at z {Watch("rigid_bike/Transform/position.z")}, complete {Is("CompletePanel")}, failed {Is("FailedPanel")}, revive {Is("RevivePanel")}, exceptions {Report["exceptions"]?.AsArray().Count}";
    }

    public LevelRuns()
    {
        var jobs = new List<(int Level, bool Auto)>();
        for (int n = 1; n <= LastLevel; n++)
        {
            jobs.Add((n, true));
            if (n >= 2) jobs.Add((n, false));
        }
        // Longest rides first, so the slowest runs do not start last.
        jobs.Sort((a, b) => (b.Auto ? b.Level + 100 : b.Level).CompareTo(a.Auto ? a.Level + 100 : a.Level));
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) }, job =>
        {
            var run = Ride(job.Level, job.Auto);
            (job.Auto ? Autopilot : NoInput)[job.Level] = run;
        });
    }

    Run Ride(int level, bool autopilot)
    {
        string name = $"{level}-{(autopilot ? "auto" : "none")}";
        string data = Path.Combine(_dir, name), report = Path.Combine(_dir, name + ".json");
        var args = new List<string>
        {
            typeof(WindowHost).Assembly.Location, "--headless", "--strict", "--seed", "1", "--data-dir", data,
            "--scene", "LevelScene " + ((level - 1) / 5 + 1), "--mode", "Levels", "--level", level.ToString(CultureInfo.InvariantCulture),
            // Long enough for the slowest course with every clock; a ride without input ends sooner.
            "--seconds", autopilot ? "240" : "150", "--report", report,
        };
        foreach (var w in Watches) { args.Add("--watch"); args.Add(w); }
        if (autopilot) args.Add("--autoplay");
        if (!autopilot && Array.IndexOf(OfferLevels, level) >= 0)
        {
            // An idle player still closes the offer (the autopilot clicks it away itself), by the message its
            // button sends.
            string script = Path.Combine(_dir, name + ".script");
            File.WriteAllText(script, "{\"t\":0.2,\"send\":\"GameManager\",\"method\":\"closeRemoveads\"}\n");
            args.Add("--script");
            args.Add(script);
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var ends = p.EndsWithTest();
        var stdout = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        stdout.Wait();
        JsonObject? r = File.Exists(report) ? JsonNode.Parse(File.ReadAllText(report))?.AsObject() : null;
        return new Run(level, p.ExitCode, r, err.Length > 400 ? err[..400] : err);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
