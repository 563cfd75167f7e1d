/*
 * Walks a downloaded record alongside the definitions it would change, and hands back the first
 * problem as text. Check covers the texts, castle and XP formulas and match rewards, then calls
 * Hero for each hero the target knows; Hero goes on to Unit, Special and Formula. The target's
 * shape decides which fields matter, so entries or fields it has no place for pass unchecked.
 * Every helper returns null for "no problem", which lets calls be chained with ?? and stop at the
 * first message. Nothing is written to either side.
 */
using System.Globalization;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Game.Data.Records;
using ER = Lanekeep.Game.Data.ContentRanges.Effects;
using FR = Lanekeep.Game.Data.ContentRanges.Formulas;
using GR = Lanekeep.Game.Data.ContentRanges.Game;
using HR = Lanekeep.Game.Data.ContentRanges.Heroes;
using UR = Lanekeep.Game.Data.ContentRanges.Units;

namespace Lanekeep.Game.Data;

/// <summary>
/// Checks a downloaded tuning record as a whole before any of it is applied, against the same ranges the content
/// loader holds authored content to (<see cref="ContentRanges"/>, <see cref="SpecialValueRanges"/>). A record with
/// one value out of range is refused whole: applying the rest would leave a mix nobody tuned. Returns the first
/// problem, or null when the record may be applied.
/// </summary>
public static class TuningValidator
{
    /// <summary>
    /// The target supplies only structure here: which heroes exist, which units and attacks they
    /// have, and which formula types they use. Callers must test the result for null before
    /// applying the record.
    /// </summary>
    public static string? Check(DataManager target, FirebaseGameData data)
    {
        if (data.Texts is null) return "Texts is missing";
        if (AnyNull(data.Texts)) return "a text of Texts is missing";
        string? p;
        // A null formula is a problem here, because Formula itself reports it as missing; the hero
        // and unit formulas further down are skipped when the record leaves them out.
        if ((p = Formula("CastleMaxHPFormula", target.CastleMaxHPFormula, data.CastleMaxHPFormula)) is not null) return p;
        if ((p = Formula("CastleUpgradeCostFormula", target.CastleUpgradeCostFormula, data.CastleUpgradeCostFormula)) is not null) return p;
        if ((p = Formula("XPFormula", target.XPFormula, data.XPFormula)) is not null) return p;
        if ((p = Outside("GoldToXPRatio", data.GoldToXPRatio, GR.GoldToXPPercent)) is not null) return p;

        var s = data.PVPData;
        if (s is null) return "PVPData is missing";
        // The ?? chain evaluates a range test only while the earlier ones returned null, so the
        // message names the first bad field in this order and p stays null when all ten pass.
        if ((p = Outside("PVPData.WinTrophies", s.WinTrophies, GR.WinTrophies)
                ?? Outside("PVPData.DrawTrophies", s.DrawTrophies, GR.DrawTrophies)
                ?? Outside("PVPData.LoseTrophies", s.LoseTrophies, GR.LoseTrophies)
                ?? Outside("PVPData.GameWinGold", s.GameWinGold, GR.Gold)
                ?? Outside("PVPData.GameDrawGold", s.GameDrawGold, GR.Gold)
                ?? Outside("PVPData.GameLostGold", s.GameLostGold, GR.Gold)
                ?? Outside("PVPData.GameWonEmeralds", s.GameWonEmeralds, GR.Emeralds)
                ?? Outside("PVPData.GameDrawEmeralds", s.GameDrawEmeralds, GR.Emeralds)
                ?? Outside("PVPData.GameLostEmeralds", s.GameLostEmeralds, GR.Emeralds)
                ?? Outside("PVPData.PVPGameDuration", s.PVPGameDuration, GR.PVPGameDuration)) is not null) return p;

        if (data.HeroDatas is null) return "HeroDatas is missing";
        // The loop runs over the target's heroes, not the record's: a known hero without an entry
        // refuses the record, while an entry for an unknown hero is never looked at.
        foreach (var hero in target.V2HeroDatas)
        {
            if (!data.HeroDatas.TryGetValue(hero.AssetName, out var h) || h is null) return $"HeroDatas has no entry for {hero.AssetName}";
            if ((p = Hero(hero, h)) is not null) return $"HeroDatas.{hero.AssetName}: {p}";
        }
        return null;
    }

    /// <summary>
    /// Problems come back relative to the hero, and each caller adds its own prefix. A unit damage
    /// of -1 ends up as "HeroDatas.&lt;hero&gt;: UnitDatas.&lt;unit&gt;.Damage: -1 is outside
    /// 0…100000".
    /// </summary>
    private static string? Hero(HeroData hero, FirebaseHeroData h)
    {
        // Only null is refused; an empty string, the record's default for both, passes.
        if (h.DisplayName is null || h.Description is null) return "DisplayName and Description are required";
        string? p;
        if ((p = Outside("UnlockCost", h.UnlockCost, HR.UnlockCost)
                ?? Outside("HeroSpawnCooldown", h.HeroSpawnCooldown, HR.SpawnCD)
                ?? Outside("SummonInitialDelay", h.SummonInitialDelay, HR.InitialPassiveSpawnDelay)
                ?? Outside("TimeBetweenSummons", h.TimeBetweenSummons, HR.TimeBetweenPassiveSpawn)) is not null) return p;
        // The general range starts at 0 so that heroes without passive units can leave the value
        // at 0. With passive units, 0.2 passes that range but is stopped here by the 0.5 minimum.
        // NaN can't reach this comparison, as the range test has already refused it.
        if (hero.PassiveSpawnData is not null && h.TimeBetweenSummons < HR.MinTimeBetweenSends)
            return string.Create(CultureInfo.InvariantCulture, $"TimeBetweenSummons must be at least {HR.MinTimeBetweenSends} for a hero that sends units");
        // A missing level-up formula is accepted and simply leaves nothing to check.
        if (h.LevelUpCost is not null && (p = Formula("LevelUpCost", hero.NextLevelGoldFormula, h.LevelUpCost)) is not null) return p;
        if (h.UnitDatas is not null)
        {
            foreach (var u in h.UnitDatas)
            {
                // Units are matched by asset name against the hero's own unit first, then the one
                // it sends, so the first wins if both share a name. An absent definition gives a
                // null name, which no dictionary key equals.
                var unit = u.Key == hero.UnitData?.AssetName ? hero.UnitData : u.Key == hero.PassiveSpawnData?.AssetName ? hero.PassiveSpawnData : null;
                if (unit is null) continue; // ignored on apply
                // A known unit listed with a null value refuses the record, although leaving its
                // key out altogether does not.
                if (u.Value is null) return $"UnitDatas.{u.Key} is missing";
                if ((p = Unit(unit, u.Value)) is not null) return $"UnitDatas.{u.Key}.{p}";
            }
        }
        // Attacks and record entries are paired by index, so the counts must agree before the loop
        // below indexes both lists. Attacks that take no tuning still need their place in the
        // list.
        if (h.SpecialAttacks is null || h.SpecialAttacks.Count != hero.Attacks.Count)
            return string.Format(CultureInfo.InvariantCulture, "SpecialAttacks must hold {0} entries", hero.Attacks.Count);
        for (int i = 0; i < hero.Attacks.Count; i++)
        {
            var attack = hero.Attacks[i];
            // Skipping comes before the null test, so an attack whose class isn't tuned by the
            // record may have a null entry.
            if (attack.ClassInfo.Tuning != TuningMode.Record) continue;
            var a = h.SpecialAttacks[i];
            if (a is null) return $"SpecialAttacks[{i}] is missing";
            if ((p = Special(attack, a)) is not null) return $"SpecialAttacks[{i}].{p}";
        }
        return null;
    }

    /// <summary>Only the fields the class carries are applied, so only those are held to its value ranges.</summary>
    private static string? Special(SpecialAttackDefinition attack, FirebaseSpecialAttack a)
    {
        foreach (var f in attack.ClassInfo.Fields)
        {
            // Maps the class's field name to the record property. An unknown name means the class
            // table and this switch disagree, not that the download is bad, so it throws instead
            // of returning a problem; a new record field needs an arm here.
            float v = f.RecordField switch
            {
                "DamagePercent" => a.DamagePercent,
                "ImpactAOE" => a.ImpactAOE,
                "AOEDamagePercent" => a.AOEDamagePercent,
                "AOEDuration" => a.AOEDuration,
                "Range" => a.Range,
                "StatusDuration" => a.StatusDuration,
                "TrailDamagePercent" => a.TrailDamagePercent,
                _ => throw new InvalidOperationException($"no record field {f.RecordField}"),
            };
            // Three cases: a field with no value name is treated as a status duration (0…60, so 75
            // is refused) and ignored if the attack has no status effect; a named value with a
            // declared range is held to it; any other named value only has to be finite.
            string? p = f.ValueName is null
                ? attack.StatusEffect is null ? null : Outside(f.RecordField, v, ER.Duration)
                : SpecialValueRanges.TryGet(f.ValueName, out var r) ? Outside(f.RecordField, v, new Bounds(r.Min, r.Max))
                : float.IsFinite(v) ? null : $"{f.RecordField}: not a number";
            if (p is not null) return p;
        }
        return null;
    }

    private static string? Unit(BaseUnitData unit, FirebaseUnitData u)
    {
        string? p;
        // RateOfFire is held to the time-between-attacks range, so it counts seconds per attack:
        // 0.01 is the fastest allowed and 0 is refused.
        if ((p = Outside("Damage", u.Damage, UR.Damage)
                ?? Outside("SplashDamagePercent", u.SplashDamagePercent, UR.SplashDamagePercent)
                ?? Outside("SplashDamageRange", u.SplashDamageRange, UR.SplashDamageAOE)
                ?? Outside("ViewRange", u.ViewRange, UR.ViewRange)
                ?? Outside("AttackRange", u.AttackRange, UR.AttackRange)
                ?? Outside("AttackSpeed", u.AttackSpeed, UR.AttackSpeed)
                ?? Outside("RateOfFire", u.RateOfFire, UR.TimeBetweenAttacks)) is not null) return p;
        // The record has one damage formula, compared with the first in the unit's list; the count
        // test keeps the index valid for units that have none.
        if (unit.DamageFormula.Count > 0 && u.DamageFormula is not null && (p = Formula("DamageFormula", unit.DamageFormula[0], u.DamageFormula)) is not null) return p;
        if ((p = Optional("AttackRangeFormula", unit.AttackRangeFormula, u.AttackRangeFormula)) is not null) return p;
        if ((p = Optional("AttackSpeedFormula", unit.AttackSpeedFormula, u.AttackSpeedFormula)) is not null) return p;
        if ((p = Optional("RateOfFireFormula", unit.TimeBetweenAttackFormula, u.RateOfFireFormula)) is not null) return p;
        if ((p = Optional("HPFormula", unit.HPFormula, u.HPFormula)) is not null) return p;
        if ((p = Optional("MoveSpeedFormula", unit.MoveSpeedFormula, u.MoveSpeedFormula)) is not null) return p;
        return null;
    }

    /// <summary>
    /// Passes when either side is null: without a target formula there is no shape to check
    /// against, and without a record formula there is nothing to check.
    /// </summary>
    private static string? Optional(string name, BaseFormulaData? target, FirebaseFormulaData? r) =>
        target is null || r is null ? null : Formula(name, target, r);

    /// <summary>
    /// The record's fields the target's shape takes back, each held to the range of the content field it lands in;
    /// whole numbers are checked after the rounding the import applies, so none becomes a divisor of 0.
    /// </summary>
    public static string? Formula(string name, BaseFormulaData target, FirebaseFormulaData? r)
    {
        if (r is null) return $"{name} is missing";
        // These local functions run only when an arm below reaches them, so a field the formula
        // type doesn't use is never tested.
        string? Base() => Outside(name + ".BaseValue", r.BaseValue, FR.BaseValue);
        string? Percents() => Outside(name + ".StartPercent", r.StartPercent, FR.Percent) ?? Outside(name + ".EndPercent", r.EndPercent, FR.Percent);
        // The range spans negative and positive divisors and therefore includes 0, which needs its
        // own test.
        string? Divider() => Outside(name + ".Divider", r.Divider, FR.Divider) ?? (r.Divider == 0f ? $"{name} would divide by 0" : null);
        // The target's type picks the fields; the record's FormulaName is not consulted. The same
        // field can have different limits: an Increment of 5000 passes for Formula4 (a step) but
        // fails for Formula5 (a percentage, at most 1000). Whole numbers must fit before and after
        // rounding, so a MaxNumber of 0.6 is refused although it is close to 1.
        return target switch
        {
            Formula1 or Formula2 => Base() ?? Percents() ?? Whole(name + ".MaxNumber", r.MaxNumber, FR.Levels),
            Formula3 => Divider(),
            Formula4 => Base() ?? Outside(name + ".Increment", r.Increment, FR.Step),
            Formula5 => Base() ?? Outside(name + ".Increment", r.Increment, FR.Percent),
            Formula6 => Base() ?? Outside(name + ".Increment", r.Increment, FR.Step) ?? Whole(name + ".IncrementInterval", r.IncrementInterval, FR.Levels),
            Formula8 => Base() ?? Outside(name + ".Increment", r.Increment, FR.Step) ?? Divider(),
            Formula9 => Base() ?? Percents() ?? Outside(name + ".Increment", r.Increment, FR.Percent)
                ?? Whole(name + ".LevelIncrement", r.LevelIncrement, FR.LevelIncrement) ?? Whole(name + ".MaxNumber", r.MaxNumber, FR.Levels),
            _ => Base(), // Formula7, Formula10
        };
    }

    /// <summary>
    /// NaN and infinities also land here as problems, since Contains is false for them.
    /// </summary>
    private static string? Outside(string field, float v, Bounds range) =>
        range.Contains(v) ? null : string.Create(CultureInfo.InvariantCulture, $"{field}: {v} is outside {range}");

    private static string? Outside(string field, int v, IntBounds range) =>
        range.Contains(v) ? null : string.Create(CultureInfo.InvariantCulture, $"{field}: {v} is outside {range}");

    /// <summary>A whole number that travels as a float, in range once rounded as the import rounds it.</summary>
    private static string? Whole(string field, float v, IntBounds range) =>
        range.Contains(v) && range.Contains(Rounding.HalfEven(v)) ? null
        : string.Create(CultureInfo.InvariantCulture, $"{field}: {v} is outside {range} once rounded");

    /// <summary>
    /// Expects a non-null argument, which Check ensures first. A text added to GameTexts needs its
    /// own test here, or its absence goes unnoticed.
    /// </summary>
    private static bool AnyNull(GameTexts t) =>
        t.NotEnoughGold is null || t.MaxLevelText is null || t.LevelUpRequiredText is null || t.NotEnoughSkillPointsText is null
        || t.NotEnoughEmeraldsText is null || t.NotEnoughManaText is null || t.NotEnoughRubiesText is null || t.NeedPreviousLevelText is null
        || t.AbilityOnCooldownText is null || t.SearchingForGameText is null || t.CreatingGameText is null || t.JoiningFriendText is null
        || t.CancelFriendMatchText is null || t.NoCardsEquippedText is null || t.FailedConnectUsingSettingsText is null
        || t.DisconnectedFromPhotonText is null || t.NoInternetAccessText is null;
}
