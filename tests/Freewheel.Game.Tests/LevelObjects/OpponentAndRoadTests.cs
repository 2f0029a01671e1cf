/*
 * Checks the opponent's dodging and the road that moves its pieces ahead of the rider. Both test
 * classes pass a build callback to ObjectsRig.Start, which puts their objects into the scene, and
 * then step time with RunFor or Frames. The opponent tests steer CheckRays by placing the player
 * or a post near it. The road tests fire CheckTrigger switches through rig.Touch and read the
 * piece positions back, relying on a static counter that starts at zero with each new rig.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Bike;
using Freewheel.Game.LevelObjects;

namespace Freewheel.Game.Tests.LevelObjects;

public class OpponentRayTests
{
    /// <summary>
    /// An opponent with its own (switched off) bicycle behaviour and a frame box, and a post to dodge. Both stand at
    /// the height of the parked bicycle's frame box, which is what the rays must meet; only x and z are the case's.
    /// </summary>
    static (ObjectsRig rig, CheckRays rays, bicycle_code own) Ride(Vector3 at, Vector3? post = null)
    {
        // Filled in by the build callback, which runs inside Start; that is why the return can use
        // the null-forgiving operator.
        CheckRays? rays = null;
        bicycle_code? own = null;
        var rig = ObjectsRig.Start("Levels", build: (r, _) =>
        {
            r.Player.Transform.Position = new Vector3(0, 0.5f, -200); // far out of every ray
            // Takes the height of the frame box above the player's root and adds it to the parked
            // height, so the opponent and post stay level with the box even if the bicycle's
            // dimensions change.
            float frameY = r.Frame.Transform.TransformPoint(r.Frame.Center).Y - r.Player.Transform.Position.Y + ObjectsRig.ParkedAt.Y;
            var opp = new GameObject("opponent");
            opp.Transform.Position = at with { Y = frameY };
            var body = opp.AddComponent<Rigidbody>();
            // Kinematic, so gravity and contacts don't move the opponent and a change in its
            // position comes from code.
            body.IsKinematic = true;
            opp.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 1.1f);
            own = opp.AddComponent<bicycle_code>();
            // The opponent's bicycle_code is there to hold opponent_power; switched off, it
            // doesn't drive the object itself.
            own.Enabled = false;
            rays = opp.AddComponent<CheckRays>();
            rays.origin = 4f;
            rays.speed = 2f;
            if (post is { } p)
            {
                var wall = new GameObject("post");
                wall.Transform.Position = p with { Y = frameY };
                wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 0.5f);
            }
        });
        return (rig, rays!, own!);
    }

    [Fact]
    public void Dodging_is_forbidden_and_allowed_in_turns_of_three_seconds()
    {
        // The checks fall at 2.9, 3.1, 6.0 and 9.1 s: closed for the first three seconds, open
        // until six, closed until nine, then open again. Each wait is added to the ones before it.
        var (rig, rays, _) = Ride(new Vector3(0, 0.5f, 50));
        Assert.False(rays.canMove);
        rig.RunFor(2.9);
        Assert.False(rays.canMove);
        rig.RunFor(0.2);
        Assert.True(rays.canMove);
        rig.RunFor(2.9);
        Assert.False(rays.canMove);
        rig.RunFor(3.1);
        Assert.True(rays.canMove);
    }

    /// <summary>
    /// Direction 1 steps towards positive x and 2 towards negative x. At x = 3.2 a step of 1 is
    /// refused, being already past 3 on that side, while 2 leads back and is allowed; -3.2 mirrors
    /// this.
    /// </summary>
    [Theory]
    [InlineData(3.2f, 1, 0f)]
    [InlineData(3.2f, 2, -1f)]
    [InlineData(-3.2f, 2, 0f)]
    [InlineData(-3.2f, 1, 1f)]
    [InlineData(0f, 1, 1f)]
    public void Side_steps_stay_within_three_of_the_centre(float x, int direction, float sign)
    {
        // The post stands 2 m ahead in the opponent's own lane, which gives the rays a reason to
        // dodge.
        var (rig, rays, _) = Ride(new Vector3(x, 0.5f, 50), post: new Vector3(x, 0.5f, 52));
        rig.RunFor(3.05); // the window opens
        rays.rand = direction;
        rays.movement = true; // hold the direction set here
        float x0 = rays.Transform.Position.X;
        rig.Frames(30);
        float moved = rays.Transform.Position.X - x0;
        // Exact equality is meant: a refused step must leave x untouched, not merely close.
        if (sign == 0f) Assert.Equal(0f, moved);
        else
        {
            Assert.Equal(sign, MathF.Sign(moved));
            Assert.Equal(0.01f, rays.Transform.LocalEulerAngles.Y, 3);
        }
    }

    [Fact]
    public void The_player_beside_the_opponent_closes_the_window_and_ahead_or_behind_opens_it()
    {
        var (rig, rays, own) = Ride(new Vector3(0, 0.5f, 50));
        rig.RunFor(3.05);
        Assert.True(rays.canMove);
        rig.Player.Transform.Position = new Vector3(2, 0.5f, 50);
        // Frames have to pass after the player is moved, because the rays look for it during the
        // update.
        rig.Frames(2);
        Assert.False(rays.canMove);
        // The power is 1.7 with the player beside or ahead and drops back to 1 when the player is
        // behind. The window, in contrast, closes for beside and opens for behind.
        Assert.Equal(1.7f, own.opponent_power);
        Assert.True(rig.LogCount("right") > 0);

        rig.Player.Transform.Position = new Vector3(0, 0.5f, 47);
        rig.Frames(2);
        Assert.True(rays.canMove);
        Assert.Equal(1f, own.opponent_power);
        Assert.True(rig.LogCount("back") > 0);

        rig.Player.Transform.Position = new Vector3(0, 0.5f, 53);
        rig.Frames(2);
        Assert.Equal(1.7f, own.opponent_power);
        Assert.True(rig.LogCount("front") > 0);
    }

    [Fact]
    public void In_the_first_three_seconds_only_the_player_ahead_or_behind_lets_it_dodge()
    {
        // The post is beside the opponent here, and at 2.5 s the first three-second wait is still
        // running, so x has to stay exactly 0 until the player appears 2 m ahead.
        var (rig, rays, _) = Ride(new Vector3(0, 0.5f, 50), post: new Vector3(2, 0.5f, 50));
        rig.RunFor(2.5);
        Assert.Equal(0f, rays.Transform.Position.X);
        rig.Player.Transform.Position = new Vector3(0, 0.5f, 52);
        rig.Frames(10);
        Assert.NotEqual(0f, rays.Transform.Position.X);
    }
}

public class ScrollingRoadTests
{
    /// <summary>
    /// Static so that the static Build callback can fill them; a reload runs Build again and
    /// replaces them with the new scene's objects.
    /// </summary>
    static CheckTrigger[] _switches = null!;
    static CheckRoad _road = null!;

    static void Build(ObjectsRig r, Scene s)
    {
        var holder = new GameObject("templates");
        var pieces = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            pieces[i] = new GameObject("piece" + i);
            pieces[i].Transform.SetParent(holder.Transform, false);
        }
        // The holder is inactive, so pieces left under it can't be active in the hierarchy. The
        // check that the pieces in roads are active therefore shows that the road doesn't simply
        // list hidden templates.
        holder.SetActive(false);
        var roadObject = new GameObject("Road");
        _road = roadObject.AddComponent<CheckRoad>();
        _road.RoadPieces = pieces;
        _switches = new CheckTrigger[3];
        for (int i = 0; i < 3; i++)
        {
            var sw = new GameObject("switch" + i);
            // The switches stand 20 m to the side, where the bicycle doesn't meet them, so they
            // fire when a test calls Touch.
            sw.Transform.Position = new Vector3(20, 0, 100 * (i + 1));
            sw.AddComponent<BoxCollider>().IsTrigger = true;
            _switches[i] = sw.AddComponent<CheckTrigger>();
        }
    }

    static float[] Zs() => _road.roads.Select(p => p.Transform.Position.Z).ToArray();

    [Fact]
    public void The_first_switch_moves_nothing_then_pieces_behind_leap_three_hundred_in_turn()
    {
        var rig = ObjectsRig.Start("Levels", build: Build);
        Assert.Equal(new[] { 0f, 100f, 200f }, Zs());
        Assert.All(_road.roads, p => Assert.True(p.ActiveInHierarchy));

        // The counter decides which piece moves. Touch one moves none, touch two takes piece 0
        // from 0 to 300, touch three takes piece 1 from 100 to 400, and touch four takes piece 2
        // from 200 to 500 with the counter back at 1.
        rig.Touch(_switches[0]);
        Assert.Equal(1, CheckTrigger.check);
        Assert.Equal(new[] { 0f, 100f, 200f }, Zs());
        rig.Touch(_switches[1]);
        Assert.Equal(new[] { 300f, 100f, 200f }, Zs());
        rig.Touch(_switches[2]);
        Assert.Equal(new[] { 300f, 400f, 200f }, Zs());
        // Switch 0 is about to be used a second time, and it ignores touches for two seconds after
        // firing.
        rig.RunFor(2.1);
        rig.Touch(_switches[0]);
        Assert.Equal(new[] { 300f, 400f, 500f }, Zs());
        Assert.Equal(1, CheckTrigger.check);
        Assert.All(_road.roads, p => Assert.Equal(0f, p.Transform.Position.X));
    }

    [Fact]
    public void A_switch_rests_two_seconds_after_it_fired()
    {
        var rig = ObjectsRig.Start("Levels", build: Build);
        rig.Touch(_switches[0]);
        rig.RunFor(1.9);
        // Comes 1.9 s after the first touch and is ignored, so the counter stays at 1. The next
        // one comes at 2.1 s, counts as the second and moves piece 0 to 300.
        rig.Touch(_switches[0]);
        Assert.Equal(1, CheckTrigger.check);
        rig.RunFor(0.2);
        rig.Touch(_switches[0]);
        Assert.Equal(2, CheckTrigger.check);
        Assert.Equal(300f, Zs()[0]);
    }

    [Fact]
    public void The_road_counter_carries_across_scene_loads_of_one_run()
    {
        var rig = ObjectsRig.Start("Levels", build: Build);
        rig.Touch(_switches[0]);
        rig.Touch(_switches[1]);
        Assert.Equal(2, CheckTrigger.check);
        rig.Reload();
        Assert.Equal(2, CheckTrigger.check);
        // The counter is still 2, so this acts as the third touch and moves piece 1 from 100 to
        // 400. Piece 0 reads 0 because the reload built a fresh road; the old one had it at 300.
        rig.Touch(_switches[0]);
        Assert.Equal(new[] { 0f, 400f, 200f }, Zs()); // piece 1 moves first in the new scene
    }
}
