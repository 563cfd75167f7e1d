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
    private readonly Dictionary<IWorldDrawable, int> otherSlots = new(ReferenceEqualityComparer.Instance);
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
        if (SlotOf(drawable) >= 0) return;
        SetSlot(drawable, entries.Count);
        entries.Add(new Entry { Drawable = drawable, Serial = nextSerial++ });
        if (drawable is TrailRenderer t) trails.Add(t);
    }

    public void Unregister(IWorldDrawable drawable)
    {
        int i = SlotOf(drawable);
        if (i >= 0)
        {
            // Swap-remove: the serial keeps ties stable, so list position does not matter.
            int last = entries.Count - 1;
            var moved = entries[last];
            entries[i] = moved;
            entries.RemoveAt(last);
            if (i != last) SetSlot(moved.Drawable, i);
            ClearSlot(drawable);
        }
        if (drawable is TrailRenderer t) trails.Remove(t);
    }

    // Renderers carry their own slot; other drawables (world canvases) are few and go through a map.
    private int SlotOf(IWorldDrawable drawable)
    {
        int slot;
        if (drawable is Renderer r) slot = r.QueueSlot;
        else if (!otherSlots.TryGetValue(drawable, out slot)) return -1;
        // A slot from another host's queue does not count here.
        return slot >= 0 && slot < entries.Count && ReferenceEquals(entries[slot].Drawable, drawable) ? slot : -1;
    }

    private void SetSlot(IWorldDrawable drawable, int slot)
    {
        if (drawable is Renderer r) r.QueueSlot = slot;
        else otherSlots[drawable] = slot;
    }

    private void ClearSlot(IWorldDrawable drawable)
    {
        if (drawable is Renderer r) r.QueueSlot = -1;
        else otherSlots.Remove(drawable);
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
            item.IsStatic = d is Renderer { IsStatic: true };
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
