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

    public Coroutine? DamageRoutine { get; private set; }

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

    public void BeginDamage()
    {
        DamageRoutine?.Stop();
        DamageRoutine = StartCoroutine(Damager());
    }

    private IEnumerator Damager()
    {
        float start = Time.GameTime;
        inside.Clear();
        var authority = CombatAuthority.Resolve();
        while (Time.GameTime - start < Duration)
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
            yield return null;
        }
        OnComplete.Invoke();
    }
}
