using Lanekeep.Engine.Mathematics;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// Lays a point at its object's world position each frame (after LateUpdate) while <see cref="Emitting"/>, spaced at
/// least <see cref="MinVertexDistance"/> apart, and drops points older than <see cref="Time"/> game seconds.
/// Index 0 is the oldest point; the object's current position is the head.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<TrailPoint> points = new(32);
    // Expired points are skipped from the front and compacted away in bulk, not shifted out every frame.
    private int first;

    /// <summary>Lifetime of a point in game seconds.</summary>
    public float Time { get; set; } = 1f;

    public float MinVertexDistance { get; set; } = 0.1f;

    public bool Emitting { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public Material? Material { get; set; }

    public override DrawKind DrawKind => DrawKind.Trail;

    public override bool IsVisible => PointCount > 0;

    public int PointCount => points.Count - first;

    public TrailPoint GetPoint(int index) => (uint)index < (uint)PointCount ? points[first + index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Vector3 HeadPosition => Transform.Position;

    public void Clear()
    {
        points.Clear();
        first = 0;
    }

    /// <summary>Width at fraction <paramref name="t"/> of the trail: 0 at the head, 1 at the oldest point.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    public Color ColorAt(float t)
    {
        var c = Color.Lerp(StartColor, EndColor, t);
        return Material is { } m ? m.Apply(c) : c;
    }

    internal void Record()
    {
        double now = Host.Clocks.GameTime;
        while (first < points.Count && now - points[first].Time > Time) first++;
        if (first == points.Count) Clear();
        else if (first > 32 && first * 2 > points.Count)
        {
            points.RemoveRange(0, first);
            first = 0;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        if (PointCount == 0 || Vector3.DistanceSquared(points[^1].Position, pos) >= MinVertexDistance * MinVertexDistance)
            points.Add(new TrailPoint(pos, now));
    }

    private Hosting.GameHost Host => Hosting.GameHost.Current;

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Clear();
    }
}
