using Lanekeep.Engine.Core;
using Lanekeep.Engine.Input;
using Lanekeep.Game.Battle;

namespace Lanekeep.Game.Menus;

/// <summary>
/// Developer keys for looking at the windows without tapping through: H hero list, T tower list, P the first
/// hero's window, O its promotion tiers. Added only in developer mode; they open windows and buy nothing.
/// </summary>
public sealed class HeroWindowsDevKeys : Behaviour
{
    public UpgradeHeroWindows? Windows;

    protected override void Update()
    {
        if (Windows is not { } w || !DevMode.Enabled) return;
        var input = InputState.Current;
        var data = w.Data;
        if (input.GetKeyDown(Key.H)) w.ShowHeroList();
        else if (input.GetKeyDown(Key.T)) w.OpenTowerList(data.GetTowerAtPoint(0), 0);
        else if (input.GetKeyDown(Key.P) && data.HeroList.Count > 0) w.OpenPromotion(data.HeroList[0], -1, data.Progress(data.HeroList[0]).PromotionLevel);
        else if (input.GetKeyDown(Key.O) && w.Promotion.IsEnabled) w.Promotion.ShowPromotionUI();
    }
}
