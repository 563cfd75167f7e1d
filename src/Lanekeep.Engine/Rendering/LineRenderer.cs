using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Engine.Rendering;

/// <summary>A polyline with width and colour interpolated from start to end along its points.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> positions = new();

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>True: positions are world points. False: local to this object (drawn with its world matrix).</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public Material? Material { get; set; }

    public override DrawKind DrawKind => DrawKind.Line;

    public override bool IsVisible => positions.Count >= 2;

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            value = Math.Max(0, value);
            while (positions.Count > value) positions.RemoveAt(positions.Count - 1);
            while (positions.Count < value) positions.Add(Vector3.Zero);
        }
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        for (int i = 0; i < points.Length; i++) positions.Add(points[i]);
    }

    /// <summary>Point <paramref name="index"/> in world space whichever space the line uses.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? positions[index] : Vector3.Transform(positions[index], Transform.WorldMatrix);

    /// <summary>Width at fraction <paramref name="t"/> (0 start … 1 end) of the line.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    public Color ColorAt(float t)
    {
        var c = Color.Lerp(StartColor, EndColor, t);
        return Material is { } m ? m.Apply(c) : c;
    }
}
