using Lanekeep.Engine.Core;
using Lanekeep.Engine.Data;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.AI;

/// <summary>
/// A computer opponent's tuning and, during a battle, its state. Set-up and decisions live in the other
/// partial files; the same rules can also play the local side (the autoplay driver).
/// </summary>
public sealed partial class AIData : DataAsset
{
    public IntRange CastleLevelPlusMinus { get; set; }
    public IntRange CastleHPPlusMinus { get; set; }
    public IntRange ArcherPlusMinus { get; set; }
    public IntRange HeroPlusMinus { get; set; }
    public IntRange TowerPlusMinus { get; set; }
    public IntRange TrophyPlusMinus { get; set; }

    /// <summary>Empty means the whole head-to-head hero list.</summary>
    public HeroData[] PossibleHeroes { get; set; } = Array.Empty<HeroData>();

    /// <summary>Template keys of the merge and spawn effects.</summary>
    public string MergeDustAnimation { get; set; } = "";
    public string SpawnDustAnimation { get; set; } = "";
    public float SpawnDustOffset { get; set; }

    public string[] PlayerNames { get; set; } = Array.Empty<string>();
    public float TimeBetweenActions { get; set; } = 3f;
    public float InitialActionDelay { get; set; } = 10f;

    /// <summary>Percentages.</summary>
    public float BaseSpawnChance { get; set; }
    public float OpposingHeroSpawnChance { get; set; }
    public float ClosestEnemySpawnChance { get; set; }

    /// <summary>Carried only; no strategy reads it.</summary>
    public float CastleAttackingCreepSpawnChance { get; set; }

    public string[] SpawnChanceOrder { get; set; } = Array.Empty<string>();
    public int MinSpawnedToMerge { get; set; } = 3;
    public float BaseMergeChance { get; set; } = 50f;

    // Run-time state of one battle.
    public float LastActionTime { get; set; }
    public PlayerInfo AIInfo { get; set; } = new();
    public Transform? EnemyStartPoint { get; set; }
    public Transform? HeroPositions { get; set; }
    public Dictionary<int, AILevelTemp> GameSpawnHeroes { get; } = new();
    public List<AILevelTemp> TempAILevels { get; } = new();
    public UnitManager? UnitM { get; set; }

    /// <summary>Plays the local side instead of the enemy's (autoplay); the computer opponent leaves it false.</summary>
    public bool IsAllySide { get; set; }

    /// <summary>The other side when it is also played by these rules; its placed heroes then count as the player's.</summary>
    public AIData? Rival { get; set; }

    /// <summary>What the decisions ask of the battle; the head-to-head controller by default.</summary>
    public IOpponentField? Field { get; set; }
}
