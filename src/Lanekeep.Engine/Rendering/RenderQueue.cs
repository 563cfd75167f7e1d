using Lanekeep.Engine.Hosting;

namespace Lanekeep.Engine.Rendering;

/// <summary>
/// Everything registered for drawing, and the sorted draw list built from it on demand. Order: sorting layer
/// (as defined in <see cref="SortingLayers"/>), then sorting order, then registration order. No depth test:
/// z never hides anything. Steady frames allocate nothing; the list only grows.
/// </summary>
public sealed class RenderQueue : HostModule
{
    private readonly List<Entry> entries = new(256);
    private readonly List<TrailRenderer> trails = new();
    private DrawItem[] gathered = new DrawItem[256];
    private DrawItem[] items = new DrawItem[256];
    private SortKey[] keys = new SortKey[256];
    private int count;
    private int previousCount;
    private long nextSerial;

    private struct Entry
    {
        public IWorldDrawable Drawable;
        public long Serial;
    }

    // Sorting small keys and moving each big item once beats sorting the items themselves.
    private struct SortKey
    {
        public long LayerAndOrder;
        public long Serial;
        public int Index;
    }

    private static readonly Comparison<SortKey> ByKey = static (a, b) =>
        a.LayerAndOrder != b.LayerAndOrder ? a.LayerAndOrder.CompareTo(b.LayerAndOrder) : a.Serial.CompareTo(b.Serial);

    public static RenderQueue Current => GameHost.Current.Module<RenderQueue>();

    public int RegisteredCount => entries.Count;

    /// <summary>The list from the last <see cref="Collect"/>.</summary>
    public ReadOnlySpan<DrawItem> Items => new(items, 0, count);

    public void Register(IWorldDrawable drawable)
    {
        for (int i = 0; i < entries.Count; i++)
            if (ReferenceEquals(entries[i].Drawable, drawable)) return;
        entries.Add(new Entry { Drawable = drawable, Serial = nextSerial++ });
        if (drawable is TrailRenderer t) trails.Add(t);
    }

    public void Unregister(IWorldDrawable drawable)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (!ReferenceEquals(entries[i].Drawable, drawable)) continue;
            // Swap-remove: the serial keeps ties stable, so list position does not matter.
            int last = entries.Count - 1;
            entries[i] = entries[last];
            entries.RemoveAt(last);
            break;
        }
        if (drawable is TrailRenderer t) trails.Remove(t);
    }

    /// <summary>Builds and sorts the draw list of everything visible now.</summary>
    public ReadOnlySpan<DrawItem> Collect()
    {
        var layers = Host.Module<SortingLayers>();
        if (items.Length < entries.Count)
        {
            int size = Math.Max(entries.Count, items.Length * 2);
            items = new DrawItem[size];
            gathered = new DrawItem[size];
            keys = new SortKey[size];
        }
        count = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var d = e.Drawable;
            if (!d.IsVisible) continue;
            ref var item = ref gathered[count];
            item = default;
            item.Kind = d.DrawKind;
            item.Source = d;
            item.LayerIndex = layers.IndexOf(d.SortingLayerName);
            item.Order = d.SortingOrder;
            item.Serial = e.Serial;
            item.WorldMatrix = d.WorldMatrix;
            if (d is SpriteRenderer s)
            {
                item.Sprite = s.Sprite;
                item.Color = s.FinalColor;
                item.Size = s.Size;
                item.FlipX = s.FlipX;
                item.FlipY = s.FlipY;
            }
            keys[count] = new SortKey { LayerAndOrder = SortingLayers.Key(item.LayerIndex, item.Order), Serial = e.Serial, Index = count };
            count++;
        }
        keys.AsSpan(0, count).Sort(ByKey);
        for (int i = 0; i < count; i++)
        {
            items[i] = gathered[keys[i].Index];
            gathered[keys[i].Index].Source = null!;
        }
        // Drop references left from a longer list so destroyed objects are not kept alive.
        for (int i = count; i < previousCount; i++) items[i] = default;
        previousCount = count;
        return new ReadOnlySpan<DrawItem>(items, 0, count);
    }

    protected internal override void OnPhase(FramePhase phase)
    {
        // Trails sample after LateUpdate so that every move of the frame is in.
        if (phase != FramePhase.Layout) return;
        for (int i = 0; i < trails.Count; i++) trails[i].Record();
    }
}
