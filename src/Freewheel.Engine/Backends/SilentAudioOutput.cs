namespace Freewheel.Engine.Backends;

/// <summary>
/// The output of a game with no sound device: sources behave as ever, nothing is heard and nothing is kept (the
/// recording output keeps every call, which in a long game grows without end).
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public void Play(AudioSource source, AudioClip clip, float time, float volume, float pitch, bool loop) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void UnPause(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void SetPitch(AudioSource source, float pitch) { }
    public void SetLoop(AudioSource source, bool loop) { }
    public void SetListener(float volume, bool paused) { }
    public void Update(float listenerVolume, bool paused) { }
}
