/*
 * Times the game from outside: it starts the built game as a child process and reads the JSON
 * report each run leaves in a temporary folder. Run parses the options, lets ScenesBench find the
 * build and list the scenes, then calls Launch twice per scene and round, first for the empty
 * scene and then for the scene itself. Each good pair of results is appended to the scene's Row.
 * Once all rounds are over, the rows are reduced to a table, an optional JSON file written by
 * Write, and an exit code that depends on ScenesBench's budgets.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Freewheel.Desktop;
using Freewheel.Game.Scenes;

namespace Freewheel.Bench;

/// <summary>
/// The game itself, in its window, scene by scene, each run right after a run of "Empty" so both meet the same load
/// of a busy machine: every run is `freewheel --scene X --seconds S --autoplay --report r.json` in a fresh data folder
/// (so the quality is the first start's choice for this renderer, unless one is given), and its figures are the
/// report's frame times (the settled frames' median and p99, measured without vertical sync). Prints, per scene, the
/// median over the rounds of (scene median / Empty median) and (scene p99 / Empty p99): like for like, as the scenes
/// bench does, so a stall of the shared machine weighs on both sides.
/// Usage: windows [--seconds S] [--rounds N] [--only NAME,...] [--game PATH] [--json FILE] [--aa A --shadows S --scale S]
/// </summary>
public static class WindowRunsBench
{
    sealed class Row
    {
        public required ScenesBench.Entry Entry;
        /// <summary>
        /// The six lists grow together, one element per pair in which both runs succeeded, so an
        /// index means the same pair in each. It isn't the round number, since a failed pair adds
        /// nothing. Median and P99 hold ratios to the empty run; the other four hold milliseconds.
        /// </summary>
        public readonly List<double> Median = new(), P99 = new(), Ms = new(), EmptyMs = new(), P99Ms = new(), EmptyP99Ms = new();
    }

    /// <summary>
    /// Skips the program path and the word after it, so only the options reach the parser; the
    /// result is handed on through ScenesBench.Exit because this overload returns nothing.
    /// </summary>
    public static void Run() => ScenesBench.Exit = Run(Environment.GetCommandLineArgs().Skip(2).ToArray());

    /// <summary>
    /// Returns 2 for an argument it can't use, 1 when there is no display, no build or a figure
    /// over budget, and 0 otherwise.
    /// </summary>
    public static int Run(string[] args)
    {
        double seconds = 8;
        int rounds = 2;
        string? only = null, game = null, json = null;
        string? aa = null, shadows = null, scale = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The length guards send an option that comes last without its value to the default
            // case, so it is reported as unknown instead of reading past the array.
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds" when i + 1 < args.Length: rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--game" when i + 1 < args.Length: game = args[++i]; break;
                case "--json" when i + 1 < args.Length: json = args[++i]; break;
                case "--aa" when i + 1 < args.Length: aa = args[++i]; break;
                case "--shadows" when i + 1 < args.Length: shadows = args[++i]; break;
                case "--scale" when i + 1 < args.Length: scale = args[++i]; break;
                default:
                    Console.Error.WriteLine($"windows: unknown argument '{args[i]}'; usage: windows [--seconds S] [--rounds N] [--only NAME,...] [--game PATH] [--json FILE] [--aa off|fxaa|msaa2x|msaa4x] [--shadows off|low|high] [--scale S]");
                    return 2;
            }
        }
        if (WindowHost.NoDisplayReason() is string why) { Console.Error.WriteLine("windows: " + why); return 1; }
        var (file, prefix) = ScenesBench.FindGame(game);
        if (file == null) { Console.Error.WriteLine("windows: no build of the game found (dotnet build -c Release first, or --game PATH)"); return 1; }
        // Stays null when no quality option is given, which leaves the choice to the game. Giving
        // one fixes all three: with only --aa off, shadows become "low" and the scale 1.
        string? settings = aa == null && shadows == null && scale == null ? null :
            new JsonObject
            {
                ["antialiasing"] = aa ?? "fxaa",
                ["shadows"] = shadows ?? "low",
                ["renderScale"] = float.Parse(scale ?? "1", CultureInfo.InvariantCulture),
            }.ToJsonString();

        var entries = ScenesBench.Entries();
        var empty = entries.First(e => e.Scene == EmptyScene.Name);
        // A scene is kept when its name contains one of the comma-separated parts, ignoring case.
        var rows = entries.Where(e => e != empty)
            .Where(e => only == null || only.Split(',').Any(n => e.Scene.Contains(n.Trim(), StringComparison.OrdinalIgnoreCase)))
            .Select(e => new Row { Entry = e }).ToList();
        Console.WriteLine($"{rows.Count} scenes against \"Empty\", {rounds} round(s) of {seconds:0.#} s runs, game {(file == "dotnet" ? prefix.Trim() : file)}, " +
                          $"quality {(settings ?? "as the first start chooses")}");
        string? quality = null;
        // Rounds are the outer loop, so the repeats of one scene lie apart in time and a slow
        // spell of the machine is less likely to hit them all.
        for (int round = 0; round < rounds; round++)
        {
            foreach (var row in rows)
            {
                var e = Launch(file, prefix, empty, seconds, settings, ref quality);
                var s = Launch(file, prefix, row.Entry, seconds, settings, ref quality);
                // Half a pair can't give a ratio, so both results are dropped, which also keeps
                // the row's lists equally long.
                if (e == null || s == null) { Console.WriteLine($"  {row.Entry.Label}: a run failed; pair left out"); continue; }
                // The ratio is taken per pair, before any median. With scene medians 4, 6, 12 ms
                // against 2, 6, 4 ms the ratios are 2, 1, 3 and the middle one is 2, whereas
                // dividing the middle times would give 6 / 4 = 1.5. The table's ratio therefore
                // needn't equal the quotient of its millisecond columns.
                row.Median.Add(s.Value.Median / e.Value.Median);
                row.P99.Add(s.Value.P99 / e.Value.P99);
                row.Ms.Add(s.Value.Median);
                row.P99Ms.Add(s.Value.P99);
                row.EmptyMs.Add(e.Value.Median);
                row.EmptyP99Ms.Add(e.Value.P99);
                Console.WriteLine($"  round {round + 1} {row.Entry.Label,-26} {s.Value.Median,6:0.00} / {s.Value.P99,6:0.00} ms against Empty {e.Value.Median,5:0.00} / {e.Value.P99,5:0.00} ms: " +
                                  $"median {row.Median[^1]:0.00} x, p99 {row.P99[^1]:0.00} x");
            }
        }

        int over = 0;
        Console.WriteLine();
        if (quality != null) Console.WriteLine($"quality: {quality}");
        Console.WriteLine("ratios like for like: a run's median over the median of the \"Empty\" run before it, its p99 over that run's p99");
        Console.WriteLine("| scene | drawn median ms | drawn p99 ms | Empty median ms | Empty p99 ms | median × Empty median | p99 × Empty p99 |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            // A scene without a single good pair counts as one figure over budget, so the bench
            // can't succeed on runs that failed.
            if (r.Median.Count == 0) { Console.WriteLine($"| {r.Entry.Label} | – | – | – | – | – | – |"); over++; continue; }
            double m = ScenesBench.Percentile(r.Median, 0.5), p = ScenesBench.Percentile(r.P99, 0.5);
            // Counts as well as marks, so call it exactly once per figure. A ratio equal to its
            // budget still passes.
            string Mark(bool ok) { if (!ok) over++; return ok ? "" : "!"; }
            Console.WriteLine($"| {r.Entry.Label} | {ScenesBench.Percentile(r.Ms, 0.5):0.00} | {ScenesBench.Percentile(r.P99Ms, 0.5):0.00} | {ScenesBench.Percentile(r.EmptyMs, 0.5):0.00} | {ScenesBench.Percentile(r.EmptyP99Ms, 0.5):0.00} | " +
                              $"{m:0.00}{Mark(m <= ScenesBench.DrawMedianBudget)} | {p:0.00}{Mark(p <= ScenesBench.DrawP99Budget)} |");
        }
        Console.WriteLine(over == 0 ? "every scene within budget" : $"{over} figure(s) over budget (marked !)");
        if (json != null) Write(json, rows, quality, seconds, rounds);
        return over == 0 ? 0 : 1;
    }

    /// <summary>One window run; its settled frames' median and p99, or null when it failed.</summary>
    static (double Median, double P99)? Launch(string file, string prefix, ScenesBench.Entry e, double seconds, string? settings, ref string? quality)
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-window-run-").FullName;
        try
        {
            // Has to be in place before the process starts, as the game gets its settings from
            // this data folder.
            if (settings != null) File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
            var report = Path.Combine(dir, "report.json");
            // The prefix is joined without a space, so a non-empty one must bring its own. Seconds
            // are written in the invariant culture because the game's CommandLine parses them that
            // way; a decimal comma would be refused.
            var args = $"{prefix}--data-dir \"{dir}\" --scene \"{e.Scene}\" --seconds {seconds.ToString(CultureInfo.InvariantCulture)} --autoplay --report \"{report}\"";
            if (e.Mode != null) args += $" --mode {e.Mode}";
            // The game refuses levels below 1, so a level of 0 is expressed by leaving the option
            // out.
            if (e.Level > 0) args += $" --level {e.Level}";
            var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            // The output is discarded, but it must be read: a child whose redirected pipe fills up
            // blocks on its next write and would run into the time limit.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Allows a minute beyond the asked-for play time for start-up, loading and saving: 8 s
            // gives 68,000 ms. Past that the whole process tree is killed, since the game may be
            // running under dotnet.
            if (!p.WaitForExit((int)(seconds * 1000) + 60_000)) { p.Kill(true); return null; }
            // The timed wait can return before the redirected streams are drained; this call
            // without a limit waits for their end too.
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(report))
            {
                Console.WriteLine($"  {e.Label}: the run exited with {p.ExitCode}{(File.Exists(report) ? "" : ", no report")}");
                return null;
            }
            var node = JsonNode.Parse(File.ReadAllText(report))!;
            // Filled by the first run whose log has a matching line and kept for all later ones,
            // through the ref parameter. The text is cut to start at "window ".
            if (quality == null)
                foreach (var line in node["log"]!.AsArray())
                    if (line?.GetValue<string>() is string l && l.Contains("antialiasing ", StringComparison.Ordinal) && l.Contains("window ", StringComparison.Ordinal))
                        quality = l[(l.IndexOf("window ", StringComparison.Ordinal))..];
            var ft = node["frameTimeMs"];
            // FrameTimes.ToJson gives null when no frame was drawn, so such a run counts as failed
            // even though it exited with 0.
            if (ft == null) return null;
            return (ft["median"]!.GetValue<double>(), ft["p99"]!.GetValue<double>());
        }
        finally { ScenesBench.TryDelete(dir); }
    }

    static void Write(string path, List<Row> rows, string? quality, double seconds, int rounds)
    {
        var scenes = new JsonArray();
        foreach (var r in rows)
        {
            // Scenes without a good pair are left out of the file, so a reader must not expect
            // every scene that was asked for.
            if (r.Median.Count == 0) continue;
            scenes.Add(new JsonObject
            {
                ["scene"] = r.Entry.Scene,
                ["drawMedianMs"] = Math.Round(ScenesBench.Percentile(r.Ms, 0.5), 3),
                ["drawP99Ms"] = Math.Round(ScenesBench.Percentile(r.P99Ms, 0.5), 3),
                ["emptyDrawMedianMs"] = Math.Round(ScenesBench.Percentile(r.EmptyMs, 0.5), 3),
                ["emptyDrawP99Ms"] = Math.Round(ScenesBench.Percentile(r.EmptyP99Ms, 0.5), 3),
                ["drawMedianRatio"] = Math.Round(ScenesBench.Percentile(r.Median, 0.5), 3),
                ["drawP99Ratio"] = Math.Round(ScenesBench.Percentile(r.P99, 0.5), 3),
            });
        }
        var doc = new JsonObject { ["quality"] = quality, ["seconds"] = seconds, ["rounds"] = rounds, ["scenes"] = scenes };
        File.WriteAllText(path, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        Console.WriteLine($"wrote {Path.GetFullPath(path)}");
    }
}
