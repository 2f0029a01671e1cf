/*
 * Checks the engine's scalar, vector and quaternion helpers against values worked out by hand. The
 * tests hold no shared state and call the helpers directly, with angles in degrees throughout.
 * Exact comparison is used where a result must be the target or a clamped end itself, and a
 * tolerance where rounding is expected. Many cases sit on edges: half turns, zero vectors, empty
 * spans and factors outside 0 to 1.
 */
using System.Numerics;

namespace Freewheel.Engine.Tests.Maths;

using M = Freewheel.Engine.Maths;

public sealed class MathsTests
{
    /// <summary>
    /// The result lies above -180 and up to 180. From 350 to 10 the plain difference is -340, and
    /// adding a full turn gives 20. A half turn comes out as +180 in either direction, which the
    /// cases 0 to 180 and 180 to 0 fix.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(90f, 0f, -90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, -190f, 170f)]
    [InlineData(179f, -179f, 2f)]
    [InlineData(-720f, 30f, 30f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(45f, 45f + 3600f, 0f)]
    public void DeltaAngle_wraps_to_the_shortest_turn(float current, float target, float expected)
    {
        Assert.Equal(expected, M.DeltaAngle(current, target), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]      // the last step lands on the target, not past it
    [InlineData(0f, -10f, 3f, -3f)]
    [InlineData(-9.5f, -10f, 3f, -10f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_steps_without_overshoot(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, M.MoveTowards(current, target, maxDelta));
        // The same step along the X axis must agree with the scalar version; the row from 5 to 5
        // also covers a vector with no distance left to divide by.
        var v = M.MoveTowards(new Vector3(current, 0f, 0f), new Vector3(target, 0f, 0f), maxDelta);
        Assert.Equal(expected, v.X, 1e-5f);
    }

    [Fact]
    public void Vector_MoveTowards_reaches_the_target_exactly_and_keeps_the_line()
    {
        Vector3 p = new(1f, 2f, 3f), target = new(-4f, 7f, 0.5f);
        // The distance is 7.5, so steps of 0.7 need 11 rounds; the cap of 100 only stops a version
        // that never arrives.
        for (int i = 0; i < 100 && p != target; i++)
        {
            Vector3 next = M.MoveTowards(p, target, 0.7f);
            Assert.True(Vector3.Distance(p, next) <= 0.7f + 1e-5f);
            Assert.True(Vector3.Distance(next, target) < Vector3.Distance(p, target));
            p = next;
        }
        // Exact equality: the last step has to return the target itself, or a caller looping until
        // equal would never finish.
        Assert.Equal(target, p);
    }

    /// <summary>
    /// From 350 to 10 is a turn of 20, so a limit of 30 gives the target as passed, 10 and not 370.
    /// A limit of 5 gives 355, or 5 when going the other way.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_goes_the_short_way(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, M.MoveTowardsAngle(current, target, maxDelta), 1e-4f);
    }

    /// <summary>
    /// Results run from 0 up to but not including the length: 7.5 is three whole lengths of 2.5 and
    /// gives 0, and -1 with length 3 gives 2, where the % operator would give -1.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 2.5f, 0f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(370f, 360f, 10f)]
    public void Repeat_wraps_negative_and_positive_values(float t, float length, float expected)
    {
        Assert.Equal(expected, M.Repeat(t, length), 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPong_goes_up_and_back_down(float t, float expected)
    {
        // With a length of 2 the pattern repeats every 4: 3 is one past the top and gives 1, 5 is
        // one into the next round, and -1 mirrors to 1.
        Assert.Equal(expected, M.PingPong(t, 2f), 1e-5f);
    }

    [Fact]
    public void Interpolations_clamp_unless_named_unclamped()
    {
        Assert.Equal(10f, M.Lerp(0f, 10f, 2f));
        Assert.Equal(0f, M.Lerp(0f, 10f, -1f));
        Assert.Equal(20f, M.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(new Vector3(10f, 0f, 0f), M.Lerp(Vector3.Zero, new Vector3(10f, 0f, 0f), 1.5f));
        Assert.Equal(new Vector3(15f, 0f, 0f), M.LerpUnclamped(Vector3.Zero, new Vector3(10f, 0f, 0f), 1.5f));
        Assert.Equal(0.25f, M.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(1f, M.InverseLerp(10f, 20f, 30f));
        // An empty span has no proportion to compute; the rule is 0, not the NaN of a division by
        // zero.
        Assert.Equal(0f, M.InverseLerp(5f, 5f, 5f));
        // The short way from 350 to 10 is +20, so halfway is 360, which Repeat brings to 0.
        Assert.Equal(0f, M.Repeat(M.LerpAngle(350f, 10f, 0.5f), 360f), 1e-4f);
        // The factor 3 is clamped to 1, giving 350 + 20 = 370: the result continues from the start
        // angle and is not wrapped, hence the subtraction.
        Assert.Equal(10f, M.LerpAngle(350f, 10f, 3f) - 360f, 1e-4f);
    }

    [Fact]
    public void Sign_and_approximately_follow_the_usual_engine_rules()
    {
        // Zero counts as positive, so the result is 1 or -1 and a caller can multiply by it
        // without losing the value.
        Assert.Equal(1f, M.Sign(0f));
        Assert.Equal(1f, M.Sign(-0f));
        Assert.Equal(-1f, M.Sign(-1e-30f));
        Assert.True(M.Approximately(1f, 1f + 1e-7f));
        // The tolerance grows with the size of the numbers: a gap of 0.5 is equal at a million,
        // while 0.00001 next to zero is not.
        Assert.True(M.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(M.Approximately(0f, 1e-5f));
        Assert.Equal(5, M.Clamp(7, 0, 5));
        Assert.Equal(0.5f, M.Clamp(0.5f, 0f, 1f));
    }

    [Fact]
    public void Slerp_turns_the_direction_and_blends_the_length()
    {
        // The lengths 1 and 3 blend to 2 while the right angle between the directions is halved to
        // 45 degrees.
        Vector3 half = M.Slerp(Vector3.UnitX, new Vector3(0f, 0f, 3f), 0.5f);
        Assert.Equal(2f, half.Length(), 1e-5f);
        Assert.Equal(45f, M.Angle(half, Vector3.UnitX), 1e-3f);
        Assert.Equal(45f, M.Angle(half, Vector3.UnitZ), 1e-3f);

        // Opposite directions: still a quarter turn of length 1 at the halfway point, not the zero vector.
        Vector3 opposite = M.Slerp(Vector3.UnitY, -Vector3.UnitY, 0.5f);
        Assert.Equal(1f, opposite.Length(), 1e-5f);
        Assert.Equal(90f, M.Angle(opposite, Vector3.UnitY), 1e-3f);

        Assert.Equal(new Vector3(0f, 0f, 3f), M.Slerp(Vector3.UnitX, new Vector3(0f, 0f, 3f), 7f));
        // Parallel directions have no angle between them, where weights divided by its sine would
        // fail; only the length changes, to (1 + 3) / 2.
        Assert.Equal(new Vector3(2f, 0f, 0f), M.Slerp(Vector3.UnitX, new Vector3(3f, 0f, 0f), 0.5f));
    }

    [Fact]
    public void Vector_angles_are_accurate_for_small_turns_and_signed_by_the_axis()
    {
        Assert.Equal(90f, M.Angle(Vector3.UnitX, new Vector3(0f, 5f, 0f)), 1e-4f);
        Assert.Equal(180f, M.Angle(Vector3.UnitX, -Vector3.UnitX), 1e-4f);
        // For so small a turn the angle in radians is almost exactly 0.001. An arccosine in float
        // would miss the tolerance, because the cosine is too close to 1 to hold the difference.
        Assert.Equal(0.001f * M.Rad2Deg, M.Angle(Vector3.UnitX, new Vector3(1f, 0.001f, 0f)), 1e-4f);
        Assert.Equal(0f, M.Angle(Vector3.Zero, Vector3.UnitX));
        // The axis decides the sign: X to Y is positive about +Z, and swapping the vectors or
        // flipping the axis turns it negative.
        Assert.Equal(90f, M.SignedAngle(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), 1e-4f);
        Assert.Equal(-90f, M.SignedAngle(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), 1e-4f);
        Assert.Equal(-90f, M.SignedAngle(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ), 1e-4f);
    }

    [Fact]
    public void ProjectOnPlane_and_ClampMagnitude()
    {
        Vector3 v = new(3f, 4f, 5f);
        Vector3 flat = M.ProjectOnPlane(v, new Vector3(0f, 10f, 0f));   // the normal need not be unit length
        // The dot product 40 over the squared normal length 100 gives 0.4, and 0.4 times the
        // normal removes exactly the 4 in Y.
        Assert.Equal(new Vector3(3f, 0f, 5f), flat);
        // A zero normal describes no plane, so the vector comes back unchanged instead of being
        // divided by zero.
        Assert.Equal(v, M.ProjectOnPlane(v, Vector3.Zero));
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), M.ClampMagnitude(new Vector3(3f, 4f, 0f), 1f));
        // A length of 0.5 is already under the limit, so the vector must not be stretched up to 1.
        Assert.Equal(new Vector3(0.3f, 0.4f, 0f), M.ClampMagnitude(new Vector3(0.3f, 0.4f, 0f), 1f));
    }

    /// <summary>
    /// Rotation about the Y axis. As the tests' rotations share this axis, the angle between two of
    /// them is simply the difference of their degrees, taken the short way.
    /// </summary>
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * M.Deg2Rad);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(179f, 179f)]
    [InlineData(270f, 90f)]
    [InlineData(0.05f, 0.05f)]
    public void Quaternion_angle_is_the_smallest_turn_between_them(float degrees, float expected)
    {
        Assert.Equal(expected, M.Angle(Yaw(10f), Yaw(10f + degrees)), 1e-2f);
        Assert.Equal(expected, M.Angle(Yaw(10f), -Yaw(10f + degrees)), 1e-2f);   // q and −q are the same rotation
    }

    [Fact]
    public void Nlerp_and_Slerp_take_the_short_way_and_clamp()
    {
        // The minus sign leaves the rotation the same but makes the dot product with the identity
        // negative. Blending without flipping one of them would go the long way round, and halfway
        // would be 135 degrees off instead of 45.
        Quaternion a = Quaternion.Identity, b = -Yaw(90f);
        Assert.Equal(45f, M.Angle(a, M.Nlerp(a, b, 0.5f)), 1e-2f);
        Assert.Equal(45f, M.Angle(a, M.Slerp(a, b, 0.5f)), 1e-2f);
        Assert.Equal(1f, M.Nlerp(a, b, 0.3f).Length(), 1e-5f);
        Assert.Equal(90f, M.Angle(a, M.Slerp(a, b, 4f)), 1e-2f);
        Assert.Equal(0f, M.Angle(a, M.Nlerp(a, b, -1f)), 1e-2f);
    }

    [Fact]
    public void RotateTowards_turns_at_most_the_given_degrees_and_stops_on_the_target()
    {
        Quaternion from = Yaw(0f), to = Yaw(100f), q = from;
        // Six steps of 15 cover 90 degrees and the seventh has only 10 left, so it must stop on
        // the target; the remaining three check that it stays there.
        for (int i = 0; i < 10; i++)
        {
            Quaternion next = M.RotateTowards(q, to, 15f);
            Assert.True(M.Angle(q, next) <= 15f + 1e-2f);
            q = next;
        }
        Assert.Equal(to, q);
        Assert.Equal(30f, M.Angle(from, M.RotateTowards(from, to, 30f)), 1e-2f);
    }
}
