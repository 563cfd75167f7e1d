using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Services.Database;
using Lanekeep.Net.Protocol;
using Microsoft.AspNetCore.SignalR.Client;

namespace Lanekeep.Net;

/// <summary>How the game reaches the remote database on its server.</summary>
public sealed class RemoteDataClientOptions
{
    public required Uri ServerUrl { get; init; }
    public required string InstallSecret { get; init; }

    /// <summary>The player id to sign in with (the profile's identity); read at every connection.</summary>
    public required Func<string> UserId { get; init; }

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Called on the network thread after work was posted to the main thread (headless pumps wait on it).</summary>
    public Action? WorkPosted { get; init; }

    /// <summary>Awaited before every connection: the app's own server starts here when a read first needs it.</summary>
    public Func<Task>? BeforeConnect { get; init; }

    /// <summary>
    /// Whether the server runs (null: always taken to). While it says false, requests that want no answer now —
    /// writes and analytics batches — wait here in their order instead of starting the server; they go out, before
    /// anything sent later, once it runs (<see cref="SignalRRemoteDatabase.SendHeld"/>) or a read starts it.
    /// </summary>
    public Func<bool>? ServerRunning { get; init; }
}

/// <summary>
/// The engine's remote database over the server's data hub. Connects on the first request and again after a drop;
/// every answer, failure included, completes on the host's main thread. A request that cannot reach the server
/// fails: it is never reported as "no record".
/// </summary>
public sealed class SignalRRemoteDatabase : IRemoteDatabase, ILeaderboardService, IRemoteDataAdmin, IAsyncDisposable
{
    /// <summary>Requests held while the server is not running; past it the oldest is given up (and told so).</summary>
    public const int MaxHeld = 1_000;

    private readonly GameHost host;
    private readonly RemoteDataClientOptions options;
    // Made at the first sign-in: a game that never goes online never loads the HTTP stack.
    private HttpClient? http;
    private readonly SemaphoreSlim connecting = new(1, 1);
    private readonly SemaphoreSlim sendingHeld = new(1, 1);
    private readonly Queue<(Func<Task> Send, Action GiveUp)> held = new();
    private HubConnection? hub;
    private bool disposed;

    public SignalRRemoteDatabase(GameHost host, RemoteDataClientOptions options)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        if (!InstallSecret.IsWellFormed(options.InstallSecret)) throw new ArgumentException("The install secret is malformed.", nameof(options));
    }

    /// <summary>Raised on the main thread each time a connection is made (the analytics queue sends then).</summary>
    public event Action? Connected;

    public void SetValue(string path, object? value, Action<DatabaseWriteResult>? done = null)
    {
        if (!TryToJson(value, out string json)) { Complete(done, DatabaseWriteResult.Failed("unsupported value")); return; }
        SetRawJson(path, json, done);
    }

    public void SetRawJson(string path, string json, Action<DatabaseWriteResult>? done = null)
    {
        if (!DatabasePath.IsValid(path)) { Complete(done, DatabaseWriteResult.Failed("invalid path")); return; }
        Action<DataAnswer?, string?> finish = (a, failure) =>
            Complete(done, a is { Status: DataStatus.Ok } ? DatabaseWriteResult.Ok : DatabaseWriteResult.Failed(failure ?? a?.Error ?? "refused"));
        RunOrHold(DataProtocol.Write, [path, json ?? "null"], finish);
    }

    public void Read(string path, Action<DatabaseReadResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!DatabasePath.IsValid(path)) { Post(() => done(DatabaseReadResult.Failed("invalid path"))); return; }
        _ = Run(DataProtocol.Read, [path], (DataReadAnswer? a, string? failure) => Post(() => done(
            a is { Status: DataStatus.Ok } ? new DatabaseReadResult(true, null, a.Exists && a.Json is not null, a.Exists ? a.Json : null)
                : DatabaseReadResult.Failed(failure ?? a?.Error ?? "refused"))));
    }

    public void QueryLastByChild(string path, string orderByChild, int limit, Action<DatabaseQueryResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!DatabasePath.IsValid(path) || !DatabasePath.IsValid(orderByChild)) { Post(() => done(DatabaseQueryResult.Failed("invalid path"))); return; }
        _ = Run(DataProtocol.QueryLastByChild, [path, orderByChild, limit], (DataQueryAnswer? a, string? failure) => Post(() => done(
            a is { Status: DataStatus.Ok } ? new DatabaseQueryResult(true, null, a.Entries.Where(e => e?.Key is not null).Select(e => new DatabaseEntry(e.Key, e.Json ?? "null")).ToList())
                : DatabaseQueryResult.Failed(failure ?? a?.Error ?? "refused"))));
    }

    public void GetTopPlayers(int maxNumber, Action<LeaderboardResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _ = Run(DataProtocol.TopPlayers, [maxNumber], (LeaderboardAnswer? a, string? failure) => Post(() => done(
            a is { Status: DataStatus.Ok } ? new LeaderboardResult(true, null,
                a.Rows.Where(r => r?.Id is not null && r.UserName is not null).Select(r => new LeaderboardEntry(r.Rank, r.Id, r.UserName, r.Trophies, r.IsCaller)).ToList(), a.CallerRank)
                : LeaderboardResult.Failed(failure ?? a?.Error ?? "refused"))));
    }

    /// <summary>Tuning upload and leaderboard rebuild (authoring); the key is sent, never kept or logged.</summary>
    public void UploadGameData(string adminKey, string json, Action<DatabaseWriteResult> done) =>
        _ = Run(DataProtocol.UploadGameData, [adminKey, json], (DataAnswer? a, string? f) =>
            Complete(done, a is { Status: DataStatus.Ok } ? DatabaseWriteResult.Ok : DatabaseWriteResult.Failed(f ?? a?.Error ?? "refused")));

    public void RebuildLeaderboard(string adminKey, Action<DatabaseWriteResult> done) =>
        _ = Run(DataProtocol.RebuildLeaderboard, [adminKey], (DataAnswer? a, string? f) =>
            Complete(done, a is { Status: DataStatus.Ok } ? DatabaseWriteResult.Ok : DatabaseWriteResult.Failed(f ?? a?.Error ?? "refused")));

    /// <summary>Sends one batch of analytics events; true on the main thread when the server took it.</summary>
    public void SendEvents(IReadOnlyList<AnalyticsEventMessage> batch, Action<bool> done) =>
        RunOrHold(DataProtocol.SendEvents, [batch.ToList()], (IngestAnswer? a, string? _) => Post(() => done(a is { Status: DataStatus.Ok })));

    /// <summary>Requests waiting for the server to run.</summary>
    public int HeldCount
    {
        get { lock (held) return held.Count; }
    }

    /// <summary>Sends what was held while the server was not running, in order; the desktop calls it when its server is up.</summary>
    public void SendHeld() => _ = SendHeldAsync();

    private void RunOrHold<T>(string method, object?[] args, Action<T?, string?> finish) where T : class
    {
        if (options.ServerRunning is { } running && !running())
        {
            lock (held)
            {
                if (held.Count >= MaxHeld)
                {
                    var (_, giveUp) = held.Dequeue();
                    giveUp();
                }
                held.Enqueue((() => Send(method, args, finish), () => finish(null, "unavailable: too many requests waiting for the server")));
            }
            return;
        }
        _ = Run(method, args, finish);
    }

    private async Task SendHeldAsync()
    {
        await sendingHeld.WaitAsync().ConfigureAwait(false);
        try
        {
            while (true)
            {
                Func<Task> next;
                lock (held)
                {
                    if (held.Count == 0) return;
                    next = held.Dequeue().Send;
                }
                // One at a time, each answered before the next: the server sees them in the order they were made.
                await next().ConfigureAwait(false);
            }
        }
        finally { sendingHeld.Release(); }
    }

    private async Task Run<T>(string method, object?[] args, Action<T?, string?> finish) where T : class
    {
        // Anything held goes first, so a read after writes sees them.
        if (HeldCount > 0) await SendHeldAsync().ConfigureAwait(false);
        else
        {
            // A send of held requests under way finishes before this one starts.
            await sendingHeld.WaitAsync().ConfigureAwait(false);
            sendingHeld.Release();
        }
        await Send(method, args, finish).ConfigureAwait(false);
    }

    private async Task Send<T>(string method, object?[] args, Action<T?, string?> finish) where T : class
    {
        T? answer = null;
        string? failure = null;
        try
        {
            var connection = await ConnectionAsync().ConfigureAwait(false);
            using var cts = new CancellationTokenSource(options.RequestTimeout);
            answer = await connection.InvokeCoreAsync<T>(method, args, cts.Token).ConfigureAwait(false);
            if (answer is null) failure = "no answer";
        }
        catch (Exception e)
        {
            // Whatever went wrong, the caller hears of it: a lost answer would read as a hang.
            string why = e is SignalRRoomService.ServerUnavailableException ? e.Message : e.GetType().Name;
            failure = "unavailable: " + why;
            Post(() => Log.Write($"Remote database {method} failed: {why}"));
        }
        finish(answer, failure);
    }

    private async Task<HubConnection> ConnectionAsync()
    {
        await connecting.WaitAsync().ConfigureAwait(false);
        try
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (hub is { State: HubConnectionState.Connected }) return hub;
            if (hub is not null) { await hub.DisposeAsync().ConfigureAwait(false); hub = null; }
            await SignalRRoomService.ServerReadyAsync(options.BeforeConnect).ConfigureAwait(false);
            string token = await TokenAsync().ConfigureAwait(false);
            var made = new HubConnectionBuilder()
                .WithUrl(new Uri(options.ServerUrl, DataProtocol.HubPath), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token))
                .Build();
            using var cts = new CancellationTokenSource(options.RequestTimeout);
            try { await made.StartAsync(cts.Token).ConfigureAwait(false); }
            catch { await made.DisposeAsync().ConfigureAwait(false); throw; }
            hub = made;
            Post(() => Connected?.Invoke());
            return made;
        }
        finally { connecting.Release(); }
    }

    private sealed class TokenRefusedException(string message) : Exception(message);

    private HttpClient Http => LazyInitializer.EnsureInitialized(ref http, () => new HttpClient { BaseAddress = options.ServerUrl, Timeout = options.RequestTimeout });

    private async Task<string> TokenAsync()
    {
        using var response = await Http.PostAsync(RoomProtocol.TokenPath.TrimStart('/'),
            JsonContent.Create(new AuthRequest { UserId = options.UserId(), Secret = options.InstallSecret })).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new TokenRefusedException("sign-in refused: " + (int)response.StatusCode);
        var answer = await response.Content.ReadFromJsonAsync<AuthResponse>().ConfigureAwait(false);
        return answer is { Token.Length: > 0 } ? answer.Token : throw new TokenRefusedException("sign-in answer unreadable");
    }

    private static bool TryToJson(object? value, out string json)
    {
        json = value switch
        {
            null => "null",
            int i => i.ToString(CultureInfo.InvariantCulture),
            long l => l.ToString(CultureInfo.InvariantCulture),
            bool b => b ? "true" : "false",
            string s => JsonSerializer.Serialize(s),
            float f when float.IsFinite(f) => JsonSerializer.Serialize(f),
            double d when double.IsFinite(d) => JsonSerializer.Serialize(d),
            _ => "",
        };
        return json.Length > 0;
    }

    private void Complete(Action<DatabaseWriteResult>? done, DatabaseWriteResult result)
    {
        if (done is not null) Post(() => done(result));
    }

    private void Post(Action action)
    {
        host.MainThread.Post(action);
        options.WorkPosted?.Invoke();
    }

    public async ValueTask DisposeAsync()
    {
        await connecting.WaitAsync().ConfigureAwait(false);
        try
        {
            disposed = true;
            if (hub is not null) await hub.DisposeAsync().ConfigureAwait(false);
            hub = null;
        }
        finally { connecting.Release(); }
        http?.Dispose();
    }
}
