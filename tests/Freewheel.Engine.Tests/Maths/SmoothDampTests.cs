/*
 * Checks the damped-motion functions by stepping them frame by frame and testing each step as well
 * as the end value. The scalar, angle and vector forms all hand their velocity back through a ref
 * argument, so a test must pass the same variable to each call of a run. Step checks catch
 * reversals, overshoot and excess speed that a check of the final position would miss.
 */
using System.Numerics;

namespace Freewheel.Engine.Tests.Maths;

using M = Freewheel.Engine.Maths;

public sealed class SmoothDampTests
{
    public static TheoryData<float, float, float, float, float> Cases() => new()
    {
        // current, target, smoothTime, frame time, starting velocity
        { 0f, 10f, 0.3f, 1f / 60f, 0f },
        { 10f, -5f, 1f, 1f / 60f, 0f },
        { 0f, 1e4f, 0.1f, 0.02f, 0f },
        { 3f, 4f, 0.05f, 0.25f, 0f },     // long frames: the decay factor is far from 1
        { -2f, -2.5f, 2f, 1f / 3f, 0f },
        { 0f, 1f, 0.5f, 1f / 60f, 50f },  // already rushing toward the target: the spring alone would pass it
        { 0f, -1f, 0.2f, 0.1f, -30f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Converges_without_overshoot(float current, float target, float smoothTime, float dt, float startVelocity)
    {
        // The sign of the distance lets one pair of assertions serve both directions: from 10 to
        // -5 it is -1, so a falling value gives a positive product.
        float velocity = startVelocity, x = current, dir = MathF.Sign(target - current);
        // Runs for at least twenty smooth times. The extra ten matter for long frames: 0.05 s of
        // smoothing at 0.25 s a frame would give 4 steps, and becomes 14.
        int steps = (int)MathF.Ceiling(20f * smoothTime / dt) + 10;
        for (int i = 0; i < steps; i++)
        {
            float next = M.SmoothDamp(x, target, ref velocity, smoothTime, float.PositiveInfinity, dt);
            Assert.True((next - x) * dir >= 0f, $"step {i} went backwards: {x} -> {next}");
            Assert.True((target - next) * dir >= 0f, $"step {i} passed the target: {next}");
            x = next;
        }
        // The tolerance scales with the distance, since float rounding does too: 1 for the run to
        // 1e4, 0.0001 for the run from 3 to 4.
        Assert.Equal(target, x, MathF.Abs(target - current) * 1e-4f);
        Assert.True(MathF.Abs(velocity) < MathF.Abs(target - current) * 1e-3f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void Never_moves_faster_than_max_speed(float dt)
    {
        const float maxSpeed = 5f;
        float velocity = 0f, x = 0f, fastest = 0f;
        // Forty seconds: at 5 units a second the 100 units need at least twenty, and the rest is
        // for slowing down.
        for (int i = 0; i < (int)(40f / dt); i++)
        {
            float next = M.SmoothDamp(x, 100f, ref velocity, 1f, maxSpeed, dt);
            fastest = MathF.Max(fastest, (next - x) / dt);
            x = next;
        }
        // The small factor allows for rounding in the subtraction and the division by dt.
        Assert.True(fastest <= maxSpeed * 1.0001f, $"fastest {fastest}");
        // Without this lower bound, a function that merely crawled would pass the test.
        Assert.True(fastest > maxSpeed * 0.95f, $"fastest {fastest}: the limit should be nearly reached");
        Assert.Equal(100f, x, 0.5f);
    }

    [Fact]
    public void A_zero_frame_time_changes_nothing()
    {
        // Starts away from zero, so a velocity that was reset or recomputed would show.
        float velocity = 2f;
        Assert.Equal(1f, M.SmoothDamp(1f, 5f, ref velocity, 0.5f, float.PositiveInfinity, 0f));
        Assert.Equal(2f, velocity);
        Vector3 v = Vector3.One;
        Assert.Equal(Vector3.Zero, M.SmoothDamp(Vector3.Zero, Vector3.One, ref v, 0.5f, float.PositiveInfinity, 0f));
        // Being at the target with no time passing is where a distance divided by the frame time
        // would be 0 / 0, which is NaN.
        Assert.False(float.IsNaN(M.SmoothDamp(5f, 5f, ref velocity, 0.5f, float.PositiveInfinity, 0f)));
    }

    [Fact]
    public void The_angle_form_takes_the_short_way_round()
    {
        float velocity = 0f, a = 350f;
        for (int i = 0; i < 600; i++)
        {
            float next = M.SmoothDampAngle(a, 10f, ref velocity, 0.2f, float.PositiveInfinity, 1f / 60f);
            // From 350 to 10 the short way is 20 degrees up, not 340 down. The result isn't
            // wrapped, so the run ends at 370 rather than 10.
            Assert.True(next >= a && next <= 370f);
            a = next;
        }
        Assert.Equal(370f, a, 1e-3f);
    }

    [Fact]
    public void The_vector_form_converges_along_the_line_and_respects_max_speed()
    {
        // The target is 50 units from the origin, so at 10 units a second the trip takes over five
        // of the twenty seconds simulated.
        Vector3 target = new(30f, -40f, 0f), velocity = Vector3.Zero, p = Vector3.Zero;
        const float maxSpeed = 10f, dt = 1f / 60f;
        for (int i = 0; i < 60 * 20; i++)
        {
            Vector3 next = M.SmoothDamp(p, target, ref velocity, 0.5f, maxSpeed, dt);
            Assert.True((next - p).Length() / dt <= maxSpeed * 1.0001f);
            // The path starts at the origin, so the target vector is also the direction of travel;
            // a negative dot product means the point lies beyond the target.
            Assert.True(Vector3.Dot(target - next, target) >= 0f, "passed the target");
            p = next;
        }
        Assert.True(Vector3.Distance(p, target) < 1e-3f);

        // Rushing toward the target, it stops there instead of passing it.
        p = Vector3.Zero;
        // At 2000 units a second one frame could cover about 33 of the 50 units, and no speed
        // limit holds it back.
        velocity = Vector3.Normalize(target) * 2000f;
        for (int i = 0; i < 60; i++)
        {
            p = M.SmoothDamp(p, target, ref velocity, 0.5f, float.PositiveInfinity, dt);
            Assert.True(Vector3.Dot(target - p, target) >= 0f, $"passed the target at step {i}");
        }
        // Compared without tolerance: one second is just two smooth times, too short for a gradual
        // approach to land exactly.
        Assert.Equal(target, p);
    }
}
