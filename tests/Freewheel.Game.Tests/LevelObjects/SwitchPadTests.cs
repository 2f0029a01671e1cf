/*
 * Plays a whole level from a JSON course in which bombs block the road and a pad ahead of them
 * switches them off. Ride starts the level and runs frames until the bicycle reaches a distance, a
 * life is lost or the frame limit is met. One test steers with the autopilot and must come through
 * unharmed; the other leaves the steering alone and must hit the wall.
 */
using Freewheel.Engine;
using Freewheel.Game.Content;
using Freewheel.Game.Level;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Tests.Level;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.LevelObjects;

/// <summary>A wall of bombs across the road that only its switch pad clears.</summary>
public class SwitchPadTests
{
    /// <summary>
    /// Five bombs 1.8 apart span x -3.6 to 3.6 at z 150, and the switch-off volume, 9.6 wide,
    /// covers them all. Its pad lies 40 before the wall and left of centre, so a rider who keeps to
    /// the middle misses it.
    /// </summary>
    const string Course = """
    { "levels": [ { "level": 2, "scene": "LevelScene 1", "length": 300, "time": 60, "checkpoint": 60, "objects": [
      { "kind": "bomb", "z": 150, "x": -3.6 }, { "kind": "bomb", "z": 150, "x": -1.8 }, { "kind": "bomb", "z": 150, "x": 0 },
      { "kind": "bomb", "z": 150, "x": 1.8 }, { "kind": "bomb", "z": 150, "x": 3.6 },
      { "kind": "switchOff", "z": 150, "width": 9.6, "height": 3, "length": 4, "padX": -2.6, "padZ": 110 } ] } ] }
    """;

    static LevelRig Ride(bool autopilot, float untilZ)
    {
        var rig = LevelRig.Start("Levels", 2, p => { p.Int("check", 1); p.Int("handle", 1); p.Int("initial1", 1); },
            course: LevelData.Parse(Course, "switch course"));
        if (autopilot) rig.Rt.InputBackend = GameSetup.CreateAutopilot();
        // Stops after 3600 frames at the latest, so a stuck bicycle fails the asserts instead of
        // hanging the run.
        for (int i = 0; i < 60 * 60 && rig.Player.Transform.Position.Z < untilZ && GameManager.count == 0; i++) rig.Rt.Frame(LevelRig.Dt);
        return rig;
    }

    /// <summary>
    /// Inactive objects are included, or the bombs that were switched off would be missing from the
    /// list.
    /// </summary>
    static List<GameObject> Wall(LevelRig rig) =>
        rig.LevelRoot(2).GetComponentsInChildren<BombBehaviour>(true).Select(b => b.GameObject).ToList();

    [Fact]
    public void Rolling_over_the_pad_switches_the_wall_off_and_the_way_is_clear()
    {
        var rig = Ride(autopilot: true, untilZ: 170f);
        var pad = rig.LevelRoot(2).GetComponentInChildren<SwitchPad>(true)!;
        Assert.True(pad.pressed);
        // The target is the switch-off volume: inactive until the pad is pressed, as the other
        // test shows, and active from then on.
        Assert.True(pad.target!.ActiveSelf);
        Assert.All(Wall(rig), b => Assert.False(b.ActiveSelf));
        Assert.True(rig.Player.Transform.Position.Z >= 170f);
        Assert.Equal(0, GameManager.count);
        Assert.Equal(1f, rig.Gm.playerHealth!.FillAmount);
        Assert.Empty(rig.Rt.Exceptions);
    }

    [Fact]
    public void Without_the_pad_the_wall_stands_and_the_first_bomb_costs_a_life()
    {
        var rig = Ride(autopilot: false, untilZ: 170f);
        var pad = rig.LevelRoot(2).GetComponentInChildren<SwitchPad>(true)!;
        Assert.False(pad.pressed);
        Assert.False(pad.target!.ActiveSelf);
        // Exactly one, because Ride stops at the first life lost.
        Assert.Equal(1, GameManager.count);
        Assert.Equal(0.5f, rig.Gm.playerHealth!.FillAmount);
        // Until pressed, a rider is told the wall will go: the pad is worth taking and the bombs are not in the way.
        Assert.Contains(Wall(rig), b => b.ActiveSelf && SwitchPad.WillClear(b));
    }
}
