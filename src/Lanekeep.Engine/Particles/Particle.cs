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

    /// <summary>Degrees about z (the one a flat sprite shows).</summary>
    public float Rotation;

    /// <summary>Degrees about x and y; a tilt about x foreshortens the sprite's height when drawn.</summary>
    public float RotationX;
    public float RotationY;
    public float Size;

    /// <summary>The colour it was born with; colour over lifetime multiplies it when drawn.</summary>
    public Color Color;

    /// <summary>Rotation about x, y and z in degrees.</summary>
    public Vector3 Rotation3D
    {
        readonly get => new(RotationX, RotationY, Rotation);
        set { RotationX = value.X; RotationY = value.Y; Rotation = value.Z; }
    }

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(1f - RemainingLifetime / StartLifetime, 0f, 1f) : 1f;
}
