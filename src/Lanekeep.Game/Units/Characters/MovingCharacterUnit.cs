using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Units;

/// <summary>
/// A unit that walks a lane: marches to the hostile end line, fights the nearest hostile walker it sees, strikes
/// the castle, can be slowed, stunned and knocked back, flashes when hit and dies once. Only the deciding client
/// simulates; the other follows the state stream and the "OnDeath" call.
/// </summary>
public sealed partial class MovingCharacterUnit : AttackingUnitCharacter
{
    private static readonly Color DefaultSlowedColour = Color.Hex("#6FC8FF");
    private static readonly Color DefaultStunnedColour = Color.Hex("#FFD84A");

    public Color SlowedColour { get; set; } = DefaultSlowedColour;

    public Color StunnedColour { get; set; } = DefaultStunnedColour;

    /// <summary>Length of each half of the hit flash (white in, back out).</summary>
    public float FlashDuration { get; set; } = 0.04f;

    public const string colorName = "_Color";
    public const string lerpName = "_Lerp";

    public Material? CharacterMat { get; private set; }

    public Vector2 MoveDirection { get => stepState.MoveDirection; private set => stepState.MoveDirection = value; }

    public RectF AttackRect { get; set; } = new(0f, 0f, 1f, 1f);

    public Vector2 AttackPoint { get => stepState.AttackPoint; set => stepState.AttackPoint = value; }

    public int TargetLane { get => stepState.TargetLane; set => stepState.TargetLane = value; }

    /// <summary>Authoritative hit points; lowered when an attack on the unit is launched. May go below zero.</summary>
    public float CurrentHP { get => stepState.CurrentHP; set => stepState.CurrentHP = value; }

    public FillBar? HPDisplay { get; private set; }

    public bool CanMove { get => stepState.CanMove; set => stepState.CanMove = value; }

    // The status markers follow these two: a change wakes the look's update.
    public float StunDuration
    {
        get => stepState.StunDuration;
        set { stepState.StunDuration = value; UpdateParked = false; }
    }

    public float MoveSpeedSlowPercent
    {
        get => stepState.MoveSpeedSlowPercent;
        set { stepState.MoveSpeedSlowPercent = value; UpdateParked = false; }
    }

    public float SpawnedXPosition { get => stepState.SpawnedXPosition; set => stepState.SpawnedXPosition = value; }

    public int EffectState { get; private set; }

    public List<StatusEffectBase> CurrentStatusEffects { get; } = new();

    public Vector3 OnlineMovePosition { get; set; }

    /// <summary>True while the hit flash runs.</summary>
    public bool IsFlashing => flashPhase != 0;

    // ---- derived values ----

    public float MaxHP => Data.GetMaxHealth(TempLevel) * HealthBonus;

    public float MoveSpeed => MathF.Max(Data.GetMoveSpeed(TempLevel) * MoveSpeedBonus * (1f - MoveSpeedSlowPercent / 100f), 0f);

    public float GoldOnDeath => Data.GetGoldOnDeath(TempLevel);

    public float XPOnDeath => Data.GetXPOnDeath(TempLevel);

    public new bool IsAlive => CurrentHP > 0f && this != null && GameObject.ActiveInHierarchy;

    public override bool IsDead => !IsAlive;

    /// <summary>True once the unit has died; it dies only once.</summary>
    public bool HasDied => stepState.HasDied;

    public override Vector2 Position
    {
        get
        {
            var p = Body.Position;
            return new Vector2(p.X + AttackPoint.X, p.Y + AttackPoint.Y);
        }
        set => base.Position = value;
    }

    public override int Lane
    {
        get
        {
            if (TargetLane != -1) return TargetLane;
            var lanes = Ports.Lanes;
            return lanes is null ? -1 : lanes.GetLane(Body.Position);
        }
        set => TargetLane = value;
    }

    /// <summary>A random point of the body, the aim point of projectiles.</summary>
    public Vector2 RandomAttackOffset
    {
        get
        {
            var s = Transform.LossyScale;
            var r = AttackRect;
            return new Vector2(GameRandom.Range(r.X, r.XMax) * s.X, GameRandom.Range(r.Y, r.YMax) * s.Y);
        }
    }

    public float DisplayedHP
    {
        get => HPDisplay is null ? displayedWithoutBar : HPDisplay.FillPercent * MaxHP;
        set
        {
            float max = MaxHP;
            float fraction = max > 0f ? value / max : 0f;
            if (HPDisplay is not null) HPDisplay.FillPercent = fraction;
            else displayedWithoutBar = Math.Clamp(float.IsNaN(fraction) ? 0f : fraction, 0f, 1f) * max;
        }
    }

    // A unit whose visual has no bar and whose controller lends none still keeps its displayed hit points.
    private float displayedWithoutBar;

    // ---- set-up ----

    public override void Initialize(BaseUnitData data, int level, int spriteLevel, bool isAlly)
    {
        base.Initialize(data, level, spriteLevel, isAlly);
        TargetLane = -1;

        // A pooled walker keeps its material: the tint is reset with the effect state.
        CharacterMat ??= new Material(AnimationKeys.FlashShader);
        EffectState = 0;
        UpdateColor();
        for (int i = 0; i < AllSprites.Length; i++)
            if (AllSprites[i].GameObject.CompareTag(ObjectTags.CharacterSprite)) AllSprites[i].Material = CharacterMat;

        CanMove = true;
        IsReady = false;
        CurrentState = CharacterStates.Appear;
        CharacterAnimator?.SetInteger(AnimationKeys.CharacterState, CharacterStates.Appear);

        HPDisplay = GetComponentInChildren<FillBar>(includeInactive: true);
        if (HPDisplay is null)
        {
            HPDisplay = Ports.BossBar?.HijackBossFillBar();
            if (HPDisplay is not null)
            {
                HPDisplay.FillPercent = 1f;
                HPDisplay.Show();
            }
        }
        else HPDisplay.Hide();

        CurrentHP = MaxHP;
        DisplayedHP = MaxHP;
        MoveSpeedSlowPercent = 0f;

        var world = Transform.Position;
        var manager = UnitManager.Instance;
        OnlineMovePosition = world + new Vector3(0f, manager?.GetFinalPosition(isAlly) ?? 0f, 0f);
        SpawnedXPosition = world.X;

        var area = Transform.FindInSubtree(UnitNodeNames.AttackArea);
        if (area is not null && area != Transform)
        {
            var local = area.LocalPosition;
            AttackPoint = new Vector2(local.X, local.Y);
            AttackRect = area.GameObject.GetComponent<AttackAreaRect>()?.Rect ?? new RectF(0f, 0f, 1f, 1f);
        }
        else
        {
            // A visual without an attack area aims at its own origin.
            UnitVisuals.WarnOnce($"Visual of '{data.AssetName}' has no \"{UnitNodeNames.AttackArea}\"; its attack point is its origin.");
            AttackRect = new RectF(0f, 0f, 1f, 1f);
            AttackPoint = Vector2.Zero;
        }
        markers = UnitMarkers.Find(Transform);
        SetSpriteDistance();
    }

    public void ResetXPosition() => SpawnedXPosition = Position.X;

    // ---- the per-frame step ----

    public override void TryAttack(UnitManager manager)
    {
        float dt = manager.StepDelta;
        AttackTimeCounter += dt;
        SetSpriteDistance(manager.DepthSource);
        if (!IsReady || !CanMove) return;
        if (!Ports.Authority.CanUpdateLocally)
        {
            FollowStep(dt);
            return;
        }
        if (StunDuration > 0f) return;

        var world = Body.Position;
        // The range and the bonuses are worked out once for the whole step.
        bool bonuses = manager.BonusesActive;
        float range = Data.GetAttackRange(TempLevel, bonuses);
        if (Data.IsTowerFocused)
        {
            var goal = new Vector2(Position.X, manager.GetFinalPosition(IsAlly));
            if (Vector2.Distance(new Vector2(world.X, world.Y), goal) <= range)
            {
                StartAttack(bonuses);
                return;
            }
            OnlineTargetPosition = new Vector3(goal, 0f);
            MoveToPos(goal, manager.MaxXPoint, dt);
            return;
        }

        var target = Target;
        if (target is null || !target.IsAlive)
        {
            target = (MovingCharacterUnit?)manager.GetClosestUnit(new Vector2(world.X, world.Y), IsAlly, out _, TargetLane);
            Target = target;
        }

        MoveDirection = Vector2.Zero;
        if (target is null)
        {
            MoveAttackCastle(manager, range, bonuses, dt);
        }
        else
        {
            var tp = target.Body.Position;
            float d = Vector3.Distance(world, tp);
            OnlineTargetPosition = new Vector3(tp.X, tp.Y, 0f);
            if (d > ViewRange)
            {
                // Out of view: march on, but keep the target to chase it once it comes into view.
                MoveAttackCastle(manager, range, bonuses, dt);
                Target = target;
            }
            else if (d <= range) StartAttack(bonuses);
            else if (CurrentState != CharacterStates.Attack || d >= range * Data.AttackRangeSafeMultiplier)
            {
                MoveToPos(new Vector2(tp.X, tp.Y), manager.MaxXPoint, dt);
                Target = null;
            }
        }

        float selfDps = Data.SelfDPS;
        if (selfDps != 0f)
        {
            float amount = selfDps * dt;
            CurrentHP -= amount;
            // Wearing down by itself shows on the bar, without a stream of damage numbers.
            LowerBar(amount, false);
        }
    }

    /// <summary>On a following client: walk towards the streamed point and face the streamed aim.</summary>
    private void FollowStep(float dt)
    {
        if (CurrentState < CharacterStates.Walk) return;
        var world = Body.Position;
        var from = new Vector2(world.X, world.Y);
        var to = new Vector2(OnlineMovePosition.X, OnlineMovePosition.Y);
        var next = MoveTowards(from, to, MoveSpeed * dt);
        Body.Position = new Vector3(next, 0f);
        NoteMoved();
        var aim = OnlineTargetPosition - Body.Position;
        if (aim.LengthSquared() > 0f)
        {
            var n = Vector3.Normalize(aim);
            MoveDirection = new Vector2(n.X, n.Y);
            if (MoveDirection != Vector2.Zero) DResolver?.SetDirection(new Vector3(MoveDirection, 0f));
        }
        else MoveDirection = Vector2.Zero;
    }

    /// <summary>One walking step towards <paramref name="finalPosition"/>; a unit that cannot walk stands idle.</summary>
    public void MoveToPos(Vector2 finalPosition, float maxX) => MoveToPos(finalPosition, maxX, Time.DeltaTime);

    private void MoveToPos(Vector2 finalPosition, float maxX, float dt)
    {
        float speed = MoveSpeed;
        if (!(speed > 0f))
        {
            SetCharacterState(CharacterStates.Idle);
            return;
        }
        var goal = new Vector2(Math.Clamp(finalPosition.X, -maxX, maxX), finalPosition.Y);
        var world = Body.Position;
        var old = new Vector2(world.X, world.Y);
        var next = MoveTowards(old, goal, speed * dt);
        Body.Position = new Vector3(next, 0f);
        NoteMoved();
        var step = next - old;
        MoveDirection = step.LengthSquared() > 0f ? Vector2.Normalize(step) : Vector2.Zero;
        if (MoveDirection != Vector2.Zero) DResolver?.SetDirection(new Vector3(MoveDirection, 0f));
        SetCharacterState(CharacterStates.Walk);
    }

    /// <summary>March back to the own line and on to the hostile end line; attack the castle within range.</summary>
    public void MoveAttackCastle(UnitManager manager)
    {
        bool bonuses = manager.BonusesActive;
        MoveAttackCastle(manager, Data.GetAttackRange(TempLevel, bonuses), bonuses, manager.StepDelta);
    }

    private void MoveAttackCastle(UnitManager manager, float range, bool bonuses, float dt)
    {
        Target = null;
        var goal = new Vector2(SpawnedXPosition, manager.GetFinalPosition(IsAlly));
        OnlineTargetPosition = new Vector3(goal, 0f);
        var world = Body.Position;
        if (Vector2.Distance(new Vector2(world.X, world.Y), goal) <= range) StartAttack(bonuses);
        else MoveToPos(goal, manager.MaxXPoint, dt);
    }

    internal static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        float dist = delta.Length();
        if (dist <= maxStep || dist == 0f) return to;
        return from + delta / dist * maxStep;
    }

    // ---- damage and death ----

    /// <summary>
    /// Lowers the displayed hit points where this client decides, and dies when either the bar or the
    /// authoritative hit points are spent. A unit that has died takes nothing more.
    /// </summary>
    public void ModifyVisibleHP(float amount, in DamageSource source = default) => LowerBar(amount, true, source);

    private void LowerBar(float amount, bool showNumber, in DamageSource source = default)
    {
        if (stepState.HasDied || !float.IsFinite(amount)) return;
        if (!Ports.Authority.CanUpdateLocally) return;
        float before = DisplayedHP;
        DisplayedHP = before - amount;
        if (showNumber) ShowDamageNumber(before - DisplayedHP);
        bool dies = DisplayedHP <= 0f || CurrentHP <= 0f;
        if (source.IsKnown) Ports.Ledger?.OnUnitHit(source, before - DisplayedHP, dies);
        if (dies)
        {
            OnDeath();
            if (Ports.Authority.IsInRoom) UnitNetwork.SendDeath(this);
            return;
        }
        if (HPDisplay is not null && !HPDisplay.GameObject.ActiveSelf) HPDisplay.Show();
        FlashSprites();
    }

    public void KillUnit() => ModifyVisibleHP(MaxHP + 1f);

    /// <summary>Death: leaves the registry at the end of the pass, plays the death animation, tells the controller. Once.</summary>
    public void OnDeath()
    {
        if (stepState.HasDied) return;
        stepState.HasDied = true;
        UpdateParked = false;
        CanMove = false;
        UnitManager.Instance?.DisableUnit(this, IsAlly);
        SetCharacterState(CharacterStates.Death);
        HPDisplay?.Hide();
        IsReady = false;
        Ports.Deaths?.OnCharacterDied(this);
    }

    public override void UpdateAnimator(Animator anim)
    {
        base.UpdateAnimator(anim);
        float keep = 1f - MoveSpeedSlowPercent / 100f;
        anim.SetFloat(AnimationKeys.AttackRate, AttackRate * keep);
        anim.SetFloat(AnimationKeys.SlowVal, keep);
    }
}
