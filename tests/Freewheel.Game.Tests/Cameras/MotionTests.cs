/*
 * Checks the small components that move, spin and aim scene objects, one or a few at a time in a
 * scene made for the test. The builder passed to Start creates the objects and sets their fields
 * before the first frame; it also hands the components out through captured locals. Frames then
 * steps the run by a chosen time, and the test compares the transform with a value worked out by
 * hand or by separate rotation maths. MoveTests covers the tour over points, SpinAndMoveTests the
 * steady movers and the components that face a target.
 */
using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Cameras;
using Freewheel.Game.Bike;
using static Freewheel.Game.Tests.Cameras.CameraWorld;

namespace Freewheel.Game.Tests.Cameras;

public class MoveTests
{
    /// <summary>
    /// Builds one object with a Move on it. The null placeholder is filled inside the builder,
    /// which has run by the time Start returns, so callers can use the component at once.
    /// </summary>
    static (Runtime rt, Move move) Rig(Vector3 start, Vector3[] points, Vector3[] orients, float accuracy)
    {
        Move move = null!;
        var rt = Start(scene =>
        {
            move = Obj("prop", start).AddComponent<Move>();
            move.points = points;
            move.orients = orients;
            move.accuracy = accuracy;
        });
        return (rt, move);
    }

    [Fact]
    public void Covers_one_percent_of_the_remaining_way_each_frame()
    {
        // The start lies 100 away from the first point, far outside the accuracy, so both frames
        // head for that same point.
        var (rt, move) = Rig(Vector3.Zero, new[] { new Vector3(100, 0, 0), Vector3.Zero }, new[] { Vector3.Zero, Vector3.Zero }, 0.01f);
        rt.Frames(1);
        Assert.Equal(1f, move.Transform.Position.X, 4);
        rt.Frames(1);
        // The second step is 1 % of the 99 still left: 1 + 0.99 = 1.99. A constant speed would
        // give 2.
        Assert.Equal(1.99f, move.Transform.Position.X, 4);
    }

    [Fact]
    public void Tours_the_points_once_in_order_then_rests_at_the_first()
    {
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10) };
        var ors = new[] { new Vector3(0, 0, 0), new Vector3(0, 90, 0), new Vector3(0, 180, 0) };
        // The object starts on the first point, which therefore counts as reached in the first
        // frame; that is why the visited list begins with the second point.
        var (rt, move) = Rig(new Vector3(0, 0, 0), pts, ors, 0.01f);
        var visited = new List<Vector3>();
        // Enough frames for the whole tour: closing 10 units to within 0.1, the root of the
        // accuracy, at 1 % a frame takes about 460 frames, and the last leg of 14.1 units about
        // 500.
        for (int i = 0; i < 5000; i++)
        {
            rt.Frame(Dt);
            // Records a target only when it changes, so the list holds the order of the legs and
            // not one entry per frame.
            if (visited.Count == 0 || visited[^1] != move.targetPos) visited.Add(move.targetPos);
        }
        Assert.Equal(new[] { pts[1], pts[2], pts[0] }, visited);
        // The indices stay on the last point although the target has gone back to the first; a
        // second tour would have moved them and lengthened the list.
        Assert.Equal(2, move.indexp);
        Assert.Equal(2, move.indexo);
        Near(pts[0], move.Transform.Position, 0.1f);
        Assert.Equal(ors[0], move.targetOr);
    }

    [Fact]
    public void Turns_toward_the_orientation_of_the_point_it_heads_for()
    {
        // The second point is so far off that it is not reached in this test: after 1000 frames
        // about 4 units still remain. The target orientation thus stays the second one throughout.
        var pts = new[] { Vector3.Zero, new Vector3(0, 0, 100000) };
        var ors = new[] { Vector3.Zero, new Vector3(0, 90, 0) };
        var (rt, move) = Rig(Vector3.Zero, pts, ors, 0.01f);
        rt.Frames(1);
        Assert.Equal(ors[1], move.targetOr);
        rt.Frames(1);
        float left = Maths.Angle(move.Transform.Rotation, Rotations.Euler(ors[1]));
        Assert.InRange(left, 88f, 89.5f); // 1 % of the turn per frame, give or take the normalising
        rt.Frames(1000);
        Assert.Equal(0f, Maths.Angle(move.Transform.Rotation, Rotations.Euler(ors[1])), 1);
    }

    [Fact]
    public void A_single_point_holds_the_object_there_with_its_first_orientation()
    {
        var (rt, move) = Rig(new Vector3(5, 0, 0), new[] { new Vector3(2, 1, 3) },
            new[] { new Vector3(0, 45, 0), new Vector3(0, 135, 0) }, 0.01f);
        // With one point there is nothing to advance to, so both indices must stay 0 and the
        // second orientation given is left unused.
        rt.Frames(2000);
        Near(new Vector3(2, 1, 3), move.Transform.Position, 0.1f);
        Assert.Equal(new Vector3(0, 45, 0), move.targetOr);
        Assert.Equal(0, move.indexp);
        Assert.Equal(0, move.indexo);
        Assert.Equal(0f, Maths.Angle(move.Transform.Rotation, Rotations.Euler(0, 45, 0)), 1);
    }

    [Theory]
    [InlineData(0f, 0f, false)]      // strict: nothing is closer than 0
    [InlineData(0.25f, 0.25f, false)] // exactly at the threshold is not reached
    [InlineData(0.25f, 0.2499f, true)]
    public void Reaching_a_point_means_a_squared_distance_strictly_below_accuracy(float accuracy, float squaredGap, bool reached)
    {
        var (_, move) = Rig(Vector3.Zero, new[] { Vector3.Zero }, new[] { Vector3.Zero }, accuracy);
        // The gap is given squared and turned back into a distance here. For 0.25 the root is
        // exactly 0.5, so squaring it again hits the threshold without rounding error.
        Assert.Equal(reached, move.V3Equal(Vector3.Zero, new Vector3(MathF.Sqrt(squaredGap), 0, 0)));
    }

    [Fact]
    public void With_accuracy_0_it_never_reaches_the_first_point()
    {
        var pts = new[] { new Vector3(0, 0, 10), new Vector3(50, 0, 0) };
        // The object stands exactly on its first point, the closest it can get, and 0 is still not
        // below 0; the target therefore does not advance.
        var (rt, move) = Rig(new Vector3(0, 0, 10), pts, new[] { Vector3.Zero, Vector3.Zero }, 0f);
        rt.Frames(1000);
        Assert.Equal(pts[0], move.targetPos);
        Assert.Equal(0, move.indexp);
        Assert.Equal(new Vector3(0, 0, 10), move.Transform.Position);
    }

    [Fact]
    public void Fewer_orientations_than_points_keep_the_last_given_and_do_not_throw()
    {
        var pts = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0) };
        // Three points share one orientation, so the tour runs past the end of the shorter array;
        // 2000 frames are ample for these legs of one or two units.
        var (rt, move) = Rig(Vector3.Zero, pts, new[] { new Vector3(0, 30, 0) }, 0.01f);
        rt.Frames(2000);
        Assert.Empty(rt.Exceptions);
        Assert.Equal(new Vector3(0, 30, 0), move.targetOr);
    }

    [Fact]
    public void Without_points_it_stays_where_it_is()
    {
        // Empty arrays, not null ones: the component must cope with having no first point to read.
        var (rt, move) = Rig(new Vector3(1, 2, 3), Array.Empty<Vector3>(), Array.Empty<Vector3>(), 0.01f);
        rt.Frames(10);
        Assert.Empty(rt.Exceptions);
        Near(new Vector3(1, 2, 3), move.Transform.Position, 1e-5f);
    }
}

public class SpinAndMoveTests
{
    /// <summary>
    /// In each row frame length times frame count is one second, so the same 90 degrees are due
    /// whatever the step.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 30)]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 144f, 144)]
    [InlineData(0.1f, 10)]
    public void RotateBehaviour_turns_a_quarter_a_second_about_local_up_at_any_frame_rate(float dt, int frames)
    {
        RotateBehaviour spin = null!;
        var rt = Start(scene =>
        {
            var go = Obj("spinner", Vector3.Zero);
            go.Transform.EulerAngles = new Vector3(30, 0, 0); // tilted: the turn is about its own up
            spin = go.AddComponent<RotateBehaviour>();
            spin.RotationAmount = new Vector3(0, 90, 0);
        });
        rt.Frames(frames, dt);
        // The extra turn is multiplied on the right, which applies it in the object's own tilted
        // frame. With the factors swapped it would turn about the world's up.
        var expected = Rotations.Euler(30, 0, 0) * Rotations.AngleAxis(90, Vector3.UnitY);
        Assert.InRange(Maths.Angle(spin.Transform.Rotation, expected), 0f, 0.05f);
    }

    /// <summary>
    /// 50 steps of 0.02 s are one second and 10 units; 100 steps are two seconds and 20 units.
    /// </summary>
    [Theory]
    [InlineData(0f, 50, 10f)]
    [InlineData(90f, 100, 20f)]
    public void The_moveForward_travels_10_units_a_second_along_its_own_forward(float yaw, int steps, float distance)
    {
        moveForward mover = null!;
        var rt = Start(scene =>
        {
            var go = Obj("mover", new Vector3(1, 0, 0));
            go.Transform.EulerAngles = new Vector3(0, yaw, 0);
            mover = go.AddComponent<moveForward>();
        });
        rt.Frames(steps, 0.02f);
        var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, yaw, 0));
        Near(new Vector3(1, 0, 0) + dir * distance, mover.Transform.Position, 1e-3f);
    }

    [Fact]
    public void The_followParent_and_LooK_At_face_their_targets_and_skip_without_one()
    {
        followParent follower = null!;
        LooK_At looker = null!, idle = null!;
        Transform target = null!;
        var rt = Start(scene =>
        {
            target = Obj("bike", new Vector3(3, 1, 20)).Transform;
            follower = Obj("post", new Vector3(-5, 2, 0)).AddComponent<followParent>();
            follower.PlayerTransform = target;
            looker = Obj("sign", new Vector3(5, 0, 5)).AddComponent<LooK_At>();
            looker.target = target;
            idle = Obj("idle sign", Vector3.Zero).AddComponent<LooK_At>();
        });
        rt.Frames(2, 0.02f);
        // The target jumps after the components have already faced it once, so aiming only at the
        // start would fail the checks below.
        target.Position = new Vector3(-3, 0, 40);
        rt.Frames(1, 0.02f);
        Near(Vector3.Normalize(target.Position - follower.Transform.Position), follower.Transform.Forward);
        Near(Vector3.Normalize(target.Position - looker.Transform.Position), looker.Transform.Forward);
        // The sign without a target keeps its starting rotation, and the empty exception list
        // shows that it was skipped and did not throw.
        Assert.Equal(Quaternion.Identity, idle.Transform.Rotation);
        Assert.Empty(rt.Exceptions);
    }

    [Fact]
    public void LookTowardsCamera_faces_the_camera_and_does_nothing_without_one()
    {
        LookTowardsCamera sign = null!, idle = null!;
        Camera cam = null!;
        var rt = Start(scene =>
        {
            cam = Obj("Camera", new Vector3(0, 5, -10)).AddComponent<Camera>();
            sign = Obj("sign", new Vector3(4, 0, 10)).AddComponent<LookTowardsCamera>();
            sign.Main_Camera = cam;
            // Stands at the same place as the other sign but is given no camera. The scene does
            // contain one, so an unchanged rotation shows that the component does not go looking
            // for it.
            idle = Obj("idle", new Vector3(4, 0, 10)).AddComponent<LookTowardsCamera>();
        });
        rt.Frames(1);
        Near(Vector3.Normalize(cam.Transform.Position - sign.Transform.Position), sign.Transform.Forward);
        Assert.Equal(Quaternion.Identity, idle.Transform.Rotation);
    }

    [Fact]
    public void The_cycleboystop_without_a_bicycle_holds_nothing()
    {
        cycleboystop holder = null!;
        var rt = Start(scene =>
        {
            Obj("rigid_bike", Vector3.Zero); // the name alone, no bicycle on it
            holder = Obj("holder", Vector3.Zero).AddComponent<cycleboystop>();
        });
        // The holder's lookup can find an object of the right name here, yet has to end with null
        // and without an exception.
        rt.Frames(2);
        Assert.Null(holder.Player);
        Assert.Empty(rt.Exceptions);
    }
}
