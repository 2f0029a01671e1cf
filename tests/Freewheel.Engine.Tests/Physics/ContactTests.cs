/*
 * Checks what two touching colliders tell their objects: enter, stay and exit calls, contact
 * normals, layer filtering and failing handlers. A test builds its scene through Run, keeps the
 * ContactLog components it attached, advances the runtime with Steps and then counts the recorded
 * calls. The logs are filled only while frames run, so the assertions come after the steps. Layer
 * rules are set through static physics calls, and one test pins down that a new run clears them.
 */
using System.Numerics;
using Freewheel.Engine;
using static Freewheel.Engine.Tests.Physics.PhysicsTestKit;

namespace Freewheel.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_landing_reports_enter_then_stay_with_relative_velocity_and_upward_normals()
    {
        // The build callback assigns these captured locals. Run loads the scene before it returns,
        // so they are set by the time the steps start.
        ContactLog? boxLog = null, groundLog = null;
        var rt = Run(_ =>
        {
            groundLog = Ground().AddComponent<ContactLog>();
            boxLog = Box("Box", new Vector3(0, 3, 0), Vector3.One).AddComponent<ContactLog>();
        });
        // A fall from 3 to 0.5 takes about 0.71 s, or 36 steps, which leaves some 60 steps of
        // contact for the stay count.
        rt.Steps(100);
        Assert.Equal(1, boxLog!.Count("collision enter Ground"));
        Assert.Equal(1, groundLog!.Count("collision enter Box"));
        Assert.True(boxLog.Count("collision stay") > 10);
        Assert.Equal(0, boxLog.Count("collision exit"));
        // Fell 2.5 m: about 7 m/s, the ground coming up at the box.
        Assert.InRange(boxLog.EnterRelativeVelocity.Y, 5f, 8f);
        Assert.True(boxLog.EnterContacts >= 1);
        Assert.Equal(Vector3.UnitY, boxLog.EnterNormal, new VectorNear(1e-3f));
        // The normal points towards the object that receives the call, so the two sides see
        // opposite signs.
        Assert.Equal(-Vector3.UnitY, groundLog.EnterNormal, new VectorNear(1e-3f));
        Assert.True(boxLog.LastCollision!.Impulse.Y > 0f);

        // Lifted off: an exit.
        var rb = Find<Rigidbody>("Box");
        rb.Transform.Position = new Vector3(0, 5, 0);
        // With no speed left, two steps of gravity lower the box by barely a centimetre, so it
        // stays clear of the ground.
        rb.Velocity = Vector3.Zero;
        rt.Steps(2);
        Assert.Equal(1, boxLog.Count("collision exit Ground"));
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body_object()
    {
        ContactLog? bodyLog = null, childLog = null;
        var rt = Run(_ =>
        {
            Ground();
            var body = new GameObject("Body");
            body.Transform.Position = new Vector3(0, 2, 0);
            body.AddComponent<Rigidbody>();
            bodyLog = body.AddComponent<ContactLog>();
            var child = new GameObject("Child");
            child.Transform.SetParent(body.Transform, false);
            child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            child.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
            childLog = child.AddComponent<ContactLog>();
        });
        rt.Steps(100);
        Assert.Equal(1, bodyLog!.Count("collision enter Ground"));
        Assert.Equal(1, childLog!.Count("collision enter Ground"));
        Assert.Equal("Child", bodyLog.LastCollision!.GetContact(0).ThisCollider.Name);
        // The child's box rests on the ground: its bottom at 0, so the body's origin at 0.75.
        Assert.InRange(GameObject.Find("Body")!.Transform.Position.Y, 0.7f, 0.8f);

        // Rays name the body's object for the child's shape.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Child", hit.Collider!.Name);
        Assert.Equal("Body", hit.GameObject!.Name);
        Assert.Same(Find<Rigidbody>("Body"), hit.Rigidbody);
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_do_not_collide()
    {
        var rt = Run(_ =>
        {
            Engine.Physics.IgnoreLayerCollision(8, 9);
            Ground(layer: 9);
            Box("Ghost", new Vector3(0, 2, 0), Vector3.One, layer: 8);
            // The control case: layer 0 still meets layer 9, and x = 3 keeps this box clear of the
            // ghost.
            Box("Solid", new Vector3(3, 2, 0), Vector3.One, layer: 0);
        });
        // The pair was set as (8, 9) and is read as (9, 8): its order does not matter.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(9, 8));
        rt.Steps(60);
        // 1.2 s of free fall covers about 7 m, so an unblocked box is far below the ground by now.
        Assert.True(GameObject.Find("Ghost")!.Transform.Position.Y < -1f);
        Assert.InRange(GameObject.Find("Solid")!.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void The_layer_table_starts_clear_in_a_new_run()
    {
        Run(_ => Engine.Physics.IgnoreLayerCollision(3, 4));
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(4, 3));
        Run(_ => { });
        Assert.False(Engine.Physics.GetIgnoreLayerCollision(4, 3));
        // Layers run from 0 to 31, so 32 is the first index refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Engine.Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void An_exception_in_a_collision_call_is_reported_and_the_other_side_still_hears()
    {
        ContactLog? groundLog = null;
        var rt = Run(_ =>
        {
            groundLog = Ground().AddComponent<ContactLog>();
            Box("Box", new Vector3(0, 1, 0), Vector3.One).AddComponent<Throws>();
        });
        rt.Steps(60);
        // The exception is collected by the runtime instead of escaping from Steps, so the frame
        // goes on and the ground gets its call.
        Assert.Contains(rt.Exceptions, e => e.Behaviour == nameof(Throws));
        Assert.Equal(1, groundLog!.Count("collision enter Box"));
    }

    public sealed class Throws : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
