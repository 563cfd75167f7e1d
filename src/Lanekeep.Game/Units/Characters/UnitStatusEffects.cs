using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

/// <summary>
/// Stun, slow and knockback on one walking unit. Expiries wait real time (not scaled by the game speed) and run
/// on the main thread; the same asset is the identity of an effect on a unit, so one asset cannot be active twice.
/// </summary>
public sealed class UnitStatusEffects
{
    private readonly MovingCharacterUnit unit;

    /// <param name="previous">The set of the walker's last life, whose finished push this one takes over.</param>
    public UnitStatusEffects(MovingCharacterUnit unit, UnitStatusEffects? previous = null)
    {
        this.unit = unit;
        if (previous?.sparePush is { } kept)
        {
            previous.sparePush = null;
            kept.Owner = this;
            sparePush = kept;
        }
        // One delegate each for the unit's life: an expiry then costs no closure.
        expireStun = e => ExpireStun((StunEffect)e);
        expireSlow = e => ExpireSlow((SlowEffect)e);
        expireKnockback = e => ExpireKnockback((KnockbackEffect)e);
    }

    private readonly Action<object> expireStun, expireSlow, expireKnockback;

    /// <summary>True from a push's start until its effect ends (the push itself may be over).</summary>
    public bool IsKnockedBack { get; private set; }

    // The running push, and a finished one kept for the next: a push costs no new sequence.
    private Push? push, sparePush;

    // Set when the walker's life ends (it goes back to its pool): expiries still waiting find nothing to undo.
    private bool detached;

    // Expiries made by this set still on the clock: the set serves a next life only once none is left.
    private int waiting;

    /// <summary>Cut off its last life with no expiry of that life still to come, so a next life can take it.</summary>
    public bool CanStartOver => detached && waiting == 0;

    /// <summary>The set for the walker's next life: nothing active, its delegates and finished push kept.</summary>
    public UnitStatusEffects StartOver()
    {
        detached = false;
        push = null;
        IsKnockedBack = false;
        return this;
    }

    /// <summary>Cuts this set of effects off its walker; the walker's next life starts a new one.</summary>
    public void Detach()
    {
        detached = true;
        StopKnockback();
    }

    public void Activate(StatusEffectBase? effect, Vector2 effectPosition)
    {
        if (!unit.IsReady || effect is null || effect.IsBuff) return;
        switch (effect)
        {
            case StunEffect stun:
                if (!unit.Data.CanBeStunned || unit.CurrentStatusEffects.Contains(stun)) return;
                unit.CurrentStatusEffects.Add(stun);
                unit.StunDuration = stun.Duration;
                unit.SetCharacterState(CharacterStates.Idle);
                if (unit.EffectState != CharacterStates.Stunned) unit.UpdateEffect(CharacterStates.Stunned);
                AfterRealtime(stun.Duration, expireStun, stun);
                break;

            case SlowEffect slow:
                if (!unit.Data.CanBeSlowed || unit.CurrentStatusEffects.Contains(slow)) return;
                unit.CurrentStatusEffects.Add(slow);
                unit.MoveSpeedSlowPercent += slow.SlowPercent;
                RefreshSlowParameters();
                if (unit.EffectState != CharacterStates.Slowed) unit.UpdateEffect(CharacterStates.Slowed);
                AfterRealtime(slow.Duration, expireSlow, slow);
                break;

            case KnockbackEffect knock:
                if (!unit.Data.CanBeKnockedback || IsKnockedBack || unit.CurrentStatusEffects.Contains(knock)) return;
                unit.CurrentStatusEffects.Add(knock);
                unit.CanMove = false;
                float extra = StartKnockback(knock, effectPosition);
                unit.SetCharacterState(CharacterStates.Idle);
                AfterRealtime(knock.Duration + extra, expireKnockback, knock);
                break;
        }
    }

    public void Remove(StatusEffectBase? effect)
    {
        if (detached || !unit.IsReady || effect is null) return;
        switch (effect)
        {
            case StunEffect stun:
                if (unit.CharacterAnimator == null || !unit.Data.CanBeStunned || !unit.CurrentStatusEffects.Remove(stun)) return;
                unit.UpdateEffect(0);
                unit.StunDuration = 0f;
                break;

            case SlowEffect slow:
                if (unit.CharacterAnimator == null || !unit.Data.CanBeSlowed || !unit.CurrentStatusEffects.Remove(slow)) return;
                unit.MoveSpeedSlowPercent -= slow.SlowPercent;
                RefreshSlowParameters();
                unit.UpdateEffect(0);
                break;

            case KnockbackEffect knock:
                if (!IsKnockedBack || !unit.Data.CanBeKnockedback || !unit.CurrentStatusEffects.Remove(knock)) return;
                StopKnockback();
                unit.CanMove = true;
                break;
        }
    }

    private void ExpireStun(StunEffect stun)
    {
        waiting--;
        if (detached || unit.CharacterAnimator == null || !unit.CurrentStatusEffects.Remove(stun)) return;
        unit.UpdateEffect(0);
        unit.StunDuration = 0f;
    }

    private void ExpireSlow(SlowEffect slow)
    {
        waiting--;
        if (detached || unit.CharacterAnimator == null || !unit.CurrentStatusEffects.Remove(slow)) return;
        unit.MoveSpeedSlowPercent -= slow.SlowPercent;
        RefreshSlowParameters();
        unit.UpdateEffect(0);
    }

    private void ExpireKnockback(KnockbackEffect knock)
    {
        waiting--;
        if (detached || unit == null || !IsKnockedBack || !unit.CurrentStatusEffects.Remove(knock)) return;
        StopKnockback();
        unit.CanMove = true;
    }

    private void RefreshSlowParameters()
    {
        var anim = unit.CharacterAnimator;
        if (anim == null) return;
        float keep = 1f - unit.MoveSpeedSlowPercent / 100f;
        anim!.SetFloat(AnimationKeys.AttackRate, unit.AttackRate * keep);
        anim.SetFloat(AnimationKeys.SlowVal, keep);
    }

    /// <summary>Pushes the unit along the lane away from the effect; returns the seconds the push takes.</summary>
    private float StartKnockback(KnockbackEffect knock, Vector2 effectPosition)
    {
        var p = unit.Transform.Position;
        var away = new Vector3(p.X - effectPosition.X, p.Y - effectPosition.Y, p.Z);
        var d = away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.Zero;
        var manager = UnitManager.Instance;
        float y = p.Y + d.Y * knock.KnockbackDistance;
        if (manager is not null) y = Math.Clamp(y, manager.CastleFinal, manager.EnemyStart);
        var destination = new Vector3(p.X, y, p.Z + d.Z * knock.KnockbackDistance);

        float speed = knock.KnockbackSpeed;
        if (!(speed > 0f) || !float.IsFinite(knock.KnockbackDistance))
        {
            // No usable speed: the unit stands for the effect's duration instead of sliding for ever.
            UnitVisuals.WarnOnce($"Knockback '{knock.AssetName}' has speed {speed} and distance {knock.KnockbackDistance}; the push is skipped.");
            StartPush(destination, speed, standStill: true);
            return 0f;
        }
        StartPush(destination, speed, standStill: false);
        return knock.KnockbackDistance / speed;
    }

    private void StartPush(Vector3 destination, float speed, bool standStill)
    {
        var p = sparePush ?? new Push(this);
        sparePush = null;
        p.Begin(destination, speed, standStill);
        push = p;
        IsKnockedBack = true;
        unit.StartDetachedCoroutine(p);
    }

    /// <summary>
    /// Slides the unit to its destination (or holds it there for a push with no usable speed). Stopped, it ends at
    /// its next step; only then does it wait as the spare, so the scheduler never holds one push twice.
    /// </summary>
    private sealed class Push(UnitStatusEffects owner) : IEnumerator
    {
        public UnitStatusEffects Owner { get; set; } = owner;

        private Vector3 destination;
        private float speed;
        private bool standStill, stopped;

        public object? Current => null;

        public void Begin(Vector3 to, float pace, bool stand)
        {
            destination = to;
            speed = pace;
            standStill = stand;
            stopped = false;
        }

        public void Stop() => stopped = true;

        public bool MoveNext()
        {
            if (!stopped && Step()) return true;
            if (ReferenceEquals(Owner.push, this)) Owner.push = null;
            Owner.sparePush = this;
            return false;
        }

        private bool Step()
        {
            if (standStill) return true;
            var unit = Owner.unit;
            if (Vector3.DistanceSquared(unit.Transform.Position, destination) >= 1e-10f)
            {
                Place(unit, destination);
                return true;
            }
            unit.Transform.Position = destination;
            unit.NoteMoved();
            unit.SetSpriteDistance();
            return false;
        }

        private void Place(MovingCharacterUnit unit, Vector3 to)
        {
            var p = unit.Transform.Position;
            var delta = to - p;
            float dist = delta.Length();
            float step = speed * Time.DeltaTime;
            unit.Transform.Position = dist <= step ? to : p + delta / dist * step;
            unit.NoteMoved();
            unit.SetSpriteDistance();
        }

        public void Reset() { }
    }

    private void StopKnockback()
    {
        push?.Stop();
        push = null;
        IsKnockedBack = false;
    }

    private void AfterRealtime(float seconds, Action<object> expire, StatusEffectBase effect)
    {
        double ms = Math.Round(Math.Max(seconds, 0f) * 1000.0, MidpointRounding.ToEven);
        int wait = ms >= int.MaxValue ? int.MaxValue : (int)ms;
        waiting++;
        GameHost.Current.Scheduler.AfterRealtime(wait, expire, effect, unit);
    }
}
