using System.Numerics;
using Lanekeep.Engine.Core;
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

    /// <summary>The computer's targets: the opponent's units, nearest the caster first.</summary>
    protected List<AttackingUnitCharacter> TargetsNearestFirst()
    {
        var targets = new List<AttackingUnitCharacter>();
        var um = Units;
        if (um is not null)
            foreach (var u in um.GetClosestUnits(CasterPosition, 1000f, IsAlly, -1)) targets.Add(u);
        return targets;
    }
}
