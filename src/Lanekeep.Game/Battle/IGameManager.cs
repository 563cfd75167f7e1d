using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

/// <summary>
/// The battle controller of the running scene, as units, specials, cards and windows reach it (through
/// <see cref="Constants.GameManager"/>). Operations run on the main thread only. Spending operations never
/// spend partially and show their own refusal text.
/// </summary>
public interface IGameManager
{
    /// <summary>Builds the hero side from the current preset (cards in a battle, placed heroes on the upgrade screen).</summary>
    void InitializeHero();

    void OnHeroSpaceTapped(Transform t);

    /// <summary>Highlights deck slot <paramref name="index"/>; a negative index does nothing.</summary>
    void DisplayHeroAbove(int index);

    /// <summary>Creates the hero's field character at the slot node, scaled like the slot, bound to <paramref name="hero"/>.</summary>
    void CreateHero(HeroData hero, Transform location);

    /// <summary>Takes the hero of deck slot <paramref name="position"/> out of the current preset and off the field.</summary>
    void RemoveHero(int position);

    /// <summary>Puts <paramref name="hero"/> into deck slot <paramref name="position"/> of the current preset.</summary>
    void SpawnHero(int position, HeroData hero);

    /// <summary>Pays the next-level gold through <see cref="UseGold"/> and on success raises the level by one.</summary>
    void TryLevelUpHero(HeroData hero);

    /// <summary>Pays the emeralds of promotion <paramref name="newLevel"/> and sets it; false when refused (message shown).</summary>
    bool TryPromoteHero(HeroData hero, int newLevel);

    void InitializeTowers();

    void CreateTower(HeroData tower, Transform location);

    /// <summary>Highlights tower slot <paramref name="index"/>; negative does nothing.</summary>
    void DisplayTowerAbove(int index);

    void OnTowerSpaceTapped(Transform t);

    void RemoveTower(int position);

    /// <summary>Puts <paramref name="tower"/> into tower slot <paramref name="index"/>, replacing what was there.</summary>
    void SpawnTower(int index, HeroData tower);

    void TryUpgradeArcher();

    void TryUpgradeCastle();

    /// <summary>Adds emeralds (nothing for 0 or less) and refreshes the display.</summary>
    void PlayerGainEmerald(int emeralds);

    /// <summary>Adds gold raised by the tower gold bonus, rounded to nearest; returns the amount added.</summary>
    int PlayerGainGold(float gold, bool spawnUI);

    /// <summary>Adds XP raised by the tower XP bonus and levels the player up as often as it allows.</summary>
    void PlayerGainXP(float xp);

    /// <summary>Shows the short-lived notice, restarting its animation; used for every refusal.</summary>
    void ShowNotEnoughResources(string resourceText);

    void SpawnResourceSpentUI(ResourceTypeEnum resourceType, int amountLost, string gained);

    /// <summary>Spends <paramref name="amount"/> gold if held (popup, sound); otherwise the not-enough-gold text, "NoResources", false.</summary>
    bool UseGold(int amount, string valueGained, string successSound);

    /// <summary>A unit hit a castle. <paramref name="isAlly"/> true: a local unit hit the enemy castle.</summary>
    void ModifyCastleHP(float amount, float xPosition, bool isAlly);

    /// <summary>Spends <paramref name="amount"/> castle mana if held (equal succeeds); otherwise shows the mana text, false.</summary>
    bool ModifyCastleMP(float amount);

    /// <summary>Checks <paramref name="currentCost"/> points are held but spends one.</summary>
    bool UseTalentPoint(int currentCost);

    /// <summary>A walking unit has just died (after hiding its health bar).</summary>
    void OnCharacterDied(MovingCharacterUnit characterUnit);

    void ShowSettings();

    void ToggleMusic(bool newVal);

    void ToggleSFX(bool newVal);

    /// <summary>Plays "SelectUI".</summary>
    void PlayUISound();

    /// <summary>Ends a hero or tower selection: clears the pending hero, restores highlights and layers.</summary>
    void UpgradeResetHeroAndTowerValues();

    /// <summary>A screen-space health bar for a unit without its own (a boss); may be none.</summary>
    FillBar? HijackBossFillBar();

    /// <summary>A pooled "-{0}" damage number (rounded) at <paramref name="position"/>.</summary>
    void SpawnDamagePrefab(Vector2 position, float damage);

    /// <summary>A pooled "+{0}" gold number at <paramref name="position"/>.</summary>
    void SpawnGoldPrefab(Vector2 position, float gold);

    /// <summary>Re-applies the mode's game speed.</summary>
    void UpdateWaveSpeed();

    void BossShakeCamera();

    /// <summary>Index of the lane start nearest in x (ties: lower index); −1 in a mode without lanes.</summary>
    int GetLane(Vector3 unitPosition);
}
