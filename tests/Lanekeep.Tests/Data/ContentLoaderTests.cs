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
    [Fact]
    public void The_shipped_content_loads_and_holds_the_authored_set()
    {
        using var host = new HeadlessHost();
        var c = ContentLoader.LoadDefault();
        Assert.InRange(c.V2HeroDatas.Length, 4, 6);
        Assert.All(c.V2HeroDatas, h => Assert.Equal(3, h.PromotionValues.Count));
        Assert.Equal(2, c.V2TowerDatas.Length);
        Assert.Contains(c.V2TowerDatas, t => t.UnitData.AttackRange == 0f);
        Assert.Contains(c.V2TowerDatas, t => t.Attacks[0].ClassName == "TowerRandomBuffSpecial" && t.Attacks[0].Buffs.Length == 2);
        Assert.Contains(c.V2TowerDatas, t => t.GoldBonus.Count < 3 || t.XPBonus.Count < 3);
        Assert.True(c.AILevels.Length >= 3);
        Assert.Contains(c.Units.Values, u => u.IsTowerFocused);
        Assert.Contains(c.Units.Values, u => u.SelfDPS > 0f && u.EnemyPrefab is null && !u.CanBeStunned);
        Assert.NotEmpty(c.V2ArcherData.SpriteLevelChanges);
        var shapes = new HashSet<string>();
        foreach (var f in c.Formulas.Values) shapes.Add(f.GetType().Name);
        Assert.Equal(10, shapes.Count);
        // Registered per host under their ids.
        var registry = host.Module<DataAssetRegistry>();
        Assert.Same(c.V2HeroDatas[1], registry.Get<HeroData>(c.V2HeroDatas[1].AssetName));
        Assert.Same(c.DataManager, registry.Get<DataManager>("DataManager"));
    }

    [Fact]
    public void Every_host_gets_its_own_copies()
    {
        HeroData first;
        using (var a = new HeadlessHost())
        {
            first = ContentLoader.LoadDefault().V2HeroDatas[0];
            first.UnitData.Damage = 999f;
        }
        using var b = new HeadlessHost();
        var second = ContentLoader.LoadDefault().V2HeroDatas[0];
        Assert.NotSame(first, second);
        Assert.NotEqual(999f, second.UnitData.Damage);
    }

    [Fact]
    public void Content_loads_under_a_comma_decimal_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var host = new HeadlessHost();
            var c = ContentLoader.LoadDefault();
            Assert.Equal(1.2f, c.StatusEffects["stun_short"].Duration);
        }
        finally
        {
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

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_malformed_file_stops_loading_with_one_message_naming_file_and_field(string name, string file, Action<JsonNode> edit, string path, string words)
    {
        using var host = new HeadlessHost();
        var files = ShippedFiles();
        var json = JsonNode.Parse(files[file])!;
        edit(json);
        files[file] = json.ToJsonString();
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadFromStrings(files));
        Assert.True(file == e.File && e.Message.StartsWith(file + ": "), name + ": " + e.Message);
        Assert.True(path == e.JsonPath, $"{name}: path {e.JsonPath} in '{e.Message}'");
        Assert.Contains(words, e.Message);
    }

    [Fact]
    public void A_missing_file_and_broken_json_are_named()
    {
        using var host = new HeadlessHost();
        var files = ShippedFiles();
        files.Remove(ContentFiles.Projectiles);
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadFromStrings(files));
        Assert.Equal(ContentFiles.Projectiles + ": $: file is missing", e.Message);

        files = ShippedFiles();
        files[ContentFiles.Effects] = "{ \"Effects\": { ";
        e = Assert.Throws<ContentException>(() => ContentLoader.LoadFromStrings(files));
        Assert.Equal(ContentFiles.Effects, e.File);
        Assert.Contains("not valid JSON", e.Message);
    }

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

    [Fact]
    public void The_content_notes_describe_the_shipped_roster()
    {
        using var host = new HeadlessHost();
        var c = ContentLoader.LoadDefault();
        string doc = File.ReadAllText(FindRepoFile("docs", "CONTENT.md"));
        foreach (var h in c.V2HeroDatas) Assert.Contains(h.DisplayName, doc);
        foreach (var t in c.V2TowerDatas) Assert.Contains(t.DisplayName, doc);
        Assert.Contains(c.DataManager.PVPGameDuration.ToString(CultureInfo.InvariantCulture), doc);
    }

    internal static Dictionary<string, string> ShippedFiles()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in ContentFiles.All) d[f] = File.ReadAllText(Path.Combine(ContentLoader.DefaultFolder, f));
        return d;
    }

    private static string FindRepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null)
        {
            var candidate = Path.Combine(new[] { dir.FullName }.Concat(parts).ToArray());
            if (File.Exists(candidate)) return candidate;
            dir = dir.Parent;
        }
        throw new FileNotFoundException(string.Join("/", parts));
    }
}
