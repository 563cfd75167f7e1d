/*
 * Implements the whole game manager interface for tests in which only a few calls matter. Castle
 * hits, deaths and damage numbers are appended to public lists in the order they arrive, and
 * GetLane computes a real answer from LaneX. The other members do nothing or return false, zero or
 * null, so hero, tower, resource and settings calls leave no trace to assert on.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Tests.Units;

/// <summary>A battle controller that records what units tell it; three lanes at x = -1.5, 0, 1.5.</summary>
internal sealed class RecordingGameManager : IGameManager
{
    public readonly List<(float Amount, float X, bool IsAlly)> CastleHits = new();
    public readonly List<MovingCharacterUnit> Deaths = new();
    public readonly List<float> DamageNumbers = new();
    /// <summary>
    /// Can be replaced by a test; GetLane reads it afresh on each call and returns an index into
    /// it.
    /// </summary>
    public float[] LaneX = { -1.5f, 0f, 1.5f };

    public void ModifyCastleHP(float amount, float xPosition, bool isAlly) => CastleHits.Add((amount, xPosition, isAlly));
    public void OnCharacterDied(MovingCharacterUnit characterUnit) => Deaths.Add(characterUnit);
    public void SpawnDamagePrefab(Vector2 position, float damage) => DamageNumbers.Add(damage);

    public int GetLane(Vector3 unitPosition)
    {
        // Starting at -1 means an empty LaneX, or a NaN x that never compares as smaller, gives no
        // lane. Otherwise the nearest lane wins, and the earlier one on a tie: x = -0.75 lies 0.75
        // from lanes 0 and 1 and gives 0.
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < LaneX.Length; i++)
        {
            float d = MathF.Abs(unitPosition.X - LaneX[i]);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public void InitializeHero() { }
    public void OnHeroSpaceTapped(Transform t) { }
    public void DisplayHeroAbove(int index) { }
    public void CreateHero(HeroData hero, Transform location) { }
    public void RemoveHero(int position) { }
    public void SpawnHero(int position, HeroData hero) { }
    public void TryLevelUpHero(HeroData hero) { }
    /// <summary>
    /// False here, as in the gold, mana and talent calls below, reports a refusal, so code that
    /// asks first takes its "could not" path.
    /// </summary>
    public bool TryPromoteHero(HeroData hero, int newLevel) => false;
    public void InitializeTowers() { }
    public void CreateTower(HeroData tower, Transform location) { }
    public void DisplayTowerAbove(int index) { }
    public void OnTowerSpaceTapped(Transform t) { }
    public void RemoveTower(int position) { }
    public void SpawnTower(int index, HeroData tower) { }
    public void TryUpgradeArcher() { }
    public void TryUpgradeCastle() { }
    public void PlayerGainEmerald(int emeralds) { }
    public int PlayerGainGold(float gold, bool spawnUI) => 0;
    public void PlayerGainXP(float xp) { }
    public void ShowNotEnoughResources(string resourceText) { }
    public void SpawnResourceSpentUI(ResourceTypeEnum resourceType, int amountLost, string gained) { }
    public bool UseGold(int amount, string valueGained, string successSound) => false;
    public bool ModifyCastleMP(float amount) => false;
    public bool UseTalentPoint(int currentCost) => false;
    public void ShowSettings() { }
    public void ToggleMusic(bool newVal) { }
    public void ToggleSFX(bool newVal) { }
    public void PlayUISound() { }
    public void UpgradeResetHeroAndTowerValues() { }
    /// <summary>
    /// Callers get no bar and must cope with null.
    /// </summary>
    public FillBar? HijackBossFillBar() => null;
    public void SpawnGoldPrefab(Vector2 position, float gold) { }
    public void UpdateWaveSpeed() { }
    public void BossShakeCamera() { }
}
