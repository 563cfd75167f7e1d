/*
 * Holds a side and a lane as a filter over the unit registry; each GetEnumerator call starts a
 * fresh UnitQuery, and the nested enumerator forwards to it.
 */
using System.Collections;

namespace Lanekeep.Game.Units;

/// <summary>A lazy sequence of walking units from the registry; foreach over it allocates nothing.</summary>
public readonly struct MovingUnitSequence : IEnumerable<MovingCharacterUnit>
{
    private readonly UnitManager manager;
    private readonly bool side;
    private readonly int lane;

    internal MovingUnitSequence(UnitManager manager, bool side, int lane)
    {
        this.manager = manager;
        this.side = side;
        this.lane = lane;
    }

    public Enumerator GetEnumerator() => new(new UnitQuery(manager, UnitQueryKind.Moving, side, lane, default, 0f, 0));

    /// <summary>
    /// Callers that go through the interface, such as LINQ, box the struct enumerator and so
    /// allocate, unlike a direct foreach.
    /// </summary>
    IEnumerator<MovingCharacterUnit> IEnumerable<MovingCharacterUnit>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<MovingCharacterUnit>
    {
        private UnitQuery query;

        internal Enumerator(UnitQuery query) => this.query = query;

        /// <summary>
        /// The cast relies on GetEnumerator asking for the Moving kind; a unit of another type
        /// would throw InvalidCastException here.
        /// </summary>
        public readonly MovingCharacterUnit Current => (MovingCharacterUnit)query.Current;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => query.MoveNext();

        public void Reset() => query.Reset();

        public void Dispose() => query.Dispose();
    }
}
