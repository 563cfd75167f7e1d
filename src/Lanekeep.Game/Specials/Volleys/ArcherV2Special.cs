/*
 * Runs a tapped volley in which each arrow is a reusable shot that appears at its target. The last
 * tap calls FireArrows, which runs PerformAttack for every point, directly against the AI and by
 * remote call otherwise. PerformAttack takes a shot and starts its ArrowRun, an iterator that goes
 * through landing, damage zone, fade and finish with a wait between them. OnArrowFinish gives the
 * arrow back and starts a single CheckCancel, which ends the attack once markers, points and
 * flying arrows are gone. AIPerform skips the taps and chooses the points itself.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Particles;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>
/// The player taps <see cref="MaxArrows"/> points; each gets an arrow that hits on impact and leaves a damage
/// zone with the ability's status effect, then fades.
/// </summary>
public sealed class ArcherV2Special : TapVolleySpecial
{
    public const string PerformAttackCall = "PerformAttack";
    private const string PromptFormat = "Tap to fire arrow ({0}/{1})";

    private int arrowsInFlight;
    private bool fired;

    public ArcherV2Special() : base(VolleyArt.DropArrow, VolleyArt.Marker) { }

    private const float DefaultImpactDelay = 0.2f;
    private const float DefaultMarkerDestroyDelay = 0.2f;
    private const float DefaultAOEDamagePercent = 100f;
    private const float DefaultAOEDuration = 1f;
    private const float DefaultFadeDuration = 1f;

    public float ImpactDelay { get; set; } = DefaultImpactDelay;
    public float MarkerDestroyDelay { get; set; } = DefaultMarkerDestroyDelay;
    public float AOEDamagePercent { get; set; } = DefaultAOEDamagePercent;
    public float AOEDuration { get; set; } = DefaultAOEDuration;
    public float FadeDuration { get; set; } = DefaultFadeDuration;
    public List<Vector2> ArrowSpawnPoints { get; } = new();
    public Coroutine? CancelRoutine { get; private set; }

    /// <summary>
    /// Turns true when the volley is fired, whether by taps or by AIPerform.
    /// </summary>
    protected override bool AimingDone => fired;

    public static void Build(GameObject root) => BuildAimed<ArcherV2Special>(root);

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        DamagePercent = Value(d, nameof(DamagePercent), DamagePercent);
        ImpactDelay = Value(d, nameof(ImpactDelay), ImpactDelay);
        MarkerDestroyDelay = Value(d, nameof(MarkerDestroyDelay), MarkerDestroyDelay);
        ImpactAOE = Value(d, nameof(ImpactAOE), ImpactAOE);
        AOEDamagePercent = Value(d, nameof(AOEDamagePercent), AOEDamagePercent);
        AOEDuration = Value(d, nameof(AOEDuration), AOEDuration);
        FadeDuration = Value(d, nameof(FadeDuration), FadeDuration);
        // Truncated to a whole number and kept at 1 or more, because a limit of 0 would refuse
        // every tap.
        MaxArrows = Math.Max(1, (int)Value(d, nameof(MaxArrows), MaxArrows));
    }

    /// <summary>
    /// Field initializers run only at construction, so a reused object must get its defaults back
    /// here. ReadValues passes the current values as fallbacks, and a number left from the last
    /// cast could otherwise carry into the next. A new tunable property needs a line here too.
    /// </summary>
    protected override bool ResetForReuse()
    {
        ResetVolley();
        arrowsInFlight = 0;
        fired = false;
        ImpactDelay = DefaultImpactDelay;
        MarkerDestroyDelay = DefaultMarkerDestroyDelay;
        AOEDamagePercent = DefaultAOEDamagePercent;
        AOEDuration = DefaultAOEDuration;
        FadeDuration = DefaultFadeDuration;
        ArrowSpawnPoints.Clear();
        // OnArrowFinish starts the end check only while this is null; a leftover routine would
        // keep the next cast from ending.
        CancelRoutine = null;
        return true;
    }

    // Made once per object: every cast aims through the same handler.
    private Action<Vector2>? tapped;

    protected override void Initialize()
    {
        ArrowSpawnPoints.Clear();
        SetPrompt(PromptOf(PromptFormat, 0));
        BeginVolley(tapped ??= OnGroundTapped);
    }

    public void OnGroundTapped(Vector2 point)
    {
        if (fired || ArrowSpawnPoints.Count >= MaxArrows) return;
        RestartHint();
        var marker = ArrowPlacementPrefab.Instantiate(new Vector3(point, 0f), Transform);
        ArrowLandMarkers.Add(marker);
        ArrowSpawnPoints.Add(point);
        SpecialSounds.Play("SelectUI");
        // The count is taken after the marker was added, so the first tap passes 1.
        SetPrompt(PromptOf(PromptFormat, ArrowLandMarkers.Count));
        if (ArrowSpawnPoints.Count == MaxArrows) FireArrows();
    }

    public void FireArrows()
    {
        if (fired) return;
        // Set before any arrow starts, so a repeated call can't launch the same points twice.
        fired = true;
        HideOverlay();
        for (int i = 0; i < ArrowSpawnPoints.Count; i++)
        {
            var p = ArrowSpawnPoints[i];
            if (Field.IsVsAI) PerformAttack(p);
            else SendToAll(PerformAttackCall, SpecialArgs.Vector(p));
        }
        for (int i = 0; i < ArrowLandMarkers.Count; i++)
            if (ArrowLandMarkers[i] != null) ArrowLandMarkers[i].GetComponent<Animator>()?.SetTrigger(VolleyArt.BeginTrigger);
        // The markers were just triggered and get this delay, 0.2 seconds by default, to play.
        // CheckCancel also waits for the marker list to empty.
        Invoke(nameof(DestroyMarkers), MarkerDestroyDelay);
        SpecialSounds.Play("ArrowShoot");
    }

    /// <summary>One arrow at <paramref name="position"/> (the caster's coordinates).</summary>
    public override void PerformAttack(Vector2 position)
    {
        // The arrow lands at the mirrored point, while the unmirrored one travels along as the key
        // that OnArrowFinish removes.
        var at = Mirror(position);
        // Taken inactive so that nothing shows until Land activates it.
        var shot = TakeShot(new Vector3(at, 0f), active: false);
        var arrow = shot.Part;
        var zone = arrow.GetComponent<AOEDamager>();
        if (zone is not null)
        {
            // The lasting zone reaches as far as the direct hit in Land, which uses the same
            // radius.
            zone.Range = ImpactAOE;
            var ring = arrow.Transform.Find("Zone");
            if (ring is not null) ring.LocalScale = ring.LocalScale * ImpactAOE;
        }
        arrowsInFlight++;
        // A shot keeps its run for later flights; a new one is made only when the shot holds none
        // of this type.
        var run = shot.Flight as ArrowRun ?? (ArrowRun)(shot.Flight = new ArrowRun(this, shot));
        StartDetachedCoroutine(run.Begin(at, position));
    }

    protected override object? NewFlight(Shot shot) => new ArrowRun(this, shot);

    // The arrow lands: it shows, hurts what is under it, and waits for its zone.
    private WaitForSeconds Land(Shot shot, Vector2 at)
    {
        shot.Part.SetActive(true);
        var um = Units;
        if (um is not null)
        {
            // The direct hit gives each unit the full amount, so 50 at 80 percent is 40 apiece.
            // The status effect is passed to the zone, not applied here.
            float d = CharacterDamage * DamagePercent / 100f;
            foreach (var u in um.GetClosestUnits(at, ImpactAOE, IsAlly, -1)) Damage((MovingCharacterUnit)u, d);
        }
        SpecialSounds.Play("Hit");
        // ArrowRun yields this wait, so the zone opens ImpactDelay seconds after the hit.
        return WaitOf(ImpactDelay);
    }

    // The zone opens for its duration; null when the arrow has none.
    private WaitForSeconds? OpenZone(Shot shot)
    {
        var zone = shot.Part.GetComponent<AOEDamager>();
        // Null tells MoveNext to go on to the fade without waiting.
        if (zone is null) return null;
        zone.Source = Source;
        zone.Initialize(IsAlly, CharacterDamage * AOEDamagePercent / 100f, AOEDuration, StatusEffect, null);
        return WaitOf(AOEDuration);
    }

    // Its sparks stop and every sprite fades from its own alpha to nothing over the fade.
    private WaitForSeconds Fade(Shot shot)
    {
        // The list belongs to the shot and serves as scratch space; clearing it before and after
        // keeps old entries out and holds no references between flights.
        var systems = shot.Systems;
        systems.Clear();
        shot.Part.GetComponentsInChildren(systems, includeInactive: true);
        for (int i = 0; i < systems.Count; i++) systems[i].Stop();
        systems.Clear();
        // The fade runs alongside, and the returned wait has the same length, so the arrow isn't
        // finished before its fade time has passed.
        StartDetachedCoroutine(shot.Fade.Begin(FadeDuration));
        return WaitOf(FadeDuration);
    }

    /// <summary>
    /// One arrow's flight: land, zone, fade, done. Kept with its shot and run again for the shot's next flights; a
    /// shot flies again only after this run ended or the cast's sequences were stopped.
    /// </summary>
    private sealed class ArrowRun(ArcherV2Special owner, Shot shot) : IEnumerator
    {
        private Vector2 at, key;
        /// <summary>
        /// The step that the next MoveNext runs: 0 land, 1 zone, 2 fade, 3 finish. At 4 the run is
        /// over until Begin rewinds it.
        /// </summary>
        private int step;

        public object? Current { get; private set; }

        public ArrowRun Begin(Vector2 landAt, Vector2 point)
        {
            at = landAt;
            key = point;
            step = 0;
            Current = null;
            return this;
        }

        /// <summary>
        /// With a zone, four calls yield the impact wait, the zone wait and the fade wait, then
        /// return false. Without one, the second call falls through to the fade and the third ends
        /// the run.
        /// </summary>
        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = owner.Land(shot, at);
                    return true;
                case 1:
                    step = 2;
                    if (owner.OpenZone(shot) is { } zoneWait)
                    {
                        Current = zoneWait;
                        return true;
                    }
                    goto case 2;
                case 2:
                    step = 3;
                    Current = owner.Fade(shot);
                    return true;
                case 3:
                    // Step and Current are settled before OnArrowFinish, which can park the shot
                    // for reuse; writing them afterwards could undo a new Begin.
                    step = 4;
                    Current = null;
                    owner.OnArrowFinish(shot.Part, key);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() { }
    }

    public void OnArrowFinish(GameObject obj, Vector2 position)
    {
        ArrowSpawnPoints.Remove(position);
        arrowsInFlight--;
        // An arrow that ParkShot does not take back is destroyed instead.
        if (obj != null && !ParkShot(obj)) Destroy(obj);
        // The first finished arrow starts the check and later ones find it already set, so
        // CancelAttack is not called once per arrow.
        CancelRoutine ??= StartCoroutine(CheckCancel());
    }

    // The opponent's copy holds no tapped points, so it also waits for its own arrows in flight.
    private IEnumerator CheckCancel()
    {
        yield return new WaitUntil(() => ArrowLandMarkers.Count == 0 && ArrowSpawnPoints.Count == 0 && arrowsInFlight <= 0);
        CancelAttack();
    }

    public override void AIPerform()
    {
        var targets = TargetsNearestFirst();
        // Marks aiming as done, so taps are refused while the AI's arrows fly.
        fired = true;
        HideOverlay();
        for (int i = 0; i < MaxArrows; i++)
        {
            // Arrows beyond the number of targets go to random points within 3 units of the
            // origin: with 3 arrows and 2 targets, the third is random.
            var p = i < targets.Count ? targets[i].Position : Engine.Mathematics.GameRandom.InsideUnitCircle * 3f;
            // PerformAttack expects the caster's coordinates and mirrors them itself, so a target
            // at (1, 2) is passed as (1, -2).
            var aim = new Vector2(p.X, -p.Y);
            // Listed like a tapped point, so OnArrowFinish has an entry to remove and CheckCancel
            // waits for it.
            ArrowSpawnPoints.Add(aim);
            PerformAttack(aim);
        }
    }

    public override int MaxRemoteExecutions(string method) => method == PerformAttackCall ? MaxArrows : 0;

    /// <summary>
    /// Rejects other names and arguments without a vector before a shot is taken.
    /// </summary>
    public override bool ExecuteRemote(string method, object?[] args)
    {
        if (method != PerformAttackCall || !SpecialArgs.TryVector(args, 0, out var p)) return false;
        PerformAttack(p);
        return true;
    }

    public override void CancelAttack() => EndThroughManager();

    public override void UpdateAttack() { }

    /// <summary>
    /// Carries the damage, radius and zone values plus the status duration; delays, fade time and
    /// arrow count are not included. UpdateValues reads back the same set, so the two must change
    /// together.
    /// </summary>
    public override FirebaseSpecialAttack? GetData()
    {
        var r = new FirebaseSpecialAttack
        {
            DamagePercent = DamagePercent,
            ImpactAOE = ImpactAOE,
            AOEDamagePercent = AOEDamagePercent,
            AOEDuration = AOEDuration,
        };
        WriteStatusDuration(r);
        return r;
    }

    public override void UpdateValues(FirebaseSpecialAttack? data)
    {
        // Without data the current values stay as they are.
        if (data is null) return;
        DamagePercent = data.DamagePercent;
        ImpactAOE = data.ImpactAOE;
        AOEDamagePercent = data.AOEDamagePercent;
        AOEDuration = data.AOEDuration;
        ReadStatusDuration(data);
    }
}
