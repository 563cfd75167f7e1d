using System.Numerics;

namespace Lanekeep.Game.Units;

/// <summary>
/// Where one side's walking units stand: a uniform grid of cells over the field. A walker is filed under the cell
/// of its world position and moves to another cell only when it crosses a cell edge. Each walker carries the
/// order in which it joined its side's set, so the registry can answer in set order without walking the set.
/// Each cell keeps its walkers' positions as of their last step, so a search reads no walker it turns away.
/// Points outside the field go to the border cells; cells only narrow down candidates, the registry's own tests
/// decide.
/// </summary>
internal sealed class UnitGrid
{
    /// <summary>About one walker's reach: a target search, a splash or a trail touches a handful of cells.</summary>
    internal const float CellSize = 1f;

    private const int MaxCellsPerAxis = 256;

    private readonly bool side;
    private float originX, originY, inverseWidth, inverseHeight;
    private CellEntry[][] cells = { new CellEntry[4] };
    private int[] counts = new int[1];
    // Walkers per row and per column, and the box of cells that hold any: searches skip the empty field.
    private int[] rowCounts = new int[1];
    private int[] columnCounts = new int[1];
    private int minColumn, minRow, maxColumn = -1, maxRow = -1;
    private bool extentStale;
    private MovingCharacterUnit[] members = new MovingCharacterUnit[64];

    internal UnitGrid(bool side)
    {
        this.side = side;
        Columns = Rows = 1;
        CellWidth = CellHeight = CellSize;
        inverseWidth = inverseHeight = 1f / CellSize;
    }

    internal int Columns { get; private set; }

    internal int Rows { get; private set; }

    internal float CellWidth { get; private set; }

    internal float CellHeight { get; private set; }

    /// <summary>Walkers filed in the grid.</summary>
    internal int Count { get; private set; }

    /// <summary>Lays the cells over the rectangle and files every walker again.</summary>
    internal void Configure(float minX, float maxX, float minY, float maxY)
    {
        Columns = CellsAlong(maxX - minX);
        Rows = CellsAlong(maxY - minY);
        originX = float.IsFinite(minX) ? minX : 0f;
        originY = float.IsFinite(minY) ? minY : 0f;
        CellWidth = Columns > 1 ? (maxX - minX) / Columns : CellSize;
        CellHeight = Rows > 1 ? (maxY - minY) / Rows : CellSize;
        inverseWidth = 1f / CellWidth;
        inverseHeight = 1f / CellHeight;
        cells = new CellEntry[Columns * Rows][];
        for (int i = 0; i < cells.Length; i++) cells[i] = new CellEntry[4];
        counts = new int[cells.Length];
        rowCounts = new int[Rows];
        columnCounts = new int[Columns];
        extentStale = true;
        for (int i = 0; i < Count; i++)
        {
            ref var link = ref members[i].GridLink(side);
            var p = members[i].Transform.Position;
            link.Cell = CellOf(p);
            Insert(members[i], p, ref link);
        }
    }

    private static int CellsAlong(float length) =>
        float.IsFinite(length) && length > CellSize ? Math.Min(MaxCellsPerAxis, (int)MathF.Ceiling(length / CellSize)) : 1;

    // Monotone in the coordinate (so a box of cells holds every point of the same box) and total: NaN and
    // points beyond the field land in a border cell.
    internal int Column(float x)
    {
        float t = (x - originX) * inverseWidth;
        if (!(t >= 0f)) return 0;
        return t >= Columns ? Columns - 1 : (int)t;
    }

    internal int Row(float y)
    {
        float t = (y - originY) * inverseHeight;
        if (!(t >= 0f)) return 0;
        return t >= Rows ? Rows - 1 : (int)t;
    }

    private int CellOf(Vector3 p) => Row(p.Y) * Columns + Column(p.X);

    internal int CountIn(int cell) => counts[cell];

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
        extentStale = false;
        minRow = 0;
        maxRow = Rows - 1;
        while (minRow <= maxRow && rowCounts[minRow] == 0) minRow++;
        while (maxRow >= minRow && rowCounts[maxRow] == 0) maxRow--;
        minColumn = 0;
        maxColumn = Columns - 1;
        while (minColumn <= maxColumn && columnCounts[minColumn] == 0) minColumn++;
        while (maxColumn >= minColumn && columnCounts[maxColumn] == 0) maxColumn--;
    }

    /// <summary>
    /// The square of a lower bound on the 2-D distance from the point to anything filed in the cell; border cells
    /// reach out for ever, since points beyond the field are filed there.
    /// </summary>
    internal float GapSquared(int column, int row, float x, float y)
    {
        float dx = 0f, dy = 0f;
        float left = originX + column * CellWidth, bottom = originY + row * CellHeight;
        if (column > 0 && x < left) dx = left - x;
        else if (column < Columns - 1 && x > left + CellWidth) dx = x - (left + CellWidth);
        if (row > 0 && y < bottom) dy = bottom - y;
        else if (row < Rows - 1 && y > bottom + CellHeight) dy = y - (bottom + CellHeight);
        // Shrunk a little for the rounding of the edges and of the distances compared against it.
        dx = MathF.Max(dx * 0.999f - 1e-4f, 0f);
        dy = MathF.Max(dy * 0.999f - 1e-4f, 0f);
        return dx * dx + dy * dy;
    }

    internal CellEntry[] UnitsIn(int cell) => cells[cell];

    internal static long OrderOf(MovingCharacterUnit unit, bool side) => unit.GridLink(side).Order;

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
        var p = unit.Transform.Position;
        link.Cell = CellOf(p);
        Insert(unit, p, ref link);
    }

    internal void Remove(MovingCharacterUnit unit)
    {
        ref var link = ref unit.GridLink(side);
        if (!ReferenceEquals(link.Grid, this)) return;
        Take(ref link);
        int last = --Count;
        var moved = members[last];
        members[link.Member] = moved;
        moved.GridLink(side).Member = link.Member;
        members[last] = null!;
        link.Grid = null;
    }

    internal void Clear()
    {
        for (int i = 0; i < Count; i++)
        {
            members[i].GridLink(side).Grid = null;
            members[i] = null!;
        }
        Count = 0;
        for (int c = 0; c < cells.Length; c++)
        {
            Array.Clear(cells[c], 0, counts[c]);
            counts[c] = 0;
        }
        Array.Clear(rowCounts);
        Array.Clear(columnCounts);
        extentStale = true;
    }

    /// <summary>Files the walker under the cell of its present position if it has crossed into another.</summary>
    internal void Relocate(MovingCharacterUnit unit, ref UnitGridLink link)
    {
        var p = unit.Transform.Position;
        int cell = CellOf(p);
        if (cell == link.Cell)
        {
            cells[cell][link.Slot].Position = p;
            return;
        }
        Take(ref link);
        link.Cell = cell;
        Insert(unit, p, ref link);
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

    private void Insert(MovingCharacterUnit unit, Vector3 position, ref UnitGridLink link)
    {
        ref var cell = ref cells[link.Cell];
        int n = counts[link.Cell];
        if (n == cell.Length) Array.Resize(ref cell, n * 2);
        cell[n] = new CellEntry(unit, position);
        link.Slot = n;
        counts[link.Cell] = n + 1;
        // The box only changes when a row or a column gains its first walker or loses its last.
        if (rowCounts[link.Cell / Columns]++ == 0 | columnCounts[link.Cell % Columns]++ == 0) extentStale = true;
    }

    private void Take(ref UnitGridLink link)
    {
        var cell = cells[link.Cell];
        int last = --counts[link.Cell];
        var moved = cell[last];
        cell[link.Slot] = moved;
        moved.Unit.GridLink(side).Slot = link.Slot;
        cell[last] = default;
        if (--rowCounts[link.Cell / Columns] == 0 | --columnCounts[link.Cell % Columns] == 0) extentStale = true;
    }
}

/// <summary>A walker filed in a cell and where it stood when last filed or moved.</summary>
internal struct CellEntry
{
    public MovingCharacterUnit Unit;
    public Vector3 Position;

    public CellEntry(MovingCharacterUnit unit, Vector3 position)
    {
        Unit = unit;
        Position = position;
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
}
