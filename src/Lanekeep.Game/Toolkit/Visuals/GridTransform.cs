using System.Numerics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Toolkit;

/// <summary>Lays its children out in a grid centred on itself, row by row from the top left.</summary>
public sealed class GridTransform : Behaviour
{
    /// <summary>Children per row; 0 or less stops the layout.</summary>
    public int maxColumns = 5;

    /// <summary>Distance between neighbouring columns (x) and rows (y).</summary>
    public Vector2 spacing;

    protected override void Update() => Arrange();

    /// <summary>Places every child now.</summary>
    public void Arrange()
    {
        int n = Transform.ChildCount;
        if (maxColumns <= 0 || n == 0) return;
        int rows = (n + maxColumns - 1) / maxColumns;
        int widestGaps = Math.Min(maxColumns, n) - 1;
        int rowGaps = Math.Max(rows - 1, 0);
        for (int k = 0; k < n; k++)
        {
            int r = k / maxColumns;
            int q = k % maxColumns;
            var p = new Vector3(spacing.X * q - spacing.X * widestGaps / 2f, spacing.Y * rowGaps / 2f - spacing.Y * r, 0f);
            var child = Transform.GetChild(k);
            if (child.LocalPosition != p) child.LocalPosition = p;
        }
    }
}
