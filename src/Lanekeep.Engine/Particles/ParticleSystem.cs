using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Engine.Particles;

/// <summary>
/// A deterministic particle emitter: every draw comes from its own generator seeded with <see cref="Seed"/> at each
/// <see cref="Play"/>, and it steps on the host's frame clock, so two systems set up alike hold identical particles
/// frame by frame (gameplay damage reads them). Each step first ages and moves the live particles, then emits.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private const double Slack = 1e-5;

    private Particle[] particles = new Particle[16];
    private int count;
    private readonly DeterministicRandom random = new(0);
    private bool playing;
    private bool emitting;
    private bool fresh;
    private bool autoPlayPending;
    private double cycleTime;
    private double emitCarry;
    private int maxParticles = 1000;

    public int Seed { get; set; }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>
    /// Starts playing (from a fresh seed) at the first step after the system is enabled, so settings made right
    /// after adding it still apply.
    /// </summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            if (count > maxParticles) count = maxParticles;
        }
    }

    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    /// <summary>In radians, as authored; particles carry their rotation in degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;
    public ColorRange StartColor { get; set; } = Color.White;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>World acceleration in units per second² (e.g. (0, −9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Multiplies each particle's colour by its normalized age; null leaves colours alone.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>The picture of each particle; null draws plain squares of the particle's size.</summary>
    public Sprite? Sprite { get; set; }

    public Material? Material { get; set; }

    /// <summary>Systems that <see cref="TriggerSubEmitter"/> fires, by index (usually children).</summary>
    public List<ParticleSystem> SubEmitters { get; } = new();

    public override DrawKind DrawKind => DrawKind.Particles;

    public override bool IsVisible => count > 0;

    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    /// <summary>Emitting, or any particle still alive.</summary>
    public bool IsAlive() => emitting || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle run (grows past <see cref="Duration"/> when looping).</summary>
    public float Time => (float)cycleTime;

    public ReadOnlySpan<Particle> LiveParticles => new(particles, 0, count);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ParticleSimulation.Current.Add(this);
        autoPlayPending = true;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hosting.GameHost.Current.Module<ParticleSimulation>().Remove(this);
        Stop(ParticleStopBehavior.StopEmittingAndClear);
    }

    /// <summary>Starts a new emission run from the seed; does nothing while already playing.</summary>
    public void Play()
    {
        autoPlayPending = false;
        if (playing) return;
        playing = true;
        emitting = true;
        fresh = true;
        cycleTime = 0;
        emitCarry = 0;
        random.InitState(Seed);
    }

    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        autoPlayPending = false;
        playing = false;
        emitting = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Copies up to <paramref name="destination"/>.Length live particles; returns how many.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        int n = Math.Min(count, destination.Length);
        new ReadOnlySpan<Particle>(particles, 0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="particleCount"/> of <paramref name="source"/>.</summary>
    public void SetParticles(ReadOnlySpan<Particle> source, int particleCount)
    {
        int n = Math.Clamp(particleCount, 0, Math.Min(source.Length, maxParticles));
        EnsureCapacity(n);
        source[..n].CopyTo(particles);
        count = n;
    }

    public void SetParticles(ReadOnlySpan<Particle> source) => SetParticles(source, source.Length);

    /// <summary>The colour particle <paramref name="p"/> is drawn with now.</summary>
    public Color CurrentColor(in Particle p)
    {
        var c = ColorOverLifetime is { } g ? p.Color * g.Evaluate(p.NormalizedAge) : p.Color;
        return Material is { } m ? m.Apply(c) : c;
    }

    /// <summary>Emits <paramref name="n"/> particles from the shape now (not moved until the next step).</summary>
    public void Emit(int n) => EmitFrom(null, n);

    /// <summary>
    /// Fires sub-emitter <paramref name="index"/> at the particle: it emits the sum of its bursts' counts (1 when it has
    /// none) from the particle's world position.
    /// </summary>
    public void TriggerSubEmitter(int index, in Particle particle)
    {
        if ((uint)index >= (uint)SubEmitters.Count) return;
        var sub = SubEmitters[index];
        if (sub is null || sub.IsDestroyed) return;
        var world = SimulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(particle.Position) : particle.Position;
        int n = 0;
        foreach (var b in sub.Bursts) n += b.Count;
        sub.EmitFrom(world, n > 0 ? n : 1);
    }

    internal void Simulate(float dt)
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (PlayOnAwake) Play();
        }
        if (count > 0) StepParticles(dt);
        if (!emitting) return;

        double from = cycleTime;
        cycleTime += dt;
        bool includeStart = fresh;
        fresh = false;
        FireBursts(from, cycleTime, includeStart);

        double duration = Duration;
        double active = Looping ? dt : Math.Max(0, Math.Min(cycleTime, duration) - Math.Min(from, duration));
        emitCarry += active * EmissionRate;
        int n = (int)Math.Floor(emitCarry + Slack);
        if (n > 0)
        {
            emitCarry = Math.Max(0, emitCarry - n);
            EmitFrom(null, n);
        }
        if (!Looping && cycleTime + Slack >= duration)
        {
            emitting = false;
            playing = false;
        }
    }

    private void StepParticles(float dt)
    {
        var g = Gravity;
        if (SimulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero && Matrix4x4.Invert(Transform.WorldMatrix, out var inv))
            g = Vector3.TransformNormal(g, inv);
        var dv = g * dt;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            ref var p = ref particles[r];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += dv;
            p.Position += p.Velocity * dt;
            if (w != r) particles[w] = p;
            w++;
        }
        count = w;
    }

    private void FireBursts(double from, double to, bool includeStart)
    {
        if (Bursts.Count == 0) return;
        double length = Duration;
        long first = 0, last = 0;
        if (Looping && length > 0)
        {
            first = (long)Math.Floor((from + Slack) / length);
            last = Math.Min((long)Math.Floor((to + Slack) / length), first + 1000);
        }
        for (long c = first; c <= last; c++)
        {
            for (int i = 0; i < Bursts.Count; i++)
            {
                var b = Bursts[i];
                double at = c * length + b.Time;
                if (at > to + Slack) continue;
                if (includeStart ? at < from : at <= from + Slack) continue;
                EmitFrom(null, b.Count);
            }
        }
    }

    private void EmitFrom(Vector3? worldOrigin, int n)
    {
        if (n <= 0) return;
        n = Math.Min(n, maxParticles - count);
        if (n <= 0) return;
        EnsureCapacity(count + n);
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        var m = Transform.WorldMatrix;
        float rot = Transform.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rot), sin = MathF.Sin(rot);
        Vector3 localOrigin = Vector3.Zero;
        if (worldOrigin is { } wo && !world) localOrigin = Transform.InverseTransformPoint(wo);
        for (int k = 0; k < n; k++)
        {
            ShapeSample(out var pos, out var dir);
            float speed = StartSpeed.Draw(random);
            float life = StartLifetime.Draw(random);
            ref var p = ref particles[count++];
            p.StartLifetime = life;
            p.RemainingLifetime = life;
            p.Size = StartSize.Draw(random);
            p.Rotation = StartRotation.Draw(random) * (180f / MathF.PI);
            p.RotationX = 0f;
            p.RotationY = 0f;
            p.Color = StartColor.Draw(random);
            var vel = dir * speed;
            if (world)
            {
                // Velocity turns with the object but is not scaled by it.
                p.Velocity = new Vector3(vel.X * cos - vel.Y * sin, vel.X * sin + vel.Y * cos, vel.Z);
                p.Position = worldOrigin is { } o
                    ? o + new Vector3(pos.X * cos - pos.Y * sin, pos.X * sin + pos.Y * cos, pos.Z)
                    : Vector3.Transform(pos, m);
            }
            else
            {
                p.Velocity = vel;
                p.Position = localOrigin + pos;
            }
        }
    }

    private void ShapeSample(out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                float a = random.Range(0f, MathF.Tau);
                float r = ShapeRadius * MathF.Sqrt(random.Value);
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = dir * r;
                return;
            }
            case ParticleShape.Cone:
            {
                float a = random.Range(-ShapeAngle, ShapeAngle) * (MathF.PI / 180f);
                float x = ShapeRadius > 0f ? random.Range(-ShapeRadius, ShapeRadius) : 0f;
                dir = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
                pos = new Vector3(x, 0f, 0f);
                return;
            }
            default:
            {
                float a = random.Range(0f, MathF.Tau);
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                pos = Vector3.Zero;
                return;
            }
        }
    }

    private void EnsureCapacity(int n)
    {
        if (particles.Length >= n) return;
        int size = particles.Length;
        while (size < n) size *= 2;
        Array.Resize(ref particles, Math.Max(size, n));
    }
}
