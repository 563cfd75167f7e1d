using System.Numerics;
using Lanekeep.Engine.Core;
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
    public float DamagePercent { get; set; } = 100f;
    public float ImpactAOE { get; set; } = 1f;
    public int MaxArrows { get; set; } = 3;
    public Label? RemainingArrowsText { get; set; }
    public List<GameObject> ArrowLandMarkers { get; private set; } = new();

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

    /// <summary>A fresh set of markers, then the overlay and the hint.</summary>
    protected void BeginVolley(Action<Vector2> tapped)
    {
        ArrowLandMarkers = new List<GameObject>();
        BeginAiming(tapped);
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
