using System.Collections.ObjectModel;
using Lanekeep.Engine.Data;

namespace Lanekeep.Game.Data;

/// <summary>
/// A computer opponent as content defines it: spreads, chances, strategy order, names and effects. Shared by
/// every battle, so it never changes once loaded; the opponent of one battle keeps its state apart.
/// </summary>
public sealed class AIData : DataAsset
{
    public AIData()
    {
    }

    /// <summary>The same tuning; change fields of the copy in its initializer.</summary>
    public AIData(AIData source)
    {
        AssetName = source.AssetName;
        CastleLevelPlusMinus = source.CastleLevelPlusMinus;
        CastleHPPlusMinus = source.CastleHPPlusMinus;
        ArcherPlusMinus = source.ArcherPlusMinus;
        HeroPlusMinus = source.HeroPlusMinus;
        TowerPlusMinus = source.TowerPlusMinus;
        TrophyPlusMinus = source.TrophyPlusMinus;
        PossibleHeroes = source.PossibleHeroes;
        MergeDustAnimation = source.MergeDustAnimation;
        SpawnDustAnimation = source.SpawnDustAnimation;
        SpawnDustOffset = source.SpawnDustOffset;
        PlayerNames = source.PlayerNames;
        TimeBetweenActions = source.TimeBetweenActions;
        InitialActionDelay = source.InitialActionDelay;
        BaseSpawnChance = source.BaseSpawnChance;
        OpposingHeroSpawnChance = source.OpposingHeroSpawnChance;
        ClosestEnemySpawnChance = source.ClosestEnemySpawnChance;
        CastleAttackingCreepSpawnChance = source.CastleAttackingCreepSpawnChance;
        SpawnChanceOrder = source.SpawnChanceOrder;
        MinSpawnedToMerge = source.MinSpawnedToMerge;
        BaseMergeChance = source.BaseMergeChance;
    }

    public IntRange CastleLevelPlusMinus { get; init; }
    public IntRange CastleHPPlusMinus { get; init; }
    public IntRange ArcherPlusMinus { get; init; }
    public IntRange HeroPlusMinus { get; init; }
    public IntRange TowerPlusMinus { get; init; }
    public IntRange TrophyPlusMinus { get; init; }

    private readonly ReadOnlyCollection<HeroData> possibleHeroes = ReadOnlyCollection<HeroData>.Empty;

    /// <summary>Empty means the whole head-to-head hero list.</summary>
    public IReadOnlyList<HeroData> PossibleHeroes
    {
        get => possibleHeroes;
        init => possibleHeroes = Array.AsReadOnly(value.ToArray());
    }

    /// <summary>Template keys of the merge and spawn effects.</summary>
    public string MergeDustAnimation { get; init; } = "";
    public string SpawnDustAnimation { get; init; } = "";
    public float SpawnDustOffset { get; init; }

    private readonly ReadOnlyCollection<string> playerNames = ReadOnlyCollection<string>.Empty;

    public IReadOnlyList<string> PlayerNames
    {
        get => playerNames;
        init => playerNames = Array.AsReadOnly(value.ToArray());
    }

    public float TimeBetweenActions { get; init; } = 3f;
    public float InitialActionDelay { get; init; } = 10f;

    /// <summary>Percentages.</summary>
    public float BaseSpawnChance { get; init; }
    public float OpposingHeroSpawnChance { get; init; }
    public float ClosestEnemySpawnChance { get; init; }

    /// <summary>Carried only; no strategy reads it.</summary>
    public float CastleAttackingCreepSpawnChance { get; init; }

    private readonly ReadOnlyCollection<string> spawnChanceOrder = ReadOnlyCollection<string>.Empty;

    public IReadOnlyList<string> SpawnChanceOrder
    {
        get => spawnChanceOrder;
        init => spawnChanceOrder = Array.AsReadOnly(value.ToArray());
    }

    public int MinSpawnedToMerge { get; init; } = 3;
    public float BaseMergeChance { get; init; } = 50f;
}
