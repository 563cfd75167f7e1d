using System.Globalization;

namespace Lanekeep.Game.Data;

/// <summary>
/// The allowed range of every number an ability class reads from its content "Values". Content outside a range is
/// refused at load; the abilities clamp to the same ranges whatever reaches them (a downloaded record included),
/// so a count, a loop bound or a delay can never run away.
/// </summary>
public static class SpecialValueRanges
{
    public readonly record struct Range(float Min, float Max)
    {
        public float Clamp(float v) => Math.Clamp(v, Min, Max);

        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min}…{Max}");
    }

    private static readonly Range Percent = new(0f, 1000f);
    private static readonly Range Chance = new(0f, 100f);
    private static readonly Range Seconds = new(0f, 300f); // longer than any match
    private static readonly Range Speed = new(0f, 100f);
    private static readonly Range Radius = new(0f, 20f);
    private static readonly Range Offset = new(-50f, 50f);

    private static readonly Dictionary<string, Range> ranges = new(StringComparer.Ordinal)
    {
        // Damage and effect strength, in percent of the unit's own.
        ["DamagePercent"] = Percent, ["AOEDamagePercent"] = Percent, ["ContactDPSPercent"] = Percent,
        ["TrailDPSPercent"] = Percent, ["ArcherPercentageDamage"] = Percent, ["BonusAttackSpeed"] = Percent,
        ["DistancePercent"] = new(0f, 200f), ["UnitDamagePercentage"] = new(0f, 10f),
        ["BranchSpawnChance"] = Chance, ["ChanceToActivate"] = Chance, ["StatusEffectChance"] = Chance,
        // Counts and loop bounds.
        ["MaxArrows"] = new(1f, 50f), ["UnitsToSpawn"] = new(0f, 20f), ["SplinterPerUnit"] = new(0.1f, 10f),
        // Durations and delays.
        ["AOEDuration"] = Seconds, ["DestroyDelay"] = Seconds, ["DeathDelay"] = Seconds, ["Duration"] = Seconds,
        ["ExplodeDelay"] = Seconds, ["FadeDuration"] = Seconds, ["GrowTime"] = Seconds, ["ImpactAnimation"] = Seconds,
        ["ImpactDelay"] = Seconds, ["MarkerDestroyDelay"] = Seconds, ["MaxSlowTime"] = Seconds,
        ["MaxTravelTime"] = Seconds, ["MaxLifetime"] = Seconds, ["TimeSlow"] = new(0.01f, 1f),
        // Speeds in world units per second.
        ["AxeMoveSpeed"] = Speed, ["ForwardMoveSpeed"] = Speed, ["LightningMoveSpeed"] = Speed, ["MoveSpeed"] = Speed,
        ["SideMoveSpeed"] = Speed, ["WaveMoveSpeed"] = Speed,
        // Sizes and places in world units.
        ["ImpactAOE"] = Radius, ["ContactRange"] = Radius, ["DamageRadius"] = Radius, ["ArrowAOE"] = Radius,
        ["ImpactGrowth"] = new(0f, 10f), ["MaxX"] = Offset, ["MaxY"] = Offset, ["XOffset"] = Offset, ["YPos"] = Offset,
        ["FinalYOffset"] = Offset, ["YOffset"] = Offset,
    };

    public static IReadOnlyCollection<string> Names => ranges.Keys;

    public static bool TryGet(string name, out Range range) => ranges.TryGetValue(name, out range);

    /// <summary>The value within its declared range; a name without one keeps its value.</summary>
    public static float Clamp(string name, float v) => ranges.TryGetValue(name, out var r) ? r.Clamp(v) : v;
}
