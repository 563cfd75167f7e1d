/*
 * Holds the arguments of a registry query and builds a fresh UnitQuery from them for each
 * enumeration, so walking it twice searches twice. A foreach uses the struct enumerator directly,
 * while going through the interfaces boxes it. The walk borrows its buffer at the first MoveNext
 * and returns it in Dispose.
 */
using System.Numerics;
using System.Collections;

namespace Lanekeep.Game.Units;

/// <summary>A lazy sequence of hostile walking units in range; nothing is computed until it is walked.</summary>
public readonly struct UnitSequence : IEnumerable<AttackingUnitCharacter>
{
    private readonly UnitManager manager;
    private readonly UnitQueryKind kind;
    private readonly bool side;
    private readonly int lane;
    private readonly Vector2 position;
    private readonly float range;
    private readonly int count;

    internal UnitSequence(UnitManager manager, UnitQueryKind kind, bool side, int lane, Vector2 position, float range, int count)
    {
        this.manager = manager;
        this.kind = kind;
        this.side = side;
        this.lane = lane;
        this.position = position;
        this.range = range;
        this.count = count;
    }

    /// <summary>
    /// A default sequence has a null manager, so its walk ends at the first MoveNext.
    /// </summary>
    public Enumerator GetEnumerator() => new(new UnitQuery(manager, kind, side, lane, position, range, count));

    IEnumerator<AttackingUnitCharacter> IEnumerable<AttackingUnitCharacter>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<AttackingUnitCharacter>
    {
        /// <summary>
        /// Must not be readonly: MoveNext would then advance a copy and the walk would never
        /// progress.
        /// </summary>
        private UnitQuery query;

        internal Enumerator(UnitQuery query) => this.query = query;

        public readonly AttackingUnitCharacter Current => query.Current;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => query.MoveNext();

        /// <summary>
        /// Rewinds over the units already collected, without a new search.
        /// </summary>
        public void Reset() => query.Reset();

        public void Dispose() => query.Dispose();
    }
}
