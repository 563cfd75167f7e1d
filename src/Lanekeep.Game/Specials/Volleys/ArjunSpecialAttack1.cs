/*
 * Slows the game while the player taps targets, then sends one projectile down on each. Initialize
 * shows the overlay, slows time in the wave mode and starts a real-time limit; on the opposing
 * side it cancels at once. The tap that reaches MaxArrows calls FireArrows, which restores the
 * speed and spawns the arrows. Each landing passes through OnArrowReachedDestination to
 * PerformAttack, which deals area damage and removes its point, and the last one ends the special.
 * ArrowSpawnPoints thus counts taps first and arrows still to land afterwards.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>
/// The game slows while the player taps <see cref="MaxArrows"/> points (in the wave mode), then arrows fall on
/// them from the opposing end line. The slow motion lasts at most <see cref="MaxSlowTime"/> real seconds.
/// </summary>
public sealed class ArjunSpecialAttack1 : SpecialAttackData
{
    public const string PositionKey = "position";

    private const float ShotRange = 100f;

    private ProjectileLanded? landed;
    /// <summary>
    /// Set by the first FireArrows and not cleared in this class, so one object fires one volley.
    /// </summary>
    private bool fired;

    public AimingOverlay? Overlay { get; set; }
    public ProjectileData? ArrowProjectile { get; set; }
    public Template ArrowPlacementPrefab { get; set; } = VolleyArt.Marker;
    public float TimeSlow { get; set; } = 0.1f;
    public float MaxSlowTime { get; set; } = 5f;
    public float DamagePercent { get; set; } = 100f;
    public float DamageRadius { get; set; } = 1f;
    public int MaxArrows { get; set; } = 5;
    /// <summary>
    /// A percentage, rolled for each unit hit. It starts at 0, so the status effect stays off until
    /// a value is set.
    /// </summary>
    public float ChanceToActivate { get; set; }
    public float XOffset { get; set; }
    public string PrefixText { get; set; } = "Tap to cast the arrow";
    public Label? PromptText { get; private set; }
    public List<Vector2> ArrowSpawnPoints { get; private set; } = new();

    public static void Build(GameObject root)
    {
        var overlay = AimingOverlay.Build(root, withPrompt: true);
        root.AddComponent<ArjunSpecialAttack1>().Overlay = overlay;
    }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        TimeSlow = Value(d, nameof(TimeSlow), TimeSlow);
        MaxSlowTime = Value(d, nameof(MaxSlowTime), MaxSlowTime);
        DamagePercent = Value(d, nameof(DamagePercent), DamagePercent);
        DamageRadius = Value(d, nameof(DamageRadius), DamageRadius);
        // Drops the fraction and keeps at least 1, since a limit of 0 would refuse every tap.
        MaxArrows = Math.Max(1, (int)Value(d, nameof(MaxArrows), MaxArrows));
        ChanceToActivate = Value(d, nameof(ChanceToActivate), ChanceToActivate);
        XOffset = Value(d, nameof(XOffset), XOffset);
        if (d.Projectile is not null) ArrowProjectile = d.Projectile;
    }

    protected override void Initialize()
    {
        // Aimed on the caster's client only; elsewhere there is nothing to show and nothing will fire.
        if (Overlay is not null)
        {
            Overlay.SetShown(IsAlly);
            Overlay.Tapped = OnGroundTap;
        }
        // Leaves before the time scale is touched, so the opposing side never slows its game here.
        if (!IsAlly)
        {
            CancelAttack();
            return;
        }
        if (SceneMode.Current == SceneTypeEnum.Wave) Time.TimeScale = TimeSlow;
        // Must come before UpdatePromptText, which shows this list's count.
        ArrowSpawnPoints = new List<Vector2>();
        PromptText = GameObject.GetComponentInChildren<Label>(includeInactive: true);
        UpdatePromptText();
        StartCoroutine(DelayedCall());
    }

    private IEnumerator DelayedCall()
    {
        // Measured in real time because the game clock is slowed: at a scale of 0.1, a game-time
        // wait of 5 seconds would last 50 real ones.
        yield return new WaitForSecondsRealtime(MaxSlowTime);
        // Only the slow motion ends here; the player can go on tapping at normal speed.
        ResetTime();
    }

    /// <summary>
    /// Asks Field to set the speed rather than writing a fixed scale. The timer, the firing and the
    /// cancel all call it, so it can run several times in one cast.
    /// </summary>
    public void ResetTime() => Field.UpdateWaveSpeed();

    public void UpdatePromptText()
    {
        // After two taps of five, the second line reads "2/5". Without a label nothing is written.
        if (PromptText is not null)
            PromptText.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}/{2}", PrefixText, ArrowSpawnPoints.Count, MaxArrows);
    }

    public void OnGroundTap(Vector2 point)
    {
        if (fired || ArrowSpawnPoints.Count >= MaxArrows) return;
        ArrowPlacementPrefab.Instantiate(new Vector3(point, 0f), Transform);
        ArrowSpawnPoints.Add(point);
        SpecialSounds.Play("SelectUI");
        if (ArrowSpawnPoints.Count == MaxArrows) FireArrows();
        else UpdatePromptText();
    }

    public void FireArrows()
    {
        if (fired) return;
        fired = true;
        // Comes before the spawns, so the arrows don't begin their flight in slow motion.
        ResetTime();
        if (Overlay is not null) Overlay.SetShown(false);
        var pm = ProjectileManager.Instance;
        // Falls back to a height of 10 when there is no unit manager to give the end line.
        float startY = Units?.GetFinalPosition(IsAlly) ?? 10f;
        if (pm is not null && pm != null)
        {
            ArrowProjectile ??= VolleyArt.DefaultArrow("volley_special_arrow");
            VolleyArt.EnsureFlightArrow();
            for (int i = 0; i < ArrowSpawnPoints.Count; i++)
            {
                var p = ArrowSpawnPoints[i];
                var data = new Dictionary<string, object> { [PositionKey] = p };
                // XOffset shifts only the start, which slants the fall: for a tap at (2, 1), an
                // offset of -3 and a start height of 10, the arrow goes from (-1, 10) to (2, 1).
                pm.SpawnProjectile(ArrowProjectile, IsAlly, new Vector2(p.X + XOffset, startY), PromotionLevel, landed ??= OnArrowReachedDestination, ShotRange, p, null, data, false);
            }
        }
        // Markers were created under this object and are not kept in a list, so they are found
        // through their animators; any other animator below this object gets the trigger too.
        var animators = new List<Animator>();
        GameObject.GetComponentsInChildren(animators, includeInactive: true);
        for (int i = 0; i < animators.Count; i++) animators[i].SetTrigger(VolleyArt.BeginTrigger);
        SpecialSounds.Play("ArrowShoot");
        // With no points no landing will ever come to end the special, so it ends here.
        if (ArrowSpawnPoints.Count == 0) CancelAttack();
    }

    public void OnArrowReachedDestination(MovingCharacterUnit? target, bool hasTarget, Dictionary<string, object>? additionalData)
    {
        // The position is the only link back to the tapped point, so a payload without it throws
        // rather than striking somewhere else.
        if (additionalData is null || !additionalData.TryGetValue(PositionKey, out var raw) || raw is not Vector2 position)
            throw new InvalidOperationException("Missing additional data");
        PerformAttack(position);
    }

    /// <summary>The landing at <paramref name="position"/>: the caster's enemies in reach are hit.</summary>
    public override void PerformAttack(Vector2 position)
    {
        // Without a unit manager nobody is hurt, but the point is still removed below, so the
        // special can end.
        var um = Units;
        if (um is not null)
        {
            float d = HeroDamage * DamagePercent / 100f;
            foreach (var u in um.GetClosestUnits(position, DamageRadius, IsAlly, -1))
            {
                var unit = (MovingCharacterUnit)u;
                if (!unit.IsAlive) continue;
                Damage(unit, d);
                // Each unit gets its own roll; with a chance of 25, rolls below 25 pass.
                if (StatusEffect is not null && GameRandom.Range(0, 100) < ChanceToActivate) TryActivateStatusEffect(unit, StatusEffect);
            }
        }
        SpecialSounds.Play("Hit");
        // The payload holds the tapped point unchanged, so it matches its entry by value. Two taps
        // on one spot leave two entries, and each landing removes one.
        ArrowSpawnPoints.Remove(position);
        if (ArrowSpawnPoints.Count == 0) CancelAttack();
    }

    public override void CancelAttack()
    {
        EndThroughManager();
        // Also covers a cancel during aiming, when the game may still be slowed.
        ResetTime();
    }

    public override void UpdateAttack() { }

    public override void AIPerform() => throw new NotImplementedException();

    public override FirebaseSpecialAttack? GetData() => throw new NotImplementedException();

    public override void UpdateValues(FirebaseSpecialAttack? data) => throw new NotImplementedException();
}
