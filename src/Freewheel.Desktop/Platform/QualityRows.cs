using Freewheel.Desktop.Rendering;
using Freewheel.Engine.Services;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// The drawing-quality rows of the settings panel (antialiasing, shadows, render scale) and the quality they stand
/// for. Multisampling counts the driver does not really have are not offered.
/// </summary>
public static class QualityRows
{
    public const string ShadowOff = "Off", ShadowLow = "Low", ShadowHigh = "High";
    static readonly string[] ShadowOptions = { ShadowOff, ShadowLow, ShadowHigh };

    /// <summary>The antialiasing choices this renderer can honour, in order.</summary>
    public static List<Antialiasing> Offered(bool msaa2x, bool msaa4x)
    {
        var list = new List<Antialiasing> { Antialiasing.Off, Antialiasing.Fxaa };
        if (msaa2x) list.Add(Antialiasing.Msaa2x);
        if (msaa4x) list.Add(Antialiasing.Msaa4x);
        return list;
    }

    /// <summary>Adds (or replaces) the three rows, showing <paramref name="q"/>.</summary>
    public static void Add(SettingsService rows, RenderQuality q, IReadOnlyList<Antialiasing> offered)
    {
        var names = offered.Select(RenderQuality.Name).Select(Capital).ToList();
        int aa = Math.Max(0, IndexOf(offered, q.Antialiasing));
        rows.Add(Setting.Choice(SettingsService.Antialiasing, "Antialiasing", names, aa));
        rows.Add(Setting.Choice(SettingsService.Shadows, "Shadows", ShadowOptions, (int)q.Shadows));
        rows.Add(Setting.Range(SettingsService.RenderScale, "Render scale", RenderQuality.MinScale, RenderQuality.MaxScale, 0.05f, q.Scale, "%"));
    }

    /// <summary>The quality the rows show now; <paramref name="fallback"/> for a row that is missing.</summary>
    public static RenderQuality Read(SettingsService rows, IReadOnlyList<Antialiasing> offered, RenderQuality fallback)
    {
        var aa = rows.Find(SettingsService.Antialiasing);
        var sh = rows.Find(SettingsService.Shadows);
        var sc = rows.Find(SettingsService.RenderScale);
        return new RenderQuality(
            aa != null && aa.Index < offered.Count ? offered[aa.Index] : fallback.Antialiasing,
            sh != null ? (ShadowQuality)Math.Clamp(sh.Index, 0, 2) : fallback.Shadows,
            sc?.Value ?? fallback.Scale).Clamped();
    }

    public static bool IsQualityKey(string key) =>
        key is SettingsService.Antialiasing or SettingsService.Shadows or SettingsService.RenderScale;

    /// <summary>The closest offered choice: a stored 2x on a driver without it becomes 4x, multisampling on none becomes the filter.</summary>
    public static Antialiasing Nearest(Antialiasing wanted, IReadOnlyList<Antialiasing> offered)
    {
        if (IndexOf(offered, wanted) >= 0) return wanted;
        if (wanted == Antialiasing.Msaa2x && IndexOf(offered, Antialiasing.Msaa4x) >= 0) return Antialiasing.Msaa4x;
        if (wanted == Antialiasing.Msaa4x && IndexOf(offered, Antialiasing.Msaa2x) >= 0) return Antialiasing.Msaa2x;
        return Antialiasing.Fxaa;
    }

    static int IndexOf(IReadOnlyList<Antialiasing> list, Antialiasing a)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == a) return i;
        return -1;
    }

    static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
