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
    private ParticleSystem? attachedParticle;

    public float DetectionRadius { get; set; } = 0.5f;

    /// <summary>Damage per second; set by the owner.</summary>
    public float Damage { get; set; }

    /// <summary>Side of the ability that owns the trail; the local player's side unless the owner says otherwise.</summary>
    public bool IsAlly { get; set; } = true;

    protected override void Awake() => attachedParticle = GetComponent<ParticleSystem>();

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
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        for (int i = 0; i < particles.Length; i++)
        {
            var p = local ? ps.Transform.TransformPoint(particles[i].Position) : particles[i].Position;
            foreach (var u in manager.GetClosestUnits(new Vector2(p.X, p.Y), DetectionRadius, IsAlly, -1))
            {
                var m = (MovingCharacterUnit)u;
                if (hit.Add(m)) hitOrder.Add(m);
            }
        }
        float amount = Damage * Time.DeltaTime;
        for (int i = 0; i < hitOrder.Count; i++)
        {
            hitOrder[i].CurrentHP -= amount;
            hitOrder[i].ModifyVisibleHP(amount);
        }
    }
}
