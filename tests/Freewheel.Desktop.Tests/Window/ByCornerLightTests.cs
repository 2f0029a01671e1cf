using System.Diagnostics;
using Freewheel.Desktop;
using Raylib_cs;

namespace Freewheel.Desktop.Tests.Window;

/// <summary>
/// Plain surfaces clear of the fog's start and of the shadow map are lit at their corners: a course's view drawn so
/// looks as it does with every pixel lit on its own (FREEWHEEL_BY_CORNER=0).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ByCornerLightTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    readonly string _tmp = Directory.CreateTempSubdirectory("freewheel-by-corner-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_courses_view_lit_by_corner_has_the_colours_it_has_lit_pixel_by_pixel()
    {
        if (display.Missing()) return;
        var byPixel = await Shot("0");
        var byCorner = await Shot(null);
        Assert.Equal(byPixel.Length, byCorner.Length);
        // Both runs take the same fixed step, so they show the same moment: only the lighting may differ, and then by
        // a few levels on a few faces. Had the corner-lit surfaces lost their sun or their fog, tens of thousands of
        // pixels would change.
        int changed = 0;
        for (int i = 0; i < byPixel.Length; i++)
        {
            var (p, c) = (byPixel[i], byCorner[i]);
            int d = Math.Max(Math.Abs(p.R - c.R), Math.Max(Math.Abs(p.G - c.G), Math.Abs(p.B - c.B)));
            if (d > 8) changed++;
        }
        Assert.True(changed < byPixel.Length / 200, $"{changed} of {byPixel.Length} pixels changed by more than 8 levels");
    }

    async Task<Raylib_cs.Color[]> Shot(string? byCorner)
    {
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "d" + (byCorner ?? "on"))).FullName;
        var shot = Path.Combine(_tmp, $"course-{byCorner ?? "on"}.png");
        for (int attempt = 0; ; attempt++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "--scene", "LevelScene 1", "--mode", "Levels", "--level", "1",
                         "--frames", "60", "--dt", "0.0166667", "--seed", "1", "--screenshot", shot, "--data-dir", data })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Name;
            if (byCorner == null) psi.Environment.Remove("FREEWHEEL_BY_CORNER");
            else psi.Environment["FREEWHEEL_BY_CORNER"] = byCorner;
            using var game = Process.Start(psi)!;
            using var ends = game.EndsWithTest();
            var err = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEndAsync();
            Assert.True(game.WaitForExit(120_000), "the game did not end");
            string text = await err + await output;
            if (attempt == 0 && WindowReliabilityTests.ServerTurnedAway(game.ExitCode, text)) continue;
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{text}");
            break;
        }
        return Pixels(shot);
    }

    static unsafe Raylib_cs.Color[] Pixels(string path)
    {
        var img = Raylib.LoadImage(path);
        var colours = Raylib.LoadImageColors(img);
        try
        {
            Assert.Equal((1280, 720), (img.Width, img.Height));
            return new ReadOnlySpan<Raylib_cs.Color>(colours, img.Width * img.Height).ToArray();
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(img);
        }
    }
}
