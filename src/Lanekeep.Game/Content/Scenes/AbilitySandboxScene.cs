/*
 * Builds a test field for ability classes. Build loads the content, which may be missing,
 * registers unit art and templates, adds the camera, sound and field, and hands everything to one
 * AbilitySandbox component. AddCasters gives it an ally and an enemy caster for each registered
 * class, using a real hero's data where one has that class and Fallback's made-up data otherwise.
 * Templates are registered before any unit is spawned, and the HUD comes last because its buttons
 * are made from the sandbox's list of abilities.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Scenes;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// Developer scene 12: a field stocked with standing targets on both sides, one caster per ability class, and a
/// button per class. Without input it casts every ability in turn; the side button switches to the computer's
/// casts, which aim themselves.
/// </summary>
public static class AbilitySandboxScene
{
    public const string Name = "AbilitySandbox";
    public const float EndLineY = SandboxField.EndLineY;
    public const float MaxX = SandboxField.MaxX;

    public static void Build(Scene scene)
    {
        _ = scene;
        var host = GameHost.Current;
        var art = GameAssets.Current.Art;
        var content = SandboxField.LoadContent(host, "Ability sandbox", ".");

        UnitTemplates.RegisterArt(host, art);
        // Without content only the art is registered, and the scene still builds: the target gets
        // no look and each caster comes from Fallback.
        if (content is not null) UnitTemplates.RegisterFor(host, content.Units.Values, content.Projectiles.Values);

        SandboxField.AddCamera();
        BattleScene.EnsureAudioManager(host, content?.DataManager ?? new DataManager());
        SandboxField.AddField(art, "L2");
        var (units, projectiles) = SandboxField.AddUnits();

        var sandbox = new GameObject("AbilitySandbox").AddComponent<AbilitySandbox>();
        sandbox.Units = units;
        sandbox.Projectiles = projectiles;
        sandbox.Target = TargetData(content);
        AddCasters(sandbox, units, content);
        sandbox.Status = BuildHud(sandbox);
    }

    // Standing targets: a creep's look with lots of health, no speed and no reach, so the field holds still.
    private static BaseUnitData TargetData(GameContent? content)
    {
        // The look comes from the first V2 hero that spawns passive units. With no content or no
        // such hero it is null, so the ally prefab becomes an empty string and the enemy prefab
        // stays null.
        var look = content?.DataManager.V2HeroDatas.FirstOrDefault(h => h.PassiveSpawnData is not null)?.PassiveSpawnData;
        return new BaseUnitData
        {
            AssetName = "sandbox_target",
            AllyPrefab = look?.AllyPrefab ?? "",
            EnemyPrefab = look?.EnemyPrefab,
            Damage = 0f,
            AttackRange = 0.05f,
            ViewRange = 0.05f,
            AttackSpeed = 1f,
            TimeBetweenAttacks = 5f,
            MaxHealth = 400f,
            MovementSpeed = 0f,
        };
    }

    private static void AddCasters(AbilitySandbox sandbox, UnitManager units, GameContent? content)
    {
        // The order of the pool decides who represents a class: the search below stops at the
        // first match, so V2 data wins over V1, and heroes over towers of the same version.
        var pool = new List<HeroData>();
        if (content is not null)
        {
            var dm = content.DataManager;
            pool.AddRange(dm.V2HeroDatas);
            pool.AddRange(dm.V2TowerDatas);
            pool.AddRange(dm.V1HeroDatas);
            pool.AddRange(dm.V1TowerDatas);
        }
        int slot = 0;
        foreach (var className in SpecialRegistry.ClassNames)
        {
            HeroData? source = null;
            int tier = 1;
            foreach (var h in pool)
            {
                int i = IndexOfClass(h, className);
                if (i < 0) continue;
                source = h;
                // The tier is the attack's place counted from one: a class found at Attacks[2]
                // gives tier 3. Fallback data holds its only attack at index 0, which fits the
                // starting value of 1.
                tier = i + 1;
                break;
            }
            source ??= Fallback(className);
            // Casters stand in rows of five, two units apart from x = -4 to 4, and each further
            // row lies 0.35 further out. Slot 7 gives x = -4 + 2 * 2 = 0 and y = 4.9 + 1 * 0.35 =
            // 5.25; the ally takes the mirrored place at -5.25.
            float x = -4f + slot % 5 * 2f;
            float y = 4.9f + slot / 5 * 0.35f;
            var ally = Place(units, source, new Vector3(x, -y, 0f), true);
            var enemy = Place(units, source, new Vector3(x, y, 0f), false);
            sandbox.AddCaster(className, new SandboxCaster(ally, enemy, tier));
            slot++;
        }
    }

    private static int IndexOfClass(HeroData hero, string className)
    {
        for (int i = 0; i < hero.Attacks.Count; i++)
            if (hero.Attacks[i].ClassName == className) return i;
        return -1;
    }

    private static PlacedHero Place(UnitManager units, HeroData source, Vector3 at, bool isAlly)
    {
        // Both sides share the source data, but each placed hero gets its own HeroProgress. The
        // spawned character is stored back on it, so the sandbox can reach the unit through the
        // pair it receives.
        var copy = new PlacedHero(source, new HeroProgress(source));
        var c = units.SpawnUnit(copy.UnitData, at, true, isAlly, 1, 1, false);
        c.Transform.LocalScale *= 0.8f;
        copy.SpawnedCharacter = c;
        return copy;
    }

    /// <summary>
    /// Stands in for a class that no loaded hero has. The class name goes into the asset names to
    /// keep them distinct, and only classes that need extra data get it: numbers for the king and
    /// creep attacks, a buff for the random buff special.
    /// </summary>
    private static HeroData Fallback(string className)
    {
        var unit = new BaseUnitData { AssetName = "sandbox_" + className, Damage = 20f, MaxHealth = 500f };
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        // The king's summoned unit is the same data object as the caster itself, so a change to
        // one changes both.
        if (className == nameof(KingSpecialAttack)) { values["UnitsToSpawn"] = 3; values["YPos"] = -3; }
        if (className == nameof(CreepSpecialAttack)) values["Duration"] = 3;
        var buffs = className == nameof(TowerRandomBuffSpecial)
            ? new StatusEffectBase[] { new DamageBuffEfect { AssetName = "sandbox_buff", Duration = 3f, DamageIncreaseMulti = 0.5f } }
            : Array.Empty<StatusEffectBase>();
        var d = new SpecialAttackDefinition
        {
            AssetName = className + ".sandbox", ClassName = className, Values = values, Buffs = buffs,
            SummonUnit = className == nameof(KingSpecialAttack) ? unit : null,
        };
        return new HeroData { AssetName = "sandbox_" + className, DisplayName = className, UnitData = unit, Attacks = new[] { d } };
    }

    private static Label BuildHud(AbilitySandbox sandbox)
    {
        var canvas = new GameObject("HUD").AddComponent<Canvas>();
        canvas.SortOrder = 100;
        var top = RectTransform.Create("Status", canvas.Transform).Place(new Vector2(0.5f, 1f), new Vector2(1040, 130), new Vector2(0, -20));
        var status = top.GameObject.AddComponent<Label>();
        status.FontSize = 40;
        status.Bold = true;
        status.OutlineColor = Palette.OutlineSolid;
        status.OutlineWidth = 3;

        // "Side" is appended to a copy, so the sandbox's own list is untouched and the side button
        // takes the last place.
        var names = new List<string>(sandbox.Abilities) { "Side" };
        const int perRow = 5;
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            int row = i / perRow, col = i % perRow;
            // Row 0 is the uppermost of three: index 7 is row 1, column 2, at x = 8 + 2 * 214 =
            // 436 and y = 12 + 72 = 84. Three rows hold 15 buttons, so 14 classes plus "Side"; a
            // fourth row would get y = -60.
            var node = RectTransform.Create(name, canvas.Transform).Place(new Vector2(0f, 0f), new Vector2(204, 64), new Vector2(8 + col * 214, 12 + (2 - row) * 72));
            var image = node.GameObject.AddComponent<Image>();
            image.Color = name == "Side" ? Palette.ButtonSecondary : Palette.Panel;
            var label = RectTransform.Create("Text", node.Transform).Stretch(4, 2, 4, 2).GameObject.AddComponent<Label>();
            label.Text = Short(name);
            label.FontSize = 24;
            label.Bold = true;
            var button = node.GameObject.AddComponent<Button>();
            if (name == "Side") button.OnClick.AddListener(sandbox.ToggleSide);
            else button.OnClick.AddListener(() => sandbox.Press(name));
        }
        return status;
    }

    /// <summary>
    /// The longer ending has to go first. "KingSpecialAttack" becomes "King·" and
    /// "TowerRandomBuffSpecial" becomes "TowerRandomBuff"; the other order would leave
    /// "KingAttack". Only the caption is shortened, as Press gets the full class name.
    /// </summary>
    private static string Short(string className) => className.Replace("SpecialAttack", "·").Replace("Special", "");
}
