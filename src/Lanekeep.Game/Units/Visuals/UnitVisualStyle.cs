namespace Lanekeep.Game.Units;

/// <summary>How a unit's procedural visual looks and moves: its role symbol, melee or ranged, and its size.</summary>
public sealed record UnitVisualStyle(string Role, bool Ranged, float Scale = 0.85f, bool IsEnemyArt = false)
{
    /// <summary>Seconds from the start of the attack clip to the released hit.</summary>
    public const float HitTime = 0.3f;

    public const float AttackLength = 0.6f;
    public const float AppearLength = 0.35f;
    public const float DeathLength = 0.5f;
}
