/*
 * Drives the smaller pieces of the level scene on a started level: the rating prompt, the sound
 * toggle, the tutorial's hand pointers and the camera glide. Helper methods bring a piece to its
 * starting state and check it where that matters; the tests then call its handlers directly or
 * click a button by path. Results are read from active flags, from Prefs and from class-wide state
 * such as Time.TimeScale, AudioListener.Pause and lerp_cam_main.isLerp. Time limits are tested by
 * looking shortly before and shortly after the expected moment.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Engine.Backends;
using Freewheel.Game.Cameras;
using Freewheel.Game.Level;
using Freewheel.Game.Menu;

namespace Freewheel.Game.Tests.Level;

public class MenuPiecesTests
{
    /// <summary>The level scene's rating prompt, opened.</summary>
    static RateUsHandler Prompt(LevelRig rig)
    {
        // The prompt is opened through the controller and given a frame before it is inspected.
        // The checks below fix the state the tests rely on: five unlit stars, and neither the back
        // nor the rate button on show until a star is picked.
        rig.Gm.PanelEnable(GameManager.PanelRate);
        rig.Frames(1);
        var r = rig.Find<RateUsHandler>("Canvas/RatePanel");
        Assert.Equal(5, r.fillStars.Length);
        Assert.All(r.fillStars, s => Assert.False(s!.ActiveSelf));
        Assert.False(r.BackButton!.ActiveSelf || r.rateBtn!.ActiveSelf);
        return r;
    }

    /// <summary>
    /// The picks are made one after another on the same prompt and the last one decides: 5 and then
    /// 1 leaves one star lit, so a lower pick has to switch stars off again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, 3)]
    [InlineData(new[] { 3, 5 }, 5)]
    [InlineData(new[] { 5, 1 }, 1)]
    [InlineData(new[] { 9 }, 5)] // more than there are: all of them
    public void Picking_stars_fills_the_first_ones(int[] picks, int lit)
    {
        var rig = LevelRig.Start("Levels", 1);
        var r = Prompt(rig);
        foreach (var p in picks) r.fill_start(p);
        Assert.Equal(lit, r.fillStars.Count(s => s!.ActiveSelf));
        // The count alone would accept any stars; this makes sure the lit ones are the first in
        // the array.
        Assert.True(r.fillStars.Take(lit).All(s => s!.ActiveSelf));
        Assert.False(r.starsPack!.ActiveSelf);
        Assert.True(r.BackButton!.ActiveSelf && r.rateBtn!.ActiveSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // opened over the completed, stopped game
    public void Rating_completes_the_level_after_one_and_a_half_seconds(float timeScale)
    {
        var rig = LevelRig.Start("Levels", 1);
        var r = Prompt(rig);
        // Set after the prompt is open, so that only the wait inside RateUSDone runs at this
        // scale. With 0 the wait can end only if it is measured in unscaled time.
        Time.TimeScale = timeScale;
        double t0 = Time.UnscaledElapsedPrecise;
        r.RateUSDone();
        Assert.Equal(1, Prefs.GetInt(GameKeys.Rate));
        // The prompt must still be open at 1.47 s and gone at 1.52 s, which pins the wait to 1.5 s
        // with little room for frame steps.
        rig.RunUntil(t0 + 1.47);
        Assert.True(r.GameObject.ActiveSelf);
        Assert.False(rig.Panels[GameManager.PanelComplete].ActiveSelf);
        rig.RunUntil(t0 + 1.52);
        Assert.False(r.GameObject.ActiveSelf);
        Assert.True(rig.Panels[GameManager.PanelComplete].ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(GameKeys.Unlocklevels));
    }

    [Fact]
    public void Closing_the_prompt_completes_at_once()
    {
        // The stored rating starts at 1, so the 0 read after Close shows that closing clears it.
        var rig = LevelRig.Start("Levels", 1, p => p.Int(GameKeys.Rate, 1));
        var r = Prompt(rig);
        r.Close();
        Assert.Equal(0, Prefs.GetInt(GameKeys.Rate));
        Assert.False(r.GameObject.ActiveSelf);
        Assert.True(rig.Panels[GameManager.PanelComplete].ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>The sound toggle, whose buttons sit on the pause panel.</summary>
    static Sound Toggle(LevelRig rig)
    {
        // The buttons are children of the pause panel, so the panel has to be open for them to be
        // visible.
        rig.Gm.Buttons("Pause");
        rig.Frames(1);
        return rig.Find<Sound>("Canvas/Sound");
    }

    [Fact]
    public void A_stored_mute_holds_from_the_first_frame_and_the_toggle_shows_it()
    {
        // A stored 0 means muted and 1 means sound on.
        var rig = LevelRig.Start("Levels", 2, p => p.Int("audio", 0));
        Assert.True(AudioListener.Pause);
        Assert.True(((RecordingAudioOutput)AudioSystem.Output).ListenerPaused);
        // Shown muted before the pause panel ever opened.
        Assert.True(rig.Find("Canvas/PausePanel/SoundOff").ActiveSelf);
        Assert.False(rig.Find("Canvas/PausePanel/SoundOn").ActiveSelf);
        // Until now only the buttons' own flags were checked. With the panel open, SoundOff is
        // active in the hierarchy too and can be clicked; clicking it turns the sound back on and
        // stores 1.
        rig.Gm.Buttons("Pause");
        rig.Frames(1);
        Assert.True(rig.Find("Canvas/PausePanel/SoundOff").ActiveInHierarchy);
        Assert.True(EventSystem.Current.ClickPath("Canvas/PausePanel/SoundOff"));
        Assert.False(AudioListener.Pause);
        Assert.Equal(1, Prefs.GetInt("audio"));
    }

    [Fact]
    public void Fresh_installation_has_sound_on()
    {
        // No "audio" value is set up here, so the toggle has to fall back to sound on.
        var rig = LevelRig.Start("Levels", 1);
        var s = Toggle(rig);
        Assert.False(AudioListener.Pause);
        Assert.True(s.SoundOn!.ActiveSelf);
        Assert.False(s.SoundOff!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 0, true)]   // the toggle's value means "muted"
    [InlineData(false, 1, false)]
    public void Mute_toggle_takes_an_inverted_argument(bool isOn, int stored, bool paused)
    {
        var rig = LevelRig.Start("Levels", 1);
        var s = Toggle(rig);
        // True mutes: it stores 0, pauses the listener and shows SoundOff in place of SoundOn.
        s.AudioController(isOn);
        Assert.Equal(stored, Prefs.GetInt(GameKeys.Audio, 1));
        Assert.Equal(paused, AudioListener.Pause);
        Assert.Equal(!isOn, s.SoundOn!.ActiveSelf);
        Assert.Equal(isOn, s.SoundOff!.ActiveSelf);

        // The toggle of the next level shows the stored choice.
        AudioListener.Pause = !paused;
        // The listener was just set to the opposite state, so a match after the reload must come
        // from the stored value and not from what was left over.
        rig.Reload();
        var next = Toggle(rig);
        Assert.Equal(paused, AudioListener.Pause);
        Assert.Equal(!isOn, next.SoundOn!.ActiveSelf);
    }

    /// <summary>The level scene's hand pointers, as the scene starts them: all hidden but the outside-step group.</summary>
    static TutorialManager Pointers(LevelRig rig)
    {
        // In HandPointer, index 0 belongs to the camera step and index 1 to the accelerator.
        // Disbale[0] is the group shown outside the camera step and Disbale[1] the one shown
        // during it.
        var t = rig.Find<TutorialManager>("Canvas/TutorialPointers");
        Assert.False(t.BlackScreen[0]!.ActiveSelf || t.HandPointer[0]!.ActiveSelf || t.HandPointer[1]!.ActiveSelf || t.Disbale[1]!.ActiveSelf);
        Assert.True(t.Disbale[0]!.ActiveSelf);
        return t;
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Accelerator_pointer_only_on_level_one(int level, bool shown)
    {
        var rig = LevelRig.Start("Levels", level);
        var t = Pointers(rig);
        // The pointer is not yet visible when the scene starts, as Pointers has checked; it comes
        // up within this short run, on level 1 but not on level 2.
        rig.RunFor(0.15);
        Assert.Equal(shown, t.HandPointer[1]!.ActiveSelf);
        t.ClickedOnAccelerator();
        Assert.False(t.HandPointer[1]!.ActiveSelf);
    }

    [Fact]
    public void Camera_step_dims_the_screen_and_its_click_restarts_time()
    {
        var rig = LevelRig.Start("Levels", 1);
        var t = Pointers(rig);
        rig.Frames(1);
        t.CameraPointer();
        Assert.True(t.BlackScreen[0]!.ActiveSelf && t.HandPointer[0]!.ActiveSelf && t.Disbale[1]!.ActiveSelf);
        Assert.False(t.Disbale[0]!.ActiveSelf);
        // Time is stopped by hand, so the scale of 1 at the end can only come from the click.
        Time.TimeScale = 0f;
        t.ClickedOnCamera();
        Assert.False(t.BlackScreen[0]!.ActiveSelf || t.HandPointer[0]!.ActiveSelf || t.Disbale[1]!.ActiveSelf);
        Assert.True(t.Disbale[0]!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Builds a glide from the origin to z = 30 on a camera object of its own, so the camera's z
    /// divided by 30 is the share of the way covered.
    /// </summary>
    static (lerp_cam_main glide, GameObject cam) Glide(LevelRig rig, float duration)
    {
        // The request flag is class-wide: only one glide may compete for it.
        EngineObject.DestroyImmediate(rig.MainCam.GetComponent<lerp_cam_main>());
        var cam = new GameObject("GlideCam");
        var from = new GameObject("from");
        var to = new GameObject("to");
        to.Transform.Position = new Vector3(0, 0, 30);
        var g = cam.AddComponent<lerp_cam_main>();
        g.transitionDuration = duration;
        g.initialPos = from.Transform;
        g.target.Add(to.Transform);
        g.lerpCam = cam;
        return (g, cam);
    }

    /// <summary>
    /// With a duration of 3.5 the glide runs for 20 × 3.5 = 70 s, so the test looks at 69.9 s and
    /// again at 70.2 s.
    /// </summary>
    [Fact]
    public void Glide_ends_after_twenty_durations_and_gets_about_a_third_of_the_way_at_sixty_frames()
    {
        var rig = LevelRig.Start("Levels", 1);
        var (g, cam) = Glide(rig, 3.5f);
        double t0 = Time.ElapsedPrecise;
        rig.RunUntil(t0 + 69.9);
        // About a third of 30 m, that is z between 9 and 10.8: the glide stops well short of its
        // target.
        Assert.InRange(cam.Transform.Position.Z / 30f, 0.30f, 0.36f);

        // Still running: a moved target pulls the camera along.
        var to = g.target[0]!;
        // A camera that had stopped would stay below 11; a third of the way to 60 is about 20,
        // past the 15 asked for.
        to.Position = new Vector3(0, 0, 60);
        rig.Frames(1);
        Assert.True(cam.Transform.Position.Z > 15f);

        rig.RunUntil(t0 + 70.2);
        float settled = cam.Transform.Position.Z;
        // A far target makes any remaining pull obvious: after the end the camera must not move at
        // all, and the class-wide request flag is down again.
        to.Position = new Vector3(0, 0, 300);
        rig.Frames(3);
        Assert.Equal(settled, cam.Transform.Position.Z);
        Assert.False(lerp_cam_main.isLerp);
    }

    [Fact]
    public void Glide_waits_at_the_start_while_time_is_stopped()
    {
        var rig = LevelRig.Start("Levels", 1);
        var (g, cam) = Glide(rig, 3.5f);
        Time.TimeScale = 0f;
        // The frames go on while game time stands still. The camera must neither move nor finish,
        // so the component is still enabled afterwards.
        rig.RunFor(5);
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
        Assert.True(g.IsActiveAndEnabled);
    }
}
