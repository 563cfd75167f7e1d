/*
 * Redraws one deck slot from its unlock status and the hero given to it. Initialize takes the slot
 * number from the node's sibling index, asks the DataManager for the status, sets which parts
 * show, then fills in the picture and texts for that status. Child nodes are found by index path
 * through HeroSlotDisplay, so the order of children in the scene must match the path constants.
 * Nothing is refreshed between calls: after gold, level or deck changes, Initialize has to run
 * again.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>
/// A deck slot on the upgrade screen: locked by level, locked by gold, empty, or holding a hero. The slot
/// number is the component's sibling index.
/// </summary>
public sealed class HeroDeckSlot : Behaviour
{
    /// <summary>
    /// Each path lists child indices from the slot root: "0/0/2/0" is child 0, its child 0, that
    /// node's child 2, then its child 0.
    /// </summary>
    public const string Frame = "0", SlotImage = "0/0", HeroIcon = "0/0/0", LevelText = "0/0/1", CooldownGroup = "0/0/2",
        CooldownText = "0/0/2/0", LevelLockText = "0/0/3", GoldLockBadge = "0/0/4", CanLevelUpMarker = "0/0/5";

    public Sprite? SlotLevelLocked, SlotGoldLocked, SlotUnused, SlotUsed;
    public Color SelectedColor = Color.White, UnselectedColor = Color.White;
    public Color SelectedTextColor = Color.White, UnselectedTextColor = Color.White;

    public void Initialize(HeroData? hero, bool isSelected, DataManager gameData)
    {
        var root = Transform;
        int s = root.GetSiblingIndex();
        var status = gameData.HeroSlotUnlockStatus(s, out int level, out int goldCost);

        var lockText = HeroSlotDisplay.At<Label>(root, LevelLockText);
        if (lockText is not null) lockText.Enabled = status == HeroSlotStatus.LockedByLevel;
        HeroSlotDisplay.SetShown(root, GoldLockBadge, status == HeroSlotStatus.LockedByGold);
        // Hidden up front because only the filled case below decides whether to show it; otherwise
        // a reused slot could keep an old marker.
        HeroSlotDisplay.SetShown(root, CanLevelUpMarker, false);

        var slotImage = HeroSlotDisplay.At<Image>(root, SlotImage);
        // A hero passed for a locked slot is not drawn; the lock wins.
        bool filled = status == HeroSlotStatus.Unlocked && hero is not null;
        SetHeroParts(root, filled);

        switch (status)
        {
            // Must stay ahead of the plain Unlocked case, which relies on hero being non-null.
            case HeroSlotStatus.Unlocked when hero is null:
                Paint(slotImage, SlotUnused, Color.White);
                break;
            case HeroSlotStatus.Unlocked:
                var levelText = HeroSlotDisplay.At<Label>(root, LevelText);
                if (levelText is not null)
                {
                    levelText.Text = HeroSlotDisplay.LevelLabel(gameData.Progress(hero!).HeroLevel);
                    levelText.Color = HeroSlotDisplay.Pick(isSelected, SelectedTextColor, UnselectedTextColor);
                }
                HeroSlotDisplay.SetText(root, CooldownText, HeroSlotDisplay.Number(hero!.SpawnCD));
                Paint(slotImage, SlotUsed, HeroSlotDisplay.Pick(isSelected, SelectedColor, UnselectedColor));
                var icon = HeroSlotDisplay.At<Image>(root, HeroIcon);
                if (icon is not null) icon.Sprite = HeroSlotDisplay.Icon(gameData.Progress(hero), normal: true);
                // Holding exactly the price is enough to show the marker.
                HeroSlotDisplay.SetShown(root, CanLevelUpMarker, gameData.GoldCollected >= gameData.Progress(hero).GoldForNextLevel);
                break;
            case HeroSlotStatus.LockedByGold:
                Paint(slotImage, SlotGoldLocked, Color.White);
                HeroSlotDisplay.SetText(root, GoldLockBadge, goldCost.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                Paint(slotImage, SlotLevelLocked, Color.White);
                if (lockText is not null) lockText.Text = HeroSlotDisplay.LevelLabel(level);
                break;
        }
    }

    private static void SetHeroParts(Transform root, bool shown)
    {
        // Icon, frame and level are switched by component, not by node: the frame's node is the
        // parent of the slot image, so deactivating it would also hide the empty and locked
        // pictures.
        var icon = HeroSlotDisplay.At<Image>(root, HeroIcon);
        if (icon is not null) icon.Enabled = shown;
        var frame = HeroSlotDisplay.At<Image>(root, Frame);
        if (frame is not null) frame.Enabled = shown;
        var level = HeroSlotDisplay.At<Label>(root, LevelText);
        if (level is not null) level.Enabled = shown;
        HeroSlotDisplay.SetShown(root, CooldownGroup, shown);
    }

    /// <summary>
    /// A null sprite is assigned too, so the picture of an earlier state does not linger.
    /// </summary>
    private static void Paint(Image? image, Sprite? sprite, Color color)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.Color = color;
    }
}
