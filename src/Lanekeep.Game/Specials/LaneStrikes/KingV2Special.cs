using System.Collections;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Content.Art;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>
/// Lightning along a lane: every hostile unit of the lane within reach of the strike point is hit at once,
/// nearest first, and a jagged bolt with random branches runs from the hero through them to the full reach.
/// </summary>
public sealed class KingV2Special : LaneStrikeSpecial
{
    /// <summary>At most this many units take the bolt.</summary>
    public const int MaxTargets = 100;

    private static readonly Template TrackerTemplate = new("special/lightninghead", BuildTracker);

    private const float DefaultSplinterPerUnit = 1.6f;
    private const float DefaultDestroyDelay = 0.5f;
    private const float DefaultLightningMoveSpeed = 5f;
    private const float DefaultBranchSpawnChance = 30f;

    // Read right after they are filled, never across a wait, so every bolt of the strike shares them.
    private readonly List<TrailRenderer> trailScratch = new(2);
    // Each bolt head's run (its sequence and, for a branch, its path), reused whenever the head flies again: a head
    // is handed out only once its last run ended or the cast's sequences were stopped.
    private readonly Dictionary<GameObject, BoltRun> runs = new(WarmBranches + 2);

    public Template Tracker { get; set; } = TrackerTemplate;
    public float SplinterPerUnit { get; set; } = DefaultSplinterPerUnit;
    public Vector2 BranchSplinterPerUnit { get; set; } = new(1.5f, 3f);
    public Vector2 LeftRightRandom { get; set; } = new(-0.35f, 0.35f);
    public Vector2 BranchLeftRightRandom { get; set; } = new(-0.2f, 0.2f);
    public float DestroyDelay { get; set; } = DefaultDestroyDelay;

    /// <summary>Carried; the trails keep their own time.</summary>
    public float TrailDuration { get; set; } = 2f;

    public float LightningMoveSpeed { get; set; } = DefaultLightningMoveSpeed;
    public float BranchSpawnChance { get; set; } = DefaultBranchSpawnChance;
    public Vector3 BranchLength { get; set; } = new(0.5f, 2f, 0f);
    public int Lane { get; private set; } = -1;

    /// <summary>The main bolt's path of the last strike (for the look and for checks).</summary>
    public List<Vector3> LastPath { get; } = new();

    /// <summary>Units the last strike hit, nearest first.</summary>
    public List<MovingCharacterUnit> LastTargets { get; } = new();

    public static void Build(GameObject root) => BuildAiming(root, root.AddComponent<KingV2Special>());

    public override bool KeepsViewAgainstComputer => true;

    protected override bool ResetForReuse()
    {
        ResetStrike();
        // Bolts still running when the strike ended stop where they are and wait with the others.
        for (int i = flyingBolts.Count - 1; i >= 0; i--) Park(flyingBolts[i], mainBolt: true);
        for (int i = flyingBranches.Count - 1; i >= 0; i--) Park(flyingBranches[i], mainBolt: false);
        for (int i = 0; i < flashes.Count; i++)
            if (flashes[i] != null) flashes[i].GameObject.SetActive(false);
        SplinterPerUnit = DefaultSplinterPerUnit;
        DestroyDelay = DefaultDestroyDelay;
        LightningMoveSpeed = DefaultLightningMoveSpeed;
        BranchSpawnChance = DefaultBranchSpawnChance;
        Lane = -1;
        LastPath.Clear();
        LastTargets.Clear();
        trailScratch.Clear();
        return true;
    }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        base.ReadValues(d);
        SplinterPerUnit = Value(d, nameof(SplinterPerUnit), SplinterPerUnit);
        DestroyDelay = Value(d, nameof(DestroyDelay), DestroyDelay);
        LightningMoveSpeed = Value(d, nameof(LightningMoveSpeed), LightningMoveSpeed);
        BranchSpawnChance = Value(d, nameof(BranchSpawnChance), BranchSpawnChance);
    }

    public override void PerformAttack(Vector2 position)
    {
        if (!BeginStrike()) return;
        var p = Mirror(position);
        Lane = Field.GetLane(new Vector3(p, 0f));
        float r = ReachFrom(p.Y);

        LastTargets.Clear();
        var um = Units;
        if (um is not null)
            foreach (var u in um.GetClosestUnits(p, r, IsAlly, MaxTargets, Lane)) LastTargets.Add((MovingCharacterUnit)u);

        LastPath.Clear();
        var start = ConnectedHero?.SpawnedCharacter is { } c && c != null ? c.Transform.Position : Transform.Position;
        LastPath.Add(new Vector3(start.X, start.Y, 0f));
        AddRandomPoints(LastPath, LastPath[^1], new Vector3(p, 0f), SplinterPerUnit, LeftRightRandom);
        float d = HeroDamage * DamagePercent / 100f;
        for (int i = 0; i < LastTargets.Count; i++)
        {
            var target = LastTargets[i];
            var tp = new Vector3(target.Position, 0f);
            AddRandomPoints(LastPath, LastPath[^1], tp, SplinterPerUnit, LeftRightRandom);
            LastPath.Add(tp);
            Damage(target, d);
            TryActivateStatusEffect(target, StatusEffect);
            Flash(tp);
        }
        var from = LastTargets.Count > 0 ? LastPath[^1] : new Vector3(p, 0f);
        var end = new Vector3(p.X, IsAlly ? p.Y + r : p.Y - r, 0f);
        AddRandomPoints(LastPath, from, end, SplinterPerUnit, LeftRightRandom);

        var tracker = TakeTracker(branch: false);
        // The main bolt runs along the strike's own path: nothing changes it until the next cast.
        StartDetachedCoroutine(RunOf(tracker).Begin(tracker.Transform, LastPath, canBranch: true));
        Field.ShakeCamera();
        SpecialSounds.Play("Lightning");
        Invoke(nameof(CancelAttack), DestroyDelay);
    }

    /// <summary>Bends between two points: evenly spaced along the line, each jittered sideways; the last lies at the end.</summary>
    public static IEnumerable<Vector3> GetRandomPoints(Vector3 startPos, Vector3 endPos, float splinterPerUnit, Vector2 leftRightRandom)
    {
        var points = new List<Vector3>();
        AddRandomPoints(points, startPos, endPos, splinterPerUnit, leftRightRandom);
        return points;
    }

    /// <summary>The same bends, added to <paramref name="into"/> (the strike's own paths, without a new list).</summary>
    public static void AddRandomPoints(List<Vector3> into, Vector3 startPos, Vector3 endPos, float splinterPerUnit, Vector2 leftRightRandom)
    {
        float distance = Vector3.Distance(startPos, endPos);
        int n = (int)MathF.Floor(distance * splinterPerUnit);
        if (n <= 0 || !float.IsFinite(distance)) return;
        var u3 = (endPos - startPos) / distance;
        var u = new Vector2(u3.X, u3.Y);
        var w = new Vector2(-u.Y, u.X);
        var s = new Vector2(startPos.X, startPos.Y);
        for (int i = 1; i <= n; i++)
        {
            var q = s + u * (distance / n) * i + w * GameRandom.Range(leftRightRandom.X, leftRightRandom.Y);
            into.Add(new Vector3(q, 0f));
        }
    }

    private BoltRun RunOf(GameObject head)
    {
        if (!runs.TryGetValue(head, out var run)) runs[head] = run = new BoltRun(this);
        return run;
    }

    /// <summary>
    /// Runs a bolt head along its path, then lets its trail fade and parks it; the main bolt may sprout branches
    /// as it goes.
    /// </summary>
    private sealed class BoltRun(KingV2Special owner) : IEnumerator
    {
        private enum Stage { Start, Flying, Fading, Done }

        private Transform trans = null!;
        private IReadOnlyList<Vector3> positions = Array.Empty<Vector3>();
        private bool canBranch;
        private Stage stage = Stage.Done;
        private int index;
        private float trailTime;

        /// <summary>A branch's own path, filled again whenever its head is reused.</summary>
        public List<Vector3> Path { get; } = new(8);

        public object? Current { get; private set; }

        public BoltRun Begin(Transform head, IReadOnlyList<Vector3> path, bool canBranch)
        {
            trans = head;
            positions = path;
            this.canBranch = canBranch;
            stage = Stage.Start;
            index = 1;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (stage)
            {
                case Stage.Start:
                    if (positions.Count == 0)
                    {
                        stage = Stage.Done;
                        owner.Park(trans.GameObject, canBranch);
                        return false;
                    }
                    trans.Position = positions[0];
                    trailTime = owner.ClearTrails(trans);
                    stage = Stage.Flying;
                    goto case Stage.Flying;
                case Stage.Flying:
                    // A bend reached in a step goes straight on to the next one within the same frame.
                    while (index < positions.Count)
                    {
                        if (!owner.StepBolt(trans, positions[index], canBranch))
                        {
                            Current = null;
                            return true;
                        }
                        index++;
                    }
                    stage = Stage.Fading;
                    Current = owner.TrailWait(trailTime);
                    return true;
                case Stage.Fading:
                    stage = Stage.Done;
                    Current = null;
                    if (trans != null) owner.Park(trans.GameObject, canBranch);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() { }
    }

    // Clears the head's trails for a fresh bolt; returns how long they linger.
    private float ClearTrails(Transform trans)
    {
        float trailTime = 1f;
        var trails = trailScratch;
        trails.Clear();
        trans.GameObject.GetComponentsInChildren(trails, includeInactive: true);
        for (int i = 0; i < trails.Count; i++)
        {
            trailTime = trails[i].Time;
            trails[i].Clear();
        }
        return trailTime;
    }

    // One frame's move of a bolt head towards a bend; true when it is there.
    private bool StepBolt(Transform trans, Vector3 bend, bool canBranch)
    {
        var here = trans.Position;
        var step = bend - here;
        float max = LightningMoveSpeed * Time.DeltaTime;
        var next = step.Length() <= max ? bend : here + Vector3.Normalize(step) * max;
        var moved = next - here;
        trans.Position = next;
        if (moved.LengthSquared() > 0f) trans.Rotation = SpecialArt.UpRotation(new Vector2(moved.X, moved.Y));
        if (canBranch && moved.LengthSquared() > 0f && GameRandom.Range(0, 100) < BranchSpawnChance) SpawnBranch(next, moved);
        return next == bend;
    }

    // Finished bolt heads wait hidden for the next bolt of this object (branches are thinner, so apart).
    private readonly Stack<GameObject> idleBolts = new(2);
    private readonly Stack<GameObject> idleBranches = new(16);
    private readonly List<GameObject> flyingBolts = new(2);
    private readonly List<GameObject> flyingBranches = new(16);

    // Bolt heads built before the first frame, per object: the main bolt and about the most branches a strike
    // has running at once; and flashes for as many units struck.
    private const int WarmBranches = 6;
    private const int WarmFlashes = 8;

    // Kept in reserve beyond those, so a strike's peak builds nothing mid-battle. A strike lives DestroyDelay
    // (half a second, about 30 steps of its main bolt at 60 frames) and sprouts a branch at a step by
    // BranchSpawnChance (30 %): ten on average, more than 32 about never. Flashes: one per unit struck, at most
    // MaxTargets. A reserve part is built inactive and wakes at its first use, when it goes last among the
    // object's children: the tree's order and the update order are those building it then would make, and until
    // then it costs the frame nothing.
    private const int ReserveBranches = 32 - WarmBranches;
    private const int ReserveFlashes = MaxTargets - WarmFlashes;

    private readonly Queue<GameObject> reserveBranches = new(ReserveBranches);

    // Flashes from this index on were made in reserve and not shown yet (the list keeps the order of first use).
    private int firstUnshownFlash = int.MaxValue;

    protected internal override void WarmParts()
    {
        while (flashes.Count < WarmFlashes) BuildFlash().SetActive(false);
        Park(TakeTracker(branch: false), mainBolt: true);
        for (int i = 0; i < WarmBranches; i++) TakeTracker(branch: true);
        for (int i = flyingBranches.Count - 1; i >= 0; i--) Park(flyingBranches[i], mainBolt: false);
        if (firstUnshownFlash == int.MaxValue)
        {
            firstUnshownFlash = flashes.Count;
            for (int i = 0; i < ReserveFlashes; i++) BuildFlash(asleep: true);
        }
        while (reserveBranches.Count < ReserveBranches)
        {
            var head = BuildTracker(branch: true, asleep: true);
            RunOf(head);
            reserveBranches.Enqueue(head);
        }
    }

    private GameObject TakeTracker(bool branch)
    {
        var idle = branch ? idleBranches : idleBolts;
        while (idle.Count > 0)
        {
            var reused = idle.Pop();
            if (reused == null) continue;
            reused.SetActive(true);
            (branch ? flyingBranches : flyingBolts).Add(reused);
            return reused;
        }
        GameObject? taken = null;
        while (branch && taken is null && reserveBranches.Count > 0)
        {
            var kept = reserveBranches.Dequeue();
            if (kept == null) continue;
            kept.Transform.SetAsLastSibling();
            kept.SetActive(true);
            taken = kept;
        }
        taken ??= BuildTracker(branch);
        (branch ? flyingBranches : flyingBolts).Add(taken);
        return taken;
    }

    private GameObject BuildTracker(bool branch, bool asleep = false)
    {
        var built = Tracker.Instantiate(null, Transform, active: !asleep);
        if (branch) Thin(built.Transform);
        return built;
    }

    // A branch's trails are half as wide and its glow half as large as the main bolt's.
    private void Thin(Transform tracker)
    {
        var trails = trailScratch;
        trails.Clear();
        tracker.GameObject.GetComponentsInChildren(trails, includeInactive: true);
        for (int i = 0; i < trails.Count; i++)
        {
            trails[i].EndWidth *= 0.5f;
            trails[i].StartWidth = trails[i].EndWidth;
        }
        if (tracker.ChildCount > 2) tracker.GetChild(2).LocalScale *= 0.5f;
    }

    private void Park(GameObject tracker, bool mainBolt)
    {
        if (!(mainBolt ? flyingBolts : flyingBranches).Remove(tracker)) return;
        tracker.SetActive(false);
        (mainBolt ? idleBolts : idleBranches).Push(tracker);
    }

    protected override bool KeepsPart(GameObject part)
    {
        if (idleBolts.Contains(part) || idleBranches.Contains(part) || reserveBranches.Contains(part)) return true;
        for (int i = 0; i < flashes.Count; i++)
            if (flashes[i] != null && flashes[i].GameObject == part) return true;
        return false;
    }

    // Every bolt and branch of one strike lingers its trail's time: one wait serves them all.
    private WaitForSeconds? trailWait;

    private WaitForSeconds TrailWait(float seconds) =>
        trailWait is { } w && w.Seconds == seconds ? w : trailWait = new WaitForSeconds(seconds);

    private void SpawnBranch(Vector3 at, Vector3 moved)
    {
        var dir = Vector2.Normalize(new Vector2(moved.X, moved.Y));
        var side = new Vector2(-dir.Y, dir.X) * (GameRandom.Range(0, 2) == 0 ? 1f : -1f);
        float length = GameRandom.Range(BranchLength.X, BranchLength.Y);
        float bends = GameRandom.Range(BranchSplinterPerUnit.X, BranchSplinterPerUnit.Y);
        var copy = TakeTracker(branch: true);
        var run = RunOf(copy);
        var path = run.Path;
        path.Clear();
        path.Add(at);
        AddRandomPoints(path, at, at + new Vector3(side * length, 0f), bends, BranchLeftRightRandom);
        StartDetachedCoroutine(run.Begin(copy.Transform, path, canBranch: false));
    }

    // Strike flashes fade and wait hidden for the next unit struck.
    private readonly List<FadeAway> flashes = new(WarmFlashes);

    private void Flash(Vector3 at)
    {
        for (int i = 0; i < flashes.Count; i++)
        {
            var idle = flashes[i];
            if (idle == null || idle.GameObject.ActiveSelf) continue;
            if (i >= firstUnshownFlash)
            {
                firstUnshownFlash = i + 1;
                idle.Transform.SetAsLastSibling();
            }
            idle.Transform.Position = at;
            idle.Restart();
            return;
        }
        BuildFlash().Transform.Position = at;
    }

    private GameObject BuildFlash(bool asleep = false)
    {
        var go = new GameObject("Strike", Transform);
        if (asleep) go.SetActive(false);
        var r = SpecialArt.Sprite(go, "Bolt", "fx/lightning", SpecialArt.EffectLayer, 60, 1.6f);
        r.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var fade = go.AddComponent<FadeAway>();
        fade.Duration = 0.35f;
        fade.HidesWhenDone = true;
        flashes.Add(fade);
        return go;
    }

    public override void AIPerform()
    {
        Vector2 p = NearestTargetOr(RandomInCircle(3f));
        var um = Units;
        float x = Field.GetLanePosition(new Vector3(p, 0f)).X;
        PerformAttack(new Vector2(x, um?.GetFinalPosition(IsAlly) ?? 0f));
    }

    public override void CancelAttack() => EndThroughManager();

    public override void UpdateAttack() { }

    public override FirebaseSpecialAttack? GetData()
    {
        var r = new FirebaseSpecialAttack { DamagePercent = DamagePercent, Range = DistancePercent };
        WriteStatusDuration(r);
        return r;
    }

    public override void UpdateValues(FirebaseSpecialAttack? data)
    {
        if (data is null) return;
        DamagePercent = data.DamagePercent;
        DistancePercent = data.Range;
        ReadStatusDuration(data);
    }

    private static void BuildTracker(GameObject root)
    {
        var core = root.CreateChild("Core").AddComponent<TrailRenderer>();
        core.Time = 0.45f;
        core.MinVertexDistance = 0.02f;
        core.StartWidth = 0.16f;
        core.EndWidth = 0.06f;
        core.StartColor = Color.White;
        core.EndColor = Palette.ManaLight.WithAlpha(0f);
        core.SortingLayerName = SpecialArt.EffectLayer;
        core.SortingOrder = 71;
        var halo = root.CreateChild("Halo").AddComponent<TrailRenderer>();
        halo.Time = 0.45f;
        halo.MinVertexDistance = 0.02f;
        halo.StartWidth = 0.45f;
        halo.EndWidth = 0.2f;
        halo.StartColor = Palette.Mana.WithAlpha(0.55f);
        halo.EndColor = Palette.ManaDark.WithAlpha(0f);
        halo.SortingLayerName = SpecialArt.EffectLayer;
        halo.SortingOrder = 70;
        var glow = SpecialArt.Sprite(root, "Glow", "fx/impact", SpecialArt.EffectLayer, 72, 0.7f);
        glow.Color = Palette.ManaLight;
    }
}
