/*
 * Feeds the game bad command lines, folders, level data and displays, and checks the exit code and
 * message of each run. A case is a command line with placeholders such as {bad-field}; Expand
 * turns each into a real path, creating the obstacle on the way, and Run calls Program.Main inside
 * the test process with standard error captured. That stream belongs to the whole process, so the
 * class takes turns with the others in its collection. The display test starts a separate process
 * instead, with its own environment variables.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Freewheel.Desktop;
using Freewheel.Desktop.Platform;

namespace Freewheel.Desktop.Tests.Reliability;

/// <summary>
/// What a hostile user can hand the game on its command line and in its folders: each case ends with a plain message
/// and its exit code (the README's table), never with a stack trace or a run that fails only at its end.
/// </summary>
[Collection(StandardErrorCollection.Name)]
public sealed class BadInputTests : IDisposable
{
    readonly string _tmp = Directory.CreateTempSubdirectory("freewheel-bad-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    static string ShippedLevels => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels.json"));

    /// <summary>A content folder holding the shipped levels changed by <paramref name="edit"/>.</summary>
    string Content(string name, Action<JsonObject> edit)
    {
        var dir = Path.Combine(_tmp, name);
        Directory.CreateDirectory(dir);
        // Each call parses a fresh copy, so an edit reaches neither the shipped file nor another
        // case.
        var json = JsonNode.Parse(ShippedLevels)!.AsObject();
        edit(json);
        File.WriteAllText(Path.Combine(dir, "levels.json"), json.ToJsonString());
        return dir;
    }

    /// <summary>
    /// Returns the path for a placeholder and makes what should stand there; other arguments pass
    /// through unchanged. {data} and {missing} only name a path and create nothing. {under-file}
    /// puts out.json below a plain file, so its parent can be no folder. The two '-is-folder' cases
    /// create a folder with the name of the file the game expects and return the folder that holds
    /// it.
    /// </summary>
    string Expand(string arg) => arg switch
    {
        "{data}" => Path.Combine(_tmp, "data"),
        "{file}" => File.Exists(Path.Combine(_tmp, "a-file")) ? Path.Combine(_tmp, "a-file") : Touch(Path.Combine(_tmp, "a-file")),
        "{under-file}" => Path.Combine(Expand("{file}"), "out.json"),
        "{folder}" => Directory.CreateDirectory(Path.Combine(_tmp, "a-folder")).FullName,
        "{missing}" => Path.Combine(_tmp, "no-such", "thing"),
        "{lock-is-folder}" => Directory.CreateDirectory(Path.Combine(_tmp, "locked-out", "freewheel.lock")).Parent!.FullName,
        "{empty-content}" => Directory.CreateDirectory(Path.Combine(_tmp, "empty-content")).FullName,
        "{levels-is-folder}" => Directory.CreateDirectory(Path.Combine(_tmp, "folder-content", "levels.json")).Parent!.FullName,
        // Level 4's first object becomes a row of coins whose count is a word.
        "{bad-field}" => Content("bad-field", j => j["levels"]!.AsArray().First(l => (int)l!["level"]! == 4)!["objects"]![0] =
            JsonNode.Parse("""{"kind": "coins", "z": 20, "count": "many"}""")),
        "{no-level-7}" => Content("no-level-7", j =>
        {
            // The node found is the one removed, so the levels either side of 7 stay and the gap
            // is the only error.
            var levels = j["levels"]!.AsArray();
            levels.Remove(levels.First(l => (int)l!["level"]! == 7));
        }),
        "{not-json}" => Raw("not-json", "{\"levels\": ["),
        "{far-z}" => Content("far-z", j => j["levels"]!.AsArray().First(l => (int)l!["level"]! == 2)!["objects"]![0]!["z"] = JsonNode.Parse("1e30")),
        "{not-utf8}" => RawBytes("not-utf8", "{\"levels\": [{\"level\": 1, \"kind\": \"caf\xe9\"}]}"),
        "{misspelt-script}" => Script("misspelt", "{\"t\":1,\"key\":\"Space\",\"fro\":2}"),
        _ => arg,
    };

    /// <summary>
    /// Writes the text as given; Content goes through a JSON tree and could not produce text that
    /// is cut short.
    /// </summary>
    string Raw(string name, string levelsJson)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_tmp, name)).FullName;
        File.WriteAllText(Path.Combine(dir, "levels.json"), levelsJson);
        return dir;
    }

    // Latin-1 bytes, as an editor set to another encoding would save them.
    string RawBytes(string name, string latin1)
    {
        // The accented letter becomes the single byte 0xE9, which opens a three-byte sequence in
        // UTF-8; the quote after it cannot continue one, so strict decoding has to fail.
        var dir = Directory.CreateDirectory(Path.Combine(_tmp, name)).FullName;
        File.WriteAllBytes(Path.Combine(dir, "levels.json"), System.Text.Encoding.Latin1.GetBytes(latin1));
        return dir;
    }

    string Script(string name, string line)
    {
        var path = Path.Combine(_tmp, name + ".txt");
        File.WriteAllText(path, line + "\n");
        return path;
    }

    static string Touch(string path)
    {
        File.WriteAllText(path, "x");
        return path;
    }

    /// <summary>
    /// Each row holds the command line, the exit code and a piece of the text expected on standard
    /// error. Code 2 stands for an argument, path or script that cannot be used, 3 for level data
    /// that cannot be used, and the one 0 for an obstacle the game gets round by itself. Rows that
    /// end in a space pass an empty last argument.
    /// </summary>
    public static TheoryData<string, int, string> Cases() => new()
    {
        // Empty paths: a usage line, not a crash.
        { "--headless --frames 1 --data-dir ", 2, "--data-dir needs a path" },
        { "--headless --frames 1 --data-dir {data} --script ", 2, "--script needs a path" },
        { "--headless --frames 1 --data-dir {data} --report ", 2, "--report needs a path" },
        { "--frames 1 --data-dir {data} --screenshot ", 2, "--screenshot needs a path" },
        // What cannot be written is found before the run.
        { "--headless --frames 1 --data-dir {data} --screenshot {tmp-shot}", 2, "--screenshot needs a window" },
        { "--headless --frames 1 --data-dir {data} --report {under-file}", 2, "cannot write the report to" },
        { "--headless --frames 1 --data-dir {data} --report {folder}", 2, "it is a folder" },
        { "--frames 1 --data-dir {data} --screenshot {under-file}", 2, "cannot write the screenshot to" },
        { "--headless --frames 1 --data-dir {data} --report {missing}", 2, "does not exist" },
        { "--headless --frames 1 --data-dir {data} --report /proc/freewheel-report.json", 2, "cannot write the report to /proc/freewheel-report.json: Could not find file '/proc/freewheel-report.json'" },
        { "--headless --frames 1 --data-dir {file}", 2, "cannot use data folder" },
        { "--headless --frames 1 --data-dir {data} --script {missing}", 2, "cannot read script" },
        { "--headless --frames 1 --data-dir {data} --content {missing}", 2, "no such folder" },
        // A level the game does not have: refused before anything starts.
        { "--headless --frames 1 --data-dir {data} --mode Levels --level 21", 2, "--level wants a whole number from 1 to 20, not '21'" },
        { "--headless --frames 1 --data-dir {data} --level 0", 2, "--level wants a whole number from 1 to 20, not '0'" },
        // Something else where the lock file goes is moved aside, saying so, and the folder is locked as ever.
        { "--headless --frames 1 --data-dir {lock-is-folder}", 0, "Found a folder at" },
        // A misspelt field would make the line do something else than meant.
        { "--headless --strict --frames 1 --data-dir {data} --script {misspelt-script}", 2, "line 1: unknown field \"fro\"" },
        // Broken level data: named, and the game does not start.
        { "--headless --frames 1 --data-dir {data} --content {bad-field}", 3, "levels.json: level 4, object 0 (coins): field 'count': must be a whole number" },
        { "--headless --frames 1 --data-dir {data} --content {no-level-7}", 3, "levels.json: level 7: missing" },
        { "--headless --frames 1 --data-dir {data} --content {not-json}", 3, "levels.json: not valid JSON" },
        { "--headless --frames 1 --data-dir {data} --content {far-z}", 3, "field 'z': 1e30 is out of range" },
        { "--headless --frames 1 --data-dir {data} --content {not-utf8}", 3, "levels.json: not valid UTF-8 text" },
        { "--headless --frames 1 --data-dir {data} --content {empty-content}", 3, "levels.json: cannot be read" },
        { "--headless --frames 1 --data-dir {data} --content {levels-is-folder}", 3, "levels.json: cannot be read (it is a folder, not a file)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_bad_input_gets_a_plain_message_and_its_exit_code(string commandLine, int exitCode, string message)
    {
        // Split keeps empty parts, so '--report ' at the end of a row becomes '--report' and an
        // empty string. No argument can contain a space this way.
        var args = commandLine.Split(' ').Select(a => a == "{tmp-shot}" ? Path.Combine(_tmp, "s.png") : Expand(a)).ToArray();
        var (code, err) = Run(args);
        Assert.True(code == exitCode, $"exit {code}, wanted {exitCode}\n{err}");
        Assert.Contains(message, err);
        Assert.DoesNotContain("   at ", err);   // no stack trace
        Assert.False(File.Exists(Path.Combine(_tmp, "s.png")));
        // A mistyped path leaves no folders behind.
        Assert.False(Directory.Exists(Path.Combine(_tmp, "no-such")));
    }

    [Fact]
    public void Broken_level_data_is_named_in_the_log_file_too()
    {
        var data = Expand("{data}");
        // The data folder does not exist beforehand, so the run has to create it and its log even
        // though the levels stop the start.
        var (code, _) = Run(new[] { "--headless", "--frames", "1", "--data-dir", data, "--content", Expand("{bad-field}") });
        Assert.Equal(3, code);
        Assert.Contains("[Error] Level data: levels.json: level 4, object 0 (coins): field 'count'", File.ReadAllText(Path.Combine(data, "freewheel.log")));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_leaves_the_folder_alone()
    {
        var data = Directory.CreateDirectory(Expand("{data}")).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"entries\":{\"Score\":{\"int\":5}}}");
        // The test itself holds the lock as the first copy, and the game in the same process must
        // still be turned away.
        using (var first = DataFolderLock.TryAcquire(data))
        {
            Assert.NotNull(first);
            // Listed after the lock is taken, so that the lock's own file counts among those
            // already there.
            var before = Directory.GetFiles(data).Order().ToArray();
            var (code, err) = Run(new[] { "--headless", "--frames", "5", "--data-dir", data, "--mode", "LevelsBtn", "--level", "9" });
            Assert.Equal(4, code);
            Assert.Contains($"another copy of Freewheel is using the data folder {data}", err);
            Assert.Equal(before, Directory.GetFiles(data).Order().ToArray());
            Assert.Equal("{\"version\":1,\"entries\":{\"Score\":{\"int\":5}}}", File.ReadAllText(Path.Combine(data, "prefs.json")));
        }
        // Once the first copy is gone the folder is free again.
        Assert.Equal(0, Run(new[] { "--headless", "--frames", "5", "--data-dir", data }).code);
    }

    /// <summary>
    /// Runs the game in this process and returns its exit code and error output. The tuple is built
    /// left to right, so the text is read after Main has returned. The old writer is put back even
    /// when Main throws, or later output would go into this run's buffer.
    /// </summary>
    static (int code, string err) Run(string[] args)
    {
        var saved = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(saved); }
    }

    /// <summary>
    /// The smaller of the two ratios scales both sides, and fractions are dropped: 3000 x 1000 on
    /// 1280 x 1024 gives 1280/3000 = 0.4267, so the height is 426.67, cut to 426. For 1000 x 3000
    /// on 1920 x 1080 the height decides: 0.36, so 360 x 1080.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]     // fits: unchanged
    [InlineData(7680, 4320, 1920, 1080, 1920, 1080)]   // from a bigger screen: same shape, onto this one
    [InlineData(3000, 1000, 1280, 1024, 1280, 426)]
    [InlineData(1000, 3000, 1920, 1080, 360, 1080)]
    [InlineData(7680, 4320, 0, 0, 7680, 4320)]         // the screen size is unknown
    public void A_stored_window_size_is_brought_onto_the_screen(int w, int h, int screenW, int screenH, int wantW, int wantH)
    {
        Assert.Equal((wantW, wantH), DesktopSettings.FitWindow(w, h, screenW, screenH));
    }

    /// <summary>
    /// No DISPLAY at all, an empty one, and one with a number on which no server is expected to
    /// listen. The first two share a message.
    /// </summary>
    public static TheoryData<string?> Displays() => new() { null, "", ":4093" };

    [Theory]
    [MemberData(nameof(Displays))]
    public async Task A_display_that_cannot_be_reached_gets_one_line_and_a_failure_code(string? display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "--frames", "5", "--data-dir", Expand("{data}") }) psi.ArgumentList.Add(a);
        // A Wayland display inherited from the desktop could give the game a window after all.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        using var game = Process.Start(psi)!;
        using var ends = game.EndsWithTest();
        // Reading starts before the wait, since a child blocked on a full pipe would never exit.
        var err = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000));
        var lines = (await err).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(1, game.ExitCode);
        var line = Assert.Single(lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(display is { Length: > 0 } ? $"the display {display} does not answer" : "no display available", line);
    }
}
