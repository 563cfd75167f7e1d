namespace Lanekeep.Game.AI;

/// <summary>A computer opponent for players whose trophies lie strictly between the two bounds.</summary>
public sealed class AIDataRange
{
    public AIData AI { get; set; } = null!;
    public float MinTrophies { get; set; }
    public float MaxTrophies { get; set; }
}
