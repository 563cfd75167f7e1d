using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Units.StatusEffects;

namespace Lanekeep.Game.Units;

// Stun, slow and knockback. Expiries wait real time (not scaled by the game speed) and run on the main thread;
// the same asset is the identity of an effect on a unit, so one asset cannot be active twice.
public partial class MovingCharacterUnit
{
    public void ActivateStatusEffect(StatusEffectBase? effect, Vector2 effectPosition)
    {
        if (!IsReady || effect is null || effect.IsBuff) return;
        switch (effect)
        {
            case StunEffect stun:
                if (!Data.CanBeStunned || CurrentStatusEffects.Contains(stun)) return;
                CurrentStatusEffects.Add(stun);
                StunDuration = stun.Duration;
                SetCharacterState(Constants.CharacterIdleState);
                if (EffectState != Constants.CharacterStunState) UpdateEffect(Constants.CharacterStunState);
                AfterRealtime(stun.Duration, () => ExpireStun(stun));
                break;

            case SlowEffect slow:
                if (!Data.CanBeSlowed || CurrentStatusEffects.Contains(slow)) return;
                CurrentStatusEffects.Add(slow);
                MoveSpeedSlowPercent += slow.SlowPercent;
                RefreshSlowParameters();
                if (EffectState != Constants.CharacterSlowState) UpdateEffect(Constants.CharacterSlowState);
                AfterRealtime(slow.Duration, () => ExpireSlow(slow));
                break;

            case KnockbackEffect knock:
                if (!Data.CanBeKnockedback || KnockbackRoutine is not null || CurrentStatusEffects.Contains(knock)) return;
                CurrentStatusEffects.Add(knock);
                CanMove = false;
                float extra = StartKnockback(knock, effectPosition);
                SetCharacterState(Constants.CharacterIdleState);
                AfterRealtime(knock.Duration + extra, () => ExpireKnockback(knock));
                break;
        }
    }

    public void RemoveStatusEffect(StatusEffectBase? effect)
    {
        if (!IsReady || effect is null) return;
        switch (effect)
        {
            case StunEffect stun:
                if (CharacterAnimator == null || !Data.CanBeStunned || !CurrentStatusEffects.Remove(stun)) return;
                UpdateEffect(0);
                StunDuration = 0f;
                break;

            case SlowEffect slow:
                if (CharacterAnimator == null || !Data.CanBeSlowed || !CurrentStatusEffects.Remove(slow)) return;
                MoveSpeedSlowPercent -= slow.SlowPercent;
                RefreshSlowParameters();
                UpdateEffect(0);
                break;

            case KnockbackEffect knock:
                if (KnockbackRoutine is null || !Data.CanBeKnockedback || !CurrentStatusEffects.Remove(knock)) return;
                StopKnockback();
                CanMove = true;
                break;
        }
    }

    private void ExpireStun(StunEffect stun)
    {
        if (CharacterAnimator == null || !CurrentStatusEffects.Remove(stun)) return;
        UpdateEffect(0);
        StunDuration = 0f;
    }

    private void ExpireSlow(SlowEffect slow)
    {
        if (CharacterAnimator == null || !CurrentStatusEffects.Remove(slow)) return;
        MoveSpeedSlowPercent -= slow.SlowPercent;
        RefreshSlowParameters();
        UpdateEffect(0);
    }

    private void ExpireKnockback(KnockbackEffect knock)
    {
        if (this == null || KnockbackRoutine is null || !CurrentStatusEffects.Remove(knock)) return;
        StopKnockback();
        CanMove = true;
    }

    private void RefreshSlowParameters()
    {
        var anim = CharacterAnimator;
        if (anim == null) return;
        float keep = 1f - MoveSpeedSlowPercent / 100f;
        anim!.SetFloat(Constants.CharacterAttackRate, AttackRate * keep);
        anim.SetFloat(Constants.CharacterSlowVal, keep);
    }

    /// <summary>Pushes the unit along the lane away from the effect; returns the seconds the push takes.</summary>
    private float StartKnockback(KnockbackEffect knock, Vector2 effectPosition)
    {
        var p = Transform.Position;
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
            KnockbackRoutine = StartCoroutine(StandStill());
            return 0f;
        }
        KnockbackRoutine = StartCoroutine(MoveToPositionWithScale(destination, speed));
        return knock.KnockbackDistance / speed;
    }

    private static IEnumerator StandStill()
    {
        while (true) yield return null;
    }

    private IEnumerator MoveToPositionWithScale(Vector3 destination, float speed)
    {
        while (Vector3.DistanceSquared(Transform.Position, destination) >= 1e-10f)
        {
            var p = Transform.Position;
            var delta = destination - p;
            float dist = delta.Length();
            float step = speed * Time.DeltaTime;
            Transform.Position = dist <= step ? destination : p + delta / dist * step;
            NoteMoved();
            SetSpriteDistance();
            yield return null;
        }
        Transform.Position = destination;
        NoteMoved();
        SetSpriteDistance();
    }

    private void StopKnockback()
    {
        KnockbackRoutine?.Stop();
        KnockbackRoutine = null;
    }

    private void AfterRealtime(float seconds, Action expire)
    {
        double ms = Math.Round(Math.Max(seconds, 0f) * 1000.0, MidpointRounding.ToEven);
        int wait = ms >= int.MaxValue ? int.MaxValue : (int)ms;
        GameHost.Current.Scheduler.AfterRealtime(wait, expire, this);
    }
}
