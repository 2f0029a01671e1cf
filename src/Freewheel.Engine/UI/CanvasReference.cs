namespace Freewheel.Engine;

/// <summary>The reference resolution the UI is laid out for.</summary>
public static class CanvasReference
{
    public const float Width = 1280f;
    public const float Height = 720f;
}
