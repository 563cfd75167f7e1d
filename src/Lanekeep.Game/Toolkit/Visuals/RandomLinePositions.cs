using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Toolkit;

/// <summary>Draws a random zigzag that climbs (a lightning bolt) on the line renderer of its object.</summary>
public sealed class RandomLinePositions : Behaviour
{
    /// <summary>Least (x) and most (y) climb between two points.</summary>
    public Vector2 UpMoveRandom = new(0.2f, 0.5f);

    /// <summary>Least (x) and most (y) sideways place of each point.</summary>
    public Vector2 LeftRightRandom = new(-0.2f, 0.2f);

    public int MaxLinePoints = 8;

    private Vector3[] points = Array.Empty<Vector3>();

    /// <summary>Makes a fresh line of <see cref="MaxLinePoints"/> points, the first at height 0.</summary>
    public void GenerateLine()
    {
        var line = GetComponent<LineRenderer>();
        if (line is null) return;
        int n = Math.Max(MaxLinePoints, 0);
        if (points.Length != n) points = new Vector3[n];
        var random = GameHost.Current.Random;
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) y += random.Range(UpMoveRandom.X, UpMoveRandom.Y);
            points[i] = new Vector3(random.Range(LeftRightRandom.X, LeftRightRandom.Y), y, 0f);
        }
        line.SetPositions(points);
    }
}
