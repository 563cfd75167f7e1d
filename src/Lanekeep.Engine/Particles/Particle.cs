using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Engine.Particles;

/// <summary>
/// One live particle, in its system's simulation space. Code may read, change and write these back with
/// <see cref="ParticleSystem.SetParticles"/>; a remaining lifetime of 0 or less removes it on the next step.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float RemainingLifetime;
    public float StartLifetime;

    /// <summary>Degrees about z.</summary>
    public float Rotation;
    public float Size;

    /// <summary>The colour it was born with; colour over lifetime multiplies it when drawn.</summary>
    public Color Color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}
