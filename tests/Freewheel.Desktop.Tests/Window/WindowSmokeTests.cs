/*
 * Starts the built game through dotnet as a child process and judges it from outside, by its exit
 * code, its output and the files it leaves in a temporary directory. One test gives the game a
 * display, inherited or from PrivateXvfb, and checks the picture; the other takes the display
 * variables away and expects a single error line. Both hand a missing precondition to Skip and
 * then return themselves.
 */
using System.Diagnostics;
using Freewheel.Desktop;
using Raylib_cs;

namespace Freewheel.Desktop.Tests.Window;

/// <summary>
/// Runs the built game in a real window (under a private Xvfb when no display is set) and checks its screenshot.
/// Skips, saying why, where no window can be had; with CI=true it fails instead.
/// </summary>
[Collection(DisplayCollection.Name)]
public class WindowSmokeTests
{
    [Fact]
    public async Task The_window_draws_a_lit_scene_with_text_and_writes_its_screenshot()
    {
        if (!OperatingSystem.IsLinux()) { Skip("window smoke test runs on Linux only"); return; }
        var tmp = Directory.CreateTempSubdirectory("freewheel-window-");
        Process? xvfb = null;
        try
        {
            string? display = Environment.GetEnvironmentVariable("DISPLAY");
            if (string.IsNullOrEmpty(display))
            {
                // The process stays null when DISPLAY was already set, so the cleanup at the end
                // stops only an X server started here. A null display means none could be had, and
                // the third value says why.
                string? why;
                (xvfb, display, why) = PrivateXvfb.Start();
                if (display == null) { Skip(why!); return; }
            }

            var shot = Path.Combine(tmp.FullName, "shot.png");
            var report = Path.Combine(tmp.FullName, "r.json");
            var exe = typeof(WindowHost).Assembly.Location;
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
                WorkingDirectory = tmp.FullName,
            };
            foreach (var a in new[] { exe, "--scene", "Physics Sandbox", "--frames", "120", "--screenshot", shot, "--report", report, "--data-dir", Path.Combine(tmp.FullName, "data") })
                psi.ArgumentList.Add(a);
            // Set by hand because the display of a private Xvfb is known only to this method, not
            // to the environment the child inherits.
            psi.Environment["DISPLAY"] = display;
            using var game = Process.Start(psi)!;
            using var ends = game.EndsWithTest();
            // Both pipes are read while the game runs: a child that fills a redirected pipe blocks
            // on its next write, and the wait below would then run out its two minutes.
            var err = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEndAsync();
            Assert.True(game.WaitForExit(120_000), "the game did not finish 120 frames in two minutes");
            string errText = await err, outText = await output;
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{errText}\n{outText}");
            Assert.True(File.Exists(shot), "no screenshot written\n" + errText);
            Assert.Contains("\"frameTimeMs\"", File.ReadAllText(report));
            var settingsFile = Path.Combine(tmp.FullName, "data", "settings.json");
            Assert.True(File.Exists(settingsFile));
            // The first start chose a drawing quality for this renderer and kept it.
            Assert.NotNull(Freewheel.Desktop.Platform.DesktopSettings.Load(Path.Combine(tmp.FullName, "data")).StoredQuality());
            Assert.Contains("drawing quality chosen for", errText + outText);

            var img = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(1280, img.Width);
                Assert.Equal(720, img.Height);
                Assert.True(DistinctColours(img) >= 300, "the picture is blank or flat");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally
        {
            // Kill returns before the process is gone, hence the bounded wait.
            if (xvfb is { HasExited: false }) { xvfb.Kill(); xvfb.WaitForExit(5000); }
            try { tmp.Delete(true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_fails()
    {
        if (!OperatingSystem.IsLinux()) { Skip("display detection is for X11 and Wayland"); return; }
        var tmp = Directory.CreateTempSubdirectory("freewheel-nodisplay-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "--frames", "5", "--data-dir", tmp.FullName }) psi.ArgumentList.Add(a);
            // The child's environment begins as a copy of this process's, so the removals touch no
            // other test.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var game = Process.Start(psi)!;
            using var ends = game.EndsWithTest();
            var err = game.StandardError.ReadToEnd();
            Assert.True(game.WaitForExit(60_000));
            Assert.NotEqual(0, game.ExitCode);
            // The whole of the error stream is compared, so a stack trace or a second line would
            // fail here.
            Assert.Equal("error: no display available (set DISPLAY or use --headless)", err.Trim());
        }
        finally { tmp.Delete(true); }
    }

    static unsafe int DistinctColours(Image img)
    {
        var colours = Raylib.LoadImageColors(img);
        try
        {
            var seen = new HashSet<int>();
            int n = img.Width * img.Height;
            // Sampling each seventh pixel reads about 131,700 of the 921,600 in a 1280 by 720
            // picture. As 1280 is no multiple of 7, the sampled columns shift from row to row: 0
            // in the first, 1 in the second.
            for (int i = 0; i < n; i += 7)
            {
                var c = colours[i];
                // Packed as red, green, blue, so (255, 128, 0) becomes 0xFF8000. Alpha is left
                // out: pixels that differ only in it count as one colour.
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
            return seen.Count;
        }
        finally { Raylib.UnloadImageColors(colours); }
    }

    static void Skip(string why)
    {
        // Assert.Fail throws, so the caller's return is reached only when skipping is allowed, and
        // the test then counts as passed.
        if (XDisplay.Required) Assert.Fail("window smoke test cannot run on CI: " + why);
        Console.WriteLine("skipped: " + why);
    }
}
