/*
 * Checks that damage, kills and castle hits are booked to the right source and side, and that
 * MatchTally turns such bookings into the right totals. The attribution tests put a TallyLedger
 * into the host's services, place units, advance one Frame and strike with MeleeAttack; the ledger
 * looks up the source by the unit's data object and forwards the hits to its tally. The tally
 * tests skip the battle and call MatchTally directly.
 */
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;
using Lanekeep.Tests.Units;

namespace Lanekeep.Tests.Balance;

public class AttributionTests
{
    /// <summary>A ledger that names every unit of one kind after a fixed source and sums into a real tally.</summary>
    private sealed class TallyLedger : IDamageLedger
    {
        public readonly MatchTally Tally = new();
        /// <summary>
        /// Keyed by reference, so a lookup finds just the very object a test registered, not other
        /// data with equal values.
        /// </summary>
        public readonly Dictionary<BaseUnitData, DamageSource> Owners = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// The side comes from the caller, not from the stored source: the Archer case registers
        /// its source with true but fights as an enemy, and must be booked to the enemy.
        /// Unregistered data yields the default source.
        /// </summary>
        public DamageSource SourceOf(BaseUnitData data, bool isAlly) =>
            Owners.TryGetValue(data, out var s) ? new DamageSource(s.Kind, s.Index, isAlly) : default;
        public void OnUnitHit(in DamageSource source, float amount, bool killed) => Tally.AddUnitHit(source, amount, killed);
        public void OnCastleHit(in DamageSource source, float amount) => Tally.AddCastleHit(source, amount);
        public void OnPlaced(in DamageSource source) => Tally.AddPlacement(source);
        public void OnMerged(in DamageSource source) => Tally.AddMerge(source);
        public void OnCast(in DamageSource source) => Tally.AddCast(source);
    }

    private static void Frame(UnitField f)
    {
        f.Host.Step(1f / 60f);
        f.Manager.UpdateUM();
    }

    [Theory]
    [InlineData(DamageSourceKind.Hero, 2, true)]
    [InlineData(DamageSourceKind.Archer, 0, false)]
    [InlineData(DamageSourceKind.Tower, 1, true)]
    public void A_killing_blow_counts_its_damage_and_the_kill_for_its_source_and_side(DamageSourceKind kind, int index, bool ally)
    {
        using var f = new UnitField();
        var ledger = new TallyLedger();
        f.Host.Services.Provide<IDamageLedger>(ledger);
        var attackerData = UnitField.Melee(damage: 25f, range: 0.5f);
        ledger.Owners[attackerData] = new DamageSource(kind, index, true);
        var attacker = f.Walker(attackerData, 0f, 0f, ally);
        // Stands 0.4 from the attacker, inside its range of 0.5; the sign follows the attacker's
        // side, so an enemy attacker meets a mirrored setup.
        var target = f.Walker(UnitField.Melee(hp: 40f), 0f, ally ? 0.4f : -0.4f, !ally, ready: false);
        Frame(f);

        // Two blows of 25 are enough for 40 hit points and book 25 + 15. The cap of 4 makes a
        // target that does not die fail the assertions instead of looping forever.
        for (int blow = 0; blow < 4 && !target.HasDied; blow++) attacker.MeleeAttack();
        // Only the 40 hit points the target had count, not the overkill.
        Assert.Equal(40f, ledger.Tally.UnitDamage(kind, index, ally), 3);
        Assert.Equal(1, ledger.Tally.Kills(kind, index, ally));
        Assert.Equal(0f, ledger.Tally.UnitDamage(kind, index, !ally));
        Assert.Equal(0, ledger.Tally.Kills(kind, index, !ally));
        Assert.True(target.HasDied);
    }

    [Fact]
    public void A_castle_blow_counts_for_the_striking_side_only()
    {
        using var f = new UnitField();
        var ledger = new TallyLedger();
        f.Host.Services.Provide<IDamageLedger>(ledger);
        var data = UnitField.Melee(damage: 12f, range: 0.5f);
        ledger.Owners[data] = new DamageSource(DamageSourceKind.Hero, 4, true);
        var unit = f.Walker(data, 1f, 7.5f, true);
        Frame(f);

        unit.MeleeAttack();
        Assert.Equal(12f, ledger.Tally.CastleDamageBy(isAlly: true), 3);
        Assert.Equal(0f, ledger.Tally.CastleDamageBy(isAlly: false));
        // HeroDamage takes in castle damage too: no unit was struck, so these 12 come from the
        // castle blow.
        Assert.Equal(12f, ledger.Tally.HeroDamage(4, true), 3);
    }

    [Fact]
    public void A_unit_of_no_known_owner_is_not_counted()
    {
        using var f = new UnitField();
        var ledger = new TallyLedger();
        f.Host.Services.Provide<IDamageLedger>(ledger);
        // This data is not entered in Owners, so SourceOf answers with the default source, and the
        // tally must then name no hero, which it shows as -1.
        var attacker = f.Walker(UnitField.Melee(damage: 50f), 0f, 0f, true);
        f.Walker(UnitField.Melee(hp: 40f), 0f, 0.4f, false, ready: false);
        Frame(f);
        attacker.MeleeAttack();
        Assert.Equal(-1, ledger.Tally.MostValuableHero(true));
    }
}

public class MatchTallyTests
{
    /// <summary>
    /// The first lead out of a tie does not count, and a tie keeps the last leader. In the first
    /// row the enemy leads at 90:100, the ally at 90:80 (1), the enemy at 70:80 (2) and the ally at
    /// 90:80 (3); 90:90 and then 100:90 add nothing.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 100, 90, 80, 90, 70, 90, 90, 100 }, new float[] { 100, 100, 90, 80, 80, 80, 90, 90 }, 3)]
    [InlineData(new float[] { 100, 100 }, new float[] { 100, 100 }, 0)]
    [InlineData(new float[] { 50, 60, 70 }, new float[] { 60, 60, 60 }, 1)]
    public void Lead_changes_count_only_when_another_side_takes_the_lead(float[] ally, float[] enemy, int expected)
    {
        var t = new MatchTally();
        for (int i = 0; i < ally.Length; i++) t.NoteCastles(ally[i], enemy[i]);
        Assert.Equal(expected, t.LeadChanges);
    }

    [Fact]
    public void A_hero_sums_its_units_and_its_special_and_the_most_valuable_is_the_top_damage()
    {
        var t = new MatchTally();
        t.AddUnitHit(new DamageSource(DamageSourceKind.Hero, 1, true), 100f, killed: true);
        t.AddUnitHit(new DamageSource(DamageSourceKind.HeroSpecial, 1, true), 60f, killed: true);
        // Lies between hero 1's unit damage (100) and its total with the special (160), so hero 1
        // ranks first only if both are summed.
        t.AddCastleHit(new DamageSource(DamageSourceKind.Hero, 3, true), 150f);
        t.AddUnitHit(new DamageSource(DamageSourceKind.Hero, 5, false), 500f, killed: false);
        t.AddCast(new DamageSource(DamageSourceKind.HeroSpecial, 1, true));

        Assert.Equal(160f, t.HeroDamage(1, true));
        Assert.Equal(2, t.HeroKills(1, true));
        Assert.Equal(1, t.Casts(1, true));
        Assert.Equal(1, t.MostValuableHero(true));
        Assert.Equal(5, t.MostValuableHero(false));
        Assert.Equal(150f, t.CastleDamageBy(true));
    }
}
