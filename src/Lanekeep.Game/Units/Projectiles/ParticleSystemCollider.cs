using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Particles;
using Lanekeep.Engine.Timing;

namespace Lanekeep.Game.Units.Projectiles;

/// <summary>
/// Damage around every live particle of a trail: each hostile walker within reach of any particle takes the
/// damage once per frame, however many particles touch it. Hostile means hostile to the owner of the effect.
/// </summary>
public sealed class ParticleSystemCollider : Behaviour
{
    private readonly HashSet<MovingCharacterUnit> hit = new(ReferenceEqualityComparer.Instance);
    private readonly List<MovingCharacterUnit> hitOrder = new(16);
    private readonly List<AttackingUnitCharacter> candidates = new(64);
    private readonly List<Vector2> points = new(64);
    private ParticleSystem? attachedParticle;

    public float DetectionRadius { get; set; } = 0.5f;

    /// <summary>Damage per second; set by the owner.</summary>
    public float Damage { get; set; }

    /// <summary>Side of the ability that owns the trail; the local player's side unless the owner says otherwise.</summary>
    public bool IsAlly { get; set; } = true;

    /// <summary>The ability that owns the trail, for the battle's tally.</summary>
    public DamageSource Source { get; set; }

    protected override void Awake() => attachedParticle = GetComponent<ParticleSystem>();

    private static Vector2 At(ParticleSystem ps, Vector3 position, bool local)
    {
        var p = local ? ps.Transform.TransformPoint(position) : position;
        return new Vector2(p.X, p.Y);
    }

    public void SetDamage(float newDamage) => Damage = newDamage;

    public void SetOwner(bool isAlly) => IsAlly = isAlly;

    protected override void Update()
    {
        var ps = attachedParticle;
        var manager = UnitManager.Instance;
        if (ps == null || manager is null) return;
        hit.Clear();
        hitOrder.Clear();
        var particles = ps!.LiveParticles;
        if (particles.Length == 0) return;
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;

        // Only walkers inside the box around all particles can be touched: one pass over the side, then each
        // particle tests those few. The order of hits stays particle by particle, then set order.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        points.Clear();
        for (int i = 0; i < particles.Length; i++)
        {
            var p = At(ps, particles[i].Position, local);
            points.Add(p);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        float r = DetectionRadius;
        manager.CollectWalkersInBox(candidates, !IsAlly, min - new Vector2(r), max + new Vector2(r));
        if (candidates.Count == 0) return;

        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            for (int c = 0; c < candidates.Count; c++)
            {
                var u = candidates[c];
                if (!UnitManager.IsWithin(u, p, r)) continue;
                var m = (MovingCharacterUnit)u;
                if (hit.Add(m)) hitOrder.Add(m);
            }
        }
        float amount = Damage * Time.DeltaTime;
        for (int i = 0; i < hitOrder.Count; i++)
        {
            hitOrder[i].CurrentHP -= amount;
            hitOrder[i].ModifyVisibleHP(amount, Source);
        }
    }
}
