/*
 * Builds the game's records from the parsed root nodes and stops with a ContentException at the
 * first fault. Read drives everything in a fixed order, since references are resolved at once
 * against tables filled by earlier steps: formulas, effects, projectiles and units, then heroes,
 * opponents and game settings. Each record follows one pattern: claim the id, read the fields,
 * call Done to reject unknown ones, then store the result. The tables, the id register and the
 * origins of specials are shared by these steps, so an instance is meant for a single Read.
 */
using System.Globalization;
using Lanekeep.Game.AI;
using Lanekeep.Game.Data;
using ER = Lanekeep.Game.Data.ContentRanges.Effects;
using FR = Lanekeep.Game.Data.ContentRanges.Formulas;
using GR = Lanekeep.Game.Data.ContentRanges.Game;
using HR = Lanekeep.Game.Data.ContentRanges.Heroes;
using OR = Lanekeep.Game.Data.ContentRanges.Opponents;
using PR = Lanekeep.Game.Data.ContentRanges.Projectiles;
using UR = Lanekeep.Game.Data.ContentRanges.Units;

namespace Lanekeep.Game.Content.Loading;

/// <summary>Reads one content set: builds every record and checks every field, reference and range.</summary>
internal sealed class ContentReader
{
    /// <summary>
    /// One root node per content file, keyed by the names in ContentFiles. Nodes remember what was
    /// read, so they belong to this one pass.
    /// </summary>
    private readonly Dictionary<string, ContentNode> roots;
    /// <summary>
    /// Filled first and searched by every formula reference. Read hands this same dictionary to
    /// GameContent, as it does with the effect, projectile and unit tables.
    /// </summary>
    private readonly Dictionary<string, BaseFormulaData> formulas = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StatusEffectBase> effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ProjectileData> projectiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BaseUnitData> units = new(StringComparer.Ordinal);
    /// <summary>
    /// Heroes and towers of all modes by id. It serves only to resolve an opponent's
    /// PossibleHeroes; GameContent gets the heroes through the DataManager lists.
    /// </summary>
    private readonly Dictionary<string, HeroData> heroes = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps each claimed id to the file that holds it. It spans all kinds of record, so a unit
    /// cannot share an id with a formula.
    /// </summary>
    private readonly Dictionary<string, string> idOwner = new(StringComparer.Ordinal);
    /// <summary>
    /// Remembers the JSON path of each special's ClassName. ReadAI needs it because it finds aiming
    /// faults while reading the opponents file, though the entry to correct stands in the heroes
    /// file.
    /// </summary>
    private readonly Dictionary<SpecialAttackDefinition, string> specialOrigin = new();

    public ContentReader(Dictionary<string, ContentNode> roots) => this.roots = roots;

    public GameContent Read()
    {
        // Units refer to formulas and projectiles, and heroes to formulas, units, effects and
        // projectiles. Moving a step ahead of one it depends on would turn valid ids into
        // "unknown" errors.
        ReadFormulas(roots[ContentFiles.Formulas]);
        ReadEffects(roots[ContentFiles.Effects]);
        ReadProjectiles(roots[ContentFiles.Projectiles]);
        ReadUnits(roots[ContentFiles.Units]);

        var h = roots[ContentFiles.Heroes];
        // The first launch places list entries 1 and 3, so a battle list holds at least four heroes.
        var v2Heroes = ReadHeroList(h, "Heroes", isTower: false, optional: false, minCount: 4);
        var v2Towers = ReadHeroList(h, "Towers", isTower: true, optional: false, minCount: 1);
        // The lists for the other modes may be absent and then become empty arrays, whereas the
        // two battle lists above are required.
        var v1Heroes = ReadHeroList(h, "WaveHeroes", isTower: false, optional: true, minCount: 0);
        var v1Towers = ReadHeroList(h, "WaveTowers", isTower: true, optional: true, minCount: 0);
        var v3Heroes = ReadHeroList(h, "LaneDefenceHeroes", isTower: false, optional: true, minCount: 0);
        // Called only after all five lists have been taken; earlier, the lists still unread would
        // be rejected as unknown fields.
        h.Done();

        var dm = new DataManager
        {
            AssetName = "DataManager",
            V2HeroDatas = v2Heroes,
            V2TowerDatas = v2Towers,
            V1HeroDatas = v1Heroes,
            V1TowerDatas = v1Towers,
            V3HeroDatas = v3Heroes,
        };
        // Comes after the DataManager has its hero lists, because ReadAI checks opponents against
        // V2HeroDatas.
        ReadOpponents(roots[ContentFiles.Opponents], dm);
        var game = roots[ContentFiles.Game];
        // Both raw sections must be taken before ReadGame, whose closing Done would otherwise
        // reject "Wave" and "LaneDefence" as unknown fields. They are null when the file leaves
        // them out, and clones otherwise, so they stay readable after the documents are disposed.
        var wave = game.Raw("Wave");
        var laneDefence = game.Raw("LaneDefence");
        ReadGame(game, dm);

        return new GameContent
        {
            DataManager = dm,
            Formulas = formulas,
            StatusEffects = effects,
            Projectiles = projectiles,
            Units = units,
            WaveSection = wave,
            LaneDefenceSection = laneDefence,
        };
    }

    /// <summary>
    /// Reserves an id for the whole content set. If formulas.json defines "archer" and units.json
    /// uses it too, the unit fails with "id 'archer' is already used in formulas.json". It also
    /// catches an id repeated within one map.
    /// </summary>
    private void Claim(ContentNode at, string id)
    {
        if (idOwner.TryGetValue(id, out var other)) throw at.Fail($"id '{id}' is already used in {other}");
        idOwner[id] = at.File;
    }

    /// <summary>
    /// Resolves a required reference, with exact case since the tables compare ordinally. The error
    /// points at the referring field, not at the table that lacks the id.
    /// </summary>
    private static T Lookup<T>(ContentNode node, string field, string id, Dictionary<string, T> table, string kind)
    {
        if (!table.TryGetValue(id, out var v)) throw node.Fail(node.At(field), $"unknown {kind} '{id}'");
        return v;
    }

    /// <summary>
    /// An absent field gives null, but an id that is present and unknown still fails, so a misspelt
    /// optional reference does not pass as "none".
    /// </summary>
    private static T? OptLookup<T>(ContentNode node, string field, Dictionary<string, T> table, string kind) where T : class
    {
        var id = node.OptString(field);
        return id is null ? null : Lookup(node, field, id, table, kind);
    }

    /// <summary>Every id of a list field, each resolved in <paramref name="table"/>; errors name the entry.</summary>
    private static T[] LookupAll<T>(ContentNode node, string field, string[] ids, Dictionary<string, T> table, string kind)
    {
        // The result has the same order and length as ids, and an id may occur more than once.
        var found = new T[ids.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            if (!table.TryGetValue(ids[i], out var v)) throw node.Fail(Entry(node, field, i), $"unknown {kind} '{ids[i]}'");
            found[i] = v;
        }
        return found;
    }

    /// <summary>The path of entry <paramref name="i"/> of a list field, for error messages.</summary>
    private static string Entry(ContentNode node, string field, int i) =>
        node.At(field) + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>
    /// The helpers from here on tie a field to its table and to the word used in error messages.
    /// They work only once that table has been filled by its reader.
    /// </summary>
    private BaseFormulaData FormulaRef(ContentNode n, string field) => Lookup(n, field, n.String(field), formulas, "formula");

    private BaseFormulaData? OptFormulaRef(ContentNode n, string field) => OptLookup(n, field, formulas, "formula");

    private BaseUnitData UnitRef(ContentNode n, string field) => Lookup(n, field, n.String(field), units, "unit");

    private BaseUnitData? OptUnitRef(ContentNode n, string field) => OptLookup(n, field, units, "unit");

    private StatusEffectBase? OptEffectRef(ContentNode n, string field) => OptLookup(n, field, effects, "status effect");

    // Formulas.

    private void ReadFormulas(ContentNode root)
    {
        // Formulas are keyed by id in the JSON, so the id comes from the map key and not from a
        // field of the entry.
        foreach (var (id, n) in root.Map("Formulas"))
        {
            Claim(n, id);
            string shape = n.String("Shape");
            // The accepted names are the class names themselves, so renaming a formula class
            // changes what the data must say. Only the chosen arm runs: a field that belongs to
            // another shape stays unread and is rejected by Done below.
            BaseFormulaData f = shape switch
            {
                nameof(Formula1) => new Formula1
                {
                    AssetName = id,
                    StartPercent = n.Float("StartPercent", FR.Percent), EndPercent = n.Float("EndPercent", FR.Percent),
                    MaxNumber = n.Int("MaxNumber", FR.Levels), BaseValue = n.Float("BaseValue", FR.BaseValue),
                },
                nameof(Formula2) => new Formula2
                {
                    AssetName = id,
                    BaseValue = n.Float("BaseValue", FR.BaseValue), StartPercent = n.Float("StartPercent", FR.Percent),
                    EndPercent = n.Float("EndPercent", FR.Percent), MaxLevel = n.Int("MaxLevel", FR.Levels),
                },
                nameof(Formula3) => new Formula3 { AssetName = id, Divider = NonZero(n, "Divider", n.Float("Divider", FR.Divider)) },
                nameof(Formula4) => new Formula4 { AssetName = id, BaseValue = n.Float("BaseValue", FR.BaseValue), X = n.Float("X", FR.Step) },
                nameof(Formula5) => new Formula5 { AssetName = id, BaseValue = n.Float("BaseValue", FR.BaseValue), PercentIncrease = n.Float("PercentIncrease", FR.Percent) },
                nameof(Formula6) => Shape6(n, id),
                nameof(Formula7) => new Formula7 { AssetName = id, BaseValue = n.Float("BaseValue", new Formula7().BaseValue, FR.BaseValue) },
                nameof(Formula8) => Shape8(n, id),
                nameof(Formula9) => Shape9(n, id),
                nameof(Formula10) => new Formula10 { AssetName = id, BaseValue = n.Float("BaseValue", new Formula10().BaseValue, FR.BaseValue) },
                _ => throw n.Fail(n.At("Shape"), $"unknown formula shape '{shape}' (Formula1 … Formula10)"),
            };
            // Must follow the reads and precede the store, so only a formula without leftover
            // fields enters the table.
            n.Done();
            formulas[id] = f;
        }
        root.Done();
    }

    /// <summary>
    /// An extra check on top of the range, for values used as a divider: a range that spans 0 would
    /// let it through.
    /// </summary>
    private static float NonZero(ContentNode n, string field, float v)
    {
        if (v == 0f) throw n.Fail(n.At(field), "must not be 0");
        return v;
    }

    /// <summary>
    /// The throwaway instance supplies the class's own defaults, so they are defined in one place
    /// and an absent field keeps exactly that value.
    /// </summary>
    private static Formula6 Shape6(ContentNode n, string id)
    {
        var d = new Formula6();
        return new Formula6
        {
            AssetName = id,
            BaseValue = n.Float("BaseValue", d.BaseValue, FR.BaseValue),
            IncrementValue = n.Float("IncrementValue", d.IncrementValue, FR.Step),
            IncrementInterval = n.Int("IncrementInterval", d.IncrementInterval, FR.Levels),
        };
    }

    /// <summary>
    /// Here the divider is optional, and NonZero wraps the whole read, so it tests the class
    /// default as well as an authored value.
    /// </summary>
    private static Formula8 Shape8(ContentNode n, string id)
    {
        var d = new Formula8();
        return new Formula8
        {
            AssetName = id,
            BaseValue = n.Float("BaseValue", d.BaseValue, FR.BaseValue),
            Divider = NonZero(n, "Divider", n.Float("Divider", d.Divider, FR.Divider)),
            Increment = n.Float("Increment", d.Increment, FR.Step),
        };
    }

    /// <summary>
    /// All tuning fields are optional and fall back to the class defaults; an authored value must
    /// still lie in its range.
    /// </summary>
    private static Formula9 Shape9(ContentNode n, string id)
    {
        var d = new Formula9();
        return new Formula9
        {
            AssetName = id,
            BaseValue = n.Float("BaseValue", d.BaseValue, FR.BaseValue),
            LevelIncrement = n.Int("LevelIncrement", d.LevelIncrement, FR.LevelIncrement),
            IncrementPercent = n.Float("IncrementPercent", d.IncrementPercent, FR.Percent),
            StartPercent = n.Float("StartPercent", d.StartPercent, FR.Percent),
            EndPercent = n.Float("EndPercent", d.EndPercent, FR.Percent),
            MaxNumber = n.Int("MaxNumber", d.MaxNumber, FR.Levels),
        };
    }

    // Status effects.

    private void ReadEffects(ContentNode root)
    {
        // Effects refer to no other records, so this step needs only the id register. Their table
        // must be complete before heroes are read, since specials look up status effects and buffs
        // in it.
        foreach (var (id, n) in root.Map("Effects"))
        {
            Claim(n, id);
            string kind = n.String("Kind");
            // Duration last, so a fault in the kind's own fields is the one reported.
            StatusEffectBase e = kind switch
            {
                nameof(StunEffect) => new StunEffect { AssetName = id, Duration = Duration(n) },
                nameof(SlowEffect) => new SlowEffect { AssetName = id, SlowPercent = n.Float("SlowPercent", ER.SlowPercent), Duration = Duration(n) },
                nameof(KnockbackEffect) => new KnockbackEffect
                {
                    AssetName = id, KnockbackDistance = n.Float("KnockbackDistance", ER.KnockbackDistance),
                    KnockbackSpeed = n.Float("KnockbackSpeed", ER.KnockbackSpeed), Duration = Duration(n),
                },
                nameof(DamageBuffEfect) => new DamageBuffEfect { AssetName = id, DamageIncreaseMulti = n.Float("DamageIncreaseMulti", ER.BuffMulti), Duration = Duration(n) },
                nameof(AttackSpeedBuffEffect) => new AttackSpeedBuffEffect { AssetName = id, AttackSpeedMulti = n.Float("AttackSpeedMulti", ER.BuffMulti), Duration = Duration(n) },
                nameof(HealthBuffEffect) => new HealthBuffEffect { AssetName = id, MaxHealthMulti = n.Float("MaxHealthMulti", ER.BuffMulti), Duration = Duration(n) },
                nameof(MoveSpeedBuffEffect) => new MoveSpeedBuffEffect { AssetName = id, MoveSpeedMulti = n.Float("MoveSpeedMulti", ER.BuffMulti), Duration = Duration(n) },
                _ => throw n.Fail(n.At("Kind"), $"unknown status effect kind '{kind}'"),
            };
            // Each kind reads just its own fields, so a SlowPercent on a stun, for example, is
            // reported here as unknown.
            n.Done();
            effects[id] = e;
        }
        root.Done();
    }

    /// <summary>
    /// Required for every kind of effect; there is no fallback, so leaving it out is an error.
    /// </summary>
    private static float Duration(ContentNode n) => n.Float("Duration", ER.Duration);

    // Projectiles.

    private void ReadProjectiles(ContentNode root)
    {
        foreach (var (id, n) in root.Map("Projectiles"))
        {
            Claim(n, id);
            // Holds the class defaults for the optional rotation distance and the three curves.
            var d = new ProjectileData();
            // AllyPrefab, TravelSpeed and DestroyDelay must be given. The other names may be null,
            // and a curve that is present is checked key by key against its value range.
            var p = new ProjectileData
            {
                AssetName = id,
                AllyPrefab = n.String("AllyPrefab"),
                EnemyPrefab = n.OptString("EnemyPrefab"),
                MinRotationDistance = n.Float("MinRotationDistance", d.MinRotationDistance, PR.MinRotationDistance),
                TravelSpeed = n.Float("TravelSpeed", PR.TravelSpeed),
                DestroyDelay = n.Float("DestroyDelay", PR.DestroyDelay),
                ScaleCurve = n.Curve("ScaleCurve", d.ScaleCurve, PR.ScaleCurveValue),
                OffsetCurve = n.Curve("OffsetCurve", d.OffsetCurve, PR.OffsetCurveValue),
                CloseOffsetCurve = n.Curve("CloseOffsetCurve", d.CloseOffsetCurve, PR.OffsetCurveValue),
                DestroyEffect = n.OptString("DestroyEffect"),
                ShadowCircle = n.OptString("ShadowCircle"),
            };
            n.Done();
            projectiles[id] = p;
        }
        root.Done();
    }

    // Units.

    private static string? ArtRole(ContentNode n)
    {
        var role = n.OptString("ArtRole");
        if (role is null) return null;
        // Compares with the lower-case keys, case included: "sword" is accepted and "Sword" is
        // not. The role stays a string; this search only proves that it names a known one.
        foreach (var r in Art.UnitRoles.All)
            if (Art.UnitRoles.KeyOf(r) == role) return role;
        throw n.Fail(n.At("ArtRole"), $"unknown art role '{role}'");
    }

    private void ReadUnits(ContentNode root)
    {
        foreach (var (id, n) in root.Map("Units"))
        {
            Claim(n, id);
            // Supplies the defaults for the safe-range multiplier and the three CanBe flags, so
            // those stay defined in the data class.
            var d = new BaseUnitData();
            // Initialisers run in the order written, so with several faults in a unit the topmost
            // one here is reported. Splash and self-damage fall back to 0 and the single formula
            // references to null, but DamageFormula needs at least one entry.
            var u = new BaseUnitData
            {
                AssetName = id,
                AllyPrefab = n.String("AllyPrefab"),
                EnemyPrefab = n.OptString("EnemyPrefab"),
                ArtRole = ArtRole(n),
                IsTowerFocused = n.Bool("IsTowerFocused", false),
                SpriteLevelChanges = RisingLevels(n, n.Ints("SpriteLevelChanges", UR.SpriteLevelChange, optional: true)),
                Damage = n.Float("Damage", UR.Damage),
                SplashDamagePercent = n.Float("SplashDamagePercent", 0f, UR.SplashDamagePercent),
                SplashDamageAOE = n.Float("SplashDamageAOE", 0f, UR.SplashDamageAOE),
                AttackRange = n.Float("AttackRange", UR.AttackRange),
                AttackRangeSafeMultiplier = n.Float("AttackRangeSafeMultiplier", d.AttackRangeSafeMultiplier, UR.AttackRangeSafeMultiplier),
                ViewRange = n.Float("ViewRange", UR.ViewRange),
                AttackSpeed = n.Float("AttackSpeed", UR.AttackSpeed),
                TimeBetweenAttacks = n.Float("TimeBetweenAttacks", UR.TimeBetweenAttacks),
                MaxHealth = n.Float("MaxHealth", UR.MaxHealth),
                MovementSpeed = n.Float("MovementSpeed", UR.MovementSpeed),
                SelfDPS = n.Float("SelfDPS", 0f, UR.SelfDPS),
                GoldOnDeath = n.Int("GoldOnDeath", UR.GoldOnDeath),
                XPOnDeath = n.Int("XPOnDeath", UR.XPOnDeath),
                CanBeStunned = n.Bool("CanBeStunned", d.CanBeStunned),
                CanBeSlowed = n.Bool("CanBeSlowed", d.CanBeSlowed),
                CanBeKnockedback = n.Bool("CanBeKnockedback", d.CanBeKnockedback),
                AttackRangeFormula = OptFormulaRef(n, "AttackRangeFormula"),
                AttackSpeedFormula = OptFormulaRef(n, "AttackSpeedFormula"),
                TimeBetweenAttackFormula = OptFormulaRef(n, "TimeBetweenAttackFormula"),
                HPFormula = OptFormulaRef(n, "HPFormula"),
                MoveSpeedFormula = OptFormulaRef(n, "MoveSpeedFormula"),
                GoldOnDeathFormula = OptFormulaRef(n, "GoldOnDeathFormula"),
                XPOnDeathFormula = OptFormulaRef(n, "XPOnDeathFormula"),
                ManaOnDeathFormula = OptFormulaRef(n, "ManaOnDeathFormula"),
                BonusDamageKey = BonusKey(n, "BonusDamageKey"),
                BonusAttackRangeKey = BonusKey(n, "BonusAttackRangeKey"),
                BonusAttackROF = BonusKey(n, "BonusAttackROF"),
                AttackAudios = n.Strings("AttackAudios", optional: true),
                DamageFormula = LookupAll(n, "DamageFormula", n.Strings("DamageFormula", minCount: 1), formulas, "formula"),
                PossibleProjectiles = LookupAll(n, "PossibleProjectiles", n.Strings("PossibleProjectiles", optional: true), projectiles, "projectile"),
            };
            n.Done();
            units[id] = u;
        }
        root.Done();
    }

    /// <summary>
    /// Requires strictly growing thresholds: [3, 5] passes, while [3, 3] fails at
    /// "SpriteLevelChanges[1]". An empty or single-entry list has nothing to compare and passes.
    /// </summary>
    private static int[] RisingLevels(ContentNode n, int[] levels)
    {
        for (int i = 1; i < levels.Length; i++)
            if (levels[i] <= levels[i - 1]) throw n.Fail(Entry(n, "SpriteLevelChanges", i), "thresholds must rise");
        return levels;
    }

    /// <summary>
    /// An absent field becomes an empty string, which skips the name check; any other text must be
    /// one of the known wave bonuses.
    /// </summary>
    private static string BonusKey(ContentNode n, string field)
    {
        var v = n.OptString(field) ?? "";
        if (v.Length > 0 && !WaveBonusNames.All.Contains(v)) throw n.Fail(n.At(field), $"unknown bonus '{v}'");
        return v;
    }

    // Heroes and towers.

    private HeroData[] ReadHeroList(ContentNode root, string field, bool isTower, bool optional, int minCount)
    {
        // minCount counts only for required lists; an optional list may be absent or empty
        // whatever number is passed.
        var nodes = optional ? root.OptObjects(field) : root.Objects(field, minCount);
        var list = new HeroData[nodes.Count];
        // Fresh for each list, so two modes may show a card with the same name, though their ids
        // must still differ.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < nodes.Count; i++)
        {
            list[i] = ReadHero(nodes[i], isTower);
            // Saved progress is keyed by the display name within a mode's list.
            if (!names.Add(list[i].DisplayName))
                throw nodes[i].Fail(nodes[i].At("DisplayName"), $"'{list[i].DisplayName}' is used by another card of {field}; saved progress is keyed by it");
        }
        return list;
    }

    /// <summary>
    /// Reads one card, hero or tower. Values go into locals first because several rules compare
    /// fields with each other: delays with each other, attacks and spawn counts with the number of
    /// promotion tiers. The HeroData is created only after these rules and Done have passed.
    /// </summary>
    private HeroData ReadHero(ContentNode n, bool isTower)
    {
        string id = n.String("Id");
        Claim(n, id);
        var d = new HeroData();
        string displayName = n.String("DisplayName");
        int unlockCost = n.Int("UnlockCost", d.UnlockCost, HR.UnlockCost);
        string description = n.OptString("Description") ?? "";
        var unitData = UnitRef(n, "UnitData");
        var passiveSpawnData = OptUnitRef(n, "PassiveSpawnData");
        var passiveSpawnScale = n.Vector3("PassiveSpawnScale", d.PassiveSpawnScale, HR.PassiveSpawnScale);
        float initialPassiveSpawnDelay = n.Float("InitialPassiveSpawnDelay", 0f, HR.InitialPassiveSpawnDelay);
        float timeBetweenPassiveSpawn = n.Float("TimeBetweenPassiveSpawn", 0f, HR.TimeBetweenPassiveSpawn);
        var passiveUnitsToSpawn = n.Ints("PassiveUnitsToSpawn", HR.PassiveUnitsToSpawn, optional: true);
        var sd = n.Vector2("SpawnDelayInSeconds", d.SpawnDelayInSeconds, HR.SpawnDelayInSeconds);
        var nextLevelGoldFormula = FormulaRef(n, "NextLevelGoldFormula");
        float spawnCD = n.Float("SpawnCD", d.SpawnCD, HR.SpawnCD);
        var goldBonus = n.Floats("GoldBonus", HR.Bonus, optional: true);
        var xpBonus = n.Floats("XPBonus", HR.Bonus, optional: true);
        // X is the minimum and Y the maximum delay; equal values are allowed and give a fixed
        // delay.
        if (sd.Y < sd.X) throw n.Fail(n.At("SpawnDelayInSeconds"), "expected min ≤ max");

        var promotions = n.Objects("PromotionValues", 1);
        var promotionValues = new PromotionData[promotions.Count];
        var attackNodes = n.Objects("Attacks", 1);
        var attacks = new SpecialAttackDefinition[attackNodes.Count];
        int tiers = promotionValues.Length;
        // Specials may outnumber the promotion tiers but not fall short: 3 promotions with 2
        // attacks fail, while 3 with 4 pass.
        if (attacks.Length < tiers) throw n.Fail(n.At("Attacks"), $"needs a special for each of the {tiers} promotion tiers");
        for (int i = 0; i < attackNodes.Count; i++)
        {
            // Specials have no id of their own in the data; the name is built from the hero's id
            // and a position counted from 1, such as "knight.special1". Reordering the attacks
            // therefore changes their asset names.
            attacks[i] = ReadSpecial(attackNodes[i], id + ".special" + (i + 1).ToString(CultureInfo.InvariantCulture));
            specialOrigin[attacks[i]] = attackNodes[i].At("ClassName");
        }
        // The number of attacks is passed along as the limit for the links from skills to
        // specials.
        for (int i = 0; i < promotions.Count; i++) promotionValues[i] = ReadPromotion(promotions[i], attacks.Length);

        // These rules hold only for a card that sends units by itself. The fallbacks, an empty
        // count list and a time of 0, are fine without PassiveSpawnData; with it, each tier needs
        // a count and the interval must reach the minimum.
        if (passiveSpawnData is not null)
        {
            if (passiveUnitsToSpawn.Length < tiers) throw n.Fail(n.At("PassiveUnitsToSpawn"), $"needs a count for each of the {tiers} promotion tiers");
            if (timeBetweenPassiveSpawn < HR.MinTimeBetweenSends)
                throw n.Fail(n.At("TimeBetweenPassiveSpawn"), $"must be at least {HR.MinTimeBetweenSends.ToString(CultureInfo.InvariantCulture)} for a hero that sends units");
        }
        n.Done();
        // StorageName copies the display name, so changing DisplayName in the data also changes
        // the storage name. The arrays are wrapped as read-only because the finished record is
        // shared.
        var hero = new HeroData
        {
            AssetName = id,
            DisplayName = displayName,
            StorageName = displayName,
            UnlockCost = unlockCost,
            Description = description,
            Attacks = Array.AsReadOnly(attacks),
            UnitData = unitData,
            PassiveSpawnData = passiveSpawnData,
            PassiveSpawnScale = passiveSpawnScale,
            InitialPassiveSpawnDelay = initialPassiveSpawnDelay,
            TimeBetweenPassiveSpawn = timeBetweenPassiveSpawn,
            PassiveUnitsToSpawn = Array.AsReadOnly(passiveUnitsToSpawn),
            SpawnDelayInSeconds = sd,
            PromotionValues = Array.AsReadOnly(promotionValues),
            NextLevelGoldFormula = nextLevelGoldFormula,
            SpawnCD = spawnCD,
            IsTower = isTower,
            GoldBonus = Array.AsReadOnly(goldBonus),
            XPBonus = Array.AsReadOnly(xpBonus),
        };
        // Kept by id so that ReadOpponents, which runs later, can resolve its hero names.
        heroes[id] = hero;
        return hero;
    }

    /// <summary>
    /// Reads one promotion tier with its skill texts. The specials argument is the length of the
    /// hero's attack list, and it limits which special a skill may point to.
    /// </summary>
    private static PromotionData ReadPromotion(ContentNode n, int specials)
    {
        var emeraldCost = n.Int("EmeraldCost", HR.EmeraldCost);
        var levelRequirement = n.Int("LevelRequirement", HR.LevelRequirement);
        var thumbnail = n.String("Thumbnail");
        var iconNormal = n.String("IconNormal");
        var iconGreyScale = n.String("IconGreyScale");
        var skills = n.OptObjects("Skills");
        var descriptions = new SkillDescription[skills.Count];
        for (int i = 0; i < skills.Count; i++)
        {
            var s = skills[i];
            descriptions[i] = new SkillDescription
            {
                Name = s.String("Name"),
                Description = s.String("Description"),
                Icon = s.String("Icon"),
                CorrespondingSpecial = s.Int("CorrespondingSpecial", -1, -1, specials - 1),
            };
            s.Done();
        }
        n.Done();
        return new PromotionData
        {
            EmeraldCost = emeraldCost, LevelRequirement = levelRequirement, Thumbnail = thumbnail, IconNormal = iconNormal,
            IconGreyScale = iconGreyScale, Skills = descriptions,
        };
    }

    /// <summary>
    /// Reads one special attack. The class name is settled first, because the catalogue entry found
    /// for it decides which tuning values are required; references, values and buffs follow, and
    /// the rules for single classes come last.
    /// </summary>
    private SpecialAttackDefinition ReadSpecial(ContentNode n, string assetName)
    {
        string className = n.String("ClassName");
        if (!SpecialCatalog.TryGet(className, out var info))
            throw n.Fail(n.At("ClassName"), $"unknown ability class '{className}'");
        // Knowing the class is not enough: it must also be built in the registry, so data cannot
        // name an ability that has no implementation.
        if (!Specials.SpecialRegistry.IsBuilt(className))
            throw n.Fail(n.At("ClassName"), $"ability class '{className}' is not built");
        float cooldown = n.Float("Cooldown", HR.Cooldown);
        float manacost = n.Float("Manacost", HR.Manacost);
        float manaIncrease = n.Float("ManaIncreasePerLevel", 0f, HR.ManaIncreasePerLevel);
        var status = OptEffectRef(n, "StatusEffect");
        var projectile = OptLookup(n, "Projectile", projectiles, "projectile");
        var summon = OptUnitRef(n, "SummonUnit");
        // The pattern is false for null, so a special without a status effect passes.
        if (status is { IsBuff: true }) throw n.Fail(n.At("StatusEffect"), "a buff cannot be a status effect of an attack");
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        var valueNode = n.OptObject("Values");
        if (valueNode is not null)
        {
            // The keys are data, so they are listed with Names and then read one by one, which
            // also marks them for Done. Each key takes its limits from SpecialValueRanges; an
            // unknown key fails before its value is read.
            foreach (var key in valueNode.Names())
            {
                if (!SpecialValueRanges.TryGet(key, out var range)) throw valueNode.Fail(valueNode.At(key), $"unknown value (no ability reads '{key}')");
                values[key] = valueNode.Float(key, range.Min, range.Max);
            }
            valueNode.Done();
        }
        // Goes the other way round: each named value the class tunes must be in the data. If the
        // whole Values object is absent, the dictionary is empty and the first such value is
        // reported. Fields without a ValueName need no entry here.
        foreach (var f in info.Fields)
            if (f.ValueName is not null && !values.ContainsKey(f.ValueName))
                throw n.Fail(n.At("Values") + "." + f.ValueName, $"missing field ({className} tunes it)");
        var buffNames = n.Strings("Buffs", optional: true);
        var buffs = new StatusEffectBase[buffNames.Length];
        for (int i = 0; i < buffNames.Length; i++)
        {
            string path = Entry(n, "Buffs", i);
            if (!effects.TryGetValue(buffNames[i], out var e)) throw n.Fail(path, $"unknown status effect '{buffNames[i]}'");
            // Mirrors the check on StatusEffect: buffs belong in this list only, other effects in
            // that field only.
            if (!e.IsBuff) throw n.Fail(path, $"'{buffNames[i]}' is not a buff");
            buffs[i] = e;
        }
        var s = new SpecialAttackDefinition
        {
            AssetName = assetName, ClassName = className, Cooldown = cooldown, Manacost = manacost, ManaIncreasePerLevel = manaIncrease,
            StatusEffect = status, Projectile = projectile, SummonUnit = summon, Values = values, Buffs = buffs,
        };
        // Needs that hold for one class alone are tested by name, since the general reads treat
        // Buffs and SummonUnit as optional.
        if (className == "TowerRandomBuffSpecial" && s.Buffs.Count == 0) throw n.Fail(n.At("Buffs"), "TowerRandomBuffSpecial needs at least one buff");
        if (className == "KingSpecialAttack" && s.SummonUnit is null) throw n.Fail(n.At("SummonUnit"), "missing field (KingSpecialAttack summons it)");
        n.Done();
        return s;
    }

    // Computer opponents.

    private void ReadOpponents(ContentNode root, DataManager dm)
    {
        // The tutorial opponent stands outside the ranked list and has no trophy range.
        dm.TutorialAI = ReadAI(root.Object("Tutorial"), dm);
        var ranked = root.Objects("Ranked", 1);
        var levels = new AIDataRange[ranked.Count];
        for (int i = 0; i < ranked.Count; i++)
        {
            var r = ranked[i];
            var range = new AIDataRange { MinTrophies = r.Float("MinTrophies", OR.Trophies), MaxTrophies = r.Float("MaxTrophies", OR.Trophies) };
            // Equal limits fail too, as the maximum must lie above the minimum: 100 to 200 passes,
            // 100 to 100 does not.
            if (range.MaxTrophies <= range.MinTrophies) throw r.Fail(r.At("MaxTrophies"), "must be above MinTrophies");
            // The opponent is read only after the limits have been checked, so a bad range is
            // reported ahead of faults inside AI. The with expression makes a copy of the record
            // that carries it.
            range = range with { AI = ReadAI(r.Object("AI"), dm) };
            r.Done();
            levels[i] = range;
        }
        dm.AILevels = levels;
        root.Done();
    }

    /// <summary>
    /// The names SpawnChanceOrder may contain, compared with exact case. A new strategy must be
    /// listed here before the data can name it.
    /// </summary>
    private static readonly string[] Strategies = { "TrySpawnClosestEnemyLane", "TrySpawnInAttackingUnitLane", "TrySpawnInEnemyHeroLane" };

    /// <summary>
    /// Reads one computer opponent. It needs dm.V2HeroDatas to be set already, for resolving
    /// PossibleHeroes and for checking that the computer can aim the specials of the heroes it may
    /// field.
    /// </summary>
    private AIData ReadAI(ContentNode n, DataManager dm)
    {
        string id = n.String("Id");
        Claim(n, id);
        var d = new AIData();
        var ai = new AIData
        {
            AssetName = id,
            CastleLevelPlusMinus = Range(n, "CastleLevelPlusMinus", OR.LevelOffset),
            CastleHPPlusMinus = Range(n, "CastleHPPlusMinus", OR.CastleHPOffset),
            ArcherPlusMinus = Range(n, "ArcherPlusMinus", OR.LevelOffset),
            HeroPlusMinus = Range(n, "HeroPlusMinus", OR.LevelOffset),
            TowerPlusMinus = Range(n, "TowerPlusMinus", OR.LevelOffset),
            TrophyPlusMinus = Range(n, "TrophyPlusMinus", OR.TrophyOffset),
            MergeDustAnimation = n.String("MergeDustAnimation"),
            SpawnDustAnimation = n.String("SpawnDustAnimation"),
            SpawnDustOffset = n.Float("SpawnDustOffset", 0f, OR.SpawnDustOffset),
            PlayerNames = n.Strings("PlayerNames", minCount: 1),
            TimeBetweenActions = n.Float("TimeBetweenActions", d.TimeBetweenActions, OR.TimeBetweenActions),
            InitialActionDelay = n.Float("InitialActionDelay", d.InitialActionDelay, OR.InitialActionDelay),
            BaseSpawnChance = n.Float("BaseSpawnChance", OR.Chance),
            OpposingHeroSpawnChance = n.Float("OpposingHeroSpawnChance", OR.Chance),
            ClosestEnemySpawnChance = n.Float("ClosestEnemySpawnChance", OR.Chance),
            CastleAttackingCreepSpawnChance = n.Float("CastleAttackingCreepSpawnChance", 0f, OR.Chance),
            SpawnChanceOrder = n.Strings("SpawnChanceOrder", minCount: 1),
            MinSpawnedToMerge = n.Int("MinSpawnedToMerge", d.MinSpawnedToMerge, OR.MinSpawnedToMerge),
            BaseMergeChance = n.Float("BaseMergeChance", d.BaseMergeChance, OR.Chance),
        };
        // Runs on the finished list so that the error can name the entry, such as
        // "SpawnChanceOrder[1]".
        for (int i = 0; i < ai.SpawnChanceOrder.Count; i++)
            if (Array.IndexOf(Strategies, ai.SpawnChanceOrder[i]) < 0)
                throw n.Fail(Entry(n, "SpawnChanceOrder", i), $"unknown strategy '{ai.SpawnChanceOrder[i]}'");
        var possible = n.Strings("PossibleHeroes", optional: true);
        // An empty list stands for the whole battle list; a list that is given must be long enough
        // to fill a deck.
        if (possible.Length > 0 && possible.Length < RosterLimits.PVPMaxHeroes)
            throw n.Fail(n.At("PossibleHeroes"), $"needs at least {RosterLimits.PVPMaxHeroes} heroes (or none for the whole list)");
        var possibleHeroes = new HeroData[possible.Length];
        for (int i = 0; i < possible.Length; i++)
        {
            string path = Entry(n, "PossibleHeroes", i);
            // Being a known hero is not enough: towers and heroes found only in another mode's
            // list are in the table too, and the second test keeps them out.
            if (!heroes.TryGetValue(possible[i], out var h) || !dm.V2HeroDatas.Contains(h)) throw n.Fail(path, $"unknown battle hero '{possible[i]}'");
            possibleHeroes[i] = h;
        }
        // Copies the record to add the heroes, which could be resolved only after the other fields
        // had been read.
        ai = new AIData(ai) { PossibleHeroes = possibleHeroes };
        // The computer casts with the player's promotion level, so every special of every hero it may field must aim itself.
        var fielded = ai.PossibleHeroes.Count > 0 ? ai.PossibleHeroes : dm.V2HeroDatas;
        foreach (var h in fielded)
            foreach (var a in h.Attacks)
                if (!a.ClassInfo.SupportsAutoAim)
                    throw new ContentException(ContentFiles.Heroes, specialOrigin[a],
                        $"{a.ClassName} cannot be aimed by the computer, and opponent '{id}' may field hero '{h.AssetName}'");
        n.Done();
        return ai;
    }

    /// <summary>
    /// Reads a pair written as [min, max] with both numbers inside bounds. Equal numbers are
    /// allowed: [2, 2] passes and [2, 1] fails.
    /// </summary>
    private static IntRange Range(ContentNode n, string field, IntBounds bounds)
    {
        var v = n.Ints(field, bounds);
        if (v.Length != 2) throw n.Fail(n.At(field), "expected [min, max]");
        if (v[1] < v[0]) throw n.Fail(n.At(field), "max must not be below min");
        return new IntRange(v[0], v[1]);
    }

    // The profile's authored tuning.

    private void ReadGame(ContentNode n, DataManager dm)
    {
        // Fills the DataManager that Read created instead of making a record of its own, so it
        // must run before that object is handed out.
        dm.CanSyncWithFirebase = n.Bool("CanSyncWithFirebase");
        dm.CastleMaxHPFormula = FormulaRef(n, "CastleMaxHPFormula");
        dm.CastleMaxMPFormula = FormulaRef(n, "CastleMaxMPFormula");
        dm.ArcherUpgradeCostFormula = FormulaRef(n, "ArcherUpgradeCostFormula");
        dm.CastleUpgradeCostFormula = FormulaRef(n, "CastleUpgradeCostFormula");
        dm.GoldToXPPercent = n.Float("GoldToXPPercent", GR.GoldToXPPercent);
        dm.XPFormula = FormulaRef(n, "XPFormula");
        dm.BaseManaRegen = n.Float("BaseManaRegen", GR.BaseManaRegen);
        // The archer for the first mode may be left out and is then null, while the battle archer
        // on the next line is required.
        dm.V1ArcherData = OptUnitRef(n, "V1ArcherData");
        dm.V2ArcherData = UnitRef(n, "V2ArcherData");
        dm.HeroSlotUnlockLevel = n.Ints("HeroSlotUnlockLevel", GR.HeroSlotUnlockLevel);
        dm.GoldCostToUnlockSlot = n.Ints("GoldCostToUnlockSlot", GR.GoldCostToUnlockSlot);
        // Both lists are indexed by deck slot, so each must have exactly PVPMaxHeroes entries; one
        // too many fails just like one too few.
        if (dm.HeroSlotUnlockLevel.Count != RosterLimits.PVPMaxHeroes) throw n.Fail(n.At("HeroSlotUnlockLevel"), $"needs {RosterLimits.PVPMaxHeroes} entries, one per deck slot");
        if (dm.GoldCostToUnlockSlot.Count != RosterLimits.PVPMaxHeroes) throw n.Fail(n.At("GoldCostToUnlockSlot"), $"needs {RosterLimits.PVPMaxHeroes} entries, one per deck slot");
        dm.MineUpdateInterval = n.Float("MineUpdateInterval", GR.MineUpdateInterval);
        dm.MineUpgradeFormula = FormulaRef(n, "MineUpgradeFormula");
        dm.MineGoldPerMinute = FormulaRef(n, "MineGoldPerMinute");

        var r = n.Object("Rewards");
        dm.WinTrophies = r.Int("WinTrophies", GR.WinTrophies);
        dm.DrawTrophies = r.Int("DrawTrophies", GR.DrawTrophies);
        dm.LoseTrophies = r.Int("LoseTrophies", GR.LoseTrophies);
        dm.GameWinGold = r.Int("GameWinGold", GR.Gold);
        dm.GameDrawGold = r.Int("GameDrawGold", GR.Gold);
        dm.GameLostGold = r.Int("GameLostGold", GR.Gold);
        dm.GameWonEmeralds = r.Int("GameWonEmeralds", GR.Emeralds);
        dm.GameDrawEmeralds = r.Int("GameDrawEmeralds", GR.Emeralds);
        dm.GameLostEmeralds = r.Int("GameLostEmeralds", GR.Emeralds);
        // The outer Done sees only that "Rewards" was read; a misspelt field inside the section is
        // found by this call.
        r.Done();
        dm.PVPGameDuration = n.Float("PVPGameDuration", GR.PVPGameDuration);
        // Passes only because Read has already taken the two raw mode sections from this same
        // node.
        n.Done();
    }
}
