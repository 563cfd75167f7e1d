/*
 * Draws one slot from what Initialize is given, and has no redraw of its own, so Initialize must
 * be called again whenever the hero, selection or unlock state changes. It asks the game data for
 * the slot's status first, and the hero, icons and texts all follow from that. The drop glow is
 * separate: only ShowDropTarget switches it, and Initialize leaves it alone.
 */
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Battle.Upgrade;

/// <summary>One deck slot of the upgrade screen: the hero in it, or its lock (level needed or gold price).</summary>
public sealed class UpgradeDeckSlot : Behaviour
{
    public Image? Frame, Portrait, LockIcon, PriceIcon;
    public Label? Title, Detail;

    /// <summary>The glow that says "put the waiting hero here".</summary>
    public GameObject? DropGlow;
    public Func<string, Sprite?>? SpriteLookup;
    public Color SelectedColor = Color.Hex("#FFD54A");
    public Color NormalColor = Color.White;

    public HeroSlotStatus Status { get; private set; }
    public HeroData? Hero { get; private set; }

    /// <summary>
    /// Read from the glow object itself, so without a DropGlow the slot is never a drop target.
    /// </summary>
    public bool IsDropTarget => DropGlow is not null && DropGlow.ActiveSelf;

    public void ShowDropTarget(bool on) => DropGlow?.SetActive(on);

    public void Initialize(HeroData? hero, bool selected, DataManager data)
    {
        // The slot number is the object's position among its siblings, so reordering the children
        // or adding another object before them changes which slot each one shows.
        int slot = Transform.GetSiblingIndex();
        Status = data.HeroSlotUnlockStatus(slot, out int level, out int gold);
        // A locked slot drops the hero passed in, so Hero is non-null only when the slot is
        // unlocked.
        Hero = Status == HeroSlotStatus.Unlocked ? hero : null;

        if (Frame is not null) Frame.Color = selected ? SelectedColor : NormalColor;
        bool showHero = Hero is not null;
        if (Portrait is not null)
        {
            var picture = showHero && Hero!.PromotionValues.Count > 0 ? SpriteLookup?.Invoke(data.Progress(Hero).CurrentPromotion.Thumbnail) : null;
            Portrait.Sprite = picture;
            // No picture drawn rather than a blank white box.
            Portrait.GameObject.SetActive(picture is not null);
        }
        LockIcon?.GameObject.SetActive(Status != HeroSlotStatus.Unlocked);
        PriceIcon?.GameObject.SetActive(Status == HeroSlotStatus.LockedByGold);

        string title, detail;
        switch (Status)
        {
            case HeroSlotStatus.LockedByLevel:
                title = "Locked";
                // The needed level counts from zero like HeroLevel below: 4 is shown as "Lvl. 5".
                detail = string.Format(CultureInfo.InvariantCulture, "Lvl. {0}", level + 1);
                break;
            case HeroSlotStatus.LockedByGold:
                title = "Unlock";
                detail = gold.ToKFormat();
                break;
            default:
                title = showHero ? Hero!.DisplayName : "Empty";
                detail = showHero ? string.Format(CultureInfo.InvariantCulture, "Lvl. {0}", data.Progress(Hero!).HeroLevel + 1) : "Tap a hero";
                break;
        }
        if (Title is not null) Title.Text = title;
        if (Detail is not null) Detail.Text = detail;
    }
}
