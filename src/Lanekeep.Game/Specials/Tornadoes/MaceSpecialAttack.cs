/*
 * Runs a tornado group along the field, with two side parts swinging across it and dealing the
 * damage checks. Build assembles the parts, Initialize centres the root and starts the growth, and
 * UpdateAttack advances the root, swings the sides and watches for the end of the run. CanMove
 * gates the motion and IsActive gates the damage and the end check. A run that passes the far line
 * or outlives MaxLifetime goes through DestroyDelayer, which plays the death before the manager
 * removes the cast; CancelAttack skips that wait.
 */
using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>A tornado that runs straight up the field while its side parts swing from edge to edge.</summary>
public sealed class MaceSpecialAttack : TornadoSpecial
{
    /// <summary>
    /// Lets DestroyDelayer do its work once, even if UpdateAttack starts it again.
    /// </summary>
    private bool destroying;
    private float startTime;

    public float ForwardMoveSpeed { get; set; } = 2f;
    public float SideMoveSpeed { get; set; } = 4f;
    public HorizontalMover[] HorizontalMovers { get; set; } = Array.Empty<HorizontalMover>();

    /// <summary>However slow it is authored, the run ends after this many seconds.</summary>
    public float MaxLifetime { get; set; } = 30f;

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
            // Opposite first directions make the two sides part from the centre and mirror each
            // other.
            movers[i].StartDirection(i == 0 ? -1f : 1f);
        }
        var m = root.AddComponent<MaceSpecialAttack>();
        m.HorizontalMovers = movers;
    }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        ForwardMoveSpeed = Value(d, nameof(ForwardMoveSpeed), ForwardMoveSpeed);
        SideMoveSpeed = Value(d, nameof(SideMoveSpeed), SideMoveSpeed);
        base.ReadValues(d);
    }

    protected override void Initialize()
    {
        CanMove = false;
        IsActive = true;
        startTime = Time.GameTime;
        var p = Transform.Position;
        // The sides swing in the root's local space, so the root has to sit at x 0 for their
        // limits to lie evenly about the middle of the field.
        Transform.Position = new Vector3(0f, p.Y, 0f);
        StartCoroutine(Grow());
        ArmTrails();
        CollectSprites();
        // Swing flips Direction before it calls Reversed, so the resolver receives the new
        // heading.
        for (int i = 0; i < HorizontalMovers.Length; i++)
            HorizontalMovers[i].Reversed = static m => m.GetComponentInChildren<DirectionResolver>(includeInactive: true)?.SetDirection(new Vector3(m.Direction, 0f, 0f));
        SpecialSounds.Play("Tornado");
    }

    public override void UpdateAttack()
    {
        float dt = Time.DeltaTime;
        if (CanMove)
        {
            var p = Transform.Position;
            // Speed is in units per second: at 2, a 0.5 s frame moves an ally's group up by 1 and
            // an opponent's down by 1.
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
        if (IsActive) HitAround(t);
    }

    private IEnumerator DestroyDelayer()
    {
        if (destroying) yield break;
        destroying = true;
        // Clearing both flags freezes the group and stops its damage while the death animation
        // plays.
        CanMove = IsActive = false;
        SpecialSounds.FadeOut("Tornado", 0.5f);
        GetComponentInChildren<Animator>(includeInactive: true)?.SetTrigger(TornadoArt.DeathTrigger);
        yield return new WaitForSeconds(DestroyDelay);
        // The cast or the manager may have gone during the wait, so both are checked again.
        if (this != null && ProjectileManager.Instance is { } pm && pm != null) pm.DestroyProjectile(this);
    }

    public override void CancelAttack()
    {
        // A cast that is already destroyed has nothing left to remove.
        if (this == null) return;
        ProjectileManager.Instance?.DestroyProjectile(this);
        Destroy(GameObject);
    }

    public override void PerformAttack(Vector2 position) { }

    public override void AIPerform() => throw new NotImplementedException();

    public override FirebaseSpecialAttack? GetData() => throw new NotImplementedException();

    public override void UpdateValues(FirebaseSpecialAttack? data) => throw new NotImplementedException();
}
