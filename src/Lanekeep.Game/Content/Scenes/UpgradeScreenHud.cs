using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Battle.Upgrade;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// The upgrade screen's canvas parts: presets, the battle buttons, castle and archer upgrades, the deck slots
/// (above the blocker that waits for a slot tap) and the hero picker.
/// </summary>
internal static class UpgradeScreenHud
{
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    public static void Build(PVPGameManager gm, HudKit kit, Transform root)
    {
        var upgradeUi = root.Find("UpgradeUI")!;

        // Gold, emeralds and XP are wanted on both screens.
        root.Find("BattleUI/BottomBar/Purse")?.SetParent(root, false);

        var header = HudKit.Node("UpgradeHeader", upgradeUi, Top, new Vector2(1040, 170), new Vector2(0, -16));
        kit.Picture(header, "ui/panel");
        HudKit.Text("Title", header.Transform, new Vector2(0f, 0.5f), new Vector2(420, 110), new Vector2(40, 0), "Your deck", 64, bold: true).Alignment = TextAlignment.Left;
        BuildPresets(gm, kit, header.Transform);

        kit.Button("BattleButton", upgradeUi, Top, new Vector2(520, 170), new Vector2(-150, -220), "ui/button/primary", "Battle",
            () => { gm.PlayUISound(); PVPGameManager.StartComputerBattle(GameHost.Current, ranked: false); });
        kit.Button("RankedButton", upgradeUi, Top, new Vector2(280, 170), new Vector2(300, -220), "ui/button/secondary", "Ranked",
            () => { gm.PlayUISound(); PVPGameManager.StartComputerBattle(GameHost.Current, ranked: true); });
        kit.Button("HeroesButton", upgradeUi, Top, new Vector2(340, 130), new Vector2(0, -410), "ui/button/secondary", "Heroes",
            () => { gm.PlayUISound(); gm.HeroWindows?.OpenHeroList(null, -1); });

        (gm.CastleCurrentLevelText, gm.CastleUpgradeCostText) = UpgradeButton(kit, upgradeUi, "CastleUpgrade", "Castle", -270, gm.TryUpgradeCastle);
        (gm.ArcherCurrentLevelText, gm.ArcherUpgradeCostText) = UpgradeButton(kit, upgradeUi, "ArcherUpgrade", "Archers", 270, gm.TryUpgradeArcher);

        // A tap on the dim layer drops the hero that waits for a slot.
        if (gm.AddHeroBlocker is { } blocker) blocker.AddComponent<Button>().OnClick.AddListener(gm.CancelHeroToAdd);

        // Above the blocker, so the waiting hero can be dropped into a slot.
        var deckLayer = HudKit.Fill("DeckLayer", root);
        var deck = gm.HeroDeckSet ?? HudKit.Node("HeroDeckSet", deckLayer.Transform, Bottom, new Vector2(1040, 300), new Vector2(0, 130)).Transform;
        deck.SetParent(deckLayer.Transform, false);
        if (deck.GameObject.GetComponent<RectTransform>() is { } deckRect) deckRect.Place(Bottom, new Vector2(1040, 300), new Vector2(0, 130));
        for (int i = 0; i < Constants.PVPMaxHeroes; i++) DeckSlot(gm, kit, deck, i);
        gm.HeroDeckSet = deck;

        var picker = BuildPicker(gm, kit, root);
        gm.HeroWindows = picker;

        var ui = new List<GameObject>(gm.UpgradeUI) { deckLayer.GameObject };
        gm.UpgradeUI = ui.ToArray();
    }

    private static void BuildPresets(PVPGameManager gm, HudKit kit, Transform parent)
    {
        var group = parent.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[Constants.PVPMaxPresets];
        for (int i = 0; i < toggles.Length; i++)
        {
            int preset = i;
            var node = HudKit.Node("Preset" + i, parent, new Vector2(1f, 0.5f), new Vector2(130, 120), new Vector2(-40 - (toggles.Length - 1 - i) * 150, 0));
            var back = kit.Picture(node, "ui/button/secondary");
            back.RaycastTarget = true;
            var check = kit.Picture(RectTransform.Create("On", node.Transform).Stretch(10, 10, 10, 10), "ui/button/primary");
            HudKit.Text(HudKit.Fill("Text", node.Transform), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 56, bold: true);
            var t = node.GameObject.AddComponent<Toggle>();
            t.Checkmark = check;
            t.Group = group;
            t.OnValueChanged.AddListener(on => { if (on) gm.SetPreset(preset); });
            toggles[i] = t;
        }
        gm.PresetToggle = toggles;
    }

    private static (Label level, Label cost) UpgradeButton(HudKit kit, Transform parent, string name, string title, float x, Action onClick)
    {
        var b = kit.Button(name, parent, Top, new Vector2(420, 190), new Vector2(x, -580), "ui/button/secondary", "", onClick);
        HudKit.Text("Title", b.Transform, Top, new Vector2(400, 70), new Vector2(0, -14), title, 50, bold: true);
        var level = HudKit.Text("Level", b.Transform, new Vector2(0f, 0f), new Vector2(180, 70), new Vector2(20, 24), "Lvl. 1", 42, bold: true);
        level.Alignment = TextAlignment.Left;
        kit.Picture(HudKit.Node("GoldIcon", b.Transform, new Vector2(1f, 0f), new Vector2(56, 56), new Vector2(-150, 30)), "icon/gold");
        var cost = HudKit.Text("Cost", b.Transform, new Vector2(1f, 0f), new Vector2(140, 70), new Vector2(-14, 24), "0", 42, Palette.GoldLight, bold: true);
        cost.Alignment = TextAlignment.Left;
        return (level, cost);
    }

    private static void DeckSlot(PVPGameManager gm, HudKit kit, Transform deck, int index)
    {
        var node = HudKit.Node("DeckSlot" + index, deck, new Vector2(0f, 0.5f), new Vector2(240, 290), new Vector2(10 + index * 258, 0));
        var frame = kit.Picture(node, "ui/card");
        frame.RaycastTarget = true;
        var slot = node.GameObject.AddComponent<UpgradeDeckSlot>();
        slot.Frame = frame;
        slot.SpriteLookup = kit.Sprite;
        slot.Portrait = kit.Picture(HudKit.Node("Portrait", node.Transform, Top, new Vector2(170, 170), new Vector2(0, -20)), "");
        slot.LockIcon = kit.Picture(HudKit.Node("Lock", node.Transform, Top, new Vector2(110, 110), new Vector2(0, -50)), "icon/lock");
        slot.PriceIcon = kit.Picture(HudKit.Node("PriceIcon", node.Transform, Bottom, new Vector2(50, 50), new Vector2(-60, 22)), "icon/gold");
        slot.Title = HudKit.Text("Title", node.Transform, Bottom, new Vector2(230, 50), new Vector2(0, 70), "", 28, bold: true);
        slot.Detail = HudKit.Text("Detail", node.Transform, Bottom, new Vector2(230, 56), new Vector2(0, 18), "", 36, Palette.GoldLight, bold: true);
        var t = node.Transform;
        node.GameObject.AddComponent<Button>().OnClick.AddListener(() => gm.OnUIHeroSpaceTapped(t));
    }

    private static HeroPicker BuildPicker(PVPGameManager gm, HudKit kit, Transform root)
    {
        var layer = HudKit.Fill("HeroPicker", root);
        var picker = layer.GameObject.AddComponent<HeroPicker>();
        picker.Gm = gm;
        picker.SpriteLookup = kit.Sprite;
        HudKit.Dim("Dim", layer.Transform, 0.55f);
        var panel = HudKit.Node("Panel", layer.Transform, Centre, new Vector2(1000, 1160), new Vector2(0, 120));
        kit.Picture(panel, "ui/panel");
        picker.Title = HudKit.Text("Title", panel.Transform, Top, new Vector2(600, 100), new Vector2(0, -30), "Heroes", 64, bold: true);
        kit.Button("Close", panel.Transform, TopRight, new Vector2(120, 120), new Vector2(-20, -20), "ui/button/danger", "X", picker.OnClose);

        int perRow = 3;
        for (int i = 0; i < 6; i++)
        {
            int index = i;
            var pos = new Vector2(40 + (i % perRow) * 310, -150 - (i / perRow) * 250);
            var node = HudKit.Node("Entry" + i, panel.Transform, TopLeft, new Vector2(290, 230), pos);
            var frame = kit.Picture(node, "ui/card");
            frame.RaycastTarget = true;
            var b = node.GameObject.AddComponent<Button>();
            b.OnClick.AddListener(() => picker.OnEntryTapped(index));
            picker.Entries.Add(new HeroPicker.Entry
            {
                Button = b,
                Frame = frame,
                Portrait = kit.Picture(HudKit.Node("Portrait", node.Transform, Top, new Vector2(120, 120), new Vector2(0, -14)), ""),
                Name = HudKit.Text("Name", node.Transform, Bottom, new Vector2(280, 50), new Vector2(0, 48), "", 30, bold: true),
                Level = HudKit.Text("Level", node.Transform, Bottom, new Vector2(280, 44), new Vector2(0, 8), "", 30, Palette.GoldLight),
            });
        }

        var details = HudKit.Node("Details", panel.Transform, Bottom, new Vector2(940, 420), new Vector2(0, 30));
        kit.Picture(details, "ui/mask", Palette.StoneDark.WithAlpha(0.45f));
        picker.Details = details.GameObject;
        picker.DetailPortrait = kit.Picture(HudKit.Node("Portrait", details.Transform, TopLeft, new Vector2(170, 170), new Vector2(20, -20)), "");
        picker.DetailName = HudKit.Text("Name", details.Transform, TopLeft, new Vector2(500, 70), new Vector2(210, -20), "", 52, bold: true);
        picker.DetailName.Alignment = TextAlignment.Left;
        picker.DetailLevel = HudKit.Text("Level", details.Transform, TopLeft, new Vector2(260, 60), new Vector2(210, -100), "", 44, Palette.GoldLight, bold: true);
        picker.DetailLevel.Alignment = TextAlignment.Left;
        picker.DetailTier = HudKit.Text("Tier", details.Transform, TopLeft, new Vector2(260, 60), new Vector2(480, -100), "", 44, Palette.EmeraldLight, bold: true);
        picker.DetailTier.Alignment = TextAlignment.Left;

        var levelUp = kit.Button("LevelUp", details.Transform, new Vector2(0f, 0f), new Vector2(290, 130), new Vector2(20, 40), "ui/button/primary", "", picker.OnLevelUp);
        HudKit.Text("Text", levelUp.Transform, Top, new Vector2(280, 60), new Vector2(0, -8), "Level up", 38, bold: true);
        kit.Picture(HudKit.Node("Icon", levelUp.Transform, Bottom, new Vector2(46, 46), new Vector2(-50, 14)), "icon/gold");
        picker.LevelUpCost = HudKit.Text("Cost", levelUp.Transform, Bottom, new Vector2(140, 56), new Vector2(40, 8), "", 36, Palette.GoldLight, bold: true);
        picker.LevelUpButton = levelUp.GameObject;

        var promote = kit.Button("Promote", details.Transform, new Vector2(0f, 0f), new Vector2(290, 130), new Vector2(325, 40), "ui/button/secondary", "", picker.OnPromote);
        HudKit.Text("Text", promote.Transform, Top, new Vector2(280, 60), new Vector2(0, -8), "Promote", 38, bold: true);
        kit.Picture(HudKit.Node("Icon", promote.Transform, Bottom, new Vector2(46, 46), new Vector2(-50, 14)), "icon/emerald");
        picker.PromoteCost = HudKit.Text("Cost", promote.Transform, Bottom, new Vector2(140, 56), new Vector2(40, 8), "", 36, Palette.EmeraldLight, bold: true);
        picker.PromoteButton = promote.GameObject;

        var add = kit.Button("Add", details.Transform, new Vector2(1f, 0f), new Vector2(290, 130), new Vector2(-20, 180), "ui/button/primary", "", picker.OnAdd);
        picker.AddText = HudKit.Text(HudKit.Fill("Text", add.Transform), "Add", 48, bold: true);
        picker.AddButton = add.GameObject;
        picker.RemoveButton = kit.Button("Remove", details.Transform, new Vector2(1f, 0f), new Vector2(290, 130), new Vector2(-20, 40), "ui/button/danger", "Remove", picker.OnRemove).GameObject;

        picker.Panel = layer.GameObject;
        layer.GameObject.SetActive(false);
        return picker;
    }
}
