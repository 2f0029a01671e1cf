/*
 * Runs the game's real scenes in a headless loop and checks which music plays, how loud, and when
 * it fades, ducks or pauses. Each test loads a scene through Load, which also gives the music
 * player silent clips, then steps fixed frames with Play and reads the player's state, the log or
 * the audio recording. Tests that start in the main menu must call CloseMenuCard before expecting
 * full volume, because the opening card ducks the music.
 */
using Freewheel.Engine;
using Freewheel.Engine.Services;
using Freewheel.Game.Level;
using Freewheel.Game.Music;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Menu;

/// <summary>The music across scene loads: the track each scene picks, the crossfade, the duck under panels, the pause.</summary>
public sealed class MusicPlayerTests : IDisposable
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each one its own folder
    /// and saved preferences cannot leak between them.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "freewheel-music", Guid.NewGuid().ToString("N"));
    readonly Runtime _rt;

    public MusicPlayerTests()
    {
        _rt = new Runtime(GameSetup.CreateOptions(_dir, seed: 1));
        GameLayers.Declare();
    }

    public void Dispose()
    {
        // A folder that was never created also lands here, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Gives -1 when no scene in the build list has that name.
    /// </summary>
    int Index(string scene) => GameSetup.BuildList().FindIndex(s => s.Name == scene);

    // The menu opens under the cross-promotion card, which turns the music down until it is closed.
    void CloseMenuCard()
    {
        var player = MusicPlayer.Ensure();
        Play(0.5f);
        Assert.True(player.Ducked, "the menu's opening card leaves the music at full volume");
        EngineObject.FindObjectOfType<Freewheel.Game.Menu.UI_Manager>()!.closeMarloAd();
    }

    MusicPlayer Load(string scene, string mode = "Levels", int level = 1)
    {
        // Mode and level are written before the load so that the scene can find them as it starts.
        _rt.Prefs.SetString(GameKeys.Mode, mode);
        _rt.Prefs.SetInt(GameKeys.Levels, level);
        _rt.LoadSceneNow(Index(scene));
        var player = MusicPlayer.Ensure();
        // Short silent clips made at once, so the frames are the same in every run.
        player.Renderer = name => AudioClip.Create(name, new float[44100 * 4], 44100);
        player.RenderInBackground = false;
        return player;
    }

    void Play(float seconds)
    {
        // A partial step still costs a whole frame, so 0.5 s is about 30 frames; zero seconds runs
        // none.
        for (float t = 0; t < seconds; t += Dt) _rt.Frame(Dt);
    }

    List<string> MusicLog() => Log.Recent().Select(l => l.Text).Where(t => t.StartsWith(MusicPlayer.LogPrefix, StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData("MainMenu", "menu")]
    [InlineData("LevelScene 1", "countryside")]
    [InlineData("LevelScene 2", "town")]
    [InlineData("LevelScene 3", "canyon")]
    [InlineData("LevelScene 4", "night")]
    [InlineData("Endless OneWay", "endless")]
    [InlineData("Endless Bomb", "endless")]
    [InlineData("Physics Sandbox", null)]
    public void Each_scene_picks_its_track(string scene, string? track) => Assert.Equal(track, MusicPlayer.TrackFor(scene));

    [Fact]
    public void A_new_scene_crossfades_to_its_track_and_the_log_names_it()
    {
        var player = Load("MainMenu");
        CloseMenuCard();
        Play(2f);
        Assert.Equal("menu", player.Track);
        // Kept because Playing moves to another deck after the next load, and the fade-out has to
        // be checked on this one.
        var menuDeck = player.Playing!;
        Assert.Equal("menu", menuDeck.Clip!.Name);
        Assert.InRange(player.Volume, 0.69f, 0.71f); // faded in to the default music volume

        Load("LevelScene 2", level: 6);
        Play(0.5f);
        var townDeck = player.Playing!;
        Assert.NotSame(menuDeck, townDeck);
        Assert.Equal("town", townDeck.Clip!.Name);
        // Half-way through the fade both play: one rising, one falling.
        Assert.True(menuDeck.IsPlaying && townDeck.IsPlaying);
        // The bounds exclude both ends of the fade, silence and the full 0.7, so a hard cut would
        // fail.
        Assert.InRange(townDeck.Volume, 0.05f, 0.65f);
        Assert.InRange(menuDeck.Volume, 0.05f, 0.65f);
        Play(2f);
        Assert.False(menuDeck.IsPlaying);
        // Only the last two lines count, as the log may hold earlier ones.
        Assert.Equal(new[] { "music: menu", "music: town" }, MusicLog().TakeLast(2));
    }

    [Fact]
    public void Music_turns_down_while_time_stops_halts_while_minimised_and_follows_the_music_volume()
    {
        var player = Load("LevelScene 1");
        Play(2.5f);
        float full = player.Volume;
        Assert.True(full > 0.5f, $"volume {full}");

        // Frames keep running at time scale zero, so the duck has to progress without scaled time.
        Time.TimeScale = 0f; // a panel stops the game
        Play(1f);
        Assert.True(player.Ducked);
        Assert.Equal(full * MusicPlayer.DuckedGain, player.Volume, 2);
        Assert.True(player.Playing!.IsPlaying, "the music stops under a panel instead of turning down");
        Time.TimeScale = 1f;
        Play(1f);
        Assert.Equal(full, player.Volume, 2);

        _rt.SetPaused(true);
        Play(0.2f);
        Assert.True(player.Playing!.IsPaused);
        _rt.SetPaused(false);
        Play(0.2f);
        Assert.True(player.Playing!.IsPlaying);

        // Only about six frames follow, so a slow fade to the new volume would fail.
        _rt.UserSettings[SettingsService.MusicVolume].Value = 0.3f;
        Play(0.1f);
        Assert.Equal(0.3f, player.Volume, 2);
        Assert.True(player.Playing!.IsMusic);
    }

    [Fact]
    public void The_effects_volume_scales_every_source_but_the_music()
    {
        var player = Load("MainMenu");
        CloseMenuCard();
        Play(2f);
        var effect = new GameObject("fx").AddComponent<AudioSource>();
        effect.Volume = 0.8f;
        effect.Clip = AudioClip.Create("fx", new float[44100], 44100);
        effect.Loop = true;
        effect.Play();
        var rec = AudioSystem.Recording!;
        // Emptied just before the change, and no frame runs until the checks, so the entries come
        // from the setting alone.
        rec.Clear();
        _rt.UserSettings[SettingsService.EffectsVolume].Value = 0.5f;
        // The source's own 0.8 times the effects setting 0.5 gives 0.4.
        Assert.Equal(0.4f, rec.Entries.Last(e => e.Kind == AudioEntryKind.Volume && e.Source == "fx").Volume, 3);
        Assert.DoesNotContain(rec.Entries, e => e.Source == MusicPlayer.ObjectName);
        Play(0.5f);
        Assert.InRange(player.Volume, 0.69f, 0.71f);
        // A sound started later plays at the effects volume too.
        effect.PlayOneShot(effect.Clip);
        Assert.Equal(0.4f, rec.Entries.Last(e => e.Kind == AudioEntryKind.OneShot).Volume, 3);
    }
}
