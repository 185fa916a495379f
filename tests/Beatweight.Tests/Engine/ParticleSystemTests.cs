/*
 * Checks the particle system's emission, bursts, lifetimes, playback, motion and shapes by
 * counting and reading its particles. Effect builds a configured system, which is then driven
 * either by whole frames of 0.1 s or directly through Emit and Simulate. The first frame only
 * starts a system and lets a burst at time 0 appear, so n frames give n - 1 tenths of a second of
 * running time. The expected counts rest on that offset.
 */
using System.Numerics;
using Beatweight.Engine;
using Beatweight.Tests.Support;

namespace Beatweight.Tests.Engine;

public sealed class ParticleSystemTests : EngineTest
{
    private readonly Frames frames = new(step: 0.1f);

    private static ParticleSystem Effect(Action<ParticleSystem> setup)
    {
        var obj = new GameObject("effect");
        // The object is switched off while the component is added and set up, so settings such as
        // PlayOnAwake and the bursts are in place before the system starts on activation.
        obj.SetActive(false);
        ParticleSystem ps = obj.AddComponent<ParticleSystem>();
        // A fixed seed makes the random births repeat from run to run.
        ps.RandomSeed = 42;
        setup(ps);
        obj.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_the_system_stops_playing_after_its_cycle()
    {
        ParticleSystem ps = Effect(p =>
        {
            p.EmissionRate = 0f;
            p.AddBurst(0f, 10);
            p.StartLifetime = 0.45f;
            p.Loop = false;
            p.Duration = 1f;
        });
        Assert.True(ps.IsPlaying);
        frames.Step();
        Assert.Equal(10, ps.ParticleCount);
        // The burst is born at age 0 in the first frame. Four more frames bring it to 0.4 s, still
        // under its lifetime of 0.45 s; the next one reaches 0.5 s and ends it.
        frames.Step(4);
        Assert.Equal(10, ps.ParticleCount);
        frames.Step();
        Assert.Equal(0, ps.ParticleCount);
        // Dead particles, but the cycle runs on until its end.
        Assert.True(ps.IsPlaying);
        // Twelve frames in all make 1.1 s of running time, past the duration of 1 s, so a system
        // that does not loop has stopped.
        frames.Step(6);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    /// <summary>
    /// The share scales both kinds of emission. At 0.25 the burst gives 40 × 0.25 = 10 and the flow
    /// 18 × 0.25 = 4.5, of which 4 whole particles have come. At 0.01 the burst's 0.4 is raised to
    /// 1, while the flow's 0.18 stays at 0. NaN counts as a full share.
    /// </summary>
    [Theory]
    // Ten steps of 0.1 s, the first of them the start: 0.9 s of steady emission at 20 a second.
    [InlineData(1f, 40, 18)]
    [InlineData(0.25f, 10, 4)]
    [InlineData(0.01f, 1, 0)]
    [InlineData(float.NaN, 40, 18)]
    public void With_a_share_of_the_emission_fewer_particles_come_but_a_burst_keeps_one(float share, int burst, int steady)
    {
        ParticleSystem bursting = Effect(p =>
        {
            p.EmissionRate = 0f;
            p.AddBurst(0f, 40);
            // A lifetime of 10 s outlasts the run, so the count equals the number of particles
            // born.
            p.StartLifetime = 10f;
            p.Loop = false;
            p.EmissionScale = share;
        });
        ParticleSystem flowing = Effect(p =>
        {
            p.EmissionRate = 20f;
            p.StartLifetime = 10f;
            p.EmissionScale = share;
        });

        frames.Step(10);

        Assert.Equal(burst, bursting.ParticleCount);
        Assert.Equal(steady, flowing.ParticleCount);
    }

    [Fact]
    public void Emission_follows_the_rate_and_bursts_repeat_each_cycle_up_to_the_particle_limit()
    {
        ParticleSystem steady = Effect(p =>
        {
            p.EmissionRate = 20f;
            p.StartLifetime = 10f;
        });
        ParticleSystem bursts = Effect(p =>
        {
            p.EmissionRate = 0f;
            p.Duration = 0.5f;
            // The later burst is added first on purpose: Bursts must return them in order of time,
            // as the last assertion checks.
            p.AddBurst(0.2f, 3);
            p.AddBurst(0f, 2);
            p.StartLifetime = 10f;
        });
        ParticleSystem capped = Effect(p =>
        {
            p.EmissionRate = 1000f;
            p.MaxParticles = 16;
        });
        // Eleven frames are 1.0 s of running time: 20 particles from the steady system. The extra
        // frame after it carries the bursts clearly past 1.0 s, where their third cycle begins.
        frames.Step(11);
        Assert.Equal(20, steady.ParticleCount);
        frames.Step();
        // A cycle of 0.5 s twice over, 2 + 3 each, and the third cycle's first burst at 1.0 s.
        Assert.Equal(12, bursts.ParticleCount);
        // About a thousand births were asked for by now, but the count stops at MaxParticles.
        Assert.Equal(16, capped.ParticleCount);
        Assert.Equal([new ParticleBurst(0f, 2), new ParticleBurst(0.2f, 3)], bursts.Bursts);
    }

    [Fact]
    public void Stop_lets_particles_run_out_clear_removes_them_and_play_starts_a_new_cycle()
    {
        ParticleSystem ps = Effect(p =>
        {
            p.EmissionRate = 0f;
            p.AddBurst(0f, 5);
            p.StartLifetime = 0.35f;
        });
        frames.Step();
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        // Stop ends the emission only. After these two frames the particles are 0.2 s old and
        // alive; two more bring them to 0.4 s, past their 0.35 s.
        frames.Step(2);
        Assert.Equal(5, ps.ParticleCount);
        frames.Step(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        frames.Step();
        Assert.Equal(5, ps.ParticleCount);
        // With clear the particles go at once, without waiting for a frame.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        // Calling Play on a system that already plays must not start a second cycle or double the
        // burst: 5 particles come, not 10.
        ps.Play();
        frames.Step();
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_and_colour_fades_over_life()
    {
        ParticleSystem ps = Effect(p =>
        {
            p.EmissionRate = 0f;
            p.PlayOnAwake = false;
            p.StartSpeed = 0f;
            p.StartLifetime = 5f;
            p.GravityModifier = 1f;
            p.Shape = ParticleShape.Point;
            p.StartColor = new Rgba(255, 200, 0, 255);
            p.ColorOverLifetime = true;
            p.EndColor = new Rgba(255, 0, 0, 0);
        });
        Assert.False(ps.IsPlaying);
        ps.Emit(1);
        // Each step changes the velocity before the position, so the first step already moves the
        // particle. That gives the factor 55 and a fall of about 5.40; moving first would give 45,
        // and the continuous formula 4.905.
        for (int i = 0; i < 10; i++)
            ps.Simulate(0.1f);
        // Stepped by tenths: 0.1² × 9.81 × (1 + 2 + … + 10).
        Assert.Equal(-0.01f * 9.81f * 55f, ps.Particles[0].Position.Y, 3);
        // Halfway, green goes from 200 to 100 and alpha from 255 to 127.5, which rounds up to 128.
        Assert.Equal(new Rgba(255, 100, 0, 128), ps.ColorAt(0.5f));
        Assert.Equal(new Rgba(255, 200, 0, 255), ps.ColorAt(0f));
        Assert.Equal(new Rgba(255, 0, 0, 0), ps.ColorAt(1f));
    }

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    public void Particles_are_born_from_the_shape_and_stay_where_they_were_born_in_world_space(ParticleShape shape)
    {
        ParticleSystem ps = Effect(p =>
        {
            p.PlayOnAwake = false;
            p.MaxParticles = 300;
            p.Shape = shape;
            p.ShapeRadius = 0.5f;
            p.ConeAngle = 20f;
            p.StartSpeed = 1f;
        });
        // The system is moved before emitting, so a shape that ignored the object's position would
        // put the births 100 units away from the expected origin.
        ps.Transform.Position = new Vector3(0f, 0f, 100f);
        ps.Emit(300);
        Vector3 origin = ps.Transform.Position;
        foreach (Particle p in ps.Particles)
        {
            float distance = Vector3.Distance(origin, p.Position);
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (shape)
            {
                case ParticleShape.Point:
                    Assert.True(distance < 1e-4f);
                    break;
                case ParticleShape.Sphere:
                    Assert.True(distance <= 0.5001f);
                    // A particle born right at the centre has no outward direction, so the check
                    // of its direction is waived there.
                    Assert.True(distance < 1e-4f || Vector3.Dot(p.Position - origin, p.Velocity) > 0f, "moves outwards");
                    break;
                default:
                    Assert.True(distance <= 0.5001f && MathF.Abs(p.Position.Y) < 1e-4f, "on the cone's base");
                    // The angle is measured from the upward axis, since the object is not turned.
                    // The clamp keeps a dot product that rounding pushed just past 1 from making
                    // Acos return NaN.
                    float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
                    Assert.True(angle <= 20.01f, "within the cone: " + angle);
                    break;
            }
        }
        Vector3 first = ps.Particles[0].Position;
        ps.Transform.Position = new Vector3(5f, 0f, 0f);
        // A step of zero time brings the system up to date with its new position without moving
        // the particles by their own speed, so any change would come from the object.
        ps.Simulate(0f);
        Assert.Equal(first, ps.Particles[0].Position);
    }

    /// <summary>
    /// With a cycle of 0.001 s, a step of 1e7 s spans about ten billion cycles, so walking them one
    /// by one would not end in time. The other values come close to the largest float or are not
    /// finite.
    /// </summary>
    [Theory]
    [InlineData(1e7f, true)]
    [InlineData(3e38f, true)]
    [InlineData(1e7f, false)]
    [InlineData(float.NaN, true)]
    [InlineData(float.PositiveInfinity, true)]
    public void A_huge_or_broken_step_ends_at_once_and_fills_no_more_than_the_limit(float step, bool loop)
    {
        ParticleSystem ps = Effect(p =>
        {
            p.EmissionRate = 20f;
            p.Loop = loop;
            p.Duration = 0.001f;
            p.AddBurst(0f, 3);
            // The lifetime is so long that particles do not make room by dying during the 1e7
            // step; the limit of 50 has to hold the count.
            p.StartLifetime = 1e30f;
            p.MaxParticles = 50;
        });
        // Run aside, so that a step that never ends fails the test instead of hanging it.
        Assert.True(Bounded.Run(() => ps.Simulate(step), TimeSpan.FromSeconds(10)), "the step did not end");
        Assert.InRange(ps.ParticleCount, 0, 50);
        // An ordinary step afterwards must end too, which shows that the broken step left no state
        // behind that makes the next one run on.
        Assert.True(Bounded.Run(() => ps.Simulate(1f / 60f), TimeSpan.FromSeconds(10)), "the next step did not end");
    }
}
