/*
 * Runs the game twice as a separate process, with FREEWHEEL_UI_CACHE at "0" and then unset, and
 * compares the button texts in the two screenshots. Shot starts a run, waits for it to end and
 * hands its picture to WhitePixels, which counts near-white pixels inside each rectangle of Marks.
 * Counts keep the order of Marks, so one index means the same button in both runs.
 */
using System.Diagnostics;
using Freewheel.Desktop;
using Raylib_cs;

namespace Freewheel.Desktop.Tests.Window;

/// <summary>A still ride HUD drawn from its kept image looks as it does drawn straight onto the window.</summary>
[Collection(DisplayCollection.Name)]
public sealed class StillUiImageTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    readonly string _tmp = Directory.CreateTempSubdirectory("freewheel-still-ui-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error does not fail the test.
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    // At 1280 x 720: the pause button's disc with its "II", the left steering button's disc with its "<".
    static readonly (string Name, int X, int Y, int W, int H)[] Marks =
    {
        ("pause button", 1196, 24, 60, 60),
        ("left steering button", 30, 540, 150, 150),
    };

    [Fact]
    public async Task A_ride_HUD_from_the_image_shows_the_texts_drawn_straight_show()
    {
        if (display.Missing()) return;
        // Shadows drawn every frame: the image is then always drawn right after the shadow pass.
        var straight = await Shot("0");
        var cached = await Shot(null);
        for (int i = 0; i < Marks.Length; i++)
        {
            // This floor gives the next check its meaning: with no white pixels drawn straight,
            // any count from the image would pass. With 100 drawn straight, the image needs at
            // least 80.
            Assert.True(straight[i] >= 40, $"the {Marks[i].Name} shows no text even drawn straight ({straight[i]} white pixels): has the HUD moved?");
            Assert.True(cached[i] >= straight[i] * 0.8, $"the {Marks[i].Name}: {cached[i]} white pixels from the image, {straight[i]} drawn straight");
        }
    }

    async Task<int[]> Shot(string? uiCache)
    {
        // Each run gets its own data folder, "d0" or "don", so neither starts from what the other
        // saved.
        var data = Directory.CreateDirectory(Path.Combine(_tmp, "d" + (uiCache ?? "on"))).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"antialiasing\": \"fxaa\", \"shadows\": \"high\", \"renderScale\": 1}");
        var shot = Path.Combine(_tmp, $"hud-{uiCache ?? "on"}.png");
        for (int attempt = 0; ; attempt++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(WindowHost).Assembly.Location, "--scene", "LevelScene 1", "--mode", "Levels", "--level", "1",
                         "--seconds", "5", "--screenshot", shot, "--data-dir", data })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.Name;
            // The child inherits this process's environment, so the variable is removed rather
            // than left alone; a value set outside would otherwise reach the run meant to have
            // none.
            if (uiCache == null) psi.Environment.Remove("FREEWHEEL_UI_CACHE");
            else psi.Environment["FREEWHEEL_UI_CACHE"] = uiCache;
            using var game = Process.Start(psi)!;
            using var ends = game.EndsWithTest();
            // Both pipes are drained while the game runs. Left unread, a full pipe would block the
            // game and the wait below would time out.
            var err = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEndAsync();
            Assert.True(game.WaitForExit(120_000), "the game did not end");
            string text = await err + await output;
            if (attempt == 0 && WindowReliabilityTests.ServerTurnedAway(game.ExitCode, text)) continue;
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{text}");
            break;
        }
        return WhitePixels(shot);
    }

    static unsafe int[] WhitePixels(string path)
    {
        var img = Raylib.LoadImage(path);
        var colours = Raylib.LoadImageColors(img);
        try
        {
            // Marks holds pixel positions for this size, and the colours are read through a raw
            // pointer without bounds checks, so the size is verified before any indexing.
            Assert.Equal((1280, 720), (img.Width, img.Height));
            var counts = new int[Marks.Length];
            for (int m = 0; m < Marks.Length; m++)
            {
                var (_, x0, y0, w, h) = Marks[m];
                for (int y = y0; y < y0 + h; y++)
                    for (int x = x0; x < x0 + w; x++)
                    {
                        // Pixels lie row by row: the pause button's first one, at 1196, 24, is
                        // index 24 * 1280 + 1196 = 31916.
                        var c = colours[y * img.Width + x];
                        if (c.R > 220 && c.G > 220 && c.B > 220) counts[m]++;
                    }
            }
            return counts;
        }
        finally
        {
            Raylib.UnloadImageColors(colours);
            Raylib.UnloadImage(img);
        }
    }
}
