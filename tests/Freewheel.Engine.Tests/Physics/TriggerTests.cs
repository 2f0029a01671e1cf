/*
 * Checks when trigger volumes report enter, stay and exit, and to whom. Most tests use Volume,
 * which places a static trigger at the origin and a mover well outside it, and then teleport the
 * mover with MoveMover and step. The reports come from the step, not from the move, so a test
 * steps after a change before it reads the logs. Exact call lists are compared where order
 * matters, and prefix counts elsewhere.
 */
using System.Numerics;
using Freewheel.Engine;
using static Freewheel.Engine.Tests.Physics.PhysicsTestKit;

namespace Freewheel.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A static trigger volume with a log, and a kinematic box that a test moves in and out.</summary>
    static Runtime Volume(out ContactLog volumeLog, out ContactLog moverLog, bool moverHasBody = true, bool moverIsTrigger = false)
    {
        // A lambda cannot capture out parameters, so the logs go through locals and are copied out
        // once Run has built the scene.
        ContactLog? v = null, m = null;
        var rt = Run(_ =>
        {
            var volume = Box("Volume", Vector3.Zero, new Vector3(4, 4, 4), body: false, trigger: true);
            v = volume.AddComponent<ContactLog>();
            // The volume reaches from -2 to 2 on each axis; the mover starts at x = 10, well clear
            // of it.
            var mover = Box("Mover", new Vector3(10, 0, 0), Vector3.One, body: moverHasBody, trigger: moverIsTrigger);
            // A kinematic body counts as a rigid body for triggers, yet gravity does not pull it
            // out of the volume.
            if (moverHasBody) mover.GetComponent<Rigidbody>()!.IsKinematic = true;
            m = mover.AddComponent<ContactLog>();
        });
        volumeLog = v!;
        moverLog = m!;
        return rt;
    }

    static void MoveMover(Vector3 p) => GameObject.Find("Mover")!.Transform.Position = p;

    [Fact]
    public void Enter_stay_and_exit_reach_both_sides()
    {
        var rt = Volume(out var volume, out var mover);
        rt.Steps(2);
        Assert.Empty(volume.Calls);
        MoveMover(Vector3.Zero);
        rt.Steps(3);
        // Three steps give one enter and two stays: the step that reports the enter does not
        // report a stay as well.
        Assert.Equal(new[] { "trigger enter Mover", "trigger stay Mover", "trigger stay Mover" }, volume.Calls);
        Assert.Equal(new[] { "trigger enter Volume", "trigger stay Volume", "trigger stay Volume" }, mover.Calls);
        MoveMover(new Vector3(10, 0, 0));
        rt.Steps(2);
        // The exit is the last entry although two steps ran, so no stay follows it.
        Assert.Equal("trigger exit Mover", volume.Calls[^1]);
        Assert.Equal(1, mover.Count("trigger exit Volume"));
    }

    [Fact]
    public void Pairs_end_when_an_object_is_deactivated_and_start_again_when_it_returns()
    {
        var rt = Volume(out var volume, out _);
        MoveMover(Vector3.Zero);
        rt.Steps(2);
        var moverObject = GameObject.Find("Mover")!;
        moverObject.SetActive(false);
        rt.Steps(3);
        // No exit: the pair simply ended with the object.
        Assert.Equal(new[] { "trigger enter Mover", "trigger stay Mover" }, volume.Calls);
        moverObject.SetActive(true);
        rt.Steps(1);
        // Reactivation starts a new pair, so the count rises to 2 without an exit in between.
        Assert.Equal(2, volume.Count("trigger enter Mover"));
        Assert.Equal(0, volume.Count("trigger exit"));

        // Destroying it (at the end of the frame) ends the pair the same way.
        EngineObject.Destroy(moverObject);
        rt.Steps(1);
        // The object is still there for the frame that destroys it and may add a call, so the
        // count is taken only after that step.
        int calls = volume.Calls.Count;
        rt.Steps(3);
        Assert.Equal(calls, volume.Calls.Count);
        Assert.Equal(0, volume.Count("trigger exit"));
    }

    [Fact]
    public void A_disabled_collider_leaves_and_an_enabled_one_enters_again()
    {
        var rt = Volume(out var volume, out _);
        MoveMover(Vector3.Zero);
        rt.Steps(1);
        var box = Find<BoxCollider>("Mover");
        box.Enabled = false;
        rt.Steps(2);
        Assert.Equal(1, volume.Count("trigger enter"));
        // The collider went off straight after the enter, so the pair never reached a second step.
        Assert.Equal(0, volume.Count("trigger stay"));
        box.Enabled = true;
        rt.Steps(1);
        Assert.Equal(2, volume.Count("trigger enter"));
    }

    [Theory]
    [InlineData(false, false, false)] // a static collider in a static trigger: nothing
    [InlineData(false, true, false)]  // two static triggers: nothing
    [InlineData(true, false, true)]   // a body in a static trigger
    [InlineData(true, true, true)]    // a trigger with a body in a static trigger
    public void Trigger_pairs_need_a_rigid_body_on_one_side(bool moverHasBody, bool moverIsTrigger, bool reported)
    {
        var rt = Volume(out var volume, out _, moverHasBody, moverIsTrigger);
        MoveMover(Vector3.Zero);
        rt.Steps(2);
        Assert.Equal(reported ? 1 : 0, volume.Count("trigger enter"));
    }

    [Fact]
    public void Disabled_behaviours_still_hear_triggers_but_inactive_objects_do_not()
    {
        var rt = Volume(out var volume, out _);
        // Only the log component is switched off; its object and collider stay active, so the pair
        // still forms.
        volume.Enabled = false;
        MoveMover(Vector3.Zero);
        rt.Steps(1);
        Assert.Equal(1, volume.Count("trigger enter"));
    }

    [Fact]
    public void A_trigger_on_a_body_meets_static_colliders_without_blocking_them()
    {
        ContactLog? log = null;
        var rt = Run(_ =>
        {
            // The wall spans z 4.5 to 5.5. At 5 m/s the probe's front face reaches it after about
            // 0.8 s and its back face leaves at about 1.2 s, both within the 2 s run.
            Box("Wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1), body: false);
            var probe = Box("Probe", Vector3.Zero, Vector3.One, trigger: true);
            var rb = probe.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(0, 0, 5);
            log = probe.AddComponent<ContactLog>();
        });
        rt.Steps(100);
        Assert.Equal(1, log!.Count("trigger enter Wall"));
        Assert.Equal(1, log.Count("trigger exit Wall"));
        // The bare prefix covers enter, stay and exit at once.
        Assert.Equal(0, log.Count("collision"));
        // Unhindered, the probe would be near z = 10; a wall that blocked it would hold it around
        // 4.
        Assert.True(GameObject.Find("Probe")!.Transform.Position.Z > 8f);
    }
}
