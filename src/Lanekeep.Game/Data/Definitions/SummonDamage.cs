using Lanekeep.Engine.Hosting;

namespace Lanekeep.Game.Data;

/// <summary>
/// The base damage a summoning ability last gave a unit kind. It outlives the cast and reaches every later unit of
/// that kind, for the rest of the run, yet the loaded definition itself stays as it was loaded.
/// </summary>
public static class SummonDamage
{
    // Null until the first summon of the run: the common read costs one host check.
    private static readonly HostScoped<Dictionary<BaseUnitData, float>?> given = new(null);

    public static void Give(BaseUnitData unit, float damage) => (given.Value ??= new Dictionary<BaseUnitData, float>())[unit] = damage;

    /// <summary>The unit's base damage: the summoned one if a summon gave it, else the authored one.</summary>
    public static float Of(BaseUnitData unit) =>
        given.Value is { } d && d.TryGetValue(unit, out var damage) ? damage : unit.Damage;
}
