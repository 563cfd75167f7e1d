using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Menus;

/// <summary>
/// One row of the hero or tower list: picture, name, description, level, the "in deck" marker, the lock with its
/// unlock price, and the first skill's icon.
/// </summary>
public sealed class HeroListEntry : Behaviour, IHeroDisplay
{
    public const string LevelFormat = "Lvl: {0}";

    public Image? Background, Picture, SkillIcon;
    public Sprite? SelectedSprite, UnselectedSprite;
    public Label? NameText, Description, Level, UnlockPrice;
    public GameObject? PlacedMarker, Lock;
    public Func<string, Sprite?>? SpriteLookup;

    public HeroData? Hero { get; private set; }
    public bool IsSelected { get; private set; }

    public void Initialize(HeroData hero, bool isSelected, DataManager gameData)
    {
        Hero = hero;
        IsSelected = isSelected;
        var progress = gameData.Progress(hero);
        if (Background is not null) Background.Sprite = isSelected ? SelectedSprite : UnselectedSprite;
        var promotion = hero.PromotionValues.Count == 0 ? null : progress.CurrentPromotion;
        ShowSprite(Picture, promotion is null ? null : SpriteLookup?.Invoke(promotion.Thumbnail));
        if (NameText is not null) NameText.Text = hero.DisplayName;
        // The upgrade screen places a preview of every deck card, so a card with a slot stands on the field.
        PlacedMarker?.SetActive(progress[gameData.CurrentPreset] >= 0);
        Lock?.SetActive(!progress.IsUnlocked);
        if (UnlockPrice is not null) UnlockPrice.Text = progress.IsUnlocked ? "" : progress.GoldForNextLevel.ToKFormat();
        if (Description is not null) Description.Text = hero.Description;
        if (Level is not null)
            Level.Text = progress.IsUnlocked ? string.Format(CultureInfo.InvariantCulture, LevelFormat, progress.HeroLevel + 1) : "";
        var skills = promotion?.Skills;
        ShowSprite(SkillIcon, skills is { Count: > 0 } ? SpriteLookup?.Invoke(skills[0].Icon) : null);
    }

    private static void ShowSprite(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite is not null);
    }
}
