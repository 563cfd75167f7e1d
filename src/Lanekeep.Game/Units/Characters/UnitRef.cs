namespace Lanekeep.Game.Units;

/// <summary>
/// A hold on one life of a walker. Walkers are pooled: the object that died may already walk again as a new
/// unit, so a hold kept across frames stamps the life it saw and reads as gone once that life is over.
/// </summary>
public readonly struct UnitRef
{
    private readonly MovingCharacterUnit? unit;
    private readonly int life;

    public UnitRef(MovingCharacterUnit? unit)
    {
        this.unit = unit;
        life = unit is null ? 0 : unit.Life;
    }

    /// <summary>The walker while the life held is still its current one (a destroyed object compares equal to null); else null.</summary>
    public MovingCharacterUnit? Unit => unit is not null && unit.Life == life && unit != null ? unit : null;

    /// <summary>True when this holds that walker's current life.</summary>
    public bool Is(MovingCharacterUnit? other) => other is not null && ReferenceEquals(unit, other) && other.Life == life;
}

/// <summary>
/// Walkers held across frames by an ability (those already hit, those inside a zone): an entry whose life has
/// ended reads as null and is not found again, so the walker's next life counts as a new unit.
/// </summary>
public sealed class UnitRefList : IReadOnlyList<MovingCharacterUnit?>
{
    private readonly List<UnitRef> items;

    public UnitRefList(int capacity = 16) => items = new List<UnitRef>(capacity);

    public int Count => items.Count;

    /// <summary>The walker held at <paramref name="index"/>, or null when its life has ended.</summary>
    public MovingCharacterUnit? this[int index] => items[index].Unit;

    public void Add(MovingCharacterUnit unit) => items.Add(new UnitRef(unit));

    public bool Contains(MovingCharacterUnit? unit)
    {
        for (int i = 0; i < items.Count; i++) if (items[i].Is(unit)) return true;
        return false;
    }

    public void Clear() => items.Clear();

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<MovingCharacterUnit?> IEnumerable<MovingCharacterUnit?>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<MovingCharacterUnit?>
    {
        private readonly UnitRefList list;
        private int index;

        internal Enumerator(UnitRefList list)
        {
            this.list = list;
            index = -1;
        }

        public readonly MovingCharacterUnit? Current => list[index];

        readonly object? System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.Count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }

    /// <summary>Drops the entries whose life has ended or that <paramref name="gone"/> calls gone, keeping the order.</summary>
    public void RemoveGone(Func<MovingCharacterUnit, bool>? gone = null)
    {
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var u = items[i].Unit;
            if (u is null || (gone is not null && gone(u))) continue;
            items[kept++] = items[i];
        }
        items.RemoveRange(kept, items.Count - kept);
    }
}
