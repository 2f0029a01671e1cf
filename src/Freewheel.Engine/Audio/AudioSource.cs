namespace Freewheel.Engine;

/// <summary>
/// Plays clips from an object: one main clip (play, pause, stop, loop) and any number of one-shots on top. The
/// source keeps its own play position from unscaled time (halted by <see cref="AudioListener.Pause"/>), so game
/// code can ask <see cref="IsPlaying"/> and <see cref="Time"/> without a sound device. Everything else goes to
/// <see cref="AudioSystem.Output"/>. A source that stops taking part (its object deactivated, the behaviour disabled
/// or destroyed) stops. Sounds only play from a live source.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f;
    bool _loop, _mute;

    public bool PlayOnAwake = true;

    /// <summary>
    /// Music rather than an effect: the effects volume (<see cref="AudioSystem.EffectsVolume"/>) leaves it alone; the
    /// music's own player scales it by the music volume.
    /// </summary>
    public bool IsMusic;

    [NonSerialized] bool _playing, _paused, _awoken;
    [NonSerialized] double _position, _oneShotRemaining, _syncedAt;

    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (Sounding) AudioSystem.Output.SetVolume(this, EffectiveVolume);
        }
    }

    /// <summary>Playback speed (1 = normal); also raises or lowers the tone.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (value == _pitch || float.IsNaN(value)) return;
            Advance();
            _pitch = value;
            if (Sounding) AudioSystem.Output.SetPitch(this, _pitch);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            Advance();
            _loop = value;
            if (Sounding) AudioSystem.Output.SetLoop(this, _loop);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (value == _mute) return;
            _mute = value;
            if (Sounding) AudioSystem.Output.SetVolume(this, EffectiveVolume);
        }
    }

    internal float EffectiveVolume => _mute ? 0f : IsMusic ? _volume : _volume * AudioSystem.EffectsVolume;
    bool Sounding => _playing || _oneShotRemaining > 0;

    /// <summary>The main clip is playing (not paused), or a one-shot is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            Advance();
            return (_playing && !_paused) || _oneShotRemaining > 0;
        }
    }

    public bool IsPaused => _playing && _paused;

    /// <summary>Position in the main clip, in seconds.</summary>
    public float Time
    {
        get { Advance(); return (float)_position; }
        set
        {
            Advance();
            float len = _clip?.Length ?? 0f;
            _position = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, len);
        }
    }

    public void Play()
    {
        if (!CanSound("Play")) return;
        if (_clip == null) { Log.Warning($"{Name}: audio source has no clip to play"); return; }
        Advance();
        _playing = true;
        _paused = false;
        _position = 0;
        _syncedAt = Now;
        AudioSystem.Started(this);
        AudioSystem.Output.Play(this, _clip, 0f, EffectiveVolume, _pitch, _loop);
    }

    public void Stop()
    {
        if (!Sounding && !_playing) return;
        _playing = _paused = false;
        _position = 0;
        _oneShotRemaining = 0;
        AudioSystem.Ended(this);
        AudioSystem.Output.Stop(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        Advance();
        _paused = true;
        AudioSystem.Output.Pause(this);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        Advance();
        _paused = false;
        AudioSystem.Output.UnPause(this);
    }

    /// <summary>Plays the clip once over whatever this source plays, at the source volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) { Log.Warning($"{Name}: PlayOneShot without a clip"); return; }
        if (!CanSound("PlayOneShot")) return;
        Advance();
        float speed = MathF.Abs(_pitch);
        if (speed > 0) _oneShotRemaining = Math.Max(_oneShotRemaining, clip.Length / speed);
        AudioSystem.Started(this);
        AudioSystem.Output.PlayOneShot(this, clip, EffectiveVolume * Math.Max(0f, volumeScale), _pitch);
    }

    bool CanSound(string call)
    {
        if (IsLive) return true;
        Log.Warning($"{(IsDestroyed ? "destroyed" : Name)}: {call} on an audio source that is disabled or inactive");
        return false;
    }

    static double Now => Engine.Time.UnscaledElapsedPrecise;

    /// <summary>Moves the play position up to now; ends a clip that ran out.</summary>
    internal void Advance()
    {
        double now = Now;
        double dt = now - _syncedAt;
        _syncedAt = now;
        if (dt <= 0 || AudioSystem.ListenerPaused) return;
        double speed = Math.Abs(_pitch);
        if (_oneShotRemaining > 0) _oneShotRemaining = Math.Max(0, _oneShotRemaining - dt);
        if (_playing && !_paused && _clip != null)
        {
            _position += dt * speed;
            double len = _clip.Length;
            if (_position >= len)
            {
                if (_loop && len > 0) _position %= len;
                else { _playing = false; _position = 0; }
            }
        }
        if (!_playing && _oneShotRemaining <= 0) AudioSystem.Ended(this);
    }

    protected internal override void OnEnable()
    {
        _syncedAt = Now;
        if (_awoken) return;
        _awoken = true;
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
