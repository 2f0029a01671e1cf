namespace Freewheel.Engine;

/// <summary>
/// The clocks of the runtime. <see cref="DeltaTime"/> is the real frame time capped at <see cref="MaximumDeltaTime"/>
/// times <see cref="TimeScale"/>; inside a physics step it is the step length.
/// </summary>
public static class Time
{
    public const float FixedDeltaTime = 0.02f;
    public const float MaximumDeltaTime = 1f / 3f;

    static float _timeScale = 1f;
    internal static float _delta, _unscaledDelta;
    internal static double _elapsed, _unscaledElapsed, _sceneStart;
    internal static int _frameCount;
    internal static bool _inPhysicsStep;

    public static float DeltaTime => _inPhysicsStep ? FixedDeltaTime : _delta;
    public static float UnscaledDeltaTime => _unscaledDelta;
    public static float FixedTime => (float)_elapsed;

    /// <summary>Scaled seconds since the application started.</summary>
    public static float Elapsed => (float)_elapsed;
    public static double ElapsedPrecise => _elapsed;
    /// <summary>Real seconds since the application started.</summary>
    public static float UnscaledElapsed => (float)_unscaledElapsed;
    public static double UnscaledElapsedPrecise => _unscaledElapsed;
    public static float RealtimeSinceStartup => (float)_unscaledElapsed;
    /// <summary>Scaled seconds since the current scene finished loading.</summary>
    public static float TimeSinceLevelLoad => (float)(_elapsed - _sceneStart);
    public static int FrameCount => _frameCount;
    public static bool InPhysicsStep => _inPhysicsStep;

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be >= 0");
            _timeScale = value;
        }
    }

    internal static void Reset()
    {
        _timeScale = 1f; _delta = _unscaledDelta = 0; _elapsed = _unscaledElapsed = _sceneStart = 0;
        _frameCount = 0; _inPhysicsStep = false;
    }
}
