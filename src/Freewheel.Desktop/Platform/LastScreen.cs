using Freewheel.Desktop.Cli;
using Raylib_cs;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// The screen a crashed window ends on: what happened and where the report is, until the player closes it (Enter,
/// Escape, Space, a click, pad South, or the window's close button). A run that plays itself (frames, seconds, a
/// script, the autopilot) shows it for a moment and goes on to exit. Drawn with the window library's own font and
/// nothing of the game's renderer, which may be what broke.
/// </summary>
internal static class LastScreen
{
    public const string Title = "Freewheel stopped because of an error";

    public static void Show(string reportPath, LaunchOptions o)
    {
        bool playsItself = o.Frames != null || o.Seconds != null || o.ScriptPath != null || o.Autoplay || o.RandomPlayEvents != null;
        try
        {
            ResetState();
            for (int frame = 0; !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Draw(reportPath);
                if (playsItself && frame == 2 && o.ScreenshotPath != null) Screenshot.Save(o.ScreenshotPath);
                Raylib.EndDrawing();
                if (playsItself ? frame >= 2 : Closed()) break;
                Thread.Sleep(15);
            }
        }
        catch (Exception e)
        {
            // The report is written and standard error says where: a window that cannot draw any more ends here.
            Console.Error.WriteLine($"error: the last screen could not be shown: {e.Message}");
        }
    }

    static bool Closed() =>
        Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Space) ||
        Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsMouseButtonPressed(MouseButton.Left) ||
        (Raylib.IsGamepadAvailable(0) && (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) ||
                                          Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight)));

    // The fault may have struck mid-frame: draw to the window, flat, in screen pixels, whatever was bound.
    static void ResetState()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), 0, 0, 1));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    static void Draw(string reportPath)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(new Color(18, 22, 34, 255));
        float scale = Math.Clamp(Math.Min(w / 1280f, h / 720f), 0.5f, 3f);
        int big = (int)(40 * scale), body = (int)(24 * scale), small = (int)(20 * scale);
        int y = (int)(h * 0.28f);
        Centred(Title, big, ref y, new Color(255, 210, 63, 255));
        y += body;
        Centred("A crash report was written to:", body, ref y, Color.RayWhite);
        foreach (var line in Wrap(reportPath, small, w - 80)) Centred(line, small, ref y, new Color(160, 200, 255, 255));
        y += body;
        Centred("Please attach it when you report the problem. Your progress up to now is saved when this closes.", body, ref y, Color.RayWhite);
        y += body;
        Centred("Press Enter or Escape to close", small, ref y, new Color(184, 196, 217, 255));
    }

    static void Centred(string text, int size, ref int y, Color color)
    {
        int width = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (Raylib.GetScreenWidth() - width) / 2, y, size, color);
        y += size + size / 2;
    }

    // A long path is broken at its separators so that all of it shows.
    static IEnumerable<string> Wrap(string path, int size, int maxWidth)
    {
        string? line = null;
        foreach (var part in path.Split('/'))
        {
            string next = line == null ? part : line + "/" + part;
            if (line is { Length: > 0 } && Raylib.MeasureText(next + "/", size) > maxWidth)
            {
                yield return line + "/";
                line = part;
            }
            else line = next;
        }
        if (!string.IsNullOrEmpty(line)) yield return line;
    }
}
