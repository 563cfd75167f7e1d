using Lanekeep.Engine.Data;
using Lanekeep.Game.Data.Records;

namespace Lanekeep.Game.Data;

/// <summary>
/// An authored special of a hero or tower: its ability class by name, its costs and its class's tuning values.
/// The live ability object is built from it when cast. It never changes once loaded: tuning makes a new one.
/// </summary>
public sealed class SpecialAttackDefinition : DataAsset
{
    private static readonly IReadOnlyDictionary<string, float> NoValues = ReadOnlyCopy.Of(Array.Empty<KeyValuePair<string, float>>());

    private readonly IReadOnlyDictionary<string, float> values = NoValues;
    private readonly IReadOnlyList<StatusEffectBase> buffs = Array.Empty<StatusEffectBase>();

    public SpecialAttackDefinition()
    {
    }

    /// <summary>The same special; change fields of the copy in its initializer. Its lists are shared: neither can change.</summary>
    public SpecialAttackDefinition(SpecialAttackDefinition source)
    {
        AssetName = source.AssetName;
        ClassName = source.ClassName;
        Cooldown = source.Cooldown;
        Manacost = source.Manacost;
        ManaIncreasePerLevel = source.ManaIncreasePerLevel;
        values = source.values;
        StatusEffect = source.StatusEffect;
        buffs = source.buffs;
        Projectile = source.Projectile;
        SummonUnit = source.SummonUnit;
    }

    /// <summary>One of <see cref="SpecialCatalog.ClassNames"/>.</summary>
    public string ClassName { get; init; } = "";

    /// <summary>Base cooldown in seconds.</summary>
    public float Cooldown { get; init; }

    /// <summary>Castle mana at hero level 0.</summary>
    public float Manacost { get; init; }

    public float ManaIncreasePerLevel { get; init; }

    /// <summary>The class's own numbers by field name (MaxArrows, DamagePercent, DistancePercent…).</summary>
    public IReadOnlyDictionary<string, float> Values
    {
        get => values;
        init => values = ReadOnlyCopy.Of(value);
    }

    public StatusEffectBase? StatusEffect { get; init; }

    /// <summary>Buffs a buffing special picks from.</summary>
    public IReadOnlyList<StatusEffectBase> Buffs
    {
        get => buffs;
        init => buffs = ReadOnlyCopy.Of(value);
    }

    public ProjectileData? Projectile { get; init; }

    /// <summary>The walking unit a summoning special sends.</summary>
    public BaseUnitData? SummonUnit { get; init; }

    public SpecialClassInfo ClassInfo => SpecialCatalog.Get(ClassName);

    public float GetManaCostAtLevel(int heroLevel) => Manacost + ManaIncreasePerLevel * (float)heroLevel;

    public float GetValue(string name) => values.TryGetValue(name, out var v) ? v : 0f;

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
        var tunedValues = new Dictionary<string, float>(values, StringComparer.Ordinal);
        var status = StatusEffect;
        foreach (var f in info.Fields)
        {
            if (f.ValueName is null)
            {
                if (StatusEffect is not null) status = StatusEffect.WithDuration(data.StatusDuration);
            }
            else tunedValues[f.ValueName] = GetField(data, f.RecordField);
        }
        return new SpecialAttackDefinition(this) { Values = tunedValues, StatusEffect = status };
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
