/*
 * Checks how an install proves who it is to the room server: a user id and secret are posted to
 * auth/token, and the returned token opens the SignalR hub. xUnit starts a server before each test
 * and disposes it afterwards. Tests at client level create players through one helper and advance
 * them with a shared pump, while others send HTTP requests or open hub connections directly to
 * deliver input a normal client would not send. Refusals are checked from both sides, by what the
 * caller sees and by the server's log or counters.
 */
using System.Buffers.Text;
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Lanekeep.Engine.Services.Rooms;
using Lanekeep.Engine.Storage;
using Lanekeep.Net;
using Lanekeep.Net.Protocol;
using Lanekeep.Server;
using Lanekeep.Server.Auth;
using Microsoft.AspNetCore.SignalR.Client;

namespace Lanekeep.Tests.Online;

public sealed class RoomAuthTests : IAsyncLifetime
{
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before the test body, so tests can use it
    /// without a null check.
    /// </summary>
    private TestServer server = null!;
    private readonly Pump pump = new();
    /// <summary>
    /// Remembers the players handed out, so that cleanup reaches them even when a test fails
    /// halfway.
    /// </summary>
    private readonly List<TestPlayer> made = new();

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    /// <summary>
    /// Players go first, so that they close their connections while the server is still running.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var p in made) await p.DisposeAsync();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Without a secret the player gets one of its own, so two calls with the same id act as two
    /// different installs. Pass an earlier player's secret to act as the same install again.
    /// </summary>
    private TestPlayer Player(string id, string? secret = null)
    {
        var p = new TestPlayer(pump, server.Url, id, secret);
        made.Add(p);
        return p;
    }

    [Fact]
    public async Task The_install_secret_is_exchanged_for_a_token_and_a_wrong_one_is_refused()
    {
        var first = Player("device-0123456789abcdef");
        Assert.True(first.Rooms.Connect());
        // Connect only starts the attempt; the state moves on while the pump runs, which is why
        // the result is awaited below.
        Assert.Equal(RoomClientState.Connecting, first.Rooms.State);
        await pump.Until(() => first.Rooms.State == RoomClientState.ConnectedToMaster, "the first install connects");

        // The device id is no credential: another install claiming it with its own secret is turned away.
        var impostor = Player("device-0123456789abcdef");
        // True here too, because the client cannot know that its secret is wrong; the refusal
        // arrives later from the server.
        Assert.True(impostor.Rooms.Connect());
        await pump.Until(() => impostor.DisconnectCause is not null, "the impostor refused");
        Assert.Equal(RoomClientState.Disconnected, impostor.Rooms.State);
        Assert.Contains("authentication refused", impostor.DisconnectCause);
        Assert.Contains(server.Log.Refusals, l => l.Contains("wrong-secret", StringComparison.Ordinal) && l.Contains("device-0123456789abcdef", StringComparison.Ordinal));
        // Exactly one refusal, so the impostor did not keep retrying with the same secret.
        Assert.Equal(1, server.Stats.RefusalsFor("wrong-secret"));

        // The real install, with its secret, comes back any time.
        first.Rooms.Disconnect();
        await pump.Until(() => first.Rooms.State == RoomClientState.Disconnected, "first off");
        var again = Player("device-0123456789abcdef", first.Secret);
        Assert.True(again.Rooms.Connect());
        await pump.Until(() => again.Rooms.State == RoomClientState.ConnectedToMaster, "the real install again");

        // Neither secrets nor tokens are ever written to the log.
        var token = await RawClient.TokenAsync(server.Url, "someone", InstallSecret.New());
        // Both the accepted and the refused secret are checked, since a refusal is logged together
        // with the user id.
        Assert.DoesNotContain(first.Secret, server.Log.All);
        Assert.DoesNotContain(impostor.Secret, server.Log.All);
        // A token has three parts separated by dots, and the last is the signature, without which
        // the rest cannot be used.
        Assert.DoesNotContain(token.Split('.')[2], server.Log.All);
    }

    [Fact]
    public async Task Forged_tampered_and_foreign_tokens_are_refused()
    {
        var good = await RawClient.TokenAsync(server.Url, "victim", InstallSecret.New());
        var parts = good.Split('.');
        // Encodes text the way a token's middle part is encoded, so the forgeries are well formed
        // and fail on their signature, not on their format.
        string Payload(string text) => Base64Url.EncodeToString(Encoding.UTF8.GetBytes(text));
        // Another user's id with this token's signature; a made-up signature; a token of another server's key.
        string swapped = $"v1.{Payload("attacker|9999999999|x")}.{parts[2]}";
        string madeUp = $"v1.{Payload("victim|9999999999|x")}.{Base64Url.EncodeToString(new byte[32])}";
        string foreign = new TokenService(new RoomServerSettings { TokenKey = Convert.ToBase64String(new byte[32]) }).Issue("victim");
        // The last two cases are broken in shape: one has no dots at all, the other is a real
        // token with its signature cut off.
        foreach (var forged in new[] { swapped, madeUp, foreign, "garbage", parts[0] + "." + parts[1] })
        {
            var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(server.Url, RoomProtocol.HubPath), o => o.AccessTokenProvider = () => Task.FromResult<string?>(forged))
                .Build();
            // The token is checked on the HTTP request that opens the connection, so the refusal
            // surfaces as an HttpRequestException with status 401 before any hub method can run.
            var e = await Assert.ThrowsAsync<HttpRequestException>(() => hub.StartAsync());
            Assert.Equal(HttpStatusCode.Unauthorized, e.StatusCode);
            await hub.DisposeAsync();
        }
        // No token at all is refused too.
        var bare = new HubConnectionBuilder().WithUrl(new Uri(server.Url, RoomProtocol.HubPath)).Build();
        Assert.Equal(HttpStatusCode.Unauthorized, (await Assert.ThrowsAsync<HttpRequestException>(() => bare.StartAsync())).StatusCode);
        await bare.DisposeAsync();
        // Six connections were refused but five are counted: the one without a token does not
        // count as a bad token.
        Assert.Equal(5, server.Stats.RefusalsFor("bad-token"));
        Assert.Contains(server.Log.Refusals, l => l.Contains("bad-token", StringComparison.Ordinal));

        // The genuine token still works.
        await using var raw = await RawClient.ConnectAsync(server.Url, good);
        // The user id in the welcome comes from the token, as the raw client passes no id of its
        // own.
        var welcome = await raw.Next<WelcomeMessage>(RoomProtocol.ToClient.Welcome);
        Assert.Equal("victim", welcome.UserId);
    }

    [Fact]
    public async Task Malformed_token_requests_are_refused()
    {
        using var http = new HttpClient { BaseAddress = server.Url };
        // Takes any object, so the cases can send bodies with values that a proper client would
        // reject beforehand.
        async Task<HttpStatusCode> Post(object body) => (await http.PostAsJsonAsync("auth/token", body)).StatusCode;
        Assert.Equal(HttpStatusCode.BadRequest, await Post(new { userId = "ok", secret = "short" }));
        Assert.Equal(HttpStatusCode.BadRequest, await Post(new { userId = "bad id!", secret = InstallSecret.New() }));
        // The characters are valid, so the length of 65 is the only thing wrong with this id.
        Assert.Equal(HttpStatusCode.BadRequest, await Post(new { userId = new string('a', 65), secret = InstallSecret.New() }));
        var big = new StringContent("{\"userId\":\"a\",\"secret\":\"" + new string('x', 5000) + "\"}", Encoding.UTF8, "application/json");
        // An oversized body gets the same 400 as the other bad requests.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync("auth/token", big)).StatusCode);
        // Broken JSON must be answered as a client error and not surface as a server failure.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync("auth/token", new StringContent("{not json", Encoding.UTF8, "application/json"))).StatusCode);
    }

    [Fact]
    public async Task Token_requests_are_rate_limited_per_address()
    {
        // Uses a server of its own with a limit of 3, leaving the shared one at its usual
        // settings.
        await using var tight = await TestServer.StartAsync(s => s.TokenRequestsPerMinute = 3);
        using var http = new HttpClient { BaseAddress = tight.Url };
        var codes = new List<HttpStatusCode>();
        // Each request has a new user id and secret, so only the common address can make the limit
        // trigger. Requests 1 to 3 pass, 4 and 5 get 429.
        for (int i = 0; i < 5; i++)
            codes.Add((await http.PostAsJsonAsync("auth/token", new AuthRequest { UserId = "u" + i, Secret = InstallSecret.New() })).StatusCode);
        Assert.Equal(new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests }, codes);
        Assert.Contains(tight.Log.Refusals, l => l.Contains("rate-limited", StringComparison.Ordinal));
    }

    [Fact]
    public void The_install_secret_is_made_once_and_kept()
    {
        var prefs = new MemoryPreferencesStore();
        var s = InstallSecret.LoadOrCreate(prefs);
        Assert.Equal(43, s.Length);
        // The second call finds the stored secret and returns it; a new one would make the server
        // treat this install as a stranger.
        Assert.Equal(s, InstallSecret.LoadOrCreate(prefs));
        prefs.SetString(InstallSecret.PreferenceKey, "tampered!");
        // A stored value that is not a usable secret is replaced instead of being sent to the
        // server.
        Assert.NotEqual("tampered!", InstallSecret.LoadOrCreate(prefs));
    }

    [Fact]
    public void A_client_without_a_usable_user_id_does_not_connect()
    {
        // Created with a valid id, which is then overwritten, so that the check in Connect is what
        // gets tested.
        var p = Player("x");
        p.Rooms.UserId = "";
        Assert.False(p.Rooms.Connect());
        p.Rooms.UserId = "has space";
        Assert.False(p.Rooms.Connect());
        // The pump never runs here: the client turns the id down itself, at once, and does not
        // leave the disconnected state.
        Assert.Equal(RoomClientState.Disconnected, p.Rooms.State);
    }
}
