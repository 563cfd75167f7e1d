using System.Numerics;

namespace Lanekeep.Game.Units;

/// <summary>What a registry query keeps while it is walked.</summary>
internal enum UnitQueryKind
{
    /// <summary>The side's walking units in a lane.</summary>
    Moving,

    /// <summary>Those strictly within a range, in set order.</summary>
    InRange,

    /// <summary>Those in range, nearest first, at most a count.</summary>
    Nearest,
}

/// <summary>
/// The walk shared by the registry's lazy sequences. The first step copies the matching units of the side's set
/// (for the nearest form, the sorted result) into a buffer borrowed from the registry, so consumers may add or
/// remove units while they walk; each copied unit is checked again when reached, so one destroyed or moved away
/// meanwhile is skipped. Disposing the walk (foreach does) hands the buffer back.
/// </summary>
internal struct UnitQuery
{
    private readonly UnitManager manager;
    private readonly UnitQueryKind kind;
    private readonly bool side;
    private readonly int lane;
    private readonly Vector2 position;
    private readonly float range;
    private readonly int count;
    private List<AttackingUnitCharacter>? buffer;
    private int index;
    private AttackingUnitCharacter? current;

    public UnitQuery(UnitManager manager, UnitQueryKind kind, bool side, int lane, Vector2 position, float range, int count)
    {
        this.manager = manager;
        this.kind = kind;
        this.side = side;
        this.lane = lane;
        this.position = position;
        this.range = range;
        this.count = count;
        buffer = null;
        index = 0;
        current = null;
    }

    public readonly AttackingUnitCharacter Current => current!;

    public bool MoveNext()
    {
        if (manager is null) return false;
        if (buffer is null)
        {
            buffer = manager.RentBuffer();
            if (kind == UnitQueryKind.Nearest) manager.CollectNearest(buffer, position, range, side, count, lane);
            else manager.CollectWalkers(buffer, side, lane, position, kind == UnitQueryKind.InRange ? range : float.PositiveInfinity);
        }
        while (index < buffer.Count)
        {
            var unit = buffer[index++];
            if (kind == UnitQueryKind.Nearest)
            {
                current = unit;
                return true;
            }
            if (!UnitManager.IsWalkerInLane(unit, lane)) continue;
            if (kind == UnitQueryKind.InRange && !UnitManager.IsWithin(unit, position, range)) continue;
            current = unit;
            return true;
        }
        current = null;
        return false;
    }

    public void Reset()
    {
        index = 0;
        current = null;
    }

    public void Dispose()
    {
        if (buffer is not null) manager.ReturnBuffer(buffer);
        buffer = null;
    }
}
