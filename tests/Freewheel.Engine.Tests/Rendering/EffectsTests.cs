/*
 * Runs trails, particle systems and animators through fixed frames of 1/60 s and checks their
 * state after a known time. A component created in the scene build callback reaches the test
 * through a captured variable; the test then steps the run, so the expected counts follow from
 * rates and lifetimes. Mover supplies the motion that trails need, and Burst the particle
 * positions that the seed test compares.
 */
using System.Numerics;
using Freewheel.Engine;

namespace Freewheel.Engine.Tests.Rendering;

/// <summary>Moves its object along +z every frame.</summary>
public sealed class Mover : Behaviour
{
    /// <summary>
    /// At 6 units a second an object moves 0.1 a frame, more than the minimum distance of 0.05 set
    /// in the trail test, so a point can be added in each frame.
    /// </summary>
    public float Speed = 6f;
    protected internal override void OnUpdate() => Transform.Position += new Vector3(0, 0, Speed * Time.DeltaTime);
}

public class EffectsTests
{
    [Fact]
    public void Trail_points_follow_the_object_and_expire()
    {
        TrailRenderer trail = null!;
        var rt = RenderRun.Start(_ =>
        {
            var go = new GameObject("bike");
            go.AddComponent<Mover>();
            trail = go.AddComponent<TrailRenderer>();
            trail.Time = 0.5f;
            trail.MinVertexDistance = 0.05f;
        });
        rt.Frames(20);
        // One point a frame gives about 20; the range leaves room for how the first frames are
        // counted.
        Assert.InRange(trail.PositionCount, 15, 21);
        for (int i = 1; i < trail.PositionCount; i++) Assert.True(trail.GetPosition(i).Z > trail.GetPosition(i - 1).Z);
        rt.Frames(40);
        // 0.5 s of points at 60 frames a second, never more.
        Assert.InRange(trail.PositionCount, 28, 32);
        Assert.True(trail.GetAge(0) <= 0.5f + 1e-4f);

        // Without new points the old ones still age: 40 frames are 0.67 s, longer than the 0.5 s a
        // point lives.
        trail.Emitting = false;
        rt.Frames(40);
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = true;
        rt.Frames(3);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_copied_trail_starts_empty()
    {
        TrailRenderer trail = null!;
        var rt = RenderRun.Start(_ =>
        {
            var go = new GameObject("bike");
            go.AddComponent<Mover>();
            trail = go.AddComponent<TrailRenderer>();
        });
        rt.Frames(10);
        // The source already has points after 10 frames, so an empty copy shows that they are not
        // carried over.
        var copy = EngineObject.Instantiate(trail.GameObject).GetComponent<TrailRenderer>()!;
        Assert.Equal(0, copy.PositionCount);
        Assert.True(trail.PositionCount > 0);
    }

    static float[] Burst(int seed)
    {
        ParticleSystem ps = null!;
        var rt = RenderRun.Start(_ =>
        {
            ps = new GameObject("sparks").AddComponent<ParticleSystem>();
            // Only the burst of 12 may emit: the rate is 0, and the system does not start by
            // itself, so Play is the one start. Ten frames stay well within the 1 s lifetime.
            ps.PlayOnAwake = false; ps.Seed = seed; ps.EmissionRate = 0; ps.Burst = 12; ps.Lifetime = 1f; ps.Loop = false;
        });
        ps.Play();
        rt.Frames(10);
        var xs = new float[ps.ParticleCount * 3];
        for (int i = 0; i < ps.ParticleCount; i++) { var p = ps.GetPosition(i); xs[i * 3] = p.X; xs[i * 3 + 1] = p.Y; xs[i * 3 + 2] = p.Z; }
        return xs;
    }

    [Fact]
    public void Particle_bursts_repeat_exactly_for_a_seed()
    {
        var a = Burst(3);
        // 12 particles with 3 coordinates each; without this check two empty arrays would also
        // compare equal.
        Assert.Equal(36, a.Length);
        Assert.Equal(a, Burst(3));
        Assert.NotEqual(a, Burst(4));
    }

    [Fact]
    public void Particles_fall_die_after_their_lifetime_and_emission_follows_the_rate()
    {
        ParticleSystem ps = null!;
        var rt = RenderRun.Start(_ =>
        {
            ps = new GameObject("dust").AddComponent<ParticleSystem>();
            // Start speed 0 leaves gravity as the cause of movement, so no particle may be above y
            // = 0.
            ps.EmissionRate = 30; ps.Lifetime = 0.5f; ps.StartSpeed = 0; ps.Duration = 1f; ps.Loop = false;
        });
        Assert.True(ps.IsPlaying);
        rt.Frames(60);
        // About 0.5 s worth of particles alive at 30 a second, each fallen under gravity.
        Assert.InRange(ps.ParticleCount, 13, 16);
        for (int i = 0; i < ps.ParticleCount; i++) Assert.True(ps.GetPosition(i).Y <= 0);
        rt.Frames(5);
        Assert.False(ps.IsPlaying); // one second cycle, no loop
        // Particles outlive the emission: the last ones need 0.5 s, or 30 frames, to die, and 40
        // are run.
        rt.Frames(40);
        Assert.Equal(0, ps.ParticleCount);
        // Emit adds particles at once, without a frame, even though the system has stopped
        // playing.
        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Animator_counts_triggers_follows_transitions_and_keeps_parameters()
    {
        Animator anim = null!;
        var rt = RenderRun.Start(_ =>
        {
            anim = new GameObject("cyclist").AddComponent<Animator>();
            anim.Transitions.Add(new AnimatorTransition("crash", "Fall"));
        });
        anim.SetTrigger("wheelie");
        anim.SetTrigger("wheelie");
        anim.SetTrigger("crash");
        Assert.Equal(2, anim.GetTriggerCount("wheelie"));
        Assert.Equal(new[] { "wheelie", "wheelie", "crash" }, anim.TriggerLog);
        // No frame has run since the triggers were set, so the transition may not wait for one.
        Assert.Equal("Fall", anim.CurrentState);
        Assert.False(anim.GetTrigger("crash")); // taken by its transition
        // The count and the log record calls to SetTrigger, while the trigger itself is a flag:
        // two sets are used up by one ConsumeTrigger.
        Assert.True(anim.ConsumeTrigger("wheelie"));
        Assert.False(anim.ConsumeTrigger("wheelie"));
        anim.SetTrigger("jump");
        anim.ResetTrigger("jump");
        Assert.False(anim.GetTrigger("jump"));

        anim.SetBool("pedal", true); anim.SetFloat("lean", -0.5f); anim.SetInteger("stunt", 3);
        Assert.True(anim.GetBool("pedal")); Assert.Equal(-0.5f, anim.GetFloat("lean")); Assert.Equal(3, anim.GetInteger("stunt"));
        Assert.False(anim.GetBool("missing"));

        // 30 frames of 1/60 s at speed 2 make 1 s of state time.
        anim.Speed = 2;
        rt.Frames(30);
        Assert.Equal(1f, anim.StateTime, 3);
    }
}
