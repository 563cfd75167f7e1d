/*
 * Runs a practice field in which abilities are cast at standing units, by button or by a timed
 * demo. While alive, the behaviour is registered as the field service, so code that looks up that
 * service gets lanes, heroes and camera shake from it. Each update restocks the lanes, makes a due
 * demo cast, advances the unit manager and refreshes the status text, in that order. Demo and
 * button casts both go through the registered casters, whose position in the ordered name list is
 * also the slot number used by the hero lookups.
 */
using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Engine.UI;
using Lanekeep.Game.Data;
using Lanekeep.Game.Specials;
using Lanekeep.Game.Units;
using Lanekeep.Game.Units.Projectiles;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// Drives the ability sandbox: keeps both sides' lanes stocked with standing targets, lets the buttons cast any
/// ability for either side, and while nobody has pressed a button, casts one after another by itself.
/// </summary>
public sealed class AbilitySandbox : Behaviour, ISpecialField
{
    public const float DemoPeriod = 3.5f;

    private readonly Dictionary<string, SandboxCaster> casters = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the class names in registration order; an index into this list is a hero slot, so
    /// reordering it changes what a slot number means.
    /// </summary>
    private readonly List<string> order = new();
    private float nextRefill;
    /// <summary>
    /// Refilling is due from time zero and the first demo cast only from 0.8, so the lanes are
    /// stocked before anything is aimed.
    /// </summary>
    private float nextDemo = 0.8f;
    private float nextStatus;
    private int demoIndex;

    /// <summary>
    /// Units and Projectiles must be assigned before the first update, which uses them without a
    /// null check.
    /// </summary>
    public UnitManager Units { get; set; } = null!;
    public ProjectileManager Projectiles { get; set; } = null!;
    public float[] LaneX { get; set; } = { -3f, 0f, 3f };
    public BaseUnitData? Target { get; set; }
    public Label? Status { get; set; }

    /// <summary>True: the buttons cast for the computer's side, which aims by itself.</summary>
    public bool ComputerSide { get; set; }

    /// <summary>Casts on its own until a button is pressed.</summary>
    public bool Demo { get; set; } = true;

    /// <summary>
    /// Set before the spell is attempted, so it also names an ability whose cast returned null.
    /// </summary>
    public string Current { get; private set; } = "";

    public IReadOnlyList<string> Abilities => order;

    /// <summary>
    /// Registering a name again replaces its caster but still appends another slot, and both slots
    /// then lead to the new caster.
    /// </summary>
    public void AddCaster(string className, SandboxCaster caster)
    {
        casters[className] = caster;
        order.Add(className);
    }

    protected override void Awake() => GameHost.Current.Services.Provide<ISpecialField>(this);

    protected override void OnDestroy() => GameHost.Current.Services.Withdraw<ISpecialField>(this);

    protected override void Update()
    {
        float now = Time.GameTime;
        if (now >= nextRefill)
        {
            nextRefill = now + 2f;
            Refill();
        }
        if (Demo && now >= nextDemo && order.Count > 0)
        {
            // Counted from the current time rather than the previous due time, so a long frame
            // delays the next cast instead of causing a burst.
            nextDemo = now + DemoPeriod;
            Projectiles.ClearField();
            CastAsPlayer(order[demoIndex % order.Count], autoAim: true);
            // Advanced only after the cast, because the aiming of a lane strike reads the same
            // index to choose its lane.
            demoIndex++;
        }
        Units.UpdateUM();
        if (Status is not null && now >= nextStatus)
        {
            nextStatus = now + 0.25f;
            Status.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}\n{2} live · tap a button ({3})", Current,
                Current.Length > 0 && ComputerSide ? " (computer)" : "", Projectiles.SpecialAttacks.Count, ComputerSide ? "computer side" : "your side");
        }
    }

    /// <summary>A button: cast <paramref name="className"/> for the chosen side; the player's aimed ones wait for taps.</summary>
    public void Press(string className)
    {
        Demo = false;
        if (ComputerSide) CastAsComputer(className);
        else CastAsPlayer(className, autoAim: false);
    }

    public void ToggleSide()
    {
        Demo = false;
        ComputerSide = !ComputerSide;
    }

    /// <summary>
    /// Returns null for an unknown name and leaves Current alone. Without autoAim the special comes
    /// back unaimed, to be finished by taps.
    /// </summary>
    public SpecialAttackData? CastAsPlayer(string className, bool autoAim)
    {
        if (!casters.TryGetValue(className, out var c)) return null;
        Current = className;
        var s = c.Ally.CastSpell(-1, c.Tier);
        if (s is not null && autoAim) AutoAim(s);
        return s;
    }

    public SpecialAttackData? CastAsComputer(string className)
    {
        if (!casters.TryGetValue(className, out var c) || c.Enemy is null) return null;
        Current = className;
        var s = c.Enemy.CastSpell(-1, c.Tier);
        if (s is null) return null;
        // Only specials the catalog marks as supporting it aim themselves; others are returned
        // just as they were cast.
        if (SpecialCatalog.Get(className).SupportsAutoAim) s.AIPerform();
        return s;
    }

    // What a player would do: taps on the enemies, a drag that settles at a steep angle.
    private void AutoAim(SpecialAttackData s)
    {
        var targets = new List<Vector2>();
        foreach (var u in Units.GetMovingUnits(false, -1)) targets.Add(u.Position);
        // Steps through the targets five at a time from index 2: with 12 targets the picks are 2,
        // 7, 0, 5, 10 and so on, with no repeat until all 12 are used. An empty field gives a
        // fixed point instead.
        Vector2 Pick(int i) => targets.Count > 0 ? targets[(i * 5 + 2) % targets.Count] : new Vector2(0f, 2f);
        switch (s)
        {
            case ArcherV2Special a:
                for (int i = 0; i < a.MaxArrows; i++) a.OnGroundTapped(Pick(i));
                break;
            case BlueV2Special b:
                // Both opening taps share one target, so the loop starts at 2 to keep the total at
                // MaxArrows.
                b.OnGroundTapped(Pick(0));
                b.OnGroundTapped(Pick(0));
                for (int i = 2; i < b.MaxArrows; i++) b.OnGroundTapped(Pick(i));
                break;
            case ArcherTowerSpecial t:
                for (int i = 0; i < t.MaxArrows; i++) t.OnGroundTapped(Pick(i));
                break;
            case ArjunSpecialAttack1 j:
                for (int i = 0; i < j.MaxArrows; i++) j.OnGroundTap(Pick(i));
                break;
            case MaceV2Special m:
                m.TempAngle = 55f;
                m.UpdateTrajectory();
                m.SetAngle();
                break;
            case LaneStrikeSpecial l:
                l.OnGroundTapped(new Vector2(LaneX[demoIndex % LaneX.Length], 0f));
                break;
        }
    }

    /// <summary>Keeps four standing targets per lane on each side.</summary>
    private void Refill()
    {
        if (Target is null) return;
        foreach (bool ally in new[] { false, true })
            for (int lane = 0; lane < LaneX.Length; lane++)
            {
                int have = 0;
                foreach (var _ in Units.GetMovingUnits(ally, lane)) have++;
                // Starts at the number already standing, so k sets both distance and the 1 + k % 3
                // argument: k = 0 stands at 1.2 and k = 3 at 4.5, negated for allies. With three
                // left, the newcomer takes the k = 3 place, whichever unit was lost.
                for (int k = have; k < 4; k++)
                {
                    float y = (ally ? -1f : 1f) * (1.2f + k * 1.1f);
                    float x = LaneX[lane] + GameRandom.Range(-0.45f, 0.45f);
                    // Target must describe a unit that spawns as a moving character, or this cast
                    // throws.
                    var u = (MovingCharacterUnit)Units.SpawnUnit(Target, new Vector3(x, y, 0f), false, ally, 1, 1 + k % 3, false);
                    u.Lane = lane;
                }
            }
    }

    // ---- field services ----

    public bool IsVsAI => true;

    /// <summary>
    /// Picks the nearest lane by x alone. The strict comparison gives ties to the lower index: with
    /// lanes at -3, 0 and 3, x = 1.5 yields lane 1.
    /// </summary>
    public int GetLane(Vector3 position)
    {
        int best = 0;
        for (int i = 1; i < LaneX.Length; i++)
            if (MathF.Abs(LaneX[i] - position.X) < MathF.Abs(LaneX[best] - position.X)) best = i;
        return best;
    }

    public Vector3 GetLanePosition(Vector3 position) => new(LaneX[GetLane(position)], Units.CastleFinal, 0f);

    public void ShakeCamera()
    {
        var cam = Camera.Main;
        if (cam is not null && cam != null) StartCoroutine(Toolkit.ExtentionMethods.Shake(cam.Transform, 0.25f, 40f, 0.12f, null));
    }

    public int GetRandomSpawnedHero(bool isAlly)
    {
        int n = order.Count;
        if (n == 0) return -1;
        // Starts at a random slot and wraps around, so a hero is found if one qualifies: with four
        // slots and start 3, it checks 3, 0, 1, 2. Towers, missing enemies and unspawned heroes
        // are passed over.
        int start = GameRandom.Range(0, n);
        for (int i = 0; i < n; i++)
        {
            int slot = (start + i) % n;
            var c = casters[order[slot]];
            var h = isAlly ? c.Ally : c.Enemy;
            if (h is not null && !h.IsTower && h.SpawnedCharacter != null) return slot;
        }
        return -1;
    }

    public PlacedHero? GetSpawnedHero(int slot, bool isAlly)
    {
        // Accepts the -1 that the random pick returns when nobody qualifies, and answers null.
        if (slot < 0 || slot >= order.Count) return null;
        var c = casters[order[slot]];
        return isAlly ? c.Ally : c.Enemy;
    }

    public void UpdateWaveSpeed() => Time.TimeScale = 1f;

    public Vector2 FieldHalfExtents => new(5.4f, 9.6f);
}

/// <summary>The sandbox's hero of one ability class, on each side, and the tier whose special is that class.</summary>
public sealed record SandboxCaster(PlacedHero Ally, PlacedHero? Enemy, int Tier);
