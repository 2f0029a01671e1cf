namespace Freewheel.Engine.Services;

/// <summary>Where copied text goes: the desktop's clipboard in a window, a field in memory otherwise.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
