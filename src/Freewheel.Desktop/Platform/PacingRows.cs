using Freewheel.Engine.Services;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// The settings panel's pacing rows: vertical sync on or off, and a frame cap (30, 60, 120, 144 frames a second, or
/// none) that the window's loop keeps to. Both apply at once and are kept in settings.json.
/// </summary>
public static class PacingRows
{
    public const string VerticalSync = "display.vsync";
    public const string FrameCap = "display.frameCap";
    public const string NoCap = "None";
    /// <summary>The caps offered, in frames a second; 0 is no cap.</summary>
    public static readonly int[] Caps = { 30, 60, 120, 144, 0 };
    public const int DefaultCap = 60;

    static readonly string[] CapNames = Caps.Select(Name).ToArray();

    public static string Name(int cap) => cap <= 0 ? NoCap : cap.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A stored cap that is not one of the offered ones becomes the default.</summary>
    public static int Valid(int cap) => Array.IndexOf(Caps, cap) >= 0 ? cap : DefaultCap;

    public static void Add(SettingsService rows, bool verticalSync, int frameCap)
    {
        rows.Add(Setting.Toggle(VerticalSync, "Vertical sync", verticalSync));
        rows.Add(Setting.Choice(FrameCap, "Frame cap", CapNames, Array.IndexOf(Caps, Valid(frameCap))));
    }

    /// <summary>The cap the row shows, in frames a second (0: none).</summary>
    public static int CapOf(Setting row) => Caps[Math.Clamp(row.Index, 0, Caps.Length - 1)];
}
