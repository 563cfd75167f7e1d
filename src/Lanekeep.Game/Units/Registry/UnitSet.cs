namespace Lanekeep.Game.Units;

/// <summary>
/// A set of characters that iterates in insertion order. Indexing is by position so the hot queries walk it
/// with a plain for loop and allocate nothing. Removal is constant time: the entry is only let go of, and the
/// list closes its gaps at the next read, once for a whole batch of removals (a pass's deaths).
/// </summary>
public sealed class UnitSet
{
    private readonly List<Entry> items = new(64);
    // The order under which each member joined; an entry whose order is not its unit's any more was removed.
    private readonly Dictionary<AttackingUnitCharacter, long> members = new(ReferenceEqualityComparer.Instance);
    // The orders of the entries let go of since the gaps were last closed: entries are in ascending order, so
    // closing the gaps is one merge of the two lists, with no lookup per entry.
    private readonly List<long> removedOrders = new(16);
    private long nextOrder;
    private int gaps;

    public UnitSet()
    {
    }

    internal UnitSet(UnitGrid grid) => Grid = grid;

    /// <summary>Where the set's walkers stand, kept with the membership; none for sets nobody searches.</summary>
    internal UnitGrid? Grid { get; }

    public int Count
    {
        get
        {
            if (gaps > 0) CloseGaps();
            return items.Count;
        }
    }

    public AttackingUnitCharacter this[int index]
    {
        get
        {
            if (gaps > 0) CloseGaps();
            return items[index].Unit;
        }
    }

    public bool Contains(AttackingUnitCharacter unit) => members.ContainsKey(unit);

    /// <summary>False when the unit was already in the set.</summary>
    public bool Add(AttackingUnitCharacter unit)
    {
        long order = nextOrder;
        if (!members.TryAdd(unit, order)) return false;
        nextOrder++;
        items.Add(new Entry(unit, order));
        if (Grid is not null && unit is MovingCharacterUnit walker) Grid.Add(walker, order);
        return true;
    }

    public bool Remove(AttackingUnitCharacter unit)
    {
        // By reference: a destroyed unit compares equal to every other destroyed one.
        if (!members.Remove(unit, out long order)) return false;
        gaps++;
        removedOrders.Add(order);
        if (Grid is not null && unit is MovingCharacterUnit walker) Grid.Remove(walker);
        return true;
    }

    /// <summary>Room for <paramref name="count"/> members without growing mid-battle (the set and its grid).</summary>
    public void Reserve(int count)
    {
        items.EnsureCapacity(count);
        members.EnsureCapacity(count);
        Grid?.Reserve(count);
    }

    public void Clear()
    {
        items.Clear();
        members.Clear();
        removedOrders.Clear();
        gaps = 0;
        Grid?.Clear();
    }

    public void CopyTo(List<AttackingUnitCharacter> destination)
    {
        destination.Clear();
        if (gaps > 0) CloseGaps();
        for (int i = 0; i < items.Count; i++) destination.Add(items[i].Unit);
    }

    /// <summary>The order under which a member joined: members iterate by ascending order.</summary>
    internal long OrderOf(AttackingUnitCharacter unit) => members.TryGetValue(unit, out long order) ? order : -1;

    private void CloseGaps()
    {
        // A unit removed and added again is kept at its newer place only: its old entry's order is among the removed.
        removedOrders.Sort();
        int kept = 0, next = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var entry = items[i];
            while (next < removedOrders.Count && removedOrders[next] < entry.Order) next++;
            if (next < removedOrders.Count && removedOrders[next] == entry.Order) continue;
            items[kept++] = entry;
        }
        items.RemoveRange(kept, items.Count - kept);
        removedOrders.Clear();
        gaps = 0;
    }

    private readonly record struct Entry(AttackingUnitCharacter Unit, long Order);
}
