/*
 * Drives the run controller through small scenes holding one road and one bicycle, mostly a frame
 * at a time. Each test gets its scene from Build, then acts on the player or loads another scene
 * and reads the effect in static state: the time scale, the listener's volume and pause, the saved
 * scores and the log. Because that state outlives a scene, tests set a telling value first, so
 * that the controller's own write shows.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Ads;
using Freewheel.Game.Endless;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes;
using Freewheel.Game.Scenes.Prefabs;

namespace Freewheel.Game.Tests.Endless;

/// <summary>The run controller: the variant, the audio fade, the scene-loaded reset and the game-over sequence.</summary>
public class GamePlayHandlerTests
{
    /// <summary>
    /// The rig gets no mode, so the controller comes from the callback with the index under test.
    /// The player is assigned in there too, and one frame runs before both are handed back.
    /// </summary>
    static (EndlessRig rig, PlayerHandler player) Build(int index, bool ads = false)
    {
        PlayerHandler player = null!;
        var rig = EndlessRig.Start(r =>
        {
            r.Handler = new GameObject("GamePlayHandler").AddComponent<GamePlayHandler>();
            r.Handler.selectedModeIndex = index;
            SceneKit.RoadSurface(100f, 20f);
            player = BicyclePrefab.Build(new Vector3(0, 0.05f, 0)).AddComponent<PlayerHandler>();
            if (ads) new GameObject("KoraAdManager").AddComponent<KoraAdManager>();
        }, mode: null);
        rig.Frames(1);
        return (rig, player);
    }

    /// <summary>
    /// Indices 0 to 3 name a variant each; 7 and -1 lie outside and must fall back to one-way
    /// rather than throw.
    /// </summary>
    [Theory]
    [InlineData(0, GamePlayHandler.Mode.OneWay)]
    [InlineData(1, GamePlayHandler.Mode.TwoWay)]
    [InlineData(2, GamePlayHandler.Mode.TimeAttack)]
    [InlineData(3, GamePlayHandler.Mode.Bomb)]
    [InlineData(7, GamePlayHandler.Mode.OneWay)]
    [InlineData(-1, GamePlayHandler.Mode.OneWay)]
    public void The_scene_s_index_picks_the_variant_and_anything_else_plays_one_way(int index, GamePlayHandler.Mode mode)
    {
        var (rig, _) = Build(index);
        Assert.Equal(mode, rig.Handler!.mode);
        Assert.Same(rig.Handler, GamePlayHandler.Instance);
        Assert.NotNull(rig.Handler.Player);
    }

    [Fact]
    public void Audio_is_silent_for_half_a_second_then_fades_in_by_the_frame_time_and_stops_at_one()
    {
        // A volume other than 0 beforehand proves that the silence is the controller's doing.
        AudioListener.Volume = 0.7f;
        var (rig, _) = Build(0);
        var seen = new List<(float t, float v)>();
        for (int i = 0; i < 120; i++)
        {
            rig.Frames(1);
            seen.Add((Time.TimeSinceLevelLoad, AudioListener.Volume));
        }
        Assert.All(seen.Where(s => s.t <= 0.5f), s => Assert.Equal(0f, s.v));
        var rising = seen.Where(s => s.v > 0f && s.v < 1f).ToList();
        // Only values strictly between 0 and 1 are compared, since the last step is cut short by
        // the cap.
        for (int i = 1; i < rising.Count; i++) Assert.Equal(EndlessRig.Dt, rising[i].v - rising[i - 1].v, 4);
        Assert.Equal(1f, seen[^1].v);
        // Half a second of silence plus one second of fading gives about 1.5 s.
        Assert.InRange(seen.First(s => s.v == 1f).t, 1.45f, 1.6f);
    }

    [Fact]
    public void The_game_over_stores_this_run_s_truncated_score_at_once_and_asks_for_ads_one_real_second_later_even_while_paused()
    {
        var (rig, player) = Build((int)GamePlayHandler.Mode.TwoWay, ads: true);
        // The fraction tells truncation from rounding: 734.9 must be stored as 734, not 735.
        player.score = 734.9f;
        player.EndRun(PlayerHandler.ReasonHit);
        Assert.Equal(734, Prefs.GetInt(GameKeys.BestScoreKey("TwoWay")));
        Time.TimeScale = 0f;
        // At 60 frames a second, 57 frames are 0.95 s and the next five pass 1 s, so the request
        // falls between the two checks although game time stands still.
        rig.Frames(57);
        Assert.DoesNotContain(Log.Recent(), l => l.Text.StartsWith("ShowRewardedVideo", StringComparison.Ordinal));
        rig.Frames(5);
        var log = Log.Recent().Select(l => l.Text).ToList();
        int video = log.FindIndex(l => l.StartsWith("ShowRewardedVideo", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, so this demands both requests, the video first.
        Assert.True(video >= 0 && log.FindIndex(l => l.StartsWith("ShowBannerAds", StringComparison.Ordinal)) > video, string.Join("\n", log));

        // A lower later run replaces it: the key holds the last run, not the best.
        rig.Rt.LoadSceneNow(0);
        rig.Frames(1);
        // The reload replaced the first bicycle, so the new one must be looked up.
        var again = EngineObject.FindObjectOfType<PlayerHandler>()!;
        again.score = 300f;
        again.EndRun(PlayerHandler.ReasonHit);
        rig.Frames(70);
        Assert.Equal(300, Prefs.GetInt(GameKeys.BestScoreKey("TwoWay")));
        Assert.Empty(rig.Rt.Exceptions);
    }

    [Fact]
    public void Without_an_ad_manager_the_game_over_still_stores_the_score()
    {
        var (rig, player) = Build((int)GamePlayHandler.Mode.Bomb);
        player.score = 51.5f;
        player.EndRun(PlayerHandler.ReasonBomb);
        // Runs past the one-second ad delay, so a missing ad manager would show up as an
        // exception.
        rig.Frames(70);
        Assert.Equal(51, Prefs.GetInt(GameKeys.BestScoreKey("Bomb")));
        Assert.Empty(rig.Rt.Exceptions);
    }

    [Fact]
    public void Loading_a_scene_sets_time_running_and_unpauses_audio_even_after_the_controller_went_and_only_once()
    {
        var (rig, _) = Build(0);
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
        rig.Rt.LoadSceneNow(1); // the controller is destroyed with its scene
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        // Its subscription went with that load: a later one finds nothing of it.
        Time.TimeScale = 0f;
        // Time staying at 0 after this second load shows that the reset no longer runs.
        rig.Rt.LoadSceneNow(1);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(rig.Rt.Exceptions);
    }

    [Fact]
    public void A_destroyed_controller_does_not_answer_a_later_player_s_death()
    {
        var (rig, _) = Build((int)GamePlayHandler.Mode.TimeAttack);
        rig.Rt.LoadSceneNow(1);
        rig.Frames(1);
        // This player has no controller in its scene, so a stored score could only come from a
        // handler left subscribed by the destroyed one.
        var stray = new GameObject("rigid_bike").AddComponent<PlayerHandler>();
        stray.score = 10f;
        stray.EndRun(PlayerHandler.ReasonTime);
        rig.Frames(70);
        Assert.False(Prefs.HasKey(GameKeys.BestScoreKey("TimeAttack")));
        Assert.Empty(rig.Rt.Exceptions);
    }
}
