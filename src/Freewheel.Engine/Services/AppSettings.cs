namespace Freewheel.Engine.Services;

/// <summary>
/// Application-wide flags the game sets or reads: the application identifier (a setting of the build, used for store
/// addresses) and whether the screen is to be kept awake. The desktop reads the flag to inhibit its screen saver.
/// </summary>
public sealed class AppSettings
{
    public const string DefaultIdentifier = "com.freewheel.game";

    string _identifier = DefaultIdentifier;
    bool _keepScreenAwake;

    public string Identifier
    {
        get => _identifier;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _identifier = value;
        }
    }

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
