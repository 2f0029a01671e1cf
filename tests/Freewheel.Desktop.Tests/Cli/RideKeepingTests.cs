/*
 * Rides level 1 and the daily ride in process and checks what a ride leaves in its data folder:
 * ghost files, preferences and the times drawn from them. One finished ride, made on first use by
 * Completed, serves several tests; those that ride on from it take a copy, while the replay test
 * only reads its ghost. Fresh gives an empty folder to runs that must start without history. Fixed
 * seeds or dates make separate runs comparable, and values are read from the watch section of each
 * report.
 */
using System.Text.Json.Nodes;
using Freewheel.Game.Ghost;

namespace Freewheel.Desktop.Tests.Cli;

/// <summary>Kept rides, the ghost that rides them, their replay and the daily ride, as the command line runs them.</summary>
public class RideKeepingTests
{
    /// <summary>
    /// The caller owns the folder, so successive runs can build on the same preferences and ghosts.
    /// The random report name keeps a later run there from overwriting an earlier report.
    /// </summary>
    static (int rc, JsonObject report) Run(string dir, params string[] args)
    {
        var report = Path.Combine(dir, $"r{Guid.NewGuid():N}.json");
        var all = new List<string> { "--headless", "--strict", "--data-dir", dir, "--report", report };
        all.AddRange(args);
        int rc = Program.Main(all.ToArray());
        return (rc, JsonNode.Parse(File.ReadAllText(report))!.AsObject());
    }

    /// <summary>
    /// The seed and autopilot make the ride repeatable, which the position comparison and the fixed
    /// script times below depend on.
    /// </summary>
    static readonly string[] Level1 = { "--seed", "7", "--scene", "LevelScene 1", "--mode", "Levels", "--level", "1", "--autoplay" };

    static string Fresh() => Directory.CreateTempSubdirectory("freewheel-ghost-").FullName;

    /// <summary>
    /// Works only for a watch that reports an array of numbers; a null value, as for an object that
    /// is not there, throws and fails the test.
    /// </summary>
    static double[] Vec(JsonObject report, string path) => report["watch"]![path]!.AsArray().Select(v => (double)v!).ToArray();

    /// <summary>
    /// Straight-line distance: (0, 0, 0) and (0.3, 0.4, 0) give 0.5.
    /// </summary>
    static double Distance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());

    // One completed ride of level 1, shared by the tests that race or replay it.
    static readonly Lazy<string> Completed = new(() =>
    {
        // Lazy runs this once even when tests ask for it together, and it keeps an exception too,
        // so a failed ride fails every test that needs it.
        var dir = Fresh();
        var (rc, _) = Run(dir, Level1.Concat(new[] { "--seconds", "60" }).ToArray());
        Assert.Equal(0, rc);
        return dir;
    });

    /// <summary>
    /// Takes only the ghosts and preferences, leaving the shared ride's report behind. Tests may
    /// damage or overwrite the copy without changing what the others see.
    /// </summary>
    static string CopyOfCompleted()
    {
        var dir = Fresh();
        Directory.CreateDirectory(Path.Combine(dir, "ghosts"));
        foreach (var f in Directory.GetFiles(Path.Combine(Completed.Value, "ghosts")))
            File.Copy(f, Path.Combine(dir, "ghosts", Path.GetFileName(f)));
        File.Copy(Path.Combine(Completed.Value, "prefs.json"), Path.Combine(dir, "prefs.json"));
        return dir;
    }

    [Fact]
    public void A_completed_ride_is_kept_and_its_ghost_rides_where_the_bicycle_rode()
    {
        var dir = CopyOfCompleted();
        Assert.True(File.Exists(Path.Combine(dir, "ghosts", "level-1.ghost")));
        Assert.True(File.Exists(Path.Combine(dir, "ghosts", "level-1.last.ghost")));

        // The first ride's first 20 s again, on a fresh folder with the same seed: where its bicycle was then.
        var (rc1, first) = Run(Fresh(), Level1.Concat(new[] { "--seconds", "20", "--watch", "rigid_bike/Transform/position" }).ToArray());
        // Stops at the same 20 s as the run before, so the ghost's position here can be set
        // against the bicycle's there.
        var (rc2, second) = Run(dir, Level1.Concat(new[] { "--seconds", "20", "--watch", "Ghost/Transform/position",
            "--watch", "Ghost/GhostRider/checkpointsSeen" }).ToArray());
        Assert.Equal((0, 0), (rc1, rc2));
        Assert.InRange(Distance(Vec(first, "rigid_bike/Transform/position"), Vec(second, "Ghost/Transform/position")), 0, 0.5);
        Assert.True((int)second["watch"]!["Ghost/GhostRider/checkpointsSeen"]! >= 1, "a checkpoint was passed with the ghost");
    }

    [Fact]
    public void A_ghost_file_cut_in_half_is_kept_aside_and_the_level_plays_without_a_ghost()
    {
        var dir = CopyOfCompleted();
        var path = Path.Combine(dir, "ghosts", "level-1.ghost");
        var bytes = File.ReadAllBytes(path);
        // Whole-number division: a file of 1001 bytes keeps its first 500.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);

        var (rc, report) = Run(dir, Level1.Concat(new[] { "--seconds", "10", "--watch", "Ghost/GhostRider/ride" }).ToArray());
        Assert.Equal(0, rc);
        Assert.Empty(report["exceptions"]!.AsArray());
        // The copied folder still holds level-1.last.ghost, so null also means that ride does not
        // step in for the damaged one.
        Assert.Null(report["watch"]!["Ghost/GhostRider/ride"]);
        // The damaged file is renamed with a suffix rather than deleted, and exactly one such file
        // may appear.
        Assert.Single(Directory.GetFiles(Path.Combine(dir, "ghosts"), "level-1.ghost.corrupt-*"));
        Assert.Contains(report["log"]!.AsArray(), l => ((string)l!).Contains("cannot be used") && ((string)l!).Contains("level-1.ghost"));
    }

    [Fact]
    public void A_replay_ends_at_the_recorded_finish_within_one_frame()
    {
        var ghost = Path.Combine(Completed.Value, "ghosts", "level-1.ghost");
        var ride = RideRecording.FromBytes(File.ReadAllBytes(ghost));
        // The 300 s are only an upper limit; the run is expected to stop by itself when the replay
        // ends.
        var (rc, report) = Run(Fresh(), "--replay", ghost, "--seconds", "300", "--watch", "ReplayPlayer/ReplayPlayer/ended");
        Assert.Equal(0, rc);
        Assert.True((bool)report["watch"]!["ReplayPlayer/ReplayPlayer/ended"]!);
        // For a finish at 50 s the accepted times run from 49.999 to about 50.018 s: one frame of
        // 1/60 s late, plus a millisecond of rounding either way.
        Assert.InRange((double)report["time"]!, ride.FinishTime - 1e-3, ride.FinishTime + 1 / 60.0 + 1e-3);
    }

    [Theory]
    [InlineData("--replay", "missing.ghost", "cannot replay")]
    [InlineData("--date", "2027-13-01", "--date wants a day")]
    public void A_bad_replay_or_date_is_refused_as_a_bad_argument(string option, string value, string message)
    {
        // Calls Main directly because a refused argument is judged by exit code 2 and the error
        // text, not by a report. The replay path points into a new empty folder, so the file
        // cannot exist.
        var dir = Fresh();
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        string arg = option == "--replay" ? Path.Combine(dir, value) : value;
        try { Assert.Equal(2, Program.Main(new[] { "--headless", "--data-dir", dir, option, arg })); }
        finally { Console.SetError(old); }
        Assert.Contains(message, err.ToString());
    }

    [Fact]
    public void Daily_rides_of_one_day_meet_the_same_traffic_and_another_day_other_traffic()
    {
        // Returns the watched positions and top speeds as JSON text, so equal strings mean every
        // watched value matches. No seed is passed; the date is the only thing that differs
        // between calls.
        string Traffic(string date)
        {
            var args = new List<string> { "--daily", "--date", date, "--autoplay", "--seconds", "45" };
            foreach (var car in new[] { "Hatchback 2f6fd0", "Hatchback f0c02a", "Van f2f2f2", "Truck c8372d" })
                args.AddRange(new[] { "--watch", $"Traffic {car}/Transform/position", "--watch", $"Traffic {car}/TrafficCar/maximumSpeed" });
            var (rc, report) = Run(Fresh(), args.ToArray());
            Assert.Equal(0, rc);
            return report["watch"]!.ToJsonString();
        }
        var a = Traffic("2027-01-02");
        Assert.Equal(a, Traffic("2027-01-02"));
        // One differing value among the four cars is enough to pass.
        Assert.NotEqual(a, Traffic("2027-01-06"));
    }

    [Fact]
    public void A_finished_ride_enters_the_level_table_and_the_complete_panel_names_its_target()
    {
        var dir = CopyOfCompleted();
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!.ToJsonString();
        Assert.Contains("LevelTop1", prefs);
        // The run must last beyond the finish, since the target text and ride time are read from
        // the end of the ride.
        var (rc, report) = Run(dir, Level1.Concat(new[] { "--seconds", "53", "--watch", "Target/Text/Value",
            "--watch", "LevelRecord/LevelRecord/rideTime" }).ToArray());
        Assert.Equal(0, rc);
        // Rounds before the cast because a time such as 48.37 s times 100 can land just under
        // 4837, which a plain cast would cut to 4836.
        int centiseconds = (int)Math.Round((double)report["watch"]!["LevelRecord/LevelRecord/rideTime"]! * 100);
        Assert.Equal(Freewheel.Game.Menu.LevelTargets.Verdict(Freewheel.Game.Menu.LevelTargets.For(1, 0), centiseconds),
            (string?)report["watch"]!["Target/Text/Value"]);
        // Needed beside the comparison above, which would also pass if both texts were empty.
        Assert.False(string.IsNullOrEmpty((string?)report["watch"]!["Target/Text/Value"]));
    }

    [Fact]
    public void Watch_replay_plays_over_the_panel_and_escape_goes_back_to_it()
    {
        var dir = CopyOfCompleted();
        var script = Path.Combine(dir, "replay.txt");
        // The click at 52 s relies on the autopilot having finished level 1 by then. Space comes
        // last, so the replay is paused when the report is taken at 54 s.
        File.WriteAllText(script,
            "{\"t\":52,\"click\":\"Canvas/CompletePanel/WatchReplay\"}\n" +
            "{\"t\":53,\"key\":\"C\"}\n{\"t\":53.2,\"key\":\"Up\"}\n{\"t\":53.4,\"key\":\"Space\"}\n");
        string[] watches = { "--watch", "ReplayViewer/ReplayViewer/watching", "--watch", "ReplayViewer/ReplayViewer/view",
            "--watch", "ReplayViewer/ReplayViewer/paused", "--watch", "ReplayViewer/ReplayViewer/time", "--watch", "CompletePanel/GameObject/activeSelf" };
        var (rc, during) = Run(dir, Level1.Concat(new[] { "--script", script, "--seconds", "54" }).Concat(watches).ToArray());
        Assert.Equal(0, rc);
        var w = during["watch"]!;
        Assert.True((bool)w["ReplayViewer/ReplayViewer/watching"]!);
        Assert.False((bool)w["CompletePanel/GameObject/activeSelf"]!); // hidden while the replay plays
        Assert.True((bool)w["ReplayViewer/ReplayViewer/paused"]!);
        // The click and the pause lie 1.4 s apart, which is why the replay must have moved past
        // its first second.
        Assert.InRange((double)w["ReplayViewer/ReplayViewer/time"]!, 1.0, 6.0);

        // The second run rides the level again from the start with the same script plus Escape,
        // and its extra second lets the panel return. The earlier text ends in a newline, so this
        // entry gets its own line.
        File.AppendAllText(script, "{\"t\":54,\"key\":\"Escape\"}\n");
        var (rc2, after) = Run(dir, Level1.Concat(new[] { "--script", script, "--seconds", "55" }).Concat(watches).ToArray());
        Assert.Equal(0, rc2);
        Assert.False((bool)after["watch"]!["ReplayViewer/ReplayViewer/watching"]!);
        Assert.True((bool)after["watch"]!["CompletePanel/GameObject/activeSelf"]!);
    }
}
