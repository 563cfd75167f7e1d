/*
 * Tracks sessions by connection id and, beside them, a connection count per user id. TryAdd raises
 * the count before it lists the session, and Remove unlists the session before it lowers the
 * count. The two dictionaries share no lock, so a reader can briefly see them disagree.
 */
using System.Collections.Concurrent;
using Lanekeep.Server.Rooms;

namespace Lanekeep.Server.Sessions;

/// <summary>The live connections of this server, and the delivery of room messages to them.</summary>
public sealed class SessionRegistry : IRoomDelivery
{
    private readonly ConcurrentDictionary<string, ClientSession> sessions = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> perUser = new(StringComparer.Ordinal);

    public int Count => sessions.Count;

    public IEnumerable<ClientSession> All => sessions.Values;

    public int ConnectionsOf(string userId) => perUser.TryGetValue(userId, out var n) ? n : 0;

    /// <summary>Adds the session unless its user already has <paramref name="maxPerUser"/> connections.</summary>
    public bool TryAdd(ClientSession session, int maxPerUser)
    {
        while (true)
        {
            int n = perUser.GetOrAdd(session.UserId, 0);
            if (n >= maxPerUser) return false;
            // Succeeds only if the count is still n. With a limit of 2 and two connections both
            // reading 1, one writes 2 and the other retries, reads 2 and is refused.
            if (perUser.TryUpdate(session.UserId, n + 1, n)) break;
        }
        sessions[session.ConnectionId] = session;
        return true;
    }

    public void Remove(ClientSession session)
    {
        // Matches the session as well as its id, so a repeated Remove cannot lower the user's
        // count twice.
        if (!sessions.TryRemove(new KeyValuePair<string, ClientSession>(session.ConnectionId, session))) return;
        while (perUser.TryGetValue(session.UserId, out int n))
        {
            // The last connection removes the entry instead of storing 0, so departed users leave
            // nothing behind. Either call fails if the count changed meanwhile, and the loop reads
            // it again.
            if (n <= 1 ? perUser.TryRemove(new KeyValuePair<string, int>(session.UserId, n)) : perUser.TryUpdate(session.UserId, n - 1, n)) break;
        }
    }

    public bool TryGet(string connectionId, out ClientSession session) => sessions.TryGetValue(connectionId, out session!);

    public void Deliver(string connectionId, string method, object payload)
    {
        if (sessions.TryGetValue(connectionId, out var s)) s.Outbox.TryPost(method, payload);
    }
}
