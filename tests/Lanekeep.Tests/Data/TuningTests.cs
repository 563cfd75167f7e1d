/*
 * Checks what a tuning record does to the numbers a DataManager serves. The usual path is that
 * GetGameData exports the current values, Roundtrip makes a separate copy through JSON, the test
 * edits that copy, and OnDataFetchedFromServer accepts or refuses it as a whole. An accepted
 * record makes the DataManager serve new definitions, so a reference taken earlier keeps its old
 * values and has to be fetched again to see the change. The static DataManager.IsReady shows
 * whether the record was accepted.
 */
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
    /// <summary>
    /// One field is edited in several parts of the record (match rewards, texts, a formula, a hero,
    /// its first special) and read back through the property the game uses, so a part left out of
    /// the export or the update shows up here.
    /// </summary>
    [Fact]
    public void A_downloaded_record_applies_in_full_and_round_trips_through_json()
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        var record = Roundtrip(dm.GetGameData());
        record.PVPData!.GameWinGold = 650;
        record.Texts!.NotEnoughGold = "Short on coin";
        record.XPFormula!.BaseValue = 55f;
        // The record keys heroes by AssetName while the DataManager lists them by index, so the
        // name links the two sides.
        var heroName = dm.V2HeroDatas[3].AssetName;
        record.HeroDatas[heroName]!.HeroSpawnCooldown = 2.5f;
        record.HeroDatas[heroName]!.SpecialAttacks[0]!.DamagePercent = 333f;
        // The tiers share one slow, and the duration travels with each of them.
        foreach (var special in record.HeroDatas[heroName]!.SpecialAttacks) special!.StatusDuration = 4f;

        dm.OnDataFetchedFromServer(record);

        Assert.True(DataManager.IsReady);
        Assert.Equal(650, dm.GameWinGold);
        Assert.Equal("Short on coin", dm.NotEnoughGold);
        // At 0 the formula returns its base with no step added, so the 55 put in comes straight
        // out.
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
        // The formula object is kept so that it can be evaluated again after the download. The
        // floats below are plain copies and serve as the yardstick for it, the hero and the placed
        // unit.
        var castle = dm.CastleMaxHPFormula;
        float castleHP = castle.Evaluate(5), damage = placed.UnitData.Damage, cost = hero.NextLevelGoldFormula.Evaluate(3);
        float special = hero.Attacks[0].GetValue("DamagePercent"), slow = hero.Attacks[0].StatusEffect!.Duration;
        float levelled = placed.UnitData.GetMaxHealth(7);

        var record = Roundtrip(dm.GetGameData());
        record.CastleMaxHPFormula!.BaseValue += 100f;
        var tuning = record.HeroDatas[hero.AssetName]!;
        // The edits are offsets from the current numbers, so old and new differ whatever the
        // content holds.
        tuning.UnitDatas[hero.UnitData.AssetName].Damage = damage + 9f;
        tuning.UnitDatas[hero.UnitData.AssetName].HPFormula!.BaseValue += 50f;
        tuning.LevelUpCost!.BaseValue += 70f;
        // Down, not up: authored specials may already sit at the top of their range, and a download outside it is refused whole.
        foreach (var a in tuning.SpecialAttacks) { a!.DamagePercent = special - 11f; a.StatusDuration = slow + 3f; }
        dm.OnDataFetchedFromServer(record);

        // The profile serves the new numbers …
        Assert.NotEqual(castleHP, dm.CastleMaxHPFormula.Evaluate(5));
        Assert.Equal(damage + 9f, dm.V2HeroDatas[3].UnitData.Damage);
        Assert.Equal(slow + 3f, dm.V2HeroDatas[3].Attacks[0].StatusEffect!.Duration);
        // … while what was in use before keeps the old ones.
        Assert.Equal(castleHP, castle.Evaluate(5));
        // The placed hero still points at the very object it was built from. Tuning that edited
        // definitions in place would pass this check but fail the value checks below.
        Assert.Same(hero, placed.Hero);
        Assert.Equal(damage, placed.UnitData.Damage);
        Assert.Equal(levelled, placed.UnitData.GetMaxHealth(7));
        Assert.Equal(cost, hero.NextLevelGoldFormula.Evaluate(3));
        Assert.Equal(special, hero.Attacks[0].GetValue("DamagePercent"));
        Assert.Equal(slow, hero.Attacks[0].StatusEffect!.Duration);
    }

    // Each case breaks one field and names the words the rejection must hold.
    public static TheoryData<string, Action<FirebaseGameData, DataManager>, string> Broken() => new()
    {
        { "zero divisor", (r, _) => r.XPFormula!.MaxNumber = 0f, "XPFormula.MaxNumber" },
        { "divisor rounding to 0", (r, _) => r.CastleUpgradeCostFormula!.IncrementInterval = 0.4f, "CastleUpgradeCostFormula.IncrementInterval" },
        { "huge formula base", (r, _) => r.XPFormula!.BaseValue = 1e9f, "XPFormula.BaseValue: 1E+09 is outside" },
        { "formula step not a number", (r, _) => r.CastleMaxHPFormula!.Increment = float.NaN, "CastleMaxHPFormula.Increment: NaN" },
        { "huge level-up compounding", (r, dm) => r.HeroDatas[dm.V2HeroDatas[0].AssetName]!.LevelUpCost!.LevelIncrement = 1e9f, "LevelUpCost.LevelIncrement" },
        { "negative cooldown", (r, dm) => r.HeroDatas[dm.V2HeroDatas[0].AssetName]!.HeroSpawnCooldown = -1f, "HeroSpawnCooldown: -1" },
        { "huge unlock price", (r, dm) => r.HeroDatas[dm.V2HeroDatas[2].AssetName]!.UnlockCost = 1_000_000_000, "UnlockCost: 1000000000" },
        { "huge wave interval", (r, dm) => r.HeroDatas[dm.V2HeroDatas[1].AssetName]!.TimeBetweenSummons = 1e9f, "TimeBetweenSummons: 1E+09" },
        { "a wave every frame", (r, dm) => r.HeroDatas[dm.V2HeroDatas[1].AssetName]!.TimeBetweenSummons = 0.01f, "TimeBetweenSummons must be at least" },
        { "infinite first delay", (r, dm) => r.HeroDatas[dm.V2HeroDatas[1].AssetName]!.SummonInitialDelay = float.PositiveInfinity, "SummonInitialDelay" },
        { "negative status duration", (r, dm) => r.HeroDatas[dm.V2HeroDatas[0].AssetName]!.SpecialAttacks[0]!.StatusDuration = -1f, "SpecialAttacks[0].StatusDuration" },
        { "huge special damage", (r, dm) => r.HeroDatas[dm.V2HeroDatas[3].AssetName]!.SpecialAttacks[1]!.DamagePercent = 1e9f, "SpecialAttacks[1].DamagePercent" },
        { "losing gives trophies", (r, _) => r.PVPData!.LoseTrophies = 3, "PVPData.LoseTrophies" },
        { "winning takes trophies", (r, _) => r.PVPData!.WinTrophies = -1, "PVPData.WinTrophies" },
        { "reward beyond the cap", (r, _) => r.PVPData!.GameWinGold = int.MaxValue, "PVPData.GameWinGold" },
        { "zero match length", (r, _) => r.PVPData!.PVPGameDuration = 0f, "PVPData.PVPGameDuration" },
        { "endless match", (r, _) => r.PVPData!.PVPGameDuration = 1e9f, "PVPData.PVPGameDuration" },
        { "infinite xp ratio", (r, _) => r.GoldToXPRatio = float.PositiveInfinity, "GoldToXPRatio" },
        { "hero missing", (r, dm) => r.HeroDatas.Remove(dm.V2HeroDatas[2].AssetName), "has no entry" },
        { "special missing", (r, dm) => r.HeroDatas[dm.V2HeroDatas[2].AssetName]!.SpecialAttacks.RemoveAt(0), "SpecialAttacks must hold" },
        { "text missing", (r, _) => r.Texts!.NoInternetAccessText = null!, "a text of Texts" },
        { "no stats", (r, _) => r.PVPData = null, "PVPData is missing" },
        { "not a number", (r, dm) => r.HeroDatas[dm.V2HeroDatas[1].AssetName]!.UnitDatas[dm.V2HeroDatas[1].UnitData.AssetName].Damage = float.NaN, ".Damage: NaN" },
        { "huge unit reach", (r, dm) => r.HeroDatas[dm.V2HeroDatas[1].AssetName]!.UnitDatas[dm.V2HeroDatas[1].UnitData.AssetName].AttackRange = 1e9f, ".AttackRange: 1E+09" },
        { "attacks every tick", (r, dm) => r.HeroDatas[dm.V2HeroDatas[1].AssetName]!.UnitDatas[dm.V2HeroDatas[1].UnitData.AssetName].RateOfFire = 0f, ".RateOfFire: 0" },
        { "huge damage growth", (r, dm) => r.HeroDatas[dm.V2HeroDatas[1].AssetName]!.UnitDatas[dm.V2HeroDatas[1].UnitData.AssetName].DamageFormula!.Increment = 1e9f, ".DamageFormula.Increment" },
    };

    /// <summary>
    /// Each row breaks one field of an otherwise valid record and names the words the log must
    /// contain. The check has to look at the value as it will be used: an IncrementInterval of 0.4
    /// is not zero, yet it rounds to 0 and would then be a zero divisor.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_record_changes_nothing(string name, Action<FirebaseGameData, DataManager> breakIt, string words)
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        var record = Roundtrip(dm.GetGameData());
        // These three edits are valid by themselves. If the record were applied field by field
        // until the broken one was met, one of them could already have reached the DataManager and
        // would show in the comparison below.
        record.PVPData!.GameWinGold = 650;
        record.Texts!.NotEnoughGold = "changed";
        record.HeroDatas[dm.V2HeroDatas[0].AssetName]!.UnlockCost = 1;
        // The break comes after the valid edits. Run earlier, the row that sets GameWinGold to
        // int.MaxValue would be overwritten with 650, and the row that sets PVPData to null would
        // make that assignment throw.
        breakIt(record, dm);
        // The whole export is captured as text, so a change to any exported field is noticed, not
        // just to the edited ones.
        string before = JsonSerializer.Serialize(dm.GetGameData(), RecordJsonContext.Default.FirebaseGameData);

        dm.OnDataFetchedFromServer(record);

        Assert.False(DataManager.IsReady, name);
        Assert.Equal(before, JsonSerializer.Serialize(dm.GetGameData(), RecordJsonContext.Default.FirebaseGameData));
        // Exactly one rejection line is expected, so the reason for the refusal is found in a
        // single place.
        var line = Assert.Single(host.Log.Lines, l => l.StartsWith("Downloaded tuning rejected: ", StringComparison.Ordinal));
        Assert.True(line.Contains(words, StringComparison.Ordinal), $"{name}: {line}");
    }

    /// <summary>
    /// Saved levels live under a key that contains the hero's authored display name. A downloaded
    /// name must change what is shown without changing that key, or the player's level would seem
    /// to be lost.
    /// </summary>
    [Fact]
    public void A_new_display_name_does_not_move_saved_progress()
    {
        using var host = new HeadlessHost();
        var dm = ContentLoader.LoadDefault().DataManager;
        var hero = dm.V2HeroDatas[1];
        string authored = hero.DisplayName;
        // Saved through the definition as loaded, before the rename, so the 6 is stored under the
        // authored name.
        hero.HeroLevel = 6;
        var record = Roundtrip(dm.GetGameData());
        record.HeroDatas[hero.AssetName]!.DisplayName = "Renamed";
        dm.OnDataFetchedFromServer(record);
        // The profile now holds a tuned definition; the loaded one is left as it was.
        Assert.Equal(authored, hero.DisplayName);
        // The definition has to be fetched again, because the earlier reference still shows the
        // authored name.
        hero = dm.V2HeroDatas[1];
        Assert.Equal("Renamed", hero.DisplayName);
        Assert.Equal(6, hero.HeroLevel);
        // The read above shows that the old key is found. This write shows that the renamed
        // definition also saves to it.
        hero.HeroLevel = 7;
        // The default of -1 keeps a missing key from being mistaken for a saved level.
        Assert.Equal(7, Preferences.GetInt("PVP_" + authored + "_HeroLevel", -1));
        Assert.False(Preferences.HasKey("PVP_Renamed_HeroLevel"));
    }

    /// <summary>
    /// A unit has a list of damage formulas while its exported data carries one, which maps to
    /// index 0. The entry at index 2 must come through an update unchanged.
    /// </summary>
    [Fact]
    public void Only_the_first_damage_formula_syncs()
    {
        using var host = new HeadlessHost();
        var unit = ContentLoader.LoadDefault().Units["hero_wren"];
        var data = unit.GetUnitData();
        data.DamageFormula!.Increment = 50f;
        // Both results are taken before the update, to compare with the tuned unit and with the
        // source unit afterwards.
        float later = unit.DamageFormula[2].Evaluate(5, unit.Damage);
        float first = unit.DamageFormula[0].Evaluate(1, 100f);
        var tuned = unit.UpdateUnitData(data);
        // With a step of 50, level 1 turns 100 damage into 150.
        Assert.Equal(150f, tuned.DamageFormula[0].Evaluate(1, 100f));
        Assert.Equal(later, tuned.DamageFormula[2].Evaluate(5, tuned.Damage));
        // UpdateUnitData returns a tuned unit, and the one it was called on must still give its
        // old result.
        Assert.Equal(first, unit.DamageFormula[0].Evaluate(1, 100f));
    }

    [Fact]
    public void Start_up_applies_the_tuning_when_syncing_is_on()
    {
        using var host = new HeadlessHost();
        var mirror = new FakeProfileMirror();
        // The mirror, its record and the sync flag must all be in place before Initialize. The
        // test does not call OnDataFetchedFromServer itself, so the 240 has to arrive through
        // start-up.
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

    /// <summary>
    /// Going through JSON yields an object graph that shares nothing with its argument, so a test's
    /// edits cannot leak into the DataManager before the record is applied. It also shows that the
    /// record survives the serializer context.
    /// </summary>
    private static FirebaseGameData Roundtrip(FirebaseGameData r) =>
        JsonSerializer.Deserialize(JsonSerializer.Serialize(r, RecordJsonContext.Default.FirebaseGameData), RecordJsonContext.Default.FirebaseGameData)!;
}
