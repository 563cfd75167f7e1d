using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Specials;

/// <summary>Summons a row of walking units evenly across the field, then ends in the same frame.</summary>
public sealed class KingSpecialAttack : SpecialAttackData
{
    public float YPos { get; set; }

    public int UnitsToSpawn { get; set; }

    public BaseUnitData? Unit { get; set; }

    /// <summary>Carried; nothing reads it.</summary>
    public StatusEffectBase? SpawnStatusEffect { get; set; }

    /// <summary>A plain factor of the hero's damage, not a percentage.</summary>
    public float UnitDamagePercentage { get; set; }

    public static void Build(GameObject root) => root.AddComponent<KingSpecialAttack>();

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        YPos = Value(d, nameof(YPos), YPos);
        UnitsToSpawn = (int)Value(d, nameof(UnitsToSpawn), UnitsToSpawn);
        UnitDamagePercentage = Value(d, nameof(UnitDamagePercentage), UnitDamagePercentage);
        if (d.SummonUnit is not null) Unit = d.SummonUnit;
    }

    protected override void Initialize()
    {
        var um = Units;
        if (Unit is not null && um is not null)
        {
            // Kept for the unit kind on purpose: later units of it keep the value, wherever they come from.
            SummonDamage.Give(Unit, UnitDamagePercentage * HeroDamage);
            float m = um.MaxXPoint;
            int n = UnitsToSpawn;
            bool side = IsAlly;
            for (int k = 0; k < n; k++)
            {
                // One unit cannot span the row: it stands at the left edge instead of dividing by zero.
                float x = n == 1 ? -m : -m + k * 2f * m / (n - 1);
                um.SpawnUnit(Unit, new Vector3(x, IsAlly ? YPos : -YPos, 1f), false, side, HeroLevel, PromotionLevel, false);
            }
            if (n > 0) SpecialSounds.Play("Spawn");
        }
        EndThroughManager();
    }

    public override void PerformAttack(Vector2 position) { }

    public override void CancelAttack() { }

    public override void UpdateAttack() { }

    public override void AIPerform() => throw new NotImplementedException();

    public override FirebaseSpecialAttack? GetData() => throw new NotImplementedException();

    public override void UpdateValues(FirebaseSpecialAttack? data) => throw new NotImplementedException();
}
