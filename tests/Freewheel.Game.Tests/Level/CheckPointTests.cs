/*
 * Drives a simple body through a checkpoint trigger and checks where the gate moves, which respawn
 * place it records and how GameManager.ResetPlayer uses that place. Build makes a new runtime and
 * a one-scene course with the gate at a chosen z; RideTo then pushes the body along the road frame
 * by frame, so physics and triggers act as in play. The tests read the results from the Course
 * object, whose fields the scene builder fills.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Art;
using Freewheel.Game.Scenes;

namespace Freewheel.Game.Tests.Level;

/// <summary>The checkpoint gate and the respawn, on a small course with a real body and trigger volumes.</summary>
public class CheckPointTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The fields are null until LoadSceneNow runs the scene builder, so they are usable only once
    /// Build has returned.
    /// </summary>
    sealed class Course
    {
        public Runtime Rt = null!;
        public GameObject Bike = null!, Gate = null!;
        public Rigidbody Body = null!;
        public CheckPoint Cp = null!;
        public GameManager Gm = null!;
        public AudioSource Audio = null!;
    }

    static Course Build(float gateZ)
    {
        var c = new Course();
        var dir = Path.Combine(Path.GetTempPath(), "freewheel-level-tests", Guid.NewGuid().ToString("N"));
        c.Rt = new Runtime(new RuntimeOptions
        {
            BuildList =
            {
                new SceneDefinition("Course", _ =>
                {
                    var ground = new GameObject("Ground") { Layer = GameLayers.AsphaltLayer };
                    var g = ground.AddComponent<BoxCollider>();
                    g.Center = new Vector3(0, -0.5f, 200);
                    g.Size = new Vector3(40, 1, 600);

                    c.Bike = new GameObject("rigid_bike") { Tag = GameLayers.Player, Layer = GameLayers.PlayerLayer };
                    c.Bike.Transform.Position = new Vector3(0, 0.5f, 0);
                    c.Body = c.Bike.AddComponent<Rigidbody>();
                    // The collider sits on a child that is given neither the Player tag nor its
                    // layer, so a touch on the gate has to be credited to rigid_bike above it for
                    // the gate to move.
                    var child = new GameObject("body");
                    child.Transform.SetParent(c.Bike.Transform, false);
                    child.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.8f, 1f);

                    c.Gate = new GameObject("CheckPoint") { Tag = GameLayers.Checkpoint };
                    c.Gate.Transform.Position = new Vector3(CheckPoint.ParkedX, 0, gateZ);
                    var box = c.Gate.AddComponent<BoxCollider>();
                    box.IsTrigger = true;
                    box.Center = new Vector3(0, 3, 0);
                    // The volume is 24 wide because the gate stands at ParkedX while the body
                    // rides along x = 0, and it must still reach across that line.
                    box.Size = new Vector3(24, 6, 1);
                    c.Cp = c.Gate.AddComponent<CheckPoint>();
                    c.Cp.Check_point = c.Gate;
                    c.Cp.player = c.Bike;
                    c.Audio = c.Gate.AddComponent<AudioSource>();
                    c.Audio.PlayOnAwake = false;
                    c.Cp.au = c.Audio;
                    c.Cp.checkpoint = SoundClips.Checkpoint();

                    var gmObject = new GameObject("GameManager");
                    c.Gm = gmObject.AddComponent<GameManager>();
                    c.Gm.player = c.Bike;
                    c.Gm.gameplay = new GameObject("gameplay");
                    c.Gm.RevivePanal = new GameObject("revive");
                    c.Gm.Refrence = Enumerable.Range(0, 7).Select(i => (GameObject?)new GameObject("panel" + i)).ToArray();
                }),
            },
            DataDir = dir,
        });
        GameLayers.Declare();
        Prefs.SetString(GameKeys.Mode, "Levels");
        Prefs.SetInt(GameKeys.Levels, 1);
        c.Rt.LoadSceneNow(0);
        c.Rt.Frame(Dt);
        return c;
    }

    /// <summary>
    /// Sets only the forward speed each frame and leaves sideways motion and falling to the
    /// physics. At 12 m/s a frame covers 0.2 m, so the 2000 frames allow about 400 m; a body that
    /// is blocked makes the method return short of z without an error, and the caller's assertions
    /// must notice. It does nothing if the body is already past z.
    /// </summary>
    static void RideTo(Course c, float z, float speed = 12f)
    {
        for (int i = 0; i < 2000 && c.Bike.Transform.Position.Z < z; i++)
        {
            c.Body.Velocity = c.Body.Velocity with { Z = speed };
            c.Rt.Frame(Dt);
        }
    }

    [Fact]
    public void Passing_the_gate_leaps_it_ahead_and_records_the_centre_line_where_it_stood()
    {
        var c = Build(200f);
        Assert.Equal(Vector3.Zero, c.Cp.spawnPos);
        Assert.Same(c.Cp, CheckPoint.ins);
        RideTo(c, 203f);
        // The gate goes from z = 200 to 300, and the respawn place keeps the old 200 but with x =
        // 0 and y = 1, not the gate's own x and height.
        Assert.Equal(new Vector3(CheckPoint.ParkedX, 0, 300), c.Gate.Transform.Position);
        Assert.Equal(new Vector3(0, 1, 200), c.Cp.spawnPos);

        RideTo(c, 303f);
        Assert.Equal(400f, c.Gate.Transform.Position.Z);
        Assert.Equal(new Vector3(0, 1, 300), c.Cp.spawnPos);
    }

    [Fact]
    public void Respawns_go_to_the_same_place_until_the_gate_is_passed_again()
    {
        var c = Build(60f);
        RideTo(c, 80f);
        c.Gm.ResetPlayer();
        Assert.Equal(new Vector3(0, 1, 60), c.Bike.Transform.Position);
        // The body starts again at z = 60 and stops near 70, well short of the gate now at 160, so
        // the recorded place must not change.
        RideTo(c, 70f);
        c.Gm.ResetPlayer();
        Assert.Equal(new Vector3(0, 1, 60), c.Bike.Transform.Position);
        Assert.Equal(160f, c.Gate.Transform.Position.Z); // a respawn does not bring the gate back
    }

    [Fact]
    public void Before_any_gate_the_respawn_is_the_world_origin()
    {
        var c = Build(100f);
        // Stops 80 m before the gate, so spawnPos still holds its starting value of zero and the
        // respawn uses that.
        RideTo(c, 20f);
        c.Gm.ResetPlayer();
        Assert.Equal(Vector3.Zero, c.Bike.Transform.Position);
    }

    [Fact]
    public void For_three_tenths_of_a_second_after_a_respawn_the_bicycle_cannot_move_along_the_road()
    {
        var c = Build(60f);
        RideTo(c, 65f);
        c.Gm.ResetPlayer();
        double t0 = Time.ElapsedPrecise;
        Assert.Equal(RigidbodyConstraints.FreezePositionZ, c.Body.Constraints);
        var start = c.Bike.Transform.Position;
        // This loop ends just after 0.27 s and the one below just after 0.33 s, so the release at
        // 0.3 s falls between them with room for the 1/60 s frame steps. The speed is set again
        // each frame to show that the constraint, not a lack of push, holds z.
        while (Time.ElapsedPrecise < t0 + 0.27)
        {
            c.Body.Velocity = new Vector3(2f, c.Body.Velocity.Y, 12f);
            c.Rt.Frame(Dt);
        }
        var held = c.Bike.Transform.Position;
        Assert.Equal(start.Z, held.Z, 3);
        Assert.True(held.X > start.X + 0.3f); // sideways it moves
        Assert.True(held.Y < start.Y);        // and it falls
        while (Time.ElapsedPrecise < t0 + 0.33) c.Rt.Frame(Dt);
        Assert.Equal(RigidbodyConstraints.None, c.Body.Constraints);
        RideTo(c, 62f);
        Assert.True(c.Bike.Transform.Position.Z > start.Z + 1f);
    }

    [Fact]
    public void Respawn_restores_play()
    {
        var c = Build(60f);
        RideTo(c, 65f);
        // Sets by hand the opposite of what is asserted below, so stopped time, the open panels
        // and the hidden gameplay object must all be put right by ResetPlayer itself.
        c.Body.IsKinematic = true;
        Time.TimeScale = 0f;
        c.Gm.Refrence[GameManager.PanelCrash]!.SetActive(true);
        c.Gm.gameplay!.SetActive(false);
        c.Gm.RevivePanal!.SetActive(true);
        c.Gm.ResetPlayer();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(c.Gm.gameplay.ActiveSelf);
        Assert.False(c.Gm.RevivePanal.ActiveSelf);
        Assert.False(c.Gm.Refrence[GameManager.PanelCrash]!.ActiveSelf);
    }

    [Fact]
    public void Only_the_player_moves_the_gate()
    {
        var c = Build(30f);
        var other = new GameObject("stranger");
        other.Transform.Position = new Vector3(0, 0.5f, 25f);
        var body = other.AddComponent<Rigidbody>();
        other.AddComponent<BoxCollider>();
        // 60 frames at 10 m/s carry the stranger from z = 25 to about 35, right through the gate
        // at 30; had it counted as the player, the gate would stand at 130.
        for (int i = 0; i < 60; i++) { body.Velocity = body.Velocity with { Z = 10f }; c.Rt.Frame(Dt); }
        Assert.Equal(30f, c.Gate.Transform.Position.Z);
    }
}
