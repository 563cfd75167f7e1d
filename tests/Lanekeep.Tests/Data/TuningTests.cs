using System.Text.Json;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Xunit;

namespace Lanekeep.Tests.Data;

public class TuningTests
{
    [Fact]
    public void A_downloaded_record_applies_in_full_and_round_trips_through_json()
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        var record = Roundtrip(dm.GetGameData());
        record.PVPData!.GameWinGold = 650;
        record.Texts!.NotEnoughGold = "Short on coin";
        record.XPFormula!.BaseValue = 55f;
        var heroName = dm.V2HeroDatas[3].AssetName;
        record.HeroDatas[heroName]!.HeroSpawnCooldown = 2.5f;
        record.HeroDatas[heroName]!.SpecialAttacks[0]!.DamagePercent = 333f;
        // The tiers share one slow, and the duration travels with each of them.
        foreach (var special in record.HeroDatas[heroName]!.SpecialAttacks) special!.StatusDuration = 4f;

        dm.OnDataFetchedFromServer(record);

        Assert.True(DataManager.IsReady);
        Assert.Equal(650, dm.GameWinGold);
        Assert.Equal("Short on coin", dm.NotEnoughGold);
        Assert.Equal(55f, dm.XPFormula.Evaluate(0));
        Assert.Equal(2.5f, dm.V2HeroDatas[3].SpawnCD);
        Assert.Equal(333f, dm.V2HeroDatas[3].Attacks[0].GetValue("DamagePercent"));
        Assert.Equal(4f, dm.V2HeroDatas[3].Attacks[0].StatusEffect!.Duration);
    }

    [Fact]
    public void A_download_while_a_copy_is_placed_leaves_every_definition_it_holds_as_authored()
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        var hero = dm.V2HeroDatas[3];
        var placed = new Lanekeep.Game.Units.PlacedHero(hero, dm.Progress(hero));
        var castle = dm.CastleMaxHPFormula;
        float castleHP = castle.Evaluate(5), damage = placed.UnitData.Damage, cost = hero.NextLevelGoldFormula.Evaluate(3);
        float special = hero.Attacks[0].GetValue("DamagePercent"), slow = hero.Attacks[0].StatusEffect!.Duration;
        float levelled = placed.UnitData.GetMaxHealth(7);

        var record = Roundtrip(dm.GetGameData());
        record.CastleMaxHPFormula!.BaseValue += 100f;
        var tuning = record.HeroDatas[hero.AssetName]!;
        tuning.UnitDatas[hero.UnitData.AssetName].Damage = damage + 9f;
        tuning.UnitDatas[hero.UnitData.AssetName].HPFormula!.BaseValue += 50f;
        tuning.LevelUpCost!.BaseValue += 70f;
        foreach (var a in tuning.SpecialAttacks) { a!.DamagePercent = special + 11f; a.StatusDuration = slow + 3f; }
        dm.OnDataFetchedFromServer(record);

        // The profile serves the new numbers …
        Assert.NotEqual(castleHP, dm.CastleMaxHPFormula.Evaluate(5));
        Assert.Equal(damage + 9f, dm.V2HeroDatas[3].UnitData.Damage);
        Assert.Equal(slow + 3f, dm.V2HeroDatas[3].Attacks[0].StatusEffect!.Duration);
        // … while what was in use before keeps the old ones.
        Assert.Equal(castleHP, castle.Evaluate(5));
        Assert.Same(hero, placed.Hero);
        Assert.Equal(damage, placed.UnitData.Damage);
        Assert.Equal(levelled, placed.UnitData.GetMaxHealth(7));
        Assert.Equal(cost, hero.NextLevelGoldFormula.Evaluate(3));
        Assert.Equal(special, hero.Attacks[0].GetValue("DamagePercent"));
        Assert.Equal(slow, hero.Attacks[0].StatusEffect!.Duration);
    }

    public static TheoryData<string, Action<FirebaseGameData, DataManager>> Broken() => new()
    {
        { "zero divisor", (r, _) => r.XPFormula!.MaxNumber = 0f },
        { "negative cooldown", (r, dm) => r.HeroDatas[dm.V2HeroDatas[0].AssetName]!.HeroSpawnCooldown = -1f },
        { "negative status duration", (r, dm) => r.HeroDatas[dm.V2HeroDatas[0].AssetName]!.SpecialAttacks[0]!.StatusDuration = -1f },
        { "losing gives trophies", (r, _) => r.PVPData!.LoseTrophies = 3 },
        { "winning takes trophies", (r, _) => r.PVPData!.WinTrophies = -1 },
        { "reward beyond the cap", (r, _) => r.PVPData!.GameWinGold = int.MaxValue },
        { "zero match length", (r, _) => r.PVPData!.PVPGameDuration = 0f },
        { "hero missing", (r, dm) => r.HeroDatas.Remove(dm.V2HeroDatas[2].AssetName) },
        { "special missing", (r, dm) => r.HeroDatas[dm.V2HeroDatas[2].AssetName]!.SpecialAttacks.RemoveAt(0) },
        { "text missing", (r, _) => r.Texts!.NoInternetAccessText = null! },
        { "no stats", (r, _) => r.PVPData = null },
        { "not a number", (r, dm) => r.HeroDatas[dm.V2HeroDatas[1].AssetName]!.UnitDatas[dm.V2HeroDatas[1].UnitData.AssetName].Damage = float.NaN },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_record_changes_nothing(string name, Action<FirebaseGameData, DataManager> breakIt)
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        var record = Roundtrip(dm.GetGameData());
        record.PVPData!.GameWinGold = 650;
        record.Texts!.NotEnoughGold = "changed";
        record.HeroDatas[dm.V2HeroDatas[0].AssetName]!.UnlockCost = 1;
        breakIt(record, dm);
        string before = JsonSerializer.Serialize(dm.GetGameData(), RecordJsonContext.Default.FirebaseGameData);

        dm.OnDataFetchedFromServer(record);

        Assert.False(DataManager.IsReady, name);
        Assert.Equal(before, JsonSerializer.Serialize(dm.GetGameData(), RecordJsonContext.Default.FirebaseGameData));
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Downloaded tuning rejected: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_display_name_does_not_move_saved_progress()
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        var hero = dm.V2HeroDatas[1];
        string authored = hero.DisplayName;
        hero.HeroLevel = 6;
        var record = Roundtrip(dm.GetGameData());
        record.HeroDatas[hero.AssetName]!.DisplayName = "Renamed";
        dm.OnDataFetchedFromServer(record);
        // The profile now holds a tuned definition; the loaded one is left as it was.
        Assert.Equal(authored, hero.DisplayName);
        hero = dm.V2HeroDatas[1];
        Assert.Equal("Renamed", hero.DisplayName);
        Assert.Equal(6, hero.HeroLevel);
        hero.HeroLevel = 7;
        Assert.Equal(7, Preferences.GetInt("PVP_" + authored + "_HeroLevel", -1));
        Assert.False(Preferences.HasKey("PVP_Renamed_HeroLevel"));
    }

    [Fact]
    public void Only_the_first_damage_formula_syncs()
    {
        using var host = new HeadlessHost();
        var unit = ContentLoader.LoadDefault().Units["hero_wren"];
        var data = unit.GetUnitData();
        data.DamageFormula!.Increment = 50f;
        float later = unit.DamageFormula[2].Evaluate(5, unit.Damage);
        float first = unit.DamageFormula[0].Evaluate(1, 100f);
        var tuned = unit.UpdateUnitData(data);
        Assert.Equal(150f, tuned.DamageFormula[0].Evaluate(1, 100f));
        Assert.Equal(later, tuned.DamageFormula[2].Evaluate(5, tuned.Damage));
        Assert.Equal(first, unit.DamageFormula[0].Evaluate(1, 100f));
    }

    [Fact]
    public void Start_up_applies_the_tuning_when_syncing_is_on()
    {
        using var host = new HeadlessHost();
        var mirror = new FakeProfileMirror();
        host.Services.Provide<IProfileMirror>(mirror);
        var dm = ContentLoader.LoadDefault().DataManager;
        var record = Roundtrip(dm.GetGameData());
        record.PVPData!.PVPGameDuration = 240f;
        mirror.GameData = record;
        dm.CanSyncWithFirebase = true;
        dm.Initialize();
        Assert.True(DataManager.IsReady);
        Assert.Equal(240f, dm.PVPGameDuration);
    }

    private static FirebaseGameData Roundtrip(FirebaseGameData r) =>
        JsonSerializer.Deserialize(JsonSerializer.Serialize(r, RecordJsonContext.Default.FirebaseGameData), RecordJsonContext.Default.FirebaseGameData)!;
}
