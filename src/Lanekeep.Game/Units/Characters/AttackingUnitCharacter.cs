using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Units;

/// <summary>
/// A combat character standing on the field (hero, archer, tower) and the base of every walking unit. An attack
/// is a cycle driven by the attack animation: <see cref="PerformAttack"/> enters the attack state, an event
/// releases the hit, a second event ends the state. Hit points drop at release; the bar drops at landing.
/// </summary>
public partial class AttackingUnitCharacter : Behaviour
{
    private Vector2 position;
    private int lane = -1;
    private readonly List<Transform> shootPoints = new(4);
    // How many descendants are named "ShootPoint" (active or not) and the first of them, as of the subtree's version.
    private int shootPointCount = -1;
    private Transform? firstShootPoint;
    private int shootPointTree;
    private ProjectileLanded? onAttackComplete;
    // The unit's own transform, kept: every step reads and writes it, and a component's way there goes through its object.
    private Transform? body;

    public BaseUnitData Data { get; set; } = null!;

    /// <summary>The unit's transform (a component's object and transform never change).</summary>
    internal Transform Body => body ??= Transform;

    /// <summary>Every sprite of the visual, inactive ones included.</summary>
    public SpriteRenderer[] AllSprites { get; set; } = Array.Empty<SpriteRenderer>();

    public bool IsAlly { get; set; }

    /// <summary>Whose blows these are, for the battle's tally; fixed at spawn.</summary>
    public DamageSource Source { get; set; }

    /// <summary>Seconds since the last attack began; starts high so the first attack is not delayed.</summary>
    public float AttackTimeCounter { get; set; } = 100f;

    public Animator? CharacterAnimator { get; set; }

    public DirectionResolver? DResolver { get; set; }

    /// <summary>The walker being fought; held by its life, so one that died and walks again as a new unit is no target.</summary>
    public MovingCharacterUnit? Target
    {
        get => target.Unit;
        set => target = new UnitRef(value);
    }

    private UnitRef target;

    public bool IsReady { get; set; }

    public int Level { get; set; }

    public int[] OriginalSpriteSortingOrder { get; set; } = Array.Empty<int>();

    // What the last depth pass applied, so a unit standing still skips the rewrite.
    private int appliedSortOffset;
    private SpriteRenderer[]? appliedSortSprites;
    private int[]? appliedSortOrders;
    // The sprites follow one offset, so a walker's new depth is one write instead of one per sprite.
    private readonly SortOffset depthOrder = new();

    public int SpriteLevel { get; set; }

    public int TempLevel { get; set; }

    public virtual Vector2 Position
    {
        get => position;
        set => position = value;
    }

    public Vector3 OnlineTargetPosition { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public virtual int Lane
    {
        get => lane;
        set => lane = value;
    }

    public bool HasTarget { get; set; }

    public int CurrentState { get; set; } = -100;

    public float DamageBonus { get; set; } = 1f;
    public float MoveSpeedBonus { get; set; } = 1f;
    public float HealthBonus { get; set; } = 1f;
    public float AttackSpeedBonus { get; set; } = 1f;

    /// <summary>Stationary attackers do not die in combat; walking units report their death.</summary>
    public virtual bool IsDead => false;

    // ---- derived stats ----

    public float Damage => Data.GetDamageAtLevel(TempLevel, SpriteLevel - 1) * DamageBonus;

    public float SplashDamage => Damage * Data.SplashDamagePercent / 100f;

    public float SplashDamageAOE => Data.SplashDamageAOE;

    public float AttackRange => Data.GetAttackRange(TempLevel);

    public float AttackRangeSafeArea => AttackRange * Data.AttackRangeSafeMultiplier;

    /// <summary>How far a target may be and still be chased: the authored view, at least twice the attack range.</summary>
    public float ViewRange { get; private set; }

    public float AttackRate => Data.AttackSpeed * AttackSpeedBonus;

    public float TimeBetweenAttacks => Data.GetTimeBetweenAttacks(TempLevel);

    /// <summary>The projectile of the current tier; null when the definition has none.</summary>
    public ProjectileData? Projectile
    {
        get
        {
            var list = Data.PossibleProjectiles;
            return list.Count == 0 ? null : list[Math.Clamp(SpriteLevel - 1, 0, list.Count - 1)];
        }
    }

    // Made with the unit (so at warm-up for pooled ones), not at its first shot.
    public AttackingUnitCharacter() => onAttackComplete = OnAttackComplete;

    private ProjectileLanded AttackCompleteCallback => onAttackComplete!;

    // ---- set-up ----

    public void Initialize(int unitType, int level, int spriteLevel, bool isAlly)
    {
        var manager = UnitManager.Instance ?? throw new InvalidOperationException("No unit registry is active.");
        Initialize(manager.GetUnitData(unitType), level, spriteLevel, isAlly);
    }

    /// <summary>The battle's ports, looked up at every spawn (a pooled unit may come back in another scene).</summary>
    protected ref readonly UnitPorts Ports => ref ports;

    private UnitPorts ports;

    /// <summary>A heavy blow of this unit's animation shakes the field's camera.</summary>
    public void ShakeCamera() => Ports.CameraShake?.ShakeCamera();

    public virtual void Initialize(BaseUnitData data, int level, int spriteLevel, bool isAlly)
    {
        ports = UnitPorts.Resolve();
        DamageBonus = MoveSpeedBonus = HealthBonus = AttackSpeedBonus = 1f;
        ResetPosition();
        Lane = -1;
        Data = data;
        IsAlly = isAlly;
        Source = ports.Ledger?.SourceOf(data, isAlly) ?? default;
        AttackTimeCounter = 100f;

        // The character's own: the definition is shared by every unit of this kind and stays as authored.
        ViewRange = MathF.Max(data.ViewRange, 2f * AttackRange);

        BuildVisual(data, isAlly);
        Level = TempLevel = level;
        appliedSortSprites = null;

        CharacterAnimator?.SetFloat(AnimationKeys.SlowVal, 1f);
        UpdateSprites(spriteLevel);
        SetSpriteDistance();

        UnitManager.Instance?.AddUnit(this, IsAlly);
    }

    /// <summary>The content key of the visual this unit carries.</summary>
    public string? VisualKey { get; private set; }

    // The visual and its sprites as built, kept for the next life of a pooled walker.
    private GameObject? visual;
    private SpriteRenderer[] builtSprites = Array.Empty<SpriteRenderer>();
    private int[] builtOrders = Array.Empty<int>();

    /// <summary>
    /// Puts the visual of <paramref name="data"/> under this unit: kept when it already carries it (a pooled
    /// walker's next life; anything added to it during the last life goes), else built afresh.
    /// </summary>
    internal void BuildVisual(BaseUnitData data, bool isAlly)
    {
        string? key = data.GetPrefab(isAlly);
        if (visual != null && visual!.Transform.Parent == Transform && string.Equals(key, VisualKey, StringComparison.Ordinal))
        {
            for (int i = Transform.ChildCount - 1; i >= 0; i--)
            {
                var child = Transform.GetChild(i).GameObject;
                if (!ReferenceEquals(child, visual)) Destroy(child);
            }
            for (int i = 0; i < builtSprites.Length; i++) builtSprites[i].SortingOrder = builtOrders[i];
            AllSprites = builtSprites;
            OriginalSpriteSortingOrder = builtOrders;
        }
        else
        {
            DestroyObsoleteChildren();
            visual = UnitVisuals.InstantiateVisual(key, Transform);
            VisualKey = key;
            if (visual is not null)
            {
                var sideViews = new List<IUnitSideView>();
                visual.GetComponentsInChildren(sideViews, includeInactive: true);
                foreach (var v in sideViews) v.ApplySide(isAlly);
            }
            var sprites = new List<SpriteRenderer>();
            GameObject.GetComponentsInChildren(sprites, includeInactive: true);
            AllSprites = builtSprites = sprites.ToArray();
            OriginalSpriteSortingOrder = new int[AllSprites.Length];
            for (int i = 0; i < AllSprites.Length; i++) OriginalSpriteSortingOrder[i] = AllSprites[i].SortingOrder;
            // A copy: the depth pass writes the sprites' orders, the next life starts from these.
            builtOrders = (int[])OriginalSpriteSortingOrder.Clone();
        }

        CharacterAnimator = GetComponentInChildren<Animator>(includeInactive: true);
        DResolver = GetComponentInChildren<DirectionResolver>(includeInactive: true);
        if (DResolver is not null)
        {
            DResolver.SetDirection(isAlly ? new Vector3(0, -1, 0) : new Vector3(0, 1, 0));
            DResolver.SetDirection(isAlly ? new Vector3(0, 1, 0) : new Vector3(0, -1, 0));
        }
    }

    /// <summary><see cref="Position"/> from the world position; <see cref="Scale"/> from the current local scale.</summary>
    public void ResetPosition()
    {
        var p = Transform.Position;
        Position = new Vector2(p.X, p.Y);
        Scale = Transform.LocalScale;
    }

    public void DestroyObsoleteChildren()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Destroy(Transform.GetChild(i).GameObject);
    }

    // ---- animation ----

    public virtual void UpdateAnimator(Animator anim)
    {
        CharacterAnimator = anim;
        anim.SetInteger(AnimationKeys.CharacterState, CurrentState);
    }

    public void UpdateSprites(int spriteLevel)
    {
        CharacterAnimator?.SetFloat(AnimationKeys.AttackRate, AttackRate);
        SpriteLevel = spriteLevel;
        var changer = GetComponentInChildren<SpriteResolverChanger>(includeInactive: true);
        changer?.Resolve(TierLabels.Of(spriteLevel));
    }

    /// <summary>Ignored once dying or when unchanged; an animator failure is swallowed.</summary>
    public virtual void SetCharacterState(int newState)
    {
        if (CurrentState == CharacterStates.Death || CurrentState == newState) return;
        CurrentState = newState;
        try
        {
            CharacterAnimator?.SetInteger(AnimationKeys.CharacterState, newState);
        }
        catch (Exception e)
        {
            Log.Write($"Animator failed to take state {newState} on '{Name}': {e.Message}");
        }
    }

    public virtual void OnReady()
    {
        IsReady = true;
        CurrentState = CharacterStates.Appear;
        SetCharacterState(CharacterStates.Idle);
    }

    public virtual void Idle() => SetCharacterState(CharacterStates.Idle);

    public virtual void FinishedAttackAnimation() => SetCharacterState(CharacterStates.Idle);

    public void FinishedDeath() => UnitManager.Instance?.ScheduleDestruction(this);

    // ---- depth ----

    /// <summary>Lower characters draw in front; the depth scale follows the y of the attack point.</summary>
    public virtual void SetSpriteDistance() => SetSpriteDistance(UnitManager.Instance);

    /// <summary>The depth pass with the registry whose depth model applies (the pass hands its own down).</summary>
    internal void SetSpriteDistance(UnitManager? depth)
    {
        float y = Position.Y;
        int offset = Rounding.HalfEven(y * -1000f);
        var sprites = AllSprites;
        var orders = OriginalSpriteSortingOrder;
        // A standing unit keeps its depth: the orders change only when the depth or the sprite set changes. Then
        // every live sprite sorts at its own order plus the depth; while none was given an order by anyone else
        // since, moving the one offset they follow does that.
        if (!ReferenceEquals(sprites, appliedSortSprites) || !ReferenceEquals(orders, appliedSortOrders))
        {
            // Sprites that left the set keep the order they sort at.
            if (appliedSortSprites is { } left)
                for (int i = 0; i < left.Length; i++)
                    if (left[i] is { } s && ReferenceEquals(s.FollowedOffset, depthOrder)) s.HoldOrder();
            FollowDepth(sprites, orders, offset);
        }
        else if (offset != appliedSortOffset)
        {
            if (depthOrder.Released != 0) FollowDepth(sprites, orders, offset);
            else depthOrder.Value = offset;
            appliedSortOffset = offset;
        }
        float k = depth?.GetPositionScale(y) ?? 1f;
        var scale = Scale * k;
        var t = Body;
        if (t.LocalScale != scale) t.LocalScale = scale;
    }

    private void FollowDepth(SpriteRenderer[] sprites, int[] orders, int offset)
    {
        depthOrder.Value = offset;
        for (int i = 0; i < sprites.Length; i++)
        {
            var s = sprites[i];
            if (s == null) continue;
            s.FollowOffset(depthOrder, orders[i]);
        }
        depthOrder.ClearReleased();
        appliedSortOffset = offset;
        appliedSortSprites = sprites;
        appliedSortOrders = orders;
    }

    public void SetSpriteLayer(string layerName)
    {
        for (int i = 0; i < AllSprites.Length; i++)
            if (AllSprites[i] != null) AllSprites[i].SortingLayerName = layerName;
    }

    public void SetMaterialValues(float lerpValue, float fadeValue)
    {
        for (int i = 0; i < AllSprites.Length; i++)
        {
            var s = AllSprites[i];
            if (s == null) continue;
            s.Material ??= new Material(AnimationKeys.FlashShader);
            s.Material.SetFloat(AnimationKeys.LerpMaterial, lerpValue);
            s.Material.SetFloat(AnimationKeys.FadeMaterial, fadeValue);
        }
    }

    // ---- levels and tiers ----

    /// <summary>The tier is 1 plus the thresholds reached; it never goes down.</summary>
    public bool UpdateSpriteLevel()
    {
        int tier = 1;
        var changes = Data.SpriteLevelChanges;
        for (int i = 0; i < changes.Count; i++) if (changes[i] <= TempLevel) tier++;
        if (SpriteLevel >= tier) return false;
        Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1}:{2}", Name, tier, SpriteLevel));
        UpdateSprites(tier);
        return true;
    }

    public bool IncreaseLevel()
    {
        Level += 1;
        TempLevel = Level;
        return UpdateSpriteLevel();
    }

    public void ResetUnit()
    {
        Target = null;
        TempLevel = Level;
    }

    // ---- target choice and attack ----

    public virtual void TryAttack(UnitManager manager)
    {
        AttackTimeCounter += manager.StepDelta;
        // Not before the appear animation has ended: an attack would cut it short and the character would never be ready.
        if (!IsReady) return;
        bool bonuses = manager.BonusesActive;
        float range = Data.GetAttackRange(TempLevel, bonuses);
        if (range <= 0f)
        {
            Idle();
            return;
        }

        var target = Target;
        if (target is null || !target.IsAlive) Target = target = PickNearTarget(manager, range);

        if (target is not null && Vector2.Distance(target.Position, Position) <= range)
        {
            OnlineTargetPosition = new Vector3(Position.X, manager.GetFinalPosition(IsAlly), 0f);
            StartAttack(bonuses);
            return;
        }
        Idle();
    }

    /// <summary>One of the up to three nearest hostile walkers strictly within range, drawn at random.</summary>
    private MovingCharacterUnit? PickNearTarget(UnitManager manager, float range)
    {
        // The nearest-three query, straight into the registry's scratch list (nothing here changes the sets).
        var nearest = manager.TargetScratch;
        manager.CollectNearest(nearest, Position, range, !IsAlly, 3, Lane);
        int n = nearest.Count;
        if (n == 0) return null;
        int pick = GameRandom.Range(0, n);
        return (MovingCharacterUnit)nearest[pick];
    }

    /// <summary>Begins an attack when the time between attacks has passed; nothing while one is under way.</summary>
    public virtual void PerformAttack() => StartAttack(WaveBonuses.IsActive);

    /// <summary><see cref="PerformAttack"/> told whether wave bonuses apply.</summary>
    private protected void StartAttack(bool bonuses)
    {
        if (CurrentState == CharacterStates.Attack) return;
        if (AttackTimeCounter < Data.GetTimeBetweenAttacks(TempLevel, bonuses)) return;
        AttackTimeCounter = 0f;
        SetCharacterState(CharacterStates.Attack);
        HasTarget = Target != null;
    }

    /// <summary>The ranged hit, released by the attack animation: one projectile per shoot point.</summary>
    public virtual void FireProjectile()
    {
        bool targetExists = Target != null;
        if (HasTarget != targetExists) return;

        var data = Projectile;
        var pm = ProjectileManager.Instance;
        var destination = new Vector2(OnlineTargetPosition.X, OnlineTargetPosition.Y);
        CollectShootPoints();
        if (data is null || pm is null)
        {
            // A ranged definition without a projectile (or a scene without a manager) still lands its hit.
            UnitVisuals.WarnOnce($"'{Data.AssetName}' fires without a projectile; the hit lands at once.");
            int shots = Math.Max(shootPoints.Count, 1);
            if (targetExists) Target!.CurrentHP -= Damage;
            for (int i = 0; i < shots; i++) OnAttackComplete(Target, targetExists, null);
        }
        else if (shootPoints.Count == 0)
        {
            pm.SpawnProjectile(data, IsAlly, Position, SpriteLevel, AttackCompleteCallback, AttackRange, destination, Target, null, targetExists);
            if (targetExists) Target!.CurrentHP -= Damage;
        }
        else
        {
            for (int i = 0; i < shootPoints.Count; i++)
            {
                var p = shootPoints[i].Position;
                pm.SpawnProjectile(data, IsAlly, new Vector2(p.X, p.Y), SpriteLevel, AttackCompleteCallback, AttackRange, destination, Target, null, targetExists);
            }
            if (targetExists) Target!.CurrentHP -= Damage;
        }
        PlayAttackSound();
    }

    /// <summary>The melee hit, released by the attack animation.</summary>
    public virtual void MeleeAttack()
    {
        bool targetExists = Target != null;
        if (!IsReady || HasTarget != targetExists) return;
        if (targetExists)
        {
            float damage = Damage;
            Target!.CurrentHP -= damage;
            Target.ModifyVisibleHP(damage, Source);
        }
        OnAttackComplete(Target, Target != null, null);
        PlayAttackSound();
    }

    /// <summary>Damage delivery at landing: the castle without a target, else the target's bar and the splash.</summary>
    public virtual void OnAttackComplete(MovingCharacterUnit? target, bool hasTarget, Dictionary<string, object>? additionalData)
    {
        _ = additionalData;
        if (this == null) return;
        CollectShootPoints();
        int n = Math.Max(shootPoints.Count, 1);
        float share = Damage / n;
        if (!hasTarget)
        {
            Ports.Castles?.ModifyCastleHP(share, Position.X, IsAlly);
            if (Ports.Authority.CanUpdateLocally) Ports.Ledger?.OnCastleHit(Source, share);
            return;
        }
        if (target == null) return;
        target!.ModifyVisibleHP(share, Source);
        ActivateSplashDamage(target);
    }

    /// <summary>Every other hostile walker strictly within the splash radius of the target loses bar only.</summary>
    public void ActivateSplashDamage(MovingCharacterUnit target)
    {
        float radius = SplashDamageAOE;
        var manager = UnitManager.Instance;
        if (radius <= 0f || manager is null) return;
        float splash = SplashDamage;
        foreach (var u in manager.GetClosestUnits(target.Position, radius, IsAlly, -1))
        {
            if (ReferenceEquals(u, target)) continue;
            ((MovingCharacterUnit)u).ModifyVisibleHP(splash, Source);
        }
    }

    /// <summary>Active descendants named "ShootPoint", this object included, in tree order.</summary>
    private void CollectShootPoints()
    {
        // The subtree is searched for the names again only when it changed; most units have none or one, whose
        // activity is read at every shot. With several the whole walk runs.
        var root = Transform;
        if (shootPointCount < 0 || root.TreeVersion != shootPointTree)
        {
            shootPointCount = 0;
            firstShootPoint = null;
            for (int i = 0; i < root.ChildCount; i++) CountShootPoints(root.GetChild(i));
            shootPointTree = root.TreeVersion;
        }
        shootPoints.Clear();
        if (shootPointCount > 1)
        {
            AddShootPoints(root);
            return;
        }
        // This object's own name is not part of its subtree's version: read at every shot.
        if (root.GameObject.Name == UnitNodeNames.ShootPoint && root.GameObject.ActiveInHierarchy) shootPoints.Add(root);
        if (firstShootPoint is not null && firstShootPoint.GameObject.ActiveInHierarchy) shootPoints.Add(firstShootPoint);
    }

    private void CountShootPoints(Transform t)
    {
        if (t.GameObject.Name == UnitNodeNames.ShootPoint && shootPointCount++ == 0) firstShootPoint = t;
        for (int i = 0; i < t.ChildCount; i++) CountShootPoints(t.GetChild(i));
    }

    private void AddShootPoints(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.Name == UnitNodeNames.ShootPoint) shootPoints.Add(t);
        for (int i = 0; i < t.ChildCount; i++) AddShootPoints(t.GetChild(i));
    }

    private void PlayAttackSound()
    {
        var sounds = Data.AttackAudios;
        if (sounds.Count == 0) return;
        UnitSounds.Play(sounds[GameRandom.Range(0, sounds.Count)]);
    }
}
