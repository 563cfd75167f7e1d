namespace Lanekeep.Game.Data;

/// <summary>A computer opponent for players whose trophies lie strictly between the two bounds.</summary>
public sealed record AIDataRange
{
    public AIData AI { get; init; } = null!;
    public float MinTrophies { get; init; }
    public float MaxTrophies { get; init; }
}
