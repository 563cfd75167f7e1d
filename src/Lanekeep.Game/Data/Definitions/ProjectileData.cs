using Lanekeep.Engine.Data;
using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Game.Data;

/// <summary>One kind of projectile. The authored record, unchanged once loaded; its flight is the projectile's own.</summary>
public sealed class ProjectileData : DataAsset
{
    public ProjectileData()
    {
    }

    /// <summary>The same projectile; change fields of the copy in its initializer.</summary>
    public ProjectileData(ProjectileData source)
    {
        AssetName = source.AssetName;
        AllyPrefab = source.AllyPrefab;
        EnemyPrefab = source.EnemyPrefab;
        MinRotationDistance = source.MinRotationDistance;
        TravelSpeed = source.TravelSpeed;
        DestroyDelay = source.DestroyDelay;
        ScaleCurve = source.ScaleCurve;
        OffsetCurve = source.OffsetCurve;
        CloseOffsetCurve = source.CloseOffsetCurve;
        DestroyEffect = source.DestroyEffect;
        ShadowCircle = source.ShadowCircle;
    }

    /// <summary>Sprite key of the visual shot by the ally side.</summary>
    public string AllyPrefab { get; init; } = "";

    /// <summary>Sprite key for the enemy side; null uses the ally one.</summary>
    public string? EnemyPrefab { get; init; }

    /// <summary>Carried only; the flight does not use it.</summary>
    public float MinRotationDistance { get; init; } = 0.2f;

    public float TravelSpeed { get; init; }
    public float DestroyDelay { get; init; }
    public Curve ScaleCurve { get; init; } = Curve.Constant(1f);
    public Curve OffsetCurve { get; init; } = Curve.Constant(0f);
    public Curve CloseOffsetCurve { get; init; } = Curve.Constant(0f);
    public string? DestroyEffect { get; init; }
    public string? ShadowCircle { get; init; }

    public string GetPrefab(bool isAlly) => !isAlly && EnemyPrefab is not null ? EnemyPrefab : AllyPrefab;
}
