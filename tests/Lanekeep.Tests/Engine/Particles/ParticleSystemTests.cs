/*
 * Runs particle systems on a host whose clock moves by a fixed step, so counts, ages and positions
 * can be worked out by hand. Make builds a system with shared defaults, applies a test's own
 * settings and then starts it; Snapshot copies out the live particles for comparison. The tests
 * rely on a particle not ageing in the frame that emits it, so after n steps a particle from a
 * burst at time 0 is n - 1 steps old.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Particles;
using Xunit;

namespace Lanekeep.Tests.Engine.Particles;

public class ParticleSystemTests
{
    private static ParticleSystem Make(string name, int seed, ParticleShape shape, Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        // Starting is left to the Play call below, so that every setting is in place before the
        // first particle is emitted.
        ps.PlayOnAwake = false;
        ps.Seed = seed;
        ps.Shape = shape;
        ps.EmissionRate = 30f;
        ps.StartLifetime = new FloatRange(0.5f, 2f);
        ps.StartSpeed = new FloatRange(1f, 3f);
        ps.StartSize = new FloatRange(0.1f, 0.3f);
        ps.StartColor = new ColorRange(Color.White, Color.Black);
        ps.Gravity = new Vector3(0f, -9.81f, 0f);
        // Runs after the defaults, so a test can override any of them, and before Play, so bursts
        // at time 0 are included.
        setup?.Invoke(ps);
        ps.Play();
        return ps;
    }

    private static Particle[] Snapshot(ParticleSystem ps)
    {
        // Sized to the live count, so the array has no unused entries that would upset equality or
        // length checks.
        var buffer = new Particle[ps.ParticleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Cone)]
    public void Same_seed_gives_identical_particles_and_another_seed_does_not(ParticleShape shape)
    {
        using var host = new HeadlessHost();
        var a = Make("a", 42, shape);
        var b = Make("b", 42, shape);
        var other = Make("c", 43, shape);
        for (int frame = 0; frame < 90; frame++)
        {
            host.StepFrames(1);
            Assert.Equal(Snapshot(a), Snapshot(b));
        }
        // Shows that the comparisons above were made on real particles and not on empty arrays.
        Assert.True(a.ParticleCount > 20);
        Assert.NotEqual(Snapshot(a), Snapshot(other));
    }

    [Fact]
    public void Replaying_from_a_stop_repeats_the_same_particles()
    {
        using var host = new HeadlessHost();
        var ps = Make("a", 7, ParticleShape.Circle);
        host.StepFrames(20);
        var first = Snapshot(ps);
        // Clearing matters here: particles left from the first run would mix with the replay. Play
        // then begins the seeded sequence again, so the same 20 frames give the same result.
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(ps.IsAlive());
        ps.Play();
        host.StepFrames(20);
        Assert.Equal(first, Snapshot(ps));
    }

    [Fact]
    public void Code_writes_to_live_particles_persist_and_dead_ones_leave()
    {
        using var host = new HeadlessHost(0.1f);
        var ps = Make("a", 1, ParticleShape.Point, p =>
        {
            // With no rate and no gravity, the three burst particles change only through their own
            // velocity and the edits below.
            p.EmissionRate = 0f;
            p.Gravity = Vector3.Zero;
            p.StartLifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
        });
        host.StepFrames(1);
        Assert.Equal(3, ps.ParticleCount);

        // The buffer is larger than needed; n holds the number actually filled and is what
        // SetParticles is given.
        Span<Particle> live = stackalloc Particle[8];
        int n = ps.GetParticles(live);
        live[0].Position = new Vector3(5f, 5f, 0f);
        live[0].Velocity = new Vector3(1f, 0f, 0f);
        // No lifetime left, so the next step removes this particle and the one at index 2 moves to
        // index 1.
        live[1].RemainingLifetime = 0f;
        live[2].Color = Color.Black;
        ps.SetParticles(live, n);

        host.StepFrames(1);
        var after = Snapshot(ps);
        Assert.Equal(2, after.Length);
        // 5 + 1 × 0.1 s = 5.1 shows that the written velocity is used as well as the written
        // position.
        Assert.Equal(5.1f, after[0].Position.X, 4);
        Assert.Equal(5f, after[0].Position.Y, 4);
        Assert.Equal(Color.Black, after[1].Color);
        Assert.Equal(9.9f, after[1].RemainingLifetime, 4);
    }

    [Fact]
    public void Rate_and_bursts_emit_exact_counts_on_the_manual_clock()
    {
        using var host = new HeadlessHost(1f / 60f);
        var ps = Make("a", 3, ParticleShape.Cone, p =>
        {
            p.EmissionRate = 10f;
            // Far longer than the test, so no particle dies and the live count equals the number
            // emitted.
            p.StartLifetime = 100f;
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            p.Bursts.Add(new ParticleBurst(0.5f, 2));
        });
        host.StepFrames(1);
        Assert.Equal(5, ps.ParticleCount);          // burst at 0 on the first frame
        // 29 / 60 s × 10 per second = 4.83, and only whole particles are emitted, so the rate has
        // given 4.
        host.StepFrames(28);
        Assert.Equal(5 + 4, ps.ParticleCount);      // 29 frames ≈ 0.483 s of rate
        host.StepFrames(1);
        Assert.Equal(5 + 5 + 2, ps.ParticleCount);  // frame 30: half a second, burst 0.5
        // At 60 frames the rate has given 10 in all, and the one-second cycle wraps, which fires
        // the burst of 5 at time 0 again.
        host.StepFrames(30);
        Assert.Equal(5 + 10 + 2 + 5, ps.ParticleCount); // second cycle starts with its burst
    }

    [Fact]
    public void One_shot_system_stops_emitting_after_its_duration_and_dies_with_its_particles()
    {
        using var host = new HeadlessHost(0.1f);
        var ps = Make("a", 3, ParticleShape.Point, p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 10f;
            p.StartLifetime = 1f;
            // Half a second at 10 per second would give 5 particles, so the cap of 4 is what
            // limits the count.
            p.MaxParticles = 4;
        });
        host.StepFrames(5);
        Assert.False(ps.IsEmitting);
        Assert.Equal(4, ps.ParticleCount);          // capped
        Assert.True(ps.IsAlive());
        // 1.1 s is longer than the 1 s lifetime, so even the last particle is gone.
        host.StepFrames(11);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_follow_their_object_and_world_ones_stay(ParticleSimulationSpace space, float expectedWorldX)
    {
        using var host = new HeadlessHost(0.1f);
        var ps = Make("a", 3, ParticleShape.Point, p =>
        {
            p.SimulationSpace = space;
            p.EmissionRate = 0f;
            p.StartSpeed = 0f;
            p.Gravity = Vector3.Zero;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        host.StepFrames(1);
        // The object moves after the particle is born. The particle's stored position stays at 0
        // in both cases; in local space the object's transform carries it to x = 10.
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        host.StepFrames(1);
        var p0 = Snapshot(ps)[0];
        var world = space == ParticleSimulationSpace.Local ? ps.Transform.TransformPoint(p0.Position) : p0.Position;
        Assert.Equal(expectedWorldX, world.X, 4);
    }

    [Fact]
    public void Sub_emitter_bursts_from_the_particle_in_world_space()
    {
        using var host = new HeadlessHost(0.1f);
        var parent = Make("tornado", 3, ParticleShape.Point, p =>
        {
            p.EmissionRate = 0f;
            p.StartSpeed = 0f;
            p.Gravity = Vector3.Zero;
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        parent.Transform.Position = new Vector3(2f, 0f, 0f);
        var childGo = parent.GameObject.CreateChild("sparks");
        var sparks = childGo.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        sparks.SimulationSpace = ParticleSimulationSpace.World;
        sparks.Shape = ParticleShape.Point;
        sparks.StartSpeed = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 6));
        parent.SubEmitters.Add(sparks);

        host.StepFrames(1);
        var live = Snapshot(parent);
        // This changes only the copy in the array. The trigger reads the particle it is handed, so
        // (0, 3, 0) local plus the parent's (2, 0, 0) gives sparks at (2, 3, 0).
        live[0].Position = new Vector3(0f, 3f, 0f);     // local to the parent
        parent.TriggerSubEmitter(0, live[0]);
        parent.TriggerSubEmitter(5, live[0]);           // no such sub-emitter: nothing

        Assert.Equal(6, sparks.ParticleCount);
        foreach (var s in Snapshot(sparks)) Assert.Equal(new Vector3(2f, 3f, 0f), s.Position);
    }

    [Fact]
    public void Colour_over_lifetime_multiplies_the_birth_colour()
    {
        using var host = new HeadlessHost(0.25f);
        var ps = Make("a", 3, ParticleShape.Point, p =>
        {
            p.EmissionRate = 0f;
            p.StartLifetime = 1f;
            p.StartColor = new Color(1f, 0.5f, 1f);
            p.ColorOverLifetime = new ColorGradient(Color.White, new Color(1f, 1f, 1f, 0f));
            p.Bursts.Add(new ParticleBurst(0f, 1));
        });
        // A quarter of the 1 s lifetime has passed, so the gradient's alpha is 0.75 and its green
        // is still 1; multiplied by the birth colour that gives alpha 0.75 and green 0.5.
        host.StepFrames(2);     // born in frame 1, aged 0.25 s
        var c = ps.CurrentColor(Snapshot(ps)[0]);
        Assert.Equal(0.5f, c.G, 4);
        Assert.Equal(0.75f, c.A, 4);
    }

    [Fact]
    public void Start_values_fall_in_their_ranges_and_rotation_is_authored_in_radians()
    {
        using var host = new HeadlessHost();
        var ps = Make("a", 9, ParticleShape.Cone, p =>
        {
            p.EmissionRate = 0f;
            // Set in radians but read back from the particle in degrees, hence the 90 below.
            p.StartRotation = MathF.PI / 2f;
            p.ShapeAngle = 10f;
            p.Bursts.Add(new ParticleBurst(0f, 50));
        });
        host.StepFrames(1);
        foreach (var p in Snapshot(ps))
        {
            Assert.Equal(90f, p.Rotation, 3);
            Assert.InRange(p.StartLifetime, 0.5f, 2f);
            Assert.InRange(p.Size, 0.1f, 0.3f);
            // Read in the birth frame, before Make's gravity has changed the velocity, so its
            // length is still the start speed.
            float speed = p.Velocity.Length();
            Assert.InRange(speed, 1f - 1e-4f, 3f + 1e-4f);
            // Within 10° of local up.
            Assert.True(p.Velocity.Y / speed >= MathF.Cos(10f * MathF.PI / 180f) - 1e-4f);
        }
    }

    [Fact]
    public void Play_on_awake_starts_at_the_first_step_and_re_enabling_starts_over()
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Seed = 5;                 // set after adding: still used
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 4));
        // Adding the component does not start it; the first step does, which leaves time to set
        // the seed and bursts.
        Assert.False(ps.IsPlaying);
        host.StepFrames(1);
        Assert.True(ps.IsPlaying);
        var first = Snapshot(ps);
        Assert.Equal(4, first.Length);

        // Deactivating drops the live particles at once. After reactivation the next step plays
        // from the beginning with the same seed, so the burst matches the first one exactly.
        go.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        go.SetActive(true);
        host.StepFrames(1);
        Assert.Equal(first, Snapshot(ps));
    }
}
