using System.Numerics;
using Lanekeep.Engine.Diagnostics;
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

    /// <summary>Pictures painted so far; see <see cref="Total"/>.</summary>
    public int Done => done;

    public int Total => jobs.Count;

    private int done;
    private float cacheChecked = -1f;

    /// <summary>How far the book is, 0 to 1: pictures painted, or the part of the cache file checked when it is read.</summary>
    public float Progress => Volatile.Read(ref cacheChecked) is >= 0f and var c ? c : Total > 0 ? (float)done / Total : 0f;

    public IEnumerable<ArtPictureInputs> Inputs =>
        jobs.Select(j => new ArtPictureInputs(j.Key, j.Width, j.Height, j.Pivot, j.PixelsPerUnit, j.Border));

    /// <summary>
    /// Reads the pictures from <paramref name="cachePath"/> when it was written for exactly these pictures by this
    /// painting code; otherwise paints them and writes the cache in the background for the next start.
    /// </summary>
    public ArtBook Paint(string? cachePath)
    {
        if (cachePath is null) return Paint();
        string key = ArtCacheKey.Compute(ArtCacheKey.CodeBuild, Inputs);
        var entries = jobs.Select(j => new ArtCacheEntry(j.Key, j.Width, j.Height)).ToArray();
        var cached = ArtCacheFile.TryRead(cachePath, key, entries, out string refusal,
            progress: f => Volatile.Write(ref cacheChecked, f), repaint: (i, into) => PaintInto(jobs[i], into));
        if (cached is not null)
        {
            var book = new ArtBook();
            for (int i = 0; i < jobs.Count; i++)
                book.Add(jobs[i].Key, Sprite.Whole(cached[i], jobs[i].Pivot, jobs[i].PixelsPerUnit), jobs[i].Border);
            done = jobs.Count;
            return book;
        }
        Volatile.Write(ref cacheChecked, -1f);
        Log.Write($"Art cache '{cachePath}' not used: {refusal}; painting the art and caching it.");
        var painted = Paint();
        var textures = painted.Keys.Select(k => painted.Get(k).Texture).ToArray();
        // The window may drop the pixels once they are on the GPU; not before they are in the file.
        foreach (var t in textures) t.BeginKeep();
        _ = Task.Run(() =>
        {
            try { ArtCacheFile.Write(cachePath, key, textures); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write($"Warning: could not write the art cache '{cachePath}': {e.Message}");
            }
            finally
            {
                foreach (var t in textures) t.EndKeep();
            }
        });
        return painted;
    }

    private static void PaintInto(Job job, Span<uint> into)
    {
        var canvas = new Canvas(job.Width, job.Height);
        job.Paint(canvas);
        canvas.ToTexture(job.Key).Pixels.CopyTo(into);
    }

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
            Interlocked.Increment(ref done);
        });
        var book = new ArtBook();
        for (int i = 0; i < jobs.Count; i++) book.Add(jobs[i].Key, sprites[i], jobs[i].Border);
        return book;
    }
}
