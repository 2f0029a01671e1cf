/*
 * Puts folders, FIFOs, links and odd values where the game keeps its files, then checks the exit
 * code, the stored progress and what lies outside the data folder. A typical test builds a data
 * folder under the instance's temporary folder, plants an obstacle with Plant, starts the game
 * through Run and reads back the preferences, report or log. The settings and lock tests call the
 * classes directly instead. Tests that plant FIFOs or links or change file modes return at once
 * outside Linux.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Freewheel.Desktop;
using Freewheel.Desktop.Platform;

namespace Freewheel.Desktop.Tests.Reliability;

/// <summary>
/// What a player, another program or an attacker can leave in the data folder and the content folder: folders, FIFOs
/// and links where the game keeps its files, values out of range, a folder that cannot be written. Each run is a
/// process of its own (a FIFO opened by mistake would hang it) that must end by itself, store the progress where it
/// can, and touch nothing outside the folder.
/// </summary>
public sealed class DataFolderObstacleTests : IDisposable
{
    readonly string _tmp = Directory.CreateTempSubdirectory("freewheel-obstacles-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    static string Game => typeof(WindowHost).Assembly.Location;

    /// <summary>Runs the game; a run still going after <paramref name="seconds"/> is killed and fails the test.</summary>
    static (int code, string err) Run(double seconds, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs. A full pipe would block it, and the
        // timeout would take that for a hang.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            // The whole tree is killed because a child left alive could hold the error pipe open,
            // and err.Result below would wait for its end.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the run did not end by itself within {seconds} s: {string.Join(' ', args)}\n{err.Result}");
        }
        return (p.ExitCode, err.Result);
    }

    /// <summary>
    /// Puts an obstacle of the given kind at the path. linkTarget matters to a symlink alone;
    /// another kind than these three would plant nothing.
    /// </summary>
    static void Plant(string path, string kind, string linkTarget)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": Assert.Equal(0, Exec("mkfifo", path)); WaitFor(path); break;
            case "symlink": File.CreateSymbolicLink(path, linkTarget); break;
        }
    }

    static void WaitFor(string path)
    {
        for (int i = 0; i < 100 && !Path.Exists(path); i++) Thread.Sleep(20);
        Assert.True(Path.Exists(path), $"could not make {path}");
    }

    /// <summary>Every file and folder under <paramref name="dir"/> but <paramref name="except"/>, with its bytes.</summary>
    static Dictionary<string, string> Snapshot(string dir, string except) =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(except, StringComparison.Ordinal))
            .ToDictionary(p => p, p => File.Exists(p) ? File.ReadAllText(p) : "<folder>");

    public static TheoryData<string, string> SideFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "prefs.json.bak", "prefs.json.tmp", "prefs.json.bak.tmp", "freewheel.lock", "freewheel.log" })
            foreach (var kind in new[] { "folder", "fifo", "symlink" })
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(SideFiles))]
    public void Something_else_at_a_side_file_is_moved_aside_and_the_level_finished_is_stored(string file, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "data")).FullName;
        // A file of the player's outside the folder, which a followed link would overwrite or append to.
        var own = Path.Combine(_tmp, "notes.txt");
        File.WriteAllText(own, "mine\n");
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"version":1,"entries":{"Score":{"int":40},"Unlocklevels":{"int":0}}}""");
        Plant(Path.Combine(data, file), kind, own);
        // Taken after planting, so it covers what the test itself put outside. Snapshot leaves out
        // the data folder before it reads any contents, as reading a FIFO there would hang the
        // test.
        var outside = Snapshot(_tmp, data);
        var script = Path.Combine(_tmp, "skip.txt");
        // Level 1 is finished (the skip records what the complete panel's Next does) and the next level starts.
        File.WriteAllText(script, "{\"t\":0.5,\"send\":\"GameManager\",\"method\":\"Skip_level\"}\n");
        // The script was written after the snapshot; without this entry the comparison at the end
        // would report it as a change.
        outside[script] = File.ReadAllText(script);

        var (code, err) = Run(60, "--headless", "--strict", "--data-dir", data, "--scene", "LevelScene 1", "--mode", "LevelsBtn",
            "--level", "1", "--script", script, "--seconds", "3");

        Assert.True(code == 0, $"exit {code}\n{err}");
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!["entries"]!;
        // Levels becomes 2, the level now played, and Unlocklevels goes from 0 to 1, the level
        // finished; the stored score of 40 survives.
        Assert.Equal(2, (int)prefs["Levels"]!["int"]!);
        Assert.Equal(1, (int)prefs["Unlocklevels"]!["int"]!);
        Assert.Equal(40, (int)prefs["Score"]!["int"]!);
        Assert.Equal(outside, Snapshot(_tmp, data));
        Assert.Equal("mine\n", File.ReadAllText(own));
        // Kept, under a name that says why, not deleted.
        Assert.Single(Directory.GetFileSystemEntries(data, file + ".corrupt-*"));
    }

    [Fact]
    public void A_link_at_the_preferences_file_is_read_but_never_written_through()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "data")).FullName;
        var synced = Path.Combine(_tmp, "synced-prefs.json");
        const string theirs = """{"version":1,"entries":{"Score":{"int":321}}}""";
        File.WriteAllText(synced, theirs);
        File.CreateSymbolicLink(Path.Combine(data, "prefs.json"), synced);
        var report = Path.Combine(_tmp, "r.json");
        var (code, err) = Run(60, "--headless", "--data-dir", data, "--mode", "LevelsBtn", "--level", "3", "--frames", "5", "--report", report);
        Assert.True(code == 0, $"exit {code}\n{err}");
        Assert.Equal(321, (int)JsonNode.Parse(File.ReadAllText(report))!["prefs"]!["Score"]!);
        Assert.Equal(theirs, File.ReadAllText(synced));
        // Saving put a regular file in the link's place, so the player's own file keeps its text
        // while the new one holds 321.
        Assert.Equal("file", FileKindOf(Path.Combine(data, "prefs.json")));
        Assert.Contains("321", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    /// <summary>
    /// LinkTarget is asked first: File.Exists follows a link and would call a link to a file a
    /// file.
    /// </summary>
    static string FileKindOf(string path) => new FileInfo(path).LinkTarget != null ? "link" : File.Exists(path) ? "file" : "other";

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("levels.json")]
    public void A_fifo_where_the_game_reads_its_data_never_holds_the_start_up(string file)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "data")).FullName;
        var content = Directory.CreateDirectory(Path.Combine(_tmp, "content")).FullName;
        // The FIFO goes where the file under test belongs. In the other case the shipped levels
        // are copied, since the run reads its levels from the folder given with --content and
        // would stop without them.
        if (file == "levels.json") Plant(Path.Combine(content, file), "fifo", "");
        else
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "levels.json"), Path.Combine(content, "levels.json"));
            Plant(Path.Combine(data, file), "fifo", "");
        }
        // Opening a FIFO to read waits for a writer, and none comes, so a mistake shows as this 10
        // s limit running out.
        var (code, err) = Run(10, "--headless", "--data-dir", data, "--content", content, "--frames", "5");
        // Without levels the game cannot start, hence code 3. Without preferences it goes on with
        // new ones and notes the reason in its log.
        if (file == "levels.json")
        {
            Assert.True(code == 3, $"exit {code}\n{err}");
            Assert.Contains("levels.json: cannot be read (it is a FIFO (named pipe), not a file)", err);
        }
        else
        {
            Assert.True(code == 0, $"exit {code}\n{err}");
            Assert.Contains("it is a FIFO (named pipe), not a file", File.ReadAllText(Path.Combine(data, "freewheel.log")));
            Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the preferences were not written anew");
        }
    }

    [Fact]
    public async Task A_fifo_at_the_settings_file_gives_the_default_settings()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "data")).FullName;
        Plant(Path.Combine(data, DesktopSettings.FileName), "fifo", "");
        // Load runs on another thread so that a blocked open cannot hold the test. WhenAny hands
        // back whichever task ends first, and Assert.Same fails if that is the 10 s delay.
        var load = Task.Run(() => DesktopSettings.Load(data));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(1280, (await load).WindowWidth);
    }

    [Theory]
    [InlineData(100000, -5, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(320, 7000, 1280, 720)]
    public void A_window_size_no_window_can_have_opens_at_the_default(int w, int h, int wantW, int wantH)
    {
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "data")).FullName;
        File.WriteAllText(Path.Combine(data, DesktopSettings.FileName), $$"""{"windowWidth": {{w}}, "windowHeight": {{h}}}""");
        var s = DesktopSettings.Load(data);
        Assert.Equal((wantW, wantH), (s.WindowWidth, s.WindowHeight));
    }

    /// <summary>
    /// Numbers that fit an int but not the game are brought to the nearest limit: Unlocklevels 99
    /// to 20, Levels -3 to 1, Score -50 to 0. A coin taken at 2147483647 must leave the score there
    /// and not wrap to a negative number. 2147483648 is one too large for an int, so that entry is
    /// dropped.
    /// </summary>
    public static TheoryData<string, string, string> StoredValues() => new()
    {
        // file entries, script, expected entries in the report ("-" for a key that must be absent)
        { "\"Score\":{\"int\":2147483647}", "coin", "Score=2147483647" },
        { "\"Score\":{\"int\":100}", "coin", "Score>100" },
        { "\"Score\":{\"int\":-50}", "", "Score=0" },
        { "\"Unlocklevels\":{\"int\":99},\"Levels\":{\"int\":-3}", "", "Unlocklevels=20;Levels=1" },
        // One entry of the wrong type or out of range goes; the others stay.
        { "\"Score\":{\"int\":\"4\"},\"Unlocklevels\":{\"int\":5},\"Mode\":{\"string\":\"LevelsBtn\"}", "", "Score=-;Unlocklevels=5;Mode=LevelsBtn" },
        { "\"Score\":{\"int\":2147483648},\"Unlocklevels\":{\"int\":7}", "", "Score=-;Unlocklevels=7" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Stored_values_are_read_into_what_the_game_can_use(string entries, string play, string expected)
    {
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"entries\":{" + entries + "}}");
        var report = Path.Combine(_tmp, "r.json");
        var args = new List<string> { "--headless", "--strict", "--data-dir", data, "--report", report };
        // Level 1 opens with a row of coins straight ahead: the autopilot has taken some by 12 s.
        args.AddRange(play == "coin"
            ? new[] { "--scene", "LevelScene 1", "--mode", "LevelsBtn", "--level", "1", "--autoplay", "--seconds", "12" }
            : new[] { "--frames", "5" });
        var (code, err) = Run(120, args.ToArray());
        Assert.True(code == 0, $"exit {code}\n{err}");
        var prefs = JsonNode.Parse(File.ReadAllText(report))!["prefs"]!.AsObject();
        foreach (var want in expected.Split(';'))
        {
            // 'Score>100' gives the key Score and the whole text as value, which here serves only
            // to differ from '-'. 'Score=-' gives '-', so the key must be absent.
            var (key, value) = want.Contains('>') ? (want.Split('>')[0], want) : (want.Split('=')[0], want.Split('=')[1]);
            if (value == "-") { Assert.False(prefs.ContainsKey(key), $"{key} should have been dropped"); continue; }
            Assert.True(prefs.ContainsKey(key), $"{key} missing: {prefs.ToJsonString()}");
            if (want.Contains('>')) Assert.True((int)prefs[key]! > int.Parse(want.Split('>')[1]), $"{key} = {prefs[key]}: no coin taken");
            else Assert.Equal(value, prefs[key]!.ToString());
        }
        // '=-' marks a dropped entry, so an expected number in the table must not be negative.
        if (expected.Contains("=-"))
            Assert.Contains("that entry is dropped, the others are kept", File.ReadAllText(Path.Combine(data, "freewheel.log")));
    }

    [Fact]
    public void A_file_from_a_newer_version_is_kept_as_it_is_and_read_for_the_keys_it_shares()
    {
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "data")).FullName;
        // Version 2, a 'list' entry and an extra top-level field make this a file of a later
        // format; Score alone has the form the other tests use.
        string newer = """{"version":2,"entries":{"Score":{"int":77},"Hats":{"list":[1,2]}},"cloud":true}""";
        File.WriteAllText(Path.Combine(data, "prefs.json"), newer);
        var report = Path.Combine(_tmp, "r.json");
        var (code, err) = Run(60, "--headless", "--data-dir", data, "--frames", "5", "--report", report);
        Assert.True(code == 0, $"exit {code}\n{err}");
        Assert.Equal(77, (int)JsonNode.Parse(File.ReadAllText(report))!["prefs"]!["Score"]!);
        // Comparing the whole text shows that Hats and cloud survive in the kept copy, which
        // rewriting the known keys alone would lose.
        var kept = Assert.Single(Directory.GetFiles(data, "prefs.json.newer-*"));
        Assert.Equal(newer, File.ReadAllText(kept));
    }

    [Fact]
    public void A_read_only_data_folder_shows_that_progress_is_not_saved_and_the_run_fails()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "ro")).FullName;
        bool mounted = false;
        // Read and execute without write: the folder can be entered and listed, but no file made
        // in it.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (Writable(data))
        {
            // The superuser writes through file modes: a read-only file system instead, where one can be mounted.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // Mounting usually needs the superuser's rights, and this branch is reached only where
            // the file mode did not stop a write. If the mount fails, the test ends early with a
            // note on the console.
            mounted = Exec("mount", "-t", "tmpfs", "-o", "ro,size=1m", "tmpfs", data) == 0;
            if (!mounted) { Console.WriteLine("skipped: no read-only folder can be made here"); return; }
        }
        try
        {
            var report = Path.Combine(_tmp, "r.json");
            // The report lies outside the read-only folder, so it can be written even though the
            // progress cannot.
            var (code, err) = Run(60, "--headless", "--data-dir", data, "--mode", "LevelsBtn", "--level", "4", "--frames", "30",
                "--report", report, "--watch", "SaveProblemBanner/SaveProblemBanner/Showing");
            Assert.True(code == 5, $"exit {code}\n{err}");
            string? banner = (string?)JsonNode.Parse(File.ReadAllText(report))!["watch"]!["SaveProblemBanner/SaveProblemBanner/Showing"];
            Assert.StartsWith("Progress could not be saved: ", banner);
            Assert.Contains("error: progress could not be saved", err);
        }
        finally
        {
            // A mount left behind would keep Dispose from deleting the folder; where only the mode
            // was changed, it is put back.
            if (mounted) Exec("umount", data);
            else File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    static bool Writable(string dir)
    {
        // A refused write can surface as either exception, depending on what stops it, so both
        // mean not writable. The probe is deleted to leave the folder empty.
        try { File.WriteAllText(Path.Combine(dir, "probe"), ""); File.Delete(Path.Combine(dir, "probe")); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static int Exec(string file, params string[] args) => ChildProcesses.Exec(file, args);

    [Fact]
    public void The_lock_holds_when_its_file_is_removed()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "data")).FullName;
        // Kept until the end of the test: disposing it would free the folder.
        using var first = DataFolderLock.TryAcquire(data);
        Assert.NotNull(first);
        File.Delete(Path.Combine(data, DataFolderLock.FileName));
        // On Linux an open file outlives its name, so the path is free and a new lock file could
        // be made there. The second try must still be refused, with no problem reported.
        Assert.Null(DataFolderLock.TryAcquire(data, out string? problem));
        Assert.Null(problem);
    }
}
