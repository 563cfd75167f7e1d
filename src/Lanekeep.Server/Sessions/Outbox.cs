using System.Threading.Channels;
using Lanekeep.Server.Hubs;
using Microsoft.AspNetCore.SignalR;

namespace Lanekeep.Server.Sessions;

/// <summary>
/// What one connection is sent, in the order it was posted: rooms post here under their own order, and one pump
/// per connection writes the messages out one after another. Bounded: a client that stops reading is closed.
/// </summary>
public sealed class Outbox
{
    private readonly Channel<(string Method, object Payload)> channel;
    private readonly string connectionId;
    private readonly IHubContext<RoomHub> hub;
    private readonly ServerStats stats;
    private Task pump = Task.CompletedTask;

    public Outbox(string connectionId, int capacity, IHubContext<RoomHub> hub, ServerStats stats)
    {
        this.connectionId = connectionId;
        this.hub = hub;
        this.stats = stats;
        channel = Channel.CreateBounded<(string, object)>(new BoundedChannelOptions(capacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    /// <summary>Raised (once) when a post finds the outbox full.</summary>
    public event Action? Overflowed;

    private int overflowed;

    public bool TryPost(string method, object payload)
    {
        if (channel.Writer.TryWrite((method, payload))) return true;
        if (Interlocked.Exchange(ref overflowed, 1) == 0) Overflowed?.Invoke();
        return false;
    }

    public void Start() => pump = Task.Run(PumpAsync);

    /// <summary>No more posts; the pump sends what is queued and ends.</summary>
    public Task CompleteAsync()
    {
        channel.Writer.TryComplete();
        return pump;
    }

    private async Task PumpAsync()
    {
        var reader = channel.Reader;
        var client = hub.Clients.Client(connectionId);
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
                while (reader.TryRead(out var m))
                {
                    await client.SendAsync(m.Method, m.Payload).ConfigureAwait(false);
                    stats.CountOut();
                }
        }
        catch (Exception) when (!channel.Reader.Completion.IsCompleted)
        {
            // The connection went away mid-send; its disconnect completes the channel.
            channel.Writer.TryComplete();
        }
    }
}
