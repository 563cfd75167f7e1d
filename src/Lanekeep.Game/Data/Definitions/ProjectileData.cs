using Lanekeep.Engine.Data;
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Game.Data;

/// <summary>One kind of projectile. The authored record; its flight is the projectile's own.</summary>
public sealed class ProjectileData : DataAsset
{
    /// <summary>Sprite key of the visual shot by the ally side.</summary>
    public string AllyPrefab { get; set; } = "";

    /// <summary>Sprite key for the enemy side; null uses the ally one.</summary>
    public string? EnemyPrefab { get; set; }

    /// <summary>Carried only; the flight does not use it.</summary>
    public float MinRotationDistance { get; set; } = 0.2f;

    public float TravelSpeed { get; set; }
    public float DestroyDelay { get; set; }
    public Curve ScaleCurve { get; set; } = Curve.Constant(1f);
    public Curve OffsetCurve { get; set; } = Curve.Constant(0f);
    public Curve CloseOffsetCurve { get; set; } = Curve.Constant(0f);
    public string? DestroyEffect { get; set; }
    public string? ShadowCircle { get; set; }

    public string GetPrefab(bool isAlly) => !isAlly && EnemyPrefab is not null ? EnemyPrefab : AllyPrefab;
}
