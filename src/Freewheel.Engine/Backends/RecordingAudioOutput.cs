/*
 * Stands in for a sound device by turning calls from audio sources into entries in one list, in
 * call order, each stamped with the current frame number. Tests read the list directly or through
 * the counting methods. Listener volume and pause are kept apart from the list as the latest
 * values, and the per-frame update changes only those and a counter.
 */
namespace Freewheel.Engine.Backends;

/// <summary>The headless output: plays nothing and records every call, so tests can ask what was played.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    readonly List<AudioEntry> _entries = new();

    public IReadOnlyList<AudioEntry> Entries => _entries;
    public float ListenerVolume { get; private set; } = 1f;
    public bool ListenerPaused { get; private set; }
    public int Updates { get; private set; }

    /// <summary>
    /// Forgets the entries only; the listener state and the update count carry on.
    /// </summary>
    public void Clear() => _entries.Clear();

    /// <summary>Plays and one-shots of the clip with this name.</summary>
    public int CountPlays(string clipName)
    {
        int n = 0;
        foreach (var e in _entries)
            if ((e.Kind == AudioEntryKind.Play || e.Kind == AudioEntryKind.OneShot) && e.Clip == clipName) n++;
        return n;
    }

    /// <summary>
    /// A null clip name matches entries of that kind whatever their clip, while "" matches just
    /// those recorded without a clip name.
    /// </summary>
    public int Count(AudioEntryKind kind, string? clipName = null)
    {
        int n = 0;
        foreach (var e in _entries) if (e.Kind == kind && (clipName == null || e.Clip == clipName)) n++;
        return n;
    }

    /// <summary>
    /// Listener entries have no source, so their object name is "".
    /// </summary>
    void Add(AudioEntryKind kind, AudioSource? source, string clip, float volume) =>
        _entries.Add(new AudioEntry(kind, source?.GameObject.Name ?? "", clip, volume, Time.FrameCount));

    /// <summary>
    /// For calls that pass no clip: takes the one assigned to the source at that moment, or "" if
    /// there is none.
    /// </summary>
    static string ClipOf(AudioSource s) => s.Clip?.Name ?? "";

    public void Play(AudioSource source, AudioClip clip, float time, float volume, float pitch, bool loop) => Add(AudioEntryKind.Play, source, clip.Name, volume);
    public void Stop(AudioSource source) => Add(AudioEntryKind.Stop, source, ClipOf(source), 0f);
    public void Pause(AudioSource source) => Add(AudioEntryKind.Pause, source, ClipOf(source), 0f);
    public void UnPause(AudioSource source) => Add(AudioEntryKind.UnPause, source, ClipOf(source), 0f);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) => Add(AudioEntryKind.OneShot, source, clip.Name, volume);
    public void SetVolume(AudioSource source, float volume) => Add(AudioEntryKind.Volume, source, ClipOf(source), volume);
    /// <summary>
    /// The entry's volume slot holds the pitch here, and 1 or 0 for loop on or off, so read it
    /// according to the kind.
    /// </summary>
    public void SetPitch(AudioSource source, float pitch) => Add(AudioEntryKind.Pitch, source, ClipOf(source), pitch);
    public void SetLoop(AudioSource source, bool loop) => Add(AudioEntryKind.Loop, source, ClipOf(source), loop ? 1f : 0f);

    public void SetListener(float volume, bool paused)
    {
        ListenerVolume = volume;
        ListenerPaused = paused;
        Add(AudioEntryKind.Listener, null, paused ? "paused" : "", volume);
    }

    /// <summary>
    /// Adds no entry, so the list doesn't grow with each frame.
    /// </summary>
    public void Update(float listenerVolume, bool paused)
    {
        ListenerVolume = listenerVolume;
        ListenerPaused = paused;
        Updates++;
    }
}
