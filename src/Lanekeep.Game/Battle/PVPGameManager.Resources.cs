/*
 * Credits gold, XP and emeralds, charges gold, mana and talent points, and keeps the matching
 * texts and bars in step. Gains of gold and XP are first raised by the bonuses summed over
 * SpawnedTowers, then stored in GameData, and only then is the display refreshed from the stored
 * value. Payments test the balance before changing anything and return false with a notice when it
 * is too low, so a caller must check the result before granting what was bought. Texts, bars and
 * popup pools may be unbound; the amounts still change without them.
 */
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Battle;

public sealed partial class PVPGameManager
{
    /// <summary>Sum of the field towers' gold bonus, as a fraction.</summary>
    public float PlayerGoldBonusPercent
    {
        // Towers hold whole percent and their bonuses add up rather than multiply: 10 and 15 give
        // 0.25. With no towers the result is 0.
        get
        {
            float sum = 0f;
            for (int i = 0; i < SpawnedTowers.Count; i++) sum += SpawnedTowers[i].GoldBonusPercent;
            return sum / 100f;
        }
    }

    public float PlayerXPBonusPercent
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < SpawnedTowers.Count; i++) sum += SpawnedTowers[i].XPBonusPercent;
            return sum / 100f;
        }
    }

    public int PlayerGainGold(float gold, bool spawnUI)
    {
        // Rounds once, after the bonus is added: 40 gold at 0.25 gives 50. The same rounded number
        // is stored, counted for the wave and returned, so the three agree.
        int g = Rounding.HalfEven(gold * PlayerGoldBonusPercent + gold);
        GameData.AddGold(g);
        // The saturating add holds the wave total at the limit of its type instead of letting it
        // wrap to a negative number.
        GoldInWave = Rounding.SaturatingAdd(GoldInWave, g);
        UpdateGoldUI();
        return g;
    }

    /// <summary>
    /// One gain can cover several levels. If the next levels need 100 and then 150, a total of 260
    /// XP passes both and leaves 10.
    /// </summary>
    public void PlayerGainXP(float xp)
    {
        GameData.CurrentXP += xp * (1f + PlayerXPBonusPercent);
        bool levelled = false;
        int need = GameData.XPForNextLevel;
        // A level needs at least one point, so a broken formula cannot loop forever.
        while (GameData.CurrentXP >= need)
        {
            if (need <= 0)
            {
                Engine.Diagnostics.Log.Write(string.Format(CultureInfo.InvariantCulture,
                    "XP needed for level {0} is {1}; no further level-up.", GameData.CurrentLevel + 1, need));
                break;
            }
            int before = GameData.CurrentLevel;
            GameData.CurrentXP -= need;
            GameData.CurrentLevel = before + 1;
            // Reads the level back: if the property did not keep the higher value, another round
            // would charge XP for the same level again.
            if (GameData.CurrentLevel == before) break;
            levelled = true;
            // The threshold depends on the level, so it must be read again after the level has
            // changed.
            need = GameData.XPForNextLevel;
        }
        // Placed after the loop so that a gain of several levels refreshes the display once, with
        // the final level.
        if (levelled)
        {
            XPFillBar?.UpdateText(LevelText(GameData.CurrentLevel));
            RefreshDeckDisplay();
        }
        UpdateXPUI();
    }

    /// <summary>Seam: the upgrade-screen work refreshes the deck slots (level locks) here.</summary>
    private void RefreshDeckDisplay() { }

    public void PlayerGainEmerald(int emeralds)
    {
        // Zero and negative amounts are ignored, so this method cannot be used to take emeralds
        // away.
        if (emeralds <= 0) return;
        GameData.AddEmeralds(emeralds);
        UpdateEmeraldUI();
    }

    public void UpdateGoldUI()
    {
        if (GoldText is not null) GoldText.Text = GameData.GoldCollected.ToKFormat();
    }

    public void UpdateEmeraldUI()
    {
        if (EmeraldsText is not null) EmeraldsText.Text = GameData.EmeraldsCollected.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateXPUI()
    {
        int need = GameData.XPForNextLevel;
        // 30 XP of 120 fills 0.25. A threshold of zero or less shows a full bar, which avoids the
        // division.
        if (XPFillBar is not null) XPFillBar.FillPercent = need > 0 ? GameData.CurrentXP / need : 1f;
    }

    public void ShowNotEnoughResources(string resourceText)
    {
        if (NotEnoughResourcesText is null) return;
        // The label is searched among inactive objects too, since the notice may be switched off
        // at this moment.
        if (NotEnoughResourcesText.GetComponentInChildren<Engine.UI.Label>(includeInactive: true) is { } l) l.Text = resourceText;
        // Switching off first makes a notice that is already showing go through activation again;
        // the text is set before that.
        NotEnoughResourcesText.SetActive(false);
        NotEnoughResourcesText.SetActive(true);
    }

    /// <summary>Seam: the resource-spent popup (interface widgets) shows here; until then the purchase is only logged.</summary>
    public void SpawnResourceSpentUI(ResourceTypeEnum resourceType, int amountLost, string gained) =>
        Engine.Diagnostics.Log.Write($"Spent {amountLost} {resourceType} for {gained}");

    /// <summary>Seam: the upgrade-screen work adds the XP for spent gold and the "UsedGold" event.</summary>
    public bool UseGold(int amount, string valueGained, string successSound)
    {
        if (GameData.GoldCollected < amount)
        {
            ShowNotEnoughResources(GameData.NotEnoughGold);
            AudioManager.Instance?[Constants.NoResourcesKey]?.Play();
            return false;
        }
        GameData.AddGold(-amount);
        UpdateGoldUI();
        SpawnResourceSpentUI(ResourceTypeEnum.Gold, amount, valueGained);
        AudioManager.Instance?[successSound]?.Play();
        return true;
    }

    /// <summary>
    /// A positive amount is spent, not added. With 30 held, 30 passes and leaves 0, while 31
    /// returns false and leaves the pool as it was.
    /// </summary>
    public bool ModifyCastleMP(float amount)
    {
        if (amount > AllyCastleMP)
        {
            ShowNotEnoughResources(GameData.NotEnoughManaText);
            return false;
        }
        AllyCastleMP -= amount;
        float max = GameData.CastleMaxMP;
        if (AllyCastleMPFillBar is not null) AllyCastleMPFillBar.FillPercent = max > 0f ? AllyCastleMP / max : 0f;
        return true;
    }

    /// <summary>Checks that <paramref name="currentCost"/> points are held but spends one.</summary>
    public bool UseTalentPoint(int currentCost)
    {
        if (GameData.TalentPoints < currentCost)
        {
            ShowNotEnoughResources(GameData.NotEnoughSkillPointsText);
            AudioManager.Instance?[Constants.NoResourcesKey]?.Play();
            return false;
        }
        GameData.TalentPoints -= 1;
        return true;
    }

    /// <summary>
    /// Damage is passed as a positive number and the format adds the minus sign: 12.4 shows as
    /// "-12".
    /// </summary>
    public void SpawnDamagePrefab(Vector2 position, float damage) =>
        SpawnPopup(DamagePrefabPooler, position, string.Format(CultureInfo.InvariantCulture, "-{0}", Rounding.HalfEven(damage)));

    public void SpawnGoldPrefab(Vector2 position, float gold) =>
        SpawnPopup(GoldGainPooler, position, string.Format(CultureInfo.InvariantCulture, "+{0}", Rounding.HalfEven(gold)));

    private static void SpawnPopup(TransformPooler? pool, Vector2 position, string text)
    {
        if (pool is null) return;
        var go = pool.GetObj();
        var p = new Vector3(position.X, position.Y, 0f);
        // FloatingText takes both place and text; a pooled object without it is only moved, and
        // the text is dropped.
        if (go.GetComponent<FloatingText>() is { } f) f.Show(p, text);
        else go.Transform.Position = p;
    }

    public void OnCharacterDied(MovingCharacterUnit characterUnit) { }

    public FillBar? HijackBossFillBar() => null;

    /// <summary>
    /// Also ends the freeze that ReturnToMainMenu sets with scale 0 while it asks for confirmation.
    /// </summary>
    public void UpdateWaveSpeed() => Time.TimeScale = 1f;

    public void BossShakeCamera() { }
}
