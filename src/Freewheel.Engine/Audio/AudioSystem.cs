using Freewheel.Engine.Backends;

namespace Freewheel.Engine;

/// <summary>
/// The current application run's audio (see <see cref="AudioState"/>): the output, the listener's global volume and
/// pause, and the sources playing. A new runtime starts with a fresh <see cref="RecordingAudioOutput"/>; the desktop
/// sets its own output after creating the runtime.
/// </summary>
public static class AudioSystem
{
    static AudioState _idle = new();
    static AudioState S => Runtime.CurrentOrNull?.Audio ?? _idle;

    public static IAudioOutput Output
    {
        get => S.Output;
        set => S.Output = value ?? new RecordingAudioOutput();
    }

    /// <summary>The output when it is the recording one (headless runs and tests), else null.</summary>
    public static RecordingAudioOutput? Recording => S.Output as RecordingAudioOutput;

    /// <summary>Starts this run's audio state afresh (a new runtime starts with a fresh one by itself).</summary>
    public static void Reset()
    {
        if (Runtime.CurrentOrNull is { } rt) rt.Audio.Clear();
        else _idle = new AudioState();
    }

    internal static float ListenerVolume
    {
        get => S.Volume;
        set
        {
            var s = S;
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == s.Volume) return;
            s.Volume = v;
            s.Output.SetListener(s.Volume, s.Paused);
        }
    }

    /// <summary>0 … 1 over every source that is not music (the player's "Effects volume"); playing ones follow at once.</summary>
    public static float EffectsVolume
    {
        get => S.EffectsVolume;
        set => SetEffectsVolume(S, value);
    }

    internal static void SetEffectsVolume(AudioState s, float value)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (v == s.EffectsVolume) return;
        s.EffectsVolume = v;
        foreach (var source in s.Playing)
            if (!source.IsMusic) s.Output.SetVolume(source, source.EffectiveVolume);
    }

    internal static bool ListenerPaused
    {
        get => S.Paused;
        set
        {
            var s = S;
            if (value == s.Paused) return;
            // Bring every playing position up to now before the clock stops or starts again; a source whose sound
            // ran out leaves the list as it is brought up to date, hence the walk from the end.
            for (int i = s.Playing.Count - 1; i >= 0; i--)
                if (i < s.Playing.Count) s.Playing[i].Advance();
            s.Paused = value;
            s.Output.SetListener(s.Volume, s.Paused);
        }
    }

    internal static void Started(AudioSource source)
    {
        var list = S.Playing;
        if (!list.Contains(source)) list.Add(source);
    }

    internal static void Ended(AudioSource source) => S.Playing.Remove(source);

    /// <summary>
    /// Once a frame (after the frame's updates): brings playing positions up to date, ends sources whose clip ran
    /// out, and lets the output do its per-frame work with the listener's volume and pause.
    /// </summary>
    public static void Frame()
    {
        var s = S;
        for (int i = s.Playing.Count - 1; i >= 0; i--)
        {
            if (i >= s.Playing.Count) continue;
            s.Playing[i].Advance();
        }
        s.Output.Update(s.Volume, s.Paused);
    }

    /// <summary>Sources currently playing (main clip or one-shots).</summary>
    public static IReadOnlyList<AudioSource> PlayingSources => S.Playing;
}
