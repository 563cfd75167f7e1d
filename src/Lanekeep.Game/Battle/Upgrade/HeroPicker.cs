/*
 * Draws its panel from a little shared state: which list is in use, the slot it was opened for,
 * the list selection and the hero in Shown. The Open methods set that state and go through Show,
 * which activates the panel and calls Refresh. Refresh reads levels, prices and deck membership
 * anew from the game data, so nothing drawn is kept as truth. The On... handlers pass the player's
 * choice to Gm, and those that leave the panel as it is redraw afterwards, except when a hero is
 * added.
 */
using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Battle.Upgrade;

/// <summary>
/// The upgrade screen's small hero and tower picker: a row of entries and the chosen one's details (level-up,
/// promotion, add, remove). It only calls the controller's operations, so the full hero list and promotion
/// windows can take its place behind <see cref="IHeroWindows"/>.
/// </summary>
public sealed class HeroPicker : Behaviour, IHeroWindows
{
    public sealed class Entry
    {
        public Button Button = null!;
        public Image? Portrait, Frame;
        public Label? Name, Level;
    }

    public GameObject? Panel;
    public Label? Title, DetailName, DetailLevel, DetailTier, LevelUpCost, PromoteCost, AddText;
    public Image? DetailPortrait;
    public GameObject? Details, LevelUpButton, PromoteButton, AddButton, RemoveButton;
    public List<Entry> Entries = new();
    public Func<string, Sprite?>? SpriteLookup;
    public Color SelectedColor = Color.Hex("#FFD54A"), InDeckColor = Color.Hex("#7FD37F"), NormalColor = Color.White;

    /// <summary>
    /// Must be set before anything is opened or tapped, because the game data is reached through it
    /// too.
    /// </summary>
    public PVPGameManager Gm = null!;

    private bool towers;
    private int slot = -1;
    private HeroData? listSelection;

    /// <summary>The hero whose details are shown; none while only the list is open.</summary>
    public HeroData? Shown { get; private set; }

    /// <summary>
    /// With no panel assigned this is false, and Refresh then draws nothing.
    /// </summary>
    public bool IsOpen => Panel is not null && Panel.ActiveSelf;

    public bool IsTowerListOpen => IsOpen && towers;

    /// <summary>The deck or tower slot the picker was opened for; −1 for none.</summary>
    public int Slot => slot;

    private DataManager Data => Gm.GameData;

    /// <summary>
    /// Chosen anew on each read, so an entry's index only has meaning together with the current
    /// value of towers.
    /// </summary>
    private HeroData[] List => towers ? Data.TowerList : Data.HeroList;

    public void OpenPromotion(HeroData hero, int slot, int promotionLevel)
    {
        // The passed level is not used; Refresh takes the tier from the hero's own progress.
        _ = promotionLevel;
        towers = hero.IsTower;
        this.slot = slot;
        Shown = hero;
        Show();
    }

    /// <summary>
    /// Hides the panel without sound or a call to the controller, and keeps listSelection, unlike
    /// OnClose.
    /// </summary>
    public void ClosePromotion()
    {
        Shown = null;
        Panel?.SetActive(false);
    }

    public void OpenHeroList(HeroData? selected, int slot)
    {
        // Spending gold asks for the list again without a selection; the details being looked at stay.
        if (selected is not null || slot >= 0 || !IsOpen)
        {
            // Skipped only for a call with null and −1 while the panel is open, which then just
            // redraws. The same call on a closed panel resets these fields but does not open it.
            towers = false;
            this.slot = slot;
            listSelection = selected;
            if (selected is not null) Shown = selected;
        }
        if (IsOpen || selected is not null || slot >= 0) Show();
    }

    public void OpenTowerList(HeroData? selected, int slot)
    {
        towers = true;
        this.slot = slot;
        listSelection = selected;
        // Assigned even when null, so opening the tower list without a selection clears the
        // details, where OpenHeroList would keep them.
        Shown = selected;
        Show();
        Gm.DisplayTowerAbove(slot);
    }

    public void Refresh()
    {
        if (!IsOpen) return;
        var list = List;
        if (Title is not null) Title.Text = towers ? "Towers" : "Heroes";
        // Entries is a fixed row of widgets matched to the list by index. With 5 entries and 3
        // heroes the last two are hidden; with 5 entries and 7 heroes the last two heroes are not
        // shown.
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            bool used = i < list.Length;
            e.Button.GameObject.SetActive(used);
            if (!used) continue;
            var hero = list[i];
            var progress = Data.Progress(hero);
            // The progress indexer gives the hero's slot in that preset, and a negative number
            // means it is not in the deck. Slot 0 therefore counts as in the deck.
            bool inDeck = progress[Data.CurrentPreset] >= 0;
            if (e.Name is not null) e.Name.Text = hero.DisplayName;
            if (e.Level is not null) e.Level.Text = progress.IsUnlocked ? LevelText(progress.HeroLevel) : "Locked";
            if (e.Portrait is not null) ShowPicture(e.Portrait, Thumbnail(hero));
            // Selection wins over deck membership: a selected hero that is also in the deck gets
            // SelectedColor.
            if (e.Frame is not null)
                e.Frame.Color = ReferenceEquals(hero, Shown) || ReferenceEquals(hero, listSelection) ? SelectedColor : inDeck ? InDeckColor : NormalColor;
        }

        Details?.SetActive(Shown is not null);
        if (Shown is not { } h) return;
        var shown = Data.Progress(h);
        if (DetailName is not null) DetailName.Text = h.DisplayName;
        if (DetailLevel is not null) DetailLevel.Text = shown.IsUnlocked ? LevelText(shown.HeroLevel) : "Locked";
        if (DetailTier is not null) DetailTier.Text = string.Format(CultureInfo.InvariantCulture, "Tier {0}/{1}", shown.PromotionLevel, h.MaxPromotionLevel);
        if (DetailPortrait is not null) ShowPicture(DetailPortrait, Thumbnail(h));
        if (LevelUpCost is not null) LevelUpCost.Text = shown.GoldForNextLevel.ToKFormat();
        // Also guards the price lookup below. With 3 promotion values, level 2 still asks for
        // promotion 3, while level 3 hides the button and asks for nothing.
        bool canPromote = shown.IsUnlocked && shown.PromotionLevel < h.PromotionValues.Count;
        PromoteButton?.SetActive(canPromote);
        if (canPromote && PromoteCost is not null) PromoteCost.Text = h.GetPromotion(shown.PromotionLevel + 1).EmeraldCost.ToString(CultureInfo.InvariantCulture);
        bool inDeckNow = shown[Data.CurrentPreset] >= 0;
        // A hero already in the deck keeps the button, labelled "Move"; a tower already placed
        // loses it.
        AddButton?.SetActive(shown.IsUnlocked && !(towers && inDeckNow));
        if (AddText is not null) AddText.Text = inDeckNow && !towers ? "Move" : "Add";
        RemoveButton?.SetActive(inDeckNow);
    }

    public void OnEntryTapped(int index)
    {
        var list = List;
        if (index < 0 || index >= list.Length) return;
        Gm.PlayUISound();
        Shown = list[index];
        listSelection = list[index];
        Refresh();
    }

    public void OnLevelUp()
    {
        if (Shown is { } h) Gm.TryLevelUpHero(h);
        Refresh();
    }

    public void OnPromote()
    {
        // Asks for exactly one level above the current one. The outcome is not looked at, so the
        // redraw follows either way.
        if (Shown is { } h) Gm.TryPromoteHero(h, Data.Progress(h).PromotionLevel + 1);
        Refresh();
    }

    public void OnAdd()
    {
        if (Shown is not { } h) return;
        if (towers)
        {
            Gm.PlayUISound();
            // Opened without a slot (−1), a tower goes to the first free one.
            Gm.SpawnTower(slot >= 0 ? slot : FreeTowerSlot(), h);
            Refresh();
            return;
        }
        // A hero gets no such search: −1 is handed on as it is.
        Gm.SpawnHero(slot, h);
    }

    public void OnRemove()
    {
        if (Shown is not { } h) return;
        Gm.PlayUISound();
        // Removal uses the slot the hero holds in the current preset, which may differ from the
        // slot the picker was opened for.
        int at = Data.Progress(h)[Data.CurrentPreset];
        if (at < 0) return;
        if (towers) Gm.RemoveTower(at);
        else Gm.RemoveHero(at);
        Refresh();
    }

    public void OnClose()
    {
        Gm.PlayUISound();
        Shown = null;
        listSelection = null;
        Panel?.SetActive(false);
        Gm.UpgradeResetHeroAndTowerValues();
    }

    /// <summary>
    /// Returns the lowest slot without a tower, or 0 when all are taken.
    /// </summary>
    private int FreeTowerSlot()
    {
        for (int i = 0; i < Constants.PVPMaxTowers; i++)
            if (Data.GetTowerAtPoint(i) is null) return i;
        return 0;
    }

    private void Show()
    {
        Panel?.SetActive(true);
        Refresh();
    }

    /// <summary>
    /// A hero without promotion values gives null before CurrentPromotion is read; a missing
    /// SpriteLookup gives null as well.
    /// </summary>
    private Sprite? Thumbnail(HeroData hero) =>
        hero.PromotionValues.Count == 0 ? null : SpriteLookup?.Invoke(Data.Progress(hero).CurrentPromotion.Thumbnail);

    private static void ShowPicture(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
    }

    /// <summary>
    /// Levels are stored from zero and shown from one, so a stored 0 reads as level 1.
    /// </summary>
    private static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, PVPGameManager.LevelFormat, level + 1);
}
