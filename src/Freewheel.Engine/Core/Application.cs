using Freewheel.Engine.Services;

namespace Freewheel.Engine;

/// <summary>Application services for game code: quit, links, keep-awake, identifier, pause state.</summary>
public static class Application
{
    public static void Quit()
    {
        Log.Info("Application quit requested");
        Runtime.Current.QuitRequested = true;
    }

    /// <summary>Opens an http or https link in the desktop's browser; anything else is refused and logged.</summary>
    public static bool OpenURL(string url) => Runtime.Current.Links.Open(url);

    public static bool KeepScreenAwake
    {
        get => Runtime.Current.Settings.KeepScreenAwake;
        set => Runtime.Current.Settings.KeepScreenAwake = value;
    }

    public static string Identifier => Runtime.Current.Settings.Identifier;

    /// <summary>The player's settings rows (window size, full screen, volume, ...).</summary>
    public static SettingsService UserSettings => Runtime.Current.UserSettings;

    public static void CopyToClipboard(string text) => Runtime.Current.Clipboard.Text = text ?? "";
    public static bool IsPaused => Runtime.Current.IsPaused;
    public static bool IsFocused => Runtime.Current.HasFocus;
    public static bool IsHeadless => Runtime.Current.Options.Headless;
}
