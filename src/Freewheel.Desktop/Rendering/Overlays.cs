/*
 * Draws the 2D layers that sit over or replace the scene, straight through raylib and the shared
 * Fonts, so each method must run inside an open drawing frame. The loading screen and the
 * frame-rate box scale with the window, while the console uses fixed pixel sizes. Console lines
 * pass through FirstLine and then DrawRich, which lays out the runs that RichText produces from
 * left to right.
 */
using System.Numerics;
using Freewheel.Engine;
using Raylib_cs;
using Color = Freewheel.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Freewheel.Desktop.Rendering;

/// <summary>The loading screen with its progress bar and the in-game log console (F1).</summary>
internal sealed class Overlays
{
    readonly Fonts _fonts;
    public bool ConsoleOpen { get; set; }

    public Overlays(Fonts fonts) => _fonts = fonts;

    public void DrawLoading(LoadOperation op, int w, int h)
    {
        Raylib.DrawRectangle(0, 0, w, h, new RColor(18, 22, 30, 255));
        // Scale against a 1280x720 layout, taking the tighter side so nothing overflows: 1920x1080
        // gives 1.5, but 1920x720 gives 1.
        float s = Math.Min(w / 1280f, h / 720f);
        string title = "Loading " + op.SceneName;
        var size = _fonts.Measure(title, 40 * s, true);
        _fonts.Draw(title, new Vector2((w - size.X) / 2, h * 0.42f - size.Y), 40 * s, true, RColor.RayWhite);
        float bw = 640 * s, bh = 22 * s, bx = (w - bw) / 2, by = h * 0.5f;
        Raylib.DrawRectangleRounded(new Rectangle(bx, by, bw, bh), 0.5f, 8, new RColor(60, 66, 80, 255));
        float p = Math.Clamp(op.Progress, 0f, 1f);
        // The fill is never narrower than it is high, so its rounded ends keep their shape: at
        // scale 1, 1 % would be 6.4 wide and is drawn 22 wide.
        if (p > 0) Raylib.DrawRectangleRounded(new Rectangle(bx, by, Math.Max(bh, bw * p), bh), 0.5f, 8, new RColor(250, 190, 40, 255));
    }

    /// <summary>
    /// The text is rebuilt only when the number changes, which saves a string per frame; -1 matches
    /// no real rate, so the first call builds it.
    /// </summary>
    int _fps = -1;
    string _fpsText = "";

    public void DrawFrameRate(int w, int h)
    {
        int fps = Raylib.GetFPS();
        if (fps != _fps) { _fps = fps; _fpsText = fps + " FPS"; }
        float s = Math.Min(w / 1280f, h / 720f);
        float size = 20 * s;
        var box = _fonts.Measure(_fpsText, size, true);
        Raylib.DrawRectangle(0, (int)(h - box.Y - 8 * s), (int)(box.X + 16 * s), (int)(box.Y + 8 * s), new RColor(0, 0, 0, 150));
        _fonts.Draw(_fpsText, new Vector2(8 * s, h - box.Y - 4 * s), size, true, new RColor(120, 230, 120, 255));
    }

    public void DrawConsole(int w, int h)
    {
        if (!ConsoleOpen) return;
        int ch = h / 2;
        Raylib.DrawRectangle(0, 0, w, ch, new RColor(0, 0, 0, 200));
        float size = 18;
        var lines = Log.Recent(60);
        float y = ch - size - 6;
        // Walks from the last entry upwards and stops once a row would be wholly above the window.
        // At a height of 720 the first row is at 336 and 18 rows fit.
        for (int i = lines.Count - 1; i >= 0 && y > -size; i--, y -= size + 2)
        {
            var line = lines[i];
            var baseColor = line.Level switch
            {
                LogLevel.Error => new Color(1f, 0.4f, 0.4f),
                LogLevel.Warning => new Color(1f, 0.85f, 0.3f),
                _ => new Color(0.9f, 0.9f, 0.9f),
            };
            DrawRich(FirstLine(line.Text), 8, y, size, baseColor);
        }
        _fonts.Draw("console (F1 to close)", new Vector2(w - 220, 4), 16, false, new RColor(160, 160, 160, 255));
    }

    /// <summary>
    /// Keeps each log entry to one row, which the fixed row step in DrawConsole relies on.
    /// </summary>
    static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }

    /// <summary>Draws text with &lt;color=…&gt;, &lt;b&gt; and &lt;i&gt; tags as colours and weights.</summary>
    void DrawRich(string text, float x, float y, float size, Color baseColor)
    {
        foreach (var run in RichText.Parse(text, baseColor))
        {
            var c = run.Color;
            _fonts.Draw(run.Text, new Vector2(x, y), size, run.Bold, new RColor(Color.Byte(c.R), Color.Byte(c.G), Color.Byte(c.B), Color.Byte(c.A)));
            // Measured with the same size and weight as drawn, so the next run starts where this
            // one ends.
            x += _fonts.Measure(run.Text, size, run.Bold).X;
        }
    }
}
