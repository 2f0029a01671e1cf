/*
 * Tests the audio system without a sound device, by reading what sources and the listener sent to
 * a recording output. Run creates a runtime with one scene and loads it, and the build callback
 * hands its sources to the test through captured locals. Tests then drive sources directly and
 * advance time by calling Frame with a fixed step. Rec reads the recorder from the static
 * AudioSystem, so it belongs to the latest Run, and a test must call Run before using it.
 */
using Freewheel.Engine;
using Freewheel.Engine.Backends;

namespace Freewheel.Engine.Tests.Audio;

public class AudioTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// At 1000 samples per second in one channel, the sample count equals the length in
    /// milliseconds: 0.2 s gives 200 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The scene is built before this returns, so locals assigned in the callback are ready for
    /// use. Each run gets a data folder with a new name, which keeps tests running side by side
    /// apart.
    /// </summary>
    static Runtime Run(Action<Scene> build)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            BuildList = { new SceneDefinition("T", build) },
            DataDir = Path.Combine(Path.GetTempPath(), "freewheel-tests", Guid.NewGuid().ToString("N")),
        });
        rt.LoadSceneNow(0);
        return rt;
    }

    /// <summary>
    /// Must be called while a run exists, as here inside the build callback. PlayOnAwake and Clip
    /// are set after AddComponent, so play-on-awake has to read them later than that.
    /// </summary>
    static AudioSource Source(string name, AudioClip? clip = null, bool playOnAwake = false)
    {
        var go = new GameObject(name);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip;
        return s;
    }

    static RecordingAudioOutput Rec => AudioSystem.Recording!;

    [Fact]
    public void The_recorder_counts_plays_and_one_shots_per_clip_with_their_volume()
    {
        AudioSource? s = null;
        var coin = Clip("coin", 0.2f);
        Run(_ => s = Source("GameManager", Clip("music", 5)));
        s!.Volume = 0.5f;
        s.Play();
        s.PlayOneShot(coin);
        s.PlayOneShot(coin, 0.5f);
        Assert.Equal(1, Rec.CountPlays("music"));
        Assert.Equal(2, Rec.CountPlays("coin"));
        Assert.Equal(0, Rec.CountPlays("bell"));
        var shots = Rec.Entries.Where(e => e.Kind == AudioEntryKind.OneShot).ToList();
        // The recorded volume is the source's volume times the shot's own: 0.5 * 1 = 0.5, then 0.5
        // * 0.5 = 0.25.
        Assert.Equal(new[] { 0.5f, 0.25f }, shots.Select(e => e.Volume));
        Assert.All(shots, e => Assert.Equal("GameManager", e.Source));
        Rec.Clear();
        Assert.Empty(Rec.Entries);
    }

    /// <summary>
    /// Sets the global pause from inside a frame, in the middle of the runtime's own update, which
    /// a test calling from outside cannot do.
    /// </summary>
    sealed class PauseAtFrame : Behaviour
    {
        public int Frame;
        protected internal override void OnUpdate()
        {
            if (Engine.Time.FrameCount == Frame) AudioListener.Pause = true;
        }
    }

    [Fact]
    public void Pausing_all_audio_as_sounds_run_out_ends_them_without_throwing()
    {
        AudioSource? a = null, b = null;
        var rt = Run(_ =>
        {
            a = Source("a");
            b = Source("b");
            new GameObject("toggle").AddComponent<PauseAtFrame>().Frame = 2;
        });
        rt.Frame(Dt);
        // A 5 ms clip is shorter than one frame of about 16.7 ms, so both sounds are over by the
        // time the pause reaches their sources. Ending them empties PlayingSources, and that must
        // not throw while the pause is being applied.
        a!.PlayOneShot(Clip("tick", 0.005f));
        b!.PlayOneShot(Clip("tock", 0.005f));
        Assert.Equal(2, AudioSystem.PlayingSources.Count);
        rt.Frame(Dt);   // both ran out during this frame, before the toggle brings them up to date
        Assert.Empty(rt.Exceptions);
        Assert.True(AudioListener.Pause);
        Assert.Empty(AudioSystem.PlayingSources);
    }

    [Fact]
    public void A_muted_source_still_plays_at_volume_zero()
    {
        AudioSource? s = null;
        Run(_ => s = Source("s"));
        s!.Mute = true;
        s.PlayOneShot(Clip("coin", 0.1f));
        // Muting shows up as volume 0 in the one recorded entry. The play itself is not dropped.
        Assert.Equal(0f, Assert.Single(Rec.Entries).Volume);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Play_on_awake_plays_once_when_first_enabled(bool playOnAwake, int plays)
    {
        AudioSource? s = null;
        Run(_ => s = Source("amb", Clip("wind", 10), playOnAwake));
        Assert.Equal(plays, Rec.CountPlays("wind"));
        Assert.Equal(playOnAwake, s!.IsPlaying);
        // Switching the object off and on enables the source a second time, and the count must not
        // rise from that.
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        Assert.Equal(plays, Rec.CountPlays("wind"));
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("parent deactivated")]
    public void A_source_stops_when_it_leaves_the_scene(string how)
    {
        AudioSource? s = null; GameObject? parent = null;
        var rt = Run(_ =>
        {
            parent = new GameObject("parent");
            s = Source("src", Clip("engine", 10));
            s.Transform.SetParent(parent.Transform);
            // With looping on, the clip cannot end by itself, so the single Stop entry has to come
            // from leaving the scene.
            s.Loop = true;
        });
        s!.Play();
        switch (how)
        {
            case "deactivate": s.GameObject.SetActive(false); break;
            case "disable": s.Enabled = false; break;
            // Destruction is given a frame to take effect, while the other cases must stop the
            // source at once.
            case "destroy": EngineObject.Destroy(s.GameObject); rt.Frame(Dt); break;
            default: parent!.SetActive(false); break;
        }
        Assert.False(s.IsPlaying);
        var stop = Assert.Single(Rec.Entries, e => e.Kind == AudioEntryKind.Stop);
        Assert.Equal("src", stop.Source);
    }

    [Fact]
    public void An_inactive_source_plays_nothing()
    {
        AudioSource? s = null;
        Run(_ => s = Source("src", Clip("bell", 1)));
        s!.GameObject.SetActive(false);
        s.Play();
        s.PlayOneShot(Clip("coin", 1));
        Assert.Equal(0, Rec.CountPlays("bell") + Rec.CountPlays("coin"));
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Position_follows_real_time_and_pitch_and_a_clip_ends_unless_it_loops()
    {
        AudioSource? once = null, loop = null, fast = null;
        var rt = Run(_ =>
        {
            once = Source("once", Clip("a", 0.5f));
            loop = Source("loop", Clip("b", 0.5f));
            fast = Source("fast", Clip("c", 0.5f));
        });
        loop!.Loop = true;
        fast!.Pitch = 2f;
        once!.Play(); loop.Play(); fast.Play();
        Time.TimeScale = 0f; // a frozen game does not freeze sound
        // 18 frames of 1/60 s make 0.3 s. At pitch 2 the fast source has covered 0.6 s, past the
        // end of its 0.5 s clip.
        for (int i = 0; i < 18; i++) rt.Frame(Dt); // 0.3 s
        Assert.Equal(0.3f, once.Time, 3);
        Assert.True(once.IsPlaying);
        Assert.False(fast.IsPlaying); // 0.6 s of clip at double speed
        for (int i = 0; i < 18; i++) rt.Frame(Dt); // 0.6 s
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        // After 36 frames 0.6 s have passed, and the loop has wrapped once: 0.6 - 0.5 = 0.1.
        Assert.Equal(0.1f, loop.Time, 3);
    }

    [Fact]
    public void One_shots_keep_a_source_playing_until_they_end()
    {
        AudioSource? s = null;
        var rt = Run(_ => s = Source("s"));
        s!.PlayOneShot(Clip("crash", 0.25f));
        Assert.True(s.IsPlaying);
        // 16 frames last about 0.267 s, just beyond the 0.25 s clip. The source has no clip of its
        // own, so the one-shot alone kept it playing.
        for (int i = 0; i < 16; i++) rt.Frame(Dt);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_halts_positions_source_by_source_and_globally()
    {
        AudioSource? a = null, b = null;
        var rt = Run(_ => { a = Source("a", Clip("a", 10)); b = Source("b", Clip("b", 10)); });
        a!.Play(); b!.Play();
        for (int i = 0; i < 6; i++) rt.Frame(Dt);   // 0.1 s
        a.Pause();
        Assert.False(a.IsPlaying);
        Assert.True(a.IsPaused);
        // Source a is now halted by its own pause and the listener's, while b is held by the
        // listener's alone. Both must end at 0.1 + 0.1 = 0.2 s, with nothing gained during the
        // second in between.
        AudioListener.Pause = true;
        for (int i = 0; i < 60; i++) rt.Frame(Dt);  // 1 s, nothing moves
        AudioListener.Pause = false;
        a.UnPause();
        for (int i = 0; i < 6; i++) rt.Frame(Dt);   // 0.1 s
        Assert.Equal(0.2f, a.Time, 3);
        Assert.Equal(0.2f, b.Time, 3);
        // The two listener entries are the global pause going on and off. It adds no Pause entries
        // for single sources, so the counts below come from a alone.
        Assert.True(Rec.ListenerPaused == false && Rec.Count(AudioEntryKind.Listener) == 2);
        Assert.Equal(1, Rec.Count(AudioEntryKind.Pause));
        Assert.Equal(1, Rec.Count(AudioEntryKind.UnPause));
    }

    [Fact]
    public void Listener_volume_is_clamped_and_each_run_starts_fresh()
    {
        Run(_ => { });
        AudioListener.Volume = 3f;
        Assert.Equal(1f, AudioListener.Volume);
        AudioListener.Volume = -1f;
        Assert.Equal(0f, AudioListener.Volume);
        AudioListener.Pause = true;
        var first = AudioSystem.Output;
        // Loading a scene does not run a frame, so this one call accounts for the single update
        // and carries the listener's volume and pause to the output.
        AudioSystem.Frame();
        Assert.Equal((0f, true, 1), (Rec.ListenerVolume, Rec.ListenerPaused, Rec.Updates));

        // The second run must replace the output and reset the listener, or the zero volume and
        // pause set above would leak into it.
        Run(_ => { });
        Assert.Equal((1f, false), (AudioListener.Volume, AudioListener.Pause));
        Assert.NotSame(first, AudioSystem.Output);
        Assert.Empty(Rec.Entries);
    }

    /// <summary>
    /// Length is samples / channels / rate, so 8 samples in two channels at 1000 per second last 8
    /// / 2 / 1000 = 0.004 s.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 1000, 0.008f)]
    [InlineData(8, 2, 1000, 0.004f)]
    [InlineData(22050, 1, 22050, 1f)]
    public void Clip_length_counts_frames_per_channel(int samples, int channels, int rate, float seconds)
    {
        var c = AudioClip.Create("c", new float[samples], rate, channels);
        Assert.Equal(seconds, c.Length, 6);
    }

    /// <summary>
    /// Nine samples cannot be shared evenly between two channels, and zero channels or a zero rate
    /// leave the length undefined. ThrowsAny also accepts types derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(9, 2, 1000)]
    [InlineData(8, 0, 1000)]
    [InlineData(8, 1, 0)]
    public void Malformed_clips_are_refused(int samples, int channels, int rate)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", new float[samples], rate, channels));
    }
}
