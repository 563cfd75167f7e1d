/*
 * Assembles the unit sandbox and leaves its running to UnitSandboxController. Build loads the game
 * content if it can, registers art and unit templates, picks the creeps, then adds the field, the
 * managers and the controller with its popup root and status label. Templates are registered
 * before the controller exists, so they are ready when it starts spawning. When content is missing
 * the scene still runs with two built-in creeps, but without wall archers or status effects.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Scenes;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// Developer scene 11: both sides' creeps spawned on a timer in the three lanes, fighting their way to the
/// castles, with wall archers and random status effects. A sandbox for unit and combat work.
/// </summary>
public static class UnitSandboxScene
{
    public const string Name = "UnitSandbox";
    public const float EndLineY = SandboxField.EndLineY;
    public const float MaxX = SandboxField.MaxX;

    public static void Build(Scene scene)
    {
        _ = scene;
        var host = GameHost.Current;
        // An art book already provided to the host wins; the global assets serve only as the
        // fallback.
        var art = host.Services.TryGet<ArtBook>(out var provided) ? provided : GameAssets.Current.Art;
        // A null result is a normal case here: the lists stay empty and the archer null, which the
        // controller accepts by skipping pulses and archers.
        var content = SandboxField.LoadContent(host, "Sandbox", "; using built-in creeps.");

        UnitTemplates.RegisterArt(host, art);
        var creeps = new List<BaseUnitData>();
        var effects = new List<StatusEffectBase>();
        BaseUnitData? archer = null;
        if (content is not null)
        {
            BattleScene.EnsureAudioManager(host, content.DataManager);
            UnitTemplates.RegisterFor(host, content.Units.Values, content.Projectiles.Values);
            PickCreeps(content, creeps);
            effects.AddRange(content.StatusEffects.Values);
            archer = content.DataManager.V2ArcherData;
        }
        // Tests the list and not the content, so content that loads but yields no usable creep
        // also gets the built-in pair.
        if (creeps.Count == 0) FallbackCreeps(host, creeps);

        SandboxField.AddCamera();
        SandboxField.AddField(art, "L1");
        var (units, projectiles) = SandboxField.AddUnits();

        // The component is added first and filled afterwards, so the controller can rely on these
        // values from Start on, but not in Awake.
        var controller = new GameObject("SandboxController").AddComponent<UnitSandboxController>();
        controller.Units = units;
        controller.Projectiles = projectiles;
        controller.Creeps.AddRange(creeps);
        controller.Effects.AddRange(effects);
        controller.ArcherData = archer;
        controller.PopupRoot = new GameObject("Popups").Transform;
        controller.Status = Hud();
    }

    // The kinds heroes send into the lanes; without heroes, every unit that is not a hero, tower or archer.
    private static void PickCreeps(GameContent content, List<BaseUnitData> creeps)
    {
        // Several heroes may share one spawn; the Contains check keeps it from taking more than
        // one turn in the rotation.
        foreach (var hero in content.DataManager.V2HeroDatas)
            if (hero.PassiveSpawnData is { } d && !creeps.Contains(d)) creeps.Add(d);
        if (creeps.Count > 0) return;
        foreach (var (key, unit) in content.Units)
            if (!key.StartsWith("hero_", StringComparison.Ordinal) && !key.StartsWith("tower_", StringComparison.Ordinal) && key != "archer")
                creeps.Add(unit);
    }

    /// <summary>
    /// Makes one melee and one ranged creep, so both attack paths are exercised: the sword closes
    /// to 0.6, while the bow stops at 2.5 and shoots the arrow.
    /// </summary>
    private static void FallbackCreeps(GameHost host, List<BaseUnitData> creeps)
    {
        var arrow = new ProjectileData { AssetName = "sandbox_arrow", AllyPrefab = "projectile/arrow", TravelSpeed = 9f, DestroyDelay = 0.2f, DestroyEffect = "effect/arrow_hit", ShadowCircle = "effect/shadow_small" };
        var sword = new BaseUnitData { AssetName = "sandbox_sword", AllyPrefab = "unit/sandbox_sword", Damage = 14, AttackRange = 0.6f, ViewRange = 2.5f, AttackSpeed = 1, TimeBetweenAttacks = 1f, MaxHealth = 140, MovementSpeed = 0.9f, GoldOnDeath = 5 };
        var bow = new BaseUnitData { AssetName = "sandbox_bow", AllyPrefab = "unit/sandbox_bow", Damage = 10, AttackRange = 2.5f, ViewRange = 3.5f, AttackSpeed = 1, TimeBetweenAttacks = 1.3f, MaxHealth = 80, MovementSpeed = 0.8f, GoldOnDeath = 5, PossibleProjectiles = new[] { arrow } };
        creeps.Add(sword);
        creeps.Add(bow);
        // These units are not part of any loaded content, so they and their arrow need their own
        // template registration before the first spawn.
        UnitTemplates.RegisterFor(host, creeps, new[] { arrow });
    }

    /// <summary>
    /// Returns the label without text; the controller writes it from its Update.
    /// </summary>
    private static Label Hud()
    {
        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        var node = RectTransform.Create("Status", canvas.Transform).Place(new Vector2(0.5f, 1f), new Vector2(1040, 140), new Vector2(0, -30));
        var label = node.GameObject.AddComponent<Label>();
        label.FontSize = 40;
        label.Bold = true;
        label.OutlineColor = Engine.Mathematics.Color.Hex("#1D1F26");
        label.OutlineWidth = 3;
        return label;
    }
}
