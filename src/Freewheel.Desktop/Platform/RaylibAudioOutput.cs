using Freewheel.Engine;
using Raylib_cs;
using Freewheel.Engine.Backends;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// Plays the engine's clips on the sound device: each clip becomes one raylib sound (16-bit, from its float samples),
/// each source plays its main clip through its own alias of it, and one-shots use a small ring of aliases so they can
/// overlap. The listener's volume and pause apply on top of every source's own volume.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int OneShotVoices = 16;

    readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly (Sound sound, float volume, bool used)[] _shots = new (Sound, float, bool)[OneShotVoices];
    int _nextShot;
    float _listener = 1f;
    bool _paused;

    sealed class Voice { public Sound Sound; public AudioClip? Clip; public float Volume; public bool Loop; public bool Paused; }

    Sound SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples;
        var pcm = (short*)Raylib.MemAlloc((uint)(Math.Max(1, samples.Length) * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.Frequency, SampleSize = 16, Channels = (uint)clip.Channels, Data = pcm };
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _clips[clip] = s;
        return s;
    }

    readonly List<AudioSource> _gone = new();
    int _sweepAt = 64;

    Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (!_voices.TryGetValue(source, out var v))
        {
            if (_voices.Count >= _sweepAt) SweepDestroyed();
            v = new Voice();
            _voices[source] = v;
        }
        if (!ReferenceEquals(v.Clip, clip))
        {
            if (v.Clip != null) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
            v.Sound = Raylib.LoadSoundAlias(SoundFor(clip));
            v.Clip = clip;
        }
        return v;
    }

    // Every scene brings its own sources: the voices of destroyed ones are let go, or each visit would keep its sounds.
    void SweepDestroyed()
    {
        _gone.Clear();
        foreach (var (src, voice) in _voices)
        {
            if (!src.IsDestroyed) continue;
            _gone.Add(src);
            if (voice.Clip != null) { Raylib.StopSound(voice.Sound); Raylib.UnloadSoundAlias(voice.Sound); }
        }
        foreach (var src in _gone) _voices.Remove(src);
        _gone.Clear();
        _sweepAt = Math.Max(64, _voices.Count * 2);
    }

    public void Play(AudioSource source, AudioClip clip, float time, float volume, float pitch, bool loop)
    {
        var v = VoiceFor(source, clip);
        v.Volume = volume; v.Loop = loop; v.Paused = false;
        Raylib.SetSoundVolume(v.Sound, volume * _listener);
        Raylib.SetSoundPitch(v.Sound, pitch);
        Raylib.PlaySound(v.Sound);
        if (_paused) Raylib.PauseSound(v.Sound);
    }

    public void Stop(AudioSource source) { if (_voices.TryGetValue(source, out var v) && v.Clip != null) Raylib.StopSound(v.Sound); }
    public void Pause(AudioSource source) { if (_voices.TryGetValue(source, out var v) && v.Clip != null) { v.Paused = true; Raylib.PauseSound(v.Sound); } }
    public void UnPause(AudioSource source) { if (_voices.TryGetValue(source, out var v) && v.Clip != null) { v.Paused = false; if (!_paused) Raylib.ResumeSound(v.Sound); } }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        ref var slot = ref _shots[_nextShot];
        _nextShot = (_nextShot + 1) % OneShotVoices;
        if (slot.used) { Raylib.StopSound(slot.sound); Raylib.UnloadSoundAlias(slot.sound); }
        slot = (Raylib.LoadSoundAlias(SoundFor(clip)), volume, true);
        Raylib.SetSoundVolume(slot.sound, volume * _listener);
        Raylib.SetSoundPitch(slot.sound, pitch);
        if (!_paused) Raylib.PlaySound(slot.sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_voices.TryGetValue(source, out var v) || v.Clip == null) return;
        v.Volume = volume;
        Raylib.SetSoundVolume(v.Sound, volume * _listener);
    }

    public void SetPitch(AudioSource source, float pitch) { if (_voices.TryGetValue(source, out var v) && v.Clip != null) Raylib.SetSoundPitch(v.Sound, pitch); }
    public void SetLoop(AudioSource source, bool loop) { if (_voices.TryGetValue(source, out var v)) v.Loop = loop; }

    public void SetListener(float volume, bool paused)
    {
        _listener = volume;
        if (paused != _paused)
        {
            _paused = paused;
            foreach (var v in _voices.Values)
            {
                if (v.Clip == null || v.Paused) continue;
                if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
            }
        }
        foreach (var v in _voices.Values) if (v.Clip != null) Raylib.SetSoundVolume(v.Sound, v.Volume * _listener);
    }

    public void Update(float listenerVolume, bool paused)
    {
        if (listenerVolume != _listener || paused != _paused) SetListener(listenerVolume, paused);
        // Raylib sounds do not loop by themselves: start a looping source again when it ran out.
        if (_paused) return;
        foreach (var v in _voices.Values)
            if (v.Loop && v.Clip != null && !v.Paused && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) if (v.Clip != null) Raylib.UnloadSoundAlias(v.Sound);
        foreach (var s in _shots) if (s.used) Raylib.UnloadSoundAlias(s.sound);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _voices.Clear(); _clips.Clear();
    }
}
