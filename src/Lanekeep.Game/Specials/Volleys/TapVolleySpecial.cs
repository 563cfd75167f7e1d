using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Particles;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Units;

namespace Lanekeep.Game.Specials;

/// <summary>
/// A volley aimed by tapping the field: a marker per tap, a prompt counting the taps, and a hand hint that comes
/// back after a pause without a tap, until the volley is under way.
/// </summary>
public abstract class TapVolleySpecial : TapAimedSpecial
{
    protected TapVolleySpecial(Template projectile, Template marker)
    {
        ProjectilePrefab = projectile;
        ArrowPlacementPrefab = marker;
    }

    public Template ProjectilePrefab { get; set; }
    public Template ArrowPlacementPrefab { get; set; }
    private const float DefaultDamagePercent = 100f;
    private const float DefaultImpactAOE = 1f;
    private const int DefaultMaxArrows = 3;

    public float DamagePercent { get; set; } = DefaultDamagePercent;
    public float ImpactAOE { get; set; } = DefaultImpactAOE;
    public int MaxArrows { get; set; } = DefaultMaxArrows;
    public Label? RemainingArrowsText { get; set; }
    public List<GameObject> ArrowLandMarkers { get; } = new();

    /// <summary>True once the taps are done; the hint stays away from then on.</summary>
    protected abstract bool AimingDone { get; }

    protected override bool HintWanted => !AimingDone;

    protected static void BuildAimed<T>(GameObject root) where T : TapVolleySpecial, new()
    {
        var overlay = AimingOverlay.Build(root, withPrompt: true);
        var hint = SpecialArt.HandHint(root, new Vector3(0f, 3f, 0f));
        var v = root.AddComponent<T>();
        v.Overlay = overlay;
        v.RemainingArrowsText = overlay.Prompt;
        v.HandHint = hint;
        root.AddComponent<SpecialNetworkView>();
    }

    /// <summary>No markers yet, then the overlay and the hint.</summary>
    protected void BeginVolley(Action<Vector2> tapped)
    {
        ArrowLandMarkers.Clear();
        BeginAiming(tapped);
    }

    /// <summary>The volley's share of a reset: the markers gone with the cast's other added parts, the numbers as built.</summary>
    protected void ResetVolley()
    {
        ResetAiming();
        // Shots still out when the cast ended wait with the others.
        for (int i = flyingShots.Count - 1; i >= 0; i--) Park(flyingShots[i]);
        targets.Clear();
        ArrowLandMarkers.Clear();
        DamagePercent = DefaultDamagePercent;
        ImpactAOE = DefaultImpactAOE;
        MaxArrows = DefaultMaxArrows;
        SetPrompt("");
    }

    // A volley's shots wait the same few lengths: one wait per length serves every shot and cast of this object.
    private readonly List<WaitForSeconds> waits = new(4);

    /// <summary>A wait of <paramref name="seconds"/>, kept on this object for its later shots.</summary>
    protected WaitForSeconds WaitOf(float seconds)
    {
        for (int i = 0; i < waits.Count; i++)
            if (waits[i].Seconds == seconds) return waits[i];
        var w = new WaitForSeconds(seconds);
        if (waits.Count < 8) waits.Add(w);
        return w;
    }

    /// <summary>A shot (arrow, bomb) and what its flights reuse: how it was built, its particle systems, its fade.</summary>
    protected sealed class Shot
    {
        public Shot(GameObject part)
        {
            Part = part;
            Pose = new PartPose(part);
            MakeFade();
        }

        public GameObject Part { get; }
        public PartPose Pose { get; }
        public List<ParticleSystem> Systems { get; } = new(2);

        /// <summary>Its fade, stopped when the shot is put away (a destroyed shot's fade drew nothing).</summary>
        public ShotFade Fade { get; private set; } = null!;

        /// <summary>The class's own flight for this shot, kept for its next flights.</summary>
        public object? Flight { get; set; }

        internal void MakeFade() => Fade = new ShotFade(Pose.Sprites);
    }

    /// <summary>
    /// Fades every sprite of a shot from its own alpha (read at the start) to nothing over a duration. Kept with the
    /// shot: stopped, it ends at its next step without drawing.
    /// </summary>
    protected sealed class ShotFade(IReadOnlyList<SpriteRenderer> sprites) : System.Collections.IEnumerator
    {
        private readonly float[] start = new float[sprites.Count];
        private float duration, k;
        private bool stepped, stopped;

        public object? Current => null;

        public ShotFade Begin(float seconds)
        {
            for (int i = 0; i < sprites.Count; i++) start[i] = sprites[i].Color.A;
            duration = seconds;
            k = 1f;
            stepped = stopped = false;
            return this;
        }

        public void Stop() => stopped = true;

        public bool MoveNext()
        {
            if (stopped) return false;
            if (stepped) k -= duration > 0f ? Time.DeltaTime / duration : 1f;
            if (k < 0f) return false;
            for (int i = 0; i < sprites.Count; i++)
                if (sprites[i] != null) SpecialArt.SetAlpha(sprites[i], start[i] * k);
            stepped = true;
            return true;
        }

        public void Reset() { }
    }

    // Shots wait hidden on this object between shots and casts; one is handed out again only once its flight ended
    // or the cast's sequences were stopped.
    private readonly Stack<Shot> idleShots = new(4);
    private readonly List<Shot> flyingShots = new(4);

    /// <summary>
    /// A shot at <paramref name="at"/>, as a new one from <see cref="ProjectilePrefab"/> would be: last among this
    /// object's children, as built, shown or not.
    /// </summary>
    protected Shot TakeShot(Vector3 at, bool active)
    {
        while (idleShots.Count > 0)
        {
            var reused = idleShots.Pop();
            if (reused.Part == null) continue;
            reused.Pose.Restore();
            reused.Part.Transform.Position = at;
            reused.Part.Transform.SetAsLastSibling();
            if (active) reused.Part.SetActive(true);
            flyingShots.Add(reused);
            return reused;
        }
        // Read before it is shown: showing runs its parts' first step.
        var built = new Shot(ProjectilePrefab.Instantiate(at, Transform, active: false));
        built.Flight = NewFlight(built);
        if (active) built.Part.SetActive(true);
        flyingShots.Add(built);
        return built;
    }

    /// <summary>The class's own flight for a shot, made with the shot (so at warm-up for warmed shots).</summary>
    protected virtual object? NewFlight(Shot shot) => null;

    /// <summary>The shot whose part is <paramref name="part"/> goes back to wait; false when it is none of this object's.</summary>
    protected bool ParkShot(GameObject part)
    {
        for (int i = 0; i < flyingShots.Count; i++)
        {
            if (!ReferenceEquals(flyingShots[i].Part, part)) continue;
            Park(flyingShots[i]);
            return true;
        }
        return false;
    }

    private void Park(Shot shot)
    {
        if (!flyingShots.Remove(shot)) return;
        shot.Fade.Stop();
        shot.Systems.Clear();
        shot.Part.SetActive(false);
        idleShots.Push(shot);
    }

    /// <summary>As many shots as a cast of the definition it was built with fires, waiting before the first frame.</summary>
    protected internal override void WarmParts()
    {
        while (idleShots.Count + flyingShots.Count < MaxArrows) TakeShot(Transform.Position, active: false);
        for (int i = flyingShots.Count - 1; i >= 0; i--) Park(flyingShots[i]);
    }

    protected override bool KeepsPart(GameObject part)
    {
        foreach (var shot in idleShots)
            if (ReferenceEquals(shot.Part, part)) return true;
        return false;
    }

    // The prompt's texts for the current tap count, made once per wording and number of taps.
    private string? promptFormat;
    private string[] prompts = Array.Empty<string>();

    /// <summary><paramref name="format"/> with the taps so far and <see cref="MaxArrows"/>, kept for the later casts.</summary>
    protected string PromptOf(string format, int taps)
    {
        if (!ReferenceEquals(format, promptFormat) || prompts.Length != MaxArrows + 1)
        {
            promptFormat = format;
            prompts = new string[MaxArrows + 1];
        }
        if ((uint)taps >= (uint)prompts.Length) return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, taps, MaxArrows);
        return prompts[taps] ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, format, taps, MaxArrows);
    }

    protected void SetPrompt(string text)
    {
        if (RemainingArrowsText is not null) RemainingArrowsText.Text = text;
    }

    public void DestroyMarkers()
    {
        for (int i = 0; i < ArrowLandMarkers.Count; i++)
            if (ArrowLandMarkers[i] != null) Destroy(ArrowLandMarkers[i]);
        ArrowLandMarkers.Clear();
    }

    private readonly List<AttackingUnitCharacter> targets = new(16);

    /// <summary>The computer's targets: the opponent's units, nearest the caster first (the list is this object's, refilled by the next call).</summary>
    protected List<AttackingUnitCharacter> TargetsNearestFirst()
    {
        targets.Clear();
        var um = Units;
        if (um is not null)
            foreach (var u in um.GetClosestUnits(CasterPosition, 1000f, IsAlly, -1)) targets.Add(u);
        return targets;
    }
}
