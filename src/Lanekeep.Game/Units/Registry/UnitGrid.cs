using System.Numerics;

namespace Lanekeep.Game.Units;

/// <summary>
/// Where one side's walking units stand: a uniform grid of cells over the field. A walker is filed under the cell
/// of its world position and moves to another cell only when it crosses a cell edge. Each walker carries the
/// order in which it joined its side's set, so the registry can answer in set order without walking the set.
/// Each cell keeps its walkers' positions as of their last step, so a search reads no walker it turns away.
/// Points outside the field go to the border cells; cells only narrow down candidates, the registry's own tests
/// decide. A crowded side is filed in cells of half the size, so a search in a melee looks at a few walkers,
/// not at the whole front line.
/// </summary>
internal sealed class UnitGrid
{
    /// <summary>About one walker's reach: a target search, a splash or a trail touches a handful of cells.</summary>
    internal const float CellSize = 1f;

    /// <summary>From this many walkers on a side the fine cells are used, and below the lower count the coarse ones again.</summary>
    internal const int FineFrom = 256;

    internal const int CoarseBelow = 128;

    private const int MaxCellsPerAxis = 256;

    private readonly bool side;
    private Layout coarse = new(), fine = new();
    private Layout layout;
    private int minColumn, minRow, maxColumn = -1, maxRow = -1;
    private bool extentStale;
    private MovingCharacterUnit[] members = new MovingCharacterUnit[64];
    // Filed walkers whose z was not 0 when last filed: while there is none the search trusts the cells' copies.
    private int offPlane;

    internal UnitGrid(bool side)
    {
        this.side = side;
        layout = coarse;
    }

    internal int Columns => layout.Columns;

    internal int Rows => layout.Rows;

    internal float CellWidth => layout.CellWidth;

    internal float CellHeight => layout.CellHeight;

    /// <summary>True while the side is filed in the fine cells.</summary>
    internal bool IsFine => ReferenceEquals(layout, fine);

    /// <summary>Walkers filed in the grid.</summary>
    internal int Count { get; private set; }

    /// <summary>Lays the cells over the rectangle and files every walker again.</summary>
    internal void Configure(float minX, float maxX, float minY, float maxY)
    {
        bool wasFine = IsFine;
        // Room for a crowd in each cell from the start: a cell that grows during the battle allocates in a frame.
        coarse = new Layout(minX, maxX, minY, maxY, CellSize, 8);
        fine = new Layout(minX, maxX, minY, maxY, CellSize / 2f, 8);
        layout = wasFine ? fine : coarse;
        FileAll();
    }

    // Monotone in the coordinate (so a box of cells holds every point of the same box) and total: NaN and
    // points beyond the field land in a border cell.
    internal int Column(float x)
    {
        var l = layout;
        float t = (x - l.OriginX) * l.InverseWidth;
        if (!(t >= 0f)) return 0;
        return t >= l.Columns ? l.Columns - 1 : (int)t;
    }

    internal int Row(float y)
    {
        var l = layout;
        float t = (y - l.OriginY) * l.InverseHeight;
        if (!(t >= 0f)) return 0;
        return t >= l.Rows ? l.Rows - 1 : (int)t;
    }

    private int CellOf(Vector3 p) => Row(p.Y) * layout.Columns + Column(p.X);

    internal int CountIn(int cell) => layout.Counts[cell];

    /// <summary>The smallest box of cells holding every filed walker; false when none is filed.</summary>
    internal bool Occupied(out int left, out int bottom, out int right, out int top)
    {
        if (extentStale) MeasureExtent();
        left = minColumn;
        bottom = minRow;
        right = maxColumn;
        top = maxRow;
        return Count > 0;
    }

    private void MeasureExtent()
    {
        var l = layout;
        extentStale = false;
        minRow = 0;
        maxRow = l.Rows - 1;
        while (minRow <= maxRow && l.RowCounts[minRow] == 0) minRow++;
        while (maxRow >= minRow && l.RowCounts[maxRow] == 0) maxRow--;
        minColumn = 0;
        maxColumn = l.Columns - 1;
        while (minColumn <= maxColumn && l.ColumnCounts[minColumn] == 0) minColumn++;
        while (maxColumn >= minColumn && l.ColumnCounts[maxColumn] == 0) maxColumn--;
    }

    /// <summary>
    /// The square of a lower bound on the 2-D distance from the point to anything filed in the cell; border cells
    /// reach out for ever, since points beyond the field are filed there.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal float GapSquared(int column, int row, float x, float y)
    {
        var l = layout;
        float dx = 0f, dy = 0f;
        float left = l.OriginX + column * l.CellWidth, bottom = l.OriginY + row * l.CellHeight;
        if (column > 0 && x < left) dx = left - x;
        else if (column < l.Columns - 1 && x > left + l.CellWidth) dx = x - (left + l.CellWidth);
        if (row > 0 && y < bottom) dy = bottom - y;
        else if (row < l.Rows - 1 && y > bottom + l.CellHeight) dy = y - (bottom + l.CellHeight);
        // Shrunk a little for the rounding of the edges and of the distances compared against it.
        dx = MathF.Max(dx * 0.999f - 1e-4f, 0f);
        dy = MathF.Max(dy * 0.999f - 1e-4f, 0f);
        return dx * dx + dy * dy;
    }

    internal CellEntry[] UnitsIn(int cell) => layout.Cells[cell];

    /// <summary>
    /// The nearest live walker in the lane (-1: any) whose y lies between the two bounds, by 3-D distance to the
    /// point; equal distances go to the first registered, as a walk of the set in order would choose.
    /// </summary>
    internal MovingCharacterUnit? Nearest(Vector3 from, float minY, float maxY, int lane, out float bestSq)
    {
        // With every walker and the point on the plane z = 0 the cells' copies give the 3-D distance exactly, so
        // the search reads no walker but the few that win; a destroyed winner (its object gone before its removal
        // ran) sends the search through the careful form, which skips the destroyed as it goes.
        if (offPlane == 0 && from.Z == 0f)
        {
            var found = NearestBy<OnPlane>(from, minY, maxY, lane, out bestSq);
            if (found is null || !found.IsDestroyed) return found;
        }
        return NearestBy<Careful>(from, minY, maxY, lane, out bestSq);
    }

    /// <summary>How far a candidate is, given its flat distance from the cell's copy: NaN passes it over.</summary>
    private interface IDistanceRule
    {
        float Of(in CellEntry entry, Vector3 from, float flatSq);
    }

    /// <summary>Walkers and the point all at z = 0: the flat distance is the 3-D one, and no walker is read.</summary>
    private readonly struct OnPlane : IDistanceRule
    {
        public float Of(in CellEntry entry, Vector3 from, float flatSq) => flatSq;
    }

    /// <summary>The walker's own 3-D position, the destroyed skipped (their objects go before their removal runs).</summary>
    private readonly struct Careful : IDistanceRule
    {
        public float Of(in CellEntry entry, Vector3 from, float flatSq) =>
            entry.Unit.IsDestroyed ? float.NaN : Vector3.DistanceSquared(from, entry.Unit.Body.Position);
    }

    // A struct rule, so each form is compiled on its own with its distance inlined.
    private MovingCharacterUnit? NearestBy<TRule>(Vector3 from, float minY, float maxY, int lane, out float bestSq)
        where TRule : struct, IDistanceRule
    {
        MovingCharacterUnit? best = null;
        bestSq = float.PositiveInfinity;
        if (!Occupied(out int left, out int bottom, out int right, out int top)) return null;
        var l = layout;
        int columns = l.Columns;
        var counts = l.Counts;
        var cells = l.Cells;
        float cellWidth = l.CellWidth, cellHeight = l.CellHeight;
        int column = Column(from.X), row = Row(from.Y);
        // Rings of cells around the point's cell, nearest first, over the box of cells that hold any walker. A unit
        // in ring r lies more than (r - 1) cells away on some axis, so once that bound passes the best so far no
        // farther ring can win or tie.
        int lastRing = Math.Max(Math.Max(column - left, right - column), Math.Max(row - bottom, top - row));
        float step = MathF.Min(cellWidth, cellHeight);
        for (int ring = 0; ring <= lastRing; ring++)
        {
            if (best is not null && ring > 1)
            {
                float bound = (ring - 1) * step;
                if (bound * bound > bestSq * 1.0001f) break;
            }
            int lastRow = Math.Min(row + ring, top);
            for (int y = Math.Max(row - ring, bottom); y <= lastRow; y++)
            {
                bool edgeRow = y == row - ring || y == row + ring;
                int x = Math.Max(column - ring, left);
                int lastColumn = Math.Min(column + ring, right);
                // Inside rows of a ring hold only its two end cells.
                int stride = edgeRow ? 1 : 2 * ring;
                if (!edgeRow && x != column - ring) x = column + ring;
                for (; x <= lastColumn; x += stride)
                {
                    int cell = y * columns + x;
                    int inCell = counts[cell];
                    if (inCell == 0 || (best is not null && GapSquared(x, y, from.X, from.Y) > bestSq)) continue;
                    var entries = cells[cell];
                    for (int i = inCell - 1; i >= 0; i--)
                    {
                        // Distance first, from the cell's copy of the position: most candidates are never read. The
                        // flat distance is never more than the 3-D one (a rounded sum only grows with its terms).
                        ref readonly var entry = ref entries[i];
                        var q = entry.Position;
                        if (q.Y < minY || q.Y > maxY) continue;
                        float dx = q.X - from.X, dy = q.Y - from.Y;
                        float flatSq = dx * dx + dy * dy;
                        if (!(flatSq <= bestSq)) continue;
                        float sq = default(TRule).Of(in entry, from, flatSq);
                        if (!(sq <= bestSq)) continue;
                        var unit = entry.Unit;
                        if (sq == bestSq && (best is null || OrderOf(unit, side) > OrderOf(best, side))) continue;
                        if (lane != -1 && unit.Lane != lane) continue;
                        best = unit;
                        bestSq = sq;
                    }
                }
            }
        }
        return best;
    }

    internal static long OrderOf(MovingCharacterUnit unit, bool side) => unit.GridLink(side).Order;

    internal void Reserve(int count)
    {
        if (members.Length < count) Array.Resize(ref members, count);
    }

    internal void Add(MovingCharacterUnit unit, long order)
    {
        ref var link = ref unit.GridLink(side);
        // A walker stands in one registry at a time: joining this one takes it out of the grid it was left in.
        if (link.Grid is not null) link.Grid.Remove(unit);
        link.Grid = this;
        link.Order = order;
        if (Count == members.Length) Array.Resize(ref members, members.Length * 2);
        link.Member = Count;
        members[Count++] = unit;
        var p = unit.Body.Position;
        link.Cell = CellOf(p);
        Insert(unit, p, ref link);
        NotePlane(ref link, p.Z);
        if (Count >= FineFrom && !IsFine) Switch(fine);
    }

    internal void Remove(MovingCharacterUnit unit)
    {
        ref var link = ref unit.GridLink(side);
        if (!ReferenceEquals(link.Grid, this)) return;
        Take(ref link);
        NotePlane(ref link, 0f);
        int last = --Count;
        var moved = members[last];
        members[link.Member] = moved;
        moved.GridLink(side).Member = link.Member;
        members[last] = null!;
        link.Grid = null;
        if (Count < CoarseBelow && IsFine) Switch(coarse);
    }

    internal void Clear()
    {
        for (int i = 0; i < Count; i++)
        {
            ref var link = ref members[i].GridLink(side);
            link.Grid = null;
            link.OffPlane = false;
            members[i] = null!;
        }
        Count = 0;
        offPlane = 0;
        Empty(layout);
        layout = coarse;
    }

    /// <summary>Files the walker under the cell of its present position if it has crossed into another.</summary>
    internal void Relocate(MovingCharacterUnit unit, ref UnitGridLink link)
    {
        var p = unit.Body.Position;
        if (p.Z != 0f | link.OffPlane) NotePlane(ref link, p.Z);
        int cell = CellOf(p);
        if (cell == link.Cell)
        {
            layout.Cells[cell][link.Slot].Position = new Vector2(p.X, p.Y);
            return;
        }
        Take(ref link);
        link.Cell = cell;
        Insert(unit, p, ref link);
    }

    // NaN counts as off the plane: the careful search decides for it as before.
    private void NotePlane(ref UnitGridLink link, float z)
    {
        bool off = z != 0f;
        if (off == link.OffPlane) return;
        link.OffPlane = off;
        offPlane += off ? 1 : -1;
    }

    /// <summary>Files every walker again, for moves the registry was not told of.</summary>
    internal void Resync()
    {
        for (int i = 0; i < Count; i++)
        {
            var unit = members[i];
            Relocate(unit, ref unit.GridLink(side));
        }
    }

    // Both sizes are laid out up front and kept: crossing the threshold back and forth allocates nothing.
    private void Switch(Layout next)
    {
        Empty(layout);
        layout = next;
        FileAll();
    }

    private void FileAll()
    {
        extentStale = true;
        for (int i = 0; i < Count; i++)
        {
            ref var link = ref members[i].GridLink(side);
            var p = members[i].Body.Position;
            link.Cell = CellOf(p);
            Insert(members[i], p, ref link);
            NotePlane(ref link, p.Z);
        }
    }

    private void Empty(Layout l)
    {
        for (int c = 0; c < l.Cells.Length; c++)
        {
            Array.Clear(l.Cells[c], 0, l.Counts[c]);
            l.Counts[c] = 0;
        }
        Array.Clear(l.RowCounts);
        Array.Clear(l.ColumnCounts);
        extentStale = true;
    }

    private void Insert(MovingCharacterUnit unit, Vector3 position, ref UnitGridLink link)
    {
        var l = layout;
        ref var cell = ref l.Cells[link.Cell];
        int n = l.Counts[link.Cell];
        if (n == cell.Length) Array.Resize(ref cell, n * 2);
        cell[n] = new CellEntry(unit, position);
        link.Slot = n;
        l.Counts[link.Cell] = n + 1;
        // The box only changes when a row or a column gains its first walker or loses its last.
        if (l.RowCounts[link.Cell / l.Columns]++ == 0 | l.ColumnCounts[link.Cell % l.Columns]++ == 0) extentStale = true;
    }

    private void Take(ref UnitGridLink link)
    {
        var l = layout;
        var cell = l.Cells[link.Cell];
        int last = --l.Counts[link.Cell];
        var moved = cell[last];
        cell[link.Slot] = moved;
        moved.Unit.GridLink(side).Slot = link.Slot;
        cell[last] = default;
        if (--l.RowCounts[link.Cell / l.Columns] == 0 | --l.ColumnCounts[link.Cell % l.Columns] == 0) extentStale = true;
    }

    /// <summary>One cell size laid over the field: the cells with their walkers and the walkers per row and column.</summary>
    private sealed class Layout
    {
        public readonly int Columns, Rows;
        public readonly float OriginX, OriginY, CellWidth, CellHeight, InverseWidth, InverseHeight;
        public readonly CellEntry[][] Cells;
        public readonly int[] Counts, RowCounts, ColumnCounts;

        public Layout()
            : this(0f, 0f, 0f, 0f, CellSize, 4)
        {
        }

        public Layout(float minX, float maxX, float minY, float maxY, float size, int room)
        {
            Columns = CellsAlong(maxX - minX, size);
            Rows = CellsAlong(maxY - minY, size);
            OriginX = float.IsFinite(minX) ? minX : 0f;
            OriginY = float.IsFinite(minY) ? minY : 0f;
            CellWidth = Columns > 1 ? (maxX - minX) / Columns : size;
            CellHeight = Rows > 1 ? (maxY - minY) / Rows : size;
            InverseWidth = 1f / CellWidth;
            InverseHeight = 1f / CellHeight;
            Cells = new CellEntry[Columns * Rows][];
            for (int i = 0; i < Cells.Length; i++) Cells[i] = new CellEntry[room];
            Counts = new int[Cells.Length];
            RowCounts = new int[Rows];
            ColumnCounts = new int[Columns];
        }

        private static int CellsAlong(float length, float size) =>
            float.IsFinite(length) && length > size ? Math.Min(MaxCellsPerAxis, (int)MathF.Ceiling(length / size)) : 1;
    }
}

/// <summary>A walker filed in a cell and where on the field (x, y) it stood when last filed or moved.</summary>
internal struct CellEntry
{
    public MovingCharacterUnit Unit;
    public Vector2 Position;

    public CellEntry(MovingCharacterUnit unit, Vector3 position)
    {
        Unit = unit;
        Position = new Vector2(position.X, position.Y);
    }
}

/// <summary>A walker's place in one side's grid.</summary>
internal struct UnitGridLink
{
    public UnitGrid? Grid;
    public int Cell;
    public int Slot;
    public int Member;
    public long Order;
    public bool OffPlane;
}
