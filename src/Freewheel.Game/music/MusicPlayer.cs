using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Engine.Services;
using Freewheel.Game.Art;

namespace Freewheel.Game.Music;

/// <summary>
/// The music: one track per kind of scene (the menu, each level theme, the endless road), crossfaded when a scene of
/// another kind comes up, quieter while a panel stops the game (pause, complete, failed, game over) or a menu popup is
/// open, halted while the window is minimised, and scaled by the player's "Music volume". Kept across scene loads;
/// the log names each track that starts ("music: NAME"). Tracks are composed and rendered in the background the
/// first time they are wanted, so no load waits for them; where nothing can be heard nothing is rendered.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public const string ObjectName = "MusicPlayer";
    public const string LogPrefix = "music: ";
    public const float FadeSeconds = 1.5f;
    /// <summary>The share of the music's volume left under a panel.</summary>
    public const float DuckedGain = 0.35f;
    const float DuckSeconds = 0.4f;

    /// <summary>Makes a track's clip; the shipped tracks by default. Tests give their own.</summary>
    public Func<string, AudioClip>? Renderer;
    /// <summary>Render on a worker (the game) or at once (tests, so each frame is the same in every run).</summary>
    public bool RenderInBackground = true;

    readonly Dictionary<string, Task<AudioClip>> _tracks = new();
    readonly List<GameObject> _duckPanels = new();
    AudioSource? _a, _b;
    // The deck playing the chosen track (the other fades out), and each deck's fade (0 … 1).
    bool _onA = true;
    float _fadeA, _fadeB, _duck = 1f;
    string? _deckA, _deckB;
    Scene? _scene;
    Setting? _musicRow;

    /// <summary>The track chosen for the scene up now (null where no music plays).</summary>
    public string? Track { get; private set; }
    /// <summary>Whether a panel has the music turned down now.</summary>
    public bool Ducked { get; private set; }
    /// <summary>The volume the chosen track's deck is at now (fade, duck and the music volume together).</summary>
    public float Volume => (_onA ? _a : _b)?.Volume ?? 0f;
    public AudioSource? Playing => _onA ? _a : _b;

    /// <summary>The run's player, made the first time a scene with music asks for it.</summary>
    public static MusicPlayer Ensure()
    {
        var found = FindObjectOfType<MusicPlayer>(includeInactive: true);
        if (found != null) return found;
        var go = new GameObject(ObjectName);
        var player = go.AddComponent<MusicPlayer>();
        player._a = go.AddComponent<AudioSource>();
        player._b = go.AddComponent<AudioSource>();
        foreach (var deck in new[] { player._a, player._b })
        {
            deck.PlayOnAwake = false;
            deck.IsMusic = true;
            deck.Loop = true;
            deck.Volume = 0f;
        }
        DontDestroyOnLoad(go);
        return player;
    }

    /// <summary>The track of a scene by its name, or null for scenes without music (development scenes, problems).</summary>
    public static string? TrackFor(string sceneName) => sceneName switch
    {
        "MainMenu" => MusicTracks.Menu,
        "LevelScene 1" => MusicTracks.Countryside,
        "LevelScene 2" => MusicTracks.Town,
        "LevelScene 3" => MusicTracks.Canyon,
        "LevelScene 4" => MusicTracks.Night,
        _ when sceneName.StartsWith("Endless", StringComparison.Ordinal) => MusicTracks.Endless,
        _ => null,
    };

    /// <summary>The music turns down while <paramref name="panel"/> is shown (in the scene that made it).</summary>
    public void DuckUnder(GameObject? panel)
    {
        if (panel != null && !_duckPanels.Contains(panel)) _duckPanels.Add(panel);
    }

    protected override void OnUpdate()
    {
        var rt = Runtime.Current;
        if (!ReferenceEquals(_scene, rt.ActiveScene))
        {
            _scene = rt.ActiveScene;
            _duckPanels.RemoveAll(p => !Alive(p));
            Choose(TrackFor(_scene.Name));
        }
        float dt = Time.UnscaledDeltaTime;
        StartWhenReady();

        Ducked = Time.TimeScale < 0.01f || AnyPanelUp();
        _duck = Maths.MoveTowards(_duck, Ducked ? DuckedGain : 1f, dt * (1f - DuckedGain) / DuckSeconds);
        float step = dt / FadeSeconds;
        bool aLive = _onA && _deckA == Track && Sounding(_a!), bLive = !_onA && _deckB == Track && Sounding(_b!);
        _fadeA = Maths.MoveTowards(_fadeA, aLive ? 1f : 0f, step);
        _fadeB = Maths.MoveTowards(_fadeB, bLive ? 1f : 0f, step);
        _musicRow ??= rt.UserSettings.Find(SettingsService.MusicVolume);
        float music = _musicRow?.Value ?? 1f;
        Apply(_a!, _fadeA, ref _deckA, aLive, music);
        Apply(_b!, _fadeB, ref _deckB, bLive, music);

        // Minimised: the music waits where it was, as the game does.
        Hold(_a!, rt.IsPaused);
        Hold(_b!, rt.IsPaused);
    }

    static bool Sounding(AudioSource deck) => deck.IsPlaying || deck.IsPaused;

    static void Hold(AudioSource deck, bool hold)
    {
        if (hold && deck.IsPlaying) deck.Pause();
        else if (!hold && deck.IsPaused) deck.UnPause();
    }

    void Apply(AudioSource deck, float fade, ref string? loaded, bool live, float music)
    {
        deck.Volume = fade * _duck * music;
        // Faded out and no longer wanted: stopped, so it costs nothing.
        if (!live && fade <= 0f && loaded != null)
        {
            deck.Stop();
            loaded = null;
        }
    }

    bool AnyPanelUp()
    {
        foreach (var p in _duckPanels) if (Alive(p) && p.ActiveInHierarchy) return true;
        return false;
    }

    void Choose(string? track)
    {
        if (track == Track) return;
        Track = track;
        if (track == null) return;
        Log.Info(LogPrefix + track);
        // The deck that was fading in hands over: the new track starts on the other one.
        _onA = !_onA;
        // Nothing to hear (no device, a headless run, a test's recorder): nothing to render.
        if (AudioSystem.Output is SilentAudioOutput or RecordingAudioOutput && Renderer == null) return;
        if (!_tracks.ContainsKey(track))
        {
            var render = Renderer ?? MusicTracks.Render;
            _tracks[track] = RenderInBackground ? Task.Run(() => render(track)) : Task.FromResult(render(track));
        }
    }

    void StartWhenReady()
    {
        if (Track == null || !_tracks.TryGetValue(Track, out var task) || !task.IsCompleted) return;
        var deck = _onA ? _a! : _b!;
        ref var loaded = ref _onA ? ref _deckA : ref _deckB;
        if (loaded == Track) return;
        if (task.IsFaulted)
        {
            Log.Warning($"music: {Track} could not be made ({task.Exception?.InnerException?.Message}); playing none");
            _tracks.Remove(Track);
            Track = null;
            return;
        }
        if (Sounding(deck)) deck.Stop();
        deck.Clip = task.Result;
        deck.Volume = 0f;
        deck.Play();
        loaded = Track;
        if (_onA) _fadeA = 0f; else _fadeB = 0f;
    }
}
