using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Specials;

/// <summary>A plain timer: it lives <see cref="Duration"/> seconds after its <see cref="PerformAttack"/>.</summary>
public sealed class CreepSpecialAttack : SpecialAttackData
{
    /// <summary>Carried; nothing reads it.</summary>
    public float BonusAttackSpeed { get; set; }

    public float Duration { get; set; }

    public float TimeSpawned { get; set; }

    public static void Build(GameObject root) => root.AddComponent<CreepSpecialAttack>();

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        BonusAttackSpeed = Value(d, nameof(BonusAttackSpeed), BonusAttackSpeed);
        Duration = Value(d, nameof(Duration), Duration);
    }

    public override void PerformAttack(Vector2 position) => TimeSpawned = Time.GameTime;

    // Without a PerformAttack the timer counts from 0, so such a cast ends at its first frame past Duration.
    public override void UpdateAttack()
    {
        if (Time.GameTime - TimeSpawned > Duration) CancelAttack();
    }

    public override void CancelAttack()
    {
        EndThroughManager();
        TimeSpawned = Time.GameTime;
    }

    public override void AIPerform() { }

    public override FirebaseSpecialAttack? GetData() => null;

    public override void UpdateValues(FirebaseSpecialAttack? data) { }
}
