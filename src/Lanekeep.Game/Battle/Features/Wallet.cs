using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Services.Analytics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Battle;

/// <summary>Gold, emeralds, XP and talent points with their texts and popups, and the short notice.</summary>
public sealed class Wallet : BattleFeature, INotices
{
    // ---- Authored bindings ----

    public Label? GoldText, EmeraldsText;
    public UIFillBar? XPFillBar;
    public Template? DamagePrefab, GoldGainedPrefab;
    public Transform? DamagePrefabManager, GoldGainedPrefabManager;
    public GameObject? NotEnoughResourcesText;

    /// <summary>Shows what a purchase cost; without one the spend is only logged.</summary>
    public ResourceDeductedPopup? ResourceSpentPopup;

    // ---- Run-time state ----

    public TransformPooler? DamagePrefabPooler, GoldGainPooler;
    public int GoldInWave;

    internal ITowerBonuses Towers = null!;
    internal IDeckDisplay Upgrade = null!;

    internal void CreatePoolers()
    {
        if (DamagePrefab is not null && DamagePrefabManager is not null)
        {
            DamagePrefabPooler = new TransformPooler(DamagePrefabManager, DamagePrefab);
            // About the most numbers a crowded fight shows at once: built here, not in the fight.
            DamagePrefabPooler.Warm(WarmDamageNumbers);
        }
        if (GoldGainedPrefab is not null && GoldGainedPrefabManager is not null) GoldGainPooler = new TransformPooler(GoldGainedPrefabManager, GoldGainedPrefab);
    }

    /// <summary>The first run: the texts and bars of what the profile holds, no notice.</summary>
    internal void Begin()
    {
        XPFillBar?.Initialize(LevelText(GameData.CurrentLevel));
        UpdateXPUI();
        UpdateGoldUI();
        UpdateEmeraldUI();
        NotEnoughResourcesText?.SetActive(false);
    }

    /// <summary>Developer keys: G doubles the gold (or gives ten), E the emeralds, X gives a quarter level.</summary>
    internal void DeveloperKeys(InputState input)
    {
        if (input.GetKeyDown(Key.G))
        {
            int g = GameData.GoldCollected;
            PlayerGainGold(g == 0 ? 10 : g, false);
        }
        if (input.GetKeyDown(Key.E))
        {
            int e = GameData.EmeraldsCollected;
            PlayerGainEmerald(e == 0 ? 10 : e);
        }
        if (input.GetKeyDown(Key.X)) PlayerGainXP(GameData.XPForNextLevel / 4);
    }

    /// <summary>Sum of the field towers' gold bonus, as a fraction.</summary>
    public float PlayerGoldBonusPercent => Towers.GoldBonusPercent;

    public float PlayerXPBonusPercent => Towers.XPBonusPercent;

    public int PlayerGainGold(float gold, bool spawnUI)
    {
        int g = Rounding.HalfEven(gold * PlayerGoldBonusPercent + gold);
        GameData.AddGold(g);
        GoldInWave = Rounding.SaturatingAdd(GoldInWave, g);
        UpdateGoldUI();
        return g;
    }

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
            if (GameData.CurrentLevel == before) break;
            levelled = true;
            need = GameData.XPForNextLevel;
        }
        if (levelled)
        {
            XPFillBar?.UpdateText(LevelText(GameData.CurrentLevel));
            RefreshDeckDisplay();
        }
        UpdateXPUI();
    }

    /// <summary>A new level may open deck slots.</summary>
    private void RefreshDeckDisplay() => Upgrade.UpdateDeckDisplay(-1);

    public void PlayerGainEmerald(int emeralds)
    {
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
        if (XPFillBar is not null) XPFillBar.FillPercent = need > 0 ? GameData.CurrentXP / need : 1f;
    }

    void INotices.ShowNotEnoughResources(string resourceText)
    {
        if (NotEnoughResourcesText is null) return;
        if (NotEnoughResourcesText.GetComponentInChildren<Engine.UI.Label>(includeInactive: true) is { } l) l.Text = resourceText;
        NotEnoughResourcesText.SetActive(false);
        NotEnoughResourcesText.SetActive(true);
    }

    /// <summary>The popup of what was spent (and gained), where it was built; every spend is also logged.</summary>
    public void SpawnResourceSpentUI(ResourceTypeEnum resourceType, int amountLost, string gained)
    {
        Engine.Diagnostics.Log.Write($"Spent {amountLost} {resourceType} for {gained}");
        if (ResourceSpentPopup is { } popup && popup != null)
            popup.Initialize(popup.Transform.Position, (int)resourceType, amountLost, gained);
    }

    /// <summary>Spends gold; part of it becomes XP, credited before the gold is taken.</summary>
    public bool UseGold(int amount, string valueGained, string successSound)
    {
        if (amount < 0 || GameData.GoldCollected < amount)
        {
            ShowNotEnoughResources(GameData.NotEnoughGold);
            AudioManager.Instance?[Constants.NoResourcesKey]?.Play();
            return false;
        }
        LogUsedGold(amount, valueGained);
        PlayerGainXP(GameData.GoldToXPPercent * amount / 100f);
        SpawnResourceSpentUI(ResourceTypeEnum.Gold, amount, valueGained);
        AudioManager.Instance?[successSound]?.Play();
        GameData.AddGold(-amount);
        UpdateGoldUI();
        Upgrade.UpdateDeckDisplay(-1);
        Upgrade.RefreshHeroList();
        return true;
    }

    private void LogUsedGold(int amount, string valueGained)
    {
        if (GameHost.CurrentOrNull is { } host && host.Services.TryGet<IAnalytics>(out var analytics))
            analytics.LogEvent(PVPGameManager.UsedGoldEvent, new Dictionary<string, object> { ["Type"] = valueGained, ["GoldChange"] = amount });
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

    /// <summary>Damage numbers on one spot stack instead of hiding each other.</summary>
    public PopupSpacing DamageSpacing { get; } = new();

    // A battle shows thousands of numbers, most of them small: their texts are made once, at set-up.
    private readonly NumberTexts damageTexts = new('-', DamageTextsKept);
    private readonly NumberTexts goldTexts = new('+', GoldTextsKept);

    /// <summary>Damage numbers from 0 whose text is kept; larger ones are formatted when shown.</summary>
    public const int DamageTextsKept = 4096;

    public const int GoldTextsKept = 256;

    private const int WarmDamageNumbers = 128;

    public void SpawnDamagePrefab(Vector2 position, float damage) =>
        SpawnPopup(DamagePrefabPooler, DamageSpacing.Place(position, Time.GameTime), damageTexts[Rounding.HalfEven(damage)]);

    public void SpawnGoldPrefab(Vector2 position, float gold) =>
        SpawnPopup(GoldGainPooler, position, goldTexts[Rounding.HalfEven(gold)]);

    private static void SpawnPopup(TransformPooler? pool, Vector2 position, string text)
    {
        if (pool is null) return;
        var go = pool.GetObj();
        var p = new Vector3(position.X, position.Y, 0f);
        if (go.GetComponent<FloatingText>() is { } f) f.Show(p, text);
        else go.Transform.Position = p;
    }
}
