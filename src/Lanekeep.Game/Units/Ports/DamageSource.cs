using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

/// <summary>What dealt a blow. A hero's walking units and its standing character count as the hero.</summary>
public enum DamageSourceKind : byte
{
    None = 0,
    Hero = 1,
    HeroSpecial = 2,
    Tower = 3,
    TowerSpecial = 4,
    Archer = 5,
}

/// <summary>
/// Who dealt a blow and for which side, carried by value through the damage calls so tallying costs nothing per
/// hit. <see cref="Index"/> is the hero's or tower's place in its roster list.
/// </summary>
public readonly struct DamageSource : IEquatable<DamageSource>
{
    public readonly DamageSourceKind Kind;
    public readonly byte Index;
    public readonly bool IsAlly;

    public DamageSource(DamageSourceKind kind, int index, bool isAlly)
    {
        Kind = kind;
        Index = (byte)Math.Clamp(index, 0, byte.MaxValue);
        IsAlly = isAlly;
    }

    public bool IsKnown => Kind != DamageSourceKind.None;

    /// <summary>The same owner's ability: a hero's special or a tower's.</summary>
    public DamageSource AsSpecial() => Kind switch
    {
        DamageSourceKind.Hero => new DamageSource(DamageSourceKind.HeroSpecial, Index, IsAlly),
        DamageSourceKind.Tower => new DamageSource(DamageSourceKind.TowerSpecial, Index, IsAlly),
        _ => this,
    };

    public bool Equals(DamageSource other) => Kind == other.Kind && Index == other.Index && IsAlly == other.IsAlly;
    public override bool Equals(object? obj) => obj is DamageSource s && Equals(s);
    public override int GetHashCode() => ((int)Kind << 16) | (Index << 1) | (IsAlly ? 1 : 0);
    public static bool operator ==(DamageSource a, DamageSource b) => a.Equals(b);
    public static bool operator !=(DamageSource a, DamageSource b) => !a.Equals(b);
    public override string ToString() => $"{Kind}[{Index}] {(IsAlly ? "ally" : "enemy")}";
}

/// <summary>Where a battle sums up who did what. Called only where this client decides hit points.</summary>
public interface IDamageLedger
{
    /// <summary>The source of a unit built from <paramref name="data"/> for a side; unknown data gives none.</summary>
    DamageSource SourceOf(BaseUnitData data, bool isAlly);

    /// <summary>A walker lost <paramref name="amount"/> hit points (overkill not counted); <paramref name="killed"/> when it died of it.</summary>
    void OnUnitHit(in DamageSource source, float amount, bool killed);

    void OnCastleHit(in DamageSource source, float amount);

    void OnPlaced(in DamageSource source);

    void OnMerged(in DamageSource source);

    void OnCast(in DamageSource source);
}

public static class DamageLedger
{
    /// <summary>The running battle's ledger, if any (looked up at spawn and cast, never per hit).</summary>
    public static IDamageLedger? Resolve() =>
        GameHost.CurrentOrNull is { } h && h.Services.TryGet<IDamageLedger>(out var l) ? l : null;
}
