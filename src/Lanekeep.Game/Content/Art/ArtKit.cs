using System.Runtime;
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
    /// painting code; otherwise paints them in the background (see <see cref="ArtBook.Progress"/>) and writes the
    /// cache for the next start.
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
        return PaintInBackground(cachePath, key, entries);
    }

    /// <summary>
    /// Returns the book at once and paints in the background, the big pictures first, then writes the cache and
    /// from then on reads pictures not yet used from it, so the painted pixels can go. A picture asked for before
    /// the painters reach it is painted by the one asking (and only once).
    /// </summary>
    private ArtBook PaintInBackground(string cachePath, string key, ArtCacheEntry[] entries)
    {
        var source = new PaintedSource(jobs.Select(j => new Lazy<uint[]>(() => PaintPixels(j), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray());
        var book = new ArtBook(() => Total > 0 ? (float)Volatile.Read(ref done) / Total : 1f);
        for (int i = 0; i < jobs.Count; i++)
        {
            var job = jobs[i];
            int at = i;
            var texture = new Texture(job.Key, job.Width, job.Height, into => source.Fetch(at, into));
            book.Add(job.Key, Sprite.Whole(texture, job.Pivot, job.PixelsPerUnit), job.Border);
        }
        var order = Enumerable.Range(0, jobs.Count).OrderByDescending(i => jobs[i].Width * jobs[i].Height).ToArray();
        var painted = source.Painted!;
        book.Completion = Task.Run(() =>
        {
            bool whole = true;
            Parallel.ForEach(order, i =>
            {
                try { _ = painted[i].Value; }
                catch (Exception e)
                {
                    // Counted all the same, so the loading bar does not wait for ever; whoever draws it sees the error.
                    whole = false;
                    Log.Error($"Error: painting '{jobs[i].Key}' failed: {e.Message}");
                }
                finally { Interlocked.Increment(ref done); }
            });
            if (!whole) return;
            try { ArtCacheFile.Write(cachePath, key, entries, i => painted[i].Value); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Write($"Warning: could not write the art cache '{cachePath}': {e.Message}");
                return;
            }
            var cached = ArtCacheFile.TryRead(cachePath, key, entries, out string refusal, repaint: (i, into) => PaintInto(jobs[i], into));
            if (cached is null)
            {
                Log.Write($"Warning: the art cache just written does not read back ({refusal}); keeping the painted art.");
                return;
            }
            source.SwitchTo(cached);
            painted = null!;
            // Painting leaves a few hundred MiB of canvases and pictures behind on the large object heap: give it back now, once.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });
        return book;
    }

    /// <summary>Where the pixels of a book painted in the background come from: the painters, then the cache file.</summary>
    private sealed class PaintedSource(Lazy<uint[]>[] painted)
    {
        private Lazy<uint[]>[]? painted = painted;
        private Texture[]? cached;

        public Lazy<uint[]>[]? Painted => painted;

        public void Fetch(int index, Span<uint> into)
        {
            // The painted arrays go only after the file is in place, so one of the two is always there.
            var fromPainters = Volatile.Read(ref painted);
            if (Volatile.Read(ref cached) is { } file) file[index].CopyPixels(into);
            else fromPainters![index].Value.CopyTo(into);
        }

        public void SwitchTo(Texture[] file)
        {
            Volatile.Write(ref cached, file);
            Volatile.Write(ref painted, null);
        }
    }

    private static uint[] PaintPixels(Job job)
    {
        var canvas = new Canvas(job.Width, job.Height);
        job.Paint(canvas);
        return canvas.ToTexture(job.Key).Pixels;
    }

    private static void PaintInto(Job job, Span<uint> into) => PaintPixels(job).CopyTo(into);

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
