using Lanekeep.Game.Battle.Upgrade;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Menus;

/// <summary>
/// The list and promotion windows as the upgrade screen's controller asks for them: one of the two is shown at
/// a time, and a request to show the list again only redraws what is already open.
/// </summary>
public sealed class UpgradeHeroWindows : IHeroWindows
{
    public UpgradeHeroWindows(HeroListViewManager list, PromotionWindowManager promotion, DataManager data)
    {
        List = list;
        Promotion = promotion;
        Data = data;
    }

    public HeroListViewManager List { get; }
    public PromotionWindowManager Promotion { get; }
    public DataManager Data { get; }

    public bool IsTowerListOpen => List.IsEnabled && List.StoredType == HeroListViewManager.TowerPanel;

    /// <summary>The "Heroes" button: every hero, no slot.</summary>
    public void ShowHeroList()
    {
        Promotion.Hide();
        List.Initialize(HeroListViewManager.HeroPanel, null, Data.HeroList, -1, Data);
    }

    public void OpenPromotion(HeroData hero, int slot, int promotionLevel)
    {
        List.Hide();
        Promotion.Initialize(hero, slot, promotionLevel);
    }

    public void ClosePromotion() => Promotion.Hide();

    public void OpenHeroList(HeroData? selected, int slot)
    {
        // A card just taken off its slot from its own window: that window stays and shows the change.
        if (Promotion.IsEnabled && (selected is null || ReferenceEquals(selected, Promotion.SelectedHero)))
        {
            Promotion.UpdateWindow(Promotion.SelectedHero);
            return;
        }
        // After a purchase the controller asks for the list without a slot: redraw only what is open.
        if (selected is null && slot < 0)
        {
            if (List.IsEnabled) List.Initialize(HeroListViewManager.HeroPanel, null, Data.HeroList, List.Position, Data);
            return;
        }
        Promotion.Hide();
        List.Initialize(HeroListViewManager.HeroPanel, selected, Data.HeroList, slot, Data);
    }

    public void OpenTowerList(HeroData? selected, int slot)
    {
        Promotion.Hide();
        List.Initialize(HeroListViewManager.TowerPanel, selected, Data.TowerList, slot, Data);
    }

    public void Refresh()
    {
        if (Promotion.IsEnabled) Promotion.UpdateWindow(Promotion.SelectedHero);
        else List.Redraw();
    }
}
