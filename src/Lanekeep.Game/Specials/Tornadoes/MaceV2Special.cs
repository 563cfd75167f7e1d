/*
 * Lets the player aim two mirrored tornadoes, then runs them in a zig-zag between the side edges.
 * Initialize opens the aiming panel, drags change TempAngle and redraw the preview, and release
 * calls SetAngle, which starts the run and sends the angle to the other client's ExecuteRemote.
 * UpdateAttack moves the pair: the client with authority works out positions and damage and
 * streams the positions with WriteState, while the other glides towards what ReadState stored.
 * When either tornado stops, DestroyDelayer ends the whole cast. IsActive separates aiming from
 * running, and destroying blocks a restart until ResetForReuse.
 */
using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Input;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Particles;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Toolkit;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>
/// A pair of mirror-image tornadoes, aimed by dragging an angle: they zig-zag between the side edges up the
/// field, hurting what they touch and leaving a damaging trail. Online the deciding client moves them and
/// streams their positions; the other client follows.
/// </summary>
public sealed class MaceV2Special : TornadoSpecial
{
    public const string InitializeTornadosCall = "InitializeTornados";
    public const string EndTornadoCall = "EndTornado";
    /// <summary>
    /// Bounds the number of preview legs; the point list holds one more, for the starting point.
    /// </summary>
    private const int MaxSegments = 50;

    private readonly List<Vector3> linePoints = new(MaxSegments + 1);
    /// <summary>
    /// This list and the next are buffers kept between casts, so collecting components needs no new
    /// list; their users clear them afterwards to hold no references.
    /// </summary>
    private readonly List<ParticleSystem> systemScratch = new(4);
    private readonly List<TrailRenderer> trailScratch = new(2);
    private WaitForSeconds? destroyWait;
    /// <summary>
    /// Set when the closing sequence begins; it blocks a second one and any new start until
    /// ResetForReuse clears it.
    /// </summary>
    private bool destroying;

    private const float DefaultMoveSpeed = 3f;
    private const float DefaultDuration = 6f;
    private const float DefaultMaxY = 4f;

    public float MoveSpeed { get; set; } = DefaultMoveSpeed;
    public float Duration { get; set; } = DefaultDuration;
    public float MaxY { get; set; } = DefaultMaxY;
    public GameObject[] Tornados { get; set; } = Array.Empty<GameObject>();
    public AimingOverlay? TrajectoryPanel { get; set; }
    /// <summary>
    /// True while the player's own cast is still showing its panel; SetAngle ends this by hiding
    /// the panel and setting IsActive.
    /// </summary>
    public override bool AwaitsAim => IsAlly && !IsActive && TrajectoryPanel is { IsShown: true };
    public GameObject? TrajectoryDisplayParent { get; set; }
    public float TempAngle { get; set; }
    /// <summary>
    /// Lowest and highest aim in degrees, as X and Y. X must not exceed Y, or Math.Clamp throws.
    /// </summary>
    public Vector2 AngleClamp { get; set; } = new(10f, 80f);
    public GameObject? HandHint { get; set; }
    /// <summary>
    /// Signed degrees for each tornado: the sign is the sideways heading, zero or more for right
    /// and negative for left, and the size is the steepness. Turning at an edge just flips the
    /// sign.
    /// </summary>
    public float[] Angle { get; private set; } = Array.Empty<float>();
    public float StartTime { get; private set; }
    /// <summary>
    /// Positions last received from the other client, by tornado index; Movement follows them where
    /// this client has no authority.
    /// </summary>
    public List<Vector3> posiitions { get; } = new();

    public static void Build(GameObject root)
    {
        var panel = AimingOverlay.Build(root, withPrompt: true);
        if (panel.Prompt is not null) panel.Prompt.Text = "Drag up or down to aim, release to cast";
        var preview = root.CreateChild("Trajectory");
        // Order matters: UpdateTrajectory starts the even child to the right and the odd one to
        // the left, as InitializeTornados does with the tornadoes.
        for (int i = 0; i < 2; i++)
        {
            var line = preview.CreateChild("Line" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddComponent<LineRenderer>();
            line.StartWidth = line.EndWidth = 0.09f;
            line.StartColor = Palette.White.WithAlpha(0.9f);
            line.EndColor = Palette.White.WithAlpha(0.15f);
            line.SortingLayerName = SpecialArt.EffectLayer;
            line.SortingOrder = 940;
        }
        var hint = SpecialArt.HandHint(root, new Vector3(1.2f, 2.5f, 0f));
        var t0 = TornadoArt.Build(root, "Tornado0");
        var t1 = TornadoArt.Build(root, "Tornado1");
        var m = root.AddComponent<MaceV2Special>();
        m.TrajectoryPanel = panel;
        m.TrajectoryDisplayParent = preview;
        m.HandHint = hint;
        m.Tornados = new[] { t0, t1 };
        root.AddComponent<SpecialNetworkView>();
    }

    protected override bool ResetForReuse()
    {
        ResetTornado();
        destroying = false;
        MoveSpeed = DefaultMoveSpeed;
        Duration = DefaultDuration;
        MaxY = DefaultMaxY;
        TempAngle = 0f;
        StartTime = 0f;
        posiitions.Clear();
        systemScratch.Clear();
        trailScratch.Clear();
        SetAiming(false);
        // The tornadoes as built: hidden, unflipped and unspun, the funnel opaque (the death fades it), trails on.
        for (int i = 0; i < Tornados.Length; i++)
        {
            var t = Tornados[i];
            t.SetActive(false);
            t.Transform.LocalPosition = Vector3.Zero;
            var body = t.Transform.Find("Body");
            if (body is not null)
            {
                body.LocalScale = Vector3.One;
                body.LocalRotation = 0f;
                if (body.Find("Funnel")?.GameObject.GetComponent<SpriteRenderer>() is { } funnel) funnel.Color = Color.White;
            }
            trailScratch.Clear();
            t.GetComponentsInChildren(trailScratch, includeInactive: true);
            // DestroyDelayer switched these trails off, so they are switched on again for the next
            // cast.
            for (int j = 0; j < trailScratch.Count; j++) trailScratch[j].Emitting = true;
            t.GetComponentInChildren<DirectionResolver>(includeInactive: true)?.SetDirection(new Vector3(1f, 0f, 0f));
        }
        trailScratch.Clear();
        return true;
    }

    public override bool WaitsHidden => true;

    // The sprites and their authored orders, read before the first cast.
    protected internal override void WarmParts() => CollectSprites();

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        MoveSpeed = Value(d, nameof(MoveSpeed), MoveSpeed);
        Duration = Value(d, nameof(Duration), Duration);
        base.ReadValues(d);
        MaxY = Value(d, nameof(MaxY), MaxY);
    }

    protected override void Initialize()
    {
        CanMove = IsActive = false;
        // Each side starts at its own end and runs to the opposite one: with MaxY 4 an ally starts
        // at -4 and stops above 4, an opponent the reverse.
        Transform.Position = new Vector3(0f, IsAlly ? -MaxY : MaxY, 0f);
        // A fresh cast has TempAngle 0, which the default clamp lifts to 10, so the first preview
        // shows the flattest path.
        TempAngle = ClampAngle(TempAngle);
        SetAiming(IsAlly);
        if (TrajectoryPanel is not null)
        {
            // Made once per object: a reused cast keeps them.
            TrajectoryPanel.Dragged ??= OnDrag;
            TrajectoryPanel.Released ??= SetAngle;
            // A press without a drag releases at the angle shown.
            TrajectoryPanel.Tapped ??= _ => SetAngle();
        }
        if (IsAlly) UpdateTrajectory();
        for (int i = 0; i < Tornados.Length; i++) Tornados[i].SetActive(false);
        if (Field.IsVsAI) RemoveNetworkView();
        HandHint?.SetActive(false);
        // The hint is for a player who has done nothing for five seconds; AddDrag and SetAngle
        // cancel the call.
        Invoke(nameof(EnableHint), 5f);
    }

    private void SetAiming(bool show)
    {
        if (TrajectoryPanel is not null) TrajectoryPanel.SetShown(show);
        TrajectoryDisplayParent?.SetActive(show);
        if (!show) HandHint?.SetActive(false);
    }

    public void EnableHint()
    {
        // The state may have changed since the call was scheduled, so it is tested again here.
        if (HandHint is not null && !IsActive && IsAlly) HandHint.SetActive(true);
    }

    /// <summary>Finite angles only, inside <see cref="AngleClamp"/>.</summary>
    public float ClampAngle(float angle) => float.IsFinite(angle) ? Math.Clamp(angle, AngleClamp.X, AngleClamp.Y) : AngleClamp.X;

    /// <summary>Dragging up steepens the paths, dragging down flattens them (screen y grows downwards).</summary>
    public void OnDrag(PointerEventData eventData) => AddDrag(eventData.Delta.Y);

    /// <summary>One drag step of <paramref name="screenDeltaY"/> pixels (negative is upwards on screen).</summary>
    public void AddDrag(float screenDeltaY)
    {
        if (IsActive || !float.IsFinite(screenDeltaY)) return;
        // One pixel is one degree. From 30, a drag of -5 gives 35, and a drag of 100 gives -70,
        // which the default clamp brings back to 10.
        TempAngle = ClampAngle(TempAngle - screenDeltaY);
        HandHint?.SetActive(false);
        CancelInvoke(nameof(EnableHint));
        UpdateTrajectory();
    }

    /// <summary>Release: the tornadoes start at the aimed angle here and on the other client.</summary>
    public void SetAngle()
    {
        // A second release, or one during the closing sequence, must not start the run again.
        if (IsActive || destroying) return;
        SetAiming(false);
        CancelInvoke(nameof(EnableHint));
        IsActive = true;
        InitializeTornados(TempAngle);
        SendToOthers(InitializeTornadosCall, TempAngle);
    }

    public void UpdateTrajectory()
    {
        if (TrajectoryDisplayParent is null) return;
        var parent = TrajectoryDisplayParent.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var lr = parent.GetChild(i).GameObject.GetComponent<LineRenderer>();
            // Speed times duration is the longest path the time limit allows, 18 units with the
            // defaults, so the preview does not depend on the far line.
            if (lr is not null) DrawLine(lr, i % 2 == 1, MoveSpeed * Duration);
        }
    }

    /// <summary>The zig-zag a tornado will run: segment to an edge, flip, until the distance is used.</summary>
    public void DrawLine(LineRenderer lr, bool isRight, float totalDistance)
    {
        linePoints.Clear();
        var origin = Transform.Position;
        var p = new Vector2(origin.X, origin.Y);
        linePoints.Add(new Vector3(p, 0f));
        float theta = TempAngle * (MathF.PI / 180f);
        float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
        bool headingRight = !isRight;
        float left = MathF.Max(totalDistance, 0f);
        float ySign = IsAlly ? 1f : -1f;
        for (int s = 0; s < MaxSegments && left > 0f; s++)
        {
            float edge = headingRight ? MaxX : -MaxX;
            // A leg is the sideways distance to the edge divided by the cosine. If MaxX were 3, a
            // 60 degree aim from x 0 would give a first leg of 3 / 0.5 = 6 and a full crossing of
            // 12. A nearly vertical path would not reach an edge, so it takes all the remaining
            // distance.
            float length = cos > 1e-6f ? MathF.Abs(p.X - edge) / cos : left;
            if (length <= 0f) length = cos > 1e-6f ? 2f * MaxX / cos : left;
            // Cuts the last leg short so that the legs add up to totalDistance.
            length = MathF.Min(length, left);
            p += new Vector2((headingRight ? 1f : -1f) * cos, ySign * sin) * length;
            linePoints.Add(new Vector3(p, 0f));
            left -= length;
            headingRight = !headingRight;
        }
        lr.UseWorldSpace = true;
        // The span views the list's own storage, which saves a copy; the list must not change size
        // while the span is in use.
        lr.SetPositions(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(linePoints));
    }

    /// <summary>
    /// Common start for the player's release, the other client's call and the computer's cast. It
    /// sets IsActive itself, so callers need not have done so.
    /// </summary>
    public void InitializeTornados(float angle)
    {
        Log.Write("Initialized");
        angle = ClampAngle(angle);
        SetAiming(false);
        // UpdateAttack does nothing until CanMove is true again, so the tornadoes hold still at
        // first.
        CanMove = false;
        IsActive = true;
        StartCoroutine(Grow());
        ArmTrails();
        CollectSprites();
        if (Angle.Length != Tornados.Length) Angle = new float[Tornados.Length];
        for (int i = 0; i < Tornados.Length; i++)
        {
            var t = Tornados[i];
            t.SetActive(true);
            // An aim of 40 gives 40 for the even tornado and -40 for the odd one, which makes
            // their paths mirror images.
            Angle[i] = i % 2 == 0 ? angle : -angle;
            SetStartRotation(t, -Angle[i] * (MathF.PI / 180f));
            t.GetComponentInChildren<DirectionResolver>(includeInactive: true)?.SetDirection(i % 2 == 0 ? new Vector3(1f, 0f, 0f) : new Vector3(-1f, 0f, 0f));
            // Both tornadoes leave from the root, the point where DrawLine begins the preview.
            t.Transform.LocalPosition = Vector3.Zero;
        }
        // Duration is counted from here, so time spent waiting for CanMove shortens the run.
        StartTime = Time.GameTime;
        SpecialSounds.Play("Tornado");
    }

    private static void SetStartRotation(GameObject tornado, float radians)
    {
        var ps = tornado.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (ps is not null) ps.StartRotation = radians;
    }

    public override void UpdateAttack()
    {
        if (!CanMove || !IsActive) return;
        for (int i = 0; i < Tornados.Length && i < Angle.Length; i++) Movement(Tornados[i], i);
        // IsActive was true on entry, so false here means that one of the moves above ended the
        // run.
        if (!IsActive) StartCoroutine(DestroyDelayer());
    }

    private void Movement(GameObject tornado, int index)
    {
        var t = tornado.Transform;
        if (!Authority.CanUpdateLocally)
        {
            // Until a position has arrived for this index, the tornado stays where it is.
            if (index < posiitions.Count)
                t.Position = MoveTowards(t.Position, posiitions[index], MoveSpeed * Time.DeltaTime);
            return;
        }
        float angle = Angle[index];
        var basis = angle < 0f ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
        // Turning the left or right basis by the signed angle makes both headings climb for an
        // ally: 40 gives about (0.77, 0.64) and -40 gives (-0.77, 0.64). The opposite sign for an
        // opponent sends both down the field.
        float turn = (IsAlly ? angle : -angle) * (MathF.PI / 180f);
        var dir = new Vector2(basis.X * MathF.Cos(turn) - basis.Y * MathF.Sin(turn), basis.X * MathF.Sin(turn) + basis.Y * MathF.Cos(turn));
        var old = t.Position;
        var next = new Vector2(old.X, old.Y) + dir * MoveSpeed * Time.DeltaTime;
        // The old position is tested together with the heading, so a tornado still outside the
        // edge after turning does not turn back again. The step already worked out keeps the old
        // heading; the new one applies from the next frame.
        if ((angle >= 0f && old.X > MaxX) || (angle < 0f && old.X < -MaxX))
        {
            // Here angle is still the old heading, which equals minus the new one, the same sign
            // rule that InitializeTornados uses.
            SetStartRotation(tornado, angle * (MathF.PI / 180f));
            var back = new Vector2(old.X, old.Y) - next;
            // A frame without movement has no direction to normalise, so the resolver is left
            // alone.
            if (back.LengthSquared() > 0f) tornado.GetComponentInChildren<DirectionResolver>(includeInactive: true)?.SetDirection(new Vector3(Vector2.Normalize(back), 0f));
            Angle[index] = -angle;
        }
        t.Position = new Vector3(next, 0f);
        // This comes before CheckDamage, which tests IsActive, so the step that ends the run deals
        // no damage.
        if (ShouldStop(t)) IsActive = false;
        SetSpriteDistance();
        CheckDamage(t);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // A target within reach is taken exactly, so the tornado does not overshoot it, and a zero
        // length is not divided by.
        return len <= maxStep || len == 0f ? to : from + d / len * maxStep;
    }

    /// <summary>Time is up, or this tornado passed the far line; either ends the whole cast.</summary>
    public bool ShouldStop(Transform t)
    {
        // Time is tested before IsActive, so an expired run reports true even when the other
        // tornado has already stopped it.
        if (StartTime + Duration < Time.GameTime) return true;
        if (!IsActive) return false;
        float y = t.Position.Y;
        return IsAlly ? y > MaxY : y < -MaxY;
    }

    public void CheckDamage(Transform t)
    {
        // Hits are left to the client with authority, so the following client does not deal them a
        // second time.
        if (IsActive && Authority.CanUpdateLocally) HitAround(t);
    }

    private IEnumerator DestroyDelayer()
    {
        if (destroying) yield break;
        destroying = true;
        CanMove = IsActive = false;
        // Sent before the wait so that the other client can start its own ending. That client runs
        // this routine too, and a call coming back finds destroying set and is ignored by
        // EndTornado.
        SendToOthers(EndTornadoCall);
        SpecialSounds.FadeOut("Tornado", 0.5f);
        for (int i = 0; i < Tornados.Length; i++) Tornados[i].GetComponent<Animator>()?.SetTrigger(TornadoArt.DeathTrigger);
        var systems = systemScratch;
        systems.Clear();
        GameObject.GetComponentsInChildren(systems, includeInactive: true);
        for (int i = 0; i < systems.Count; i++) systems[i].Stop();
        systems.Clear();
        var trails = trailScratch;
        trails.Clear();
        GameObject.GetComponentsInChildren(trails, includeInactive: true);
        for (int i = 0; i < trails.Count; i++) trails[i].Emitting = false;
        trails.Clear();
        // The wait object is kept for later casts and replaced when DestroyDelay no longer matches
        // its Seconds.
        yield return destroyWait is { } w && w.Seconds == DestroyDelay ? w : destroyWait = new WaitForSeconds(DestroyDelay);
        if (this != null && ProjectileManager.Instance is { } pm && pm != null) pm.DestroyProjectile(this);
    }

    /// <summary>The other client's word that the tornadoes are done.</summary>
    public void EndTornado()
    {
        // Ignored before the run has started and once the closing sequence is under way.
        if (IsActive && !destroying) StartCoroutine(DestroyDelayer());
    }

    /// <summary>
    /// Each of the two known calls has a limit of one; any other name gets 0.
    /// </summary>
    public override int MaxRemoteExecutions(string method) => method == InitializeTornadosCall || method == EndTornadoCall ? 1 : 0;

    // The end is decided where the tornadoes move: on the object's owner, not necessarily the caster.
    public override bool IsOwnerStep(string method) => method == EndTornadoCall;

    public override bool ExecuteRemote(string method, object?[] args)
    {
        if (method == EndTornadoCall)
        {
            EndTornado();
            return true;
        }
        // Refuses an unknown name, a start while running or ending, and a first argument that
        // cannot be read as a float.
        if (method != InitializeTornadosCall || IsActive || destroying || !SpecialArgs.TryFloat(args, 0, out float angle)) return false;
        TempAngle = ClampAngle(angle);
        InitializeTornados(TempAngle);
        return true;
    }

    public override void WriteState(StateStream stream)
    {
        if (!IsActive || !Authority.CanUpdateLocally) return;
        // Three floats per tornado in array order; ReadState depends on this same order and count.
        for (int i = 0; i < Tornados.Length; i++)
        {
            var p = Tornados[i].Transform.Position;
            stream.Write(p.X);
            stream.Write(p.Y);
            stream.Write(p.Z);
        }
    }

    public override void ReadState(StateStream stream)
    {
        if (!IsActive) return;
        var half = Field.FieldHalfExtents;
        posiitions.Clear();
        // A short message yields fewer positions, and Movement leaves the tornadoes without one in
        // place.
        for (int i = 0; i < Tornados.Length && stream.Count >= (i + 1) * 3; i++)
        {
            float x = stream.ReadFloat(), y = stream.ReadFloat(), z = stream.ReadFloat();
            // A value that is not finite drops this position and the rest of the message; those
            // already added stay.
            if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z)) return;
            // The two clients see the field from opposite ends, so y is negated: (1, 2.5) becomes
            // (1, -2.5). The result is held inside the field, and z is dropped.
            posiitions.Add(new Vector3(Math.Clamp(x, -half.X, half.X), Math.Clamp(-y, -half.Y, half.Y), 0f));
        }
    }

    public override void AIPerform()
    {
        // The computer picks any angle in the allowed range and starts at once, with no panel and
        // no call to another client.
        TempAngle = GameRandom.Range(AngleClamp.X, AngleClamp.Y);
        IsActive = true;
        InitializeTornados(TempAngle);
    }

    public override void PerformAttack(Vector2 position) { }

    public override void CancelAttack() => EndThroughManager();

    public override FirebaseSpecialAttack? GetData()
    {
        // Fails with a clear message, because the export below reads the effect's Duration.
        if (StatusEffect is null) throw new InvalidOperationException("MaceV2Special exports its status effect's duration and has none.");
        return new FirebaseSpecialAttack
        {
            DamagePercent = ContactDPSPercent,
            ImpactAOE = ContactRange,
            StatusDuration = StatusEffect.Duration,
            TrailDamagePercent = TrailDPSPercent,
        };
    }

    public override void UpdateValues(FirebaseSpecialAttack? data)
    {
        // Null leaves the current values as they are. Otherwise the fields are read back under the
        // same mapping that GetData writes, with DamagePercent and ImpactAOE standing for the
        // contact values.
        if (data is null) return;
        ContactDPSPercent = data.DamagePercent;
        ContactRange = data.ImpactAOE;
        ReadStatusDuration(data);
        TrailDPSPercent = data.TrailDamagePercent;
    }
}
