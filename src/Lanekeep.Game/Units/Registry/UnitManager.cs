using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Mathematics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Timing;
using Lanekeep.Game.Data;

namespace Lanekeep.Game.Units;

/// <summary>
/// The registry of every combat unit of a battle scene: one insertion-ordered set per side, the per-frame pass,
/// the targeting queries and the depth model of the field. Removals asked for during the pass wait for its end.
/// </summary>
public sealed partial class UnitManager : Behaviour
{
    private static readonly HostScoped<UnitManager?> instance = new(null);
    private const int MaxOverlapPlacements = 500;

    private readonly Stack<List<AttackingUnitCharacter>> buffers = new();
    // The nearest-N pick's best so far, nearest first, side by side in plain arrays.
    private AttackingUnitCharacter[] nearestUnits = new AttackingUnitCharacter[64];
    private float[] nearestDistances = new float[64];
    private long[] nearestOrders = new long[64];
    private MovingCharacterUnit[] foundUnits = new MovingCharacterUnit[64];
    private long[] foundOrders = new long[64];
    private GameHost? trustedHost;
    private int trustedFrame = -1;

    /// <summary>Scratch for a single attacker's target choice; valid only until the next query.</summary>
    internal List<AttackingUnitCharacter> TargetScratch { get; } = new(4);

    /// <summary>The active registry; set by <see cref="Initialize"/>.</summary>
    public static UnitManager? Instance
    {
        get => instance.Value;
        private set => instance.Value = value;
    }

    public BaseUnitData[] AllUnitTypes { get; set; } = Array.Empty<BaseUnitData>();

    public float CastleFinal { get; private set; }

    public float EnemyStart { get; private set; }

    public float MaxXPoint { get; private set; }

    public float StartScale { get; set; } = 0.5f;

    public float FinalScale { get; set; } = 1f;

    /// <summary>Template of the empty walking unit; null builds a bare object with the component.</summary>
    public Template? MovingUnitPrefab { get; set; }

    public Template? AttackingUnitPrefab { get; set; }

    public Sprite? AllyFillBarBG { get; set; }
    public Sprite? AllyFillBarFG { get; set; }
    public Sprite? EnemyFillBarBG { get; set; }
    public Sprite? EnemyFillBarFG { get; set; }

    public UnitSet EnemyCharacterList { get; private set; } = new(new UnitGrid(false));

    public UnitSet DestroyList { get; private set; } = new();

    public UnitSet AllyCharacterList { get; private set; } = new(new UnitGrid(true));

    /// <summary>Pending removals from the side sets, run at the end of the pass.</summary>
    public List<DisableCall> DisableCalls { get; private set; } = new();

    public int EnemiesRemaining => EnemyCharacterList.Count;

    /// <summary>True while the per-frame pass walks the side sets.</summary>
    public bool IsInPass { get; private set; }

    // What every unit's step asks of the host, read once per pass: the frame's time step, the registry the depth
    // scale comes from and whether wave bonuses apply. Outside the pass a step reads them itself.
    private float passDelta;
    private UnitManager? passDepth;
    private bool passBonuses;

    /// <summary>The frame's time step for a unit's step.</summary>
    internal float StepDelta => IsInPass ? passDelta : Time.DeltaTime;

    /// <summary>The registry whose depth model scales units, as <see cref="Instance"/> says.</summary>
    internal UnitManager? DepthSource => IsInPass ? passDepth : Instance;

    /// <summary>Whether wave bonuses apply to units' stats, as <see cref="WaveBonuses.IsActive"/> says.</summary>
    internal bool BonusesActive => IsInPass ? passBonuses : WaveBonuses.IsActive;

    public void Initialize(float enemyStart, float castle, float maxXPoint)
    {
        Instance = this;
        AllyCharacterList = new UnitSet(new UnitGrid(true));
        EnemyCharacterList = new UnitSet(new UnitGrid(false));
        DestroyList = new UnitSet();
        DisableCalls = new List<DisableCall>();
        EnemyStart = enemyStart;
        CastleFinal = castle;
        MaxXPoint = maxXPoint;
        // The cells cover the field between the end lines; walkers beyond it share the border cells.
        float low = MathF.Min(castle, enemyStart), high = MathF.Max(castle, enemyStart), half = MathF.Abs(maxXPoint);
        AllyCharacterList.Grid!.Configure(-half, half, low, high);
        EnemyCharacterList.Grid!.Configure(-half, half, low, high);
    }

    // ---- the per-frame pass ----

    public void UpdateUM()
    {
        StartTrustedFrame();
        passDelta = Time.DeltaTime;
        passDepth = Instance;
        passBonuses = WaveBonuses.IsActive;
        IsInPass = true;
        try
        {
            RunAttacks(EnemyCharacterList);
            RunAttacks(AllyCharacterList);
        }
        finally
        {
            // Even after a failing unit the deferred removals run, so the lists never pile up.
            IsInPass = false;
            FlushRemovals();
        }
    }

    private void FlushRemovals()
    {
        for (int i = 0; i < DestroyList.Count; i++)
        {
            var unit = DestroyList[i];
            // A unit whose death only the stream told (a following client) has no removal pending; it goes now.
            if (unit != null) SideSet(unit.IsAlly).Remove(unit);
        }

        for (int i = 0; i < DisableCalls.Count; i++)
        {
            var call = DisableCalls[i];
            SideSet(call.IsAlly).Remove(call.Unit);
        }
        DisableCalls.Clear();

        // Walkers go back to the pool once out of both sets; standing attackers are destroyed.
        for (int i = 0; i < DestroyList.Count; i++) Retire(DestroyList[i]);
        DestroyList.Clear();
        PoolLeavingStanding();
    }

    private void RunAttacks(UnitSet set)
    {
        // Nothing registers during the pass and removals are deferred, so the set holds still while walked.
        for (int i = 0; i < set.Count; i++)
        {
            var unit = set[i];
            if (unit == null) continue;
            unit.TryAttack(this);
        }
    }

    // ---- spawning and membership ----

    public AttackingUnitCharacter SpawnUnit(BaseUnitData unitType, Vector3 startPosition, bool isStationary, bool isAlly, int level, int spriteLevel, bool checkOverlap)
    {
        var unit = Instantiate(unitType, isStationary, isAlly, startPosition);
        unit.Initialize(unitType, level, spriteLevel, isAlly);

        if (unit is MovingCharacterUnit walker)
        {
            var bar = walker.GetComponentInChildren<Toolkit.FillBar>(includeInactive: true);
            if (isAlly) bar?.SetSprites(AllyFillBarBG, AllyFillBarFG);
            else bar?.SetSprites(EnemyFillBarBG, EnemyFillBarFG);
        }

        if (!checkOverlap || isAlly) return unit;

        if (unit is MovingCharacterUnit moving)
        {
            int placements = 0;
            while (placements < MaxOverlapPlacements && IsOverlaping(moving, EnemyCharacterList))
            {
                var p = moving.Transform.Position;
                moving.Transform.Position = new Vector3(GameRandom.Range(-MaxXPoint, MaxXPoint), p.Y, p.Z);
                moving.NoteMoved();
                placements++;
            }
            moving.ResetXPosition();
        }
        return unit;
    }

    /// <summary>
    /// The network form: the other clients are not told (no mode spawns this way, so no handler for a remote
    /// "Initialize" is registered); the unit is set up locally without overlap placement or bar images.
    /// </summary>
    public AttackingUnitCharacter SpawnOverNetwork(BaseUnitData unitType, Vector3 startPosition, bool isStationary, bool isAlly, int level, int spriteLevel, bool checkOverlap)
    {
        _ = checkOverlap;
        var unit = Instantiate(unitType, isStationary, isAlly, startPosition);
        unit.Initialize(unitType, level, spriteLevel, isAlly);
        return unit;
    }

    public BaseUnitData GetUnitData(int unitType) => AllUnitTypes[unitType];

    public void AddUnit(AttackingUnitCharacter character, bool isAlly)
    {
        character.Transform.SetParent(Transform, worldPositionStays: true);
        SideSet(isAlly).Add(character);
    }

    public bool IsOverlaping(AttackingUnitCharacter acu, UnitSet list)
    {
        if (acu is not MovingCharacterUnit self) return false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MovingCharacterUnit other || other == null || ReferenceEquals(other, self)) continue;
            if (Overlaps(self, other)) return true;
        }
        return false;
    }

    public bool IsOverlaping(AttackingUnitCharacter acu, IEnumerable<AttackingUnitCharacter> list)
    {
        if (acu is not MovingCharacterUnit self) return false;
        foreach (var u in list)
            if (u is MovingCharacterUnit other && other != null && !ReferenceEquals(other, self) && Overlaps(self, other)) return true;
        return false;
    }

    /// <summary>Attack rectangles around the attack points; touching edges overlap.</summary>
    public static bool Overlaps(MovingCharacterUnit m1, MovingCharacterUnit m2)
    {
        var a = m1.AttackRect;
        var b = m2.AttackRect;
        var pa = m1.Position;
        var pb = m2.Position;
        float aMinX = a.X + pa.X, aMinY = a.Y + pa.Y, aMaxX = aMinX + a.Width, aMaxY = aMinY + a.Height;
        float bMinX = b.X + pb.X, bMinY = b.Y + pb.Y, bMaxX = bMinX + b.Width, bMaxY = bMinY + b.Height;
        return aMaxX >= bMinX && aMinX <= bMaxX && aMinY <= bMaxY && aMaxY >= bMinY;
    }

    // ---- queries ----

    internal UnitSet SideSet(bool isAlly) => isAlly ? AllyCharacterList : EnemyCharacterList;

    internal static bool IsWalkerInLane(AttackingUnitCharacter unit, int lane) =>
        IsLiveWalker(unit) && (lane == -1 || unit.Lane == lane);

    // A walker back in the pool is inactive, not destroyed.
    internal static bool IsLiveWalker(AttackingUnitCharacter unit) => unit is MovingCharacterUnit && !unit.IsDestroyed && unit.GameObject.ActiveSelf;

    internal static bool IsWithin(AttackingUnitCharacter unit, Vector2 position, float range)
    {
        var p = unit.Transform.Position;
        return IsWithin(p.X - position.X, p.Y - position.Y, range, out _);
    }

    /// <summary>
    /// Strictly within <paramref name="range"/> by the rounded root, as a plain comparison of the distance would say.
    /// Points well outside are turned away by their square (with room for rounding), so most never take the root.
    /// </summary>
    internal static bool IsWithin(float dx, float dy, float range, out float distance)
    {
        float sq = dx * dx + dy * dy;
        if (range > 0f && sq > range * range * 1.001f)
        {
            distance = float.NaN;
            return false;
        }
        distance = MathF.Sqrt(sq);
        return distance < range;
    }

    /// <summary>The side's walking units in a lane (-1: every lane), over a copy of the set taken at the first step.</summary>
    public MovingUnitSequence GetMovingUnits(bool isAlly, int lane) => new(this, isAlly, lane);

    /// <summary>
    /// The nearest walking unit hostile to <paramref name="isAlly"/> between the two end lines (3-D distance to
    /// (x, y, 0); ties to the first registered). With none, <paramref name="distance"/> is the straight distance
    /// to the hostile end line.
    /// </summary>
    public AttackingUnitCharacter? GetClosestUnit(Vector2 currentPosition, bool isAlly, out float distance, int lane)
    {
        var grid = Indexed(SideSet(!isAlly));
        var best = grid.Nearest(new Vector3(currentPosition.X, currentPosition.Y, 0f), CastleFinal, EnemyStart, lane, out float bestSq);
        if (best is null)
        {
            distance = MathF.Abs(currentPosition.Y - (isAlly ? EnemyStart : CastleFinal));
            return null;
        }
        distance = MathF.Sqrt(bestSq);
        return best;
    }

    /// <summary>Hostile walking units strictly within <paramref name="range"/> (2-D), in set order.</summary>
    public UnitSequence GetClosestUnits(Vector2 position, float range, bool isAlly, int lane) =>
        new(this, UnitQueryKind.InRange, !isAlly, lane, position, range, 0);

    /// <summary>The same, nearest first, at most <paramref name="count"/>; a count of 0 or less is the unsorted form.</summary>
    public UnitSequence GetClosestUnits(Vector2 position, float range, bool isAlly, int count, int lane) =>
        count <= 0
            ? GetClosestUnits(position, range, isAlly, lane)
            : new UnitSequence(this, UnitQueryKind.Nearest, !isAlly, lane, position, range, count);

    /// <summary>The side's walkers in the lane (-1: every lane) strictly within the range (2-D), in set order.</summary>
    internal void CollectWalkers(List<AttackingUnitCharacter> result, bool side, int lane, Vector2 position, float range)
    {
        result.Clear();
        var set = SideSet(side);
        if (float.IsPositiveInfinity(range))
        {
            for (int i = 0; i < set.Count; i++)
            {
                var unit = set[i];
                if (IsWalkerInLane(unit, lane)) result.Add(unit);
            }
            return;
        }
        if (!(range > 0f)) return;
        var grid = Indexed(set);
        // The cells are picked a little wide: the distance test below decides, with its own rounding.
        float reach = range * 1.001f + 1e-3f;
        int count = 0;
        if (!CellBox(grid, position.X - reach, position.Y - reach, position.X + reach, position.Y + reach, out int left, out int bottom, out int right, out int top))
        {
            // The box covers the whole field: the set's own order needs no sort.
            for (int i = 0; i < set.Count; i++)
            {
                var unit = set[i];
                if (!IsLiveWalker(unit) || !IsWithin(unit, position, range)) continue;
                if (lane != -1 && unit.Lane != lane) continue;
                result.Add(unit);
            }
            return;
        }
        if (!ClampToOccupied(grid, ref left, ref bottom, ref right, ref top)) return;
        for (int y = bottom; y <= top; y++)
        {
            for (int x = left; x <= right; x++)
            {
                int cell = y * grid.Columns + x;
                var units = grid.UnitsIn(cell);
                for (int i = grid.CountIn(cell) - 1; i >= 0; i--)
                {
                    var p = units[i].Position;
                    if (!IsWithin(p.X - position.X, p.Y - position.Y, range, out _)) continue;
                    var unit = units[i].Unit;
                    if (unit.IsDestroyed) continue;
                    if (lane != -1 && unit.Lane != lane) continue;
                    AddFound(unit, UnitGrid.OrderOf(unit, side), count++);
                }
            }
        }
        SortFound(result, count);
    }

    /// <summary>The side's walkers of every lane whose position lies in the box (edges included), in set order.</summary>
    internal void CollectWalkersInBox(List<AttackingUnitCharacter> result, bool side, Vector2 min, Vector2 max)
    {
        result.Clear();
        var set = SideSet(side);
        var grid = Indexed(set);
        if (!(min.X <= max.X && min.Y <= max.Y)) return;
        int count = 0;
        bool part = CellBox(grid, min.X, min.Y, max.X, max.Y, out int left, out int bottom, out int right, out int top);
        if (!part)
        {
            for (int i = 0; i < set.Count; i++)
            {
                var unit = set[i];
                if (!IsWalkerInLane(unit, -1)) continue;
                var p = unit.Transform.Position;
                if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y) continue;
                result.Add(unit);
            }
            return;
        }
        if (!ClampToOccupied(grid, ref left, ref bottom, ref right, ref top)) return;
        for (int y = bottom; y <= top; y++)
        {
            for (int x = left; x <= right; x++)
            {
                int cell = y * grid.Columns + x;
                var units = grid.UnitsIn(cell);
                for (int i = grid.CountIn(cell) - 1; i >= 0; i--)
                {
                    var p = units[i].Position;
                    if (p.X < min.X || p.X > max.X || p.Y < min.Y || p.Y > max.Y) continue;
                    var unit = units[i].Unit;
                    if (unit.IsDestroyed) continue;
                    AddFound(unit, UnitGrid.OrderOf(unit, side), count++);
                }
            }
        }
        SortFound(result, count);
    }

    internal void CollectNearest(List<AttackingUnitCharacter> result, Vector2 position, float range, bool side, int count, int lane)
    {
        result.Clear();
        if (!(range > 0f) || count <= 0) return;
        var set = SideSet(side);
        var grid = Indexed(set);
        float reach = float.IsPositiveInfinity(range) ? range : range * 1.001f + 1e-3f;
        CellBox(grid, position.X - reach, position.Y - reach, position.X + reach, position.Y + reach, out int left, out int bottom, out int right, out int top);
        if (!ClampToOccupied(grid, ref left, ref bottom, ref right, ref top)) return;
        int kept = 0;
        for (int y = bottom; y <= top; y++)
        {
            for (int x = left; x <= right; x++)
            {
                int cell = y * grid.Columns + x;
                var units = grid.UnitsIn(cell);
                for (int i = grid.CountIn(cell) - 1; i >= 0; i--)
                {
                    // Distance before lane: the lane of a walker may be worked out from its position, the distance is cheap.
                    var p = units[i].Position;
                    if (!IsWithin(p.X - position.X, p.Y - position.Y, range, out float d)) continue;
                    var unit = units[i].Unit;
                    if (unit.IsDestroyed) continue;
                    if (lane != -1 && unit.Lane != lane) continue;
                    long order = UnitGrid.OrderOf(unit, side);
                    // Nearest first; equal distances in set order, as a stable sort of the set's walk leaves them.
                    int at = kept;
                    while (at > 0 && (nearestDistances[at - 1] > d || (nearestDistances[at - 1] == d && nearestOrders[at - 1] > order))) at--;
                    if (at >= count) continue;
                    // Full: the farthest kept one drops out.
                    if (kept < count) kept++;
                    if (kept > nearestUnits.Length) GrowNearest();
                    for (int k = kept - 1; k > at; k--)
                    {
                        nearestUnits[k] = nearestUnits[k - 1];
                        nearestDistances[k] = nearestDistances[k - 1];
                        nearestOrders[k] = nearestOrders[k - 1];
                    }
                    nearestUnits[at] = unit;
                    nearestDistances[at] = d;
                    nearestOrders[at] = order;
                }
            }
        }
        for (int i = 0; i < kept; i++)
        {
            result.Add(nearestUnits[i]);
            nearestUnits[i] = null!;
        }
    }

    private void GrowNearest()
    {
        int size = nearestUnits.Length * 2;
        Array.Resize(ref nearestUnits, size);
        Array.Resize(ref nearestDistances, size);
        Array.Resize(ref nearestOrders, size);
    }

    /// <summary>
    /// The cells that hold the box, clamped to the grid; false when they are every cell of the grid. Cell numbers
    /// grow with the coordinate, so every point of the box lies in one of them.
    /// </summary>
    private static bool CellBox(UnitGrid grid, float minX, float minY, float maxX, float maxY, out int left, out int bottom, out int right, out int top)
    {
        left = grid.Column(minX);
        right = grid.Column(maxX);
        bottom = grid.Row(minY);
        top = grid.Row(maxY);
        // NaN bounds land in the first cell; take every cell rather than guess.
        if (float.IsNaN(minX) || float.IsNaN(maxX)) { left = 0; right = grid.Columns - 1; }
        if (float.IsNaN(minY) || float.IsNaN(maxY)) { bottom = 0; top = grid.Rows - 1; }
        return left > 0 || bottom > 0 || right < grid.Columns - 1 || top < grid.Rows - 1;
    }

    /// <summary>Narrows the cells to those of the box that can hold a walker; false when none can.</summary>
    private static bool ClampToOccupied(UnitGrid grid, ref int left, ref int bottom, ref int right, ref int top)
    {
        if (!grid.Occupied(out int minX, out int minY, out int maxX, out int maxY)) return false;
        left = Math.Max(left, minX);
        bottom = Math.Max(bottom, minY);
        right = Math.Min(right, maxX);
        top = Math.Min(top, maxY);
        return left <= right && bottom <= top;
    }

    private void AddFound(MovingCharacterUnit unit, long order, int at)
    {
        if (at == foundUnits.Length)
        {
            Array.Resize(ref foundUnits, foundUnits.Length * 2);
            Array.Resize(ref foundOrders, foundOrders.Length * 2);
        }
        foundUnits[at] = unit;
        foundOrders[at] = order;
    }

    /// <summary>Puts the units found cell by cell back into set order (the order each joined its set).</summary>
    private void SortFound(List<AttackingUnitCharacter> result, int count)
    {
        if (count > 1) Array.Sort(foundOrders, foundUnits, 0, count);
        for (int i = 0; i < count; i++)
        {
            result.Add(foundUnits[i]);
            foundUnits[i] = null!;
        }
    }

    /// <summary>
    /// The set's grid, up to date. Inside the pass, and for the rest of a frame whose pass has run, walkers only
    /// move by their own steps, which file them again themselves; at any other time someone may have placed a
    /// walker by hand, so every walker is filed again first.
    /// </summary>
    private UnitGrid Indexed(UnitSet set)
    {
        var grid = set.Grid!;
        if (IsInPass) return grid;
        var host = GameHost.CurrentOrNull;
        if (host is null || !ReferenceEquals(host, trustedHost) || host.Clocks.FrameCount != trustedFrame) grid.Resync();
        return grid;
    }

    private void StartTrustedFrame()
    {
        AllyCharacterList.Grid!.Resync();
        EnemyCharacterList.Grid!.Resync();
        trustedHost = GameHost.CurrentOrNull;
        trustedFrame = trustedHost?.Clocks.FrameCount ?? -1;
    }

    // Sized for the larger side with room to spare, so a steady battle never grows a buffer.
    internal List<AttackingUnitCharacter> RentBuffer() =>
        buffers.Count > 0 ? buffers.Pop() : new List<AttackingUnitCharacter>(Math.Max(64, 2 * Math.Max(AllyCharacterList.Count, EnemyCharacterList.Count)));

    internal void ReturnBuffer(List<AttackingUnitCharacter> buffer)
    {
        buffer.Clear();
        buffers.Push(buffer);
    }

    // ---- the depth model ----

    /// <summary>The y of the end line a unit of that side marches to.</summary>
    public float GetFinalPosition(bool isAlly) => isAlly ? EnemyStart : CastleFinal;

    public float GetPositionScale(float yPos)
    {
        float span = CastleFinal - EnemyStart;
        float t = span != 0f ? Math.Clamp((yPos - EnemyStart) / span, 0f, 1f) : 1f;
        return StartScale + (FinalScale - StartScale) * t;
    }

    // ---- removal ----

    public void DisableUnit(AttackingUnitCharacter unitCharacter, bool isAlly) => DisableCalls.Add(new DisableCall(unitCharacter, isAlly));

    public void ScheduleDestruction(AttackingUnitCharacter attackingUnitCharacter) => DestroyList.Add(attackingUnitCharacter);

    public void KillUnits(bool isAlly) => KillUnits(isAlly, -1);

    public void KillUnits(bool isAlly, int lane)
    {
        foreach (var unit in GetMovingUnits(isAlly, lane)) unit.KillUnit();
    }
}
