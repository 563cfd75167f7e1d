namespace Lanekeep.Engine.Particles;

public enum ParticleShape
{
    /// <summary>From the origin in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a disc of <see cref="ParticleSystem.ShapeRadius"/>, outward.</summary>
    Circle,

    /// <summary>Along local up, spread by ±<see cref="ParticleSystem.ShapeAngle"/> degrees, from a base of ±radius on local x.</summary>
    Cone,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local,

    /// <summary>Particles stay where they were born when the object moves.</summary>
    World,
}

public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,
    StopEmittingAndClear,
}

/// <summary><see cref="Count"/> particles at once when the system's cycle time reaches <see cref="Time"/>.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
