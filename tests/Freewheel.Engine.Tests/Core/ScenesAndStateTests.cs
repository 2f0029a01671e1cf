/*
 * Drives the scene manager and the run's pause and link handling through the static calls a game
 * would use, then checks what became of objects, time, log and preferences. The delegates given to
 * TestWorld.Start become scenes by build index, named "Test" and "Test2". A load is only requested
 * by its call, so the tests step frames before they look at the result.
 */
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

public sealed class Solo : Behaviour
{
    static Solo? GlobalRefrence;
    /// <summary>
    /// The field is passed by reference so that the accessor can store what it finds. Being static
    /// it outlives a scene, so a destroyed instance left in it must be replaced, as the first test
    /// below checks.
    /// </summary>
    public static Solo? Instance => SingleInstance.Get(ref GlobalRefrence);
}

public class ScenesAndStateTests
{
    [Fact]
    public void The_single_instance_accessor_finds_a_new_object_after_the_old_one_went_with_its_scene()
    {
        var rt = TestWorld.Start(s => new GameObject("one").AddComponent<Solo>(), s => new GameObject("two").AddComponent<Solo>());
        Assert.Equal("one", Solo.Instance!.Name);
        SceneManager.LoadScene(1);
        rt.Frame(TestWorld.Dt);
        Assert.Equal("two", Solo.Instance!.Name);
    }

    [Fact]
    public void A_scene_load_happens_at_the_end_of_the_frame_keeps_persistent_objects_and_notifies()
    {
        // The list of calls is static and may hold entries from an earlier test.
        Recorder.Calls.Clear();
        var rt = TestWorld.Start(
            s => { new GameObject("keeper").AddComponent<Recorder>().Label = "k"; new GameObject("old").AddComponent<Recorder>().Label = "o"; },
            s => new GameObject("new"));
        EngineObject.DontDestroyOnLoad(GameObject.Find("keeper")!);
        var loaded = new List<string>();
        SceneManager.SceneLoaded += s => loaded.Add(s.Name);
        // Lets the level clock run well past zero, so that the zero checked at the end shows it
        // was reset by the load.
        rt.Frames(30);
        SceneManager.LoadScene("Test2");
        // The request alone changes nothing: the old scene stays active until the frame below has
        // run.
        Assert.Equal("Test", SceneManager.ActiveScene.Name);
        rt.Frame(TestWorld.Dt);
        Assert.Equal("Test2", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(new[] { "Test2" }, loaded);
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("new"));
        Assert.Null(GameObject.Find("old"));
        Assert.Contains("o.destroyed", Recorder.Calls);
        Assert.DoesNotContain("k.destroyed", Recorder.Calls);
        Assert.Equal(0, Time.TimeSinceLevelLoad, 5);
    }

    [Fact]
    public void A_background_load_reports_progress_over_frames()
    {
        var rt = TestWorld.Start(_ => { }, _ => new GameObject("target"));
        var op = SceneManager.LoadSceneAsync(1);
        var progress = new List<float>();
        // Progress is noted after each frame, for five frames at most, so a load that never
        // finishes fails the test instead of hanging it.
        for (int i = 0; i < 5 && !op.IsDone; i++) { rt.Frame(TestWorld.Dt); progress.Add(op.Progress); }
        Assert.True(op.IsDone);
        Assert.True(progress.Count >= 3);
        // Equal to its own sorted copy means progress never went back; repeated values are
        // allowed.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.NotNull(GameObject.Find("target"));
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_a_log_line()
    {
        var rt = TestWorld.Start(_ => { });
        SceneManager.LoadScene(7);
        rt.Frame(TestWorld.Dt);
        Assert.Equal("Test", SceneManager.ActiveScene.Name);
        Assert.Contains(Log.Recent(), l => l.Text.Contains("build index 7"));
        // An unknown name throws at the call, unlike an unknown index, which is logged and leaves
        // the active scene as it was.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nope"));
    }

    sealed class PauseWatcher : Behaviour
    {
        public List<bool> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    [Fact]
    public void Pause_reaches_behaviours_and_saves_the_preferences()
    {
        PauseWatcher? w = null;
        var rt = TestWorld.Start(_ => w = new GameObject("w").AddComponent<PauseWatcher>());
        Prefs.SetInt("Score", 10);
        rt.SetPaused(true);
        rt.SetPaused(false);
        Assert.Equal(new[] { true, false }, w!.Seen);
        // SetInt left a change to be written; after the pause none is pending and the file exists.
        Assert.False(rt.Prefs.IsDirty);
        Assert.True(File.Exists(rt.Prefs.FilePath));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    public void Opening_a_link_other_than_http_is_refused_and_logged(string url)
    {
        TestWorld.Start(_ => { });
        // Refusal is a false result and a warning, not an exception.
        Assert.False(Application.OpenURL(url));
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Warning && l.Text.Contains("Refused"));
    }
}
