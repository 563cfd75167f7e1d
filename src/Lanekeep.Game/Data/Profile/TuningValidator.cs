using System.Globalization;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>
/// Checks a downloaded tuning record as a whole before any of it is applied. Returns the first problem, or
/// null when the record may be applied.
/// </summary>
public static class TuningValidator
{
    /// <summary>Upper bounds of one match's rewards; anything above is a broken record, not generosity.</summary>
    public const int MaxGoldReward = 1_000_000;
    public const int MaxEmeraldReward = 10_000;
    public const int MaxTrophyReward = 10_000;

    public static string? Check(DataManager target, FirebaseGameData data)
    {
        if (data.Texts is null) return "Texts is missing";
        if (AnyNull(data.Texts)) return "a text of Texts is missing";
        string? p;
        if ((p = Formula("CastleMaxHPFormula", target.CastleMaxHPFormula, data.CastleMaxHPFormula)) is not null) return p;
        if ((p = Formula("CastleUpgradeCostFormula", target.CastleUpgradeCostFormula, data.CastleUpgradeCostFormula)) is not null) return p;
        if ((p = Formula("XPFormula", target.XPFormula, data.XPFormula)) is not null) return p;
        if (!float.IsFinite(data.GoldToXPRatio) || data.GoldToXPRatio < 0f) return "GoldToXPRatio must be a number ≥ 0";

        var s = data.PVPData;
        if (s is null) return "PVPData is missing";
        if (s.LoseTrophies > 0 || s.WinTrophies < 0) return "trophies must satisfy LoseTrophies ≤ 0 ≤ WinTrophies";
        if (s.WinTrophies > MaxTrophyReward || s.LoseTrophies < -MaxTrophyReward || Math.Abs((long)s.DrawTrophies) > MaxTrophyReward) return "trophy rewards out of range";
        if (!InRange(s.GameWinGold, MaxGoldReward) || !InRange(s.GameDrawGold, MaxGoldReward) || !InRange(s.GameLostGold, MaxGoldReward)) return "gold rewards out of range";
        if (!InRange(s.GameWonEmeralds, MaxEmeraldReward) || !InRange(s.GameDrawEmeralds, MaxEmeraldReward) || !InRange(s.GameLostEmeralds, MaxEmeraldReward)) return "emerald rewards out of range";
        if (!float.IsFinite(s.PVPGameDuration) || s.PVPGameDuration <= 0f) return "PVPGameDuration must be > 0";

        if (data.HeroDatas is null) return "HeroDatas is missing";
        foreach (var hero in target.V2HeroDatas)
        {
            if (!data.HeroDatas.TryGetValue(hero.AssetName, out var h) || h is null) return $"HeroDatas has no entry for {hero.AssetName}";
            if ((p = Hero(hero, h)) is not null) return $"HeroDatas.{hero.AssetName}: {p}";
        }
        return null;
    }

    private static string? Hero(HeroData hero, FirebaseHeroData h)
    {
        if (h.DisplayName is null || h.Description is null) return "DisplayName and Description are required";
        if (h.UnlockCost < 0) return "UnlockCost must be ≥ 0";
        if (!NonNegative(h.HeroSpawnCooldown) || !NonNegative(h.SummonInitialDelay) || !NonNegative(h.TimeBetweenSummons))
            return "cooldowns and delays must be ≥ 0";
        string? p;
        if (h.LevelUpCost is not null && (p = Formula("LevelUpCost", hero.NextLevelGoldFormula, h.LevelUpCost)) is not null) return p;
        if (h.UnitDatas is not null)
        {
            foreach (var u in h.UnitDatas)
            {
                var unit = u.Key == hero.UnitData?.AssetName ? hero.UnitData : u.Key == hero.PassiveSpawnData?.AssetName ? hero.PassiveSpawnData : null;
                if (unit is null) continue; // ignored on apply
                if (u.Value is null) return $"UnitDatas.{u.Key} is missing";
                if ((p = Unit(unit, u.Value)) is not null) return $"UnitDatas.{u.Key}: {p}";
            }
        }
        if (h.SpecialAttacks is null || h.SpecialAttacks.Count != hero.Attacks.Count)
            return string.Format(CultureInfo.InvariantCulture, "SpecialAttacks must hold {0} entries", hero.Attacks.Count);
        for (int i = 0; i < hero.Attacks.Count; i++)
        {
            var a = h.SpecialAttacks[i];
            if (hero.Attacks[i].ClassInfo.Tuning != TuningMode.Record) continue;
            if (a is null) return $"SpecialAttacks[{i}] is missing";
            if (!Finite(a.DamagePercent, a.ImpactAOE, a.AOEDamagePercent, a.Range, a.TrailDamagePercent)) return $"SpecialAttacks[{i}] holds a value that is not a number";
            if (!NonNegative(a.AOEDuration) || !NonNegative(a.StatusDuration)) return $"SpecialAttacks[{i}]: durations must be ≥ 0";
        }
        return null;
    }

    private static string? Unit(BaseUnitData unit, FirebaseUnitData u)
    {
        if (!Finite(u.Damage, u.SplashDamagePercent, u.SplashDamageRange, u.ViewRange, u.AttackRange, u.AttackSpeed)) return "a value is not a number";
        if (!NonNegative(u.RateOfFire)) return "RateOfFire must be ≥ 0";
        string? p;
        if (unit.DamageFormula.Length > 0 && u.DamageFormula is not null && (p = Formula("DamageFormula", unit.DamageFormula[0], u.DamageFormula)) is not null) return p;
        if ((p = Optional("AttackRangeFormula", unit.AttackRangeFormula, u.AttackRangeFormula)) is not null) return p;
        if ((p = Optional("AttackSpeedFormula", unit.AttackSpeedFormula, u.AttackSpeedFormula)) is not null) return p;
        if ((p = Optional("RateOfFireFormula", unit.TimeBetweenAttackFormula, u.RateOfFireFormula)) is not null) return p;
        if ((p = Optional("HPFormula", unit.HPFormula, u.HPFormula)) is not null) return p;
        if ((p = Optional("MoveSpeedFormula", unit.MoveSpeedFormula, u.MoveSpeedFormula)) is not null) return p;
        return null;
    }

    private static string? Optional(string name, BaseFormulaData? target, FirebaseFormulaData? r) =>
        target is null || r is null ? null : Formula(name, target, r);

    /// <summary>The divisors the target's shape divides by must not be 0 once imported.</summary>
    public static string? Formula(string name, BaseFormulaData target, FirebaseFormulaData? r)
    {
        if (r is null) return $"{name} is missing";
        if (!Finite(r.BaseValue, r.StartPercent, r.EndPercent, r.MaxNumber, r.Divider, r.Increment, r.IncrementInterval, r.LevelIncrement))
            return $"{name} holds a value that is not a number";
        bool zero = target switch
        {
            Formula1 or Formula2 or Formula9 => Rounding.HalfEven(r.MaxNumber) == 0,
            Formula3 or Formula8 => r.Divider == 0f,
            Formula6 => Rounding.HalfEven(r.IncrementInterval) == 0,
            _ => false,
        };
        return zero ? $"{name} would divide by 0" : null;
    }

    private static bool AnyNull(GameTexts t) =>
        t.NotEnoughGold is null || t.MaxLevelText is null || t.LevelUpRequiredText is null || t.NotEnoughSkillPointsText is null
        || t.NotEnoughEmeraldsText is null || t.NotEnoughManaText is null || t.NotEnoughRubiesText is null || t.NeedPreviousLevelText is null
        || t.AbilityOnCooldownText is null || t.SearchingForGameText is null || t.CreatingGameText is null || t.JoiningFriendText is null
        || t.CancelFriendMatchText is null || t.NoCardsEquippedText is null || t.FailedConnectUsingSettingsText is null
        || t.DisconnectedFromPhotonText is null || t.NoInternetAccessText is null;

    private static bool InRange(int v, int max) => v >= 0 && v <= max;

    private static bool NonNegative(float v) => float.IsFinite(v) && v >= 0f;

    private static bool Finite(params float[] values)
    {
        foreach (var v in values) if (!float.IsFinite(v)) return false;
        return true;
    }
}
