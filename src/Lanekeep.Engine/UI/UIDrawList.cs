namespace Lanekeep.Engine.UI;

/// <summary>
/// What the interface wants drawn this frame, reused between frames. Batches come world canvases first (by sorting
/// key, to merge with the sprites), then screen canvases by sort order; each batch and its items run back to front.
/// </summary>
public sealed class UIDrawList
{
    internal readonly List<UIDrawItem> items = new(256);
    internal readonly List<UIDrawBatch> batches = new(8);

    public IReadOnlyList<UIDrawItem> Items => items;

    public IReadOnlyList<UIDrawBatch> Batches => batches;

    internal void Clear()
    {
        items.Clear();
        batches.Clear();
    }
}
