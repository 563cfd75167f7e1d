/*
 * Assembles the battle scene in code: camera, controller object, field nodes, popups and HUD.
 * Build first settles the art and profile, then adds the feature components and the PVPGameManager
 * last, and only after that fills the controller and its features with references to field nodes.
 * The helpers below make those nodes from BattleLayout, the opponent's side being the own side
 * with y negated. Profile and EnsureAudioManager work for the whole run: each reuses what an
 * earlier call left on the host or in AudioManager.Instance.
 */
using Lanekeep.Game.Specials;
using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Scenes;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// Scene 3: the portrait battlefield (grass, three lanes, own castle at the bottom and the opponent's at the
/// top), the place nodes of both sides, the controller and the HUD. The same scene serves the upgrade screen.
/// </summary>
public static class BattleScene
{
    public const string Name = "Battle";

    public static void Build(Scene scene)
    {
        var host = GameHost.Current;
        // An ArtBook provided as a service takes precedence; GameAssets is touched only when there
        // is none.
        var art = host.Services.TryGet<ArtBook>(out var provided) ? provided : GameAssets.Current.Art;
        var kit = new HudKit(art);

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        // The orthographic size is half the visible height, so 9.6 shows the field's full 19.2.
        cam.OrthographicSize = BattleLayout.CameraSize;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);

        // Must come before the GameContent lookup further down: when no content was provided,
        // Profile loads and provides it, so that lookup then finds it and the unit templates get
        // registered.
        var profile = Profile(host);
        EnsureAudioManager(host, profile);

        var managerGo = new GameObject("PVPGameManager");
        // The registries sit on the controller's object; it initialises them when it is created.
        var units = managerGo.AddComponent<UnitManager>();
        // Both sides share one frame sprite behind the bar; only the fills differ by side.
        units.AllyFillBarBG = units.EnemyFillBarBG = BarSprites.Frame;
        units.AllyFillBarFG = BarSprites.AllyFill;
        units.EnemyFillBarFG = BarSprites.EnemyFill;
        if (host.Services.TryGet<GameContent>(out var content))
            UnitTemplates.RegisterFor(host, content.Units.Values, content.Projectiles.Values);
        // Specials get the projectile registry through this static hand-over, so it has to be
        // repeated for each newly built scene, or they would keep the previous scene's manager.
        SpecialSpawner.Provide(managerGo.AddComponent<ProjectileManager>());
        // The battle's features sit beside the controller, which wires them to each other when it is created.
        managerGo.AddComponent<Castles>();
        managerGo.AddComponent<ArcherWall>();
        managerGo.AddComponent<Battle.TowerSlots>();
        managerGo.AddComponent<HeroField>();
        managerGo.AddComponent<HeroCardBar>();
        managerGo.AddComponent<MatchFlow>();
        managerGo.AddComponent<MatchResult>();
        managerGo.AddComponent<UpgradeScreen>();
        managerGo.AddComponent<Wallet>();
        managerGo.AddComponent<QuitMenu>();
        managerGo.AddComponent<MatchRoom>();
        // Added last so that the components it wires are already on the object. A new feature
        // component belongs above this line.
        var gm = managerGo.AddComponent<PVPGameManager>();
        // These are assigned after AddComponent returns, so code that runs during the controller's
        // creation cannot read them yet.
        gm.SceneType = SceneTypeEnum.PVP;
        gm.GameData = profile;
        gm.SpriteLookup = kit.Sprite;

        // The steps from here on reach through gm.Castles, gm.Flow, gm.Wallet and the like, which
        // must be wired by now; moving them above the controller's creation would dereference
        // null.
        BuildField(gm, kit);
        BuildPopups(gm, host);
        BattleHud.Build(gm, kit);
        BattleFieldDressing.Dress(gm, kit);
    }

    /// <summary>The profile and tuning of this run: provided content, else the authored data files.</summary>
    public static DataManager Profile(GameHost host)
    {
        // Provided content wins. Otherwise the defaults are loaded once and provided to the host,
        // so later calls return the same DataManager instead of loading a second profile.
        if (host.Services.TryGet<GameContent>(out var content)) return content.DataManager;
        content = ContentLoader.LoadDefault();
        host.Services.Provide(content);
        return content.DataManager;
    }

    /// <summary>
    /// Creates the field's pictures and place nodes and stores the nodes on the component that uses
    /// them. Own-side places go to Castles, Field, Towers and Archers, while the opponent's spawn
    /// places go to Flow.
    /// </summary>
    private static void BuildField(PVPGameManager gm, HudKit kit)
    {
        var field = new GameObject("Field");
        // Sorting order -30000 keeps the grass below the empty-slot markers, which share the
        // Default layer at -1000.
        Sprite("Background", field.Transform, kit.Sprite("field/background"), Vector3.Zero, SortingLayers.Default, -30000);

        // The own keep and balcony renderers are stored on Castles so their sprites can be changed
        // later; the opponent's two are not stored here.
        gm.Castles.CastleDisplay = Sprite("AllyCastle", field.Transform, kit.Sprite("castle/ally/L1"), new Vector3(0, BattleLayout.CastleY, 0), Constants.CastleLayer, 0);
        gm.Castles.CastleBalconyDisplay = Sprite("AllyBalcony", field.Transform, kit.Sprite("castle/ally/balcony"), new Vector3(0, BattleLayout.BalconyY, 0), Constants.CastleLayer, 10);
        // The keep stands upright on both sides; only the wall turns its battlements to the field.
        Sprite("EnemyCastle", field.Transform, kit.Sprite("castle/enemy/L1"), new Vector3(0, -BattleLayout.CastleY, 0), Constants.CastleLayer, 0);
        var enemyBalcony = Sprite("EnemyBalcony", field.Transform, kit.Sprite("castle/enemy/balcony"), new Vector3(0, -BattleLayout.BalconyY, 0), Constants.CastleLayer, 10);
        enemyBalcony.FlipY = true;

        gm.Castles.AllySmokeDamage = Smoke("AllySmokeDamage", field.Transform, kit, BattleLayout.CastleY);
        gm.Castles.EnemySmokeDamage = Smoke("EnemySmokeDamage", field.Transform, kit, -BattleLayout.CastleY);

        // The own lanes start at y = -5.6 and the opponent's at 5.6. The base points lie 0.8
        // further out, at -6.4 and 6.4, and are single nodes on the centre line, not one per lane.
        gm.AllyStartPoint = Lanes("AllyStartPoint", field.Transform, BattleLayout.LaneStartY);
        gm.Flow.EnemyStartPoint = Lanes("EnemyStartPoint", field.Transform, -BattleLayout.LaneStartY);
        gm.AllyBasePoint = Point("AllyBasePoint", field.Transform, new Vector3(0, BattleLayout.BaseLineY, 0));
        gm.EnemyBasePoint = Point("EnemyBasePoint", field.Transform, new Vector3(0, -BattleLayout.BaseLineY, 0));

        // The own hero slots show a marker while empty; the opponent's pass null and stay unseen.
        // Tower slots are marked on both sides.
        gm.Field.HeroPositions = HeroSlots("HeroPositions", field.Transform, 1f, kit.Sprite("slot/hero"));
        gm.Flow.EnemyHeroSpawn = HeroSlots("EnemyHeroSpawn", field.Transform, -1f, null);
        gm.Towers.TowerPositions = TowerSlots("TowerPositions", field.Transform, 1f, kit.Sprite("slot/tower"));
        gm.Flow.EnemyTowerSpawn = TowerSlots("EnemyTowerSpawn", field.Transform, -1f, kit.Sprite("slot/tower"));
        gm.Archers.ArcherPositions = ArcherPlaces("ArcherPositions", field.Transform, 1f);
        gm.Flow.EnemyArcherSpawn = ArcherPlaces("EnemyArcherSpawn", field.Transform, -1f);
        gm.MaxXPoint = BattleLayout.MaxXPoint;
    }

    /// <summary>
    /// The templates come from the host, and the two manager nodes are the parents meant for the
    /// copies, which keeps popups apart from the field's nodes.
    /// </summary>
    private static void BuildPopups(PVPGameManager gm, GameHost host)
    {
        var popups = new GameObject("Popups");
        gm.Wallet.DamagePrefab = BattleTemplates.Get(host, BattleTemplates.DamagePrefab);
        gm.Wallet.GoldGainedPrefab = BattleTemplates.Get(host, BattleTemplates.GoldGainedPrefab);
        gm.Wallet.DamagePrefabManager = new GameObject("DamagePrefabManager", popups.Transform).Transform;
        gm.Wallet.GoldGainedPrefabManager = new GameObject("GoldGainedPrefabManager", popups.Transform).Transform;
    }

    /// <summary>The whole run's sound player, made once; its children are the sources by sound key.</summary>
    public static void EnsureAudioManager(GameHost host, DataManager profile)
    {
        // An existing player is left untouched, so volumes from a newly passed profile are not
        // applied here on a second call.
        if (AudioManager.Instance is not null) return;
        var go = new GameObject("AudioManager");
        var manager = go.AddComponent<AudioManager>();
        manager.Master = host.Module<AudioModule>().Mixer;
        manager.ApplyVolumes(profile.MusicVolume, profile.SFXVolume);
        // One child per key, its name and clip both being the key. A sound missing from SoundKeys
        // gets no source, so a new key must be added there as well.
        foreach (var key in SoundKeys)
        {
            var src = new GameObject(key, go.Transform).AddComponent<AudioSource>();
            src.ClipName = key;
            // Music alone loops and goes to the music group; the rest play once through the
            // effects group, so the two volumes can be set separately.
            bool music = key == Constants.MusicKey;
            src.Loop = music;
            src.OutputGroup = music ? AudioMixer.MusicGroup : AudioMixer.SfxGroup;
        }
    }

    /// <summary>Every sound the game plays by key.</summary>
    public static readonly string[] SoundKeys =
    {
        Constants.MusicKey, Constants.NoResourcesKey, Constants.SelectUIKey, Constants.SpentCoinsKey, Constants.StartBattleKey,
        Constants.ArcherTowerShootKey, Constants.Archer1ShootKey, Constants.Archer2ShootKey, Constants.Archer3ShootKey,
        Constants.DefeatSoundKey, Constants.FlailBossHitKey, Constants.PrayingBossHitKey, Constants.TrebuchetShootSoundKey,
        Constants.VictorySoundKey, Constants.CoinGainSoundKey, Constants.EmeraldSpentSoundKey, Constants.HeroSlotUnlockedSoundKey,
        Constants.HeroUpgradeSoundKey, Constants.MatchFoundSoundKey, Constants.PromotionSoundKey,
        Constants.ResultScreenCoinLerpSoundKey, Constants.ResultScreenCoinLerpEndSoundKey, Constants.SplashScreenSoundKey,
        Constants.TowerUpgradeSoundKey, Constants.VersusScreenSoundKey, Constants.TowerBuffEndSoundKey,
    };

    private static SpriteRenderer Sprite(string name, Transform parent, Sprite? sprite, Vector3 position, string layer, int order)
    {
        var go = new GameObject(name, parent);
        // Position is in world units, unlike LocalPosition, so callers pass field coordinates even
        // for nested nodes. It is set after parenting.
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        // The field, the castles and the slot markers stand still: the window may draw them once and keep the picture.
        r.IsStatic = true;
        return r;
    }

    private static Transform Point(string name, Transform parent, Vector3 position)
    {
        var t = new GameObject(name, parent).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>
    /// The root stays at the origin and its children follow LaneX, so the child index is the lane
    /// number.
    /// </summary>
    private static Transform Lanes(string name, Transform parent, float y)
    {
        var root = Point(name, parent, Vector3.Zero);
        for (int i = 0; i < BattleLayout.LaneX.Length; i++) Point("Lane" + i, root, new Vector3(BattleLayout.LaneX[i], y, 0));
        return root;
    }

    /// <summary>Slot numbers run lane by lane: 0–2 in lane 0, 3–5 in lane 1, 6–8 in lane 2, the same on both sides.</summary>
    private static Transform HeroSlots(string name, Transform parent, float side, Sprite? look)
    {
        var root = Point(name, parent, Vector3.Zero);
        // The running number equals the child order. Slot 7 is lane 2 with offset 1: x = 3 + 0.65
        // = 3.65, y = -3.2, or 3.2 when side is -1. Only y is mirrored, so slot 7 of both sides
        // stands at the same x; reordering LaneX or HeroSlotOffsets renumbers the slots.
        int n = 0;
        foreach (float x in BattleLayout.LaneX)
            foreach (var (dx, y) in BattleLayout.HeroSlotOffsets)
                Slot("HeroSlot" + n++, root, new Vector3(x + dx, y * side, 0), look);
        return root;
    }

    private static Transform TowerSlots(string name, Transform parent, float side, Sprite? look)
    {
        var root = Point(name, parent, Vector3.Zero);
        // The towers stand midway between lanes: x = -1.5 and 1.5 against lanes at -3, 0 and 3.
        for (int i = 0; i < BattleLayout.TowerX.Length; i++) Slot("TowerSlot" + i, root, new Vector3(BattleLayout.TowerX[i], BattleLayout.TowerY * side, 0), look);
        return root;
    }

    private static Transform ArcherPlaces(string name, Transform parent, float side)
    {
        var root = Point(name, parent, Vector3.Zero);
        // Centres the row: ten places have nine gaps of 0.8, so x runs from -3.6 to 3.6 and no
        // place falls on 0.
        float x0 = -(BattleLayout.ArcherCount - 1) * BattleLayout.ArcherSpacing / 2f;
        for (int i = 0; i < BattleLayout.ArcherCount; i++) Slot("ArcherPlace" + i, root, new Vector3(x0 + i * BattleLayout.ArcherSpacing, BattleLayout.ArcherY * side, 0), null);
        return root;
    }

    /// <summary>
    /// A place node with its scale indicator child (the placed character takes that scale) and, for places the
    /// player sees empty, an "Empty" marker the slot work hides when something stands there.
    /// </summary>
    private static void Slot(string name, Transform parent, Vector3 position, Sprite? look)
    {
        var slot = Point(name, parent, position);
        // The child is identified by this constant as its name, so it must be created for slots
        // without a marker too, hence before the early return.
        new GameObject(Constants.ScaleIndicatorTag, slot);
        if (look is null) return;
        var r = Sprite("Empty", slot, look, position, SortingLayers.Default, -1000);
        r.Color = Engine.Mathematics.Color.White.WithAlpha(0.7f);
        // Only the marker is shrunk, to 72 percent; the slot and its scale indicator keep their
        // own scale, so a placed character is not affected.
        r.Transform.LocalScale = new Vector3(BattleLayout.MarkerScale, BattleLayout.MarkerScale, 1f);
    }

    /// <summary>
    /// Three puffs around a castle, returned under one root so that Castles can show them one by
    /// one as children.
    /// </summary>
    private static Transform Smoke(string name, Transform parent, HudKit kit, float castleY)
    {
        var root = Point(name, parent, new Vector3(0, castleY, 0));
        // Offsets are written for the own side, upward being toward the field. For the opponent y
        // is negated: the first puff lies at -7.6 + 0.6 = -7.0 on the own side and at 7.0 on the
        // other, with x unchanged.
        var offsets = new[] { new Vector3(-2.2f, 0.6f, 0), new Vector3(2.1f, 0.9f, 0), new Vector3(0.2f, 1.6f, 0) };
        for (int i = 0; i < offsets.Length; i++)
        {
            var r = Sprite("Smoke" + i, root, kit.Sprite("smoke/" + (i + 1)), root.Position + offsets[i] * new Vector3(1, castleY < 0 ? 1 : -1, 1), Constants.CastleLayer, 20 + i);
            // Undoes the static flag set by Sprite: puffs start hidden and appear during play, so
            // a picture drawn once and kept would not show them.
            r.IsStatic = false;
            r.GameObject.SetActive(false);
        }
        return root;
    }
}
