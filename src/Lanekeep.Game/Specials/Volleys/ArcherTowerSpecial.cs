/*
 * Runs a volley that the player aims by tapping and a tower shoots. Taps collect in
 * ArrowSpawnPoints until MaxArrows is reached; FireArrows then launches one projectile per point,
 * directly against the AI and through a remote call otherwise. Each projectile carries its landing
 * position and the original tap point, and the landing callback uses them to deal area damage and
 * to strike the point off the list. The special ends when no points and no arrows in flight
 * remain.
 */
using System.Numerics;
using Lanekeep.Engine.Animation;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Data;
using Lanekeep.Game.Data.Records;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Specials;

/// <summary>A tower's volley: the player taps <see cref="MaxArrows"/> points and the tower shoots an arrow at each.</summary>
public sealed class ArcherTowerSpecial : SpecialAttackData
{
    public const string RemoteFireArrowsCall = "RemoteFireArrows";
    public const string PositionKey = "position";
    /// <summary>
    /// Stores the tap point before mirroring, because ArrowSpawnPoints holds unmirrored points and
    /// a landing must find its own entry there.
    /// </summary>
    private const string KeyKey = "key";

    // The tower's range as the flight sees it; the arc flattens for shots shorter than this.
    private const float ShotRange = 100f;

    private ProjectileLanded? landed;
    /// <summary>
    /// Counts arrows launched on this copy. A copy that only receives remote calls has no tap
    /// points, so there this count alone decides when to end.
    /// </summary>
    private int arrowsInFlight;
    /// <summary>
    /// Set by the first FireArrows and not cleared in this class; it blocks later taps and a second
    /// volley.
    /// </summary>
    private bool fired;

    public AimingOverlay? Overlay { get; set; }
    public ProjectileData? ArrowProjectile { get; set; }
    public Template ArrowPlacementPrefab { get; set; } = VolleyArt.Marker;
    public float DamagePercent { get; set; } = 100f;
    public float ImpactAOE { get; set; } = 1f;
    public int MaxArrows { get; set; } = 1;
    public List<Vector2> ArrowSpawnPoints { get; private set; } = new();
    public List<GameObject> ArrowLandMarkers { get; private set; } = new();

    public static void Build(GameObject root)
    {
        var overlay = AimingOverlay.Build(root, withPrompt: false);
        root.AddComponent<ArcherTowerSpecial>().Overlay = overlay;
        root.AddComponent<SpecialNetworkView>();
    }

    protected override void ReadValues(SpecialAttackDefinition d)
    {
        DamagePercent = Value(d, nameof(DamagePercent), DamagePercent);
        ImpactAOE = Value(d, nameof(ImpactAOE), ImpactAOE);
        // The cast drops the fraction and the floor is 1, so 2.9 gives 2 and 0 gives 1. With a
        // limit of 0 every tap would be refused and the volley could not fire.
        MaxArrows = Math.Max(1, (int)Value(d, nameof(MaxArrows), MaxArrows));
        if (d.Projectile is not null) ArrowProjectile = d.Projectile;
    }

    protected override void Initialize()
    {
        ArrowSpawnPoints = new List<Vector2>();
        ArrowLandMarkers.Clear();
        if (Overlay is not null)
        {
            Overlay.SetShown(IsAlly);
            Overlay.Tapped = OnGroundTapped;
        }
        // Against the AI, FireArrows calls RemoteFireArrows directly and sends nothing.
        if (Field.IsVsAI) RemoveNetworkView();
    }

    public void OnGroundTapped(Vector2 point)
    {
        if (fired || ArrowSpawnPoints.Count >= MaxArrows) return;
        ArrowLandMarkers.Add(ArrowPlacementPrefab.Instantiate(new Vector3(point, 0f), Transform));
        ArrowSpawnPoints.Add(point);
        // The tap that fills the list fires the volley: with MaxArrows at 3, the third tap does.
        if (ArrowSpawnPoints.Count == MaxArrows) FireArrows();
    }

    public void FireArrows()
    {
        if (fired) return;
        fired = true;
        if (Overlay is not null) Overlay.SetShown(false);
        for (int i = 0; i < ArrowSpawnPoints.Count; i++)
        {
            // The point goes out in the caster's coordinates, since RemoteFireArrows does the
            // mirroring on whichever copy runs it.
            if (Field.IsVsAI) RemoteFireArrows(ArrowSpawnPoints[i]);
            else SendToAll(RemoteFireArrowsCall, SpecialArgs.Vector(ArrowSpawnPoints[i]));
        }
        for (int i = 0; i < ArrowLandMarkers.Count; i++)
            if (ArrowLandMarkers[i] != null) ArrowLandMarkers[i].GetComponent<Animator>()?.SetTrigger(VolleyArt.BeginTrigger);
    }

    /// <summary>One arrow from the tower to <paramref name="point"/> (the caster's coordinates, mirrored on the opponent's copy).</summary>
    public void RemoteFireArrows(Vector2 point)
    {
        var at = Mirror(point);
        var pm = ProjectileManager.Instance;
        if (pm is null || pm == null) return;
        // The default arrow is made only when the definition gave none, and is then kept for the
        // following arrows.
        ArrowProjectile ??= VolleyArt.DefaultArrow("tower_special_arrow");
        VolleyArt.EnsureFlightArrow();
        var data = new Dictionary<string, object> { [PositionKey] = at, [KeyKey] = point };
        // Counted before the spawn, so a landing callback can't lower the count before its arrow
        // was added.
        arrowsInFlight++;
        pm.SpawnProjectile(ArrowProjectile, IsAlly, ShootPoint(), PromotionLevel, landed ??= OnArrowReachedDestination, ShotRange, at, null, data, false);
        SpecialSounds.Play("ArcherTowerShoot");
    }

    /// <summary>
    /// Tries the active shoot point of the hero's character, then the character's own position with
    /// a one-time warning, and without a character this object's position.
    /// </summary>
    private Vector2 ShootPoint()
    {
        var c = ConnectedHero?.SpawnedCharacter;
        if (c != null)
        {
            var sp = FindActive(c!.Transform, UnitNodeNames.ShootPoint);
            var p = (sp ?? c.Transform).Position;
            if (sp is null) UnitVisuals.WarnOnce($"Tower '{ConnectedHero!.AssetName}' has no active \"{UnitNodeNames.ShootPoint}\"; it shoots from its feet.");
            return new Vector2(p.X, p.Y);
        }
        var own = Transform.Position;
        return new Vector2(own.X, own.Y);
    }

    /// <summary>The first active descendant with that name, depth first.</summary>
    internal static Transform? FindActive(Transform root, string name)
    {
        // An inactive child is skipped with everything below it. A child's own name is tested
        // before its descendants, and the root itself is not tested.
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (!c.GameObject.ActiveInHierarchy) continue;
            if (c.GameObject.Name == name) return c;
            var deeper = FindActive(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// The unit passed in is ignored, because damage comes from the area around the landing
    /// position. A payload without that position throws before any state changes.
    /// </summary>
    public void OnArrowReachedDestination(MovingCharacterUnit? target, bool hasTarget, Dictionary<string, object>? additionalData)
    {
        if (additionalData is null || !additionalData.TryGetValue(PositionKey, out var raw) || raw is not Vector2 position)
            throw new InvalidOperationException("Missing additional data");
        arrowsInFlight--;
        var key = additionalData.TryGetValue(KeyKey, out var k) && k is Vector2 kv ? kv : position;
        Strike(position);
        // Removes one equal entry, so two taps on the same point need two landings. Where the list
        // is empty this does nothing.
        ArrowSpawnPoints.Remove(key);
        // The first landing clears all the markers, not just its own.
        DestroyMarkers();
        if (ArrowSpawnPoints.Count == 0 && arrowsInFlight <= 0) CancelAttack();
    }

    /// <summary>The landing: every enemy of the caster near <paramref name="position"/> (world) is hit.</summary>
    public override void PerformAttack(Vector2 position) => Strike(position);

    private void Strike(Vector2 position)
    {
        var um = Units;
        if (um is null) return;
        // Each unit takes the full amount, not a share: HeroDamage 200 at 150 percent is 300
        // apiece.
        float d = HeroDamage * DamagePercent / 100f;
        foreach (var u in um.GetClosestUnits(position, ImpactAOE, IsAlly, -1))
        {
            var unit = (MovingCharacterUnit)u;
            if (!unit.IsAlive) continue;
            Damage(unit, d);
            if (StatusEffect is not null) TryActivateStatusEffect(unit, StatusEffect);
        }
        SpecialSounds.Play("Hit");
    }

    /// <summary>
    /// Clearing the list as well lets later landings call this again with nothing left to do.
    /// </summary>
    public void DestroyMarkers()
    {
        for (int i = 0; i < ArrowLandMarkers.Count; i++)
            if (ArrowLandMarkers[i] != null) Destroy(ArrowLandMarkers[i]);
        ArrowLandMarkers.Clear();
    }

    /// <summary>
    /// Allows one execution per arrow for the only call handled here, and none for other names.
    /// </summary>
    public override int MaxRemoteExecutions(string method) => method == RemoteFireArrowsCall ? MaxArrows : 0;

    /// <summary>
    /// An unknown name or arguments without a vector return false before anything is launched.
    /// </summary>
    public override bool ExecuteRemote(string method, object?[] args)
    {
        if (method != RemoteFireArrowsCall || !SpecialArgs.TryVector(args, 0, out var p)) return false;
        RemoteFireArrows(p);
        return true;
    }

    public override void CancelAttack() => EndThroughManager();

    public override void UpdateAttack() { }

    public override void AIPerform() => throw new NotImplementedException();

    public override FirebaseSpecialAttack? GetData() => throw new NotImplementedException();

    public override void UpdateValues(FirebaseSpecialAttack? data) => throw new NotImplementedException();
}
