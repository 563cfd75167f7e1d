namespace Lanekeep.Game.Units;

/// <summary>
/// A set of characters that iterates in insertion order. Indexing is by position so the hot queries walk it
/// with a plain for loop and allocate nothing.
/// </summary>
public sealed class UnitSet
{
    private readonly List<AttackingUnitCharacter> items = new(64);
    private readonly HashSet<AttackingUnitCharacter> members = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;

    public AttackingUnitCharacter this[int index] => items[index];

    public bool Contains(AttackingUnitCharacter unit) => members.Contains(unit);

    /// <summary>False when the unit was already in the set.</summary>
    public bool Add(AttackingUnitCharacter unit)
    {
        if (!members.Add(unit)) return false;
        items.Add(unit);
        return true;
    }

    public bool Remove(AttackingUnitCharacter unit)
    {
        if (!members.Remove(unit)) return false;
        // By reference: a destroyed unit compares equal to every other destroyed one.
        for (int i = 0; i < items.Count; i++)
        {
            if (!ReferenceEquals(items[i], unit)) continue;
            items.RemoveAt(i);
            break;
        }
        return true;
    }

    public void Clear()
    {
        items.Clear();
        members.Clear();
    }

    public void CopyTo(List<AttackingUnitCharacter> destination)
    {
        destination.Clear();
        destination.AddRange(items);
    }
}
