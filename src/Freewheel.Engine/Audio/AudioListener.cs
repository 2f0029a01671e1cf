namespace Freewheel.Engine;

/// <summary>The global ear: a volume over every source, and a pause that halts them all.</summary>
public static class AudioListener
{
    /// <summary>0 … 1, for this run of the application.</summary>
    public static float Volume
    {
        get => AudioSystem.ListenerVolume;
        set => AudioSystem.ListenerVolume = value;
    }

    /// <summary>While set, no source advances or sounds; they resume where they were when cleared.</summary>
    public static bool Pause
    {
        get => AudioSystem.ListenerPaused;
        set => AudioSystem.ListenerPaused = value;
    }
}
