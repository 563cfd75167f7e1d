using System.Text.Json;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Content.Loading;

/// <summary>The whole authored content set of one host, as loaded from the data files.</summary>
public sealed class GameContent
{
    public required DataManager DataManager { get; init; }
    public required IReadOnlyDictionary<string, BaseFormulaData> Formulas { get; init; }
    public required IReadOnlyDictionary<string, StatusEffectBase> StatusEffects { get; init; }
    public required IReadOnlyDictionary<string, ProjectileData> Projectiles { get; init; }
    public required IReadOnlyDictionary<string, BaseUnitData> Units { get; init; }

    public IReadOnlyList<HeroData> V2HeroDatas => DataManager.V2HeroDatas;
    public IReadOnlyList<HeroData> V2TowerDatas => DataManager.V2TowerDatas;
    public BaseUnitData V2ArcherData => DataManager.V2ArcherData;
    public AIData TutorialAI => DataManager.TutorialAI;
    public IReadOnlyList<AIDataRange> AILevels => DataManager.AILevels;

    /// <summary>Raw wave-mode records for the wave work to read; null when the data has none yet.</summary>
    public JsonElement? WaveSection { get; init; }

    /// <summary>Raw lane-defence records; null when the data has none yet.</summary>
    public JsonElement? LaneDefenceSection { get; init; }
}
