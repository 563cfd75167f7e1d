using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Engine.Particles;

/// <summary>A value drawn uniformly from [Min, Max] for each new particle; no draw when both are equal.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float constant) : this(constant, constant) { }

    public float Draw(DeterministicRandom random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator FloatRange(float constant) => new(constant);
}

/// <summary>A colour drawn between two colours (one random blend factor) for each new particle.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public ColorRange(Color constant) : this(constant, constant) { }

    public Color Draw(DeterministicRandom random) => Min == Max ? Min : Color.Lerp(Min, Max, random.Value);

    public static implicit operator ColorRange(Color constant) => new(constant);
}
