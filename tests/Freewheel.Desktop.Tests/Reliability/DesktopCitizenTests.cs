/*
 * Starts the built game as a child process and judges it from outside: by exit code, by its two
 * output streams and by the files it leaves. The game is launched through Run, which gives it a
 * controlled environment rooted in a temporary folder, so a test can assert both where files
 * landed and where none did. The two tests that open a window first ask Display for an X display
 * and stop early through Skip when there is none. The metainfo test runs an external validator
 * instead of the game. xUnit builds a new instance for each test case, so the temporary folder is
 * not shared between them, and Dispose removes it.
 */
using System.Diagnostics;
using Freewheel.Desktop.Tests.Window;

namespace Freewheel.Desktop.Tests.Reliability;

/// <summary>
/// The game as a packager and a user meet it, run as its own process with a home of its own: the version, crash
/// reports, an OpenGL too old, and where each file lands.
/// </summary>
public sealed class DesktopCitizenTests : IDisposable
{
    readonly string _tmp = Directory.CreateTempSubdirectory("freewheel-citizen-").FullName;
    /// <summary>
    /// Only named here, not created: if the folder exists after a run, the game made it. Several
    /// tests rely on that to prove nothing was written under HOME.
    /// </summary>
    string Home => Path.Combine(_tmp, "home");
    /// <summary>
    /// Where state goes when XDG_STATE_HOME is unset; Run removes that variable, so logs and crash
    /// reports are looked for here.
    /// </summary>
    string State => Path.Combine(Home, ".local", "state", "freewheel");

    public void Dispose()
    {
        // A file still held open or a folder already gone must not turn a passed test into a
        // failed one.
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    /// <summary>Runs the game; every XDG folder comes from a home of the test's own unless <paramref name="env"/> says otherwise.</summary>
    (int Code, string Out, string Err) Run(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // WindowHost is compiled into the game's assembly, so its location is the path of the
        // program that dotnet has to run.
        psi.ArgumentList.Add(typeof(WindowHost).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Home;
        // The child inherits the environment of the test process. Without this removal a
        // developer's own XDG folders would win over HOME, and the files would land outside the
        // temporary folder.
        foreach (var v in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "XDG_PICTURES_DIR", "FREEWHEEL_CRASH_TEST", "MESA_GL_VERSION_OVERRIDE" })
            psi.Environment.Remove(v);
        // Applied after the removals, so a test can set one of those variables again; a null value
        // removes the variable.
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var game = Process.Start(psi)!;
        using var ends = game.EndsWithTest();
        // Both streams are drained while the game runs. If nobody read them, a full pipe would
        // block the game and the wait below would run into its time limit.
        var err = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(120_000))
        {
            // Kills child processes too, since one that kept the error pipe open would leave
            // err.Result waiting.
            game.Kill(true);
            game.WaitForExit(5000);
            Assert.Fail("the game did not end within two minutes\n" + err.Result);
        }
        return (game.ExitCode, output.Result, err.Result);
    }

    [Fact]
    public void The_version_is_printed_and_the_run_ends_well()
    {
        var (code, output, err) = Run(new[] { "--version" });
        Assert.True(code == 0, err);
        Assert.Equal($"freewheel {Freewheel.Engine.BuildInfo.Version}", output.Trim());
        // Exactly three numbers: 1.2.3 passes, 1.2.3-beta does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", Freewheel.Engine.BuildInfo.Version);
        Assert.False(Directory.Exists(Home), "--version touched the home folder");
    }

    [Fact]
    public void Random_play_without_a_data_folder_plays_in_a_fresh_one_and_leaves_the_players_alone()
    {
        // .NET takes its temporary path from TMPDIR on Unix, so the fresh folder appears here,
        // where it can be counted and is removed with the rest.
        var temp = Directory.CreateDirectory(Path.Combine(_tmp, "temp")).FullName;
        var (code, _, err) = Run(new[] { "--headless", "--strict", "--random-play", "300", "--seed", "5" },
            new Dictionary<string, string?> { ["TMPDIR"] = temp });
        Assert.True(code == 0, $"exit {code}\n{err}");
        var folder = Assert.Single(Directory.GetDirectories(temp, "freewheel-random-play-*"));
        Assert.Contains($"random play: playing in a fresh data folder, {folder}", err);
        // It played there as a new player would (progress and log), and nothing of it landed under the home.
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")), string.Join(", ", Directory.GetFiles(folder)));
        Assert.True(File.Exists(Path.Combine(folder, "freewheel.log")));
        Assert.False(Directory.Exists(Home), "random play wrote under HOME");
    }

    [Theory]
    [InlineData("1", "the main loop", "thrown on the main loop")]
    [InlineData("thread", "a background thread", "thrown on another thread")]
    [InlineData("task", "a background task nobody waited for", "thrown in a forgotten task")]
    public void Whatever_throws_outside_the_behaviours_leaves_a_crash_report_and_exit_code_1(string hook, string where, string message)
    {
        // Long enough for the other thread's fault to land while the game still runs.
        var (code, _, err) = Run(new[] { "--headless", "--seconds", "600", "--seed", "17", "--scene", "Ride Test" },
            new Dictionary<string, string?> { ["FREEWHEEL_CRASH_TEST"] = hook });
        Assert.True(code == 1, $"exit {code}\n{err}");
        // Single also proves that one fault gives one report, not two. It can hold for each row of
        // the theory because each has its own home.
        var report = Assert.Single(Directory.GetFiles(State, "crash-*.txt"));
        Assert.Contains($"crash report: {report}", err);
        var text = File.ReadAllText(report);
        Assert.Contains($"version: freewheel {Freewheel.Engine.BuildInfo.Version}", text);
        Assert.Contains($"where: {where}", text);
        Assert.Contains("seed: 17", text);
        Assert.Contains("scene: \"Ride Test\"", text);
        Assert.Contains("System.InvalidOperationException: crash test", text);
        Assert.Contains(message, text);
        Assert.Contains("last log lines:", text);
        Assert.Contains("Crash (" + where + ")", File.ReadAllText(Path.Combine(State, "freewheel.log")));
    }

    [Fact]
    public void The_log_starts_each_run_with_a_line_naming_version_arguments_seed_and_folders()
    {
        // Both runs use the same home, so finding two start lines below shows that the second run
        // appended to the log.
        for (int run = 0; run < 2; run++)
            Assert.Equal(0, Run(new[] { "--headless", "--frames", "3", "--seed", "9" }).Code);
        var starts = File.ReadAllLines(Path.Combine(State, "freewheel.log")).Where(l => l.Contains("started:")).ToList();
        Assert.Equal(2, starts.Count);
        Assert.All(starts, l =>
        {
            // The seed is expected twice: among the arguments as typed, and as the seed the run
            // reports.
            Assert.Contains($"==== freewheel {Freewheel.Engine.BuildInfo.Version} started: arguments --headless --frames 3 --seed 9; seed 9", l);
            Assert.Contains($"data {Path.Combine(Home, ".local", "share", "freewheel")}", l);
            Assert.Contains($"config {Path.Combine(Home, ".config", "freewheel")}", l);
            Assert.Contains($"state {State}", l);
        });
        Assert.True(File.Exists(Path.Combine(Home, ".local", "share", "freewheel", "prefs.json")));
    }

    /// <summary>A display: the session's, or a private Xvfb (null with why, when none can be had).</summary>
    static (Process? Server, string? Display, string? Why) Display()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Server is null for a borrowed display, so the callers' cleanup ends only an X server
        // started for the test.
        if (!string.IsNullOrEmpty(display)) return (null, display, null);
        return PrivateXvfb.Start();
    }

    static void Skip(string why)
    {
        // Where a display is required, a skip becomes a failure. Otherwise this returns normally,
        // so the caller must return by itself, and the test counts as passed.
        if (XDisplay.Required) Assert.Fail("window test cannot run on CI: " + why);
        Console.WriteLine("skipped: " + why);
    }

    [Fact]
    public void An_opengl_too_old_is_named_in_one_line_and_the_log_has_it()
    {
        if (!OperatingSystem.IsLinux()) { Skip("GLX is Linux's"); return; }
        var (server, display, why) = Display();
        if (display == null) { Skip(why!); return; }
        try
        {
            // Mesa reports the version given in this variable, which imitates an old driver on a
            // current machine.
            var (code, _, err) = Run(new[] { "--frames", "5" },
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });
            Assert.True(code == 1, $"exit {code}\n{err}");
            // The error stream must hold this one line and nothing else, so a stack trace or a
            // second message fails the test.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("error: OpenGL 3.3 is needed, this system offers 2.1", line);
            // Cuts off the "error: " prefix, because the log need only hold the message itself.
            Assert.Contains(line["error: ".Length..], File.ReadAllText(Path.Combine(State, "freewheel.log")));
        }
        finally
        {
            // The pattern is false for null as well as for a server that has already exited.
            if (server is { HasExited: false }) { server.Kill(); server.WaitForExit(5000); }
        }
    }

    [Fact]
    public void A_window_run_keeps_settings_in_the_config_folder_and_moves_old_ones_there_once()
    {
        if (!OperatingSystem.IsLinux()) { Skip("window tests run on Linux only"); return; }
        var (server, display, why) = Display();
        if (display == null) { Skip(why!); return; }
        try
        {
            // These lie beside the home folder, not in it, so the last assertion can demand that
            // the home was never created.
            var data = Path.Combine(_tmp, "xdg-data");
            var config = Path.Combine(_tmp, "xdg-config");
            var state = Path.Combine(_tmp, "xdg-state");
            // An older version kept its settings and log in the data folder.
            Directory.CreateDirectory(Path.Combine(data, "freewheel"));
            File.WriteAllText(Path.Combine(data, "freewheel", "settings.json"), "{\"windowWidth\":1024,\"windowHeight\":640,\"frameCap\":30}");
            File.WriteAllText(Path.Combine(data, "freewheel", "freewheel.log"), "an old run\n");
            var env = new Dictionary<string, string?>
            {
                ["DISPLAY"] = display, ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state,
            };
            // No --headless here: the run opens a real window on the display.
            var (code, _, err) = Run(new[] { "--frames", "20", "--scene", "Empty" }, env);
            Assert.True(code == 0, $"exit {code}\n{err}");

            var settings = Path.Combine(config, "freewheel", "settings.json");
            Assert.True(File.Exists(settings), err);
            var stored = Freewheel.Desktop.Platform.DesktopSettings.Load(Path.Combine(config, "freewheel"));
            Assert.Equal((1024, 30), (stored.WindowWidth, stored.FrameCap));
            Assert.False(File.Exists(Path.Combine(data, "freewheel", "settings.json")));
            Assert.False(File.Exists(Path.Combine(data, "freewheel", "freewheel.log")));
            // The lock stays with the progress.
            Assert.True(File.Exists(Path.Combine(data, "freewheel", "freewheel.lock")));
            var log = File.ReadAllText(Path.Combine(state, "freewheel", "freewheel.log"));
            // The old text must come first, which shows that the old log was carried over and then
            // continued.
            Assert.StartsWith("an old run\n", log);
            Assert.Contains($"Files: moved {Path.Combine(data, "freewheel", "settings.json")} to {settings}", log);
            Assert.False(Directory.Exists(Home), "a run with every XDG folder given wrote under HOME");
        }
        finally
        {
            if (server is { HasExited: false }) { server.Kill(); server.WaitForExit(5000); }
        }
    }

    [Fact]
    public async Task The_shipped_metainfo_validates()
    {
        var tool = new[] { "/usr/bin/appstreamcli", "/usr/local/bin/appstreamcli" }.FirstOrDefault(File.Exists);
        if (tool == null) { Console.WriteLine("skipped: appstreamcli is not installed (apt-get install appstream)"); return; }
        // Climbs from the test's output folder to the one holding the solution file.
        // GetDirectoryName gives null above the root, which ends the loop and fails the next
        // assertion.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Freewheel.slnx"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(dir!, "packaging"), "*.metainfo.xml"));
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // With --no-net the result does not depend on a connection.
        foreach (var a in new[] { "validate", "--no-net", file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var ends = p.EndsWithTest();
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000));
        Assert.True(p.ExitCode == 0, await output + await err);
        // The release it describes is this build's.
        Assert.Contains($"<release version=\"{Freewheel.Engine.BuildInfo.Version}\"", File.ReadAllText(file));
    }
}
