using System.Numerics;

namespace Freewheel.Engine;

/// <summary>
/// Maps window pixels (origin bottom left, y up) to canvas units and back. The rule: one uniform scale
/// s = min(window width / 1280, window height / 720), so the whole 1280 × 720 reference always fits; the canvas then
/// covers the whole window and is window / s units large (wider than 1280 on a wide window, taller than 720 on a tall
/// one), and elements anchored to an edge follow that edge. Window and canvas share the origin (bottom left).
/// </summary>
public static class UiScreen
{
    public static int ScreenWidth => Runtime.HasCurrent ? Math.Max(1, Runtime.Current.Input.ScreenWidth) : (int)CanvasReference.Width;
    public static int ScreenHeight => Runtime.HasCurrent ? Math.Max(1, Runtime.Current.Input.ScreenHeight) : (int)CanvasReference.Height;

    /// <summary>Window pixels per canvas unit.</summary>
    public static float Scale => MathF.Min(ScreenWidth / CanvasReference.Width, ScreenHeight / CanvasReference.Height);

    public static float CanvasWidth => ScreenWidth / Scale;
    public static float CanvasHeight => ScreenHeight / Scale;

    public static Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;
    public static Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale;

    /// <summary>A canvas rectangle in window pixels (origin bottom left).</summary>
    public static Rect CanvasToScreen(Rect r)
    {
        float s = Scale;
        return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }
}
