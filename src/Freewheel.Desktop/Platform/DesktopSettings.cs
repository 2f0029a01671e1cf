using Freewheel.Engine.Backends;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// The window's own settings (size, full screen, master, music and effects volume, frame-rate display, reduce motion,
/// vertical sync, frame cap, drawing quality), kept in settings.json in the config folder. The quality fields stay
/// empty until the first start has chosen them.
/// </summary>
public sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.7f;
    public float EffectsVolume { get; set; } = 1f;
    public bool ShowFrameRate { get; set; }
    /// <summary>The kept best ride of a level rides beside the player.</summary>
    public bool Ghost { get; set; } = true;
    public bool ReduceMotion { get; set; }
    public bool VerticalSync { get; set; } = true;
    /// <summary>Frames a second at most: 30, 60, 120 or 144; 0 for no cap.</summary>
    public int FrameCap { get; set; } = PacingRows.DefaultCap;
    /// <summary>"off", "fxaa", "msaa2x" or "msaa4x".</summary>
    public string? Antialiasing { get; set; }
    /// <summary>"off", "low" or "high".</summary>
    public string? Shadows { get; set; }
    /// <summary>0.5 to 1: the share of the window's size the 3D view is drawn at.</summary>
    public float? RenderScale { get; set; }
    /// <summary>The player's bindings: action → [key, key, pad button] (names; "" for none). Null: the defaults.</summary>
    public Dictionary<string, string[]>? Controls { get; set; }
    /// <summary>Whether a ride shows the stunt keys' legend. Null: shown.</summary>
    public bool? ShowStuntLegend { get; set; }

    /// <summary>Takes the run's bindings for the next save.</summary>
    public void Store(Freewheel.Engine.ControlBindings bindings)
    {
        Controls = bindings.ToStored();
        ShowStuntLegend = bindings.ShowLegend;
    }

    /// <summary>Puts the stored bindings into the run's; what cannot be used is logged and left at its default.</summary>
    public void ApplyControls(Freewheel.Engine.ControlBindings bindings)
    {
        foreach (var problem in bindings.Load(Controls, ShowStuntLegend))
            Freewheel.Engine.Log.Warning($"settings: controls: {problem}; using the default");
    }

    /// <summary>The stored quality, or null when none was stored yet (or it cannot be read): the first start chooses then.</summary>
    public Rendering.RenderQuality? StoredQuality()
    {
        if (Antialiasing == null || Shadows == null || RenderScale is not float scale) return null;
        if (!Enum.TryParse<Rendering.Antialiasing>(Antialiasing, true, out var aa) || !Enum.IsDefined(aa)) return null;
        if (!Enum.TryParse<Rendering.ShadowQuality>(Shadows, true, out var sh) || !Enum.IsDefined(sh)) return null;
        if (!float.IsFinite(scale)) return null;
        return new Rendering.RenderQuality(aa, sh, scale).Clamped();
    }

    public void Store(Rendering.RenderQuality q)
    {
        Antialiasing = q.Antialiasing.ToString().ToLowerInvariant();
        Shadows = q.Shadows.ToString().ToLowerInvariant();
        RenderScale = q.Scale;
    }

    /// <summary>Puts these values into the player's settings rows, which the settings panel shows.</summary>
    public void CopyTo(Freewheel.Engine.Services.SettingsService rows)
    {
        rows.SetWindowSize(WindowWidth, WindowHeight);
        Set(rows, Freewheel.Engine.Services.SettingsService.Fullscreen, Fullscreen ? 1 : 0);
        Set(rows, Freewheel.Engine.Services.SettingsService.MasterVolume, MasterVolume);
        Set(rows, Freewheel.Engine.Services.SettingsService.MusicVolume, MusicVolume);
        Set(rows, Freewheel.Engine.Services.SettingsService.EffectsVolume, EffectsVolume);
        Set(rows, Freewheel.Engine.Services.SettingsService.FrameRate, ShowFrameRate ? 1 : 0);
        Set(rows, Freewheel.Game.Ghost.GhostRider.SettingKey, Ghost ? 1 : 0);
        Set(rows, Freewheel.Engine.Services.SettingsService.ReduceMotion, ReduceMotion ? 1 : 0);
    }

    static void Set(Freewheel.Engine.Services.SettingsService rows, string key, float value)
    {
        var row = rows.Find(key);
        if (row != null) row.Value = value;
    }

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>Defaults when the file is missing or unreadable; values out of range are brought back into range.</summary>
    public static DesktopSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        DesktopSettings s;
        // Only a regular file is read: a FIFO there would hold the start up for good, a link lead anywhere.
        try { s = SafeFiles.KindOf(path) != FileKind.Missing ? JsonSerializer.Deserialize<DesktopSettings>(SafeFiles.ReadAllText(path), Json) ?? new() : new(); }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Freewheel.Engine.Log.Warning($"settings: {path} could not be read ({e.Message}); using defaults");
            s = new();
        }
        // A size no window can have (edited by hand, or a damaged file) opens at the default one; the screen check
        // at opening then fits it to the monitor.
        if (s.WindowWidth is < 320 or > 7680 || s.WindowHeight is < 200 or > 4320)
        {
            var d = new DesktopSettings();
            Freewheel.Engine.Log.Warning($"settings: window size {s.WindowWidth} x {s.WindowHeight} in {path} is out of range (320 x 200 to 7680 x 4320); using {d.WindowWidth} x {d.WindowHeight}");
            s.WindowWidth = d.WindowWidth;
            s.WindowHeight = d.WindowHeight;
        }
        s.MasterVolume = Volume(s.MasterVolume, 1f);
        s.MusicVolume = Volume(s.MusicVolume, 0.7f);
        s.EffectsVolume = Volume(s.EffectsVolume, 1f);
        s.FrameCap = PacingRows.Valid(s.FrameCap);
        return s;
    }

    static float Volume(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;

    /// <summary>
    /// The window size to open at on a screen of the given size: the stored size when it fits, else the largest of the
    /// same shape that does. An unknown screen size (0) changes nothing.
    /// </summary>
    public static (int Width, int Height) FitWindow(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return (width, height);
        int maxW = Math.Max(320, screenWidth), maxH = Math.Max(200, screenHeight);
        if (width <= maxW && height <= maxH) return (width, height);
        double scale = Math.Min(maxW / (double)width, maxH / (double)height);
        return (Math.Max(320, (int)(width * scale)), Math.Max(200, (int)(height * scale)));
    }

    /// <summary>Writes a temporary file and renames it over the old one, so a crash never leaves half a file.</summary>
    public void Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            // Made anew, never written through whatever was left at the temporary name.
            if (SafeFiles.KindOf(tmp) == FileKind.File) File.Delete(tmp);
            else if (SafeFiles.IsOtherThanFile(tmp)) SafeFiles.MoveAside(tmp);
            if (SafeFiles.KindOf(path) == FileKind.Directory) SafeFiles.MoveAside(path);
            using (var f = SafeFiles.CreateNew(tmp))
            {
                JsonSerializer.Serialize(f, this, Json);
                f.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Freewheel.Engine.Log.Warning($"settings: could not save {path}: {e.Message}");
        }
    }
}
