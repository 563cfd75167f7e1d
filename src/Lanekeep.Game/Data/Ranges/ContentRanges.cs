using System.Globalization;
namespace Lanekeep.Game.Data;

/// <summary>The allowed span of a number read from content or a downloaded tuning record.</summary>
public readonly record struct Bounds(float Min, float Max)
{
    /// <summary>False for NaN and the infinities whatever the span.</summary>
    public bool Contains(float v) => float.IsFinite(v) && v >= Min && v <= Max;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min}…{Max}");
}

/// <summary>The allowed span of a whole number.</summary>
public readonly record struct IntBounds(int Min, int Max)
{
    public bool Contains(int v) => v >= Min && v <= Max;

    /// <summary>For whole numbers that travel as floats in the tuning record.</summary>
    public bool Contains(float v) => float.IsFinite(v) && v >= Min && v <= Max;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min}…{Max}");
}

/// <summary>
/// The declared range of every number the content loader reads, one table per record kind (ability "Values" have
/// theirs in <see cref="SpecialValueRanges"/>). The loader refuses content outside them and the tuning validator
/// refuses a downloaded record outside them, so no count, loop bound, duration or price can run away. The spans
/// are generous: they hold the shipped content many times over and exist to stop broken numbers, not to tune.
/// They live beside the definitions rather than the loader because the profile's tuning check needs them too.
/// </summary>
public static class ContentRanges
{
    // Shared spans.
    private static readonly Bounds Seconds = new(0f, 300f); // longer than any sensible match
    private static readonly Bounds Percent = new(0f, 100f);
    private static readonly Bounds Multiplier = new(0f, 10f);
    private static readonly Bounds Speed = new(0f, 100f); // world units a second; the field is a few dozen tall
    private static readonly Bounds Distance = new(0f, 50f);
    private static readonly IntBounds Price = new(0, 10_000_000);
    private static readonly IntBounds Level = new(0, ProfileLimits.MaxLevel);

    /// <summary>formulas.json; levels stay in the tens, so these only stop overflow and absurd growth.</summary>
    public static class Formulas
    {
        public static readonly Bounds BaseValue = new(-1_000_000f, 1_000_000f);
        /// <summary>StartPercent, EndPercent, PercentIncrease, IncrementPercent: −100 takes everything away.</summary>
        public static readonly Bounds Percent = new(-100f, 1000f);
        /// <summary>X, IncrementValue, Increment: added once a level.</summary>
        public static readonly Bounds Step = new(-100_000f, 100_000f);
        /// <summary>Also must not be 0.</summary>
        public static readonly Bounds Divider = new(-10_000f, 10_000f);
        /// <summary>MaxNumber, MaxLevel, IncrementInterval: levels a range or a step spans.</summary>
        public static readonly IntBounds Levels = new(1, FormulaMath.LevelCap);
        /// <summary>LevelIncrement; 0 never compounds.</summary>
        public static readonly IntBounds LevelIncrement = new(0, FormulaMath.LevelCap);
    }

    /// <summary>effects.json.</summary>
    public static class Effects
    {
        public static readonly Bounds Duration = new(0f, 60f);
        public static readonly Bounds SlowPercent = ContentRanges.Percent;
        public static readonly Bounds KnockbackDistance = new(0f, 20f);
        public static readonly Bounds KnockbackSpeed = new(0.001f, 100f);
        /// <summary>The four buffs' multipliers; 10 is +1000 %.</summary>
        public static readonly Bounds BuffMulti = Multiplier;
    }

    /// <summary>projectiles.json.</summary>
    public static class Projectiles
    {
        public static readonly Bounds MinRotationDistance = new(0f, 20f);
        public static readonly Bounds TravelSpeed = new(0.001f, 100f);
        public static readonly Bounds DestroyDelay = new(0f, 60f);
        public static readonly Bounds ScaleCurveValue = new(0f, 20f);
        public static readonly Bounds OffsetCurveValue = new(-20f, 20f);
    }

    /// <summary>units.json.</summary>
    public static class Units
    {
        public static readonly Bounds Damage = new(0f, 100_000f);
        public static readonly Bounds MaxHealth = new(0.001f, 1_000_000f);
        public static readonly Bounds SplashDamagePercent = ContentRanges.Percent;
        public static readonly Bounds SplashDamageAOE = new(0f, 20f);
        public static readonly Bounds AttackRange = Distance;
        public static readonly Bounds ViewRange = Distance;
        public static readonly Bounds AttackRangeSafeMultiplier = new(0.001f, 10f);
        /// <summary>The attack animation's speed factor.</summary>
        public static readonly Bounds AttackSpeed = new(0.001f, 100f);
        /// <summary>At most a hundred attacks a second.</summary>
        public static readonly Bounds TimeBetweenAttacks = new(0.01f, 60f);
        public static readonly Bounds MovementSpeed = Speed;
        public static readonly Bounds SelfDPS = new(0f, 100_000f);
        public static readonly IntBounds GoldOnDeath = new(0, 100_000);
        public static readonly IntBounds XPOnDeath = new(0, 100_000);
        public static readonly IntBounds SpriteLevelChange = Level;
    }

    /// <summary>heroes.json: heroes and towers, their promotions and specials.</summary>
    public static class Heroes
    {
        public static readonly IntBounds UnlockCost = Price;
        public static readonly Bounds PassiveSpawnScale = new(-10f, 10f);
        public static readonly Bounds InitialPassiveSpawnDelay = Seconds;
        /// <summary>0 for a card that sends nothing; see <see cref="MinTimeBetweenSends"/>.</summary>
        public static readonly Bounds TimeBetweenPassiveSpawn = Seconds;
        /// <summary>A hero that sends units waits at least this long between waves.</summary>
        public const float MinTimeBetweenSends = 0.5f;
        /// <summary>Walking units in one wave, per promotion tier.</summary>
        public static readonly IntBounds PassiveUnitsToSpawn = new(1, 20);
        public static readonly Bounds SpawnDelayInSeconds = new(0f, 30f);
        public static readonly Bounds SpawnCD = Seconds;
        /// <summary>GoldBonus and XPBonus, in percent.</summary>
        public static readonly Bounds Bonus = new(0f, 1000f);
        public static readonly IntBounds EmeraldCost = new(0, 1_000_000);
        public static readonly IntBounds LevelRequirement = Level;
        public static readonly Bounds Cooldown = Seconds;
        public static readonly Bounds Manacost = new(0f, 10_000f);
        public static readonly Bounds ManaIncreasePerLevel = new(0f, 10_000f);
    }

    /// <summary>opponents.json.</summary>
    public static class Opponents
    {
        public static readonly Bounds Trophies = new(-10_000_000f, 10_000_000f);
        /// <summary>CastleLevelPlusMinus, ArcherPlusMinus, HeroPlusMinus, TowerPlusMinus: levels off the player's.</summary>
        public static readonly IntBounds LevelOffset = new(-ProfileLimits.MaxLevel, ProfileLimits.MaxLevel);
        public static readonly IntBounds CastleHPOffset = new(-1_000_000, 1_000_000);
        public static readonly IntBounds TrophyOffset = new(-100_000, 100_000);
        public static readonly Bounds SpawnDustOffset = new(-10f, 10f);
        /// <summary>At most ten decisions a second.</summary>
        public static readonly Bounds TimeBetweenActions = new(0.1f, 60f);
        public static readonly Bounds InitialActionDelay = Seconds;
        public static readonly Bounds Chance = ContentRanges.Percent;
        public static readonly IntBounds MinSpawnedToMerge = new(2, RosterLimits.PVPMaxHeroes * 3);
    }

    /// <summary>game.json.</summary>
    public static class Game
    {
        public static readonly Bounds GoldToXPPercent = ContentRanges.Percent;
        /// <summary>Mana a second.</summary>
        public static readonly Bounds BaseManaRegen = new(0f, 1000f);
        public static readonly IntBounds HeroSlotUnlockLevel = Level;
        public static readonly IntBounds GoldCostToUnlockSlot = Price;
        /// <summary>Seconds between the gold mine's payouts; each pays a share of the gold a minute.</summary>
        public static readonly Bounds MineUpdateInterval = new(1f, 3600f);
        /// <summary>One match's rewards; anything above is a broken record, not generosity.</summary>
        public static readonly IntBounds WinTrophies = new(0, 10_000);
        public static readonly IntBounds DrawTrophies = new(-10_000, 10_000);
        public static readonly IntBounds LoseTrophies = new(-10_000, 0);
        public static readonly IntBounds Gold = new(0, 1_000_000);
        public static readonly IntBounds Emeralds = new(0, 10_000);
        /// <summary>Seconds; an hour at most.</summary>
        public static readonly Bounds PVPGameDuration = new(1f, 3600f);
    }
}
