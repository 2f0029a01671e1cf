namespace Freewheel.Engine.Services;

/// <summary>
/// The player's settings as rows the game's settings panel shows and changes, and that the desktop applies and saves
/// (headless runs keep them in memory). A new row is one <see cref="Add"/>: the panel lays out whatever is here, and
/// the back end listens to <see cref="Changed"/> for the keys it knows.
/// </summary>
public sealed class SettingsService
{
    public const string WindowSize = "window.size";
    public const string Fullscreen = "display.fullscreen";
    public const string MasterVolume = "audio.masterVolume";
    public const string MusicVolume = "audio.musicVolume";
    public const string EffectsVolume = "audio.effectsVolume";
    public const string FrameRate = "display.frameRate";
    /// <summary>Off: no widening view, wind lines or sway at speed.</summary>
    public const string ReduceMotion = "display.reduceMotion";
    // Drawing quality: rows the desktop adds, since only a window draws.
    public const string Antialiasing = "graphics.antialiasing";
    public const string Shadows = "graphics.shadows";
    public const string RenderScale = "graphics.renderScale";

    /// <summary>The window sizes offered, as "W x H"; a size the player dragged the window to is added when loaded.</summary>
    public static readonly string[] StandardWindowSizes = { "1280 x 720", "1600 x 900", "1920 x 1080", "2560 x 1440" };

    readonly List<Setting> _rows = new();

    public IReadOnlyList<Setting> All => _rows;

    /// <summary>Raised after any row's value changed.</summary>
    public event Action<Setting>? Changed;

    /// <summary>
    /// The rows every run has: window size, full screen, master, music and effects volume, frame-rate display, reduce
    /// motion.
    /// </summary>
    public static SettingsService CreateDefault()
    {
        var s = new SettingsService();
        s.Add(Setting.Choice(WindowSize, "Window size", StandardWindowSizes, 0));
        s.Add(Setting.Toggle(Fullscreen, "Full screen", false));
        s.Add(Setting.Range(MasterVolume, "Master volume", 0f, 1f, 0.1f, 1f, "%"));
        s.Add(Setting.Range(MusicVolume, "Music volume", 0f, 1f, 0.1f, 0.7f, "%"));
        s.Add(Setting.Range(EffectsVolume, "Effects volume", 0f, 1f, 0.1f, 1f, "%"));
        s.Add(Setting.Toggle(FrameRate, "Show frame rate", false));
        s.Add(Setting.Toggle(ReduceMotion, "Reduce motion", false));
        return s;
    }

    /// <summary>Adds a row (or replaces the row with the same key, keeping its place).</summary>
    public Setting Add(Setting row)
    {
        ArgumentNullException.ThrowIfNull(row);
        row.Changed = OnRowChanged;
        int i = _rows.FindIndex(r => r.Key == row.Key);
        if (i >= 0) _rows[i] = row;
        else _rows.Add(row);
        return row;
    }

    public Setting? Find(string key) => _rows.Find(r => r.Key == key);

    public Setting this[string key] => Find(key) ?? throw new KeyNotFoundException($"no setting \"{key}\"");

    void OnRowChanged(Setting row) => Changed?.Invoke(row);

    /// <summary>Parses "W x H"; false for anything else.</summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', StringSplitOptions.TrimEntries);
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height) && width > 0 && height > 0;
    }

    public static string SizeText(int width, int height) => $"{width} x {height}";

    /// <summary>Sets the window-size row to this size, adding it as a choice when it is not one of the standard ones.</summary>
    public void SetWindowSize(int width, int height)
    {
        var row = Find(WindowSize);
        if (row == null) return;
        string text = SizeText(width, height);
        int i = IndexOf(row.Options, text);
        if (i < 0)
        {
            var options = new List<string>(StandardWindowSizes) { text };
            options.Sort((a, b) => Area(a).CompareTo(Area(b)));
            var replaced = Setting.Choice(WindowSize, row.Label, options, options.IndexOf(text));
            Add(replaced);
            return;
        }
        row.Index = i;
    }

    /// <summary>
    /// Offers only the window sizes that fit a screen of this size (the size in force stays, whatever it is): a larger
    /// one would be fitted back to the screen and the row would show a size the window does not have.
    /// </summary>
    public void KeepWindowSizesWithin(int screenWidth, int screenHeight)
    {
        var row = Find(WindowSize);
        if (row == null || screenWidth <= 0 || screenHeight <= 0) return;
        string current = row.Display;
        var options = new List<string>();
        foreach (var o in row.Options)
            if (o == current || (TryParseSize(o, out int w, out int h) && w <= screenWidth && h <= screenHeight)) options.Add(o);
        if (options.Count == row.Options.Count) return;
        Add(Setting.Choice(WindowSize, row.Label, options, options.IndexOf(current)));
    }

    static int IndexOf(IReadOnlyList<string> options, string text)
    {
        for (int i = 0; i < options.Count; i++) if (options[i] == text) return i;
        return -1;
    }

    static long Area(string size) => TryParseSize(size, out int w, out int h) ? (long)w * h : 0;
}
