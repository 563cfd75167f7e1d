using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Events;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units.Projectiles;

/// <summary>
/// A zone that hurts every hostile walker inside it for a while and gives it the zone's status effect on entry;
/// leaving the zone takes the effect away again.
/// </summary>
public sealed class AOEDamager : Behaviour
{
    // Held from frame to frame by life: a walker that died inside and walks again is a new arrival.
    private readonly UnitRefList inside = new(16);
    private readonly List<MovingCharacterUnit> now = new(16);

    /// <summary>Damage per second.</summary>
    public float Damage { get; set; }

    /// <summary>Radius, authored in the zone's template.</summary>
    public float Range { get; set; } = 1f;

    public float Duration { get; set; }

    public StatusEffectBase? StatusEffect { get; set; }

    public GameEvent OnComplete { get; } = new();

    public bool IsAlly { get; set; }

    /// <summary>The ability that owns it, for the battle's tally.</summary>
    public DamageSource Source { get; set; }

    public IReadOnlyList<MovingCharacterUnit?> UnitsInside => inside;

    public void Initialize(bool isAlly, float damage, float duration, StatusEffectBase? statusEffect, Action? onComplete)
    {
        IsAlly = isAlly;
        Damage = damage;
        Duration = duration;
        StatusEffect = statusEffect;
        if (onComplete is not null) OnComplete.AddListener(onComplete);
        BeginDamage();
    }

    // The zone's damage runs, kept: a run serves again once it ended or the zone's sequences were stopped.
    private readonly List<DamageRun> runs = new(1);
    private DamageRun? running;

    // The first run is made with the zone, so a zone built ahead of use starts its first damage without building.
    public AOEDamager() => runs.Add(new DamageRun(this));

    public void BeginDamage()
    {
        running?.Stop();
        DamageRun? run = null;
        for (int i = 0; i < runs.Count && run is null; i++)
            if (!runs[i].Busy) run = runs[i];
        if (run is null) runs.Add(run = new DamageRun(this));
        running = run;
        StartDetachedCoroutine(run.Begin());
    }

    // Hiding or destroying the zone has stopped its sequences: every run is free again.
    protected override void OnDisable()
    {
        for (int i = 0; i < runs.Count; i++) runs[i].Free();
        running = null;
    }

    /// <summary>Hurts what is inside each frame for the zone's duration, then reports completion.</summary>
    private sealed class DamageRun(AOEDamager zone) : IEnumerator
    {
        private float start;
        private ICombatAuthority authority = null!;
        private bool first, stopped;

        public bool Busy { get; private set; }

        public object? Current => null;

        public DamageRun Begin()
        {
            Busy = true;
            first = true;
            stopped = false;
            return this;
        }

        public void Stop() => stopped = true;

        public void Free() => Busy = false;

        public bool MoveNext()
        {
            if (stopped)
            {
                Busy = false;
                return false;
            }
            if (first)
            {
                first = false;
                start = Time.GameTime;
                zone.inside.Clear();
                authority = CombatAuthority.Resolve();
            }
            if (Time.GameTime - start < zone.Duration)
            {
                zone.Step(authority);
                return true;
            }
            Busy = false;
            if (ReferenceEquals(zone.running, this)) zone.running = null;
            zone.OnComplete.Invoke();
            return false;
        }

        public void Reset() { }
    }

    private void Step(ICombatAuthority authority)
    {
        {
            var manager = UnitManager.Instance;
            if (authority.CanUpdateLocally && manager is not null)
            {
                var p = Transform.Position;
                var centre = new Vector2(p.X, p.Y);
                now.Clear();
                foreach (var u in manager.GetClosestUnits(centre, Range, IsAlly, -1)) now.Add((MovingCharacterUnit)u);

                for (int i = 0; i < inside.Count; i++)
                    if (inside[i] is { } left && !now.Contains(left)) left.RemoveStatusEffect(StatusEffect);
                for (int i = 0; i < now.Count; i++)
                    if (!inside.Contains(now[i])) now[i].ActivateStatusEffect(StatusEffect, centre);
                float amount = Damage * Time.DeltaTime;
                for (int i = 0; i < now.Count; i++)
                {
                    now[i].CurrentHP -= amount;
                    now[i].ModifyVisibleHP(amount, Source);
                }
                inside.Clear();
                for (int i = 0; i < now.Count; i++) inside.Add(now[i]);
            }
        }
    }
}
