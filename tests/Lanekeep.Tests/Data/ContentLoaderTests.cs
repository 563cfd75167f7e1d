/*
 * Loads the game content from its JSON files and checks both the good path and the failures. The
 * good path covers the shipped set, its registration in the host, separate copies per host and
 * independence from the culture. The failure tests take a fresh dictionary from ShippedFiles,
 * damage one entry and pass the set to LoadFromStrings, which must throw a ContentException
 * carrying the file, the JSON path and a readable reason. Each test creates a HeadlessHost before
 * it loads, because loaded assets are registered in the current host.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Lanekeep.Engine.Data;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Content.Loading;
using Lanekeep.Game.Data;
using Xunit;

namespace Lanekeep.Tests.Data;

public class ContentLoaderTests
{
    /// <summary>
    /// Guards the variety of the shipped set rather than exact balance numbers: the hero count may
    /// be 4, 5 or 6, but certain kinds of unit and tower must be present. Removing the last example
    /// of a kind from the content fails here.
    /// </summary>
    [Fact]
    public void The_shipped_content_loads_and_holds_the_authored_set()
    {
        using var host = new HeadlessHost();
        var c = ContentLoader.LoadDefault();
        Assert.InRange(c.V2HeroDatas.Count, 4, 6);
        Assert.All(c.V2HeroDatas, h => Assert.Equal(3, h.PromotionValues.Count));
        Assert.Equal(2, c.V2TowerDatas.Count);
        // A tower with no attack range of its own has to stay in the set, next to one whose first
        // attack carries two buffs.
        Assert.Contains(c.V2TowerDatas, t => t.UnitData.AttackRange == 0f);
        Assert.Contains(c.V2TowerDatas, t => t.Attacks[0].ClassName == "TowerRandomBuffSpecial" && t.Attacks[0].Buffs.Count == 2);
        // At least one tower must have a bonus list shorter than three entries, so that code
        // indexing these lists by tier meets a short one in real content.
        Assert.Contains(c.V2TowerDatas, t => t.GoldBonus.Count < 3 || t.XPBonus.Count < 3);
        Assert.True(c.AILevels.Count >= 3);
        Assert.Contains(c.Units.Values, u => u.IsTowerFocused);
        Assert.Contains(c.Units.Values, u => u.SelfDPS > 0f && u.EnemyPrefab is null && !u.CanBeStunned);
        Assert.NotEmpty(c.V2ArcherData.SpriteLevelChanges);
        // Collects runtime class names, so two formulas of the same class count once. Ten means
        // ten different formula classes are in use, however many formulas the file lists.
        var shapes = new HashSet<string>();
        foreach (var f in c.Formulas.Values) shapes.Add(f.GetType().Name);
        Assert.Equal(10, shapes.Count);
        // Registered per host under their ids.
        var registry = host.Module<DataAssetRegistry>();
        // Same compares references: the registry has to hand out the very object the content
        // holds, not an equal copy, or a change made through one would be missing from the other.
        Assert.Same(c.V2HeroDatas[1], registry.Get<HeroData>(c.V2HeroDatas[1].AssetName));
        Assert.Same(c.DataManager, registry.Get<DataManager>("DataManager"));
    }

    /// <summary>
    /// Loads the content under two hosts in turn and changes summon damage under the first. Both
    /// the hero and its unit data must be new objects the second time, and the 999 given earlier
    /// must not be seen.
    /// </summary>
    [Fact]
    public void Every_host_gets_its_own_copies()
    {
        HeroData first;
        using (var a = new HeadlessHost())
        {
            first = ContentLoader.LoadDefault().V2HeroDatas[0];
            // The given damage is kept apart from the Damage value of the definition, which is why
            // the checks below read it back through SummonDamage.Of.
            SummonDamage.Give(first.UnitData, 999f);
        }
        using var b = new HeadlessHost();
        var second = ContentLoader.LoadDefault().V2HeroDatas[0];
        Assert.NotSame(first, second);
        Assert.NotSame(first.UnitData, second.UnitData);
        // With nothing given under this host, Of falls back to the unit's own Damage.
        Assert.Equal(second.UnitData.Damage, SummonDamage.Of(second.UnitData));
        Assert.NotEqual(999f, SummonDamage.Of(second.UnitData));
    }

    [Fact]
    public void Content_loads_under_a_comma_decimal_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses the comma for decimals and the dot for grouping, so a
            // culture-sensitive parse of "1.2" could yield 12. The expected 1.2 proves that
            // numbers are read the same way in any culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var host = new HeadlessHost();
            var c = ContentLoader.LoadDefault();
            Assert.Equal(1.2f, c.StatusEffects["stun_short"].Duration);
        }
        finally
        {
            // The current culture belongs to the thread, so leaving it changed could affect later
            // tests that run on it.
            CultureInfo.CurrentCulture = saved;
        }
    }

    // Each case edits one shipped file and names the file, the path and the words the message must hold.
    public static TheoryData<string, string, Action<JsonNode>, string, string> Faults() => new()
    {
        { "missing field", ContentFiles.Units, j => j["Units"]!["footman"]!.AsObject().Remove("MaxHealth"), "$.Units.footman.MaxHealth", "missing field" },
        { "wrong type", ContentFiles.Game, j => j["PVPGameDuration"] = "long", "$.PVPGameDuration", "expected a number" },
        { "fraction for an integer", ContentFiles.Units, j => j["Units"]!["footman"]!["GoldOnDeath"] = 2.5, "$.Units.footman.GoldOnDeath", "integer" },
        { "unknown formula", ContentFiles.Units, j => j["Units"]!["footman"]!["HPFormula"] = "nope", "$.Units.footman.HPFormula", "unknown formula 'nope'" },
        { "unknown unit", ContentFiles.Heroes, j => j["Heroes"]![0]!["UnitData"] = "ghost", "$.Heroes[0].UnitData", "unknown unit 'ghost'" },
        { "out of range", ContentFiles.Units, j => j["Units"]!["ember_imp"]!["SplashDamagePercent"] = 140, "$.Units.ember_imp.SplashDamagePercent", "outside 0…100" },
        { "zero divider", ContentFiles.Formulas, j => j["Formulas"]!["kill_xp"]!["Divider"] = 0, "$.Formulas.kill_xp.Divider", "must not be 0" },
        { "unknown ability class", ContentFiles.Heroes, j => j["Heroes"]![2]!["Attacks"]![1]!["ClassName"] = "LaserSpecial", "$.Heroes[2].Attacks[1].ClassName", "unknown ability class 'LaserSpecial'" },
        { "ability the computer cannot aim", ContentFiles.Heroes, j => j["Heroes"]![0]!["Attacks"]![2]!["ClassName"] = "ArjunSpecialAttack2", "$.Heroes[0].Attacks[2].ClassName", "cannot be aimed by the computer" },
        { "missing tuning value", ContentFiles.Heroes, j => j["Heroes"]![1]!["Attacks"]![0]!["Values"]!.AsObject().Remove("DistancePercent"), "$.Heroes[1].Attacks[0].Values.DistancePercent", "missing field" },
        { "too few specials", ContentFiles.Heroes, j => j["Heroes"]![3]!["Attacks"]!.AsArray().RemoveAt(2), "$.Heroes[3].Attacks", "promotion tiers" },
        { "misspelt field", ContentFiles.Effects, j => j["Effects"]!["slow_light"]!["SlowPrecent"] = 3, "$.Effects.slow_light.SlowPrecent", "unknown field" },
        { "buff as a status", ContentFiles.Heroes, j => j["Heroes"]![3]!["Attacks"]![0]!["StatusEffect"] = "buff_damage", "$.Heroes[3].Attacks[0].StatusEffect", "buff" },
        { "three slot levels", ContentFiles.Game, j => j["HeroSlotUnlockLevel"]!.AsArray().RemoveAt(3), "$.HeroSlotUnlockLevel", "4 entries" },
    };

    /// <summary>
    /// Runs one load per row with a single edit applied to one file. For example, removing
    /// MaxHealth from the footman must report the units file, the path $.Units.footman.MaxHealth
    /// and the words "missing field". The path uses names for objects and zero-based indexes for
    /// arrays, as in $.Heroes[2].Attacks[1].ClassName.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_malformed_file_stops_loading_with_one_message_naming_file_and_field(string name, string file, Action<JsonNode> edit, string path, string words)
    {
        using var host = new HeadlessHost();
        var files = ShippedFiles();
        // The edit changes this parsed tree in place, so it must be written back as text before
        // loading. The other files stay as shipped, which leaves the edit as the only fault that
        // can stop the load.
        var json = JsonNode.Parse(files[file])!;
        edit(json);
        files[file] = json.ToJsonString();
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadFromStrings(files));
        // Assert.True is used with a text of its own so that a failure shows the row's name and
        // the full message; a plain Equal would show just the two compared values.
        Assert.True(file == e.File && e.Message.StartsWith(file + ": "), name + ": " + e.Message);
        Assert.True(path == e.JsonPath, $"{name}: path {e.JsonPath} in '{e.Message}'");
        // Only a fragment of the reason is compared, so wording around it may change, while the
        // file and path have to match exactly.
        Assert.Contains(words, e.Message);
    }

    // One number out of its declared range per row, across every record kind: 1e9, −1, a value past the float's
    // span (JSON cannot hold NaN, the parser makes it an infinity) and a count of 0 where one is needed.
    public static TheoryData<string, Action<JsonNode>, string, string> OutOfRange() => new()
    {
        { ContentFiles.Formulas, j => j["Formulas"]!["castle_hp"]!["BaseValue"] = 1e9, "$.Formulas.castle_hp.BaseValue", "outside" },
        { ContentFiles.Formulas, j => j["Formulas"]!["player_xp"]!["MaxNumber"] = 1e9, "$.Formulas.player_xp.MaxNumber", "outside 1…10000" },
        { ContentFiles.Formulas, j => j["Formulas"]!["unit_hp"]!["PercentIncrease"] = JsonNode.Parse("1e39"), "$.Formulas.unit_hp.PercentIncrease", "not a finite number" },
        { ContentFiles.Formulas, j => j["Formulas"]!["castle_upgrade_cost"]!["IncrementInterval"] = 0, "$.Formulas.castle_upgrade_cost.IncrementInterval", "outside" },
        { ContentFiles.Formulas, j => j["Formulas"]!["archer_upgrade_cost"]!["Increment"] = 1e9, "$.Formulas.archer_upgrade_cost.Increment", "outside" },
        { ContentFiles.Effects, j => j["Effects"]!["stun_short"]!["Duration"] = 1e9, "$.Effects.stun_short.Duration", "outside 0…60" },
        { ContentFiles.Effects, j => j["Effects"]!["slow_light"]!["SlowPercent"] = -1, "$.Effects.slow_light.SlowPercent", "outside" },
        { ContentFiles.Effects, j => j["Effects"]!["buff_damage"]!["DamageIncreaseMulti"] = 1e9, "$.Effects.buff_damage.DamageIncreaseMulti", "outside" },
        { ContentFiles.Projectiles, j => j["Projectiles"]!["arrow_homing"]!["TravelSpeed"] = 1e9, "$.Projectiles.arrow_homing.TravelSpeed", "outside" },
        { ContentFiles.Projectiles, j => j["Projectiles"]!["bomb_arc"]!["ScaleCurve"]![1]![1] = 1e9, "$.Projectiles.bomb_arc.ScaleCurve[1][1]", "outside" },
        { ContentFiles.Projectiles, j => j["Projectiles"]!["tower_arrow"]!["DestroyDelay"] = -1, "$.Projectiles.tower_arrow.DestroyDelay", "outside" },
        { ContentFiles.Units, j => j["Units"]!["footman"]!["MaxHealth"] = 1e9, "$.Units.footman.MaxHealth", "outside" },
        { ContentFiles.Units, j => j["Units"]!["footman"]!["GoldOnDeath"] = 1e9, "$.Units.footman.GoldOnDeath", "outside 0…100000" },
        { ContentFiles.Units, j => j["Units"]!["footman"]!["TimeBetweenAttacks"] = 0, "$.Units.footman.TimeBetweenAttacks", "outside" },
        { ContentFiles.Units, j => j["Units"]!["footman"]!["MovementSpeed"] = JsonNode.Parse("-1e39"), "$.Units.footman.MovementSpeed", "not a finite number" },
        { ContentFiles.Heroes, j => j["Heroes"]![0]!["SpawnCD"] = 1e9, "$.Heroes[0].SpawnCD", "outside 0…300" },
        { ContentFiles.Heroes, j => j["Heroes"]![1]!["PassiveUnitsToSpawn"]![0] = 0, "$.Heroes[1].PassiveUnitsToSpawn[0]", "outside 1…20" },
        { ContentFiles.Heroes, j => j["Heroes"]![1]!["PassiveUnitsToSpawn"]![2] = 1e9, "$.Heroes[1].PassiveUnitsToSpawn[2]", "outside 1…20" },
        { ContentFiles.Heroes, j => j["Heroes"]![2]!["TimeBetweenPassiveSpawn"] = 0.001, "$.Heroes[2].TimeBetweenPassiveSpawn", "at least" },
        { ContentFiles.Heroes, j => j["Heroes"]![3]!["UnlockCost"] = 1e9, "$.Heroes[3].UnlockCost", "outside" },
        { ContentFiles.Heroes, j => j["Heroes"]![0]!["SpawnDelayInSeconds"]![1] = 1e9, "$.Heroes[0].SpawnDelayInSeconds[1]", "outside" },
        { ContentFiles.Heroes, j => j["Heroes"]![0]!["PassiveSpawnScale"] = new JsonArray(1, 1, 1e9), "$.Heroes[0].PassiveSpawnScale[2]", "outside" },
        { ContentFiles.Heroes, j => j["Towers"]![0]!["GoldBonus"]![0] = -1, "$.Towers[0].GoldBonus[0]", "outside" },
        { ContentFiles.Heroes, j => j["Heroes"]![1]!["PromotionValues"]![2]!["EmeraldCost"] = 1e9, "$.Heroes[1].PromotionValues[2].EmeraldCost", "outside" },
        { ContentFiles.Heroes, j => j["Heroes"]![1]!["PromotionValues"]![1]!["LevelRequirement"] = -1, "$.Heroes[1].PromotionValues[1].LevelRequirement", "outside" },
        { ContentFiles.Heroes, j => j["Heroes"]![2]!["Attacks"]![0]!["Cooldown"] = 1e9, "$.Heroes[2].Attacks[0].Cooldown", "outside" },
        { ContentFiles.Heroes, j => j["Heroes"]![3]!["Attacks"]![0]!["Values"]!["MaxArrows"] = 0, "$.Heroes[3].Attacks[0].Values.MaxArrows", "outside 1…50" },
        { ContentFiles.Opponents, j => j["Ranked"]![0]!["MaxTrophies"] = 1e9, "$.Ranked[0].MaxTrophies", "outside" },
        { ContentFiles.Opponents, j => j["Ranked"]![1]!["AI"]!["TimeBetweenActions"] = 0, "$.Ranked[1].AI.TimeBetweenActions", "outside" },
        { ContentFiles.Opponents, j => j["Tutorial"]!["CastleHPPlusMinus"]![0] = -1e9, "$.Tutorial.CastleHPPlusMinus[0]", "outside" },
        { ContentFiles.Opponents, j => j["Tutorial"]!["InitialActionDelay"] = 1e9, "$.Tutorial.InitialActionDelay", "outside" },
        { ContentFiles.Opponents, j => j["Ranked"]![0]!["AI"]!["BaseSpawnChance"] = JsonNode.Parse("1e39"), "$.Ranked[0].AI.BaseSpawnChance", "not a finite number" },
        { ContentFiles.Opponents, j => j["Ranked"]![0]!["AI"]!["PlayerNames"] = new JsonArray(), "$.Ranked[0].AI.PlayerNames", "at least 1" },
        { ContentFiles.Game, j => j["PVPGameDuration"] = 1e9, "$.PVPGameDuration", "outside 1…3600" },
        { ContentFiles.Game, j => j["MineUpdateInterval"] = 0, "$.MineUpdateInterval", "outside" },
        { ContentFiles.Game, j => j["BaseManaRegen"] = -1, "$.BaseManaRegen", "outside" },
        { ContentFiles.Game, j => j["GoldCostToUnlockSlot"]![3] = 1e9, "$.GoldCostToUnlockSlot[3]", "outside" },
        { ContentFiles.Game, j => j["HeroSlotUnlockLevel"]![2] = 1e9, "$.HeroSlotUnlockLevel[2]", "outside" },
        { ContentFiles.Game, j => j["Rewards"]!["GameWinGold"] = 1e9, "$.Rewards.GameWinGold", "outside" },
        { ContentFiles.Game, j => j["Rewards"]!["LoseTrophies"] = 1, "$.Rewards.LoseTrophies", "outside" },
    };

    /// <summary>
    /// Reuses the checks of the malformed-file test, passing the path as the row's name too because
    /// these rows have none. For example, a PVPGameDuration of 1e9 must be refused with "outside
    /// 1…3600" at $.PVPGameDuration, and 1e39, which is beyond a float's largest value of about
    /// 3.4e38, must be refused as not finite before any range applies.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_number_outside_its_declared_range_stops_loading_naming_file_and_field(string file, Action<JsonNode> edit, string path, string words) =>
        A_malformed_file_stops_loading_with_one_message_naming_file_and_field(path, file, edit, path, words);

    /// <summary>
    /// Covers the faults that concern a whole file, where no single field can be named.
    /// </summary>
    [Fact]
    public void A_missing_file_and_broken_json_are_named()
    {
        using var host = new HeadlessHost();
        var files = ShippedFiles();
        files.Remove(ContentFiles.Projectiles);
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadFromStrings(files));
        // The path is just $, the document root, since there is no content to point into. The
        // whole message is compared here, which fixes its layout as file, path, then reason.
        Assert.Equal(ContentFiles.Projectiles + ": $: file is missing", e.Message);

        // A second fresh set is needed, because the first one no longer has the projectiles file
        // and would fail for that reason.
        files = ShippedFiles();
        // The text breaks off inside an object, so the JSON parser itself rejects it and the
        // loader has to turn that into a ContentException naming the file.
        files[ContentFiles.Effects] = "{ \"Effects\": { ";
        e = Assert.Throws<ContentException>(() => ContentLoader.LoadFromStrings(files));
        Assert.Equal(ContentFiles.Effects, e.File);
        Assert.Contains("not valid JSON", e.Message);
    }

    /// <summary>
    /// The loader rejects unknown fields, so this shows that a Wave section is a known one. Its
    /// content is kept when present, even with an empty list, and a section absent from the file is
    /// null instead of an empty object.
    /// </summary>
    [Fact]
    public void Optional_wave_and_lane_defence_sections_are_kept_for_later_work()
    {
        using var host = new HeadlessHost();
        var files = ShippedFiles();
        var game = JsonNode.Parse(files[ContentFiles.Game])!;
        game["Wave"] = new JsonObject { ["WaveList"] = new JsonArray() };
        files[ContentFiles.Game] = game.ToJsonString();
        var c = ContentLoader.LoadFromStrings(files);
        Assert.NotNull(c.WaveSection);
        Assert.Null(c.LaneDefenceSection);
    }

    /// <summary>
    /// Ties the written notes to the data: renaming a hero or tower, or changing the match
    /// duration, fails until docs/CONTENT.md holds the new text.
    /// </summary>
    [Fact]
    public void The_content_notes_describe_the_shipped_roster()
    {
        using var host = new HeadlessHost();
        var c = ContentLoader.LoadDefault();
        string doc = File.ReadAllText(FindRepoFile("docs", "CONTENT.md"));
        foreach (var h in c.V2HeroDatas) Assert.Contains(h.DisplayName, doc);
        foreach (var t in c.V2TowerDatas) Assert.Contains(t.DisplayName, doc);
        // Invariant formatting keeps the number's text the same on machines with other regional
        // settings. This is a plain substring search, so it does not prove where in the notes the
        // number stands.
        Assert.Contains(c.DataManager.PVPGameDuration.ToString(CultureInfo.InvariantCulture), doc);
    }

    /// <summary>
    /// Reads each content file from disk into a new dictionary keyed by its name. Callers replace
    /// or remove entries freely, because the next call starts again from the files and no edit
    /// reaches another test.
    /// </summary>
    internal static Dictionary<string, string> ShippedFiles()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in ContentFiles.All) d[f] = File.ReadAllText(Path.Combine(ContentLoader.DefaultFolder, f));
        return d;
    }

    /// <summary>
    /// Searches upward from the folder of the test binaries, since the depth of the build output
    /// below the repository root can vary. For "docs" and "CONTENT.md" it tries docs/CONTENT.md
    /// under each parent folder in turn and returns the first that exists.
    /// </summary>
    private static string FindRepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            var candidate = Path.Combine(new[] { dir.FullName }.Concat(parts).ToArray());
            if (File.Exists(candidate)) return candidate;
            // Parent is null at the root of the drive, which ends the loop and leads to the
            // exception below.
            dir = dir.Parent;
        }
        throw new FileNotFoundException(string.Join("/", parts));
    }
}
