using System.Numerics;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Content.Art;

/// <summary>
/// Collects the pictures to paint and paints them all at once, in parallel, filing them in the book in the order
/// they were asked for. Each picture paints from its own inputs only, so the result never depends on timing.
/// </summary>
internal sealed class ArtKit
{
    public const float PixelsPerUnit = 100f;

    /// <summary>World sprites carry about 3 px of outline at full scale, interface pieces 4 px.</summary>
    public const float WorldOutline = 3f;
    public const float UiOutline = 4f;

    private readonly List<Job> jobs = [];

    private sealed record Job(string Key, int Width, int Height, Action<Canvas> Paint, Vector2? Pivot, float PixelsPerUnit, NineSlice? Border);

    public void Add(string key, int width, int height, Action<Canvas> paint,
        Vector2? pivot = null, float pixelsPerUnit = PixelsPerUnit, NineSlice? border = null) =>
        jobs.Add(new Job(key, width, height, paint, pivot, pixelsPerUnit, border));

    public ArtBook Paint()
    {
        var sprites = new Sprite[jobs.Count];
        // Big pictures first so the long ones do not end up alone at the tail.
        var order = Enumerable.Range(0, jobs.Count).OrderByDescending(i => jobs[i].Width * jobs[i].Height).ToArray();
        Parallel.ForEach(order, i =>
        {
            var job = jobs[i];
            var canvas = new Canvas(job.Width, job.Height);
            job.Paint(canvas);
            sprites[i] = Sprite.Whole(canvas.ToTexture(job.Key), job.Pivot, job.PixelsPerUnit);
        });
        var book = new ArtBook();
        for (int i = 0; i < jobs.Count; i++) book.Add(jobs[i].Key, sprites[i], jobs[i].Border);
        return book;
    }
}
