using System.Diagnostics;
using Raylib_cs;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// Opt-in timing of the drawn frame by pass, for finding where a frame goes: FREEWHEEL_RENDER_PROFILE=1 times what
/// each pass costs this thread, =finish also waits for the GL after each pass so the rasteriser's share lands in
/// the pass that caused it (slower overall, but attributable). Averages are logged when the window closes.
/// </summary>
internal static class RenderProfile
{
    public enum Pass { Game, Shadow, Scene, Post, Ui, Swap }
    const int PassCount = 6;

    public static readonly bool On, WaitForGl;
    static readonly double[] _ms = new double[PassCount];
    static long _mark, _draws, _shadowDraws, _triangles;
    static int _frames;

    static RenderProfile()
    {
        var v = Environment.GetEnvironmentVariable("FREEWHEEL_RENDER_PROFILE");
        On = v is "1" or "finish";
        WaitForGl = v == "finish";
    }

    /// <summary>Forgets what was timed so far (the benches time each block of frames on its own).</summary>
    public static void Reset()
    {
        Array.Clear(_ms);
        _draws = _shadowDraws = _triangles = 0;
        _frames = 0;
    }

    public static void BeginFrame()
    {
        if (On) _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends <paramref name="pass"/>: the time since the previous mark goes to it.</summary>
    public static void End(Pass pass)
    {
        if (!On) return;
        if (WaitForGl) { Rlgl.DrawRenderBatchActive(); GlNative.Finish(); }
        long now = Stopwatch.GetTimestamp();
        _ms[(int)pass] += (now - _mark) * 1000.0 / Stopwatch.Frequency;
        _mark = now;
        if (pass == Pass.Swap) _frames++;
    }

    public static void CountDraw(int triangles, bool shadow)
    {
        if (!On) return;
        if (shadow) _shadowDraws++; else { _draws++; _triangles += triangles; }
    }

    public static string? Summary()
    {
        if (!On || _frames == 0) return null;
        double f = _frames;
        return $"render profile over {_frames} frames{(WaitForGl ? " (waiting for the GL after each pass)" : "")}: " +
               $"game {_ms[0] / f:0.00} ms, shadow {_ms[1] / f:0.00} ms, scene {_ms[2] / f:0.00} ms, post {_ms[3] / f:0.00} ms, " +
               $"ui {_ms[4] / f:0.00} ms, swap {_ms[5] / f:0.00} ms; {_draws / f:0.0} scene draws of {_triangles / f:0} triangles, {_shadowDraws / f:0.0} shadow draws";
    }
}
