using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Tests.Units;

/// <summary>
/// A small battle field for unit tests: the registry between end lines at y = -8 and 8 with x within ±3, a
/// projectile manager, a recording battle and definitions with plain stats (no formulas).
/// </summary>
internal sealed class UnitField : IDisposable
{
    public const string MeleeVisual = "test/melee";
    public const string RangedVisual = "test/ranged";

    public readonly HeadlessHost Host;
    public readonly UnitManager Manager;
    public readonly ProjectileManager Projectiles;
    public readonly RecordingBattle Game = new();

    /// <summary>Who decides; this client until a test says otherwise (units keep it from their spawn on).</summary>
    public readonly FixedAuthority Authority = new(true);

    public UnitField()
    {
        Host = new HeadlessHost();
        UnitPorts.ProvideAll(Host.Services, Game);
        Host.Services.Provide<ICombatAuthority>(Authority);
        UnitTemplates.RegisterUnitVisual(Host, MeleeVisual, new UnitVisualStyle("sword", false));
        UnitTemplates.RegisterUnitVisual(Host, RangedVisual, new UnitVisualStyle("bow", true));
        var go = new GameObject("Units");
        Manager = go.AddComponent<UnitManager>();
        Manager.Initialize(8f, -8f, 3f);
        Projectiles = new GameObject("Projectiles").AddComponent<ProjectileManager>();
    }

    public static BaseUnitData Melee(float damage = 10f, float range = 0.5f, float hp = 100f, float speed = 1f) => new()
    {
        AssetName = "melee",
        AllyPrefab = MeleeVisual,
        Damage = damage,
        AttackRange = range,
        ViewRange = 4f,
        AttackSpeed = 1f,
        TimeBetweenAttacks = 1f,
        MaxHealth = hp,
        MovementSpeed = speed,
    };

    public static BaseUnitData Ranged(float damage = 12f, float range = 3f, float travel = 10f) =>
        new(Melee(damage, range)) { AssetName = "ranged", AllyPrefab = RangedVisual, PossibleProjectiles = new[] { Arrow(travel) } };

    public static ProjectileData Arrow(float travel = 10f) => new()
    {
        AssetName = "arrow",
        AllyPrefab = "none",
        TravelSpeed = travel,
        DestroyDelay = 0.1f,
    };

    /// <summary>A walking unit past its appear animation, ready to act.</summary>
    public MovingCharacterUnit Walker(BaseUnitData data, float x, float y, bool isAlly, bool ready = true)
    {
        var u = (MovingCharacterUnit)Manager.SpawnUnit(data, new Vector3(x, y, 0f), false, isAlly, 1, 1, false);
        if (ready) u.OnReady();
        return u;
    }

    public AttackingUnitCharacter Stationary(BaseUnitData data, float x, float y, bool isAlly = true, bool ready = true)
    {
        var u = Manager.SpawnUnit(data, new Vector3(x, y, 0f), true, isAlly, 1, 1, false);
        if (ready) u.OnReady();
        return u;
    }

    public void Dispose() => Host.Dispose();
}
