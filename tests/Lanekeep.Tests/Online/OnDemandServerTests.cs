/*
 * Exercises a room server whose socket is bound at once while the server itself starts later, on
 * demand. The tests cover a start caused by an incoming connection or by a client's beforeConnect
 * hook, a start that fails, and disposal without any start. The last test puts a remote database
 * in front of the same server and checks that writes are held until a read brings the server up.
 * Clients run on a Pump and the database on a stepped host, so each test must keep driving them
 * while it waits.
 */
using System.Net.Sockets;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Database;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Net;
using Lanekeep.Server;
using Microsoft.Extensions.Logging;

namespace Lanekeep.Tests.Online;

/// <summary>The app's own server: bound at once, started by the first connection or by a client of the app going online.</summary>
public sealed class OnDemandServerTests
{
    /// <summary>
    /// The optional factory is separate from the settings used for binding: with a bad TokenKey in
    /// it, Bind still succeeds and the error appears only when the server starts.
    /// </summary>
    private static OnDemandRoomServer Bind(Func<RoomServerSettings>? settings = null) =>
        OnDemandRoomServer.Bind(new RoomServerSettings { Port = 0 }, settings, static b => b.ClearProviders());

    [Theory]
    [InlineData(false)] // another game joining by the address: its connection wakes the server
    [InlineData(true)]  // this app's client, which starts the server before it connects
    public async Task A_client_asking_before_the_server_has_started_gets_served(bool clientStartsIt)
    {
        await using var server = Bind();
        // Subscribed before any client exists, so the start cannot be missed. The asynchronous
        // continuations keep the rest of the test from running inside the code that raises
        // Started.
        var up = new TaskCompletionSource<RoomServerHost>(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Started += host => up.TrySetResult(host);
        Assert.False(server.IsStarted);
        Assert.Equal("127.0.0.1", server.Url.Host);

        var pump = new Pump();
        // With a null hook nothing but the connection itself can start the server; with StartAsync
        // as the hook, the client asks for the start first.
        await using var player = new TestPlayer(pump, server.Url, "on-demand-0123456789", beforeConnect: clientStartsIt ? server.StartAsync : null);
        Assert.True(player.Rooms.Connect());
        await pump.Until(() => player.Rooms.State == RoomClientState.ConnectedToMaster, "the client connects");
        Assert.True(player.Rooms.JoinLobby());
        await pump.Until(() => player.Rooms.InLobby, "the client in the lobby");

        Assert.True(server.IsStarted);
        var host = await up.Task.WaitAsync(Pump.DefaultTimeout);
        Assert.Equal(server.Url, host.Url);
        // Asking again after the start yields the running host, not a second one.
        Assert.Same(host, await server.StartAsync());
    }

    [Fact]
    public async Task A_server_that_cannot_start_tells_the_client_why_and_refuses_connections_after()
    {
        await using var server = Bind(() => new RoomServerSettings { TokenKey = "not base64!" });
        var failed = new TaskCompletionSource<Exception>(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Failed += e => failed.TrySetResult(e);

        var pump = new Pump();
        await using var player = new TestPlayer(pump, server.Url, "on-demand-failing-01", beforeConnect: server.StartAsync);
        Assert.True(player.Rooms.Connect());
        await pump.Until(() => player.DisconnectCause is not null, "the connection fails");
        Assert.Equal(RoomClientState.Disconnected, player.Rooms.State);
        Assert.StartsWith("the room server could not start: ", player.DisconnectCause);
        Assert.Contains("TokenKey", player.DisconnectCause);
        // The failure goes two ways, to the client as its disconnect cause and to Failed
        // subscribers, and both must name the setting at fault.
        Assert.Contains("TokenKey", (await failed.Task.WaitAsync(Pump.DefaultTimeout)).Message);

        // Asked again, the same failure; and the socket is closed, so nothing waits for a server that will not come.
        await Assert.ThrowsAsync<InvalidOperationException>(server.StartAsync);
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var refused = await Assert.ThrowsAsync<SocketException>(async () => await probe.ConnectAsync(server.Url.Host, server.Url.Port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }

    [Fact]
    public async Task A_server_never_started_closes_its_socket_when_disposed()
    {
        var server = Bind();
        var url = server.Url;
        await server.DisposeAsync();
        Assert.False(server.IsStarted);
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var e = await Assert.ThrowsAsync<SocketException>(async () => await probe.ConnectAsync(url.Host, url.Port));
        Assert.Equal(SocketError.ConnectionRefused, e.SocketErrorCode);
        // The returned task is discarded, so this passes only if StartAsync throws during the call
        // itself; a faulted task would go unnoticed.
        Assert.Throws<ObjectDisposedException>(() => { _ = server.StartAsync(); });
    }

    [Fact]
    public async Task Writes_wait_while_the_server_is_down_and_go_out_in_order_before_the_read_that_starts_it()
    {
        await using var server = Bind();
        // Counts posted work, so a post that arrives before the loop below starts waiting is not
        // lost.
        var posted = new SemaphoreSlim(0);
        using var host = new HeadlessHost();
        await using var db = new SignalRRemoteDatabase(host, new RemoteDataClientOptions
        {
            ServerUrl = server.Url,
            InstallSecret = InstallSecret.New(),
            UserId = () => "held-writer",
            WorkPosted = () => posted.Release(),
            BeforeConnect = server.StartAsync,
            ServerRunning = () => server.IsStarted,
        });
        var order = new List<string>();
        db.SetValue("/User/held-writer/Trophies", 10, r => order.Add("first " + r.Success));
        db.SetValue("/User/held-writer/Trophies", 25, r => order.Add("second " + r.Success));
        // Both writes are held although they share a path: the second does not replace the first,
        // and neither starts the server.
        Assert.Equal(2, db.HeldCount);
        Assert.False(server.IsStarted);

        DatabaseReadResult? read = null;
        db.Read("/User/held-writer/Trophies", r => { order.Add("read"); read = r; });
        var deadline = DateTime.UtcNow + Pump.DefaultTimeout;
        // Each pass steps the host, which lets callbacks run, and then sleeps until more work is
        // posted. The result is checked again after the step because that step may have delivered
        // it, with no further post to wake the loop. The deadline covers the whole loop, so each
        // wait gets only the time left.
        while (read is null)
        {
            host.Step(0.1f);
            if (read is not null) break;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !await posted.WaitAsync(left)) throw new TimeoutException("Timed out waiting for the read");
        }
        Assert.True(server.IsStarted);
        Assert.Equal(["first True", "second True", "read"], order);
        Assert.True(read!.Value.Success);
        // The value confirms the order on the server's side too: had the writes been applied the
        // other way round, the read would return 10.
        Assert.Equal("25", read.Value.Json);
        Assert.Equal(0, db.HeldCount);
    }
}
