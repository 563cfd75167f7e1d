using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>Casting a placed hero's special: the live ability is built here, above the units it acts on.</summary>
public static class HeroCasting
{
    public static bool TryCastSpell(this PlacedHero hero) => TryCastSpell(hero, -1, -1);

    /// <summary>False only while the cooldown runs; a mana refusal is true (the controller showed its text).</summary>
    public static bool TryCastSpell(this PlacedHero hero, int id, int promotionLevel)
    {
        if (hero.CDRemaining > 0f) return false;
        // A tap, not a frame: the mana port is looked up here.
        if (GameHost.CurrentOrNull is not { } host || !host.Services.TryGet<ICastleMana>(out var mana) || !mana.ModifyCastleMP(hero.CurrentManaCost)) return true;
        if (hero.FillBar != null) hero.FillBar!.Show();
        CastSpell(hero, id, promotionLevel);
        return true;
    }

    /// <summary>
    /// The payment of a paid cast without the cast: online the special comes back through the server to both
    /// clients with one number. False when refused; <paramref name="cooling"/> tells a cooldown from a mana refusal.
    /// </summary>
    public static bool TryPayForSpell(this PlacedHero hero, out bool cooling)
    {
        cooling = hero.CDRemaining > 0f;
        if (cooling) return false;
        if (GameHost.CurrentOrNull is not { } host || !host.Services.TryGet<ICastleMana>(out var mana) || !mana.ModifyCastleMP(hero.CurrentManaCost)) return false;
        if (hero.FillBar != null) hero.FillBar!.Show();
        // The cooldown starts now, so a second tap before the echo cannot pay twice.
        hero.TimeCast = Time.GameTime;
        return true;
    }

    /// <summary>A free cast (merges, towers, the computer): no mana is tested or spent.</summary>
    public static SpecialAttackData? CastSpell(this PlacedHero hero) => CastSpell(hero, -1, -1);

    public static SpecialAttackData? CastSpell(this PlacedHero hero, int id, int promotionLevel)
    {
        hero.TimeCast = Time.GameTime;
        var host = GameHost.Current;
        return host.Services.TryGet<ISpecialSpawner>(out var spawner) ? spawner.SpawnProjectile(hero, id, promotionLevel) : null;
    }
}
