using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Toolkit;

namespace Lanekeep.Game.Units.Projectiles;

/// <summary>
/// A flying projectile: travels over the ground to a point or a moving target along an authored arc, faces its
/// flight, casts a shadow, and on arrival hands the hit back to its shooter.
/// </summary>
public sealed class Projectile : Behaviour
{
    // Two ground points closer than 1e-5 count as the same.
    private const float ArrivalSquared = 9.99999944e-11f;

    private readonly List<SpriteRenderer> renderers = new(4);
    private readonly List<SpriteRenderer> shadowRenderers = new(1);

    public ProjectileData Data { get; private set; } = null!;

    /// <summary>The walker homed in on, held by its life: once that life ends the shot flies on to its last point.</summary>
    public MovingCharacterUnit? Target
    {
        get => target.Unit;
        set => target = new UnitRef(value);
    }

    private UnitRef target;

    public ProjectileLanded? OnReachDestination { get; set; }

    public Vector2 Destination { get; set; }

    public Vector2 StartPosition { get; private set; }

    public Vector2 AttackOffset { get; private set; }

    public GameObject? Shadow { get; private set; }

    public int spriteLevel { get; private set; }

    /// <summary>The shooter's range, signed: positive for shots at ally-side units, negative otherwise.</summary>
    public float MaxRange { get; private set; }

    public bool HasTarget { get; private set; }

    public Dictionary<string, object>? AdditionalData { get; private set; }

    public Vector2 position { get; private set; }

    /// <summary>True once it has arrived (it lingers hidden until recycled).</summary>
    public bool HasLanded { get; private set; }

    public Curve ScaleCurve => Data.ScaleCurve;
    public Curve OffsetCurve => Data.OffsetCurve;
    public Curve CloseOffsetCurve => Data.CloseOffsetCurve;
    public float MoveSpeed => Data.TravelSpeed;
    public float DestroyDelay => Data.DestroyDelay;
    public string? DestroyPrefab => Data.DestroyEffect;

    internal ProjectileManager? Manager { get; set; }

    internal bool IsAllyShot { get; private set; }

    internal GameObject? Visual { get; private set; }

    /// <summary>Target form: homes in on <paramref name="target"/>.</summary>
    public void Initialize(ProjectileData data, bool isAlly, MovingCharacterUnit target, int level, float maxRange, ProjectileLanded? onReachDestination, Dictionary<string, object>? additionalData, bool hasTarget)
    {
        Target = target;
        AttackOffset = target.RandomAttackOffset;
        Init(data, isAlly, level, onReachDestination, target.IsAlly ? maxRange : -maxRange, additionalData, hasTarget);
        Destination = target.Position;
    }

    /// <summary>Destination form: flies to a fixed ground point.</summary>
    public void Initialize(ProjectileData data, bool isAlly, Vector2 destination, int level, float maxRange, ProjectileLanded? onReachDestination, Dictionary<string, object>? additionalData, bool hasTarget)
    {
        Target = null;
        AttackOffset = Vector2.Zero;
        Destination = destination;
        Init(data, isAlly, level, onReachDestination, -maxRange, additionalData, hasTarget);
    }

    public void Init(ProjectileData data, bool isAlly, int level, ProjectileLanded? onReachDestination, float range, Dictionary<string, object>? additionalData, bool hasTarget)
    {
        bool reuse = Visual != null && ReferenceEquals(Data, data) && IsAllyShot == isAlly;
        Data = data;
        OnReachDestination = onReachDestination;
        HasLanded = false;
        var p = Transform.Position;
        position = StartPosition = new Vector2(p.X, p.Y);

        if (!reuse) BuildVisual(data, isAlly, p);
        else
        {
            // A reused projectile stays active while pooled; only its pictures were switched off.
            SetVisible(renderers, true);
            if (Shadow != null) Shadow.Transform.Position = new Vector3(p.X, p.Y, 0f);
            SetVisible(shadowRenderers, true);
        }
        IsAllyShot = isAlly;

        var changer = GetComponentInChildren<SpriteResolverChanger>(includeInactive: true);
        if (changer is not null)
        {
            changer.Init();
            changer.Resolve(TierLabels.Of(level));
        }
        spriteLevel = level;

        MaxRange = range;
        AdditionalData = additionalData;
        HasTarget = hasTarget;

        float s = DepthScale(p.Y) * data.ScaleCurve.Evaluate(0f);
        Transform.LocalScale = new Vector3(s, s, s);
        Transform.LocalRotation = 0f;
    }

    public void SetTargetDestination(MovingCharacterUnit t)
    {
        _ = t;
        if (Target != null) Destination = Target.Position;
    }

    /// <summary>One flight step.</summary>
    public void UpdateProjectile()
    {
        if (HasLanded) return;
        if (Target != null && Target.IsAlive && HasTarget) Destination = Target.Position + AttackOffset;

        float dy = Destination.Y - StartPosition.Y;
        float t = dy != 0f ? Math.Clamp((position.Y - StartPosition.Y) / dy, 0f, 1f) : 0f;

        float speed = Data.TravelSpeed;
        if (speed > 0f && float.IsFinite(speed))
            position = MovingCharacterUnit.MoveTowards(position, Destination, speed * Time.DeltaTime);
        else
        {
            // A projectile that cannot travel arrives at once rather than hang in the air for ever.
            UnitVisuals.WarnOnce($"Projectile '{Data.AssetName}' has travel speed {speed}; it arrives at once.");
            position = Destination;
        }

        float b = MaxRange > 0f ? Math.Clamp(Vector2.Distance(StartPosition, Destination) / MaxRange, 0f, 1f) : 0f;
        float far = Data.OffsetCurve.Evaluate(t);
        float h = far + (Data.CloseOffsetCurve.Evaluate(t) - far) * b;

        Transform.Position = new Vector3(position.X, position.Y + h, 0f);
        float s = DepthScale(position.Y + h) * Data.ScaleCurve.Evaluate(t);
        Transform.LocalScale = new Vector3(s, s, s);
        if (Shadow != null) Shadow.Transform.Position = new Vector3(position.X, position.Y, 0f);

        var toGo = Destination - position;
        if (toGo.LengthSquared() < ArrivalSquared)
        {
            FinishedFlight();
            return;
        }
        Transform.LocalRotation = MathF.Atan2(toGo.Y, toGo.X) * (180f / MathF.PI) - 90f;
    }

    /// <summary>Arrival: the callback, the shadow goes, the impact effect, then the delayed recycling.</summary>
    public void FinishedFlight()
    {
        if (HasLanded) return;
        HasLanded = true;
        OnReachDestination?.Invoke(Target, HasTarget, AdditionalData);
        SetVisible(shadowRenderers, false);
        if (Data.DestroyEffect is { Length: > 0 } effect)
        {
            var at = Transform.Position;
            Manager?.Effects.Spawn(effect, at, spriteLevel, DepthScale(at.Y));
        }
        Manager?.DestroyProjectile(this);
    }

    private void BuildVisual(ProjectileData data, bool isAlly, Vector3 p)
    {
        if (Visual != null) Destroy(Visual);
        if (Shadow != null) Destroy(Shadow);
        Visual = UnitVisuals.InstantiateVisual(data.GetPrefab(isAlly), Transform);
        Shadow = UnitVisuals.InstantiateVisual(data.ShadowCircle, null, new Vector3(p.X, p.Y, 0f));
        renderers.Clear();
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        shadowRenderers.Clear();
        Shadow?.GetComponentsInChildren(shadowRenderers, includeInactive: true);
    }

    /// <summary>Built ahead for a pool: carries the pictures of <paramref name="data"/>, so its first shot reuses them.</summary>
    internal void Prepare(ProjectileData data, bool isAlly)
    {
        BuildVisual(data, isAlly, Transform.Position);
        Data = data;
        IsAllyShot = isAlly;
    }

    internal void HideSprites() => SetVisible(renderers, false);

    /// <summary>Back to the pool: hidden, holding no references, and no longer flying.</summary>
    internal void Release()
    {
        Target = null;
        OnReachDestination = null;
        AdditionalData = null;
        HasLanded = true;
        IsPooled = true;
        IsLeaving = false;
        SetVisible(renderers, false);
        SetVisible(shadowRenderers, false);
    }

    /// <summary>True while it waits in the pool for its next shot.</summary>
    public bool IsPooled { get; internal set; }

    /// <summary>Set while the manager takes a landed projectile off its active list.</summary>
    internal bool IsLeaving { get; set; }

    private static void SetVisible(List<SpriteRenderer> list, bool visible)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].Enabled != visible) list[i].Enabled = visible;
    }

    private static float DepthScale(float y) => UnitManager.Instance?.GetPositionScale(y) ?? 1f;

    protected override void OnDestroy()
    {
        if (Shadow != null) Destroy(Shadow);
    }
}
