/*
 * Drives the three contact rules of a ride on scenes started by ObjectsRig: falls into a fail
 * zone, the budget of car collisions, and the bonus for close passes. Each class has its own Ride
 * helper that builds the object under test; contacts are then delivered by hand and game time is
 * run past the delays. Falls share GameManager.count with bombs, and the zone's own flags are
 * static too, so some tests set them directly to start in the middle of a ride.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.LevelObjects;
using Freewheel.Game.Scenes.Prefabs;
using Freewheel.Game.Tests.Level;

namespace Freewheel.Game.Tests.LevelObjects;

public class FailZoneTests
{
    /// <summary>
    /// The bomb is there for the test of the shared count; the other tests leave it alone.
    /// </summary>
    static (ObjectsRig rig, fail zone, BombBehaviour bomb) Ride()
    {
        fail? zone = null;
        BombBehaviour? bomb = null;
        var rig = ObjectsRig.Start("Levels", build: (_, _) =>
        {
            zone = FailZonePrefab.Build(null, new Vector3(0, 0, 30), 4f, FailZoneKind.Barrier).GetComponent<fail>();
            bomb = BombPrefab.Build(null, new Vector3(0, 0, 15)).GetComponent<BombBehaviour>();
        });
        return (rig, zone!, bomb!);
    }

    [Fact]
    public void First_contact_costs_half_the_bar_shows_the_crash_overlay_and_respawns_after_1_2_s()
    {
        var (rig, zone, _) = Ride();
        rig.PassCheckpoint();
        rig.Gm.coinCollectSound(); // the crash sound only plays over a source that is sounding
        int crashes = ObjectsRig.OneShots("crash");
        rig.Hit(zone);
        Assert.Equal(crashes + 1, ObjectsRig.OneShots("crash"));
        Assert.Equal(1, GameManager.count);
        Assert.Equal(1, fail.count);
        Assert.Equal(0.5f, rig.Health.FillAmount);
        Assert.Equal(1, rig.LogCount("1 life"));
        Assert.True(rig.Panels[4].ActiveSelf);
        Assert.True(rig.Body.IsKinematic);
        Assert.False(rig.Trail.Emitting);

        rig.RunFor(1.15);
        Assert.False(rig.ControllerPanel.ActiveSelf);
        // 1.25 s after the contact, just past the respawn at 1.2 s.
        rig.RunFor(0.1);
        Assert.True(rig.ControllerPanel.ActiveSelf);
        Assert.Equal("3", rig.Countdown.Value);
        // Put back, and held there until the countdown ends 2.6 s later.
        Assert.True(rig.Body.IsKinematic);
        Assert.False(rig.Panels[4].ActiveSelf);
        Assert.Equal(ObjectsRig.SpawnPos, rig.Player.Transform.Position);
        // Raised again by the respawn, so the next fall counts. The flag is static and holds for
        // the class, not for this one zone.
        Assert.True(fail.ishit);
        rig.RunFor(2.4);
        Assert.True(rig.Body.IsKinematic);
        // The total goes from 3.65 s to 3.9 s, around the countdown's end at 1.2 + 2.6 = 3.8 s.
        rig.RunFor(0.25);
        Assert.False(rig.ControllerPanel.ActiveSelf);
        Assert.False(rig.Body.IsKinematic);
    }

    [Fact]
    public void A_crash_is_heard_with_no_other_sound_playing()
    {
        var (rig, zone, _) = Ride();
        // The source is silent before the contact, so the crash needs no other sound under way.
        Assert.False(rig.Gm.audio!.IsPlaying);
        int crashes = ObjectsRig.OneShots("crash");
        rig.Hit(zone);
        Assert.Equal(crashes + 1, ObjectsRig.OneShots("crash"));
    }

    [Fact]
    public void A_fall_after_a_bomb_shares_its_count_and_fails_the_level_after_1_5_s()
    {
        var (rig, zone, bomb) = Ride();
        // The bomb takes the shared count to 1 and the bar to half, so the fall below is the
        // second loss and ends the level instead of respawning.
        rig.Touch(bomb);
        rig.RunFor(3); // respawned
        Assert.Equal(0.5f, rig.Health.FillAmount);

        rig.Hit(zone);
        Assert.Equal(2, GameManager.count);
        Assert.Equal(0.5f, rig.Health.FillAmount); // shown at half again
        Assert.Equal(1, rig.LogCount("revive"));
        Assert.False(rig.Controls.ActiveSelf);
        Assert.True(rig.Panels[4].ActiveSelf);
        Assert.True(rig.Body.IsKinematic);

        rig.RunFor(1.45);
        Assert.False(rig.Panels[1].ActiveSelf);
        // 1.55 s after the fall, just past the 1.5 s; the panel also names the crash as its
        // reason.
        rig.RunFor(0.1);
        Assert.True(rig.Panels[1].ActiveSelf);
        Assert.Equal(GameManager.ReasonCrash, rig.Panels[1].Transform.Find("Reason")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Two_contacts_before_the_respawn_count_once_but_respawn_twice()
    {
        var (rig, zone, _) = Ride();
        rig.Hit(zone);
        // A tenth of a second, well before the respawn at 1.2 s, so the second contact finds the
        // hit already counted.
        rig.Frames(6);
        rig.Hit(zone);
        Assert.Equal(1, GameManager.count);
        Assert.Equal(0.5f, rig.Health.FillAmount);
        Assert.Equal(2, rig.LogCount("1 life"));
        // 1.6 s after the first contact and 1.5 s after the second: both respawns have come due,
        // and each has logged the start of its countdown.
        rig.RunFor(1.5);
        Assert.Equal(2, rig.LogCount("3")); // the countdown started by each respawn
    }

    [Fact]
    public void A_second_contact_after_the_revive_path_changes_nothing_but_trail_and_sound()
    {
        var (rig, zone, _) = Ride();
        // Sets up a ride that has already lost its first chance, with the next contact free to
        // count, without waiting for a respawn.
        GameManager.count = 1;
        rig.Health.FillAmount = 0.5f;
        fail.ishit = true;
        rig.Hit(zone);
        Assert.Equal(2, GameManager.count);
        // Undoes what the first contact did to controls, overlay and trail, so that anything the
        // second one changes can be seen. Only the trail goes off again.
        rig.Controls.SetActive(true);
        rig.Panels[4].SetActive(false);
        rig.Trail.Emitting = true;

        rig.Hit(zone);
        Assert.Equal(2, GameManager.count);
        Assert.Equal(0.5f, rig.Health.FillAmount);
        Assert.Equal(1, rig.LogCount("revive"));
        Assert.True(rig.Controls.ActiveSelf);
        Assert.False(rig.Panels[4].ActiveSelf);
        Assert.False(rig.Trail.Emitting);
    }

    [Fact]
    public void Only_the_player_counts()
    {
        var (rig, zone, _) = Ride();
        // Even a collider with the tag of the game's cars costs nothing here: the zone answers to
        // the rider.
        var car = new GameObject("car") { Tag = GameLayers.UseableCars }.AddComponent<BoxCollider>();
        rig.Collide(zone, car);
        Assert.Equal(0, GameManager.count);
        Assert.Equal(1f, rig.Health.FillAmount);
    }

    [Fact]
    public void The_scene_events_fail_once_and_can_be_armed_again()
    {
        var (rig, zone, _) = Ride();
        zone.fail_();
        Assert.True(rig.Panels[1].ActiveSelf);
        // Closed by hand, because an open panel could not show whether the next call opens it
        // again.
        rig.Panels[1].SetActive(false);
        zone.fail_();
        Assert.False(rig.Panels[1].ActiveSelf);
        zone.Active();
        zone.fail_();
        Assert.True(rig.Panels[1].ActiveSelf);
    }
}

public class CollisionBudgetTests
{
    /// <summary>
    /// The budget goes in through the course, as the collision chances of level 2, and
    /// BikeCollisionStatus starts with it as CurrentChance.
    /// </summary>
    static (ObjectsRig rig, BikeCollisionStatus status, BoxCollider car) Ride(int budget)
    {
        BoxCollider? car = null;
        var rig = ObjectsRig.Start("Levels", course: TestCourse.With(TestCourse.Level(2, collisionChances: budget)),
            build: (_, _) => car = CarPrefab.Build(null, new Vector3(3, 0, 40), 0, moving: false).GetComponent<BoxCollider>());
        return (rig, rig.Status, car!);
    }

    [Fact]
    public void A_budget_of_three_survives_three_counted_collisions_and_fails_one_second_after_the_fourth()
    {
        var (rig, status, car) = Ride(3);
        Assert.Equal(3, status.CurrentChance);
        string[] shown = { ":2 / 3", ":1 / 3", ":0 / 3" };
        foreach (var text in shown)
        {
            rig.Collide(status, car);
            Assert.Equal(text, rig.CollisionText.Value);
            // The grace after a counted collision lasts two seconds: a hit at 1.9 s is free, and
            // at 2.1 s the next pass of the loop counts again.
            rig.RunFor(1.9);
            rig.Collide(status, car); // within the grace: free
            Assert.Equal(text, rig.CollisionText.Value);
            rig.RunFor(0.2);
        }
        rig.Collide(status, car);
        // The chances go below zero to mark the failure, while the text stops at 0.
        Assert.Equal(-1, status.CurrentChance);
        Assert.Equal(":0 / 3", rig.CollisionText.Value);
        Assert.True(rig.Panels[4].ActiveSelf);
        rig.RunFor(0.95);
        Assert.False(rig.Panels[1].ActiveSelf);
        // 1.05 s after the fourth collision, just past the one second between crash and failed
        // panel.
        rig.RunFor(0.1);
        Assert.True(rig.Panels[1].ActiveSelf);
        Assert.Equal(GameManager.ReasonChances, rig.Panels[1].Transform.Find("Reason")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(1, rig.LogCount("LevelFailed"));
    }

    [Fact]
    public void Collisions_with_anything_but_cars_are_free()
    {
        var (rig, status, _) = Ride(1);
        var wall = new GameObject("wall").AddComponent<BoxCollider>();
        rig.Collide(status, wall);
        Assert.Equal(1, status.CurrentChance);
        // The contact costs no chance, yet it still takes CanCollide down.
        Assert.False(status.CanCollide);
    }

    [Fact]
    public void A_budget_of_zero_fails_on_the_first_collision()
    {
        var (rig, status, car) = Ride(0);
        // The single hit takes the chances from 0 to -1, the same step that the fourth collision
        // makes with a budget of three.
        rig.Collide(status, car);
        rig.RunFor(1.05);
        Assert.True(rig.Panels[1].ActiveSelf);
    }
}

public class ClosePassTests
{
    /// <summary>The level scene has no close-pass pop-up for the controller: the test gives it one.</summary>
    static Text _popup = null!;

    static (ObjectsRig rig, CollisionStatus pass) Ride()
    {
        CollisionStatus? pass = null;
        var rig = ObjectsRig.Start("Levels", build: (r, _) =>
        {
            _popup = new GameObject("ScoreUpdate", ui: true).AddComponent<Text>();
            _popup.GameObject.SetActive(false);
            r.Gm.ScoreUpdate = _popup;
            // Level with the frame box, 3 m to the rider's left.
            var post = new GameObject("PassPost");
            // The probe looks sideways from the post, so the post has to stand at the height of
            // the frame's box to meet it.
            post.Transform.Position = new Vector3(-3, r.Frame.Transform.TransformPoint(r.Frame.Center).Y, 0);
            pass = post.AddComponent<CollisionStatus>();
        });
        return (rig, pass!);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(30f, false)]
    [InlineData(30.5f, true)]
    [InlineData(49.9f, true)]
    [InlineData(50f, false)]
    [InlineData(60f, true)]
    [InlineData(70f, false)]
    [InlineData(70.1f, true)]
    [InlineData(200f, true)]
    public void The_bonus_bands_are_open_at_30_50_and_70(float speed, bool pays)
    {
        var (rig, pass) = Ride();
        rig.Bike.playerSpeed = speed;
        // Called directly, so only the speed decides and the distance plays no part. Speeds of
        // exactly 30, 50 and 70 pay nothing, while 30.5, 60 and 70.1 do.
        pass.StatusUpdate();
        Assert.Equal(pays ? 10f : 0f, rig.Gm.score);
        Assert.Equal(pays, _popup.GameObject.ActiveSelf);
        if (pays) Assert.Equal("+10", _popup.Value);
    }

    [Fact]
    public void The_side_probe_pays_at_most_ten_per_half_second_and_the_popup_goes_out_a_second_after()
    {
        var (rig, pass) = Ride();
        rig.Bike.playerSpeed = 40f;
        Assert.Equal(5f, pass.Range);
        rig.Frames(1); // the rider is 3 units to the post's right: inside the probe
        Assert.Equal(10f, rig.Gm.score);
        rig.RunFor(0.4);
        Assert.Equal(10f, rig.Gm.score);
        // About 0.6 s after the first payment: one more half second is full, so exactly one more
        // bonus is in.
        rig.RunFor(0.2);
        Assert.Equal(20f, rig.Gm.score);

        // 12 units from the post at x = -3, against a range of 5.
        rig.Player.Transform.Position = new Vector3(9, 0.5f, 0); // out of reach
        rig.RunFor(1.5);
        Assert.Equal(20f, rig.Gm.score);
        Assert.False(_popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_popup_goes_out_a_second_after_a_detection()
    {
        var (rig, pass) = Ride();
        // Out of the probe's reach, so the call below is the only detection and the second of the
        // pop-up is measured from it.
        rig.Player.Transform.Position = new Vector3(20, 0.5f, 0);
        rig.Bike.playerSpeed = 40f;
        rig.Frames(2);
        pass.StatusUpdate();
        Assert.True(_popup.GameObject.ActiveSelf);
        rig.RunFor(0.95);
        Assert.True(_popup.GameObject.ActiveSelf);
        rig.RunFor(0.1);
        Assert.False(_popup.GameObject.ActiveSelf);
        // A slow pass still schedules the popup's end, but pays nothing.
        rig.Bike.playerSpeed = 20f;
        pass.StatusUpdate();
        // Still the 10 from the first detection: a speed of 20 lies below the lowest band.
        Assert.Equal(10f, rig.Gm.score);
    }
}
