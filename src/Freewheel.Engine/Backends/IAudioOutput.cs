using System.Diagnostics.CodeAnalysis;

namespace Freewheel.Engine.Backends;

/// <summary>
/// Where sources send sound: a device on the desktop, a recorder in headless runs. Volumes given here are the
/// source's own (mute already applied as 0); the listener's global volume and pause come through <see cref="Update"/>
/// and <see cref="SetListener"/>, and the output applies them on top.
/// </summary>
[SuppressMessage("Naming", "CA1716", Justification = "Stop and loop are AudioSource's own words; the outputs are C#.")]
public interface IAudioOutput
{
    /// <summary>Starts (or restarts) the source's main clip at <paramref name="time"/> seconds.</summary>
    void Play(AudioSource source, AudioClip clip, float time, float volume, float pitch, bool loop);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void UnPause(AudioSource source);
    /// <summary>Plays a clip once over whatever the source plays; <paramref name="volume"/> includes the scale.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch);
    void SetVolume(AudioSource source, float volume);
    void SetPitch(AudioSource source, float pitch);
    void SetLoop(AudioSource source, bool loop);
    /// <summary>The global listener volume or pause changed.</summary>
    void SetListener(float volume, bool paused);
    /// <summary>Once a frame.</summary>
    void Update(float listenerVolume, bool paused);
}
