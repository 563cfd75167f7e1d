/*
 * Fills one hero-list entry from the hero's progress and the player's gold. Deck membership is
 * worked out afresh from the current preset, whatever isSelected says, and a label or image that
 * is not found is skipped.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

/// <summary>An entry of the hero list: icon, level or "locked", spawn cooldown, and whether it is in the deck.</summary>
public sealed class PVPHeroButton : Behaviour, IHeroDisplay
{
    public const string Background = "0/0", HeroIcon = "0/0/0", LevelText = "0/0/1", CooldownText = "0/0/2/0", CanLevelUpMarker = "0/0/3";
    public const string LockedText = "locked";

    public Color SelectedColor = Color.White, UnselectedColor = Color.White;
    public Color SelectedTextColor = Color.White, UnselectedTextColor = Color.White;

    public void Initialize(HeroData hero, bool isSelected, DataManager gameData)
    {
        _ = isSelected;
        var root = Transform;
        var progress = gameData.Progress(hero);
        // A slot number of zero or more in the current preset means the hero is in the deck; a
        // negative one means it is not.
        bool inDeck = progress[gameData.CurrentPreset] >= 0;
        bool unlocked = progress.HeroLevel >= 0;

        HeroSlotDisplay.SetText(root, CooldownText, HeroSlotDisplay.Number(hero.SpawnCD));
        var level = HeroSlotDisplay.At<Label>(root, LevelText);
        if (level is not null)
        {
            level.Text = unlocked ? HeroSlotDisplay.LevelLabel(progress.HeroLevel) : LockedText;
            level.Color = HeroSlotDisplay.Pick(inDeck, SelectedTextColor, UnselectedTextColor);
        }
        var background = HeroSlotDisplay.At<Image>(root, Background);
        if (background is not null) background.Color = HeroSlotDisplay.Pick(inDeck, SelectedColor, UnselectedColor);
        var icon = HeroSlotDisplay.At<Image>(root, HeroIcon);
        if (icon is not null) icon.Sprite = HeroSlotDisplay.Icon(progress, normal: unlocked);
        // The unlocked test keeps the marker off a locked hero the player could afford. Gold equal
        // to the price is enough: 500 against 500 shows it.
        HeroSlotDisplay.SetShown(root, CanLevelUpMarker, unlocked && gameData.GoldCollected >= progress.GoldForNextLevel);
    }
}
