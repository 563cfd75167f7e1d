namespace Lanekeep.Engine.Animation;

/// <summary>A named stretch of animation: a length, a loop flag, timed events and optional property tracks.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> events = new();
    private readonly List<AnimationTrack> tracks = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length >= 0f)) throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}' needs a length of 0 or more.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    // The animator's per-frame passes index these directly rather than through the read-only interfaces.
    internal List<AnimationEvent> EventList => events;

    internal List<AnimationTrack> TrackList => tracks;

    /// <summary>
    /// Where the tracks are read after <paramref name="elapsed"/> seconds of play: the remainder of a division by
    /// the length when the clip loops, held at the end when it does not.
    /// </summary>
    public float SampleTime(double elapsed)
    {
        double length = Length;
        return Loop && length > 0.0 ? (float)Remainder(elapsed, length) : (float)Math.Min(elapsed, length);
    }

    // elapsed % length to the last bit, without the library call for the usual times. The rounded quotient is the
    // true one or one more; with one more, the true remainder is over half the length, so the fused step still
    // gives it exactly (less the length, which is added back exactly).
    private static double Remainder(double elapsed, double length)
    {
        if (elapsed >= 0.0 && elapsed < length) return elapsed;
        double q = Math.Floor(elapsed / length);
        if (!(elapsed > 0.0) || !(q < 1e15)) return elapsed % length;
        double r = Math.FusedMultiplyAdd(-q, length, elapsed);
        return r < 0.0 ? r + length : r;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        if (e.Time < 0f || e.Time > Length) throw new ArgumentOutOfRangeException(nameof(e), $"Event '{e.FunctionName}' at {e.Time} s lies outside clip '{Name}'.");
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationClip AddTrack(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }
}
