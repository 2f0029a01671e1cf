/*
 * Checks the life of game objects and components: copying, destroying, finding, activating and
 * messaging them, and the rotation and transform arithmetic beneath. Scenes are built in the
 * callback given to TestWorld.Start, and a frame is played where an effect is put off until the
 * frame's end. Tests that follow engine callbacks read the shared Recorder.Calls list and clear it
 * after setup when only later calls matter. Expected positions and angles are worked out by hand,
 * with +z as forward and angles in degrees.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Core;

public class ObjectTests
{
    /// <summary>
    /// Holds the kinds of field a copy must treat differently: references into the copied tree, to
    /// the outside and to itself, collections that mix these, and plain values.
    /// </summary>
    public sealed class Linked : Behaviour
    {
        public GameObject? Child;
        public Transform? Outside;
        public Linked? Self;
        /// <summary>
        /// The field's name hides the Array type inside this class, so the type has to be written
        /// with its namespace.
        /// </summary>
        public GameObject[] Array = System.Array.Empty<GameObject>();
        public List<Transform> List = new();
        public int Number;
        public float[] Values = { 1, 2 };
    }

    [Fact]
    public void An_instantiated_copy_points_into_itself_and_keeps_outside_references()
    {
        Linked? src = null; GameObject? outside = null;
        var rt = TestWorld.Start(_ =>
        {
            outside = new GameObject("outside");
            var root = new GameObject("template");
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            src = root.AddComponent<Linked>();
            src.Child = child; src.Outside = outside.Transform; src.Self = src; src.Number = 7;
            // One entry lies inside the template and one outside, so the copy must redirect the
            // first and keep the second within the same array.
            src.Array = new[] { child, outside };
            src.List = new List<Transform> { child.Transform, outside.Transform };
        });
        var copy = EngineObject.Instantiate(src!.GameObject, new Vector3(5, 0, 0), Quaternion.Identity).GetComponent<Linked>()!;
        Assert.NotSame(src, copy);
        Assert.Same(copy, copy.Self);
        // The copy brings its own child, and the field must point to that one; a plain copy of the
        // reference would still lead to the template's child.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copy.Child);
        Assert.Same(outside!.Transform, copy.Outside);
        Assert.Same(copy.Child, copy.Array[0]);
        Assert.Same(outside, copy.Array[1]);
        // The array itself must be new even though one of its entries is kept, or redirecting the
        // other entry would change the template.
        Assert.NotSame(src.Array, copy.Array);
        Assert.Same(copy.Child!.Transform, copy.List[0]);
        Assert.Same(outside.Transform, copy.List[1]);
        Assert.Equal(7, copy.Number);
        copy.Values[0] = 99;
        Assert.Equal(1, src.Values[0]);           // arrays are copied, not shared
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        Assert.Equal("template", copy.Name);
        rt.Frame(TestWorld.Dt);
    }

    [Fact]
    public void A_copy_of_an_active_template_gets_its_created_calls_once_its_fields_are_set()
    {
        Recorder.Calls.Clear();
        GameObject? t = null;
        var rt = TestWorld.Start(_ => { t = new GameObject("t"); t.AddComponent<Recorder>().Label = "copy"; });
        // Drops the template's own create and enable calls, so only those of the copy are left to
        // compare.
        Recorder.Calls.Clear();
        EngineObject.Instantiate(t!);
        Assert.Equal(new[] { "copy.create", "copy.enable" }, Recorder.Calls); // Label was copied before OnCreate
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_destroyed_objects_read_as_absent()
    {
        Recorder.Calls.Clear();
        GameObject? go = null;
        var rt = TestWorld.Start(_ => { go = new GameObject("doomed"); go.AddComponent<Recorder>(); });
        rt.Frame(TestWorld.Dt);
        EngineObject.Destroy(go);
        // Destroy only marks the object, so until the next frame has ended it is alive and can
        // still be found by name.
        Assert.True(go.IsAlive());
        Assert.NotNull(GameObject.Find("doomed"));
        rt.Frame(TestWorld.Dt);
        // The variable still holds its reference after the destroy, so IsAlive is what tells that
        // the object is gone.
        Assert.False(go.IsAlive());
        Assert.False(EngineObject.Alive(go!.GetComponent<Recorder>()));
        Assert.Null(GameObject.Find("doomed"));
        // Keeps just the two closing calls out of the whole record, to check that disable comes
        // before destroyed and that each runs once.
        Assert.Equal(new[] { "r.disable", "r.destroyed" }, Recorder.Calls.Where(c => c is "r.disable" or "r.destroyed"));
    }

    [Fact]
    public void Destroy_immediate_removes_at_once_and_destroying_a_component_leaves_the_object()
    {
        GameObject? a = null, b = null;
        var rt = TestWorld.Start(_ => { a = new GameObject("a"); b = new GameObject("b"); b.AddComponent<Recorder>(); });
        // No frame is played before the check, in contrast to Destroy, which takes effect when a
        // frame ends.
        EngineObject.DestroyImmediate(a);
        Assert.False(a.IsAlive());
        EngineObject.Destroy(b!.GetComponent<Recorder>());
        // Removing a component also waits for the end of a frame; afterwards GetComponent returns
        // null while the object lives on.
        rt.Frame(TestWorld.Dt);
        Assert.True(b.IsAlive());
        Assert.Null(b.GetComponent<Recorder>());
    }

    [Fact]
    public void Find_sees_active_objects_only_and_tags_and_types_are_found()
    {
        var rt = TestWorld.Start(_ =>
        {
            // Shares its tag with the active "kid", so the tag searches below must pass over this
            // one to give a single result.
            var off = new GameObject("hidden") { Tag = "Player" };
            off.SetActive(false);
            var p = new GameObject("parent");
            var c = new GameObject("kid") { Tag = "Player" };
            c.Transform.SetParent(p.Transform);
            c.AddComponent<Recorder>();
        });
        Assert.Null(GameObject.Find("hidden"));
        // A slash in the name walks down from parent to child.
        Assert.Equal("kid", GameObject.Find("parent/kid")!.Name);
        Assert.Equal("kid", GameObject.FindWithTag("Player")!.Name);
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
        Assert.NotNull(EngineObject.FindObjectOfType<Recorder>());
        // Switching off the parent is enough to hide the child's component, because the search
        // goes by activity in the hierarchy, not by the child's own flag.
        GameObject.Find("parent")!.SetActive(false);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.NotNull(EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_reactivating_enables_them()
    {
        Recorder.Calls.Clear();
        GameObject? p = null;
        var rt = TestWorld.Start(_ =>
        {
            p = new GameObject("p");
            var c = new GameObject("c");
            c.Transform.SetParent(p.Transform);
            c.AddComponent<Recorder>();
        });
        // Drops the calls made while the scene was built, so the list holds only what the two
        // SetActive calls cause.
        Recorder.Calls.Clear();
        p!.SetActive(false);
        Assert.False(p.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        // The child's own flag stays true while its parent is off, so turning the parent on again
        // enables the child without touching it.
        Assert.True(p.Transform.GetChild(0).GameObject.ActiveSelf);
        p.SetActive(true);
        Assert.Equal(new[] { "r.disable", "r.enable" }, Recorder.Calls);
    }

    [Fact]
    public void Messages_reach_every_behaviour_with_the_method()
    {
        Recorder.Calls.Clear();
        GameObject? go = null;
        var rt = TestWorld.Start(_ => { go = new GameObject("m"); go.AddComponent<Recorder>(); go.AddComponent<Recorder>().Label = "s"; });
        Recorder.Calls.Clear();
        go!.SendMessage("Ping");
        go.SendMessage("Hello", "you");
        // A message that no behaviour handles is ignored: it neither throws nor adds a call.
        go.SendMessage("Nobody");
        // Each message goes to both recorders, in the order they were added, before the next
        // message is sent.
        Assert.Equal(new[] { "r.ping", "s.ping", "r.hello you", "s.hello you" }, Recorder.Calls);
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right: forward turns to +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]   // pitch up
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        // Rotates the forward axis +z. The arguments are pitch, yaw and roll in degrees, and
        // positive pitch looks down, since -90 turns forward to +y.
        var f = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4); Assert.Equal(fy, f.Y, 4); Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 0)]
    [InlineData(0, 270, 45)]
    [InlineData(80, 100, 200)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        var back = Rotations.Euler(e);
        var orig = Rotations.Euler(x, y, z);
        // Compares rotations instead of angles, because different angles can describe the same
        // rotation. A quaternion and its negative do so too, hence the absolute value of the dot
        // product, which is 1 for equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(back, orig)) > 0.99999f, $"{e}");
        Assert.InRange(e.X, 0, 360); Assert.InRange(e.Y, 0, 360); Assert.InRange(e.Z, 0, 360);
    }

    [Fact]
    public void Transforms_compose_through_parents()
    {
        var rt = TestWorld.Start(_ => { });
        var p = new GameObject("p");
        p.Transform.Position = new Vector3(1, 0, 0);
        p.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var c = new GameObject("c");
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw of 90 degrees turns its local +z into world +x, so the local offset (0,
        // 0, 2) ends at (1, 0, 0) + (2, 0, 0) = (3, 0, 0).
        Assert.Equal(3, c.Transform.Position.X, 4);
        Assert.Equal(0, c.Transform.Position.Z, 4);
        c.Transform.Position = new Vector3(1, 0, 5);
        // The way back: the child is now 5 along world +z from the parent, and that direction is
        // the parent's local -x, so local x is -5.
        Assert.Equal(-5, c.Transform.LocalPosition.X, 4);
        var keep = c.Transform.Position;
        // Detaching with the default argument keeps the world position, so the local position has
        // to be recomputed.
        c.Transform.SetParent(null);
        Assert.Equal(keep.X, c.Transform.Position.X, 4);
        // From (1, 0, 5) the target lies straight along +z, so forward becomes +z and right
        // becomes +x.
        c.Transform.LookAt(new Vector3(1, 0, 10));
        Assert.Equal(1, c.Transform.Forward.Z, 4);
        Assert.Equal(1, c.Transform.Right.X, 4);
    }
}
