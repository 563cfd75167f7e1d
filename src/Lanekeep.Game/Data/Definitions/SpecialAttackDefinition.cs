using Lanekeep.Engine.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>
/// An authored special of a hero or tower: its ability class by name, its costs and its class's tuning values.
/// The live ability object is built from it when cast.
/// </summary>
public sealed class SpecialAttackDefinition : DataAsset
{
    public SpecialAttackDefinition()
    {
    }

    private SpecialAttackDefinition(SpecialAttackDefinition source)
    {
        AssetName = source.AssetName;
        ClassName = source.ClassName;
        Cooldown = source.Cooldown;
        Manacost = source.Manacost;
        ManaIncreasePerLevel = source.ManaIncreasePerLevel;
        Values = new Dictionary<string, float>(source.Values, StringComparer.Ordinal);
        StatusEffect = source.StatusEffect;
        Buffs = source.Buffs;
        Projectile = source.Projectile;
        SummonUnit = source.SummonUnit;
    }

    /// <summary>One of <see cref="SpecialCatalog.ClassNames"/>.</summary>
    public string ClassName { get; set; } = "";

    /// <summary>Base cooldown in seconds.</summary>
    public float Cooldown { get; set; }

    /// <summary>Castle mana at hero level 0.</summary>
    public float Manacost { get; set; }

    public float ManaIncreasePerLevel { get; set; }

    /// <summary>The class's own numbers by field name (MaxArrows, DamagePercent, DistancePercent…).</summary>
    public Dictionary<string, float> Values { get; set; } = new(StringComparer.Ordinal);

    public StatusEffectBase? StatusEffect { get; set; }

    /// <summary>Buffs a buffing special picks from.</summary>
    public StatusEffectBase[] Buffs { get; set; } = Array.Empty<StatusEffectBase>();

    public ProjectileData? Projectile { get; set; }

    /// <summary>The walking unit a summoning special sends.</summary>
    public BaseUnitData? SummonUnit { get; set; }

    public SpecialClassInfo ClassInfo => SpecialCatalog.Get(ClassName);

    public float GetManaCostAtLevel(int heroLevel) => Manacost + ManaIncreasePerLevel * (float)heroLevel;

    public float GetValue(string name) => Values.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Exports the tunable numbers; null for a class that exports nothing.</summary>
    public FirebaseSpecialAttack? GetData()
    {
        var info = ClassInfo;
        if (info.Tuning == TuningMode.Unsupported) throw new NotSupportedException($"{ClassName} has no tuning record.");
        if (info.Tuning == TuningMode.Inert) return null;
        var record = new FirebaseSpecialAttack();
        foreach (var f in info.Fields)
        {
            if (f.ValueName is null)
            {
                if (StatusEffect is not null) record.StatusDuration = StatusEffect.Duration;
            }
            else SetField(record, f.RecordField, GetValue(f.ValueName));
        }
        return record;
    }

    /// <summary>A new definition with the record's numbers (and a new status effect for its duration); this one stays as it is.</summary>
    public SpecialAttackDefinition UpdateValues(FirebaseSpecialAttack? data)
    {
        var info = ClassInfo;
        if (info.Tuning == TuningMode.Unsupported) throw new NotSupportedException($"{ClassName} has no tuning record.");
        if (info.Tuning == TuningMode.Inert || data is null) return this;
        var tuned = new SpecialAttackDefinition(this);
        foreach (var f in info.Fields)
        {
            if (f.ValueName is null)
            {
                if (StatusEffect is not null) tuned.StatusEffect = StatusEffect.WithDuration(data.StatusDuration);
            }
            else tuned.Values[f.ValueName] = GetField(data, f.RecordField);
        }
        return tuned;
    }

    private static float GetField(FirebaseSpecialAttack r, string field) => field switch
    {
        "DamagePercent" => r.DamagePercent,
        "ImpactAOE" => r.ImpactAOE,
        "AOEDamagePercent" => r.AOEDamagePercent,
        "AOEDuration" => r.AOEDuration,
        "Range" => r.Range,
        "StatusDuration" => r.StatusDuration,
        "TrailDamagePercent" => r.TrailDamagePercent,
        _ => throw new ArgumentOutOfRangeException(nameof(field), field, null),
    };

    private static void SetField(FirebaseSpecialAttack r, string field, float v)
    {
        switch (field)
        {
            case "DamagePercent": r.DamagePercent = v; break;
            case "ImpactAOE": r.ImpactAOE = v; break;
            case "AOEDamagePercent": r.AOEDamagePercent = v; break;
            case "AOEDuration": r.AOEDuration = v; break;
            case "Range": r.Range = v; break;
            case "StatusDuration": r.StatusDuration = v; break;
            case "TrailDamagePercent": r.TrailDamagePercent = v; break;
            default: throw new ArgumentOutOfRangeException(nameof(field), field, null);
        }
    }
}
