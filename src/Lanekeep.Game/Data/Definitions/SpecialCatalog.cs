/*
 * Maps each ability class name to its aiming flag, its tuning mode and the record fields that
 * carry its values. Build fills the table once, at type initialisation, and nothing here changes
 * it afterwards. SpecialAttackDefinition finds its entry through Get, then walks the fields in
 * both directions: GetData exports values to a record, UpdateValues reads them back.
 */
namespace Lanekeep.Game.Data;

/// <summary>The ability classes the game knows, by class name.</summary>
public static class SpecialCatalog
{
    private const string Status = "StatusDuration";

    private static readonly Dictionary<string, SpecialClassInfo> classes = Build();

    public static IReadOnlyCollection<string> ClassNames => classes.Keys;

    public static bool TryGet(string className, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SpecialClassInfo? info) =>
        classes.TryGetValue(className, out info);

    public static SpecialClassInfo Get(string className) =>
        classes.TryGetValue(className, out var info) ? info : throw new KeyNotFoundException($"Unknown ability class '{className}'.");

    private static Dictionary<string, SpecialClassInfo> Build()
    {
        // Ordinal keys make lookups case-sensitive, so content must spell a class name exactly as
        // below.
        var d = new Dictionary<string, SpecialClassInfo>(StringComparer.Ordinal);
        void Add(string name, bool ai, TuningMode mode, params TuningField[] fields) => d[name] = new SpecialClassInfo(name, ai, mode, fields);
        // The first name must be a case in SpecialAttackDefinition's GetField and SetField, or
        // tuning throws; the second is the key in Values.
        static TuningField F(string field, string value) => new(field, value);
        // The null value name routes this field to the status effect's duration instead of Values.
        var status = new TuningField(Status, null);

        Add("ArcherV2Special", true, TuningMode.Record,
            F("DamagePercent", "DamagePercent"), F("ImpactAOE", "ImpactAOE"), F("AOEDamagePercent", "AOEDamagePercent"), F("AOEDuration", "AOEDuration"), status);
        Add("BlueV2Special", true, TuningMode.Record, F("DamagePercent", "DamagePercent"), F("ImpactAOE", "ImpactAOE"), status);
        Add("ArcherTowerSpecial", false, TuningMode.Unsupported);
        Add("ArjunSpecialAttack1", false, TuningMode.Unsupported);
        // Record and value names differ here: a downloaded DamagePercent of 150 is stored as
        // ContactDPSPercent 150.
        Add("MaceV2Special", true, TuningMode.Record,
            F("DamagePercent", "ContactDPSPercent"), F("ImpactAOE", "ContactRange"), status, F("TrailDamagePercent", "TrailDPSPercent"));
        Add("MaceSpecialAttack", false, TuningMode.Unsupported);
        Add("KingV2Special", true, TuningMode.Record, F("DamagePercent", "DamagePercent"), F("Range", "DistancePercent"), status);
        Add("BoarV2Special", true, TuningMode.Record,
            F("DamagePercent", "DamagePercent"), F("ImpactAOE", "ImpactAOE"), F("Range", "DistancePercent"), status);
        Add("TreeV2Special", true, TuningMode.Record,
            F("DamagePercent", "DamagePercent"), F("ImpactAOE", "ImpactAOE"), F("Range", "DistancePercent"), status);
        Add("TowerRandomBuffSpecial", false, TuningMode.Unsupported);
        Add("KingSpecialAttack", false, TuningMode.Unsupported);
        Add("CreepSpecialAttack", true, TuningMode.Inert);
        Add("ArjunSpecialAttack2", false, TuningMode.Unsupported);
        return d;
    }
}
