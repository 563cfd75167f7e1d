using System.Numerics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

// The end of one life of a pooled walker: nothing of it may reach the next one.
public partial class MovingCharacterUnit
{
    /// <summary>How many lives this object has begun; a hold on a walker from an earlier life can tell it is gone.</summary>
    public int Life { get => stepState.Life; private set => stepState.Life = value; }

    /// <summary>
    /// What every life uses but the first would otherwise build mid-battle: the flash material and the receivers
    /// of the visual's animation events. The pool calls it when it warms.
    /// </summary>
    internal void PrepareLives()
    {
        CharacterMat ??= new Material(AnimationKeys.FlashShader);
        CharacterAnimator?.PrepareEventReceivers();
        // A set of status effects for its first lives, so the first stun or slow makes none.
        if (statusEffects is null && endedEffects.IsEmpty)
        {
            var set = new UnitStatusEffects(this);
            set.Detach();
            endedEffects.Keep(set);
        }
    }

    /// <summary>Clears every piece of per-life state; the registry's pool calls it before deactivating the walker.</summary>
    internal void EndLife()
    {
        Life++;
        // Expiries of this life's effects still wait on the clock: they must find nothing when they run.
        if (statusEffects is not null)
        {
            statusEffects.Detach();
            endedEffects.Keep(statusEffects);
        }
        statusEffects = null;
        CurrentStatusEffects.Clear();
        StunDuration = 0f;
        MoveSpeedSlowPercent = 0f;
        DamageBonus = MoveSpeedBonus = HealthBonus = AttackSpeedBonus = 1f;

        stepState.HasDied = false;
        UpdateParked = false;
        CurrentHP = 0f;
        displayedWithoutBar = 0f;
        HPDisplay?.Hide();
        HPDisplay = null;
        Target = null;
        HasTarget = false;
        TargetLane = -1;
        Lane = -1;
        IsReady = false;
        CanMove = false;
        CurrentState = -100;
        MoveDirection = Vector2.Zero;
        OnlineTargetPosition = OnlineMovePosition = Vector3.Zero;
        AttackTimeCounter = 100f;

        flashPhase = 0;
        flashFrame = -1;
        pendingDamageNumber = 0f;
        lastDamageNumberTime = float.NegativeInfinity;
        EffectState = 0;
        UpdateColor();
        markers.Show(false, false);

        // The depth pass scaled the root; the next life starts from the scale it was spawned with.
        Transform.LocalScale = Scale;
        GetComponent<UnitNetworkView>()?.Release();
    }
}
