using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Battle;

// Seam: the castle, archer and tower work fills this file (towers on their slots, archers on the wall, castle
// looks by level, smoke, flashes, the published "HP"). What is here already keeps the two castles' hit points
// and ends a match against the computer when one falls.
public sealed partial class PVPGameManager
{
    public void InitializeTowers() => SpawnedTowers.Clear();

    public void CreateTower(HeroData tower, Transform location) { }

    public void DisplayTowerAbove(int index) { }

    public void OnTowerSpaceTapped(Transform t) { }

    public void RemoveTower(int position) { }

    public void SpawnTower(int index, HeroData tower) { }

    public void TryUpgradeArcher() { }

    public void TryUpgradeCastle() { }

    /// <summary>Refills both castle values and their bars.</summary>
    public void OnCastleUpgraded()
    {
        AllyCastleHP = GameData.CastleMaxHP;
        AllyCastleMP = GameData.CastleMaxMP;
        AllyCastleHPFillBar?.Initialize(AllyCastleHP);
        AllyCastleMPFillBar?.Initialize(AllyCastleMP);
    }

    public void OnArcherUpgraded() { }

    private void UpdateSpawnedTowers() { }

    private void UpdateTowers() { }

    public void ModifyCastleHP(float amount, float xPosition, bool isAlly)
    {
        if (!CanUpdateLocally) return;
        if (isAlly)
        {
            EnemyCastleHP -= amount;
            if (EnemyCastleHPFillBar is not null) EnemyCastleHPFillBar.FillPercent = EnemyMaxHP > 0f ? EnemyCastleHP / EnemyMaxHP : 0f;
        }
        else
        {
            AllyCastleHP -= amount;
            float max = GameData.CastleMaxHP;
            if (AllyCastleHPFillBar is not null) AllyCastleHPFillBar.FillPercent = max > 0f ? AllyCastleHP / max : 0f;
        }
        if (IsResultScreenVisible) return;
        // Seam: online, the opponent-mirror work raises the room's end event here instead.
        if ((AllyCastleHP <= 0f || EnemyCastleHP <= 0f) && IsVsAI) StartCoroutine(EndGame(DecideByCastles()));
    }
}
