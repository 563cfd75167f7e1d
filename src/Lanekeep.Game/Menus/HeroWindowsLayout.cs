/*
 * Creates the node tree of the hero list and promotion windows in code and hands the finished
 * labels, images and buttons to the managers that fill them. Build puts both managers on one
 * layer, then BuildList and BuildPromotion each make a window through Window and assign its parts
 * to the manager's fields. List rows and skill icons come from Template callbacks, tier cards from
 * TierCard. Labels for card data start empty and are filled later by the display code. Positions
 * are offsets from an anchor, and many depend on the size of a neighbour.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Menus;

/// <summary>
/// Builds the hero list and promotion windows on a screen canvas, both above the deck so the slot they are
/// opened for stays in sight.
/// </summary>
internal static class HeroWindowsLayout
{
    /// <summary>
    /// Anchors are fractions of the parent, x from the left and y from the bottom, so (0.5, 1) is
    /// the middle of the top edge. Offsets from a top anchor are negative to go down, and they
    /// place the node's own matching edge: a 300-high card at -190 ends at -490.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);
    /// <summary>
    /// Both windows use this size, and the child offsets are worked out against it: the lowest
    /// tower card starts at -930 and is 300 high, so it ends at -1230, 60 above the panel's bottom.
    /// </summary>
    private static readonly Vector2 PanelSize = new(1000, 1290), PanelPosition = new(0, -150);

    public static UpgradeHeroWindows Build(HudKit kit, Transform root, DataManager data)
    {
        // Both managers must sit on this one object, because a tapped list entry finds the
        // promotion window with GetComponent on its own GameObject. Each window is a child with
        // its own control object, so hiding a window leaves the managers' object active.
        var layer = HudKit.Fill("HeroWindows", root);
        var list = layer.GameObject.AddComponent<HeroListViewManager>();
        var promotion = layer.GameObject.AddComponent<PromotionWindowManager>();
        BuildList(kit, layer.Transform, list);
        BuildPromotion(kit, layer.Transform, promotion, data);
        var windows = new UpgradeHeroWindows(list, promotion, data);
        if (DevMode.Enabled) layer.GameObject.AddComponent<HeroWindowsDevKeys>().Windows = windows;
        return windows;
    }

    /// <summary>
    /// Returns the panel for the content, while control receives the parent that fills the layer.
    /// Hiding control therefore removes the dimming and the panel together; hiding the panel alone
    /// would leave the screen dark.
    /// </summary>
    private static RectTransform Window(HudKit kit, Transform parent, string name, out GameObject control)
    {
        var window = HudKit.Fill(name, parent);
        HudKit.Dim("Dim", window.Transform, 0.55f);
        var panel = HudKit.Node("Panel", window.Transform, Top, PanelSize, PanelPosition);
        kit.Picture(panel, ArtKeys.Panel).RaycastTarget = true;
        control = window.GameObject;
        return panel;
    }

    // ---- List ----

    private static void BuildList(HudKit kit, Transform parent, HeroListViewManager list)
    {
        var panel = Window(kit, parent, "ListWindow", out var control);
        list.ControlPanel = control;
        list.ListTitle = HudKit.Text("Title", panel.Transform, Top, new Vector2(600, 100), new Vector2(0, -36), "Heroes", 72, bold: true);
        kit.Button("Close", panel.Transform, TopRight, new Vector2(120, 120), new Vector2(-26, -26), ArtKeys.ButtonDanger, "X", list.CloseWindow);
        // Both hints occupy the same place; HeroListViewManager.Initialize turns on the one that
        // matches the panel type and turns off the other.
        list.HeroButtons = HudKit.Text("HeroHint", panel.Transform, Top, new Vector2(900, 50), new Vector2(0, -134), "Tap a hero to see and upgrade it", 36, Palette.StoneLight).GameObject;
        list.TowerButtons = HudKit.Text("TowerHint", panel.Transform, Top, new Vector2(900, 50), new Vector2(0, -134), "Tap a tower to see and upgrade it", 36, Palette.StoneLight).GameObject;

        var scroll = HudKit.ScrollList(panel.Transform, 34, 40, 34, 200, 16);
        list.Scroll = scroll;
        // The list's pool makes rows from this template and reuses them, so BuildEntry must only
        // set up structure and leave the card's data to HeroListEntry.Initialize.
        list.Prefab = new Template("HeroListEntry", go => BuildEntry(kit, go));
    }

    /// <summary>
    /// AddEntry looks up the Button and the IHeroDisplay on the row's root, so both components
    /// belong on go and not on a child.
    /// </summary>
    private static void BuildEntry(HudKit kit, GameObject go)
    {
        var row = go.AddComponent<RectTransform>();
        row.SizeDelta = new Vector2(932, 210);
        go.AddComponent<LayoutElement>().PreferredHeight = 210;
        var entry = go.AddComponent<HeroListEntry>();
        entry.Background = kit.Picture(row, MenuArt.Row);
        entry.Background.RaycastTarget = true;
        entry.SelectedSprite = kit.Sprite(MenuArt.RowSelected);
        entry.UnselectedSprite = kit.Sprite(MenuArt.Row);
        entry.SpriteLookup = kit.Sprite;
        go.AddComponent<Button>();

        var well = HudKit.Node("PictureWell", row.Transform, Left, new Vector2(170, 170), new Vector2(22, 0));
        kit.Picture(well, MenuArt.Frame);
        // HeroListEntry sets this sprite and deactivates the image's object when there is none.
        // The image has a node of its own inside the well so that the frame stays visible in that
        // case.
        entry.Picture = kit.Picture(HudKit.Node("Picture", well.Transform, Centre, new Vector2(150, 150)), "");
        // Shade, lock icon, coin and price hang under one node, so a single SetActive covers or
        // uncovers the picture. The node has the well's size of 170 and is added after the
        // picture, which puts it on top.
        var lockNode = HudKit.Node("Lock", well.Transform, Centre, new Vector2(170, 170));
        kit.Picture(lockNode, ArtKeys.Mask, Color.Black.WithAlpha(0.55f));
        kit.Picture(HudKit.Node("LockIcon", lockNode.Transform, Top, new Vector2(80, 80), new Vector2(0, -14)), ArtKeys.IconLock);
        kit.Picture(HudKit.Node("GoldIcon", lockNode.Transform, Bottom, new Vector2(44, 44), new Vector2(-46, 14)), ArtKeys.IconGold);
        entry.UnlockPrice = HudKit.Text("Price", lockNode.Transform, Bottom, new Vector2(100, 50), new Vector2(24, 10), "", 36, Palette.GoldLight, bold: true);
        entry.Lock = lockNode.GameObject;

        entry.NameText = HudKit.Text("Name", row.Transform, TopLeft, new Vector2(420, 60), new Vector2(214, -16), "", 48, bold: true);
        entry.NameText.Alignment = TextAlignment.Left;
        entry.Level = HudKit.Text("Level", row.Transform, TopRight, new Vector2(170, 56), new Vector2(-150, -18), "", 40, Palette.GoldLight, bold: true);
        entry.Level.Alignment = TextAlignment.Right;
        entry.Description = HudKit.Text("Description", row.Transform, TopLeft, new Vector2(560, 120), new Vector2(214, -78), "", 30, Palette.StoneLight);
        entry.Description.Alignment = TextAlignment.TopLeft;
        entry.Description.WordWrap = true;
        entry.Description.OutlineWidth = 2;

        var marker = HudKit.Node("Placed", row.Transform, BottomRight, new Vector2(130, 50), new Vector2(-150, 16));
        kit.Picture(marker, ArtKeys.Mask, Palette.ButtonPrimary);
        HudKit.Text(HudKit.Fill("Text", marker.Transform), "In deck", 28, bold: true);
        entry.PlacedMarker = marker.GameObject;

        // Takes x 796 to 912 of the 932-wide row (932 - 20 - 116 = 796). The description ends at
        // 774 and the level and deck marker at 782, so widening one of them to the right runs into
        // this well.
        var skillWell = HudKit.Node("SkillWell", row.Transform, Right, new Vector2(116, 116), new Vector2(-20, 0));
        kit.Picture(skillWell, MenuArt.Frame);
        entry.SkillIcon = kit.Picture(HudKit.Node("SkillIcon", skillWell.Transform, Centre, new Vector2(96, 96)), "");
    }

    // ---- Promotion ----

    private static void BuildPromotion(HudKit kit, Transform parent, PromotionWindowManager w, DataManager data)
    {
        var panel = Window(kit, parent, "PromotionWindow", out var control);
        w.GameData = data;
        w.ControlPanel = control;
        w.SpriteLookup = kit.Sprite;
        w.SelectedSprite = kit.Sprite(MenuArt.RowSelected);
        w.DefaultSprite = kit.Sprite(MenuArt.Row);
        // The button hangs on the panel and not on the main page, so it stays available when that
        // page is hidden.
        kit.Button("Close", panel.Transform, TopRight, new Vector2(120, 120), new Vector2(-26, -26), ArtKeys.ButtonDanger, "X", w.CloseWindow);

        var main = HudKit.Fill("Main", panel.Transform);
        w.MainPromoteDisplay = main.GameObject;
        BuildMainPage(kit, main.Transform, w);
        BuildTowerPage(kit, panel.Transform, w);
        BuildHeroPage(kit, panel.Transform, w);
    }

    private static void BuildMainPage(HudKit kit, Transform main, PromotionWindowManager w)
    {
        w.TitleText = HudKit.Text("Title", main, Top, new Vector2(720, 100), new Vector2(0, -36), "", 72, bold: true);
        var well = HudKit.Node("PictureWell", main, TopLeft, new Vector2(320, 320), new Vector2(40, -150));
        kit.Picture(well, MenuArt.Frame);
        w.Thumbnail = kit.Picture(HudKit.Node("Picture", well.Transform, Centre, new Vector2(290, 290)), "");

        w.LevelText = HudKit.Text("Level", main, TopLeft, new Vector2(280, 80), new Vector2(400, -150), "", 64, Palette.GoldLight, bold: true);
        w.LevelText.Alignment = TextAlignment.Left;
        w.TierText = HudKit.Text("Tier", main, TopLeft, new Vector2(260, 80), new Vector2(690, -150), "", 48, Palette.EmeraldLight, bold: true);
        w.TierText.Alignment = TextAlignment.Left;
        w.DamageText = StatRow(kit, main, "Damage", -250, "Damage", null);
        w.FireRateText = StatRow(kit, main, "FireRate", -340, "", ArtKeys.IconClock);

        var skills = HudKit.Node("Skills", main, Top, new Vector2(920, 470), new Vector2(0, -500));
        kit.Picture(skills, ArtKeys.Mask, Palette.OutlineSolid.WithAlpha(0.35f));
        var holder = HudKit.Node("SkillIcons", skills.Transform, TopLeft, new Vector2(400, 120), new Vector2(24, -20));
        var row = holder.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        // Icons keep their preferred size and sit side by side. Three of 110 with two gaps of 16
        // need 362 of the holder's 400; a fourth would not fit.
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAlignment.Left;
        w.SkillThumbnailHolder = holder.Transform;
        w.SkillThumbnailPrefab = new Template("SkillIcon", go => BuildSkillIcon(kit, go, 110));
        w.SkillName = HudKit.Text("SkillName", skills.Transform, TopLeft, new Vector2(420, 64), new Vector2(440, -24), "", 48, bold: true);
        w.SkillName.Alignment = TextAlignment.Left;
        // Each icon and value pair is 200 wide, so mana spans 440 to 640 and the cooldown can
        // start at 650.
        w.SkillFlameText = IconValue(kit, skills.Transform, "Mana", new Vector2(440, -92), ArtKeys.IconMana, Palette.ManaLight);
        w.SkillCooldownText = IconValue(kit, skills.Transform, "Cooldown", new Vector2(650, -92), ArtKeys.IconClock, Color.White);
        w.SkillDescription = HudKit.Text("SkillDescription", skills.Transform, TopLeft, new Vector2(870, 300), new Vector2(24, -160), "", 36, Palette.StoneLight);
        w.SkillDescription.Alignment = TextAlignment.TopLeft;
        w.SkillDescription.WordWrap = true;

        var buttons = new Vector2(440, 150);
        // Level up, unlock and promote share one spot, so they are alternatives and the manager
        // gets each button's object to switch. Unlock uses the same handler as level up, in line
        // with HeroListEntry, where the unlock price is the gold for the next level.
        var levelUp = kit.Button("LevelUp", main, BottomLeft, buttons, new Vector2(40, 200), ArtKeys.ButtonPrimary, "", w.OnLevelUpClicked);
        w.LevelupCostText = PriceFace(kit, levelUp.Transform, "Level up", ArtKeys.IconGold, Palette.GoldLight);
        w.UnlockedButtons = levelUp.GameObject;
        var unlock = kit.Button("Unlock", main, BottomLeft, buttons, new Vector2(40, 200), ArtKeys.ButtonPrimary, "", w.OnLevelUpClicked);
        w.UnlockCostText = PriceFace(kit, unlock.Transform, "Unlock", ArtKeys.IconGold, Palette.GoldLight);
        w.LockedButtons = unlock.GameObject;
        var promote = kit.Button("Promote", main, BottomLeft, buttons, new Vector2(40, 200), ArtKeys.ButtonSecondary, "", w.OnPromoteClicked);
        w.PromotionCostText = PriceFace(kit, promote.Transform, "Promote", ArtKeys.IconEmerald, Palette.EmeraldLight);
        // The label is a child of the button, so it appears and disappears with it; the offset of
        // 40 lifts it above the button's top edge.
        w.PromotionRequirementText = HudKit.Text("Needs", promote.Transform, Top, new Vector2(420, 44), new Vector2(0, 40), "", 32, Palette.GoldLight, bold: true);
        w.PromoteButtons = promote.GameObject;

        kit.Button("Tiers", main, BottomRight, buttons, new Vector2(-40, 200), ArtKeys.ButtonSecondary, "Promotions", w.ShowPromotionUI);
        // Add and Remove share a spot as well. They stay clear of the buttons above: 36 + 150 =
        // 186, under the lower edge of those at 200.
        w.AddHeroButton = kit.Button("Add", main, BottomLeft, buttons, new Vector2(40, 36), ArtKeys.ButtonPrimary, "Add to deck", w.OnAddClicked).GameObject;
        w.RemoveHeroButton = kit.Button("Remove", main, BottomLeft, buttons, new Vector2(40, 36), ArtKeys.ButtonDanger, "Remove", w.OnRemoveClicked).GameObject;
    }

    /// <summary>
    /// Builds one stat line and returns its value label, which starts after whatever leads the row:
    /// at 80 with an icon, at 200 with a caption, at 0 with neither. Icon and caption are both
    /// placed at x 0, so a caller should pass only one of them.
    /// </summary>
    private static Label StatRow(HudKit kit, Transform main, string name, float y, string caption, string? iconKey)
    {
        var node = HudKit.Node(name, main, TopLeft, new Vector2(560, 80), new Vector2(400, y));
        float x = 0;
        if (iconKey is not null)
        {
            kit.Picture(HudKit.Node("Icon", node.Transform, Left, new Vector2(64, 64), new Vector2(0, 0)), iconKey);
            x = 80;
        }
        if (caption.Length > 0)
        {
            var c = HudKit.Text("Caption", node.Transform, Left, new Vector2(200, 70), new Vector2(0, 0), caption, 40, Palette.StoneLight, bold: true);
            c.Alignment = TextAlignment.Left;
            x = 200;
        }
        var value = HudKit.Text("Value", node.Transform, Left, new Vector2(320, 70), new Vector2(x, 0), "", 52, bold: true);
        value.Alignment = TextAlignment.Left;
        return value;
    }

    private static Label IconValue(HudKit kit, Transform parent, string name, Vector2 position, string iconKey, Color color)
    {
        var node = HudKit.Node(name, parent, TopLeft, new Vector2(200, 60), position);
        kit.Picture(HudKit.Node("Icon", node.Transform, Left, new Vector2(52, 52)), iconKey);
        var value = HudKit.Text("Value", node.Transform, Left, new Vector2(140, 60), new Vector2(60, 0), "", 40, color, bold: true);
        value.Alignment = TextAlignment.Left;
        return value;
    }

    /// <summary>
    /// Puts a title above an icon and a price on a button, and returns the price label for the
    /// manager to fill. The offsets are fixed and suit the 440 by 150 buttons of the callers; they
    /// do not follow another size.
    /// </summary>
    private static Label PriceFace(HudKit kit, Transform button, string title, string iconKey, Color color)
    {
        HudKit.Text("Text", button, Top, new Vector2(420, 60), new Vector2(0, -16), title, 44, bold: true);
        kit.Picture(HudKit.Node("Icon", button, Bottom, new Vector2(50, 50), new Vector2(-60, 26)), iconKey);
        var cost = HudKit.Text("Cost", button, Bottom, new Vector2(160, 56), new Vector2(40, 22), "", 40, color, bold: true);
        cost.Alignment = TextAlignment.Left;
        return cost;
    }

    /// <summary>
    /// Makes a tappable square icon. The size goes into the rectangle and into the layout element,
    /// because the icons are lined up by a HorizontalLayoutGroup. No sprite or click handler is set
    /// here; that is left to the code that uses the template.
    /// </summary>
    private static void BuildSkillIcon(HudKit kit, GameObject go, float size)
    {
        var node = go.AddComponent<RectTransform>();
        node.SizeDelta = new Vector2(size, size);
        var element = go.AddComponent<LayoutElement>();
        element.PreferredWidth = element.PreferredHeight = size;
        kit.Picture(node, "").RaycastTarget = true;
        go.AddComponent<Button>();
    }

    // ---- Tier pages ----

    private static RectTransform TierPage(Transform panel, string name, out Label level)
    {
        var page = HudKit.Fill(name, panel);
        HudKit.Text("Title", page.Transform, Top, new Vector2(700, 100), new Vector2(0, -36), "Promotions", 72, bold: true);
        level = HudKit.Text("Level", page.Transform, Top, new Vector2(700, 60), new Vector2(0, -130), "", 48, Palette.GoldLight, bold: true);
        // Starts hidden so that the main page, which fills the same panel, is what shows until a
        // tier page is turned on.
        page.GameObject.SetActive(false);
        return page;
    }

    private static void BuildTowerPage(HudKit kit, Transform panel, PromotionWindowManager w)
    {
        var page = TierPage(panel, "TowerTiers", out var level);
        w.TowerLevelText = level;
        w.TowerPromotePanel = page.GameObject;
        // Each line fills the gap between two cards: tier 1 ends at -190 - 300 = -490 and tier 2
        // starts at -560, which leaves 70. Moving or resizing a card means changing these numbers
        // too.
        w.TowerPromoteLineT1T2 = Line(kit, page.Transform, new Vector2(0, -490), new Vector2(20, 70));
        w.TowerPromoteLineT2T3 = Line(kit, page.Transform, new Vector2(0, -860), new Vector2(20, 70));
        w.TowerPromoteThumbnails = new[]
        {
            TierCard(kit, page.Transform, new Vector2(0, -190), 1, 300),
            TierCard(kit, page.Transform, new Vector2(0, -560), 2, 300),
            TierCard(kit, page.Transform, new Vector2(0, -930), 3, 300),
        };
        // Cards over the gaps only; keep the lines under them.
        w.TowerPromoteLineT1T2.Transform.SetAsFirstSibling();
        w.TowerPromoteLineT2T3.Transform.SetAsFirstSibling();
    }

    private static void BuildHeroPage(HudKit kit, Transform panel, PromotionWindowManager w)
    {
        var page = TierPage(panel, "HeroTiers", out var level);
        w.HeroLevelText = level;
        w.HeroPromotePanel = page.GameObject;
        // From tier 1 the road forks: down-left to tier 2, down-right to tier 3.
        w.HeroPromoteLineT1T2 = Fork(kit, page.Transform, "LineT1T2", -1f);
        w.HeroPromoteLineT1T3 = Fork(kit, page.Transform, "LineT1T3", 1f);
        // Ordered by tier, so index 0 is tier 1. The lower cards are 440 wide and centred 245 to
        // either side, covering 25 to 465, which leaves 50 between them and 35 to the panel's
        // edge.
        w.HeroPromoteThumbnails = new[]
        {
            TierCard(kit, page.Transform, new Vector2(0, -210), 1, 330),
            TierCard(kit, page.Transform, new Vector2(-245, -760), 2, 330),
            TierCard(kit, page.Transform, new Vector2(245, -760), 3, 330),
        };
    }

    private static GameObject Line(HudKit kit, Transform parent, Vector2 position, Vector2 size)
    {
        var node = HudKit.Node("Line", parent, Top, size, position);
        kit.Picture(node, ArtKeys.Mask, Palette.Gold);
        return node.GameObject;
    }

    /// <summary>
    /// Draws an angular path to one lower card, with side -1 for left and 1 for right. It runs down
    /// from -540, where tier 1 ends (-210 - 330), crosses at -640, and runs down again from -650 to
    /// -760, where the lower cards start. The pieces overlap by 10 so that no gap shows at the
    /// corners.
    /// </summary>
    private static GameObject Fork(HudKit kit, Transform parent, string name, float side)
    {
        var fork = HudKit.Fill(name, parent);
        kit.Picture(HudKit.Node("Down", fork.Transform, Top, new Vector2(20, 110), new Vector2(0, -540)), ArtKeys.Mask, Palette.Gold);
        kit.Picture(HudKit.Node("Across", fork.Transform, Top, new Vector2(265, 20), new Vector2(side * 122, -640)), ArtKeys.Mask, Palette.Gold);
        kit.Picture(HudKit.Node("DownAgain", fork.Transform, Top, new Vector2(20, 110), new Vector2(side * 245, -650)), ArtKeys.Mask, Palette.Gold);
        fork.Transform.SetAsFirstSibling();
        return fork.GameObject;
    }

    private static PromotionTierThumbnail TierCard(HudKit kit, Transform parent, Vector2 position, int tier, float height)
    {
        var node = HudKit.Node("Tier" + tier, parent, Top, new Vector2(440, height), position);
        var card = node.GameObject.AddComponent<PromotionTierThumbnail>();
        card.Background = kit.Picture(node, MenuArt.Row);
        card.Background.RaycastTarget = true;
        card.Button = node.GameObject.AddComponent<Button>();
        // Picture, requirement and skill row are the card's first three children.
        card.Picture = kit.Picture(HudKit.Node("Picture", node.Transform, TopLeft, new Vector2(160, 160), new Vector2(24, -24)), "");
        card.Requirement = HudKit.Text("Requirement", node.Transform, TopRight, new Vector2(200, 60), new Vector2(-20, -90), "", 40, Palette.GoldLight, bold: true);
        var skills = HudKit.Node("Skills", node.Transform, Bottom, new Vector2(400, 90), new Vector2(0, 20));
        var row = skills.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAlignment.Center;
        card.SkillHolder = skills.Transform;
        // At 80 each with gaps of 12, four icons need 356 of the row's 400.
        card.SkillIcon = new Template("TierSkillIcon", go => BuildSkillIcon(kit, go, 80));
        // Added last so that it does not push the picture, requirement or skill row out of the
        // first three child places.
        HudKit.Text("TierName", node.Transform, TopRight, new Vector2(200, 60), new Vector2(-20, -24), "Tier " + tier, 44, bold: true);
        return card;
    }
}
