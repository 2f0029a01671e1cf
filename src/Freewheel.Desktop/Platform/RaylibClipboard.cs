/*
 * Setting passes text to the system clipboard and keeps a copy, null becoming empty; reading
 * returns only that copy.
 */
using Freewheel.Engine.Services;
using Raylib_cs;

namespace Freewheel.Desktop.Platform;

/// <summary>The desktop's clipboard, through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    string _last = "";

    public string Text
    {
        get => _last;
        set
        {
            _last = value ?? "";
            Raylib.SetClipboardText(_last);
        }
    }
}
