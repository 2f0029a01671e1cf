/*
 * Turns engine clips into raylib sounds and streams on first use, then keeps them by clip or
 * source so later calls only adjust what is loaded. Play sends a music source to StreamFor and
 * other sources to VoiceFor, while PlayOneShot takes the next slot of its ring. Update has to run
 * regularly, as it feeds the streams and restarts looping voices. Source volumes are stored
 * without the listener's share so that SetListener can multiply them afresh, and a source's own
 * pause is kept apart from the listener's so that lifting one does not lift the other.
 */
using Freewheel.Engine;
using Raylib_cs;
using Freewheel.Engine.Backends;

namespace Freewheel.Desktop.Platform;

/// <summary>
/// Plays the engine's clips on the sound device: each clip becomes one raylib sound (16-bit, from its float samples),
/// each source plays its main clip through its own alias of it, and one-shots use a small ring of aliases so they can
/// overlap. Music sources play as streams instead (the clip handed over as WAV data), which raylib loops without the
/// gap a sound started again would leave. The listener's volume and pause apply on top of every source's own volume.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    const int OneShotVoices = 16;

    /// <summary>
    /// The base sounds stay loaded until Dispose, because the aliases made from them share their
    /// sample data. Keys compare by reference, so two clips with equal content still get a sound
    /// each.
    /// </summary>
    readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly (Sound sound, float volume, bool used)[] _shots = new (Sound, float, bool)[OneShotVoices];
    int _nextShot;
    float _listener = 1f;
    bool _paused;

    /// <summary>
    /// Clip is null until an alias has been loaded, so the other methods test it before touching
    /// Sound. Paused records only the source's own pause, not the listener's.
    /// </summary>
    sealed class Voice { public Sound Sound; public AudioClip? Clip; public float Volume; public bool Loop; public bool Paused; }

    // A music source's stream, read from WAV data it owns (raylib reads it while the stream plays).
    sealed class Stream { public Music Music; public byte* Data; public AudioClip? Clip; public float Volume; public bool Paused, Playing, Loaded; }
    readonly Dictionary<AudioSource, Stream> _streams = new(ReferenceEqualityComparer.Instance);

    Stream StreamFor(AudioSource source, AudioClip clip)
    {
        // The same clip reuses the stream already loaded; another clip replaces it, and the old
        // one is unloaded first.
        if (_streams.TryGetValue(source, out var st) && ReferenceEquals(st.Clip, clip)) return st;
        if (st != null) Unload(st);
        st = new Stream { Clip = clip };
        using var wav = new MemoryStream();
        Freewheel.Engine.WavFile.Write(wav, clip);
        var bytes = wav.ToArray();
        // Native memory, because raylib goes on reading from this address after the load call
        // returns: a managed array could be moved or collected. Unload frees it.
        st.Data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(st.Data, bytes.Length));
        // Raylib chooses its decoder by this extension and expects a C string, hence the explicit
        // terminating zero.
        fixed (byte* type = ".wav\0"u8) st.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, st.Data, bytes.Length);
        // A stream without frames counts as not loaded, and Unload then skips raylib's release
        // calls but still frees the data.
        st.Loaded = st.Music.FrameCount > 0;
        st.Music.Looping = true;
        _streams[source] = st;
        return st;
    }

    static void Unload(Stream st)
    {
        // The stream goes before its data, since it reads from that memory. The cleared fields
        // make a second call do nothing.
        if (st.Loaded) { Raylib.StopMusicStream(st.Music); Raylib.UnloadMusicStream(st.Music); }
        st.Loaded = false;
        if (st.Data != null) System.Runtime.InteropServices.NativeMemory.Free(st.Data);
        st.Data = null;
        st.Clip = null;
    }

    Sound SoundFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples;
        // Taken from raylib's allocator because UnloadWave below frees it with the matching one.
        // The minimum of one sample avoids a zero-byte request for an empty clip.
        var pcm = (short*)Raylib.MemAlloc((uint)(Math.Max(1, samples.Length) * sizeof(short)));
        // Clamping comes before the cast so that a sample beyond full scale flattens at 32767
        // rather than wrapping round; 0.5 becomes 16383.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        // SampleCount is given the clip's frames, with the channels passed separately, while the
        // buffer holds the samples of all channels.
        var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.Frequency, SampleSize = 16, Channels = (uint)clip.Channels, Data = pcm };
        s = Raylib.LoadSoundFromWave(wave);
        // LoadSoundFromWave has made its own copy of the samples by now, so the buffer can go.
        Raylib.UnloadWave(wave);
        _clips[clip] = s;
        return s;
    }

    readonly List<AudioSource> _gone = new();
    /// <summary>
    /// The number of voices at which adding another first triggers a sweep, so that the whole table
    /// is not scanned for each new source.
    /// </summary>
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
            // A source that changes clip gives up its old alias first; the base sound stays in
            // _clips for other users.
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
            // Collected here and removed after the loop, so the dictionary is not changed in the
            // middle of its enumeration.
            _gone.Add(src);
            if (voice.Clip != null) { Raylib.StopSound(voice.Sound); Raylib.UnloadSoundAlias(voice.Sound); }
        }
        foreach (var src in _gone) _voices.Remove(src);
        _gone.Clear();
        // The next sweep waits until the table has doubled: 50 survivors set it to 100, while 10
        // leave it at the floor of 64.
        _sweepAt = Math.Max(64, _voices.Count * 2);
    }

    public void Play(AudioSource source, AudioClip clip, float time, float volume, float pitch, bool loop)
    {
        if (source.IsMusic)
        {
            var st = StreamFor(source, clip);
            st.Volume = volume; st.Paused = false; st.Playing = true;
            st.Music.Looping = loop;
            // What is heard is the product of both volumes: a source at 0.8 under a listener at
            // 0.5 plays at 0.4.
            Raylib.SetMusicVolume(st.Music, volume * _listener);
            Raylib.SetMusicPitch(st.Music, pitch);
            Raylib.PlayMusicStream(st.Music);
            // Started and then paused at once, so that SetListener has a stream to resume when the
            // listener's pause ends.
            if (_paused) Raylib.PauseMusicStream(st.Music);
            return;
        }
        var v = VoiceFor(source, clip);
        v.Volume = volume; v.Loop = loop; v.Paused = false;
        Raylib.SetSoundVolume(v.Sound, volume * _listener);
        Raylib.SetSoundPitch(v.Sound, pitch);
        Raylib.PlaySound(v.Sound);
        if (_paused) Raylib.PauseSound(v.Sound);
    }

    public void Stop(AudioSource source)
    {
        // Clearing Playing keeps Update from feeding the stream and SetListener from resuming it.
        // The voice is handled as well, since a source can have an entry in both tables.
        if (_streams.TryGetValue(source, out var st) && st.Clip != null) { st.Playing = false; Raylib.StopMusicStream(st.Music); }
        StopSound(source);
    }

    void StopSound(AudioSource source) { if (_voices.TryGetValue(source, out var v) && v.Clip != null) Raylib.StopSound(v.Sound); }
    public void Pause(AudioSource source)
    {
        if (_streams.TryGetValue(source, out var st) && st.Clip != null) { st.Paused = true; Raylib.PauseMusicStream(st.Music); }
        PauseSound(source);
    }

    void PauseSound(AudioSource source) { if (_voices.TryGetValue(source, out var v) && v.Clip != null) { v.Paused = true; Raylib.PauseSound(v.Sound); } }
    public void UnPause(AudioSource source)
    {
        // While the listener is paused only the flag is cleared; SetListener resumes the stream
        // later.
        if (_streams.TryGetValue(source, out var st) && st.Clip != null) { st.Paused = false; if (!_paused) Raylib.ResumeMusicStream(st.Music); }
        UnPauseSound(source);
    }

    void UnPauseSound(AudioSource source) { if (_voices.TryGetValue(source, out var v) && v.Clip != null) { v.Paused = false; if (!_paused) Raylib.ResumeSound(v.Sound); } }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        ref var slot = ref _shots[_nextShot];
        // Slots are taken in turn, 15 being followed by 0, so the slot reused is the one filled
        // longest ago.
        _nextShot = (_nextShot + 1) % OneShotVoices;
        // The seventeenth one-shot cuts off the first if that is still sounding. Its alias must be
        // unloaded before the slot is overwritten, or the handle would be lost.
        if (slot.used) { Raylib.StopSound(slot.sound); Raylib.UnloadSoundAlias(slot.sound); }
        slot = (Raylib.LoadSoundAlias(SoundFor(clip)), volume, true);
        Raylib.SetSoundVolume(slot.sound, volume * _listener);
        Raylib.SetSoundPitch(slot.sound, pitch);
        if (!_paused) Raylib.PlaySound(slot.sound);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        // The plain volume is remembered and only the product goes to raylib, so a later listener
        // change starts from the right value.
        if (_streams.TryGetValue(source, out var st) && st.Clip != null) { st.Volume = volume; Raylib.SetMusicVolume(st.Music, volume * _listener); }
        if (!_voices.TryGetValue(source, out var v) || v.Clip == null) return;
        v.Volume = volume;
        Raylib.SetSoundVolume(v.Sound, volume * _listener);
    }

    public void SetPitch(AudioSource source, float pitch) { if (_voices.TryGetValue(source, out var v) && v.Clip != null) Raylib.SetSoundPitch(v.Sound, pitch); }
    /// <summary>
    /// Only noted here: Update reads the flag when the sound runs out.
    /// </summary>
    public void SetLoop(AudioSource source, bool loop) { if (_voices.TryGetValue(source, out var v)) v.Loop = loop; }

    public void SetListener(float volume, bool paused)
    {
        _listener = volume;
        // Voices are paused or resumed only when the state changes, and those paused by their own
        // source are passed over, so they stay silent when the listener resumes.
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
        foreach (var st in _streams.Values)
        {
            if (st.Clip == null) continue;
            // Stopped streams and those their source paused are left as they are; the volume below
            // is still brought up to date for them.
            if (paused && st.Playing && !st.Paused) Raylib.PauseMusicStream(st.Music);
            else if (!paused && st.Playing && !st.Paused) Raylib.ResumeMusicStream(st.Music);
            Raylib.SetMusicVolume(st.Music, st.Volume * _listener);
        }
    }

    public void Update(float listenerVolume, bool paused)
    {
        // Skips the walk over voices and streams when neither value has changed since the last
        // call.
        if (listenerVolume != _listener || paused != _paused) SetListener(listenerVolume, paused);
        // Streams are fed a frame at a time.
        foreach (var st in _streams.Values) if (st.Clip != null && st.Playing) Raylib.UpdateMusicStream(st.Music);
        // Raylib sounds do not loop by themselves: start a looping source again when it ran out.
        if (_paused) return;
        // A paused sound also reports that it is not playing, so both kinds of pause must be ruled
        // out first, or it would be started again from the beginning.
        foreach (var v in _voices.Values)
            if (v.Loop && v.Clip != null && !v.Paused && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
    }

    public void Dispose()
    {
        // Aliases are released before the sounds in _clips, whose sample data they share. Stream
        // data is freed by Unload.
        foreach (var v in _voices.Values) if (v.Clip != null) Raylib.UnloadSoundAlias(v.Sound);
        foreach (var st in _streams.Values) Unload(st);
        _streams.Clear();
        foreach (var s in _shots) if (s.used) Raylib.UnloadSoundAlias(s.sound);
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _voices.Clear(); _clips.Clear();
    }
}
