/*
 * Walks the player through the upgrade screen as a chain of nested coroutines. Begin starts
 * ShowUpgradeTutorial, which runs the steps in panel order and can enter the chain at a later
 * panel. Step shows a panel around each wait, and the wait itself is a TutorialDialog call given a
 * condition on the profile, the promotion window or the hero waiting in UpgradeScreen. The tour
 * changes none of the things it waits for; the purchases and deck moves happen in UpgradeScreen.
 * Upgrade must be assigned before the deck slot step, and IsPromotionOpen bound before the
 * promotion step.
 */
using System.Collections;
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle.Upgrade;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The tour of the upgrade screen (panels 0–6): castle, a deck slot, a hero's promotion window and the deck. The
/// game keeps running; each step waits for the player to do the thing it names. The level rises at the last
/// panel, whose dialog may be left unread.
/// </summary>
public sealed class UpgradeTutorial : BattleFeature
{
    public const string UpgradeFTUEType = "UpgradeFTUE";
    /// <summary>
    /// Zero-based, so the third deck slot; OnUIHeroSpaceTapped compares it with the tapped slot's
    /// sibling index.
    /// </summary>
    public const int TourSlot = 2;

    public GameObject[] UpgradeTutorialPanels = Array.Empty<GameObject>();
    public int TutorialCastleUpgradePanel = 1, TutorialUnlockSlotPanel = 1, TutorialShowPromotionUIPanel = 1,
        TutorialUnlockHeroPanel = 1, TutorialClosePromotionUIPanel = 1, TutorialAddHeroPanel = 1;
    public Label? TutorialCastleCurrentLevelText, TutorialCastleUpgradeCostText, TutorialHeroUnlockCost;
    public GameObject? TutorialDeckSlot;
    public CanvasGroup? TutorialDeckSlotHider;
    /// <summary>
    /// A hero bound here is kept; otherwise one is picked when the tour starts. It stays null when
    /// the data holds only towers.
    /// </summary>
    public HeroData? TutorialHeroToPromote;
    public GameObject? TutorialHeroPromote;

    /// <summary>Whether the promotion window is open; bound by the scene to its window.</summary>
    public Func<bool> IsPromotionOpen = static () => false;

    internal UpgradeScreen Upgrade = null!;

    public int ShownPanel
    {
        get
        {
            for (int i = 0; i < UpgradeTutorialPanels.Length; i++) if (UpgradeTutorialPanels[i] is { } p && p.ActiveSelf) return i;
            return -1;
        }
    }

    /// <summary>
    /// Null for a number outside the array, so a missing panel does not throw here or in Step.
    /// </summary>
    private GameObject? Panel(int i) => i >= 0 && i < UpgradeTutorialPanels.Length ? UpgradeTutorialPanels[i] : null;

    public void HidePanels()
    {
        foreach (var p in UpgradeTutorialPanels) p?.SetActive(false);
        TutorialDeckSlot?.SetActive(false);
    }

    internal void Begin(int firstPanel = 0) => StartCoroutine(ShowUpgradeTutorial(firstPanel));

    public IEnumerator ShowUpgradeTutorial() => ShowUpgradeTutorial(0);

    public IEnumerator ShowUpgradeTutorial(int firstPanel)
    {
        TutorialHeroToPromote ??= PickHeroToPromote();
        if (firstPanel <= 0) yield return Step(0, TutorialUpgradeCastle(0));
        if (firstPanel <= 1) yield return Step(1, TutorialUnlockSlot(1));
        // Entering at 3 or 4 skips the step where the player opens the promotion window, so the
        // tour opens it itself. Entering at 5 needs no window.
        if (firstPanel <= 2) yield return Step(2, TutorialOpenPromotionPanel(2));
        else if (firstPanel <= 4) TutorialShowPromotionPanel();
        if (firstPanel <= 3) yield return Step(3, TutorialUnlockHero(3));
        if (firstPanel <= 4) yield return Step(4, TutorialClosePromotionPanel(4));
        if (firstPanel <= 5) yield return Step(5, TutorialAddHero(5));

        var last = Panel(6);
        last?.SetActive(true);
        // Started, not yielded, so the level and the event below do not wait for the reading.
        StartCoroutine(ReadLast(last));
        GameData.TutorialLevel += 1;
        if (GameHost.CurrentOrNull is { } h && h.Services.TryGet<IAnalytics>(out var analytics))
            analytics.LogEvent(Constants.AnalyticsFTUEComplete, new Dictionary<string, object> { ["type"] = UpgradeFTUEType });
    }

    private IEnumerator ReadLast(GameObject? last)
    {
        yield return TutorialDialog.IterateThroughDialog(last, null, -1);
        last?.SetActive(false);
    }

    /// <summary>
    /// A step written with yield runs nothing until it is yielded here, so its panel is already
    /// active when it fills in its texts.
    /// </summary>
    private IEnumerator Step(int panel, IEnumerator step)
    {
        var p = Panel(panel);
        p?.SetActive(true);
        yield return step;
        p?.SetActive(false);
    }

    public IEnumerator TutorialUpgradeCastle(int currentPanel)
    {
        // Levels count from 0 but are shown from 1: level 0 reads "Lvl. 1".
        if (TutorialCastleCurrentLevelText is not null)
            TutorialCastleCurrentLevelText.Text = string.Format(CultureInfo.InvariantCulture, UpgradeScreen.LevelFormat, GameData.CastleLevel + 1);
        if (TutorialCastleUpgradeCostText is not null) TutorialCastleUpgradeCostText.Text = GameData.CastleUpgradeCost.ToKFormat();
        yield return TutorialDialog.IterateThroughDialog(Panel(currentPanel), () => GameData.CastleLevel > 0, TutorialCastleUpgradePanel);
    }

    public IEnumerator TutorialUnlockSlot(int currentPanel)
    {
        ShowDeckSlot(true);
        // A new player is below the slot's level; without the waiver this step could never be done.
        Upgrade.LevelWaivedSlot = TourSlot;
        yield return TutorialDialog.IterateThroughDialog(Panel(currentPanel), () => GameData.GetHeroSlot(TourSlot) == 1, TutorialUnlockSlotPanel);
        // No sibling index is -1, so the level rule applies to every slot again.
        Upgrade.LevelWaivedSlot = -1;
        ShowDeckSlot(false);
    }

    public IEnumerator TutorialOpenPromotionPanel(int currentPanel)
    {
        if (TutorialHeroToPromote is { } hero && TutorialHeroPromote?.GetComponent<IHeroDisplay>() is { } display)
            display.Initialize(hero, false, GameData);
        // The delegate is passed as it is bound now; the default one returns false and could not
        // meet this condition.
        yield return TutorialDialog.IterateThroughDialog(Panel(currentPanel), IsPromotionOpen, TutorialShowPromotionUIPanel);
    }

    public IEnumerator TutorialUnlockHero(int currentPanel)
    {
        var hero = TutorialHeroToPromote;
        if (hero is null) yield break;
        if (TutorialHeroUnlockCost is not null) TutorialHeroUnlockCost.Text = GameData.Progress(hero).GoldForNextLevel.ToKFormat();
        // A hero not yet owned is below level 0; TryLevelUpHero adds one, so -1 becomes 0 and the
        // condition holds.
        yield return TutorialDialog.IterateThroughDialog(Panel(currentPanel), () => GameData.Progress(hero).HeroLevel >= 0, TutorialUnlockHeroPanel);
    }

    public IEnumerator TutorialClosePromotionPanel(int currentPanel) =>
        TutorialDialog.IterateThroughDialog(Panel(currentPanel), () => !IsPromotionOpen(), TutorialClosePromotionUIPanel);

    public IEnumerator TutorialAddHero(int currentPanel)
    {
        ShowDeckSlot(true);
        // SpawnHero closes the promotion window and sets HeroToAdd in the same call, so the hero
        // is already waiting when this step begins. Placing it clears the field, and so does
        // cancelling.
        yield return TutorialDialog.IterateThroughDialog(Panel(currentPanel), () => Upgrade.HeroToAdd is null, TutorialAddHeroPanel);
        ShowDeckSlot(false);
    }

    /// <summary>The promotion window of the tour's hero, from no deck slot.</summary>
    public void TutorialShowPromotionPanel()
    {
        PlayUISound();
        if (TutorialHeroToPromote is { } hero) Upgrade.HeroWindows?.OpenPromotion(hero, -1, GameData.Progress(hero).PromotionLevel);
    }

    private void ShowDeckSlot(bool shown)
    {
        TutorialDeckSlot?.SetActive(shown);
        if (TutorialDeckSlotHider is not null) TutorialDeckSlotHider.Alpha = shown ? 0f : 1f;
    }

    /// <summary>A hero the player does not own yet, so the tour can show how one is unlocked.</summary>
    private HeroData? PickHeroToPromote()
    {
        HeroData? first = null;
        foreach (var hero in GameData.V2HeroDatas)
        {
            if (hero.IsTower) continue;
            first ??= hero;
            // With levels 3 and -1 the second hero is taken; with 3 and 0 all are owned and the
            // first non-tower hero is returned below.
            if (GameData.Progress(hero).HeroLevel < 0) return hero;
        }
        return first;
    }
}
