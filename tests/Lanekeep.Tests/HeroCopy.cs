/*
 * Gives tests a hero that differs from a loaded one only in its attacks, by running a function
 * over them and carrying the other listed values across.
 */
using Lanekeep.Game.Data;

namespace Lanekeep.Tests;

/// <summary>Builds a changed copy of a loaded hero, since a definition cannot be changed in place.</summary>
internal static class HeroCopy
{
    /// <summary>
    /// The attacks are mapped at once into a new array; the other values are assigned as they are,
    /// so reference types are shared with the source hero. A settable property missing from this
    /// list would keep its default in the copy.
    /// </summary>
    public static HeroData WithAttacks(this HeroData h, Func<SpecialAttackDefinition, SpecialAttackDefinition> change) => new()
    {
        AssetName = h.AssetName,
        DisplayName = h.DisplayName,
        StorageName = h.StorageName,
        UnlockCost = h.UnlockCost,
        Description = h.Description,
        Attacks = h.Attacks.Select(change).ToArray(),
        UnitData = h.UnitData,
        PassiveSpawnData = h.PassiveSpawnData,
        PassiveSpawnScale = h.PassiveSpawnScale,
        InitialPassiveSpawnDelay = h.InitialPassiveSpawnDelay,
        TimeBetweenPassiveSpawn = h.TimeBetweenPassiveSpawn,
        PassiveUnitsToSpawn = h.PassiveUnitsToSpawn,
        SpawnDelayInSeconds = h.SpawnDelayInSeconds,
        PromotionValues = h.PromotionValues,
        NextLevelGoldFormula = h.NextLevelGoldFormula,
        SpawnCD = h.SpawnCD,
        IsTower = h.IsTower,
        GoldBonus = h.GoldBonus,
        XPBonus = h.XPBonus,
    };
}
