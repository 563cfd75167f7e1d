/*
 * Fills a scrolling list with pooled hero or tower rows for one slot and reacts to taps on them.
 * Initialize remembers its arguments, rebuilds the rows through AddEntry, sets the title and
 * hints, then shows the panel scrolled to the top. Redraw replays the remembered arguments while
 * the panel is visible. A tapped row hands its card and slot to the PromotionWindowManager on the
 * same object, then closes the list.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Menus;

/// <summary>
/// The list window of one slot: every hero (or tower) of the mode, the slot's own first and highlighted. A tap on
/// an entry opens the promotion window on the same object for that card.
/// </summary>
public sealed class HeroListViewManager : Behaviour
{
    public const int HeroPanel = 0, TowerPanel = 1;

    public ScrollRect? Scroll;
    public Template? Prefab;
    public Label? ListTitle;
    public GameObject? TowerButtons, HeroButtons;
    public GameObject? ControlPanel;
    public bool ShowSelectedHero = true;
    public TransformPooler? Pool;

    public int StoredType { get; private set; }

    /// <summary>The slot the list was opened for (−1: none) and what it shows, for redrawing in place.</summary>
    public int Position { get; private set; } = -1;
    public HeroData? Selected { get; private set; }

    private IReadOnlyList<HeroData> shownList = Array.Empty<HeroData>();
    private DataManager? shownData;

    public bool IsEnabled => ControlPanel is null || ControlPanel.ActiveSelf;

    protected override void Start()
    {
        if (Pool is null && Prefab is not null && Scroll?.Content is { } content) Pool = new TransformPooler(content.Transform, Prefab);
        ControlPanel?.SetActive(false);
    }

    public void Initialize(int panelType, HeroData? hero, IReadOnlyList<HeroData> heroList, int position, DataManager gameData)
    {
        // Initialize may need the pool before Start has run, so it makes the same check; whichever
        // comes first creates the pool and the other keeps it.
        if (Pool is null && Prefab is not null && Scroll?.Content is { } content) Pool = new TransformPooler(content.Transform, Prefab);
        Pool?.DeactivateAll();
        shownList = heroList;
        shownData = gameData;
        Selected = hero;
        Position = position;
        // The slot's own card is added first so that it heads the list, and the loop then skips
        // that same object to avoid listing it twice. With ShowSelectedHero off, the whole list is
        // drawn and no row is highlighted.
        if (hero is not null && ShowSelectedHero) AddEntry(hero, true, position, gameData);
        foreach (var h in heroList)
            if (!(ShowSelectedHero && ReferenceEquals(h, hero))) AddEntry(h, false, position, gameData);

        // A negative type means keep the last one: after a tower list (1), passing -1 draws towers
        // again.
        if (panelType < 0) panelType = StoredType;
        if (ShowSelectedHero)
        {
            var gm = Constants.GameManager;
            if (panelType != HeroPanel)
            {
                gm?.DisplayTowerAbove(position);
                if (ListTitle is not null) ListTitle.Text = "Towers";
            }
            else
            {
                gm?.DisplayHeroAbove(position);
                if (ListTitle is not null) ListTitle.Text = "Heroes";
            }
            TowerButtons?.SetActive(panelType == TowerPanel);
            HeroButtons?.SetActive(panelType == HeroPanel);
        }
        StoredType = panelType;
        ControlPanel?.SetActive(true);
        ScrollToTop();
    }

    /// <summary>Draws the same list again (levels, locks or deck membership changed).</summary>
    public void Redraw()
    {
        if (shownData is not null && IsEnabled) Initialize(StoredType, Selected, shownList, Position, shownData);
    }

    public void CloseWindow()
    {
        ControlPanel?.SetActive(false);
        var gm = Constants.GameManager;
        gm?.PlayUISound();
        gm?.UpgradeResetHeroAndTowerValues();
    }

    /// <summary>Hides the list without ending the slot's selection (another window takes its place).</summary>
    public void Hide() => ControlPanel?.SetActive(false);

    private void AddEntry(HeroData hero, bool selected, int position, DataManager gameData)
    {
        if (Pool is null) return;
        var entry = Pool.GetObj();
        if (entry.GetComponent<Button>() is { } button)
        {
            // Rows are reused, so a listener left from an earlier card would fire as well and open
            // that card's window.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnEntryTapped(hero, position, gameData));
        }
        entry.GetComponent<IHeroDisplay>()?.Initialize(hero, selected, gameData);
    }

    private void OnEntryTapped(HeroData hero, int position, DataManager gameData)
    {
        GameObject.GetComponent<PromotionWindowManager>()?.Initialize(hero, position, gameData.Progress(hero).PromotionLevel);
        CloseWindow();
    }

    private void ScrollToTop()
    {
        if (Scroll?.Content is not { } content) return;
        // Leftover scrolling speed would carry the list away from the top again.
        Scroll.Velocity = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
    }
}
