/*
 * Checks that a room server can take over a listening socket bound before it starts, and that it
 * owns that socket from then on. Both tests bind port 0, read the real address with UrlOf and pass
 * the listener to StartAsync. One connects a client between binding and starting; the other
 * disposes the server and probes the address.
 */
using System.Net.Sockets;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Server;
using Microsoft.Extensions.Logging;

namespace Lanekeep.Tests.Online;

/// <summary>The desktop app binds its server's socket first and starts the server beside the window.</summary>
public sealed class EarlyAddressTests
{
    [Fact]
    public async Task A_client_that_connects_before_the_server_is_up_waits_in_the_backlog_and_gets_in()
    {
        var pump = new Pump();
        var listener = RoomServerHost.BindListener(new RoomServerSettings { Port = 0 });
        var url = RoomServerHost.UrlOf(listener);
        Assert.Equal("127.0.0.1", url.Host);
        // Port 0 lets the system pick a free port, so the address must carry the number assigned
        // at binding, not the one in the settings.
        Assert.NotEqual(0, url.Port);

        await using var player = new TestPlayer(pump, url, "early-0123456789abcdef");
        // Sent while nothing accepts: the server's start takes far longer than the client's first request.
        Assert.True(player.Rooms.Connect());

        await using var server = await RoomServerHost.StartAsync(new RoomServerSettings { Port = 0 }, b => b.ClearProviders(), listenSocket: listener);
        Assert.Equal(url, server.Url);
        await pump.Until(() => player.Rooms.State == RoomClientState.ConnectedToMaster, "the early client connects");
    }

    [Fact]
    public async Task A_server_stopped_closes_the_socket_it_was_given()
    {
        var listener = RoomServerHost.BindListener(new RoomServerSettings { Port = 0 });
        var url = RoomServerHost.UrlOf(listener);
        var server = await RoomServerHost.StartAsync(new RoomServerSettings { Port = 0 }, b => b.ClearProviders(), listenSocket: listener);
        await server.DisposeAsync();
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // A socket left listening would still let this connect succeed through its backlog, even
        // with no server behind it; only a closed one refuses.
        var e = await Assert.ThrowsAsync<SocketException>(async () => await probe.ConnectAsync(url.Host, url.Port));
        Assert.Equal(SocketError.ConnectionRefused, e.SocketErrorCode);
    }
}
