namespace Freewheel.Engine.Services;

/// <summary>
/// Application-wide flags the game sets or reads: the application identifier (a setting of the build, used for store
/// addresses) and whether the screen is to be kept awake. The desktop reads the flag to inhibit its screen saver.
/// </summary>
public sealed class AppSettings
{
    public const string DefaultIdentifier = "com.freewheel.game";
    /// <summary>The app store's details-page address up to and including "id="; the identifier follows.</summary>
    public const string DefaultStorePagePrefix = "https://freewheel.example/store/details?id=";

    string _identifier = DefaultIdentifier;
    bool _keepScreenAwake;
    string _adsAppKey = "";

    public string Identifier
    {
        get => _identifier;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _identifier = value;
        }
    }

    /// <summary>
    /// The key the ad network issued for this application. A secret of the build: set from the settings file or the
    /// environment, never written to the log (<see cref="ToString"/> leaves it out).
    /// </summary>
    public string AdsAppKey
    {
        get => _adsAppKey;
        set => _adsAppKey = value ?? "";
    }

    public override string ToString() => $"AppSettings(identifier {_identifier}, ads key {(_adsAppKey.Length > 0 ? "set" : "not set")})";

    public string StorePagePrefix { get; set; } = DefaultStorePagePrefix;

    public bool KeepScreenAwake
    {
        get => _keepScreenAwake;
        set
        {
            if (_keepScreenAwake == value) return;
            _keepScreenAwake = value;
            KeepScreenAwakeChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when <see cref="KeepScreenAwake"/> changes, for the back end that acts on it.</summary>
    public event Action<bool>? KeepScreenAwakeChanged;
}
