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

    // Per track: no other track of this clip drives the same property of the same path, so what it writes is read
    // by no other track of a pass. Kept in step with the track list.
    private bool[] alone = Array.Empty<bool>();
    // The tracks a pass must still apply while the lone tracks that hold one value stand still, as of a count of
    // key edits; made again after any edit (clips are built before play, so in play this is made once). One
    // object, so a host on another thread sharing the clip never reads half of it.
    private MovingPlan? plan;

    private sealed record MovingPlan(int Edits, int Count, int[] Tracks);

    internal bool[] AloneTracks => alone;

    /// <summary>The tracks that are not lone tracks holding one value, in track order.</summary>
    internal int[] MovingTracks(int edits)
    {
        if (plan is { } p && p.Edits == edits && p.Count == tracks.Count) return p.Tracks;
        var list = new List<int>(tracks.Count);
        for (int i = 0; i < tracks.Count; i++)
            if (!(alone[i] && tracks[i].Holds)) list.Add(i);
        var made = new MovingPlan(edits, tracks.Count, list.ToArray());
        plan = made;
        return made.Tracks;
    }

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
        var flags = new bool[tracks.Count];
        for (int i = 0; i < flags.Length; i++)
        {
            flags[i] = true;
            for (int j = 0; j < flags.Length; j++)
                if (i != j && tracks[i].Property == tracks[j].Property && string.Equals(tracks[i].Path, tracks[j].Path, StringComparison.Ordinal)) { flags[i] = false; break; }
        }
        alone = flags;
        return this;
    }
}
