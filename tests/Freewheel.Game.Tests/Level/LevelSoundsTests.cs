/*
 * Checks the controller's sounds by counting: the one-shot count of a clip is read before and
 * after an action, and the difference says how often it played. The theory calls single
 * GameManager methods through the Plays table and compares the whole clip list; the ride test lets
 * a bicycle reach a finish line and looks at the bell, the coin and the state of the level
 * afterwards.
 */
using Freewheel.Engine;
using Freewheel.Game.Level;

namespace Freewheel.Game.Tests.Level;

/// <summary>The level controller's sounds as the level scene builder fills its slots, heard by clip name.</summary>
public class LevelSoundsTests
{
    /// <summary>
    /// Attribute data can hold strings but no delegates, so the theory passes a name and looks the
    /// call up here. A name in an InlineData row without an entry here fails with a missing key.
    /// </summary>
    static readonly Dictionary<string, Action<GameManager>> Plays = new()
    {
        [nameof(GameManager.OnBellSound)] = gm => gm.OnBellSound(),
        ["Buttons(BellPress)"] = gm => gm.Buttons("BellPress"),
        [nameof(GameManager.coinCollectSound)] = gm => gm.coinCollectSound(),
        [nameof(GameManager.ClockSound)] = gm => gm.ClockSound(),
        [nameof(GameManager.Camera1EffectsPos)] = gm => gm.Camera1EffectsPos(),
        [nameof(GameManager.Camera2EffectsPos)] = gm => gm.Camera2EffectsPos(),
    };

    static readonly string[] Clips = { "bell", "click", "coin", "crash", "clock", "jump", "checkpoint" };

    [Theory]
    [InlineData(nameof(GameManager.OnBellSound), "bell")]
    [InlineData("Buttons(BellPress)", "bell")]
    [InlineData(nameof(GameManager.coinCollectSound), "coin")]
    [InlineData(nameof(GameManager.ClockSound), "clock")]
    [InlineData(nameof(GameManager.Camera1EffectsPos), "click")]
    [InlineData(nameof(GameManager.Camera2EffectsPos), "click")]
    public void Each_sound_of_the_controller_plays_its_own_clip(string call, string clip)
    {
        var rig = LevelRig.Start("Levels", 2);
        // The counts are compared as differences, so plays during the start of the level do not
        // matter.
        var before = Clips.ToDictionary(c => c, LevelRig.OneShots);
        Plays[call](rig.Gm);
        // For Camera1EffectsPos, "click" must rise by 1 and the other six clips by 0, so a wrong
        // clip and an extra one both fail.
        foreach (var c in Clips)
            Assert.True(before[c] + (c == clip ? 1 : 0) == LevelRig.OneShots(c), $"{call}: {c} played {LevelRig.OneShots(c) - before[c]} times");
    }

    [Fact]
    public void Riding_over_the_finish_line_rings_the_bell_once_and_opens_the_reward_panel()
    {
        // A short level 2, its control mode chosen before: the bicycle rides off at the hand-over and reaches the
        // finish on its own.
        var rig = LevelRig.Start("Levels", 2, p => { p.Int(GameKeys.Check, 1); p.Int(GameKeys.Handle, 1); p.Int(GameKeys.Initial1, 1); p.Int(GameKeys.Initial2, 1); },
            course: TestCourse.With(TestCourse.Level(2, length: 60, checkpoint: 30)));
        // Taken before the ride; the 40 s limit on the loop below turns a rider who never arrives
        // into a failed assertion instead of an endless test.
        int bells = LevelRig.OneShots("bell"), coins = LevelRig.OneShots("coin");
        while (!rig.Panels[GameManager.PanelReward].ActiveSelf && Time.UnscaledElapsedPrecise < 40) rig.Frames(1);

        Assert.True(rig.Panels[GameManager.PanelReward].ActiveSelf, $"no reward panel; the rider is at z = {rig.Player.Transform.Position.Z}");
        Assert.Contains(Log.Recent(), l => l.Text == FinishPoint.CompleteLine);
        Assert.Equal(bells + 1, LevelRig.OneShots("bell"));
        // The finish must ring the bell without also playing the coin sound.
        Assert.Equal(coins, LevelRig.OneShots("coin"));
        Assert.False(rig.Trail.Emitting);
        Assert.Empty(rig.Rt.Exceptions);
    }
}
