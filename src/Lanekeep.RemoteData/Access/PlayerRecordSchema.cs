/*
 * Validates parsed JSON against a fixed record layout, either as a whole or at a sub-path. Check
 * picks the rule by the depth of the path, and the deeper rules are the same ones the whole-record
 * check reaches, so a part written alone meets the same test as inside a full record. Arrays have
 * no addressable elements: SlotStatus/0 is no part of the record, so an array is written whole.
 * The first problem found ends the check.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lanekeep.Engine.Services.Database;

namespace Lanekeep.RemoteData.Access;

/// <summary>
/// The shape of a player's record and of each part of it that may be written on its own. A check returns the
/// problem, or null when the value fits.
/// </summary>
public sealed class PlayerRecordSchema
{
    public const string UserName = "UserName", Trophies = "Trophies", PlayerXP = "PlayerXP", SlotStatus = "SlotStatus",
        HeroData = "HeroData", HeroLevel = "HeroLevel", PromotionLevel = "PromotionLevel", PresetSaved = "PresetSaved";

    public const int SlotCount = 4, PresetCount = 4, MaxHeroNameLength = 64;

    private static readonly string[] IntegerFields =
        [Trophies, "Gold", "SecondGoldValue", "Emeralds", "TutorialLevel", "CastleLevel", "PlayerLevel"];

    /// <summary>
    /// Must stay below IntegerFields: static initialisers run in textual order, and the spread
    /// needs that array to exist. CheckMembers demands each name listed here, so a new entry makes
    /// records without it invalid.
    /// </summary>
    private static readonly string[] RecordFields = [UserName, .. IntegerFields, PlayerXP, SlotStatus, HeroData];

    private static readonly string[] HeroFields = [HeroLevel, PromotionLevel, PresetSaved];

    private readonly RemoteDataOptions options;

    public PlayerRecordSchema(RemoteDataOptions options) => this.options = options;

    /// <summary>Checks <paramref name="value"/> as the part of the record at <paramref name="subPath"/> (empty: the whole record).</summary>
    public string? Check(IReadOnlyList<string> subPath, JsonNode? value) => subPath.Count switch
    {
        0 => CheckRecord(value),
        1 => CheckField(subPath[0], value),
        2 when subPath[0] == HeroData => CheckHeroName(subPath[1]) ?? CheckHero(value),
        3 when subPath[0] == HeroData => CheckHeroName(subPath[1]) ?? CheckHeroField(subPath[2], value),
        _ => "no such part of the record",
    };

    private string? CheckRecord(JsonNode? value)
    {
        if (value is not JsonObject record) return "the record must be an object";
        return CheckMembers(record, RecordFields, "record", CheckField);
    }

    /// <summary>
    /// JSON null arrives as a null node and fails each arm. The name limit counts UTF-16 units, so
    /// with the default 64 a name of 65 is refused. Integers may be negative here.
    /// </summary>
    private string? CheckField(string field, JsonNode? value) => field switch
    {
        UserName => value is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? (v.GetValue<string>().Length <= options.MaxUserNameLength ? null : "UserName is too long")
            : "UserName must be a string",
        PlayerXP => IsFiniteNumber(value) ? null : "PlayerXP must be a number",
        SlotStatus => CheckIntegers(value, SlotCount, SlotStatus),
        HeroData => CheckHeroes(value),
        _ when IntegerFields.Contains(field) => IsInteger(value) ? null : field + " must be a 32-bit integer",
        _ => "unknown field",
    };

    private string? CheckHeroes(JsonNode? value)
    {
        if (value is not JsonObject heroes) return "HeroData must be an object";
        // An empty object passes, and the limit is inclusive.
        if (heroes.Count > options.MaxHeroEntries) return "HeroData has too many entries";
        foreach (var (name, hero) in heroes)
            if ((CheckHeroName(name) ?? CheckHero(hero)) is string problem) return problem;
        return null;
    }

    /// <summary>
    /// The name is also a path segment when a hero is written alone, so it must parse as exactly
    /// one segment.
    /// </summary>
    private static string? CheckHeroName(string name) =>
        name.Length <= MaxHeroNameLength && DatabasePath.TryParse(name, out var s, out _) && s.Length == 1 ? null : "hero name not allowed";

    private static string? CheckHero(JsonNode? value) =>
        value is JsonObject hero ? CheckMembers(hero, HeroFields, "hero entry", CheckHeroField) : "a hero entry must be an object";

    private static string? CheckHeroField(string field, JsonNode? value) => field switch
    {
        HeroLevel or PromotionLevel => IsInteger(value) ? null : field + " must be a 32-bit integer",
        PresetSaved => CheckIntegers(value, PresetCount, PresetSaved),
        _ => "unknown hero field",
    };

    /// <summary>Every expected member present, no other member, each fitting.</summary>
    private static string? CheckMembers(JsonObject obj, string[] expected, string what, Func<string, JsonNode?, string?> checkMember)
    {
        // The first loop refuses extra and ill-fitting members, the second finds absent ones; both
        // are needed for an exact match. A hero entry with only HeroLevel and PromotionLevel
        // passes the first and fails the second with "the hero entry lacks PresetSaved".
        foreach (var (name, member) in obj)
        {
            // The message leaves out the unknown name, which comes from the input and would
            // otherwise reach the log through RemoteDataService.
            if (!expected.Contains(name)) return "unknown field in the " + what;
            if (checkMember(name, member) is string problem) return problem;
        }
        foreach (var name in expected)
            if (!obj.ContainsKey(name)) return "the " + what + " lacks " + name;
        return null;
    }

    /// <summary>
    /// The length must match exactly: 3 or 5 integers fail where 4 are expected, as does one
    /// element that is null or not an integer.
    /// </summary>
    private static string? CheckIntegers(JsonNode? value, int count, string field)
    {
        if (value is not JsonArray array || array.Count != count) return field + " must be an array of " + count + " integers";
        return array.All(IsInteger) ? null : field + " must be an array of " + count + " integers";
    }

    /// <summary>
    /// The range test lies in TryGetValue: 2147483647 passes, 2147483648 and 1.5 do not.
    /// </summary>
    public static bool IsInteger(JsonNode? value) =>
        value is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out _);

    /// <summary>
    /// A literal such as 1e400 is valid JSON but reads as infinity, hence the extra finiteness
    /// test.
    /// </summary>
    public static bool IsFiniteNumber(JsonNode? value) =>
        value is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out double d) && double.IsFinite(d);
}
