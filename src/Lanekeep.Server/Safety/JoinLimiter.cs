using System.Collections.Concurrent;

namespace Lanekeep.Server.Safety;

/// <summary>Room creations and joins per user id, across that user's connections and reconnections.</summary>
public sealed class JoinLimiter
{
    private readonly ConcurrentDictionary<string, TokenBucket> buckets = new(StringComparer.Ordinal);
    private readonly RoomServerSettings settings;

    public JoinLimiter(RoomServerSettings settings) => this.settings = settings;

    public bool TryTake(string userId) =>
        buckets.GetOrAdd(userId, _ => new TokenBucket(settings.JoinBurst, settings.JoinsPerMinute / 60.0)).TryTake();

    /// <summary>Drops the buckets that are full again: they would allow the same as a new one.</summary>
    public void Sweep()
    {
        foreach (var (user, bucket) in buckets)
            if (bucket.IsIdleFor(TimeSpan.FromMinutes(1))) buckets.TryRemove(new KeyValuePair<string, TokenBucket>(user, bucket));
    }
}
