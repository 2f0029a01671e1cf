namespace Freewheel.Engine.Services;

/// <summary>The clipboard of a run without a window: it keeps the last text copied.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
