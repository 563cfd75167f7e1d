using System.Collections;
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>
/// The player taps <see cref="MaxArrows"/> times: a tap near a placed bomb enlarges it, any other tap places a
/// bomb. <see cref="ExplodeDelay"/> after the last tap every bomb explodes with its grown radius.
/// </summary>
public sealed class BlueV2Special : TapVolleySpecial
{
    public const string FireBombCall = "FireBomb";

    private readonly List<Vector2> pointScratch = new(4);
    private readonly List<int> radiusScratch = new(4);
    private int bombsInFlight;
    private bool placed;

    public BlueV2Special() : base(VolleyArt.Bomb, VolleyArt.BombMarker) { }

    private const float DefaultImpactGrowth = 1f;
    private const float DefaultImpactAnimation = 0.5f;
    private const float DefaultExplodeDelay = 1f;

    public float ImpactGrowth { get; set; } = DefaultImpactGrowth;
    public float ImpactAnimation { get; set; } = DefaultImpactAnimation;
    public float ExplodeDelay { get; set; } = DefaultExplodeDelay;
    public int ArrowCount { get; private set; }
    public List<Vector2> BombSpawnPoints { get; } = new();
    public List<int> BombRadius { get; } = new();

    /// <summary>Rings under a marker's "Circles": the most enlargements a bomb can show is one less.</summary>
    public int RingCount { get; set; } = VolleyArt.BombRings;

    private int MaxEnlargements => Math.Max(0, RingCount - 1);

    protected override bool AimingDone => placed;

    public static void Build(GameObject root) => BuildAimed<BlueV2Special>(root);

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        DamagePercent = Value(d, nameof(DamagePercent), DamagePercent);
        ImpactAOE = Value(d, nameof(ImpactAOE), ImpactAOE);
        ImpactGrowth = Value(d, nameof(ImpactGrowth), ImpactGrowth);
        ImpactAnimation = Value(d, nameof(ImpactAnimation), ImpactAnimation);
        ExplodeDelay = Value(d, nameof(ExplodeDelay), ExplodeDelay);
        MaxArrows = Math.Max(1, (int)Value(d, nameof(MaxArrows), MaxArrows));
    }

    protected override bool ResetForReuse()
    {
        ResetVolley();
        bombsInFlight = 0;
        placed = false;
        ImpactGrowth = DefaultImpactGrowth;
        ImpactAnimation = DefaultImpactAnimation;
        ExplodeDelay = DefaultExplodeDelay;
        ArrowCount = 0;
        BombSpawnPoints.Clear();
        BombRadius.Clear();
        RingCount = VolleyArt.BombRings;
        return true;
    }

    // Made once per object: every cast aims through the same handler.
    private Action<Vector2>? tapped;

    protected override void Initialize()
    {
        BombSpawnPoints.Clear();
        BombRadius.Clear();
        ArrowCount = 0;
        SetPrompt();
        BeginVolley(tapped ??= OnGroundTapped);
    }

    private const string PromptFormat = "Tap to place bomb ({0}/{1})";

    private void SetPrompt() => SetPrompt(PromptOf(PromptFormat, ArrowCount));

    /// <summary>Radius of a bomb after <paramref name="enlargements"/> growths.</summary>
    public float RadiusAt(int enlargements) => ImpactAOE + ImpactGrowth * enlargements;

    public void OnGroundTapped(Vector2 q)
    {
        if (placed) return;
        RestartHint();
        int near = -1;
        for (int i = 0; i < BombSpawnPoints.Count; i++)
        {
            if (Vector2.Distance(BombSpawnPoints[i], q) < RadiusAt(BombRadius[i]))
            {
                near = i;
                break;
            }
        }
        if (near >= 0)
        {
            // A bomb grows only as far as its marker has rings to show; the tap still counts.
            if (BombRadius[near] < MaxEnlargements)
            {
                BombRadius[near] += 1;
                ShowRing(ArrowLandMarkers[near], BombRadius[near]);
            }
        }
        else
        {
            var marker = ArrowPlacementPrefab.Instantiate(new Vector3(q, 0f), Transform);
            marker.Transform.LocalScale = new Vector3(ImpactAOE, ImpactAOE, 1f);
            SizeRings(marker);
            ArrowLandMarkers.Add(marker);
            BombSpawnPoints.Add(q);
            BombRadius.Add(0);
        }
        SpecialSounds.Play("SelectUI");
        ArrowCount += 1;
        SetPrompt();
        if (ArrowCount == MaxArrows)
        {
            placed = true;
            HideOverlay();
            Invoke(nameof(FireArrows), ExplodeDelay);
        }
    }

    // Ring k stands for the radius after k growths, inside a marker already scaled by the base radius.
    private void SizeRings(GameObject marker)
    {
        var circles = marker.Transform.Find("Circles");
        if (circles is null || ImpactAOE <= 0f) return;
        for (int k = 0; k < circles.ChildCount; k++)
        {
            var ring = circles.GetChild(k);
            float s = RadiusAt(k) / ImpactAOE;
            var ls = ring.LocalScale;
            ring.LocalScale = new Vector3(ls.X * s, ls.Y * s, 1f);
        }
    }

    private static void ShowRing(GameObject marker, int index)
    {
        var circles = marker.Transform.Find("Circles");
        if (circles is not null && index < circles.ChildCount) circles.GetChild(index).GameObject.SetActive(true);
    }

    public void FireArrows()
    {
        for (int i = 0; i < BombSpawnPoints.Count; i++)
        {
            if (Field.IsVsAI) FireBomb(BombSpawnPoints[i], BombRadius[i]);
            else SendToAll(FireBombCall, SpecialArgs.Vector(BombSpawnPoints[i], BombRadius[i]));
        }
        DestroyMarkers();
    }

    /// <summary>One bomb at <paramref name="position"/> (caster's coordinates) grown <paramref name="radMulti"/> times.</summary>
    public void FireBomb(Vector2 position, int radMulti)
    {
        float r = RadiusAt(radMulti);
        var at = Mirror(position);
        var shot = TakeShot(new Vector3(at, 0f), active: true);
        shot.Part.Transform.LocalScale = new Vector3(r, r, 1f);
        bombsInFlight++;
        var run = shot.Flight as BombRun ?? (BombRun)(shot.Flight = new BombRun(this, shot));
        StartDetachedCoroutine(run.Begin(at, position, r));
    }

    protected override object? NewFlight(Shot shot) => new BombRun(this, shot);

    // The bomb bursts: the camera shakes and everything within its radius is hurt.
    private WaitForSeconds Burst(Vector2 at, float r)
    {
        Field.ShakeCamera();
        SpecialSounds.Play("BombExplode");
        var um = Units;
        if (um is not null)
        {
            float d = CharacterDamage * DamagePercent / 100f;
            foreach (var u in um.GetClosestUnits(at, r, IsAlly, -1)) Damage((MovingCharacterUnit)u, d);
        }
        return WaitOf(ImpactAnimation);
    }

    /// <summary>One bomb's burst and its end, kept with its shot for the shot's next flights.</summary>
    private sealed class BombRun(BlueV2Special owner, Shot shot) : IEnumerator
    {
        private Vector2 at, key;
        private float radius;
        private int step;

        public object? Current { get; private set; }

        public BombRun Begin(Vector2 landAt, Vector2 point, float r)
        {
            at = landAt;
            key = point;
            radius = r;
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = owner.Burst(at, radius);
                return true;
            }
            if (step == 1)
            {
                step = 2;
                Current = null;
                owner.OnArrowFinish(shot.Part, key);
            }
            return false;
        }

        public void Reset() { }
    }

    // Finished bombs are matched by their point in the caster's coordinates; the opponent's copy, which placed
    // none, ends when its last bomb is done.
    public void OnArrowFinish(GameObject obj, Vector2 position)
    {
        BombSpawnPoints.Remove(position);
        bombsInFlight--;
        if (obj != null && !ParkShot(obj)) Destroy(obj);
        if (BombSpawnPoints.Count == 0 && bombsInFlight <= 0) CancelAttack();
    }

    public override void AIPerform()
    {
        placed = true;
        HideOverlay();
        var targets = TargetsNearestFirst();
        int i = 0;
        for (ArrowCount = 0; ArrowCount < MaxArrows; ArrowCount++)
        {
            Vector2 p;
            if (i < targets.Count)
            {
                var t = targets[i].Position;
                p = new Vector2(t.X, -t.Y);
            }
            else if (BombSpawnPoints.Count > 0)
            {
                int pick = GameRandom.Range(0, BombSpawnPoints.Count);
                BombRadius[pick] = Math.Min(BombRadius[pick] + 1, MaxEnlargements);
                continue;
            }
            else p = GameRandom.InsideUnitCircle * 3f;

            int near = -1;
            // The computer compares with the plain enlargement count, not the grown radius.
            for (int j = 0; j < BombSpawnPoints.Count; j++)
            {
                if (Vector2.Distance(BombSpawnPoints[j], p) < BombRadius[j])
                {
                    near = j;
                    break;
                }
            }
            if (near >= 0) BombRadius[near] = Math.Min(BombRadius[near] + 1, MaxEnlargements);
            else
            {
                BombSpawnPoints.Add(p);
                BombRadius.Add(0);
            }
            i++;
        }
        // Fired from copies: a bomb's end takes its point off the list.
        var points = pointScratch;
        var radii = radiusScratch;
        points.Clear();
        radii.Clear();
        points.AddRange(BombSpawnPoints);
        radii.AddRange(BombRadius);
        for (int k = 0; k < points.Count; k++) FireBomb(points[k], radii[k]);
        points.Clear();
        radii.Clear();
    }

    public override int MaxRemoteExecutions(string method) => method == FireBombCall ? MaxArrows : 0;

    public override bool ExecuteRemote(string method, object?[] args)
    {
        if (method != FireBombCall || !SpecialArgs.TryVector(args, 0, out var p) || !SpecialArgs.TryInt(args, 2, out int rad)) return false;
        FireBomb(p, Math.Clamp(rad, 0, MaxEnlargements));
        return true;
    }

    public override void PerformAttack(Vector2 position) { }

    public override void CancelAttack() => EndThroughManager();

    public override void UpdateAttack() { }

    /// <summary>The effect is exported with the record even though the bombs never give it.</summary>
    public override FirebaseSpecialAttack? GetData()
    {
        var r = new FirebaseSpecialAttack { DamagePercent = DamagePercent, ImpactAOE = ImpactAOE };
        WriteStatusDuration(r);
        return r;
    }

    public override void UpdateValues(FirebaseSpecialAttack? data)
    {
        if (data is null) return;
        DamagePercent = data.DamagePercent;
        ImpactAOE = data.ImpactAOE;
        ReadStatusDuration(data);
    }
}
