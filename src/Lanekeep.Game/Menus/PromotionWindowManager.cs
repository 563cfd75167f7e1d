/*
 * Shows one card in detail and turns button presses into requests to the scene's game manager.
 * Initialize picks the card, slot and viewed tier, and UpdateWindow redraws everything from the
 * stored progress, so each action ends by calling it again. The viewed tier, PromotionLevel, can
 * differ from the owned one in HeroProgress; that difference decides between the promote buttons
 * and the level or unlock buttons. ShowPromotionUI opens the tier page, whose tiles lead back
 * through SeePromotionPanel. SelectedHero is null while the window is closed, and the button
 * handlers then do nothing.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Menus;

/// <summary>
/// One hero or tower: level, stats, skills, prices and the promotion tiers, with the buttons to place, remove,
/// level up and promote. Every purchase and deck change goes through the scene's <see cref="IGameManager"/>.
/// </summary>
public sealed class PromotionWindowManager : Behaviour
{
    public const string LevelFormat = "Lvl {0}", FireRateFormat = "{0} sec", CooldownFormat = "{0} sec";
    public const string RequirementFormat = "Needs Lvl {0}", TierFormat = "Tier {0}";
    public const string PromoteTrigger = "Promote";

    public DataManager GameData = null!;
    public GameObject? ControlPanel, MainPromoteDisplay;
    public Label? TitleText, LevelText, DamageText, FireRateText, LevelupCostText, UnlockCostText, PromotionCostText;
    public Image? Thumbnail;
    public Label? SkillName, SkillDescription, SkillFlameText, SkillCooldownText;
    public Transform? SkillThumbnailHolder;
    public Template? SkillThumbnailPrefab;
    public GameObject? AddHeroButton, RemoveHeroButton;
    public GameObject? UnlockedButtons, LockedButtons, PromoteButtons;
    public Sprite? SelectedSprite, DefaultSprite;
    public GameObject? TowerPromotePanel;
    public Label? TowerLevelText;
    public GameObject? TowerPromoteLineT1T2, TowerPromoteLineT2T3;
    public PromotionTierThumbnail[] TowerPromoteThumbnails = Array.Empty<PromotionTierThumbnail>();
    public GameObject? HeroPromotePanel;
    public Label? HeroLevelText;
    public GameObject? HeroPromoteLineT1T2, HeroPromoteLineT1T3;
    public PromotionTierThumbnail[] HeroPromoteThumbnails = Array.Empty<PromotionTierThumbnail>();
    public float PromoteShakeSpeed = 600f, PromoteShakeDistance = 14f, PromoteShakeDuration = 0.3f;

    /// <summary>The viewed tier's level requirement, shown beside its price.</summary>
    public Label? PromotionRequirementText;

    /// <summary>"Tier {0}" of the tier being viewed.</summary>
    public Label? TierText;
    public Func<string, Sprite?>? SpriteLookup;

    /// <summary>
    /// The slot the window was opened for; a negative value means no slot.
    /// </summary>
    public int CurrentPosition = -1;
    public HeroData? SelectedHero;
    public TransformPooler? SkillPooler;
    /// <summary>
    /// The tier being viewed, counted from 1. It need not be the tier the player owns.
    /// </summary>
    public int PromotionLevel = 1;
    /// <summary>
    /// Tells UpdateWindow to animate the picture instead of replacing it at once. Set after a
    /// successful promotion and cleared by SwapSprite or Initialize.
    /// </summary>
    public bool IsPromotionAnimation;

    /// <summary>The skill whose details are shown.</summary>
    public SkillDescription? ShownSkill { get; private set; }

    public bool IsEnabled => ControlPanel is not null && ControlPanel.ActiveSelf;

    public bool IsTierPageOpen => (TowerPromotePanel?.ActiveSelf ?? false) || (HeroPromotePanel?.ActiveSelf ?? false);

    private Action<int>? seePromotionPanel;

    protected override void Awake()
    {
        if (SkillThumbnailHolder is not null && SkillThumbnailPrefab is not null) SkillPooler = new TransformPooler(SkillThumbnailHolder, SkillThumbnailPrefab);
        seePromotionPanel = SeePromotionPanel;
    }

    protected override void Start()
    {
        // Closes whatever is open, so Initialize must be called after Start has run.
        ControlPanel?.SetActive(false);
        SelectedHero = null;
    }

    public void Initialize(HeroData hero, int position, int promotionLevel)
    {
        IsPromotionAnimation = false;
        CurrentPosition = position;
        SelectedHero = hero;
        // The hero and the clamped tier must be set before the next two calls, because the skill
        // icons and the skill details are read from these fields.
        PromotionLevel = hero.ClampPromotion(promotionLevel);
        RebuildSkillIcons();
        UpdateWindow(hero);
        ControlPanel?.SetActive(true);
        // A fresh view always opens on the main display, so this is also the way back from the
        // tier page.
        MainPromoteDisplay?.SetActive(true);
        TowerPromotePanel?.SetActive(false);
        HeroPromotePanel?.SetActive(false);
    }

    /// <summary>Hides the window and forgets the hero (the controller takes over, e.g. waiting for a slot).</summary>
    public void Hide()
    {
        ControlPanel?.SetActive(false);
        SelectedHero = null;
    }

    public void UpdateWindow(HeroData? hero)
    {
        // Handlers pass SelectedHero again after calling the game manager. If that call led to
        // Hide, the field is null and nothing is redrawn.
        if (hero is null) return;
        var progress = GameData.Progress(hero);
        if (TitleText is not null) TitleText.Text = hero.DisplayName;

        bool canAdd;
        // In the wave scene the card counts as placed when it stands on this very slot. Elsewhere
        // the deck decides: progress holds the card's slot for the current preset, and a negative
        // number means it is not in that deck.
        if (Constants.CurrentSceneType == SceneTypeEnum.Wave)
        {
            var onSlot = hero.IsTower ? GameData.GetTowerAtPoint(CurrentPosition) : GameData.GetHeroAtPoint(CurrentPosition);
            canAdd = !ReferenceEquals(onSlot, hero);
        }
        else canAdd = progress[GameData.CurrentPreset] < 0;

        // A card without tiers has no current promotion to read, so its picture is hidden.
        var current = hero.PromotionValues.Count == 0 ? null : progress.CurrentPromotion;
        if (Thumbnail is not null)
        {
            // The old picture stays during the first half of the animation; SwapSprite puts in the
            // new one.
            if (IsPromotionAnimation && current is not null && current.Thumbnail.Length > 0) StartCoroutine(PromoteAnimation());
            else
            {
                Thumbnail.Sprite = current is null ? null : SpriteLookup?.Invoke(current.Thumbnail);
                Thumbnail.GameObject.SetActive(Thumbnail.Sprite is not null);
            }
        }

        // A locked card cannot go into the deck: it would have no level to fight at.
        AddHeroButton?.SetActive(canAdd && progress.IsUnlocked);
        RemoveHeroButton?.SetActive(!canAdd);

        var viewed = Viewed(hero);
        // Each redraw goes back to the details of the tier's first skill.
        if (viewed is { Skills.Count: > 0 }) UpdateSkillWindow(viewed.Skills[0]);

        SetStatsText(hero, progress);
        if (TierText is not null) TierText.Text = string.Format(CultureInfo.InvariantCulture, TierFormat, PromotionLevel);

        // Viewing a tier other than the owned one leaves only the promote buttons. With tier 1
        // owned and tier 2 viewed, both the level and the unlock buttons are hidden.
        bool otherTier = PromotionLevel != progress.PromotionLevel;
        UnlockedButtons?.SetActive(!otherTier && progress.IsUnlocked);
        LockedButtons?.SetActive(!otherTier && !progress.IsUnlocked);
        PromoteButtons?.SetActive(otherTier);

        // One price feeds both labels, since the unlocked and locked button groups are never shown
        // together.
        string gold = progress.GoldForNextLevel.ToString(CultureInfo.InvariantCulture);
        if (UnlockCostText is not null) UnlockCostText.Text = gold;
        if (LevelupCostText is not null) LevelupCostText.Text = gold;
        // Price and requirement belong to the viewed tier, not the owned one. The requirement
        // counts from zero, so 9 reads "Needs Lvl 10".
        if (PromotionCostText is not null) PromotionCostText.Text = (viewed?.EmeraldCost ?? 0).ToString(CultureInfo.InvariantCulture);
        if (PromotionRequirementText is not null)
            PromotionRequirementText.Text = viewed is null ? "" : string.Format(CultureInfo.InvariantCulture, RequirementFormat, viewed.LevelRequirement + 1);
    }

    public void UpdateSkillWindow(SkillDescription skill)
    {
        if (SelectedHero is not { } hero) return;
        ShownSkill = skill;
        if (SkillName is not null) SkillName.Text = skill.Name;
        if (SkillDescription is not null) SkillDescription.Text = skill.Description;
        // An index outside the attack list marks a skill without an ability of its own. Its mana
        // and cooldown containers are hidden, and the method returns before the list is read.
        int index = skill.CorrespondingSpecial;
        bool hasAbility = index >= 0 && index < hero.Attacks.Count;
        ParentOf(SkillFlameText)?.SetActive(hasAbility);
        ParentOf(SkillCooldownText)?.SetActive(hasAbility);
        if (!hasAbility) return;
        var attack = hero.Attacks[index];
        // HeroLevel counts from zero. A cost of 20 with 1.5 more per level gives 24.5 at level 3
        // and shows as 24, because Math.Round takes a midpoint to the even number.
        int level = GameData.Progress(hero).HeroLevel;
        if (SkillCooldownText is not null) SkillCooldownText.Text = string.Format(CultureInfo.InvariantCulture, CooldownFormat, Math.Round((double)attack.Cooldown, 2));
        if (SkillFlameText is not null)
            SkillFlameText.Text = Math.Round((double)attack.Manacost + attack.ManaIncreasePerLevel * (double)level).ToString(CultureInfo.InvariantCulture);
    }

    public void OnLevelUpClicked()
    {
        if (SelectedHero is not { } hero) return;
        var gm = Constants.GameManager;
        gm?.PlayUISound();
        gm?.TryLevelUpHero(hero);
        // Redraws whether or not the level-up succeeded, and reads the field again because the
        // manager's call may have closed the window.
        UpdateWindow(SelectedHero);
    }

    public void OnAddClicked()
    {
        if (SelectedHero is not { } hero) return;
        var gm = Constants.GameManager;
        // A tower opened without a slot goes to the first free one. A hero is passed on with
        // CurrentPosition as it is, even when negative.
        if (hero.IsTower) gm?.SpawnTower(CurrentPosition >= 0 ? CurrentPosition : FreeTowerSlot(), hero);
        else gm?.SpawnHero(CurrentPosition, hero);
        gm?.PlayUISound();
        UpdateWindow(SelectedHero);
    }

    public void OnRemoveClicked()
    {
        if (SelectedHero is not { } hero) return;
        var gm = Constants.GameManager;
        // The card's own slot: the window may have been opened from another slot or from no slot at all.
        int slot = GameData.Progress(hero)[GameData.CurrentPreset];
        // The card is not in the current preset, so the slot the window was opened for is used
        // instead.
        if (slot < 0) slot = CurrentPosition;
        if (hero.IsTower) gm?.RemoveTower(slot);
        else gm?.RemoveHero(slot);
        gm?.PlayUISound();
        UpdateWindow(SelectedHero);
    }

    public void OnPromoteClicked()
    {
        if (SelectedHero is not { } hero) return;
        var gm = Constants.GameManager;
        gm?.PlayUISound();
        // Towers climb their tiers one by one; heroes may jump.
        if (hero.IsTower && PromotionLevel > GameData.Progress(hero).PromotionLevel + 1)
        {
            gm?.ShowNotEnoughResources(GameData.NeedPreviousLevelText);
            return;
        }
        // The game manager decides whether the promotion goes through. On a refusal, or without a
        // manager, the window is only redrawn and no animation starts.
        if (gm is null || !gm.TryPromoteHero(hero, PromotionLevel))
        {
            UpdateWindow(hero);
            return;
        }
        RebuildSkillIcons();
        // Must be set before UpdateWindow, which reads it to choose between the animation and an
        // instant picture change.
        IsPromotionAnimation = true;
        UpdateWindow(hero);
    }

    /// <summary>The end of the picture's promotion animation: the new picture, a shake.</summary>
    public void SwapSprite()
    {
        // PromoteAnimation calls this halfway through, at full size. The window may have closed by
        // then, so the hero is tested again; the flag is cleared in either case.
        if (SelectedHero is { } hero && Thumbnail is not null && hero.PromotionValues.Count > 0)
        {
            Thumbnail.Sprite = SpriteLookup?.Invoke(GameData.Progress(hero).CurrentPromotion.Thumbnail);
            Thumbnail.GameObject.SetActive(Thumbnail.Sprite is not null);
            StartCoroutine(ExtentionMethods.Shake(Thumbnail.Transform, PromoteShakeDuration, PromoteShakeSpeed, PromoteShakeDistance, null));
        }
        IsPromotionAnimation = false;
    }

    /// <summary>
    /// Tap target of the tier tiles: reopens the same card and slot with the tapped tier in view,
    /// which also closes the tier page.
    /// </summary>
    public void SeePromotionPanel(int promotionLevel)
    {
        if (SelectedHero is not { } hero) return;
        Constants.GameManager?.PlayUISound();
        Initialize(hero, CurrentPosition, promotionLevel);
    }

    public void ShowPromotionUI()
    {
        if (SelectedHero is not { } hero) return;
        Constants.GameManager?.PlayUISound();
        int current = GameData.Progress(hero).PromotionLevel;
        MainPromoteDisplay?.SetActive(false);
        TowerPromotePanel?.SetActive(hero.IsTower);
        HeroPromotePanel?.SetActive(!hero.IsTower);
        if (hero.IsTower)
        {
            // Tower tiers form a chain: tier 2 lights the first line and tier 3 lights both.
            TowerPromoteLineT1T2?.SetActive(current > 1);
            TowerPromoteLineT2T3?.SetActive(current > 2);
            ShowTiers(hero, current, TowerPromoteThumbnails);
        }
        else
        {
            // Hero tiers 2 and 3 both branch off tier 1, so at most one of the lines is lit.
            HeroPromoteLineT1T2?.SetActive(current == 2);
            HeroPromoteLineT1T3?.SetActive(current == 3);
            ShowTiers(hero, current, HeroPromoteThumbnails);
        }
    }

    public void CloseWindow()
    {
        if (SelectedHero is not { } hero) return;
        Constants.GameManager?.PlayUISound();
        int current = GameData.Progress(hero).PromotionLevel;
        // Closing goes in two steps. From the tier page or another tier's view, the first press
        // returns to the owned tier, and only the next one closes the window.
        if (IsTierPageOpen || PromotionLevel != current)
        {
            Initialize(hero, CurrentPosition, current);
            return;
        }
        ControlPanel?.SetActive(false);
        // The list sits on the same object and takes over for the same slot; without it the window
        // simply closes.
        if (GameObject.GetComponent<HeroListViewManager>() is { } list)
        {
            if (hero.IsTower) list.Initialize(HeroListViewManager.TowerPanel, GameData.GetTowerAtPoint(CurrentPosition), GameData.TowerList, CurrentPosition, GameData);
            else list.Initialize(HeroListViewManager.HeroPanel, GameData.GetHeroAtPoint(CurrentPosition), GameData.HeroList, CurrentPosition, GameData);
        }
        SelectedHero = null;
    }

    private void SetStatsText(HeroData hero, HeroProgress progress)
    {
        // HeroLevel counts from zero, so 4 reads "Lvl 5"; a negative level still reads "Lvl 1".
        string level = string.Format(CultureInfo.InvariantCulture, LevelFormat, Math.Max(progress.HeroLevel + 1, 1));
        if (LevelText is not null) LevelText.Text = level;
        if (TowerLevelText is not null) TowerLevelText.Text = level;
        if (HeroLevelText is not null) HeroLevelText.Text = level;
        // The level labels above are filled even for a card without unit data; the stats below
        // need it.
        if (hero.UnitData is null) return;
        // A locked card shows what it would do at its first level.
        int statLevel = Math.Max(progress.HeroLevel, 0);
        // Uses the viewed tier, so the player sees the damage a promotion would bring. The call
        // takes the tier counted from zero.
        float damage = hero.UnitData.GetDamageAtLevel(statLevel, PromotionLevel - 1);
        if (DamageText is not null) DamageText.Text = Math.Round((double)damage).ToString(CultureInfo.InvariantCulture);
        ParentOf(DamageText)?.SetActive(damage > 0f);
        double fireRate = Math.Round((double)hero.UnitData.GetTimeBetweenAttacks(statLevel), 2);
        if (FireRateText is not null) FireRateText.Text = string.Format(CultureInfo.InvariantCulture, FireRateFormat, fireRate);
        // Tested after rounding to two decimals, so a time of 0.004 counts as none and hides its
        // container.
        ParentOf(FireRateText)?.SetActive(fireRate > 0);
    }

    private void RebuildSkillIcons()
    {
        // Old icons go back to the pool before the early return, so a card without a valid tier
        // shows none of the previous card's skills.
        SkillPooler?.DeactivateAll();
        if (SkillPooler is null || SelectedHero is not { } hero || Viewed(hero) is not { } viewed) return;
        foreach (var skill in viewed.Skills)
        {
            var icon = SkillPooler.GetObj();
            if (icon.GetComponent<Image>() is { } image) image.Sprite = SpriteLookup?.Invoke(skill.Icon);
            if (icon.GetComponent<Button>() is { } button)
            {
                // A pooled icon may still carry the listener for the skill it showed before.
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => UpdateSkillWindow(skill));
            }
        }
    }

    private void ShowTiers(HeroData hero, int current, PromotionTierThumbnail[] thumbnails)
    {
        for (int i = 0; i < thumbnails.Length; i++)
        {
            int tier = i + 1;
            // The page can have more tiles than the hero has tiers; the spare ones are hidden.
            if (tier > hero.PromotionValues.Count)
            {
                thumbnails[i].GameObject.SetActive(false);
                continue;
            }
            thumbnails[i].Show(hero.GetPromotion(tier), tier, tier == current ? SelectedSprite : DefaultSprite, SpriteLookup, seePromotionPanel ??= SeePromotionPanel);
        }
    }

    /// <summary>
    /// Grows the picture from 1 to 1.3 in 0.15 seconds, swaps it at the peak and shrinks it back.
    /// Halfway through the growth, at 0.075 seconds, the scale is 1.15. UpdateWindow starts this
    /// only when Thumbnail is set.
    /// </summary>
    private IEnumerator PromoteAnimation()
    {
        var t = Thumbnail!.Transform;
        const float half = 0.15f;
        for (float e = 0f; e < half; e += Time.DeltaTime)
        {
            t.LocalScale = Vector3.One * (1f + 0.3f * (e / half));
            yield return null;
        }
        SwapSprite();
        for (float e = 0f; e < half; e += Time.DeltaTime)
        {
            t.LocalScale = Vector3.One * (1.3f - 0.3f * (e / half));
            yield return null;
        }
        // The loop ends on a frame that rarely matches the end exactly, so the scale is set to 1
        // here.
        t.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Null when the viewed tier lies outside 1 to the number of tiers, as it does for a card
    /// without any. Callers then show no skills and a price of 0.
    /// </summary>
    private PromotionData? Viewed(HeroData hero) =>
        PromotionLevel >= 1 && PromotionLevel <= hero.PromotionValues.Count ? hero.GetPromotion(PromotionLevel) : null;

    /// <summary>
    /// Returns the lowest empty slot, or 0 when all are taken; SpawnTower then receives an occupied
    /// slot.
    /// </summary>
    private int FreeTowerSlot()
    {
        for (int i = 0; i < Constants.PVPMaxTowers; i++)
            if (GameData.GetTowerAtPoint(i) is null) return i;
        return 0;
    }

    /// <summary>
    /// Callers switch the label's parent, so whatever else sits in that container appears and
    /// disappears with the value.
    /// </summary>
    private static GameObject? ParentOf(Label? label) => label?.Transform.Parent?.GameObject;
}
