/*
 * Checks three kinds of level object on a parked bicycle: the ramp's launch zone, the volumes that
 * switch other objects off, and hurdles that move when enabled. Objects are built in the rig's
 * callback, and their contacts are mostly raised by direct trigger calls. The launch tests then
 * run frames to follow the jump's timers, while the switch-off test by tag reads its result at
 * once. One test leaves the contact to the physics by building a coin inside a volume.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Engine.Backends;

namespace Freewheel.Game.Tests.LevelObjects;

public class LaunchZoneTests
{
    static (ObjectsRig rig, CollisionManager jumps, Collider power) Ride()
    {
        Collider? power = null;
        var rig = ObjectsRig.Start("Levels", build: (_, _) =>
        {
            // The ramp stands far from the parked bicycle, so the launch zone acts only through
            // the contacts the tests raise.
            var ramp = RampPrefab.Build(null, new Vector3(30, 0, 200));
            power = ramp.Transform.Find("Power")!.GameObject.GetComponent<Collider>();
        });
        return (rig, rig.Jumps, power!);
    }

    [Fact]
    public void A_launch_zone_pushes_once_lifts_the_front_wheel_for_half_a_second_and_ends_the_jump_after_two()
    {
        var (rig, jumps, power) = Ride();
        ContactCalls.TriggerEnter(jumps, power);
        rig.Frames(1);
        // isforce is down for the length of the jump and marks that a push is not available; it
        // comes back up when the jump ends.
        Assert.False(jumps.isforce);
        Assert.False(rig.FrontWheel.Enabled);
        rig.Frames(3);
        float pushed = rig.Body.Velocity.Z;
        Assert.True(pushed > 0.5f, $"pushed to {pushed}");

        // With the 4 frames already run, these 27 make 31 frames, about 0.52 s, just past the half
        // second the wheel is off.
        rig.RunFor(0.45);
        Assert.True(rig.FrontWheel.Enabled);
        ContactCalls.TriggerEnter(jumps, power); // a second zone inside the same jump: no second push
        // Now 109 frames, about 1.8 s, so the jump is still on and the speed must equal the one
        // measured after the first push. The 0.3 s below brings it to 127 frames, about 2.1 s,
        // past the end.
        rig.RunFor(1.3);
        Assert.Equal(pushed, rig.Body.Velocity.Z, 2);
        Assert.False(jumps.isforce);
        rig.RunFor(0.3);
        Assert.False(jumps.isjump);
        Assert.True(jumps.isforce);
        Assert.Equal(1, rig.LogCount("jump force"));
    }

    [Theory]
    [InlineData(40f, 20f)]
    [InlineData(-75f, -10f)]
    [InlineData(170f, 5f)]
    public void For_the_hold_the_bicycle_is_set_back_upright_and_facing_the_road(float yaw, float roll)
    {
        var (rig, jumps, power) = Ride();
        // A kinematic body is not turned by forces or gravity, so the change of rotation comes
        // from the jump code.
        rig.Body.IsKinematic = true;
        rig.Player.Transform.Rotation = Rotations.Euler(0, yaw, roll);
        ContactCalls.TriggerEnter(jumps, power);
        rig.RunFor(1.1);
        var e = rig.Player.Transform.EulerAngles;
        // DeltaAngle gives the signed distance from zero, so a reading of 359.5 counts as -0.5 and
        // passes. Pitch and yaw may be about a degree out, while roll must be zero to three
        // decimals.
        Assert.True(Maths.DeltaAngle(0, e.X) is > -1.01f and < 1.01f, $"pitch {e.X}");
        Assert.True(Maths.DeltaAngle(0, e.Y) is > -1.01f and < 1.01f, $"yaw {e.Y}");
        Assert.Equal(0f, Maths.DeltaAngle(0, e.Z), 3);
    }

    [Fact]
    public void Leaving_the_zone_plays_the_jump_sound()
    {
        var (rig, jumps, power) = Ride();
        var output = (RecordingAudioOutput)AudioSystem.Output;
        int before = output.Count(AudioEntryKind.OneShot, "jump");
        ContactCalls.TriggerExit(jumps, power);
        Assert.Equal(before + 1, output.Count(AudioEntryKind.OneShot, "jump"));
    }
}

public class SwitchOffTests
{
    [Theory]
    [InlineData("coins", true)]
    [InlineData("hurdle", true)]
    [InlineData("checkpoint", true)]
    [InlineData("magnet", true)]
    [InlineData("Ramp", true)]
    [InlineData("clock", true)]
    [InlineData("bomb", true)]
    [InlineData("Player", false)]
    [InlineData("UseableCars", false)]
    [InlineData("power", false)]
    [InlineData("Untagged", false)]
    public void A_switch_off_volume_clears_pickups_and_hurdles_only(string tag, bool cleared)
    {
        HurdlesOff? volume = null;
        GameObject? thing = null;
        ObjectsRig.Start("Levels", build: (_, _) =>
        {
            volume = SwitchOffPrefab.Build(null, new Vector3(0, 0, 200), new Vector3(4, 3, 4)).GetComponent<HurdlesOff>();
            // The object has nothing but a tag and a trigger box, so the tag decides the outcome.
            // It stands away from the volume, and only the call below brings them together.
            thing = new GameObject("thing") { Tag = tag };
            thing.Transform.Position = new Vector3(50, 0, 0);
            thing.AddComponent<BoxCollider>().IsTrigger = true;
        });
        ContactCalls.TriggerEnter(volume!, thing!.GetComponent<Collider>()!);
        Assert.Equal(cleared, !thing.ActiveSelf);
    }

    [Fact]
    public void A_volume_over_a_coin_at_load_switches_it_off_for_good()
    {
        CoinsBehaviour? coin = null;
        var rig = ObjectsRig.Start("Levels", build: (_, _) =>
        {
            coin = CoinPrefab.Build(null, new Vector3(2, 0, 80)).GetComponent<CoinsBehaviour>();
            // Same centre as the coin, so the two overlap from the first frame and no call from
            // the test is needed.
            SwitchOffPrefab.Build(null, new Vector3(2, 0, 80), new Vector3(3, 3, 3));
        });
        rig.RunFor(1);
        Assert.False(coin!.GameObject.ActiveSelf);
        // Another 30 s shows that nothing switches the coin back on later.
        rig.RunFor(30);
        Assert.False(coin.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("LevelScene 4", -2f, 3.6f)]
    [InlineData("LevelScene 2", -4.2f, 4.2f)]
    [InlineData("Objects Test", -4.2f, 4.2f)]
    public void A_hurdle_takes_a_new_place_in_its_band_each_time_it_is_switched_on(string scene, float min, float max)
    {
        GameObject? hurdle = null;
        var rig = ObjectsRig.Start("Levels", sceneName: scene, build: (_, _) =>
            hurdle = HurdlePrefab.Build(null, new Vector3(0, 0, 120)));
        var seen = new HashSet<float>();
        // Each pass checks the present place and then switches the hurdle off and on for the next,
        // so the first pass covers the place given at build. Only x changes; z stays at 120.
        for (int i = 0; i < 40; i++)
        {
            var p = hurdle!.Transform.Position;
            Assert.InRange(p.X, min, max);
            Assert.Equal(120f, p.Z);
            seen.Add(p.X);
            hurdle.SetActive(false);
            hurdle.SetActive(true);
        }
        // More than 30 different places out of 40 shows the draw is repeated on each enable, with
        // room for chance repeats.
        Assert.True(seen.Count > 30);
        rig.Frames(1);
    }
}
