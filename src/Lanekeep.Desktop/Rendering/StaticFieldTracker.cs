using System.Numerics;
using Lanekeep.Engine.Rendering;
using EngineColor = Lanekeep.Engine.Mathematics.Color;

namespace Lanekeep.Desktop.Rendering;

/// <summary>
/// Finds the leading run of static items in the sorted draw list (they draw first, so a picture of them stands in
/// for them exactly) and tells when that picture is stale: an item came, went or changed, a texture was refreshed,
/// or the camera, background or viewport moved. Compares against a copy of the last run; allocates only when the
/// run grows past anything seen before.
/// </summary>
public sealed class StaticFieldTracker
{
    private struct Snapshot
    {
        public object? Source;
        public Sprite? Sprite;
        public int TextureVersion;
        public Matrix4x4 WorldMatrix;
        public EngineColor Color;
        public Vector2 Size;
        public bool FlipX, FlipY;
        public int LayerIndex, Order;
    }

    public readonly record struct View(Vector3 CameraPosition, float OrthographicSize, EngineColor Background, int Width, int Height);

    private Snapshot[] last = new Snapshot[16];
    private int lastCount = -1;
    private View lastView;

    /// <summary>How many leading items the cached picture holds, from the last <see cref="Update"/>.</summary>
    public int Count { get; private set; }

    /// <summary>How often the picture had to be drawn again.</summary>
    public int Redraws { get; private set; }

    /// <summary>
    /// Takes the frame's sorted items; <paramref name="stopKey"/> is the sorting key of the first thing drawn between
    /// them that is not an item (a world canvas), which ends the run. Returns true when the picture must be redrawn.
    /// </summary>
    public bool Update(ReadOnlySpan<DrawItem> items, long stopKey, in View view)
    {
        int n = 0;
        while (n < items.Length && items[n].IsStatic && SortingLayers.Key(items[n].LayerIndex, items[n].Order) < stopKey) n++;
        Count = n;
        bool stale = n != lastCount || view != lastView;
        if (last.Length < n) { Array.Resize(ref last, Math.Max(n, last.Length * 2)); stale = true; }
        for (int i = 0; i < n; i++)
        {
            ref readonly var item = ref items[i];
            var now = new Snapshot
            {
                Source = item.Source, Sprite = item.Sprite, TextureVersion = item.Sprite?.Texture.Version ?? 0,
                WorldMatrix = item.WorldMatrix, Color = item.Color, Size = item.Size, FlipX = item.FlipX, FlipY = item.FlipY,
                LayerIndex = item.LayerIndex, Order = item.Order,
            };
            ref var was = ref last[i];
            if (!stale && !Same(in was, in now)) stale = true;
            was = now;
        }
        // Drop references past the run so removed objects are not kept alive.
        for (int i = n; i < Math.Max(0, lastCount) && i < last.Length; i++) last[i] = default;
        lastCount = n;
        lastView = view;
        if (stale && n > 0) Redraws++;
        return stale && n > 0;
    }

    /// <summary>Forgets the picture (the target was lost or recreated), so the next update redraws it.</summary>
    public void Invalidate() => lastCount = -1;

    private static bool Same(in Snapshot a, in Snapshot b) =>
        ReferenceEquals(a.Source, b.Source) && ReferenceEquals(a.Sprite, b.Sprite) && a.TextureVersion == b.TextureVersion
        && a.WorldMatrix == b.WorldMatrix && a.Color == b.Color && a.Size == b.Size && a.FlipX == b.FlipX && a.FlipY == b.FlipY
        && a.LayerIndex == b.LayerIndex && a.Order == b.Order;
}
