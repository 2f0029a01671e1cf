using System.Diagnostics;
using System.Text.Json.Nodes;
using Freewheel.Desktop;
using Freewheel.Desktop.Platform;

namespace Freewheel.Desktop.Tests.Window;

/// <summary>An X display for the class: the one set, else a private Xvfb; null (with why) where none can be had.</summary>
public sealed class XDisplay : IDisposable
{
    /// <summary>
    /// Set when this object started the server itself, so that Dispose leaves a display taken from
    /// the environment alone.
    /// </summary>
    readonly Process? _xvfb;
    public string? Name { get; }
    public string? Why { get; }

    public XDisplay()
    {
        if (!OperatingSystem.IsLinux()) { Why = "window tests run on Linux only"; return; }
        Name = Environment.GetEnvironmentVariable("DISPLAY");
        // An empty DISPLAY counts as unset. If the private server fails too, Name becomes null and
        // Why holds the reason, which is what NoDisplay looks at.
        if (!string.IsNullOrEmpty(Name)) return;
        (_xvfb, Name, Why) = PrivateXvfb.Start();
    }

    /// <summary>Where a missing display fails a window test rather than skipping it: on CI, or when asked for.</summary>
    public static bool Required => Environment.GetEnvironmentVariable("CI") == "true" ||
                                   Environment.GetEnvironmentVariable("FREEWHEEL_REQUIRE_WINDOW") == "1";

    /// <summary>True when there is no display: the test then ends, saying why, or fails where one is required.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(false, nameof(Name))]
    public bool Missing()
    {
        if (Name != null) return false;
        if (Required) Assert.Fail("window tests cannot run on CI: " + Why);
        Console.WriteLine("skipped: " + Why);
        return true;
    }

    /// <summary>
    /// Opens a window in this process on the display; null (the test then ends, saying why, or fails where a display is
    /// required) when there is none or it cannot be opened. Disposing it closes the window.
    /// </summary>
    public IDisposable? OpenWindow(int width, int height, string title)
    {
        if (Missing()) return null;
        // The window library reads the display from the process's own environment, which the managed one does not write.
        _ = SetEnv("DISPLAY", Name, 1);
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(0);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        var window = new OpenedWindow();
        if (Raylib_cs.Raylib.IsWindowReady()) return window;
        window.Dispose();
        if (Required) Assert.Fail("the window could not be opened on " + Name);
        Console.WriteLine("skipped: the window could not be opened on " + Name);
        return null;
    }

    sealed class OpenedWindow : IDisposable
    {
        public void Dispose() => Raylib_cs.Raylib.CloseWindow();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    public void Dispose()
    {
        if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
    }
}

/// <summary>What the window does when a run goes wrong: each ends with its exit code and leaves the data folder whole.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowReliabilityTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    readonly string _tmp = Directory.CreateTempSubdirectory("freewheel-window-rel-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    bool NoDisplay() => display.Missing();

    Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(WindowHost).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Name;
        return Process.Start(psi)!;
    }

    // Under a heavily loaded machine the private X server now and then turns a connection away just after it answered
    // the game's own check; the window library then fails to open it. That is the test's server, not the game: such a
    // start is tried again, once.
    internal static bool ServerTurnedAway(int code, string output) => code != 0 && output.Contains("Failed to open display");

    async Task<(int code, string err)> Run(params string[] args)
    {
        for (int attempt = 0; ; attempt++)
        {
            using var game = Start(args);
            using var ends = game.EndsWithTest();
            var err = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEndAsync();
            Assert.True(game.WaitForExit(120_000), "the game did not end");
            string errText = await err;
            if (attempt == 0 && ServerTurnedAway(game.ExitCode, errText + await output)) continue;
            return (game.ExitCode, errText);
        }
    }

    [Fact]
    public async Task A_screenshot_that_cannot_be_written_fails_the_run()
    {
        if (NoDisplay()) return;
        // The folder can be written (so the check before the run passes) but no image format has this extension.
        var shot = Path.Combine(_tmp, "shot.unknown-format");
        var (code, err) = await Run("--scene", "Physics Sandbox", "--frames", "10", "--screenshot", shot, "--data-dir", Path.Combine(_tmp, "d"));
        Assert.True(code == 1, $"exit {code}\n{err}");
        Assert.Contains($"error: the screenshot could not be written to {shot}", err);
    }

    [Fact]
    public async Task Broken_level_data_shows_the_problem_screen_and_exits_with_3()
    {
        if (NoDisplay()) return;
        var content = Directory.CreateDirectory(Path.Combine(_tmp, "content")).FullName;
        File.WriteAllText(Path.Combine(content, "levels.json"), "{\"levels\": []}");
        var shot = Path.Combine(_tmp, "problem.png");
        var report = Path.Combine(_tmp, "r.json");
        var (code, err) = await Run("--frames", "20", "--content", content, "--screenshot", shot, "--report", report,
            "--data-dir", Path.Combine(_tmp, "d"), "--watch", "Canvas/Details/Text/Value");
        Assert.True(code == 3, $"exit {code}\n{err}");
        Assert.True(File.Exists(shot));
        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal("Start-up problem", (string?)r["scene"]!["name"]);
        Assert.Contains("levels.json: level 1: missing", (string?)r["watch"]!["Canvas/Details/Text/Value"]);
    }

    [Fact]
    public async Task A_second_window_on_a_data_folder_in_use_says_so_and_exits_with_4()
    {
        if (NoDisplay()) return;
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "d")).FullName;
        using var first = DataFolderLock.TryAcquire(data);
        var report = Path.Combine(_tmp, "r.json");
        var (code, err) = await Run("--frames", "20", "--data-dir", data, "--report", report, "--watch", "Canvas/Title/Text/Value");
        Assert.True(code == 4, $"exit {code}\n{err}");
        Assert.Equal("Freewheel is already running", (string?)JsonNode.Parse(File.ReadAllText(report))!["watch"]!["Canvas/Title/Text/Value"]);
        Assert.False(File.Exists(Path.Combine(data, "settings.json")));
        Assert.False(File.Exists(Path.Combine(data, "freewheel.log")));
    }

    [Fact]
    public async Task SIGTERM_to_a_window_saves_the_preferences_and_exits_with_143()
    {
        if (NoDisplay()) return;
        var data = Path.Combine(_tmp, "d");
        var prefs = Path.Combine(data, "prefs.json");
        Process game = null!;
        Task<string> err = null!, output = null!;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            game?.Dispose();
            game = Start("--data-dir", data, "--mode", "LevelsBtn", "--level", "6");
            err = game.StandardError.ReadToEndAsync();
            output = game.StandardOutput.ReadToEndAsync();
            // The first scene load saves what --mode and --level wrote; from then on the window's loop runs.
            for (int i = 0; i < 1200 && !File.Exists(prefs) && !game.HasExited; i++) await Task.Delay(25);
            if (File.Exists(prefs) || !game.HasExited || !ServerTurnedAway(game.ExitCode, await err + await output)) break;
        }
        using var owned = game;
        using var ends = owned.EndsWithTest();
        Assert.True(File.Exists(prefs), "the window never started\n" +
            (game.HasExited ? $"exit {game.ExitCode}\n{await err}\n{await output}" : "still running"));
        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString() })!) await kill.WaitForExitAsync();
        Assert.True(game.WaitForExit(60_000));
        string errText = await err;
        Assert.True(game.ExitCode == 143, $"exit {game.ExitCode}\n{errText}");
        Assert.Contains("LevelsBtn", File.ReadAllText(prefs));
        Assert.True(File.Exists(Path.Combine(data, "settings.json")));
        Assert.Contains("Stopped by signal 15", File.ReadAllText(Path.Combine(data, "freewheel.log")));
    }

    static string Num(double v) => v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task Scenes_left_behind_give_their_meshes_and_textures_back()
    {
        if (NoDisplay()) return;
        // Eight rides through the four level scenes and back to the menu, each scene built afresh.
        var lines = new List<string>();
        double t = 0.5;
        for (int i = 0; i < 8; i++)
        {
            lines.Add($"{{\"t\":{Num(t)},\"send\":\"MainMenu\",\"method\":\"SceneLoad_\",\"arg\":{5 + i % 4}}}");
            t += 2.5;
            lines.Add($"{{\"t\":{Num(t)},\"send\":\"GameManager\",\"method\":\"home\"}}");
            t += 1.5;
        }
        var script = Path.Combine(_tmp, "cycle.txt");
        File.WriteAllLines(script, lines);
        var report = Path.Combine(_tmp, "r.json");
        var (code, err) = await Run("--data-dir", Path.Combine(_tmp, "d"), "--mode", "LevelsBtn", "--level", "1", "--script", script,
            "--seconds", Num(t + 0.5), "--report", report);
        Assert.True(code == 0, $"exit {code}\n{err}");
        var shown = JsonNode.Parse(File.ReadAllText(report))!["gpu"]!["atScenesShown"]!.AsArray()
            .Where(s => (string?)s!["scene"] == "MainMenu").Select(s => ((int)s!["meshes"]!, (int)s["textures"]!)).ToList();
        Assert.True(shown.Count >= 8, $"the menu was shown {shown.Count} times");
        // What the GPU holds on the menu's return is what a scene or two need, however many came before: kept for
        // good, the count climbed by each visit's meshes.
        var early = shown.Take(3).ToList();
        var late = shown.Skip(shown.Count - 3).ToList();
        Assert.True(late.Max(x => x.Item1) <= early.Max(x => x.Item1) + 2, $"meshes on the GPU at each menu: {string.Join(", ", shown.Select(x => x.Item1))}");
        Assert.True(late.Max(x => x.Item2) <= early.Max(x => x.Item2) + 1, $"textures on the GPU at each menu: {string.Join(", ", shown.Select(x => x.Item2))}");
    }

    sealed record Resident(string After, string Quality, string Window, long Kb);

    static List<Resident> ResidentSamples(string report) =>
        JsonNode.Parse(File.ReadAllText(report))!["memory"]!["resident"]!.AsArray()
            .Select(n => new Resident((string)n!["after"]!, (string)n["quality"]!, (string)n["window"]!, (long)n["kb"]!)).ToList();

    [Fact]
    public async Task Drawing_settings_switched_back_and_forth_give_their_memory_back()
    {
        if (NoDisplay()) return;
        // Through the settings panel, six times: multisampling and high shadows on, multisampling off (nothing drawn
        // offscreen then), the filter back, shadows round to low: the quality the window started with.
        const string rows = "Canvas/SettingsPanel/Card/Rows/";
        var lines = new List<string>
        {
            """{"t":1.0,"click":"Canvas/MarloAd/Card/Close"}""",
            """{"t":1.5,"send":"UI_Manager","method":"EnablePanel","arg":11}""",
        };
        double t = 2.5;
        const int cycles = 6;
        for (int i = 0; i < cycles; i++)
        {
            foreach (var step in new[] { "Antialiasing/Next", "Shadows/Next", "Antialiasing/Next", "Antialiasing/Next", "Shadows/Next", "Shadows/Next" })
            {
                lines.Add($"{{\"t\":{Num(t)},\"click\":\"{rows}{step}\"}}");
                t += 1.0;
            }
        }
        var script = Path.Combine(_tmp, "settings.txt");
        File.WriteAllLines(script, lines);
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "d")).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"antialiasing":"fxaa","shadows":"low","renderScale":1}""");
        var report = Path.Combine(_tmp, "r.json");
        var (code, err) = await Run("--data-dir", data, "--script", script, "--strict", "--seconds", Num(t + 0.5), "--report", report);
        Assert.True(code == 0, $"exit {code}\n{err}");
        var samples = ResidentSamples(report);
        if (samples.Count == 0) { Console.WriteLine("skipped: the system does not give the resident size"); return; }
        if (!samples.Any(s => s.Quality.StartsWith("antialiasing MSAA 4x", StringComparison.Ordinal)))
        {
            Console.WriteLine("skipped: this driver offers no 4x multisampling, so the rounds above do not come back");
            return;
        }
        string all = string.Join("\n", samples.Select(s => $"{s.Kb / 1024} MB: {s.Quality}, {s.Window}"));
        const string start = "antialiasing FXAA, shadows low, render scale 100 %";
        var back = samples.Where(s => s.After == "setting" && s.Quality == start).ToList();
        Assert.True(back.Count == cycles, $"the start's quality came back {back.Count} times\n{all}");
        // The first round builds what each mode needs once; from then on a round trip may cost nothing.
        long reference = Math.Max(back[0].Kb, back[1].Kb);
        long last = Math.Min(back[^1].Kb, back[^2].Kb);
        Assert.True(last <= reference * 1.05, $"back at the start's quality: {string.Join(", ", back.Select(s => s.Kb / 1024))} MB\n{all}");

        // Multisampling switched off gives its buffers back at once: at least half of what a 4x colour and depth
        // pair at the window's size takes. Compared by the middle of the rounds: now and then the driver holds the old
        // pair until the next change, which the rounds after show.
        static long Middle(List<long> v) => v.Order().ElementAt(v.Count / 2);
        var on = samples.Where(s => s.After == "setting" && s.Quality.StartsWith("antialiasing MSAA 4x, shadows high", StringComparison.Ordinal)).ToList();
        var off = samples.Where(s => s.After == "setting" && s.Quality.StartsWith("antialiasing off, shadows high", StringComparison.Ordinal)).ToList();
        Assert.True(on.Count == cycles && off.Count == cycles, all);
        var size = off[0].Window.Split(' ')[0].Split('x');
        long pairKb = long.Parse(size[0]) * long.Parse(size[1]) * 4 * 4 * 2 / 1024;
        Assert.True(Middle(off.Select(s => s.Kb).ToList()) <= Middle(on.Select(s => s.Kb).ToList()) - pairKb / 2,
            $"with 4x multisampling {string.Join(", ", on.Select(s => s.Kb / 1024))} MB, with none {string.Join(", ", off.Select(s => s.Kb / 1024))} MB\n{all}");
    }
}
