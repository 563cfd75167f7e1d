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

    public float ContactDPSPercent { get; set; } = 60f;
    public float ContactRange { get; set; } = 0.8f;
    public float GrowTime { get; set; } = 0.4f;
    public float DestroyDelay { get; set; } = 10f;
    public float TrailDPSPercent { get; set; } = 20f;
    public float MaxX { get; set; } = 4f;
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

    /// <summary>Gives every trail collider under the tornado its damage per second and its side.</summary>
    protected void ArmTrails()
    {
        var trail = new List<ParticleSystemCollider>();
        GameObject.GetComponentsInChildren(trail, includeInactive: true);
        float dps = HeroDamage * TrailDPSPercent / 100f;
        for (int i = 0; i < trail.Count; i++)
        {
            trail[i].SetDamage(dps);
            trail[i].SetOwner(IsAlly);
            trail[i].Source = Source;
        }
    }

    /// <summary>Remembers each sprite's authored order, which depth sorting offsets.</summary>
    protected void CollectSprites()
    {
        spriteScratch.Clear();
        GameObject.GetComponentsInChildren(spriteScratch, includeInactive: true);
        AllSprites = spriteScratch.ToArray();
        OriginalSpriteSortingOrder = new int[AllSprites.Length];
        for (int i = 0; i < AllSprites.Length; i++) OriginalSpriteSortingOrder[i] = AllSprites[i].SortingOrder;
    }

    protected IEnumerator Grow()
    {
        yield return new WaitForSeconds(GrowTime);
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
