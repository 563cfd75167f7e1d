/*
 * Builds a headless game scene for ability tests and offers short ways to fill it. The constructor
 * sets up the camera, field, unit manager, projectile manager and special spawner in one host,
 * then steps a frame. Tests make a Definition, place a Hero that owns it, Cast it, and measure the
 * damage on Walkers with Lost. The host is shared by all of these, so the fixture must be disposed
 * at the end of the test.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Tests.Specials;

/// <summary>
/// A field for ability tests: the registry between end lines at y = ±8 with x within ±4, a projectile manager,
/// a camera of the game's size, three lanes, and heroes whose damage is a plain 10 (no formulas).
/// </summary>
internal sealed class SpecialFixture : IDisposable
{
    public const float HeroDamage = 10f;
    public const string WalkerVisual = "test/walker";

    public readonly HeadlessHost Host;
    public readonly UnitManager Units;
    public readonly ProjectileManager Projectiles;
    public readonly SpecialTestField Field = new();
    public readonly Camera Camera;

    public SpecialFixture()
    {
        Host = new HeadlessHost();
        Camera = new GameObject("Main Camera").AddComponent<Camera>();
        Camera.OrthographicSize = 9.6f;
        Camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        // The field is provided before any unit or cast exists, so code that looks up
        // ISpecialField while spawning finds this one.
        Host.Services.Provide<ISpecialField>(Field);
        UnitTemplates.RegisterUnitVisual(Host, WalkerVisual, new UnitVisualStyle("sword", false));
        Units = new GameObject("Units").AddComponent<UnitManager>();
        Units.Initialize(8f, -8f, 4f);
        Projectiles = new GameObject("Projectiles").AddComponent<ProjectileManager>();
        SpecialSpawner.Provide(Projectiles);
        Host.StepFrames(1);
    }

    /// <summary>
    /// Zero movement speed keeps units where a test puts them, and 1000 health lets them outlive
    /// many hits of 10, so the loss can be counted exactly.
    /// </summary>
    public static BaseUnitData UnitData(string name, float damage = HeroDamage, float hp = 1000f) => new()
    {
        AssetName = name,
        Damage = damage,
        AttackRange = 0.5f,
        ViewRange = 1f,
        AttackSpeed = 1f,
        TimeBetweenAttacks = 1f,
        MaxHealth = hp,
        MovementSpeed = 0f,
    };

    public static SpecialAttackDefinition Definition(string className, params (string Name, float Value)[] values)
    {
        var named = new Dictionary<string, float>(StringComparer.Ordinal);
        // A name given twice keeps its last value; names are matched by exact case.
        foreach (var (n, v) in values) named[n] = v;
        return new SpecialAttackDefinition
        {
            AssetName = className + ".special1", ClassName = className, Cooldown = 10f, Manacost = 20f, ManaIncreasePerLevel = 2f, Values = named,
        };
    }

    /// <summary>A hero of one side with its character on the field (at its own end by default).</summary>
    public PlacedHero Hero(SpecialAttackDefinition definition, bool isAlly = true, Vector2? at = null, SpecialAttackDefinition[]? attacks = null)
    {
        var unit = UnitData("hero_" + definition.ClassName);
        var hero = new HeroData { AssetName = "hero_" + definition.ClassName, DisplayName = definition.ClassName, UnitData = unit, Attacks = attacks ?? new[] { definition } };
        var placed = new PlacedHero(hero, new HeroProgress(hero));
        // The default places sit one unit inside the end lines at y = ±8. A cast needs the hero's
        // SpawnedCharacter, so it is set before returning.
        var p = at ?? new Vector2(0f, isAlly ? -7f : 7f);
        placed.SpawnedCharacter = Units.SpawnUnit(unit, new Vector3(p, 0f), true, isAlly, 1, 1, false);
        return placed;
    }

    /// <summary>
    /// Throws when nothing was spawned, so a failed cast shows here and not as a null later; a
    /// special of another class fails the conversion to T.
    /// </summary>
    public T Cast<T>(PlacedHero hero) where T : SpecialAttackData =>
        (T)(Projectiles.SpawnProjectile(hero, -1, -1) ?? throw new InvalidOperationException("nothing cast"));

    public T Cast<T>(string className, bool isAlly = true, params (string Name, float Value)[] values) where T : SpecialAttackData =>
        Cast<T>(Hero(Definition(className, values), isAlly));

    /// <summary>A standing walker of one side; lane −1 leaves it without a fixed lane.</summary>
    public MovingCharacterUnit Walker(float x, float y, bool isAlly, int lane = -1, float hp = 1000f)
    {
        // Only AllyPrefab is set, and it serves walkers of both sides. The attack damage is 1
        // rather than 10, which keeps walkers apart from heroes.
        var data = new BaseUnitData(UnitData("walker", 1f, hp)) { AllyPrefab = WalkerVisual };
        var u = (MovingCharacterUnit)Units.SpawnUnit(data, new Vector3(x, y, 0f), false, isAlly, 1, 1, false);
        u.OnReady();
        // Set after OnReady, so that the lane asked for is the one that stays.
        if (lane >= 0) u.Lane = lane;
        return u;
    }

    /// <summary>
    /// Net loss since full health: two hits of 10 on 1000 give 20, and healing would lower it
    /// again.
    /// </summary>
    public static float Lost(MovingCharacterUnit u) => u.MaxHP - u.CurrentHP;

    public static SlowEffect Slow(float duration) => new() { AssetName = "slow", Duration = duration, SlowPercent = 50f };

    /// <summary>
    /// Tests wait for a cast to end by polling this until the manager's list no longer holds it.
    /// </summary>
    public bool IsLive(SpecialAttackData s) => s != null && Projectiles.SpecialAttacks.Contains(s);

    /// <summary>Screen pixel of a world point, for scripted taps.</summary>
    public Vector2 Screen(Vector2 world) => Camera.WorldToScreenPoint(new Vector3(world, 0f));

    public void Dispose() => Host.Dispose();
}
