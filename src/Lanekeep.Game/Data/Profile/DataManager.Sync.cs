using System.Globalization;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

// Start-up of the profile: first-launch defaults, the remote record, and downloaded tuning.
public sealed partial class DataManager
{
    /// <summary>Makes a new player name; tests give a fixed one.</summary>
    public Func<string> NewUserName { get; set; } = Toolkit.ExtentionMethods.GetRandomUserName;

    /// <summary>Runs once when the room-service manager first runs. True on a first launch.</summary>
    public bool Initialize()
    {
        Log.Write("Initialized");
        IsReady = false;
        ResetLevelResources();
        IsReplay = false;
        LastMineUpdateTime = 0f;
        if (CanSyncWithFirebase) ProfileSync.Mirror.ReadGameData(OnDataFetchedFromServer);
        if (IsFirstTime)
        {
            FirstTimeLaunch();
            return true;
        }
        if (ProfileSync.IsRestorePending)
        {
            // The first launch could not read the remote record: try again rather than overwrite it.
            ProfileSync.PushNewUser(ProfileSync.DeviceId, GetDefaultData(UserName), (record, isFirst) =>
            {
                if (!isFirst) SetFirebasePlayerData(record, false);
            });
            return false;
        }
        ProfileSync.UserData(GetDefaultData(UserName));
        return false;
    }

    public void FirstTimeLaunch()
    {
        Log.Write("First time launch");
        // Nothing of the defaults may reach the remote record before its restore read has been answered.
        if (ProfileSync.DeviceId.Length > 0) ProfileSync.IsRestorePending = true;
        PlaceStarters();
        string name = NewUserName();
        ProfileSync.PushNewUser(ProfileSync.DeviceId, GetDefaultData(name), SetFirebasePlayerData);
        IsFirstTime = false;
    }

    private void PlaceStarters()
    {
        UnlockHeroSlot(0);
        UnlockHeroSlot(1);
        int preset = CurrentPreset;
        if (V2HeroDatas.Count > 1)
        {
            Progress(V2HeroDatas[1])[preset] = 0;
            Progress(V2HeroDatas[1]).HeroLevel = 0;
        }
        if (V2HeroDatas.Count > 3)
        {
            Progress(V2HeroDatas[3])[preset] = 1;
            Progress(V2HeroDatas[3]).HeroLevel = 0;
        }
    }

    /// <summary>The local profile of the current prefix as a remote record.</summary>
    public FirebasePlayerData GetDefaultData(string newUserName)
    {
        var r = new FirebasePlayerData();
        foreach (var field in ProfileFields.Record) field.ToRecord(r);
        r.UserName = newUserName;
        r.SlotStatus = GetSlotStatus();
        foreach (var h in V2HeroDatas) r.HeroData[h.AssetName] = Progress(h).GetPlayerHeroData();
        foreach (var t in V2TowerDatas) r.HeroData[t.AssetName] = Progress(t).GetPlayerHeroData();
        return r;
    }

    /// <summary>Writes a remote record into the local store (runs while mirroring is suspended).</summary>
    public void SetFirebasePlayerData(FirebasePlayerData playerData, bool isFirst)
    {
        foreach (var field in ProfileFields.Record) field.FromRecord(playerData);
        var slots = playerData.SlotStatus;
        for (int i = 0; i < 4 && slots is not null && i < slots.Count; i++) Preferences.SetInt(HeroSlotKey(i), slots[i]);

        foreach (var hero in V2HeroDatas)
        {
            if (!TryApplyHero(hero, playerData, out var recordLevel))
                Log.Write(string.Format(CultureInfo.InvariantCulture, "Failed to get data for {0} {1} {2}", hero.AssetName, Progress(hero).HeroLevel, recordLevel));
        }
        foreach (var tower in V2TowerDatas) TryApplyHero(tower, playerData, out _);

        if (isFirst && V2HeroDatas.Count > 1) Progress(V2HeroDatas[1])[CurrentPreset] = 0;
    }

    private bool TryApplyHero(HeroData hero, FirebasePlayerData playerData, out string recordLevel)
    {
        recordLevel = "";
        if (playerData.HeroData is null || !playerData.HeroData.TryGetValue(hero.AssetName, out var entry) || entry is null) return false;
        recordLevel = entry.HeroLevel.ToString(CultureInfo.InvariantCulture);
        if (entry.PresetSaved is null || entry.PresetSaved.Count < 3) return false;
        var progress = Progress(hero);
        progress.HeroLevel = entry.HeroLevel;
        progress.PromotionLevel = entry.PromotionLevel;
        for (int p = 0; p < 3; p++) progress[p] = entry.PresetSaved[p];
        return true;
    }

    /// <summary>
    /// Applies downloaded tuning, all of it or none: a record that fails validation leaves the authored tuning in
    /// force and <see cref="IsReady"/> false.
    /// </summary>
    public void OnDataFetchedFromServer(FirebaseGameData? data)
    {
        if (data is null) return;
        string? problem = TuningValidator.Check(this, data);
        if (problem is not null)
        {
            Log.Write("Downloaded tuning rejected: " + problem);
            return;
        }
        var t = data.Texts!;
        NotEnoughGold = t.NotEnoughGold;
        MaxLevelText = t.MaxLevelText;
        LevelUpRequiredText = t.LevelUpRequiredText;
        NotEnoughSkillPointsText = t.NotEnoughSkillPointsText;
        NotEnoughEmeraldsText = t.NotEnoughEmeraldsText;
        NotEnoughManaText = t.NotEnoughManaText;
        NotEnoughRubiesText = t.NotEnoughRubiesText;
        NeedPreviousLevelText = t.NeedPreviousLevelText;
        AbilityOnCooldownText = t.AbilityOnCooldownText;
        SearchingForGameText = t.SearchingForGameText;
        CreatingGameText = t.CreatingGameText;
        JoiningFriendText = t.JoiningFriendText;
        CancelFriendMatchText = t.CancelFriendMatchText;
        NoCardsEquippedText = t.NoCardsEquippedText;
        FailedConnectUsingSettingsText = t.FailedConnectUsingSettingsText;
        DisconnectedFromPhotonText = t.DisconnectedFromPhotonText;
        NoInternetAccessText = t.NoInternetAccessText;

        // New formulas: a screen or battle still holding the old ones keeps its numbers.
        CastleMaxHPFormula = CastleMaxHPFormula.UpdateFormulaData(data.CastleMaxHPFormula!);
        CastleUpgradeCostFormula = CastleUpgradeCostFormula.UpdateFormulaData(data.CastleUpgradeCostFormula!);
        XPFormula = XPFormula.UpdateFormulaData(data.XPFormula!);
        GoldToXPPercent = data.GoldToXPRatio;

        rewards = Copy(data.PVPData!);

        var tuned = new HeroData[V2HeroDatas.Count];
        for (int i = 0; i < tuned.Length; i++) tuned[i] = V2HeroDatas[i].WithTuning(data.HeroDatas[V2HeroDatas[i].AssetName]!);
        V2HeroDatas = tuned;
        IsReady = true;
    }

    /// <summary>The authored tuning as a record (the reverse of <see cref="OnDataFetchedFromServer"/>).</summary>
    public FirebaseGameData GetGameData()
    {
        var r = new FirebaseGameData
        {
            Texts = new GameTexts
            {
                NotEnoughGold = NotEnoughGold, MaxLevelText = MaxLevelText, LevelUpRequiredText = LevelUpRequiredText,
                NotEnoughSkillPointsText = NotEnoughSkillPointsText, NotEnoughEmeraldsText = NotEnoughEmeraldsText,
                NotEnoughManaText = NotEnoughManaText, NotEnoughRubiesText = NotEnoughRubiesText,
                NeedPreviousLevelText = NeedPreviousLevelText, AbilityOnCooldownText = AbilityOnCooldownText,
                SearchingForGameText = SearchingForGameText, CreatingGameText = CreatingGameText,
                JoiningFriendText = JoiningFriendText, CancelFriendMatchText = CancelFriendMatchText,
                NoCardsEquippedText = NoCardsEquippedText, FailedConnectUsingSettingsText = FailedConnectUsingSettingsText,
                DisconnectedFromPhotonText = DisconnectedFromPhotonText, NoInternetAccessText = NoInternetAccessText,
            },
            CastleMaxHPFormula = CastleMaxHPFormula.GetData(),
            CastleUpgradeCostFormula = CastleUpgradeCostFormula.GetData(),
            GoldToXPRatio = GoldToXPPercent,
            XPFormula = XPFormula.GetData(),
            PVPData = Copy(rewards),
        };
        foreach (var hero in V2HeroDatas) r.HeroDatas[hero.AssetName] = hero.GetHeroData();
        return r;
    }

    /// <summary>Authoring command: uploads the tuning record.</summary>
    public void UpdateFirebase() => ProfileSync.Mirror.UploadGameData(GetGameData());

    /// <summary>Authoring command: rebuilds the leaderboard from all user records.</summary>
    public void UpdateLeaderboard() => ProfileSync.Mirror.RebuildLeaderboard();

    /// <summary>Forgets the whole profile (the tutorial restart); the next start is a first launch again.</summary>
    public void ResetData()
    {
        Preferences.DeleteAll();
        PlaceStarters();
        // After the deletion this reads the device identifier again.
        ProfileSync.UID = ProfileSync.UID;
    }
}
