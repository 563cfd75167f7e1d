using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Particles;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>A tornado that runs straight up the field while its side parts swing from edge to edge.</summary>
public sealed class MaceSpecialAttack : SpecialAttackData
{
    private readonly List<SpriteRenderer> spriteScratch = new(16);
    private bool destroying;
    private float startTime;

    public float ForwardMoveSpeed { get; set; } = 2f;
    public float SideMoveSpeed { get; set; } = 4f;
    public float ContactDPSPercent { get; set; } = 60f;
    public float ContactRange { get; set; } = 0.8f;
    public float GrowTime { get; set; } = 0.4f;
    public float DestroyDelay { get; set; } = 10f;
    public HorizontalMover[] HorizontalMovers { get; set; } = Array.Empty<HorizontalMover>();
    public float TrailDPSPercent { get; set; } = 20f;
    public float MaxX { get; set; } = 4f;

    /// <summary>However slow it is authored, the run ends after this many seconds.</summary>
    public float MaxLifetime { get; set; } = 30f;

    public SpriteRenderer[] AllSprites { get; private set; } = Array.Empty<SpriteRenderer>();
    public int[] OriginalSpriteSortingOrder { get; private set; } = Array.Empty<int>();
    public bool CanMove { get; private set; }
    public bool IsActive { get; private set; }

    public static void Build(GameObject root)
    {
        var centre = TornadoArt.Build(root, "Centre");
        centre.SetActive(true);
        var movers = new HorizontalMover[2];
        for (int i = 0; i < 2; i++)
        {
            var side = TornadoArt.Build(root, i == 0 ? "Left" : "Right");
            side.SetActive(true);
            side.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
            movers[i] = side.AddComponent<HorizontalMover>();
            movers[i].StartDirection(i == 0 ? -1f : 1f);
        }
        var m = root.AddComponent<MaceSpecialAttack>();
        m.HorizontalMovers = movers;
    }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        ForwardMoveSpeed = Value(d, nameof(ForwardMoveSpeed), ForwardMoveSpeed);
        SideMoveSpeed = Value(d, nameof(SideMoveSpeed), SideMoveSpeed);
        ContactDPSPercent = Value(d, nameof(ContactDPSPercent), ContactDPSPercent);
        ContactRange = Value(d, nameof(ContactRange), ContactRange);
        GrowTime = Value(d, nameof(GrowTime), GrowTime);
        DestroyDelay = Value(d, nameof(DestroyDelay), DestroyDelay);
        TrailDPSPercent = Value(d, nameof(TrailDPSPercent), TrailDPSPercent);
        MaxX = Value(d, nameof(MaxX), MaxX);
    }

    protected override void Initialize()
    {
        CanMove = false;
        IsActive = true;
        startTime = Time.GameTime;
        var p = Transform.Position;
        Transform.Position = new Vector3(0f, p.Y, 0f);
        StartCoroutine(Grow());
        var trail = new List<ParticleSystemCollider>();
        GameObject.GetComponentsInChildren(trail, includeInactive: true);
        float dps = HeroDamage * TrailDPSPercent / 100f;
        for (int i = 0; i < trail.Count; i++)
        {
            trail[i].SetDamage(dps);
            trail[i].SetOwner(IsAlly);
        }
        spriteScratch.Clear();
        GameObject.GetComponentsInChildren(spriteScratch, includeInactive: true);
        AllSprites = spriteScratch.ToArray();
        OriginalSpriteSortingOrder = new int[AllSprites.Length];
        for (int i = 0; i < AllSprites.Length; i++) OriginalSpriteSortingOrder[i] = AllSprites[i].SortingOrder;
        for (int i = 0; i < HorizontalMovers.Length; i++)
            HorizontalMovers[i].Reversed = static m => m.GetComponentInChildren<DirectionResolver>(includeInactive: true)?.SetDirection(new Vector3(m.Direction, 0f, 0f));
        SpecialSounds.Play("Tornado");
    }

    private IEnumerator Grow()
    {
        yield return new WaitForSeconds(GrowTime);
        CanMove = true;
    }

    public override void UpdateAttack()
    {
        float dt = Time.DeltaTime;
        if (CanMove)
        {
            var p = Transform.Position;
            float dy = ForwardMoveSpeed * dt * (IsAlly ? 1f : -1f);
            Transform.Position = new Vector3(p.X, p.Y + dy, 0f);
        }
        var um = Units;
        if (IsActive && um is not null)
        {
            float y = Transform.Position.Y;
            // The opponent's tornado runs down the field, so it ends past our castle line instead.
            bool passed = IsAlly ? y > um.EnemyStart : y < um.CastleFinal;
            if (passed || Time.GameTime - startTime > MaxLifetime) StartCoroutine(DestroyDelayer());
        }
        SetSpriteDistance();
        for (int i = 0; i < HorizontalMovers.Length; i++)
        {
            var part = HorizontalMovers[i];
            if (CanMove) part.Swing(SideMoveSpeed, dt, MaxX);
            if (IsActive) CheckDamage(part.Transform);
        }
    }

    /// <summary>Damage on every client; only the deciding one sees the bars drop.</summary>
    public void CheckDamage(Transform t)
    {
        if (!IsActive) return;
        var um = Units;
        if (um is null) return;
        float d = HeroDamage * Time.DeltaTime * ContactDPSPercent / 100f;
        var p = t.Position;
        foreach (var u in um.GetClosestUnits(new Vector2(p.X, p.Y), ContactRange, IsAlly, -1))
        {
            var unit = (MovingCharacterUnit)u;
            Damage(unit, d);
            TryActivateStatusEffect(unit, StatusEffect);
        }
    }

    public void SetSpriteDistance()
    {
        int offset = Rounding.HalfEven(Transform.Position.Y * -1000f);
        for (int i = 0; i < AllSprites.Length; i++)
            if (AllSprites[i] != null) AllSprites[i].SortingOrder = OriginalSpriteSortingOrder[i] + offset;
    }

    private IEnumerator DestroyDelayer()
    {
        if (destroying) yield break;
        destroying = true;
        CanMove = IsActive = false;
        SpecialSounds.FadeOut("Tornado", 0.5f);
        GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger(TornadoArt.DeathTrigger);
        yield return new WaitForSeconds(DestroyDelay);
        if (this != null && ProjectileManager.Instance is { } pm && pm != null) pm.DestroyProjectile(this);
    }

    public override void CancelAttack()
    {
        if (this == null) return;
        ProjectileManager.Instance?.DestroyProjectile(this);
        Destroy(GameObject);
    }

    public override void PerformAttack(Vector2 position) { }

    public override void AIPerform() => throw new NotImplementedException();

    public override FirebaseSpecialAttack? GetData() => throw new NotImplementedException();

    public override void UpdateValues(FirebaseSpecialAttack? data) => throw new NotImplementedException();
}
