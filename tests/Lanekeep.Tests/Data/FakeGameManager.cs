/*
 * Keeps a mana pool and a list of notices in memory so that hero casts can be tested without a
 * battle. A cast spends through ModifyCastleMP, which either lowers the pool or records a refusal.
 * The remaining battle methods throw, so data code that starts to depend on one of them fails the
 * test at that call and does not pass by accident.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Data;

/// <summary>A battle controller with castle mana only; the data layer calls nothing else.</summary>
internal sealed class FakeGameManager : IGameManager
{
    /// <summary>
    /// Starts at 0, so a test has to fill it before a cast with a cost can succeed.
    /// </summary>
    public float Mana;
    /// <summary>
    /// Holds refusals from ModifyCastleMP and texts from ShowNotEnoughResources together, in the
    /// order they came.
    /// </summary>
    public readonly List<string> Notices = new();

    /// <summary>
    /// Spends the amount if the pool covers it and tells the caller whether it did. With 10 mana, a
    /// cost of 10 succeeds and leaves 0, because only a larger amount is refused; a further cost of
    /// 1 then returns false.
    /// </summary>
    public bool ModifyCastleMP(float amount)
    {
        if (amount > Mana)
        {
            Notices.Add("Need More Mana!");
            return false;
        }
        // Reached only after the check, so a refused cast costs nothing. A negative amount passes
        // the check and adds mana.
        Mana -= amount;
        return true;
    }

    /// <summary>
    /// Keeps the text as given, so a test can compare the exact message.
    /// </summary>
    public void ShowNotEnoughResources(string resourceText) => Notices.Add(resourceText);

    /// <summary>
    /// From here on a call means that the code under test has left the part of the battle modelled
    /// here.
    /// </summary>
    public void InitializeHero() => throw new NotSupportedException();
    public void OnHeroSpaceTapped(Transform t) => throw new NotSupportedException();
    public void DisplayHeroAbove(int index) => throw new NotSupportedException();
    public void CreateHero(HeroData hero, Transform location) => throw new NotSupportedException();
    public void RemoveHero(int position) => throw new NotSupportedException();
    public void SpawnHero(int position, HeroData hero) => throw new NotSupportedException();
    public void TryLevelUpHero(HeroData hero) => throw new NotSupportedException();
    public bool TryPromoteHero(HeroData hero, int newLevel) => throw new NotSupportedException();
    public void InitializeTowers() => throw new NotSupportedException();
    public void CreateTower(HeroData tower, Transform location) => throw new NotSupportedException();
    public void DisplayTowerAbove(int index) => throw new NotSupportedException();
    public void OnTowerSpaceTapped(Transform t) => throw new NotSupportedException();
    public void RemoveTower(int position) => throw new NotSupportedException();
    public void SpawnTower(int index, HeroData tower) => throw new NotSupportedException();
    public void TryUpgradeArcher() => throw new NotSupportedException();
    public void TryUpgradeCastle() => throw new NotSupportedException();
    public void PlayerGainEmerald(int emeralds) => throw new NotSupportedException();
    /// <summary>
    /// Methods with a result throw as well, since a made-up 0 or false could be taken for a real
    /// answer.
    /// </summary>
    public int PlayerGainGold(float gold, bool spawnUI) => throw new NotSupportedException();
    public void PlayerGainXP(float xp) => throw new NotSupportedException();
    public void SpawnResourceSpentUI(ResourceTypeEnum resourceType, int amountLost, string gained) => throw new NotSupportedException();
    public bool UseGold(int amount, string valueGained, string successSound) => throw new NotSupportedException();
    public void ModifyCastleHP(float amount, float xPosition, bool isAlly) => throw new NotSupportedException();
    public bool UseTalentPoint(int currentCost) => throw new NotSupportedException();
    public void OnCharacterDied(MovingCharacterUnit characterUnit) => throw new NotSupportedException();
    public void ShowSettings() => throw new NotSupportedException();
    public void ToggleMusic(bool newVal) => throw new NotSupportedException();
    public void ToggleSFX(bool newVal) => throw new NotSupportedException();
    public void PlayUISound() => throw new NotSupportedException();
    public void UpgradeResetHeroAndTowerValues() => throw new NotSupportedException();
    public FillBar? HijackBossFillBar() => throw new NotSupportedException();
    public void SpawnDamagePrefab(Vector2 position, float damage) => throw new NotSupportedException();
    public void SpawnGoldPrefab(Vector2 position, float gold) => throw new NotSupportedException();
    public void UpdateWaveSpeed() => throw new NotSupportedException();
    public void BossShakeCamera() => throw new NotSupportedException();
    public int GetLane(Vector3 unitPosition) => throw new NotSupportedException();
}
