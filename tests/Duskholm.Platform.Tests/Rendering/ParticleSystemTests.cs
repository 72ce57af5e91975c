/*
 * Checks how a particle system emits, ages, colours and ends its particles. Most tests build a
 * system through Emitter and advance it by hand with Simulate, so the time step is exact; the last
 * one lets the engine drive it through HeadlessHost. There is no constructor here: Emitter resets
 * the engine and seeds the random numbers, so a test has to call it before it sets up anything
 * else.
 */
using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    static ParticleSystem Emitter(ParticleSystem ps, Vector3? at = null)
    {
        Engine.Reset();
        // Spread, direction and start point are drawn at random; the fixed seed makes the bounds
        // below pass or fail the same way each run.
        Rand.Seed(3);
        var o = new SceneObject("fx");
        o.Transform.Position = at ?? Vector3.Zero;
        return o.AddComponent(ps);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(240)]
    public void Emission_follows_the_rate_at_any_frame_rate(int fps)
    {
        var ps = Emitter(new ParticleSystem { EmissionRate = 25, StartLifetime = 10 });
        // Two seconds at 25 a second make 50, and 49 allows for rounding in the summed steps. At
        // 240 frames a second a frame owes only 0.104 of a particle, so the fraction must carry
        // over.
        for (var i = 0; i < fps * 2; i++) ps.Simulate(1f / fps);
        Assert.InRange(ps.Particles.Length, 49, 50);
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_a_stopped_system_ends()
    {
        var ps = Emitter(new ParticleSystem { EmissionRate = 100, StartLifetime = 0.5f });
        for (var i = 0; i < 60; i++) ps.Simulate(1 / 60f);
        // One second at 100 a second makes 100 particles, but each lives half a second, so about
        // 50 are left.
        Assert.InRange(ps.Particles.Length, 49, 51);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < 0.5f));

        ps.Stop();
        // Stopping ends emission only: particles younger than 0.2 survive this step and keep the
        // system playing. The next one brings the time to 0.6, past the lifetime of 0.5.
        ps.Simulate(0.3f);
        Assert.True(ps.IsPlaying && ps.Particles.Length > 0);
        ps.Simulate(0.3f);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_one_shot_system_emits_for_its_duration_only()
    {
        var ps = Emitter(new ParticleSystem { EmissionRate = 10, StartLifetime = 5, Looping = false, Duration = 1 });
        for (var i = 0; i < 180; i++) ps.Simulate(1 / 60f);
        Assert.False(ps.IsEmitting);
        // Three seconds have passed but only the first emits, at 10 a second. A lifetime of 5
        // keeps them all alive to be counted.
        Assert.InRange(ps.Particles.Length, 9, 10);
    }

    [Fact]
    public void Bursts_and_emission_stop_at_the_cap()
    {
        var ps = Emitter(new ParticleSystem { MaxParticles = 20, PlayOnLoad = false, StartLifetime = 5 });
        ps.Burst(50);
        Assert.Equal(20, ps.Particles.Length);
        // A burst does not start emission, yet its live particles are enough for the system to
        // count as playing.
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Cone_particles_leave_along_the_forward_axis_within_the_cone_then_fall()
    {
        var ps = Emitter(new ParticleSystem { PlayOnLoad = false, ConeAngle = 30, StartSpeed = 4, Radius = 0.2f, GravityModifier = 1, StartLifetime = 5 }, new Vector3(0, 2, 0));
        ps.Transform.LocalEulerAngles = new Vector3(-90, 0, 0); // forward points up
        ps.Burst(200);
        foreach (var p in ps.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            // ConeAngle is the full opening, so 30 allows 15 degrees either side of the axis.
            Assert.True(Vector3.Dot(dir, Vector3.UnitY) >= MathF.Cos(15 * MathF.PI / 180) - 1e-4f);
            Assert.True(Vector3.Distance(p.Position, new Vector3(0, 2, 0)) <= 0.2f + 1e-4f);
        }
        var before = ps.Particles[0].Velocity.Y;
        ps.Simulate(0.5f);
        // Half a second of gravity takes 4.905 off the upward speed. With a lifetime of 5 no
        // particle has died, so index 0 is still the same one.
        Assert.Equal(before - 9.81f * 0.5f, ps.Particles[0].Velocity.Y, 3);
    }

    [Fact]
    public void Sphere_particles_start_inside_the_ball_in_every_direction()
    {
        var ps = Emitter(new ParticleSystem { PlayOnLoad = false, Shape = ParticleShape.Sphere, Radius = 1, StartLifetime = 5 });
        ps.Burst(300);
        var sum = Vector3.Zero;
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Length() <= 1 + 1e-4f);
            sum += Vector3.Normalize(p.Velocity);
        }
        // The mean of unit vectors is 1 long if they all agree and near 0 if they spread. For 300
        // random ones about 0.06 is usual, so 0.15 leaves room.
        Assert.True((sum / 300).Length() < 0.15f, "directions should spread evenly");
    }

    [Fact]
    public void Colour_fades_from_start_to_end_over_a_life()
    {
        var ps = Emitter(new ParticleSystem { PlayOnLoad = false, StartLifetime = 2, StartColor = new Color(1, 0, 0, 1), EndColor = new Color(0, 0, 1, 0) });
        ps.Burst(1);
        ps.Simulate(0.5f);
        // At age 0.5 of 2 a quarter of the life is gone, so red and alpha fall to 0.75 and blue
        // rises to 0.25.
        Assert.Equal(new Color(0.75f, 0, 0.25f, 0.75f), ps.ColorOf(ps.Particles[0]));
    }

    [Fact]
    public void Stepping_a_full_system_allocates_nothing()
    {
        var ps = Emitter(new ParticleSystem { EmissionRate = 500, StartLifetime = 0.5f, MaxParticles = 100 });
        // The rate would keep 250 alive, so these frames fill the system to its cap of 100 and do
        // any first-time allocation before the count starts.
        for (var i = 0; i < 30; i++) ps.Simulate(1 / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) ps.Simulate(1 / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void The_engine_steps_systems_in_game_time_and_plays_them_on_load()
    {
        var ps = Emitter(new ParticleSystem { EmissionRate = 60, StartLifetime = 10 });
        new HeadlessHost().Run(60);
        Assert.InRange(ps.Particles.Length, 58, 60);
        Time.TimeScale = 0;
        new HeadlessHost().Run(60);
        // With the time scale at 0 another 60 frames add nothing; if game time still ran, there
        // would be about 120.
        Assert.InRange(ps.Particles.Length, 58, 60);
    }
}
