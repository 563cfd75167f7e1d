using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Physics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Canvas = Lanekeep.Engine.UI.Canvas;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// The hands-on parts of the battlefield, added onto the scene's place nodes: draggable hero slots with their
/// badges and cooldown bars, tappable tower slots, the dim layer of a merge drag, the castle flashes, the smoke
/// stages, dust puffs, the archers' start and the four hero cards.
/// </summary>
internal static class BattleFieldDressing
{
    public const string DustTemplate = "fx/dust";
    public const string BadgeKey = "merge/badge", SameLevelBadgeKey = "merge/badge/same";
    public const int SmokeStages = 4;
    public const float HeroScale = 1.5f;

    private static readonly Vector2 SlotBox = new(1.2f, 1.0f);
    private static readonly Vector2 TowerBox = new(1.3f, 1.3f);

    public static void Dress(PVPGameManager gm, HudKit kit)
    {
        var host = GameHost.Current;
        RegisterDust(host, kit);
        gm.ArcherDustPrefab ??= host.Templates.Get(DustTemplate);
        gm.MergeCreepDustAnimation ??= host.Templates.Get(DustTemplate);

        for (int i = 0; i < gm.HeroPositions.ChildCount; i++) HeroSlot(gm, kit, gm.HeroPositions.GetChild(i));
        for (int i = 0; i < gm.TowerPositions.ChildCount; i++) TowerSlot(gm, kit, gm.TowerPositions.GetChild(i));
        MergeMask(gm, kit);
        CastleLooks(gm, kit);
        CastleDecorations(gm, kit);
        TopUpSmoke(gm.AllySmokeDamage, kit, 1f);
        TopUpSmoke(gm.EnemySmokeDamage, kit, -1f);
        if (gm.HeroCardSpawn is not null) HeroCards(gm, kit, gm.HeroCardSpawn);

        new GameObject("ArcherWallStarter").AddComponent<ArcherWallStarter>().Manager = gm;
        gm.BindMergeSlots();
    }

    private static void RegisterDust(GameHost host, HudKit kit)
    {
        if (host.Templates.TryGet(DustTemplate, out _)) return;
        var puff = kit.Sprite("fx/puff");
        host.Templates.Register(DustTemplate, root =>
        {
            var r = root.AddComponent<SpriteRenderer>();
            r.Sprite = puff;
            r.SortingLayerName = Constants.OverlayLayer;
            r.SortingOrder = 5000;
            root.AddComponent<DustPuff>();
        });
    }

    // ---- hero slots ----

    private static void HeroSlot(PVPGameManager gm, HudKit kit, Transform slot)
    {
        var box = slot.GameObject.AddComponent<BoxCollider2D>();
        box.Size = SlotBox;
        // A hero stands a little larger than a creep, so the eye finds it on its slot.
        if (slot.Find(Constants.ScaleIndicatorTag) is { } indicator) indicator.LocalScale = new Vector3(HeroScale, HeroScale, 1f);
        slot.GameObject.AddComponent<SlotTap>().Tapped = gm.OnHeroSpaceTapped;

        // The special's cooldown, under the hero.
        Bar(kit, slot, new Vector3(0f, -0.52f, 0f), 0.9f, Palette.Mana);

        // The upgrade screen's highlight: the first child of the slot's own canvas.
        var highlight = WorldCanvas("Highlight", slot, new Vector2(150, 150), Constants.CharacterLayer, -900);
        var image = RectTransform.Create("Image", highlight.Transform).Stretch().GameObject.AddComponent<Image>();
        image.Sprite = kit.Sprite("slot/hero/highlight");
        image.RaycastTarget = false;
        highlight.GameObject.SetActive(false);

        var badge = new GameObject("MergeUI", slot);
        badge.Transform.LocalPosition = new Vector3(0.42f, 0.42f, 0f);
        var badgeSprite = badge.AddComponent<SpriteRenderer>();
        badgeSprite.Sprite = kit.Sprite(BadgeKey);
        badgeSprite.SortingLayerName = Constants.OverlayLayer;
        badgeSprite.SortingOrder = 20000;
        var text = WorldCanvas("Text", badge.Transform, new Vector2(80, 80), Constants.OverlayLayer, 20001);
        var label = RectTransform.Create("Level", text.Transform).Stretch().GameObject.AddComponent<Label>();
        label.FontSize = 52;
        label.Bold = true;
        label.Color = Color.White;
        label.OutlineColor = Palette.OutlineSolid;
        label.OutlineWidth = 4;

        var tester = slot.GameObject.AddComponent<MergeTester>();
        tester.MergeUI = badge;
        tester.MergeUIText = text.Transform;
        tester.MergeUITextPosition = text.Transform.LocalPosition;
        tester.RegularSprite = kit.Sprite(BadgeKey);
        tester.SameLevelSprite = kit.Sprite(SameLevelBadgeKey);
        badge.SetActive(false);
    }

    // ---- tower slots ----

    private static void TowerSlot(PVPGameManager gm, HudKit kit, Transform slot)
    {
        var box = slot.GameObject.AddComponent<BoxCollider2D>();
        box.Size = TowerBox;
        slot.GameObject.AddComponent<SlotTap>().Tapped = gm.OnTowerSpaceTapped;
        Bar(kit, slot, new Vector3(0f, -0.7f, 0f), 1.1f, Palette.Gold);

        // The frame shown while the slot is empty (and on the upgrade screen).
        var frame = WorldCanvas("Frame", slot, new Vector2(140, 140), SortingLayers.Default, -900);
        var image = RectTransform.Create("Image", frame.Transform).Stretch().GameObject.AddComponent<Image>();
        image.Sprite = kit.Sprite("slot/tower");
        image.Color = Color.White.WithAlpha(0.85f);
        image.RaycastTarget = false;
        // The plain marker of the scene would double the frame.
        slot.Find("Empty")?.GameObject.SetActive(false);
    }

    /// <summary>A world bar: a dark back and a filler scaled from its left edge.</summary>
    private static SpriteFillBar Bar(HudKit kit, Transform parent, Vector3 at, float width, Color fill)
    {
        var go = new GameObject("CooldownBar", parent);
        go.Transform.LocalPosition = at;
        var white = kit.Sprite("ui/white");
        float pixels = white?.Width ?? 4;

        var backNode = new GameObject("Back", go.Transform);
        backNode.Transform.LocalScale = new Vector3(width * 100f / pixels, 0.14f * 100f / pixels, 1f);
        var back = backNode.AddComponent<SpriteRenderer>();
        back.Sprite = white;
        back.Color = Palette.OutlineSolid.WithAlpha(0.75f);
        back.SortingLayerName = Constants.CharacterLayer;
        back.SortingOrder = 30000;

        var filler = new GameObject("Filler", go.Transform);
        filler.Transform.LocalPosition = new Vector3(-width / 2f + 0.03f, 0f, 0f);
        var strip = new GameObject("Strip", filler.Transform);
        float inner = width - 0.06f;
        strip.Transform.LocalPosition = new Vector3(inner / 2f, 0f, 0f);
        strip.Transform.LocalScale = new Vector3(inner * 100f / pixels, 0.09f * 100f / pixels, 1f);
        var s = strip.AddComponent<SpriteRenderer>();
        s.Sprite = white;
        s.Color = fill;
        s.SortingLayerName = Constants.CharacterLayer;
        s.SortingOrder = 30001;

        var bar = go.AddComponent<SpriteFillBar>();
        bar.Filler = filler.Transform;
        bar.FillPercent = 1f;
        go.SetActive(false);
        return bar;
    }

    private static Canvas WorldCanvas(string name, Transform parent, Vector2 size, string layer, int order)
    {
        var go = new GameObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.ReferenceResolution = size;
        canvas.SortingLayerName = layer;
        canvas.SortOrder = order;
        go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        return canvas;
    }

    // ---- the dim layer of a merge drag ----

    /// <summary>
    /// A world-space dim on the top sorting layer: the heroes of the dragged kind are lifted onto the same layer
    /// above it, which a screen overlay could not allow. The cards' bar stays above both.
    /// </summary>
    private static void MergeMask(PVPGameManager gm, HudKit kit)
    {
        gm.MergeMask?.SetActive(false);
        var go = new GameObject("MergeMask");
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = kit.Sprite("ui/white");
        r.Color = Color.Black.WithAlpha(0.55f);
        r.SortingLayerName = Constants.OverlayLayer;
        r.SortingOrder = -1_000_000;
        float px = r.Sprite?.Width ?? 4;
        go.Transform.LocalScale = new Vector3(BattleLayout.FieldWidth * 100f / px * 1.2f, BattleLayout.FieldHeight * 100f / px * 1.2f, 1f);
        go.SetActive(false);
        gm.MergeMask = go;
    }

    // ---- castle ----

    private static void CastleLooks(PVPGameManager gm, HudKit kit)
    {
        var castles = new List<Sprite>();
        for (int level = 1; level <= 5; level++)
            if (kit.Sprite($"castle/ally/L{level}") is { } s) castles.Add(s);
        gm.CastleImages = castles.ToArray();
        if (kit.Sprite("castle/ally/balcony") is { } b) gm.CastleBalconyImages = new[] { b };

        var flash = FlashController();
        if (gm.CastleDisplay is not null) gm.CastleAnim = Flasher(gm.CastleDisplay.GameObject, flash);
        if (gm.CastleBalconyDisplay is not null) gm.CastleBalconyAnim = Flasher(gm.CastleBalconyDisplay.GameObject, flash);
        var glows = new List<Animator>();
        var field = gm.EnemyBasePoint.Parent;
        foreach (var name in new[] { "EnemyCastle", "EnemyBalcony" })
            if (field?.Find(name) is { } enemy) glows.Add(Flasher(enemy.GameObject, flash));
        gm.EnemyCastleGlows = glows.ToArray();
    }

    /// <summary>What a castle level adds to the own wall, from the castle level given on (0 is the first level).</summary>
    public static readonly (string Name, string Sprite, float X, int UnlockLevel)[] Decorations =
    {
        ("TorchLeft", DecorationArt.Torch, -2.2f, 1), ("TorchRight", DecorationArt.Torch, 2.2f, 1),
        ("BannerLeft", DecorationArt.Banner, -3.85f, 2), ("BannerRight", DecorationArt.Banner, 3.85f, 2),
        ("FlagLeft", DecorationArt.Flag, -4.75f, 3), ("FlagRight", DecorationArt.Flag, 4.75f, 3),
    };

    /// <summary>On the battlements, beside the lanes and the tower slots, where neither bars nor cards cover them.</summary>
    private static void CastleDecorations(PVPGameManager gm, HudKit kit)
    {
        if (gm.CastleBalconyDisplay is not { } wall) return;
        var root = new GameObject("CastleDecorations", wall.Transform.Parent);
        var items = new LevelUnlockManager[Decorations.Length];
        for (int i = 0; i < Decorations.Length; i++)
        {
            var (name, sprite, x, level) = Decorations[i];
            var go = new GameObject(name, root.Transform);
            go.Transform.Position = new Vector3(x, BattleLayout.BalconyY + 0.55f, 0f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = kit.Sprite(sprite);
            r.SortingLayerName = Constants.CastleLayer;
            // In front of the wall, whose battlements they stand on.
            r.SortingOrder = 12;
            r.IsStatic = true;
            // Mirrored on the left, so flags and banners face outwards the same way on both ends.
            r.FlipX = x < 0f;
            var item = go.AddComponent<LevelUnlockManager>();
            item.UnlockLevel = level;
            item.Evaluate(gm.GameData.CastleLevel);
            items[i] = item;
        }
        gm.CastleLockedItems = items;
    }

    private static Animator Flasher(GameObject go, AnimatorController controller)
    {
        var a = go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    /// <summary>"Flash": a quick blink and squash of the castle, then back to rest.</summary>
    private static AnimatorController FlashController()
    {
        var c = new AnimatorController("CastleFlash");
        c.AddParameter(Constants.FlashTrigger, AnimatorParameterType.Trigger);
        // Rest holds the castle whole, so a flash cut short by the next one never leaves it faded.
        c.AddState("Rest", new AnimationClip("Rest", 1f, loop: true)
            .AddTrack(new AnimationTrack(AnimatedProperty.Alpha).Key(0f, 1f).Key(1f, 1f))
            .AddTrack(new AnimationTrack(AnimatedProperty.ScaleY).Key(0f, 1f).Key(1f, 1f)));
        var blink = new AnimationClip("Flash", 0.22f, loop: false)
            .AddTrack(new AnimationTrack(AnimatedProperty.Alpha).Key(0f, 1f).Key(0.06f, 0.7f).Key(0.22f, 1f))
            .AddTrack(new AnimationTrack(AnimatedProperty.ScaleY).Key(0f, 1f).Key(0.06f, 0.97f).Key(0.22f, 1f));
        c.AddState("Flash", blink);
        c.EntryState = "Rest";
        c.AddTransition(new AnimatorTransition(null, "Flash", new AnimatorCondition(Constants.FlashTrigger, AnimatorConditionMode.If)));
        c.AddTransition(new AnimatorTransition("Flash", "Rest") { HasExitTime = true, ExitTime = 1f });
        return c;
    }

    /// <summary>Four stages, so smoke rises at the first damage and below 75 %, 50 % and 25 %.</summary>
    private static void TopUpSmoke(Transform? stages, HudKit kit, float side)
    {
        if (stages is null) return;
        var extra = new[] { new Vector3(-0.4f, 2.2f, 0f), new Vector3(1.2f, 2.4f, 0f), new Vector3(-1.6f, 2.0f, 0f) };
        int k = 0;
        while (stages.ChildCount < SmokeStages)
        {
            var go = new GameObject("Smoke" + stages.ChildCount, stages);
            go.Transform.Position = stages.Position + extra[k++ % extra.Length] * new Vector3(1f, side, 1f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = kit.Sprite("smoke/" + Math.Min(stages.ChildCount, 3));
            r.SortingLayerName = Constants.CastleLayer;
            r.SortingOrder = 30;
            go.SetActive(false);
        }
    }

    // ---- hero cards ----

    private static void HeroCards(PVPGameManager gm, HudKit kit, Transform cards)
    {
        for (int i = 0; i < cards.ChildCount; i++) Card(gm, kit, cards.GetChild(i));
    }

    private static void Card(PVPGameManager gm, HudKit kit, Transform card)
    {
        if (card.GameObject.GetComponent<Image>() is { } back)
        {
            back.Color = Color.White;
            back.RaycastTarget = true;
        }
        else
        {
            var img = kit.Picture(RectTransform.Create("Back", card).Stretch(), "ui/card");
            img.RaycastTarget = true;
        }

        var icon = kit.Picture(RectTransform.Create("HeroDisplay", card).Stretch(22, 48, 22, 22), "");
        var name = HudKit.Text(RectTransform.Create("Name", card).Place(new Vector2(0.5f, 0f), new Vector2(220, 44), new Vector2(0, 8)), "", 28, Color.White, bold: true);
        // It sits half on the card and half on the grass: outlined white reads on both.
        name.OutlineColor = Palette.OutlineSolid;
        name.OutlineWidth = 3;

        var sweep = RectTransform.Create("HeroFill", card).Stretch(10, 10, 10, 10).GameObject.AddComponent<Image>();
        sweep.Sprite = kit.Sprite("ui/mask");
        sweep.Color = Color.Black.WithAlpha(0.62f);
        sweep.Type = ImageType.Filled;
        sweep.FillMethod = FillMethod.Radial360;
        sweep.FillOrigin = 2;
        sweep.FillAmount = 0f;
        sweep.RaycastTarget = false;

        var group = RectTransform.Create("Cooldown", card).Stretch();
        var seconds = HudKit.Text(RectTransform.Create("CDRemainingText", group.Transform).Stretch(), "", 120, Color.White, bold: true);
        group.GameObject.SetActive(false);

        var spawner = card.GameObject.AddComponent<HeroCardSpawner>();
        spawner.HeroDisplay = icon;
        spawner.HeroFill = sweep;
        spawner.CDRemainingText = seconds;
        spawner.SpriteLookup = kit.Sprite;
        spawner.NameText = name;
    }
}
