/*
 * Answers the game's questions about costs, castle stats, deck slots, mine income and the computer
 * opponent by combining tuning values held in memory with the player's saved state. The current
 * scene mode picks the hero list, tower list and archer; card lookups then scan that list and
 * compare each card's saved slot in the current preset, read through a cached HeroProgress.
 * Derived values are worked out again at each read, so a changed level or formula shows at once.
 * Formulas and lists have to be assigned before the values that depend on them are read. Deck
 * unlocks are stored in preferences first and then passed to ProfileSync.
 */
using System.Globalization;
using Lanekeep.Engine.Data;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>
/// The game's tuning and the player's profile. Profile properties read and write the preferences store at
/// every access, under a per-mode prefix, and mirror most writes to the remote record.
/// </summary>
public sealed partial class DataManager : DataAsset
{
    private static readonly HostScoped<bool> isReady = new(false);

    // Loaded lists are shown read-only; a download or a test may swap a whole list, never write into one.
    private IReadOnlyList<HeroData> v1HeroDatas = Array.Empty<HeroData>();
    private IReadOnlyList<HeroData> v2HeroDatas = Array.Empty<HeroData>();
    private IReadOnlyList<HeroData> v3HeroDatas = Array.Empty<HeroData>();
    private IReadOnlyList<HeroData> v1TowerDatas = Array.Empty<HeroData>();
    private IReadOnlyList<HeroData> v2TowerDatas = Array.Empty<HeroData>();
    private IReadOnlyList<int> heroSlotUnlockLevel = Array.Empty<int>();
    private IReadOnlyList<AIDataRange> aILevels = Array.Empty<AIDataRange>();
    /// <summary>
    /// Indexed by slot number: slots 0 and 1 cost nothing, slot 2 costs 100 and slot 3 costs 200. A
    /// free slot still reports LockedByGold, with a cost of 0, until UnlockHeroSlot has stored its
    /// flag.
    /// </summary>
    private IReadOnlyList<int> goldCostToUnlockSlot = ReadOnlyCopy.Of(new[] { 0, 0, 100, 200 });

    public bool CanSyncWithFirebase { get; set; }
    /// <summary>
    /// This and the other formulas marked null! start out null, and reading a value derived from
    /// one before it is assigned throws. The two mine formulas are nullable instead, and their
    /// readers fall back to 0.
    /// </summary>
    public BaseFormulaData CastleMaxHPFormula { get; set; } = null!;
    public BaseFormulaData CastleMaxMPFormula { get; set; } = null!;
    public BaseFormulaData ArcherUpgradeCostFormula { get; set; } = null!;
    public BaseFormulaData CastleUpgradeCostFormula { get; set; } = null!;
    public float GoldToXPPercent { get; set; } = 10f;
    public BaseFormulaData XPFormula { get; set; } = null!;

    /// <summary>Run-time: the wave mode is replaying its last wave.</summary>
    public bool IsReplay { get; set; }

    public float BaseManaRegen { get; set; } = 1f;
    /// <summary>
    /// Optional: ArcherData falls back to V2ArcherData in wave mode when this is null.
    /// </summary>
    public BaseUnitData? V1ArcherData { get; set; }
    public BaseUnitData V2ArcherData { get; set; } = null!;
    public IReadOnlyList<HeroData> V1HeroDatas
    {
        get => v1HeroDatas;
        set => v1HeroDatas = ReadOnlyCopy.Of(value);
    }
    public IReadOnlyList<HeroData> V2HeroDatas
    {
        get => v2HeroDatas;
        set => v2HeroDatas = ReadOnlyCopy.Of(value);
    }
    public IReadOnlyList<HeroData> V3HeroDatas
    {
        get => v3HeroDatas;
        set => v3HeroDatas = ReadOnlyCopy.Of(value);
    }
    public IReadOnlyList<HeroData> V1TowerDatas
    {
        get => v1TowerDatas;
        set => v1TowerDatas = ReadOnlyCopy.Of(value);
    }
    public IReadOnlyList<HeroData> V2TowerDatas
    {
        get => v2TowerDatas;
        set => v2TowerDatas = ReadOnlyCopy.Of(value);
    }
    public IReadOnlyList<int> HeroSlotUnlockLevel
    {
        get => heroSlotUnlockLevel;
        set => heroSlotUnlockLevel = ReadOnlyCopy.Of(value);
    }

    /// <summary>
    /// One HeroProgress per card, made on first use, so the preference keys it builds are reused.
    /// It holds no saved values itself but reads the store each time, so a cached entry does not go
    /// stale.
    /// </summary>
    private readonly Dictionary<HeroData, HeroProgress> progress = new();

    /// <summary>The player's saved progress of <paramref name="hero"/>.</summary>
    public HeroProgress Progress(HeroData hero)
    {
        if (!progress.TryGetValue(hero, out var p)) progress[hero] = p = new HeroProgress(hero);
        return p;
    }

    public IReadOnlyList<int> GoldCostToUnlockSlot
    {
        get => goldCostToUnlockSlot;
        set => goldCostToUnlockSlot = ReadOnlyCopy.Of(value);
    }

    // Run-time reward counters since the main menu last showed them.
    public int GoldGainedInLevel { get; set; }
    public int TrophiesGainedInLevel { get; set; }
    public int EmeraldsGainedInLevel { get; set; }

    public string LastGameRoomName { get; set; } = "";
    /// <summary>
    /// In seconds of game clock; UpdateMine compares it with elapsed time and MineIncome divides 60
    /// by it. At the default 0 the division gives infinity, so the income comes out as 0.
    /// </summary>
    public float MineUpdateInterval { get; set; }
    public BaseFormulaData? MineUpgradeFormula { get; set; }
    public BaseFormulaData? MineGoldPerMinute { get; set; }

    /// <summary>Run-time: game-clock time of the last mine payout.</summary>
    public float LastMineUpdateTime { get; set; }

    public string NotEnoughGold { get; set; } = "Not Enough Gold!";
    public string MaxLevelText { get; set; } = "Already at max level!";
    public string UpgradeCapText { get; set; } = "Fully upgraded!";
    public string LevelUpRequiredText { get; set; } = "Level up required";
    public string NotEnoughSkillPointsText { get; set; } = "Not Enough Skill Points!";
    public string NotEnoughEmeraldsText { get; set; } = "Not Enough Emeralds!";
    public string NotEnoughManaText { get; set; } = "Need More Mana!";
    public string NotEnoughRubiesText { get; set; } = "Need More Rubies!";
    public string NeedPreviousLevelText { get; set; } = "Need to unlock level the previous level first";
    public string AbilityOnCooldownText { get; set; } = "Ability on cooldown";
    public string SearchingForGameText { get; set; } = "Searching for an opponent brave enough to face you";
    public string CreatingGameText { get; set; } = "Creating Game";
    public string JoiningFriendText { get; set; } = "Joining friend";
    public string CancelFriendMatchText { get; set; } = "Returning to lobby";
    public string NoCardsEquippedText { get; set; } = "You must have at least 1 card in deck";
    public string FailedConnectUsingSettingsText { get; set; } = "Failed to connect to photon";
    public string DisconnectedFromPhotonText { get; set; } = "Disconnected from server";
    public string NoInternetAccessText { get; set; } = "An internet connection is required to play this game";
    public string NotEnoughPlayers { get; set; } = "This match is no longer available";

    public AIData TutorialAI { get; set; } = null!;
    public IReadOnlyList<AIDataRange> AILevels
    {
        get => aILevels;
        set => aILevels = ReadOnlyCopy.Of(value);
    }

    // The match rewards and length live in the tuning record's own type, so its defaults are the only ones.
    private FirebaseGameStats rewards = new();

    public int WinTrophies { get => rewards.WinTrophies; set => rewards.WinTrophies = value; }
    public int DrawTrophies { get => rewards.DrawTrophies; set => rewards.DrawTrophies = value; }
    public int LoseTrophies { get => rewards.LoseTrophies; set => rewards.LoseTrophies = value; }
    public int GameWinGold { get => rewards.GameWinGold; set => rewards.GameWinGold = value; }
    public int GameDrawGold { get => rewards.GameDrawGold; set => rewards.GameDrawGold = value; }
    public int GameLostGold { get => rewards.GameLostGold; set => rewards.GameLostGold = value; }
    public int GameWonEmeralds { get => rewards.GameWonEmeralds; set => rewards.GameWonEmeralds = value; }
    public int GameDrawEmeralds { get => rewards.GameDrawEmeralds; set => rewards.GameDrawEmeralds = value; }
    public int GameLostEmeralds { get => rewards.GameLostEmeralds; set => rewards.GameLostEmeralds = value; }

    /// <summary>Match length in seconds.</summary>
    public float PVPGameDuration { get => rewards.PVPGameDuration; set => rewards.PVPGameDuration = value; }

    /// <summary>
    /// Copies value by value, so later writes through the reward properties cannot reach the source
    /// record. A field added to FirebaseGameStats must be added here too, or the copy keeps that
    /// field's default.
    /// </summary>
    private static FirebaseGameStats Copy(FirebaseGameStats s) => new()
    {
        WinTrophies = s.WinTrophies, DrawTrophies = s.DrawTrophies, LoseTrophies = s.LoseTrophies,
        GameWinGold = s.GameWinGold, GameDrawGold = s.GameDrawGold, GameLostGold = s.GameLostGold,
        GameWonEmeralds = s.GameWonEmeralds, GameDrawEmeralds = s.GameDrawEmeralds, GameLostEmeralds = s.GameLostEmeralds,
        PVPGameDuration = s.PVPGameDuration,
    };

    /// <summary>False from <see cref="Initialize"/> until downloaded tuning has been applied.</summary>
    public static bool IsReady
    {
        get => isReady.Value;
        set => isReady.Value = value;
    }

    // Mode lists.

    public IReadOnlyList<HeroData> HeroList => SceneMode.Current switch
    {
        SceneTypeEnum.PVZ => V3HeroDatas,
        SceneTypeEnum.Wave => V1HeroDatas,
        _ => V2HeroDatas,
    };

    /// <summary>
    /// PVZ has its own hero list but shares V2TowerDatas with the remaining modes.
    /// </summary>
    public IReadOnlyList<HeroData> TowerList => SceneMode.Current == SceneTypeEnum.Wave ? V1TowerDatas : V2TowerDatas;

    public BaseUnitData ArcherData => SceneMode.Current == SceneTypeEnum.Wave && V1ArcherData is not null ? V1ArcherData : V2ArcherData;

    // Derived values.

    public float CastleMaxHP => CastleMaxHPFormula.Evaluate(CastleLevel);

    /// <summary>
    /// The level comes from the caller, so it is clamped here; CastleMaxHP relies on the saved
    /// castle level being clamped when it is read.
    /// </summary>
    public float GetCastleMaxHPAtLevel(int level) => CastleMaxHPFormula.Evaluate(ProfileLimits.ClampLevel(level));

    public float CastleMaxMP => CastleMaxMPFormula.Evaluate(CastleLevel);

    public int ArcherUpgradeCost => Rounding.HalfEven(ArcherUpgradeCostFormula.Evaluate(ArcherLevel));

    public int CastleUpgradeCost => Rounding.HalfEven(CastleUpgradeCostFormula.Evaluate(CastleLevel));

    /// <summary>
    /// Rounded up, unlike the gold costs, so the threshold is never below the formula's result:
    /// 100.2 becomes 101.
    /// </summary>
    public int XPForNextLevel => Rounding.Up(XPFormula.Evaluate(CurrentLevel));

    public float MineGPM => MineGoldPerMinute?.Evaluate(MineLevel) ?? 0f;

    public int MineUpgradeCost => MineUpgradeFormula is null ? 0 : Rounding.HalfEven(MineUpgradeFormula.Evaluate(MineLevel));

    /// <summary>
    /// 60 / interval is the number of payouts per minute. At 30 gold per minute and a 10 second
    /// interval that is 6 payouts of 5 gold. Rounding happens per payout, so 20 per minute pays 3
    /// each time, 18 in a minute.
    /// </summary>
    public int MineIncome => Rounding.HalfEven(MineGPM / (60f / MineUpdateInterval));

    /// <summary>
    /// CurrentWave counts from 0, so a new profile shows "Wave 1".
    /// </summary>
    public string CurrentWaveName => string.Format(CultureInfo.InvariantCulture, "Wave {0}", CurrentWave + 1);

    // Hero lookups on the current mode's lists and preset.

    public HeroData? GetHeroAtPoint(int index) => AtPoint(HeroList, index);

    public HeroData? GetTowerAtPoint(int index) => AtPoint(TowerList, index);

    /// <summary>
    /// Returns the first card in list order whose saved slot equals index, or null when none does.
    /// Cards outside the deck read as -1, so index should be 0 or more: -1 would match the first
    /// unplaced card.
    /// </summary>
    private HeroData? AtPoint(IReadOnlyList<HeroData> list, int index)
    {
        // Read once before the loop, because each read of the preset goes to the preferences
        // store.
        int preset = CurrentPreset;
        for (int i = 0; i < list.Count; i++)
            if (Progress(list[i])[preset] == index) return list[i];
        return null;
    }

    public HeroData? GetHero(int i) => i >= 0 && i < HeroList.Count ? HeroList[i] : null;

    public HeroData? GetTower(int i) => i >= 0 && i < TowerList.Count ? TowerList[i] : null;

    public int GetIndexOfHero(HeroData hero) => IndexOf(HeroList, hero);

    public int GetIndexOfTower(HeroData tower) => IndexOf(TowerList, tower);

    /// <summary>
    /// Compares by reference, so a different object with the same contents is not found. The
    /// callers pass the current mode's list, so a card that is missing from that list gives -1.
    /// </summary>
    private static int IndexOf(IReadOnlyList<HeroData> list, HeroData hero)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], hero)) return i;
        return -1;
    }

    public bool DoHeroesExist() => AnyPlaced(HeroList);

    public bool DoTowersExist() => AnyPlaced(TowerList);

    /// <summary>
    /// Slot 0 is a real slot, so the test is &gt;= 0; only cards that read as negative count as
    /// unplaced.
    /// </summary>
    private bool AnyPlaced(IReadOnlyList<HeroData> list)
    {
        int preset = CurrentPreset;
        for (int i = 0; i < list.Count; i++)
            if (Progress(list[i])[preset] >= 0) return true;
        return false;
    }

    // Deck slots.

    public int GetCostOfSlotUnlock(int i) => GoldCostToUnlockSlot[i];

    /// <summary>True when the slot has been unlocked (the name reads the other way; callers rely on this).</summary>
    public bool IsHeroSlotLocked(int slotNo) => GetHeroSlot(slotNo) == 1;

    /// <summary>
    /// Neither charges gold nor checks the level; that is left to the caller. The flag is stored
    /// before the sync because GetSlotStatus reads all four slots back from the store.
    /// </summary>
    public void UnlockHeroSlot(int slotNo)
    {
        Preferences.SetInt(HeroSlotKey(slotNo), 1);
        ProfileSync.Slots(GetSlotStatus());
    }

    /// <summary>
    /// Checks level first, then the stored flag, then gold, so a slot already unlocked still
    /// reports LockedByLevel while the player is below its level. With CurrentLevel 3 and a
    /// required level of 5, level returns 5 and goldCost stays 0.
    /// </summary>
    public HeroSlotStatus HeroSlotUnlockStatus(int slotNo, out int level, out int goldCost)
    {
        level = 0;
        goldCost = 0;
        // A slot without a configured level, which includes every slot while the list is empty, is
        // locked and leaves level at 0.
        if (slotNo < 0 || slotNo >= HeroSlotUnlockLevel.Count) return HeroSlotStatus.LockedByLevel;
        if (CurrentLevel < HeroSlotUnlockLevel[slotNo])
        {
            level = HeroSlotUnlockLevel[slotNo];
            return HeroSlotStatus.LockedByLevel;
        }
        if (IsHeroSlotLocked(slotNo)) return HeroSlotStatus.Unlocked;
        // GoldCostToUnlockSlot needs an entry for each slot in HeroSlotUnlockLevel; a shorter list
        // throws here.
        goldCost = GetCostOfSlotUnlock(slotNo);
        return HeroSlotStatus.LockedByGold;
    }

    /// <summary>
    /// 1 means unlocked, and 0 is read when nothing was stored. The key has no mode prefix, so the
    /// modes share their slots.
    /// </summary>
    public int GetHeroSlot(int slotNo) => Preferences.GetInt(HeroSlotKey(slotNo), 0);

    /// <summary>The stored states of deck slots 0 to 3.</summary>
    public List<int> GetSlotStatus()
    {
        var list = new List<int>(4);
        for (int i = 0; i < 4; i++) list.Add(GetHeroSlot(i));
        return list;
    }

    /// <summary>
    /// Ready-made keys spare formatting on each read. They must match the pattern in HeroSlotKey,
    /// and changing them would lose track of unlocks already saved.
    /// </summary>
    private static readonly string[] heroSlotKeys = { "HeroSlot0", "HeroSlot1", "HeroSlot2", "HeroSlot3" };

    private static string HeroSlotKey(int slotNo) =>
        slotNo >= 0 && slotNo < heroSlotKeys.Length ? heroSlotKeys[slotNo] : string.Format(CultureInfo.InvariantCulture, "HeroSlot{0}", slotNo);

    // Mine.

    /// <summary>Pays the mine's income once per interval of game clock; true when it paid.</summary>
    public bool UpdateMine()
    {
        // The saved mine level defaults to -1, which means no mine yet; level 0 already pays.
        if (MineLevel < 0) return false;
        float now = Time.GameTime;
        if (now - LastMineUpdateTime < MineUpdateInterval) return false;
        AddGold(MineIncome);
        // Restarts the interval from now, so a call pays at most once: with a 10 second interval,
        // a call after 25 seconds makes one payment and drops the other 15 seconds.
        LastMineUpdateTime = now;
        return true;
    }

    // Computer opponent.

    /// <summary>The tutorial opponent until two tutorial battles are done; then the last range that holds the trophies.</summary>
    public AIData GetAIData()
    {
        // An empty range list also gives the tutorial opponent, which keeps the index 0 below
        // valid.
        if (TutorialLevel < 2 || AILevels.Count == 0) return TutorialAI;
        // The first entry is the fallback and its own range is not tested. Later entries override
        // earlier ones: with ranges 100 to 300 and 200 to 400, 250 trophies picks the second. Both
        // bounds are exclusive.
        var ai = AILevels[0].AI;
        float trophies = Trophies;
        for (int i = 1; i < AILevels.Count; i++)
            if (AILevels[i].MinTrophies < trophies && trophies < AILevels[i].MaxTrophies) ai = AILevels[i].AI;
        return ai;
    }

    /// <summary>
    /// Clears the run-time counters only; the saved balances stay as they are.
    /// </summary>
    public void ResetLevelResources()
    {
        GoldGainedInLevel = 0;
        TrophiesGainedInLevel = 0;
        EmeraldsGainedInLevel = 0;
    }
}
