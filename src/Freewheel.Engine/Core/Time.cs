namespace Freewheel.Engine;

/// <summary>
/// The clocks of the current application run. <see cref="DeltaTime"/> is the real frame time capped at
/// <see cref="MaximumDeltaTime"/> times <see cref="TimeScale"/>; inside a physics step it is the step length.
/// </summary>
public static class Time
{
    public const float FixedDeltaTime = 0.02f;
    public const float MaximumDeltaTime = 1f / 3f;

    // Outside any run (a bare test of a maths helper) the clocks read as a run that has not started.
    static readonly Clock Idle = new();

    static Clock C => Runtime.CurrentOrNull?.Clock ?? Idle;

    public static float DeltaTime { get { var c = C; return c._inPhysicsStep ? FixedDeltaTime : c._delta; } }
    public static float UnscaledDeltaTime => C._unscaledDelta;
    public static float FixedTime => (float)C._elapsed;

    /// <summary>Scaled seconds since the application started.</summary>
    public static float Elapsed => (float)C._elapsed;
    public static double ElapsedPrecise => C._elapsed;
    /// <summary>Real seconds since the application started.</summary>
    public static float UnscaledElapsed => (float)C._unscaledElapsed;
    public static double UnscaledElapsedPrecise => C._unscaledElapsed;
    public static float RealtimeSinceStartup => (float)C._unscaledElapsed;
    /// <summary>Scaled seconds since the current scene finished loading.</summary>
    public static float TimeSinceLevelLoad { get { var c = C; return (float)(c._elapsed - c._sceneStart); } }
    public static int FrameCount => C._frameCount;
    public static bool InPhysicsStep => C._inPhysicsStep;

    public static float TimeScale
    {
        get => C._timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be >= 0");
            C._timeScale = value;
        }
    }
}
