/*
 * Checks how a particle system emits, caps, ages and keeps its particles. Make builds a system on
 * a headless host with a cap, a rate and a lifetime; the tests then let time pass with host.Step,
 * at 60 frames a second, or add bursts at once with Emit. Counts that depend on elapsed time are
 * mostly given as a range, while bursts and caps are checked exactly.
 */
using System.Numerics;
using TetherArena.Engine.Hosting;
using TetherArena.Engine.Rendering;
using static TetherArena.Engine.Tests.Rendering.RenderFixture;

namespace TetherArena.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Make(GameHost host, int max, float rate, float lifetime)
    {
        var p = host.CreateObject("Sparks").AddComponent<ParticleSystem>();
        p.MaxParticles = max;
        p.EmissionRate = rate;
        p.StartLifetime = lifetime;
        return p;
    }

    [Fact]
    public void Emission_follows_the_rate_over_time()
    {
        using var host = RenderFixture.Host();
        var p = Make(host, 1000, 20f, 100f);
        host.Step(60); // one second at 60 frames
        // The lifetime of 100 seconds keeps expiry out of the count; the range lets the twentieth
        // particle fall just past the last frame.
        Assert.InRange(p.ParticleCount, 19, 20);
        host.Step(60);
        Assert.InRange(p.ParticleCount, 39, 40);
    }

    [Fact]
    public void No_more_than_the_maximum_live_at_once_and_bursts_are_capped_too()
    {
        using var host = RenderFixture.Host();
        var p = Make(host, 5, 100f, 10f);
        host.Step(60);
        Assert.Equal(5, p.ParticleCount);
        p.Emit(10);
        Assert.Equal(5, p.ParticleCount);

        // Lowering the cap drops the surplus at once, without a step in between.
        p.MaxParticles = 3;
        Assert.Equal(3, p.ParticleCount);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_and_a_stopped_system_empties()
    {
        using var host = RenderFixture.Host();
        var p = Make(host, 100, 10f, 0.5f);
        host.Step(120);
        Assert.InRange(p.ParticleCount, 4, 6); // half a second's worth
        p.Stop();
        // Stop ends the emission but leaves living particles to age; 31 frames are just over their
        // half second.
        host.Step(31);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void Particles_keep_the_start_rotation_they_were_emitted_with()
    {
        using var host = RenderFixture.Host();
        var p = Make(host, 100, 0f, 10f);
        p.StartRotation = 30f;
        p.Emit(2);
        p.StartRotation = -45f;
        p.Emit(1);
        // The rotation is taken at emission, so the later change to -45 leaves the first two at
        // 30.
        Assert.Equal(new[] { 30f, 30f, -45f }, p.Particles.ToArray().Select(x => x.Rotation));
    }

    [Fact]
    public void Bursts_and_steady_emission_keep_every_particle_while_the_buffer_grows()
    {
        // The buffer grows to a burst's size at once and by doubling as particles trickle in:
        // each particle emitted is still there, in order, whatever the growth.
        using var host = RenderFixture.Host(seed: 7);
        var p = Make(host, 48, 0f, 100f);
        p.Emit(14);
        // Copied out, so the comparison after the next burst is with the values as they were
        // before the buffer grew.
        var first = p.Particles.ToArray();
        p.Emit(22);
        Assert.Equal(36, p.ParticleCount);
        Assert.Equal(first, p.Particles[..14].ToArray());
        var burst = p.Particles.ToArray();
        // 36 live particles leave room for 12 of these 40.
        p.Emit(40);
        Assert.Equal(48, p.ParticleCount);
        Assert.Equal(burst, p.Particles[..36].ToArray());

        var trickle = Make(host, 40, 60f, 100f);
        // 45 frames at 60 a second would give 45 particles, so the cap of 40 is reached.
        host.Step(45);
        Assert.Equal(40, trickle.ParticleCount);
        Assert.Equal(40, trickle.Particles.ToArray().Distinct().Count());
    }

    [Fact]
    public void A_seeded_host_emits_the_same_particles_twice()
    {
        // Each call builds its own host, so the seed is all that the two runs share.
        float[] Run()
        {
            using var host = RenderFixture.Host(seed: 42);
            var p = Make(host, 100, 30f, 2f);
            p.ShapeRadius = 1f;
            p.SpreadAngle = 90f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            host.Step(50);
            return p.Particles.ToArray().SelectMany(x => new[] { x.Position.X, x.Position.Y, x.Velocity.X }).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_stopped_system_that_does_not_play_on_awake_emits_nothing_until_played()
    {
        using var host = RenderFixture.Host();
        var p = Make(host, 100, 50f, 5f);
        // Set before the first step, which is early enough to keep the system from starting.
        p.PlayOnAwake = false;
        host.Step(30);
        Assert.Equal(0, p.ParticleCount);
        p.Play();
        host.Step(30);
        Assert.True(p.ParticleCount > 0);
    }
}
