/*
 * Checks the command line from outside and input scripts from inside. The first class mostly calls
 * Program.Main in the test process, takes its exit code and reads the JSON report the run left in
 * a temporary folder; runs with equal seeds are compared as text. The second class feeds lines to
 * ScriptInput.Parse, either to catch the UsageException a bad line brings or to install the result
 * as a Runtime's InputBackend and step frames by hand. There the scene must be loaded before the
 * assertions, because its builder creates the behaviour that records what arrived.
 */
using System.Text.Json.Nodes;
using Freewheel.Desktop;
using Freewheel.Desktop.Cli;
using Freewheel.Engine;

namespace Freewheel.Desktop.Tests.Cli;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these in-process calls of
/// Program.Main never overlap those of other classes in the same collection.
/// </summary>
[Collection(StandardErrorCollection.Name)]
public class CommandLineTests
{
    static string TempDir() => Directory.CreateTempSubdirectory("freewheel-cli-").FullName;

    /// <summary>
    /// Each row breaks one rule: an unknown option, a missing value, a number out of range, text
    /// where a number belongs, a word outside the allowed ones, or a watch path of two segments
    /// where object, component and member are needed.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]              // missing value
    [InlineData("--frames", "-3")]
    [InlineData("--dt", "abc")]
    [InlineData("--ads", "maybe")]
    [InlineData("--watch", "rigid_bike/position")]
    [InlineData("--level", "0")]
    public void Bad_arguments_exit_with_code_2(params string[] args)
    {
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void Options_are_parsed_with_their_values()
    {
        var o = CommandLine.Parse(new[] { "--headless", "--dt", "0.02", "--seconds", "3", "--scene", "Ride Test", "--mode", "LevelsBtn",
            "--level", "4", "--watch", "a/B/c.x", "--watch", "d/E/f", "--seed", "9", "--ads", "silent", "--strict" });
        Assert.True(o.Headless);
        Assert.Equal(0.02f, o.Dt);
        Assert.Equal(3f, o.Seconds);
        Assert.Equal("Ride Test", o.Scene);
        Assert.Equal(4, o.Level);
        // A repeated --watch adds to a list in command-line order; the second path does not
        // replace the first.
        Assert.Equal(new[] { "a/B/c.x", "d/E/f" }, o.Watch);
        Assert.Equal(9, o.Seed);
        Assert.Equal(AdsAnswer.Silent, o.Ads);
        Assert.True(o.Strict);
    }

    /// <summary>Three seconds of "Endless OneWay", headless, with the cars' places watched; the report's JSON.</summary>
    static JsonObject EndlessRun(params string[] extra)
    {
        // A folder for each run keeps logs apart, so the single seed line checked below can only
        // come from this run.
        var dir = TempDir();
        try
        {
            var report = Path.Combine(dir, "r.json");
            var args = new List<string> { "--headless", "--seconds", "3", "--report", report, "--data-dir", dir,
                "--scene", "Endless OneWay", "--mode", "Endless" };
            // One watch per car. The report keys each by its full path, so the whole watch object
            // serves as a fingerprint of the traffic when two runs are compared.
            foreach (var car in new[] { "Hatchback 2f6fd0", "Hatchback f0c02a", "Van f2f2f2", "Bus f4b400" })
            {
                args.Add("--watch");
                args.Add($"Traffic {car}/Transform/position");
            }
            args.AddRange(extra);
            Assert.Equal(0, Program.Main(args.ToArray()));
            var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            // The log file names the seed once.
            var lines = File.ReadAllLines(Path.Combine(dir, GameSession.LogFileName)).Where(l => l.Contains("seed: ")).ToList();
            Assert.Single(lines);
            // Ties the log to the report: for seed 42 the line has to end in "seed: 42", so the
            // seed can be taken from either to replay the run.
            Assert.EndsWith("seed: " + (int)r["seed"]!, lines[0]);
            return r;
        }
        finally
        {
            // An exception thrown here would replace a failed assertion from the try block, so a
            // folder that cannot be deleted is let be.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_seed_each_launch_draws_its_own_traffic_and_a_seed_replays_a_run()
    {
        // Neither run is given a seed, so both the seed and the car positions have to differ.
        var a = EndlessRun();
        var b = EndlessRun();
        Assert.NotEqual((int)a["seed"]!, (int)b["seed"]!);
        Assert.NotEqual(a["watch"]!.ToJsonString(), b["watch"]!.ToJsonString());

        // The seed a run reports replays it exactly.
        var again = EndlessRun("--seed", ((int)a["seed"]!).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(a["watch"]!.ToJsonString(), again["watch"]!.ToJsonString());
        var c = EndlessRun("--seed", "42");
        var d = EndlessRun("--seed", "42");
        Assert.Equal(42, (int)c["seed"]!);
        // The whole report has to match, not just the watches, although the two runs had different
        // data folders: nothing in it may depend on the folder or on the real clock.
        Assert.Equal(c.ToJsonString(), d.ToJsonString());
    }

    [Fact]
    public void Watch_reads_class_wide_fields_as_well_as_the_object_s_own()
    {
        var dir = TempDir();
        var report = Path.Combine(dir, "r.json");
        // The paths read object, component, field. CurrentLevel must show the 4 given by --level.
        Assert.Equal(0, Program.Main(new[] { "--headless", "--seconds", "1", "--report", report, "--data-dir", dir, "--seed", "1",
            "--scene", "LevelScene 1", "--mode", "Levels", "--level", "4",
            "--watch", "GameManager/GameManager/count", "--watch", "GameManager/GameManager/CurrentLevel",
            "--watch", "rigid_bike/bicycle_code/ins" }));
        var w = JsonNode.Parse(File.ReadAllText(report))!["watch"]!;
        Assert.Equal(0, (int?)w["GameManager/GameManager/count"]);
        Assert.Equal(4, (int?)w["GameManager/GameManager/CurrentLevel"]);
        // A field holding an object is reported as a JSON object with its name. The nullable casts
        // turn a missing value into null, so the assertion fails with a clear difference instead
        // of a null reference.
        Assert.Equal("rigid_bike", (string?)w["rigid_bike/bicycle_code/ins"]?["name"]);
    }

    [Fact]
    public void An_unknown_scene_is_a_usage_error()
    {
        // The arguments are well formed and only the scene name matches nothing; the exit code is
        // still the 2 of a bad argument.
        Assert.Equal(2, Program.Main(new[] { "--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", TempDir() }));
    }

    [Fact]
    public void A_headless_run_reports_scene_frames_prefs_and_watches()
    {
        var dir = TempDir();
        var report = Path.Combine(dir, "r.json");
        // Without --scene the run starts in the scene with build index 0, MainMenu, while --mode
        // and --level end up in the prefs as Mode and Levels.
        int rc = Program.Main(new[] { "--headless", "--seconds", "2", "--report", report, "--data-dir", dir,
            "--mode", "LevelsBtn", "--level", "3",
            "--watch", "Main Camera/Transform/position.z", "--watch", "Main Camera/Transform/position",
            "--watch", "Main Camera/GameObject/ActiveSelf", "--watch", "Nobody/Transform/position" });
        Assert.Equal(0, rc);
        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal("MainMenu", (string?)r["scene"]!["name"]);
        Assert.Equal(0, (int)r["scene"]!["buildIndex"]!);
        // Two seconds at 60 frames a second make 120 frames; one either way is allowed for
        // rounding in the summed time.
        Assert.InRange((int)r["frames"]!, 119, 121);
        Assert.Equal(2.0, (double)r["unscaledTime"]!, 3);
        Assert.Equal("LevelsBtn", (string?)r["prefs"]!["Mode"]);
        Assert.Equal(3, (int)r["prefs"]!["Levels"]!);
        var watch = r["watch"]!.AsObject();
        Assert.Equal(4, watch.Count);
        Assert.NotNull(watch["Main Camera/Transform/position.z"]);
        // A whole vector is an array of three numbers, while the ".z" path above gives one value.
        Assert.Equal(3, watch["Main Camera/Transform/position"]!.AsArray().Count);
        Assert.True((bool)watch["Main Camera/GameObject/ActiveSelf"]!);
        // A path that finds no object keeps its key with a null value. The indexer returns null
        // for an absent key too, so ContainsKey is what tells the two apart.
        Assert.True(watch.ContainsKey("Nobody/Transform/position"));
        Assert.Null(watch["Nobody/Transform/position"]);
        foreach (var key in new[] { "time", "timeScale", "exceptions", "log" }) Assert.True(r.ContainsKey(key), key);
    }

    [Fact]
    public void The_same_run_gives_the_same_report()
    {
        string Run()
        {
            var dir = TempDir();
            var report = Path.Combine(dir, "r.json");
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "90", "--seed", "5", "--report", report, "--data-dir", dir,
                "--watch", "Main Camera/Transform/position" }));
            return File.ReadAllText(report);
        }
        // Each call has a fresh data folder, so equal text means the outcome comes from the
        // arguments alone and not from anything saved by the run before.
        Assert.Equal(Run(), Run());
    }
}

public class ScriptInputTests
{
    [Fact]
    public void A_line_that_cannot_be_read_names_its_line()
    {
        var lines = new[] { "{\"t\":1,\"key\":\"Space\"}", "", "{\"t\":2,\"key\":\"Space\"", "{\"t\":3}" };
        var e = Assert.Throws<UsageException>(() => ScriptInput.Parse(lines, "s.jsonl"));
        Assert.StartsWith("s.jsonl line 3:", e.Message);
    }

    /// <summary>
    /// The second value of each row is a fragment the message must contain, enough to tell the user
    /// which field or name is wrong.
    /// </summary>
    [Theory]
    [InlineData("{\"key\":\"Space\"}", "\"t\"")]
    [InlineData("{\"t\":1,\"key\":\"Hyper\"}", "unknown key")]
    [InlineData("{\"t\":1,\"axis\":\"Horizontal\"}", "value")]
    [InlineData("{\"t\":1,\"axis\":\"Horizontal\",\"value\":3}", "-1 to 1")]
    [InlineData("{\"t\":1}", "\"key\", \"axis\", \"click\", \"send\", \"pad\", \"padAxis\" or \"focus\"")]
    [InlineData("{\"t\":1,\"send\":\"MainMenu\"}", "\"method\"")]
    [InlineData("{\"t\":1,\"send\":\"\",\"method\":\"levels\"}", "object name")]
    [InlineData("{\"t\":1,\"send\":\"MainMenu\",\"method\":\"levels\",\"arg\":[1]}", "number or a string")]
    [InlineData("[1,2]", "JSON object")]
    [InlineData("{\"t\":1,\"pad\":\"Z\"}", "unknown pad button 'Z' (South, East")]
    [InlineData("{\"t\":1,\"padAxis\":\"Wheel\",\"value\":1}", "unknown pad axis 'Wheel'")]
    [InlineData("{\"t\":1,\"padAxis\":\"LeftX\"}", "numeric \"value\"")]
    [InlineData("{\"t\":1,\"padAxis\":\"LeftX\",\"value\":-2}", "-1 to 1")]
    [InlineData("{\"t\":1,\"focus\":\"away\"}", "\"lost\" or \"gained\"")]
    public void Each_fault_is_explained(string line, string expected)
    {
        var e = Assert.Throws<UsageException>(() => ScriptInput.Parse(new[] { line }, "x"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("x line 1:", e.Message);
    }

    sealed class Probe : Behaviour
    {
        /// <summary>
        /// One entry per update, so counting entries counts the frames in which an input was held.
        /// </summary>
        public List<(int frame, bool space, float axis)> Seen = new();
        protected override void OnUpdate() =>
            Seen.Add((Time.FrameCount, Input.GetKey(Key.Space), Input.GetAxisRaw("Horizontal")));
    }

    [Fact]
    public void A_tap_holds_for_one_frame_and_for_holds_for_its_seconds()
    {
        Probe? p = null;
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList = { new SceneDefinition("T", _ => p = new GameObject("p").AddComponent<Probe>()) },
            DataDir = Directory.CreateTempSubdirectory("freewheel-script-").FullName,
        });
        rt.LoadSceneNow(0);
        rt.InputBackend = ScriptInput.Parse(new[]
        {
            "{\"t\":0.1,\"key\":\"Space\"}",
            "{\"t\":0.2,\"axis\":\"Horizontal\",\"value\":-1,\"for\":0.1}",
            "{\"t\":0.5,\"click\":\"Canvas/Nothing\"}",
        }, "s");
        // 40 frames of 0.02 s reach 0.8 s, past the last script line at 0.5 s.
        for (int i = 0; i < 40; i++) rt.Frame(0.02f);
        Assert.Equal(1, p!.Seen.Count(s => s.space));
        // 0.1 s at 0.02 s a frame is 5 frames, with neither an extra frame at the start nor one at
        // the end.
        Assert.Equal(5, p.Seen.Count(s => s.axis == -1f));
    }

    /// <summary>
    /// Has a method for each kind of argument, int, float, string and none, and records the calls
    /// in order.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public List<string> Got = new();
#pragma warning disable IDE1006 // the main menu's method, by the name scripts send
        public void levels(int index) => Got.Add($"levels {index}");
#pragma warning restore IDE1006
        public void Speed(float v) => Got.Add($"speed {v}");
        public void SetAdvertisement(string value) => Got.Add($"ads {value}");
        public void Ping() => Got.Add("ping");
    }

    [Fact]
    public void A_send_line_delivers_a_message_by_method_name_with_its_argument_converted()
    {
        Receiver? r = null;
        // The object is named MainMenu because a send line finds its target by name.
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList = { new SceneDefinition("T", _ => r = new GameObject("MainMenu").AddComponent<Receiver>()) },
            DataDir = Directory.CreateTempSubdirectory("freewheel-script-").FullName,
        });
        rt.LoadSceneNow(0);
        rt.InputBackend = ScriptInput.Parse(new[]
        {
            "{\"t\":0.1,\"send\":\"MainMenu\",\"method\":\"levels\",\"arg\":3}",
            "{\"t\":0.1,\"send\":\"MainMenu\",\"method\":\"Speed\",\"arg\":2}",
            "{\"t\":0.2,\"send\":\"MainMenu\",\"method\":\"SetAdvertisement\",\"arg\":\"true\"}",
            "{\"t\":0.3,\"send\":\"MainMenu\",\"method\":\"Ping\"}",
            "{\"t\":0.3,\"send\":\"Nobody\",\"method\":\"Ping\"}",
            "{\"t\":0.3,\"send\":\"MainMenu\",\"method\":\"Missing\"}",
        }, "s");
        for (int i = 0; i < 30; i++) rt.Frame(0.02f);
        // The list checks order as well as conversion: two lines with the same time arrive in
        // script order, and the JSON number 2 reaches Speed as a float.
        Assert.Equal(new[] { "levels 3", "speed 2", "ads true", "ping" }, r!.Got);
        var log = string.Join("\n", Log.Recent().Select(l => l.Plain));
        Assert.Contains("no object named \"Nobody\"", log);
        Assert.Contains("Message Missing: no behaviour of MainMenu takes it", log);
        // A missing object or method is only logged; it must not surface as an exception of the
        // run.
        Assert.Empty(rt.Exceptions);
    }
}
