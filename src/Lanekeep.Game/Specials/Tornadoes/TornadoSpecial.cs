using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>
/// What every tornado shares: a short grow before it may move, a damaging trail, contact damage around its moving
/// parts, and sprites that sort by depth as it travels.
/// </summary>
public abstract class TornadoSpecial : SpecialAttackData
{
    private readonly List<SpriteRenderer> spriteScratch = new(16);
    private readonly List<ParticleSystemCollider> trailScratch = new(2);
    private WaitForSeconds? growWait;

    private const float DefaultContactDPSPercent = 60f;
    private const float DefaultContactRange = 0.8f;
    private const float DefaultGrowTime = 0.4f;
    private const float DefaultDestroyDelay = 10f;
    private const float DefaultTrailDPSPercent = 20f;
    private const float DefaultMaxX = 4f;

    public float ContactDPSPercent { get; set; } = DefaultContactDPSPercent;
    public float ContactRange { get; set; } = DefaultContactRange;
    public float GrowTime { get; set; } = DefaultGrowTime;
    public float DestroyDelay { get; set; } = DefaultDestroyDelay;
    public float TrailDPSPercent { get; set; } = DefaultTrailDPSPercent;
    public float MaxX { get; set; } = DefaultMaxX;
    public SpriteRenderer[] AllSprites { get; private set; } = Array.Empty<SpriteRenderer>();
    public int[] OriginalSpriteSortingOrder { get; private set; } = Array.Empty<int>();
    public bool CanMove { get; protected set; }
    public bool IsActive { get; protected set; }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        ContactDPSPercent = Value(d, nameof(ContactDPSPercent), ContactDPSPercent);
        ContactRange = Value(d, nameof(ContactRange), ContactRange);
        GrowTime = Value(d, nameof(GrowTime), GrowTime);
        DestroyDelay = Value(d, nameof(DestroyDelay), DestroyDelay);
        TrailDPSPercent = Value(d, nameof(TrailDPSPercent), TrailDPSPercent);
        MaxX = Value(d, nameof(MaxX), MaxX);
    }

    /// <summary>The tornadoes' share of a reset: sprites back on their authored order, the numbers as built.</summary>
    protected void ResetTornado()
    {
        for (int i = 0; i < AllSprites.Length; i++)
            if (AllSprites[i] != null) AllSprites[i].SortingOrder = OriginalSpriteSortingOrder[i];
        ContactDPSPercent = DefaultContactDPSPercent;
        ContactRange = DefaultContactRange;
        GrowTime = DefaultGrowTime;
        DestroyDelay = DefaultDestroyDelay;
        TrailDPSPercent = DefaultTrailDPSPercent;
        MaxX = DefaultMaxX;
        CanMove = IsActive = false;
        spriteScratch.Clear();
        trailScratch.Clear();
    }

    /// <summary>Gives every trail collider under the tornado its damage per second and its side.</summary>
    protected void ArmTrails()
    {
        var trail = trailScratch;
        trail.Clear();
        GameObject.GetComponentsInChildren(trail, includeInactive: true);
        float dps = HeroDamage * TrailDPSPercent / 100f;
        for (int i = 0; i < trail.Count; i++)
        {
            trail[i].SetDamage(dps);
            trail[i].SetOwner(IsAlly);
            trail[i].Source = Source;
        }
        trail.Clear();
    }

    /// <summary>Remembers each sprite's authored order, which depth sorting offsets.</summary>
    protected void CollectSprites()
    {
        spriteScratch.Clear();
        GameObject.GetComponentsInChildren(spriteScratch, includeInactive: true);
        // A reused cast has put its sprites back on their orders and keeps the arrays for the same sprites.
        if (!SameSprites(spriteScratch))
        {
            AllSprites = spriteScratch.ToArray();
            OriginalSpriteSortingOrder = new int[AllSprites.Length];
        }
        for (int i = 0; i < AllSprites.Length; i++) OriginalSpriteSortingOrder[i] = AllSprites[i].SortingOrder;
        spriteScratch.Clear();
    }

    private bool SameSprites(List<SpriteRenderer> found)
    {
        if (found.Count != AllSprites.Length) return false;
        for (int i = 0; i < found.Count; i++)
            if (!ReferenceEquals(found[i], AllSprites[i])) return false;
        return true;
    }

    protected IEnumerator Grow()
    {
        yield return growWait is { } w && w.Seconds == GrowTime ? w : growWait = new WaitForSeconds(GrowTime);
        CanMove = true;
    }

    /// <summary>This frame's contact damage to every opposing unit near <paramref name="t"/>, which may catch the effect.</summary>
    protected void HitAround(Transform t)
    {
        var um = Units;
        if (um is null) return;
        float d = HeroDamage * Time.DeltaTime * ContactDPSPercent / 100f;
        var p = t.Position;
        foreach (var u in um.GetClosestUnits(new Vector2(p.X, p.Y), ContactRange, IsAlly, -1))
        {
            var unit = (MovingCharacterUnit)u;
            Damage(unit, d);
            TryActivateStatusEffect(unit, StatusEffect);
        }
    }

    public void SetSpriteDistance()
    {
        int offset = Rounding.HalfEven(Transform.Position.Y * -1000f);
        for (int i = 0; i < AllSprites.Length; i++)
            if (AllSprites[i] != null) AllSprites[i].SortingOrder = OriginalSpriteSortingOrder[i] + offset;
    }
}
