using System.Diagnostics;
using Raylib_cs;

namespace Freewheel.Desktop.Rendering;

/// <summary>
/// Times the view's way onto the window alone: the post filter, and a plain copy of the same image, each between two
/// waits for the GL, so each figure is that pass and nothing else. <see cref="PlainFirst"/> says which goes first.
/// </summary>
internal sealed class CopyTimer
{
    public bool PlainFirst;
    public double FilterMs, PlainMs;

    internal void Time(SceneTarget target, bool scaled, int screenW, int screenH)
    {
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        if (PlainFirst)
        {
            PlainMs = Pass(() => target.DrawPlain(screenW, screenH));
            FilterMs = Pass(() => target.DrawFiltered(scaled, screenW, screenH));
        }
        else
        {
            FilterMs = Pass(() => target.DrawFiltered(scaled, screenW, screenH));
            PlainMs = Pass(() => target.DrawPlain(screenW, screenH));
        }
    }

    static double Pass(Action draw)
    {
        long t0 = Stopwatch.GetTimestamp();
        draw();
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
